using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The dog of the field: it runs to a ball at rest, takes it in its mouth, brings it back and lays it at the spawn
/// point again, which ends the throw. A game turns the main scene dog's touch care off and hides the dog's name tag
/// until the game has finished. Main thread only.
/// </summary>
public sealed class FetchDog : Component
{
    public const float TurnTime = 0.3f;
    public const float RunTime = 1f;
    public const float BallBackTime = 0.5f;

    public Transform? dogMouth, fetchParent;
    public Animator? animator;
    public SceneObject? dogCanvas;
    public Vector3 dogStartPosition, ballStartPosition;

    public static event Action? OnDogStartedMoving;

    private Sequence? m_fetch;
    private Transform? m_ball;

    /// <summary>Between the dog setting off for the ball and the throw's end.</summary>
    public bool Fetching => m_fetch is { IsActive: true };

    protected override void OnEnable()
    {
        FetchForceLine.OnBallStopped += ReturnBall;
        FetchController.OnRoundStarted += SaveBallInitialPosition;
        FetchController.OnGameStarted += DisableDogInteraction;
        FetchController.OnGameFinished += EnableDogInteraction;
    }

    protected override void OnDisable()
    {
        FetchForceLine.OnBallStopped -= ReturnBall;
        FetchController.OnRoundStarted -= SaveBallInitialPosition;
        FetchController.OnGameStarted -= DisableDogInteraction;
        FetchController.OnGameFinished -= EnableDogInteraction;
        m_fetch?.Kill();
        m_fetch = null;
        animator?.SetBool(DogClips.MovingBool, false);
        // A game left while the dog carries the ball finds it back on the field next time.
        if (m_ball != null && fetchParent != null && m_ball.Owner.Parent != fetchParent.Owner) m_ball.Owner.SetParent(fetchParent.Owner);
    }

    public void SaveBallInitialPosition(Vector3 position) => ballStartPosition = position;

    public void DisableDogInteraction()
    {
        dogCanvas?.SetActive(false);
        HubScene.Current.SetDogSceneEnabled(false);
    }

    public void EnableDogInteraction()
    {
        dogCanvas?.SetActive(true);
        HubScene.Current.SetDogSceneEnabled(true);
    }

    public void ReturnBall(Transform ball)
    {
        m_ball = ball;
        animator?.SetBool(DogClips.MovingBool, true);
        dogStartPosition = Transform.Position;
        var start = dogStartPosition;
        var ballAt = new Vector3(ball.Position.X, start.Y, ball.Position.Z);
        m_fetch?.Kill();
        m_fetch = Tween.Sequence()
            .Append(Transform.RotateTo(Facing(ballAt - start), TurnTime))
            .Append(Transform.MoveTo(ballAt, RunTime))
            .AppendCallback(() =>
            {
                if (dogMouth != null) ball.Owner.SetParent(dogMouth.Owner);
                ball.LocalPosition = Vector3.Zero;
                OnDogStartedMoving?.Invoke();
            })
            .Append(Transform.RotateTo(Facing(start - ballAt), TurnTime))
            .Append(Transform.MoveTo(start, RunTime))
            .Append(Transform.RotateTo(Quaternion.Identity, TurnTime))
            .AppendCallback(() =>
            {
                animator?.SetBool(DogClips.MovingBool, false);
                var at = ball.Position;
                if (fetchParent != null) ball.Owner.SetParent(fetchParent.Owner);
                ball.Position = at;
            })
            .Append(ball.MoveTo(ballStartPosition, BallBackTime))
            .AppendCallback(FetchController.RaiseRoundFinished)
            .For(this);
    }

    private Quaternion Facing(Vector3 direction) =>
        direction.LengthSquared() < 1e-8f ? Transform.Rotation : MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
}
