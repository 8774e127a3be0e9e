using System.Collections;
using System.Numerics;

/// <summary>
/// The dog and the board as the 3D scene draws them while <see cref="BoardGameManager"/> plays a roll: the dog's
/// moves, turns and animations, the cameras that follow the current tile, the road's look and the scripted ball.
/// The board decides when; the view only shows. Every member does nothing by default, so a board without a scene
/// (tests, tools) keeps the same timing. Called on the main thread only.
/// </summary>
public interface IBoardWalkerView
{
    /// <summary>Shows or hides the dog's root object.</summary>
    void SetDogActive(bool active) { }

    /// <summary>Moves the dog's root to <paramref name="position"/> in <paramref name="duration"/> s (0: at once).</summary>
    void MoveDogTo(Vector3 position, float duration) { }

    /// <summary>
    /// Scales the dog's root to <paramref name="scale"/> on all axes in <paramref name="duration"/> s (0: at once);
    /// <paramref name="flash"/> asks for the flash-in ease of the dog's appearance.
    /// </summary>
    void ScaleDog(float scale, float duration, bool flash) { }

    /// <summary>Plays one of the dog model's animator states.</summary>
    void PlayDogAnimation(AnimalUnit.Animations animation) { }

    /// <summary>Turns the dog toward <paramref name="target"/> after <paramref name="waitTime"/> s at <paramref name="speed"/>.</summary>
    void RotateDogToward(Vector3 target, float waitTime, float speed) { }

    /// <summary>Turns the dog toward the idle camera after <paramref name="waitTime"/> s at <paramref name="speed"/>.</summary>
    void RotateDogToCamera(float waitTime, float speed) { }

    /// <summary>The fetch and petting cameras follow <paramref name="followPoint"/>; the fetch camera looks at <paramref name="lookAtPoint"/>.</summary>
    void FollowTile(Vector3 followPoint, Vector3 lookAtPoint) { }

    /// <summary>Shows road design 0 to 2: its board rotation and its scenery, every other design hidden.</summary>
    void SetRoadDesign(int roadDesignIndex) { }

    /// <summary>Hides the scenery of every road design.</summary>
    void ResetRoadsDesign() { }

    /// <summary>Shows the road's monument (and recolours the rare tiles); type none shows only its base.</summary>
    void LoadMonument(WaypointManager.MonumentType type, WaypointManager.MonumentColor color) { }

    /// <summary>
    /// The scripted ball of a ball-dice roll: thrown onto <paramref name="target"/> showing
    /// <paramref name="diceResult"/>; the walk waits until the routine ends. By default it ends at once.
    /// </summary>
    IEnumerator ThrowFakeBall(Vector3 target, int diceResult) => Array.Empty<object>().GetEnumerator();

    /// <summary>Hides the scripted ball after a walk.</summary>
    void HideFakeBall() { }

    /// <summary>Ball mode with the combined feature: the hops still to go, shown on the ball's counter.</summary>
    void ShowBallHopsLeft(int hops) { }

    /// <summary>Hides the ball's dice counter on arrival.</summary>
    void HideBallDiceCanvas() { }

    /// <summary>Hides the scene's snack effect (the shelter banner's second beat).</summary>
    void HideSnackEffect() { }
}

/// <summary>The looks of a road's monument.</summary>
public sealed partial class WaypointManager
{
    public enum MonumentType
    {
        none = 0,
        plumo = 1,
        kibbles = 2,
        gift = 3,
    }

    public enum MonumentColor
    {
        red = 0,
        golden = 1,
        diamond = 2,
    }
}
