using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One tile of the board ring: its kind, reward amount and place, and when its model shows, shrinks and regrows.
/// What it looks like is its <see cref="View"/>'s (the 3D board); without one it keeps the same state. Main thread.
/// </summary>
public sealed partial class Waypoint
{
    public const string EmissionKeyword = "_EMISSION";

    private sealed class NoView : IWaypointView;

    private static readonly IWaypointView s_noView = new NoView();

    /// <summary>Raised when the board switches to ball mode; the tiles do nothing with it.</summary>
    public static event Action? TheGameIsThrowingBall;

    /// <summary>Raised when the dog has no facts left to unlock: dog-info tiles become small kibbles.</summary>
    public static Action? dogInfoIsFullAction;

    /// <summary>Raised after every re-modelling of a tile.</summary>
    public static event Action? indexWasUpdated;

    /// <summary>Raised on landing on a many-kibbles tile.</summary>
    public static Action? OnLandingRare;

    private TileType sectionType;

    public IWaypointView View { get; set; } = s_noView;

    public TileType tileType
    {
        get => sectionType;
        set => sectionType = value;
    }

    /// <summary>The reward amount: kibbles, plumos or tokens by kind.</summary>
    public float rewardCount;

    /// <summary>The tile's place in the ring.</summary>
    public int index;

    /// <summary>The full size of the current model, for the regrow.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>The question-mark model just collected, waiting to be shrunk.</summary>
    public bool HasCollectedObject { get; private set; }

    /// <summary>The dog sits on this tile and its model is gone until the dog leaves.</summary>
    public bool ModelHidden { get; private set; }

    public float RewardCount
    {
        get => rewardCount;
        set => rewardCount = value;
    }

    public Vector3 DogSeat => View.DogSeat;
    public Vector3 ThrowPosition => View.ThrowPosition;
    public Vector3 FollowTransform => View.FollowPoint;
    public Vector3 LookAtTransform => View.LookAtPoint;
    public Vector3 Position => View.Position;

    public float GetRewardCount() => rewardCount;

    /// <summary>Lays this tile as tile <paramref name="number"/> (1-based) of the built-in dice board.</summary>
    public void SetTileGroupB(int number) => SetBuiltIn(false, number);

    /// <summary>Lays this tile as tile <paramref name="number"/> (1-based) of the built-in ball board.</summary>
    public void SetTileGroupThrowingBall(int number) => SetBuiltIn(true, number);

    private void SetBuiltIn(bool ballMode, int number)
    {
        index = number - 1;
        if (Plumo.Rules.Board.BuiltIn(ballMode, number) is { } entry)
        {
            sectionType = (TileType)entry.Kind;
            if (entry.Amount is { } amount) rewardCount = amount;
        }
        SetRewardModel();
    }

    /// <summary>Shows the model of the current kind (the medical look during a live medical event), then tells the markers.</summary>
    public void SetRewardModel()
    {
        ModelHidden = sectionType == TileType.empty;
        View.SetIndex(index);
        View.SetRewardModel(sectionType, MedicalLook);
        indexWasUpdated?.Invoke();
    }

    /// <summary>The dog landed: the model goes (question marks are kept to be shrunk later); the glow goes off.</summary>
    public void OnDogStay()
    {
        HasCollectedObject = sectionType is TileType.questionMark or TileType.bigQuestionMark;
        ModelHidden = sectionType is not (TileType.empty or TileType.manyPlumo or TileType.shower or TileType.funFact) || ModelHidden;
        View.OnDogStay(sectionType, MedicalLook);
    }

    public void OnDogEnter() { }

    public void SetSplashEffectEnabled(bool enabled) => View.SetSplashEffectEnabled(enabled);

    public void PlayMudParticles() => View.PlayMudParticles();

    /// <summary>Shrinks the collected model away and forgets it.</summary>
    public void ShrinkCollectedObject(float time, float delay, Ease ease)
    {
        if (!HasCollectedObject) return;
        HasCollectedObject = false;
        View.ShrinkCollectedObject(time, delay, ease);
    }

    /// <summary>Hides the tile's models (the tile the dog sits on when the board opens).</summary>
    public void CloseTile()
    {
        ModelHidden = true;
        View.CloseTile();
    }

    /// <summary>The dog left: the model grows back to its kind's size.</summary>
    public void Regrow()
    {
        if (sectionType is TileType.empty or TileType.manyPlumo or TileType.shower or TileType.funFact) return;
        var size = RegrowScale(sectionType);
        scale = new Vector3(size);
        ModelHidden = false;
        HasCollectedObject = false;
        View.RegrowModel(sectionType, MedicalLook, size);
    }

    /// <summary>The full size of a kind's model.</summary>
    public static float RegrowScale(TileType kind) => kind switch
    {
        TileType.smallPlumo => 2.5f,
        TileType.plumo or TileType.unlockingDog => 4f,
        TileType.rolls => 0.5f,
        _ => 1f,
    };

    /// <summary>The dog has no facts left: a dog-info tile becomes small kibbles.</summary>
    public void OnDogInfoFull(float smallKibblesInfoComplete)
    {
        if (sectionType != TileType.dogInfo) return;
        sectionType = TileType.smallKibbles;
        rewardCount = smallKibblesInfoComplete;
        SetRewardModel();
    }

    internal static void RaiseThrowingBall() => TheGameIsThrowingBall?.Invoke();

    private static bool MedicalLook => BoardNeighbours.Current.IsActiveEventForSelectedDog();
}
