using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One board tile as the 3D scene draws it. <see cref="Waypoint"/> decides what the tile is and when it changes;
/// its view only shows it. Every member does nothing by default, so a board without a scene (tests, tools) plays
/// by the same rules. Called on the main thread only.
/// </summary>
public interface IWaypointView
{
    /// <summary>The tile's own position: where the dog stops on the last hop of a walk.</summary>
    Vector3 Position => Vector3.Zero;

    /// <summary>Where the dog stands on this tile while passing over it.</summary>
    Vector3 DogSeat => Position;

    /// <summary>Where the ball and the dice land on this tile.</summary>
    Vector3 ThrowPosition => Position;

    /// <summary>The point the board cameras follow while the dog is on this tile.</summary>
    Vector3 FollowPoint => Position;

    /// <summary>The point the board cameras look at while the dog is on this tile.</summary>
    Vector3 LookAtPoint => Position;

    /// <summary>The tile's place in the ring changed (the collider marker the ball hits carries it).</summary>
    void SetIndex(int index) { }

    /// <summary>
    /// Shows the model of <paramref name="kind"/> and hides every other; empty hides the whole tile container.
    /// <paramref name="medicalLook"/> asks for the medical-event look of the three kibble models.
    /// </summary>
    void SetRewardModel(Waypoint.TileType kind, bool medicalLook) { }

    /// <summary>
    /// The dog landed: the model of <paramref name="kind"/> shakes and shrinks away in 3 s (the two question marks
    /// play their own animation instead and become the collected model); the glow goes off in every case.
    /// </summary>
    void OnDogStay(Waypoint.TileType kind, bool medicalLook) { }

    /// <summary>
    /// The dog left: the container shows again and the model of <paramref name="kind"/> grows back to
    /// <paramref name="scale"/> on all three axes in 3 s (question-mark animations rewound to their start).
    /// </summary>
    void RegrowModel(Waypoint.TileType kind, bool medicalLook, float scale) { }

    /// <summary>Switches the glow of the tile's surface (on for the target tile of a roll).</summary>
    void SetSplashEffectEnabled(bool enabled) { }

    /// <summary>Restarts the tile's mud particle effect.</summary>
    void PlayMudParticles() { }

    /// <summary>
    /// Scales the collected model to nothing in <paramref name="time"/> s with <paramref name="ease"/>, after
    /// <paramref name="delay"/> s, and forgets it. Nothing happens when no model was collected.
    /// </summary>
    void ShrinkCollectedObject(float time, float delay, Ease ease) { }

    /// <summary>Hides the tile's container (the tile the dog sits on when the board opens).</summary>
    void CloseTile() { }

    /// <summary>Turns the tile's decoration toward a point (the throw position of the tile five places ahead).</summary>
    void TurnDynamicRotatorToward(Vector3 target) { }

    /// <summary>Puts a campaign's textures on the token model; a null texture leaves that map unchanged.</summary>
    void SetTokenTextures(Texture? albedo, Texture? normal) { }
}

/// <summary>The kinds of a board tile; remote tile lists name them in exact case.</summary>
public sealed partial class Waypoint
{
    public enum TileType
    {
        empty = 0,
        smallPlumo = 1,
        plumo = 2,
        manyPlumo = 3,
        plumoGame = 4,
        dogInfo = 5,
        unlockingDog = 6,
        smallKibbles = 7,
        kibbles = 8,
        manyKibbles = 9,
        questionMark = 10,
        rolls = 11,
        shower = 12,
        funFact = 13,
        bigQuestionMark = 14,
        progressBarToken = 15,
    }
}
