using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The once-per-dog reveal of a full Health Shield: the first time the current dog's shield reaches 100 % after the
/// main game set the page up for it, the screen dims, a header and a glowing shield pop in and the player claims it,
/// which flies the shield into the dog's heart. The dog's revealed flag lives in the player's progress store under
/// its own key, so it follows the account. The page's object stays active; it shows while <see cref="mainBG"/> does.
/// Main thread only.
/// </summary>
public sealed partial class ShieldTutorialPage : Component
{
    public const string HeartShieldMessageWithName =
        " got a <color=#F7F492>Health Shield!</color> It keeps the health bar full so you never lose your furry friend.";

    public Image? mainBG { get; set; }
    public SceneObject? header { get; set; }
    public CanvasGroup? shieldParticles { get; set; }
    public Image? shieldIcon { get; set; }
    public Image? shieldGlow { get; set; }
    public CanvasGroup? movingHeartparticles { get; set; }
    public CanvasGroup? textMessage { get; set; }
    public Label? txtNameOfDog { get; set; }
    public Button? btnClaim { get; set; }

    /// <summary>What the claim button grows and shrinks with (the button itself keeps its own press scale).</summary>
    public Transform? claimHolder { get; set; }

    public Ease headerEaseAppear = Ease.OutBack;
    public Ease headerEaseDone = Ease.OutQuad;
    public Ease iconMoveCurve = Ease.InOutCubic;

    /// <summary>The dog in the scene, whose heart display the shield flies into.</summary>
    public AnimalManager? animalManager { get; set; }

    private CancellationTokenSource? cts = new();

    public float animationLengthIn = 0.4f;
    public float animationLengthOut = 0.25f;
    public Vector3 initPosOfHeartShield;
    public float startingShieldProgress;
    public bool isAlreadyFetchedData;
    public bool isAlreadyShown;
    public string key = "";

    /// <summary>Raised once when a reveal has closed; its subscribers are dropped after it.</summary>
    public event Action? animationDone;

    private Sequence? m_sequence;
    private bool m_closing;

    public const float BackgroundAlpha = 0.75f;
    public const float RevealDelay = 2f;
    public const float ParticleBurstScale = 170f, ParticleRestScale = 140f;

    /// <summary>The page shows a reveal, from its start until the shield has landed.</summary>
    public bool IsShowing() => mainBG is { Owner.ActiveSelf: true };

    /// <summary>The main game's set-up for its dog: whether its reveal is stored, its key, and its shield now.</summary>
    public void Init(bool shown, string key, float shieldProgress)
    {
        this.key = key;
        isAlreadyShown = shown;
        startingShieldProgress = shieldProgress;
        isAlreadyFetchedData = true;
    }

    public void SetStartingShieldProgress(float shieldProgress)
    {
        if (isAlreadyFetchedData) return;
        startingShieldProgress = shieldProgress;
        isAlreadyFetchedData = true;
    }

    /// <summary>Checks the current dog's shield and plays its reveal when it is due; runs without waiting.</summary>
    public void ProcessShowHeartShieldTutorial() => Utility.SafeFireAndForget(ShowHeartShieldTutorialIfDueAsync());

    /// <summary>
    /// The check: a dog set up by the main game, not revealed before, whose shield has just come to 100 % stores its
    /// flag and then plays the reveal. The raised starting progress keeps a second check (the same frame included)
    /// from revealing again; a failed write plays nothing and is reported.
    /// </summary>
    public async Task ShowHeartShieldTutorialIfDueAsync()
    {
        // Before the main game has set the page up there is no key to keep the flag under.
        if (!isAlreadyFetchedData || key.Length == 0 || MainGamePage.CurrentPet() is not { } pet) return;
        var progress = pet.bondData?.GetShieldPercentage() ?? 0;
        if (isAlreadyShown || progress < 100 || progress <= startingShieldProgress) return;
        startingShieldProgress = progress;
        try
        {
            await UserProgressDataProvider.SetBoolAsync(key, true, cts?.Token ?? new CancellationToken(true));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return;
        }
        if (IsDestroyed || MainGamePage.CurrentPet() is not { } current) return;
        StartSequence(current.localShelterData.name, null);
    }

    /// <summary>Puts every part back at its start and plays the reveal; <paramref name="done"/> runs when it closes.</summary>
    public void StartSequence(string? dogName, Action? done)
    {
        PrepareObjects();
        if (done != null) animationDone += done;
        if (txtNameOfDog != null) txtNameOfDog.Text = RichText.Escape(dogName) + HeartShieldMessageWithName;

        var s = Tween.Sequence().AppendInterval(RevealDelay);
        if (header != null)
        {
            s.Append(header.Transform.ScaleTo(1.3f, animationLengthIn).SetEase(headerEaseAppear))
                .Append(header.Transform.ScaleTo(1f, animationLengthOut).SetEase(headerEaseDone));
        }
        s.Append(Pulse(shieldIcon?.Transform));
        s.Join(Pulse(shieldGlow?.Transform));
        if (shieldParticles != null)
        {
            var burst = shieldParticles.Transform;
            s.Append(burst.ScaleTo(ParticleBurstScale, animationLengthIn).SetEase(headerEaseDone))
                .Append(burst.ScaleTo(ParticleRestScale, animationLengthOut).SetEase(headerEaseAppear));
        }
        if (textMessage != null) s.Append(FadeTo(textMessage, 1, animationLengthIn));
        if (ClaimScale is { } claim) s.Append(claim.ScaleTo(1f, animationLengthIn).SetEase(Ease.OutBack));
        m_sequence = s.For(this);
    }

    /// <summary>The claim: everything but the shield goes, and the shield flies into the dog's heart.</summary>
    public void ClickClaim()
    {
        if (!IsShowing() || m_closing) return;
        m_closing = true;
        m_sequence?.Kill();
        if (btnClaim != null) btnClaim.Interactable = false;

        var s = Tween.Sequence();
        if (header != null) s.Join(header.Transform.ScaleTo(0, animationLengthIn).SetEase(headerEaseAppear));
        if (textMessage != null) s.Join(FadeTo(textMessage, 0, animationLengthIn));
        if (ClaimScale is { } claim) s.Join(claim.ScaleTo(0, animationLengthIn).SetEase(headerEaseAppear));
        if (mainBG is { } background) s.Join(Tween.Fade(() => background.Color, c => background.Color = c, 0, 1f));

        if (shieldIcon?.Transform is { } icon)
        {
            var flight = Tween.Sequence()
                .Append(icon.ScaleTo(1.3f, animationLengthIn).SetEase(headerEaseDone))
                .Append(icon.ScaleTo(0.4f, animationLengthOut).SetEase(headerEaseAppear))
                .AppendCallback(() => FlyToHeart(icon))
                .AppendInterval(FlightTime);
            if (movingHeartparticles != null) flight.Append(FadeTo(movingHeartparticles, 1, FlightTime));
            flight.Append(icon.ScaleTo(0.15f, animationLengthOut).SetEase(headerEaseAppear));
            var landed = flight.Duration;
            flight.Append(icon.ScaleTo(0.35f, animationLengthOut).SetEase(headerEaseAppear))
                .Append(icon.ScaleTo(0f, animationLengthOut).SetEase(headerEaseAppear))
                .InsertCallback(landed + LandedPause, FinishClose);
            s.Join(flight);
        }
        else
        {
            s.AppendCallback(FinishClose);
        }
        m_sequence = s.For(this);
    }

    public const float FlightTime = 0.4f;
    public const float LandedPause = 0.5f;

    // The move starts from wherever the shield is then, to where the heart is then.
    private void FlyToHeart(Transform icon)
    {
        if (HeartPoint(icon) is not { } target) return;
        icon.LocalMoveTo(new Vector3(target, icon.LocalPosition.Z), FlightTime).SetEase(iconMoveCurve).For(this);
    }

    /// <summary>The dog's heart display in the shield's parent space; none while there is no dog scene.</summary>
    private Vector2? HeartPoint(Transform icon)
    {
        if (animalManager?.Care?.healthBar?.HeartUI is not RectTransform { Owner.IsDestroyed: false } heart) return null;
        if (icon.Parent is not RectTransform parent) return null;
        var onCanvas = Vector2.Transform(heart.Rect.Center, heart.LocalToCanvas);
        return parent.CanvasToLocal(onCanvas, out var local) ? local : null;
    }

    private void FinishClose()
    {
        if (!m_closing) return;
        if (shieldParticles != null) shieldParticles.Transform.LocalScale = Vector3.Zero;
        if (shieldGlow != null) shieldGlow.Transform.LocalScale = Vector3.Zero;
        m_closing = false;
        var done = animationDone;
        animationDone = null;
        mainBG?.Owner.SetActive(false);
        done?.Invoke();
    }

    private void PrepareObjects()
    {
        m_sequence?.Kill();
        m_closing = false;
        if (mainBG != null)
        {
            mainBG.Owner.SetActive(true);
            mainBG.Color = mainBG.Color.WithAlpha(BackgroundAlpha);
        }
        if (textMessage != null) textMessage.Alpha = 0;
        if (header != null) header.Transform.LocalScale = Vector3.Zero;
        if (shieldIcon != null)
        {
            shieldIcon.Transform.LocalPosition = initPosOfHeartShield;
            shieldIcon.Transform.LocalScale = Vector3.Zero;
        }
        if (movingHeartparticles != null) movingHeartparticles.Alpha = 0;
        if (shieldGlow != null) shieldGlow.Transform.LocalScale = Vector3.Zero;
        if (shieldParticles != null) shieldParticles.Transform.LocalScale = Vector3.Zero;
        if (ClaimScale is { } claim) claim.LocalScale = Vector3.Zero;
        if (btnClaim != null) btnClaim.Interactable = true;
    }

    private Transform? ClaimScale => claimHolder ?? btnClaim?.Transform;

    private Tween Pulse(Transform? t)
    {
        if (t == null) return Tween.Sequence();
        return Tween.Sequence()
            .Append(t.ScaleTo(1.3f, animationLengthIn).SetEase(headerEaseDone))
            .Append(t.ScaleTo(1f, animationLengthOut).SetEase(headerEaseAppear));
    }

    private static Tween FadeTo(CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration);

    protected override void OnCreate()
    {
        if (initPosOfHeartShield == Vector3.Zero && shieldIcon != null) initPosOfHeartShield = shieldIcon.Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        if (cts == null || cts.IsCancellationRequested) Utils.AsyncUtils.Renew(ref cts);
        btnClaim?.OnClick.AddListener(ClickClaim);
        IntroClosurePage.closureButtonAction += OnMiniGameClosure;
    }

    protected override void OnDisable()
    {
        btnClaim?.OnClick.RemoveListener(ClickClaim);
        IntroClosurePage.closureButtonAction -= OnMiniGameClosure;
        IntroClosurePage.OnCloudsClosureFinished -= ProcessShowHeartShieldTutorial;
        cts?.Cancel();
    }

    protected override void OnDestroy() => Utils.AsyncUtils.CancelAndDispose(ref cts);

    // Back from a mini-game's closure: one check once the clouds have gone (the event empties itself after).
    private void OnMiniGameClosure(Component? _)
    {
        IntroClosurePage.OnCloudsClosureFinished -= ProcessShowHeartShieldTutorial;
        IntroClosurePage.OnCloudsClosureFinished += ProcessShowHeartShieldTutorial;
    }
}
