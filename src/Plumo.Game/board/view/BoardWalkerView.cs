using System.Collections;
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The dog walking the board in the 3D scene: moves, scales and turns the dog's root, plays its animations, moves
/// the follow and look-at targets of the idle camera from tile to tile, and shows the road's look. The board's
/// rules drive it through <see cref="IBoardWalkerView"/>. Main thread only.
/// </summary>
public sealed class BoardWalkerView : Component, IBoardWalkerView
{
    public const float CameraGlide = 0.8f;

    private bool m_followPlaced;

    public SceneObject? dog { get; set; }
    public DogCare? care { get; set; }
    public AnimalUnitSelector? selector { get; set; }
    public BoardView? board { get; set; }
    public FakeBall? fakeBall { get; set; }

    /// <summary>Where the idle camera stands and what it looks at; they glide from tile to tile.</summary>
    public Transform? followTarget { get; set; }
    public Transform? lookAtTarget { get; set; }

    // A point to turn toward, as the turn routine wants a transform.
    private Transform? m_turnTarget;

    public void SetDogActive(bool active) => dog?.SetActive(active);

    public void MoveDogTo(Vector3 position, float duration)
    {
        if (dog == null) return;
        dog.Transform.KillTweens();
        if (duration <= 0f) dog.Transform.Position = position;
        else dog.Transform.MoveTo(position, duration);
    }

    public void ScaleDog(float scale, float duration, bool flash)
    {
        if (dog == null) return;
        if (duration <= 0f) dog.Transform.LocalScale = new Vector3(scale);
        else dog.Transform.ScaleTo(scale, duration).SetEase(flash ? Ease.InFlash : Ease.OutQuad);
    }

    public void PlayDogAnimation(AnimalUnit.Animations animation) => selector?.CurrentUnit?.PlayAnimation(animation, 0f);

    public void RotateDogToward(Vector3 target, float waitTime, float speed)
    {
        if (care == null) return;
        m_turnTarget ??= new SceneObject("TurnTarget", Owner).Transform;
        m_turnTarget.Position = target;
        care.SmoothlyRotateToTarget(m_turnTarget, waitTime, speed);
    }

    public void RotateDogToCamera(float waitTime, float speed)
    {
        if (care != null && followTarget != null) care.SmoothlyRotateToTarget(followTarget, waitTime, speed);
    }

    public void FollowTile(Vector3 followPoint, Vector3 lookAtPoint)
    {
        if (followTarget == null || lookAtTarget == null) return;
        followTarget.KillTweens();
        lookAtTarget.KillTweens();
        if (!m_followPlaced)
        {
            followTarget.Position = followPoint;
            lookAtTarget.Position = lookAtPoint;
            m_followPlaced = true;
            return;
        }
        followTarget.MoveTo(followPoint, CameraGlide).SetEase(Ease.InOutSine);
        lookAtTarget.MoveTo(lookAtPoint, CameraGlide).SetEase(Ease.InOutSine);
    }

    public void SetRoadDesign(int roadDesignIndex) => board?.SetRoadDesign(roadDesignIndex);

    public void ResetRoadsDesign() => board?.ResetRoadsDesign();

    public void LoadMonument(WaypointManager.MonumentType type, WaypointManager.MonumentColor color) => board?.LoadMonument(type, color);

    public IEnumerator ThrowFakeBall(Vector3 target, int diceResult)
    {
        if (fakeBall == null) yield break;
        var from = (dog?.Transform.Position ?? Vector3.Zero) + new Vector3(0, 1.2f, 0);
        yield return fakeBall.Throw(from, target, diceResult);
    }

    public void HideFakeBall() => fakeBall?.Owner.SetActive(false);

    public void ShowBallHopsLeft(int hops) => fakeBall?.ShowHops(hops);

    public void HideBallDiceCanvas() => fakeBall?.ShowHops(0);

    public void HideSnackEffect() => CameraEffect.instance?.plumos?.SetActive(false);
}
