using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Rules;

/// <summary>
/// The fetch game: a fixed number of throws of the dog's ball across the field, each fetched by the dog unless it
/// reached a wall; a target the ball rests in pays into the main game at once. The last throw ends the game and adds
/// its kibbles to the device's fetch total; the back button leaves at once, without either. The hub opens the page
/// and hands <see cref="Init"/> its way back to the game. Main thread only.
/// </summary>
public sealed partial class FetchController : Component
{
    public const string SourceName = "FetchController";
    public const float LookAtDelay = 0.2f;

    public int maxThrows = FetchField.MaxThrows;
    public int throwsLeft;
    public float kibblesScore, plumoScore;
    public Action<Component?>? fetchToGameAction;

    public Vector3 dogSpawnPosition, ballSpawnPosition;
    public Transform? dog;
    public SceneObject? dogCon;
    public Transform? lookAtMe;
    public Animator? dogAnimator;
    public Button? backButton;

    /// <summary>Whether a game is under way (from its first throw to its end or the back button).</summary>
    public bool Playing { get; private set; }

    public void Init(Action<Component?>? fetchToGame)
    {
        throwsLeft = maxThrows;
        fetchToGameAction = fetchToGame;
        StartRound();
    }

    public void StartRound()
    {
        if (throwsLeft == maxThrows)
        {
            kibblesScore = 0;
            plumoScore = 0;
            Playing = true;
            RaiseGameStarted();
            FirebaseAnalyticsEvents.LogFetchMiniGameStarted();
        }
        RaiseRoundStarted(ballSpawnPosition);
        ShowScores();
    }

    public void GameOver()
    {
        throwsLeft--;
        if (throwsLeft > 0)
        {
            StartRound();
            return;
        }
        ShowScores();
        Playing = false;
        var key = MiniGameSelectorPage.MiniGameKibblesEarnedKey;
        StoredSettings.SetFloat(key, StoredSettings.GetFloat(key, 0) + kibblesScore);
        StoredSettings.Save();
        RaiseGameFinished();
        fetchToGameAction?.Invoke(this);
        FirebaseAnalyticsEvents.LogFetchMiniGameFinished();
    }

    public void AddScore(float amount, FetchPrizeType type)
    {
        if (type == FetchPrizeType.plumo)
        {
            plumoScore += amount;
            MainGamePage.RaiseAddPlumos(amount, save: true, animate: true, skipDeliveryCheck: false, allowMultiplier: false);
        }
        else
        {
            kibblesScore += amount;
            MainGamePage.RaiseAddKibbles(amount, SourceName, allowMultiplierAndAutoRoll: false, save: true, animate: true, skipDeliveryCheck: false);
        }
        ShowScores();
        ShowPrize(amount, type);
        SoundManager.instance?.PlayOneShot("medWin");
    }

    public void BackLogic()
    {
        Playing = false;
        fetchToGameAction?.Invoke(this);
    }

    protected override void OnEnable()
    {
        HubScene.Current.TurnOffLights();
        stage?.SetActive(true);
        if (sun != null) sun.TimeOfDay = DogSceneWorld.DayHours;
        if (dogCon != null)
        {
            dogCon.Transform.LocalPosition = Vector3.Zero;
            dogCon.Transform.LocalRotation = Quaternion.Identity;
        }
        DressDog();
        if (dog != null)
        {
            dog.Position = dogSpawnPosition;
            dog.Rotation = Quaternion.Identity;
        }
        dogAnimator?.SetBool(DogClips.MovingBool, false);
        StartRoutine(LookAtLater());
        OnRoundFinished += GameOver;
        OnAddScore += AddScore;
        backButton?.OnClick.AddListener(BackLogic);
    }

    protected override void OnDisable()
    {
        OnRoundFinished -= GameOver;
        OnAddScore -= AddScore;
        backButton?.OnClick.RemoveListener(BackLogic);
        Playing = false;
        stage?.SetActive(false);
        HubScene.Current.SetLightTimeOfDay();
    }

    private IEnumerator LookAtLater()
    {
        yield return new WaitSeconds(LookAtDelay);
        if (dog == null || lookAtMe == null)
        {
            dogAnimator?.Play(DogClips.Play);
            yield break;
        }
        var at = lookAtMe.Position;
        dog.LookAt(new Vector3(at.X, dog.Position.Y, at.Z));
        dogAnimator?.Play(DogClips.Play);
    }
}
