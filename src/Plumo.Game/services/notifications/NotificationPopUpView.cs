using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The design every notification ask shares: a message, Allow at once, Later and Close growing in after a delay
/// so the player reads first; after a refusal in the system's dialog, a second message saying how to allow
/// notifications in the system settings, with Close only. The hub holds one of each kind and hands them to the
/// screens that ask. Main thread only.
/// </summary>
public abstract partial class NotificationPopUpView : Component
{
    public const float ButtonGrowSeconds = 1f;

    private Action? onAllow;
    private Action? onLater;

    public Button? btnAllow { get; set; }
    public Button? btnLater { get; set; }
    public Button? btnClose { get; set; }
    public Label? txtNormalMessage { get; set; }
    public Label? txtSystemWideMessage { get; set; }

    /// <summary>The frame that holds the refused message; shown with it.</summary>
    public SceneObject? systemWidePanel { get; set; }

    public event Action? OnAllow
    {
        add => onAllow += value;
        remove => onAllow -= value;
    }

    public event Action? OnLater
    {
        add => onLater += value;
        remove => onLater -= value;
    }

    /// <summary>Shows the ask: the message, Allow at once, Later and Close after <paramref name="buttonTimer"/> seconds.</summary>
    public virtual void ShowPopUp(string? normalMessage, float buttonTimer, Action? clickAllow, Action? clickLater)
    {
        onAllow = clickAllow;
        onLater = clickLater;
        Owner.SetActive(true);
        if (txtNormalMessage != null) txtNormalMessage.Text = normalMessage ?? "";
        ShowButtons(buttonTimer);
    }

    /// <summary>The refused state: the system-wide message, Close only; the normal message stays.</summary>
    public void ShowPopUpNotApprovedSystemSettings(string? systemWideMessage, Action? clickAllow, Action? clickLater)
    {
        onAllow = clickAllow;
        onLater = clickLater;
        systemWidePanel?.SetActive(true);
        Arrange(refused: true);
        if (txtSystemWideMessage != null)
        {
            txtSystemWideMessage.Owner.SetActive(true);
            txtSystemWideMessage.Text = systemWideMessage ?? "";
        }
        HideButtons();
    }

    public virtual void CloseUI() => Owner.SetActive(false);

    /// <summary>Allow: the caller's action; the popup stays until the system's dialog answers.</summary>
    public void ClickAllow() => onAllow?.Invoke();

    public void ClickLater()
    {
        onLater?.Invoke();
        CloseUI();
    }

    public void ClickClose()
    {
        onLater?.Invoke();
        CloseUI();
    }

    private void ShowButtons(float timer)
    {
        foreach (var button in new[] { btnClose, btnLater })
        {
            if (button == null) continue;
            button.Owner.SetActive(true);
            var t = button.Owner.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            t.ScaleTo(1, ButtonGrowSeconds).SetDelay(timer).SetEase(Ease.OutBack).For(this);
        }
        btnAllow?.Owner.SetActive(true);
    }

    private void HideButtons()
    {
        btnAllow?.Owner.SetActive(false);
        if (btnClose != null)
        {
            btnClose.Owner.SetActive(true);
            btnClose.Owner.Transform.KillTweens();
            btnClose.Owner.Transform.LocalScale = Vector3.One;
        }
        if (btnLater != null)
        {
            var later = btnLater.Owner;
            later.Transform.KillTweens();
            later.Transform.ScaleTo(1, 0).For(this).OnComplete(() => later.SetActive(false));
        }
    }

    protected override void OnEnable()
    {
        btnAllow?.OnClick.AddListener(ClickAllow);
        btnLater?.OnClick.AddListener(ClickLater);
        btnClose?.OnClick.AddListener(ClickClose);
        btnClose?.Owner.SetActive(false);
        btnLater?.Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        btnAllow?.OnClick.RemoveListener(ClickAllow);
        btnLater?.OnClick.RemoveListener(ClickLater);
        btnClose?.OnClick.RemoveListener(ClickClose);
        if (txtSystemWideMessage != null)
        {
            txtSystemWideMessage.Text = "";
            txtSystemWideMessage.Owner.SetActive(false);
        }
        systemWidePanel?.SetActive(false);
        Arrange(refused: false);
    }
}

/// <summary>The adoption ask: when one of the player's dogs finds a home.</summary>
public sealed class AdoptionNotificationPopUpView : NotificationPopUpView
{
    public static AdoptionNotificationPopUpView Build(SceneObject parent) =>
        BuildView<AdoptionNotificationPopUpView>(parent, "AdoptionNotificationPopUp", IconKind.Heart);
}

/// <summary>
/// An ask that the main game screen and the dog scene must know is showing (no roll, no auto-roll, no touch care):
/// each kind keeps its own flag, set by <see cref="ShowPopUp"/> and cleared by <see cref="CloseUI"/>.
/// </summary>
public abstract class BlockingNotificationPopUpView<TSelf> : NotificationPopUpView where TSelf : BlockingNotificationPopUpView<TSelf>
{
    public static bool IsPopUpShowing { get; private set; }

    public override void ShowPopUp(string? normalMessage, float buttonTimer, Action? clickAllow, Action? clickLater)
    {
        IsPopUpShowing = true;
        base.ShowPopUp(normalMessage, buttonTimer, clickAllow, clickLater);
    }

    public override void CloseUI()
    {
        IsPopUpShowing = false;
        base.CloseUI();
    }

    // Gone from the screen by any road (its canvas hidden, a reload): the rolls must not wait for it any more.
    protected override void OnDisable()
    {
        IsPopUpShowing = false;
        base.OnDisable();
    }
}

/// <summary>The delivery ask, while a box is under way. No roll happens while it shows.</summary>
public sealed class DeliveryNotificationPopUpView : BlockingNotificationPopUpView<DeliveryNotificationPopUpView>
{
    public static DeliveryNotificationPopUpView Build(SceneObject parent) =>
        BuildView<DeliveryNotificationPopUpView>(parent, "DeliveryNotificationPopUp", IconKind.Truck);
}

/// <summary>The lose-dog ask, with the dog's photo, when a dog's health runs low. No roll happens while it shows.</summary>
public sealed class LoseDogNotificationPopUpView : BlockingNotificationPopUpView<LoseDogNotificationPopUpView>
{
    /// <summary>The dog's photo, loaded by the caller (fitted to the dog's face) before it shows the popup.</summary>
    public Image? dogImage { get; set; }

    public Image? hearthFill { get; set; }

    public static LoseDogNotificationPopUpView Build(SceneObject parent)
    {
        var view = BuildView<LoseDogNotificationPopUpView>(parent, "LoseDogNotificationPopUp", null);
        view.AddDogPhoto();
        return view;
    }

    // The dog's photo in a rounded frame where the bell sits in the others, and the heart that no code changes.
    private void AddDogPhoto()
    {
        var frame = Widgets.Node("DogPhoto", badgeArea!, new Vector2(200, 200));
        Widgets.Rounded(frame, Theme.Colors.Surface, Theme.Radius.Medium).RaycastTarget = false;
        var inner = Widgets.Node("Mask", frame);
        inner.Rect().Stretch(10, 10, 10, 10);
        inner.AddComponent<RectMask>();
        var photo = Widgets.Node("Photo", inner);
        photo.Rect().Stretch();
        dogImage = photo.AddComponent<Image>();
        dogImage.Sprite = Utility.fallbackPetPhotoSprite;
        dogImage.PreserveAspect = true;
        dogImage.RaycastTarget = false;
        hearthFill = Widgets.Icon(badgeArea!, IconKind.Heart, 110);
        hearthFill.RectTransform.Anchor = new Vector2(0.86f, 0.14f);
    }
}
