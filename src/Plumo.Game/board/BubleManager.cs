using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The one talking bubble of the main game: the dog's name, a line typed letter by letter, a close button, an
/// optional call to action and a close-and-roll button. A request waits until no bubble is on screen, so bubbles
/// show one after another; a high-priority request replaces a finished bubble at once. A close while the line is
/// still typing leaves the bubble open. Main thread.
/// </summary>
public sealed class BubleManager : Component
{
    public enum EventType
    {
        none = 0,
        addRolls = 1,
        addPlans = 2,
    }

    public const float SecondsPerCharacter = 0.035f;
    public const string CloseAndRollText = "Roll!";

    /// <summary>One bubble request.</summary>
    public sealed record Request(string? Name, string? Text, float OpenAfter, Action<int>? Cta, int CtaId, string? CtaText, EventType Type)
    {
        public Action? OnClose { get; init; }
        public bool SkipTextAnimation { get; init; }
        public bool HighPriority { get; init; }
        public bool RollEnable { get; init; }

        /// <summary>A tutorial line: the tutorial camera lifts the dog while it shows.</summary>
        public bool Tutorial { get; init; }

        /// <summary>The heart display is lifted with the dog rather than left under the dimmer.</summary>
        public bool KeepHeart { get; init; }
    }

    /// <summary>The tutorial camera and what it lifts (the page's dog and its heart display); none before the dog's scene.</summary>
    public FTUEIngameCamera? ftueIngameCamera;
    public Func<SceneObject?>? FtueDog;
    public Func<SceneObject?>? FtueHeartDisplay;
    public SceneObject? ftueDimmer;
    private SceneObject? m_lifted;

    private readonly Queue<Request> m_waiting = new();
    private Routine? m_present;
    private Request? m_presented;

    /// <summary>The current line is fully typed (or the bubble was closed by force).</summary>
    public bool finishFlag;
    public EventType eventType;

    /// <summary>Set when a request starts, cleared on every close.</summary>
    public bool IsShowing { get; set; }

    public Action? onCloseBubble;
    public event Action? onOpenBubble;

    public SceneObject? coninter;
    public Label nameLabel = null!, tutorialTextBubleText = null!, textButton = null!;
    public Button close = null!, confirm = null!, closeAndRoll = null!;

    public SceneObject? Close => close?.Owner;

    /// <summary>The request on screen or waiting for its moment to open, if any.</summary>
    public Request? Showing { get; private set; }

    /// <summary>Every request made, in order.</summary>
    public event Action<Request>? Requested;

    /// <summary>A bubble shows or is about to.</summary>
    public bool Busy() => Showing != null;

    /// <summary>The characters of the line on screen so far.</summary>
    public int TypedCharacters => tutorialTextBubleText == null ? 0 : Math.Min(tutorialTextBubleText.MaxVisibleCharacters, tutorialTextBubleText.Text.Length);

    /// <summary>Builds the bubble, hidden, over <paramref name="parent"/> (a full-screen UI object).</summary>
    public void BuildView(SceneObject parent)
    {
        var root = SpeechBubble.Build(parent, "DogBubble", new Vector2(900, 330), 0.2f, 56);
        root.Rect().Anchor = new Vector2(0.5f, 0.5f);
        root.Rect().AnchoredPosition = new Vector2(40, 40);
        var nameTag = Widgets.Node("NameTag", root, new Vector2(300, 72));
        nameTag.Rect().Anchor = new Vector2(0, 1);
        nameTag.Rect().AnchoredPosition = new Vector2(190, 0);
        Widgets.Surface(nameTag, Theme.Colors.Primary, 36, drop: 4);
        nameLabel = Widgets.Text(nameTag, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont, name: "BubbleName");
        tutorialTextBubleText = Widgets.Text(root, "", Theme.Type.Body, Theme.Colors.Ink, Theme.MediumFont, TextAlignment.TopLeft, "BubbleText");
        tutorialTextBubleText.Owner.Rect().Stretch(48, 110, 120, 60);
        tutorialTextBubleText.Wrap = true;
        close = Widgets.IconButton(root, IconKind.Close, CloseMessage, 84, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        close.RectTransform.Anchor = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-20, -20);
        close.RectTransform.Pivot = new Vector2(1, 1);
        confirm = Widgets.PrimaryButton(root, "", width: 380);
        confirm.RectTransform.Anchor = new Vector2(1, 0);
        confirm.RectTransform.Pivot = new Vector2(1, 0);
        confirm.RectTransform.AnchoredPosition = new Vector2(-30, 20);
        textButton = confirm.Owner.GetComponentInChildren<Label>(true)!;
        closeAndRoll = Widgets.SecondaryButton(root, CloseAndRollText, CloseAndRollLogic, IconKind.Dice, 300);
        closeAndRoll.RectTransform.Anchor = new Vector2(0, 0);
        closeAndRoll.RectTransform.Pivot = new Vector2(0, 0);
        closeAndRoll.RectTransform.AnchoredPosition = new Vector2(30, 20);
        confirm.Owner.SetActive(false);
        closeAndRoll.Owner.SetActive(false);
        root.SetActive(false);
        coninter = root;
    }

    /// <summary>A normal request: it shows once no other bubble is on screen, <paramref name="openAfter"/> s after it is its turn.</summary>
    public void Init(string? name, string? text, float openAfter, Action<int>? cta = null, int ctaId = 0, string? ctaText = null,
        EventType type = EventType.none, Action? onClose = null, bool skipTextAnimation = false)
    {
        var request = new Request(name, text, openAfter, cta, ctaId, ctaText, type) { OnClose = onClose, SkipTextAnimation = skipTextAnimation };
        IsShowing = true;
        onOpenBubble?.Invoke();
        Requested?.Invoke(request);
        if (Showing == null) Begin(request);
        else m_waiting.Enqueue(request);
    }

    /// <summary>A tutorial line: a normal request during which the tutorial camera lifts the dog above a dimmed page.</summary>
    public void InitTutorial(string? name, string? text, float openAfter, bool keepHeart = false)
    {
        var request = new Request(name, text, openAfter, null, 0, null, EventType.none) { Tutorial = true, KeepHeart = keepHeart };
        IsShowing = true;
        onOpenBubble?.Invoke();
        Requested?.Invoke(request);
        if (Showing == null) Begin(request);
        else m_waiting.Enqueue(request);
    }

    /// <summary>A request that waits for nobody: a finished bubble on screen closes for it.</summary>
    public void InitHighPriority(string? name, string? text, float openAfter, bool rollEnable)
    {
        var request = new Request(name, text, openAfter, null, 0, null, EventType.none) { HighPriority = true, RollEnable = rollEnable };
        IsShowing = true;
        onOpenBubble?.Invoke();
        if (finishFlag && Showing != null)
        {
            onCloseBubble?.Invoke();
            Hide();
        }
        Requested?.Invoke(request);
        HideButtons();
        finishFlag = false;
        Begin(request);
    }

    private void Begin(Request request)
    {
        Showing = request;
        m_presented = null;
        if (IsActiveAndEnabled) m_present = StartRoutine(Present(request));
    }

    // A bubble asked for while the page was away shows when it comes back.
    protected override void OnEnable()
    {
        if (Showing is { } waiting && m_presented != waiting) m_present = StartRoutine(Present(waiting));
    }

    private IEnumerator Present(Request request)
    {
        m_presented = request;
        yield return new WaitSeconds(request.OpenAfter);
        yield return null;
        if (!request.HighPriority)
        {
            HideButtons();
            onCloseBubble = request.OnClose;
            finishFlag = false;
            if (request.Cta != null && request.Type != EventType.none && confirm != null)
            {
                eventType = request.Type;
                confirm.Owner.SetActive(true);
                textButton.Text = RewardTexts.ColorTagsOnly(request.CtaText);
                confirm.OnClick.AddListener(() =>
                {
                    request.Cta(request.CtaId);
                    ConfirmLogic();
                });
            }
        }
        if (string.IsNullOrEmpty(request.Text))
        {
            if (request.HighPriority) yield break;
            finishFlag = true;
            CloseMessage();
            yield break;
        }
        if (coninter == null)
        {
            finishFlag = true;
            yield break;
        }
        Transform.LocalScale = Vector3.One;
        coninter.SetActive(true);
        close.Owner.SetActive(true);
        coninter.Transform.LocalScale = Vector3.Zero;
        coninter.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack);
        nameLabel.Text = RichText.Escape(request.Name);
        if (request.Tutorial) FocusFTUECamera(request.KeepHeart);
        var text = RewardTexts.ColorTagsOnly(request.Text);
        tutorialTextBubleText.Text = text;
        var length = RichText.Strip(text).Length;
        if (request.SkipTextAnimation) tutorialTextBubleText.MaxVisibleCharacters = int.MaxValue;
        else
        {
            // By the clock rather than a wait per letter, so a slow frame never slows the line down.
            var start = Time.TimeSinceStart;
            while (true)
            {
                var elapsed = Time.TimeSinceStart - start;
                finishFlag = false;
                tutorialTextBubleText.MaxVisibleCharacters = Math.Min(length, 1 + (int)(elapsed / SecondsPerCharacter + 1e-6));
                // The lifted dog follows the main camera's moves while the line types.
                if (m_lifted != null) ftueIngameCamera?.CopyMainCameraTransform();
                if (elapsed >= length * SecondsPerCharacter - 1e-6) break;
                yield return null;
            }
        }
        finishFlag = true;
        var rolls = !RemoteConfig.EnableFetchGame && (!request.HighPriority || request.RollEnable);
        closeAndRoll.Owner.SetActive(rolls);
    }

    private void HideButtons()
    {
        if (confirm == null) return;
        closeAndRoll.Owner.SetActive(false);
        confirm.OnClick.RemoveAllListeners();
        confirm.Owner.SetActive(false);
    }

    /// <summary>The close button: a bubble still typing stays; a finished one closes and the next waiting one comes.</summary>
    public void CloseMessage()
    {
        IsShowing = false;
        onCloseBubble?.Invoke();
        // Still typing, or not yet open: it stays and goes on.
        if (!finishFlag && Showing != null) return;
        MainGamePage.RaiseContinueAutoRoll();
        Hide();
        CloseFTUECamera();
        if (m_waiting.Count > 0) Begin(m_waiting.Dequeue());
    }

    private void Hide()
    {
        StopRoutine(m_present);
        m_present = null;
        coninter?.SetActive(false);
        finishFlag = false;
        if (close != null) close.Owner.SetActive(false);
        HideButtons();
        Showing = null;
        m_presented = null;
    }

    public void CloseAndRollLogic() => CloseMessage();

    /// <summary>Closes the bubble now, typing or not.</summary>
    public void CloseMessageImmediately()
    {
        StopRoutine(m_present);
        finishFlag = true;
        CloseMessage();
    }

    public void ConfirmLogic()
    {
        finishFlag = true;
        CloseMessage();
        InvokeEvent();
    }

    private void InvokeEvent()
    {
        switch (eventType)
        {
            case EventType.addRolls: FirebaseAnalyticsEvents.BubleAddRolls(); break;
            case EventType.addPlans: FirebaseAnalyticsEvents.BubleAddPlans(); break;
        }
    }

    private void FocusFTUECamera(bool keepHeart)
    {
        if (ftueIngameCamera == null || FtueDog?.Invoke() is not { } dog) return;
        ftueDimmer?.SetActive(true);
        ftueIngameCamera.FocusOnObject(dog, keepHeart ? null : FtueHeartDisplay?.Invoke());
        m_lifted = dog;
    }

    /// <summary>Puts the lifted dog back and takes the dimmer away; nothing when no tutorial line lifted it.</summary>
    public void CloseFTUECamera()
    {
        if (m_lifted is not { } dog) return;
        m_lifted = null;
        ftueDimmer?.SetActive(false);
        ftueIngameCamera?.CloseCamera(dog);
    }
}
