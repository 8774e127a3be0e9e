/*
 * Shows one contact as a row whose buttons follow its status, and passes the player's choice to
 * callbacks given by the caller. BuildTemplate assembles the row's parts; Init then binds a
 * contact, its status and the callbacks, and prepares the invitation request. ProcessButtonDisplay
 * derives the visible buttons from CurrentContactStatus, while a pick or a reminder moves the row
 * to Pending through MarkPending. The row makes no backend call itself.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One address-book entry on the invite screen: its initial and name, and what can be done with it, by its state:
/// invite it, remind or withdraw a pending invitation, or a badge for a friend in the team. Main thread only.
/// </summary>
public sealed class VevAziriContact : Component
{
    public enum ContactStatus
    {
        Open = 0,
        Pending = 1,
        Activated = 2,
    }

    public Label? charText, nameText;
    public Image? bgImage;
    public Vector4 normalColor = Theme.Colors.Surface;
    public Vector4 pendingColor = Theme.Colors.PrimaryLight.WithAlpha(0.45f);
    public SceneObject? checkMark, verUdevImage;
    public Button? pickButton, remindButton, removePendingButton;

    public int petIndex;
    /// <summary>
    /// Handed back through the callbacks: the link with a reminder, the referral id when a pending
    /// invitation is withdrawn.
    /// </summary>
    public string referralId = "", link = "";
    public Contact? contact;
    public VevAziri.InvitationRequest contactDetails = new();
    private Action<int, VevAziri.InvitationRequest>? pickAction;
    private Action<string>? removePendingAction;
    private Action? onReload;
    private Action<string, string>? onRemind;

    public ContactStatus CurrentContactStatus { get; private set; }
    public Label? NameText => nameText;

    /// <summary>
    /// The pick button is missing here because Init attaches it, once there is a contact and a
    /// callback to act on.
    /// </summary>
    protected override void OnEnable()
    {
        remindButton?.OnClick.AddListener(Remind);
        removePendingButton?.OnClick.AddListener(OnClickRemovePending);
    }

    protected override void OnDisable()
    {
        remindButton?.OnClick.RemoveListener(Remind);
        removePendingButton?.OnClick.RemoveListener(OnClickRemovePending);
    }

    protected override void OnDestroy() => pickButton?.OnClick.RemoveAllListeners();

    public void Init(Action<int, VevAziri.InvitationRequest> callBack, Action<string> removePending, string link, string referralId, int newPetIndex,
        string shelterID, Contact contact, ContactStatus contactStatus, Action onReload, Action<string, string> onRemind)
    {
        if (charText != null) charText.Text = SocialLayout.FirstLetter(contact.FirstName);
        SetNameText(contact.FirstName ?? "", contact.LastName ?? "");
        this.link = link;
        this.referralId = referralId;
        petIndex = newPetIndex;
        pickAction = callBack;
        removePendingAction = removePending;
        this.onReload = onReload;
        this.onRemind = onRemind;
        this.contact = contact;
        // Removing first keeps a single listener when Init runs again on the same row; otherwise
        // one press would invoke pickAction twice.
        pickButton?.OnClick.RemoveListener(PickLogic);
        pickButton?.OnClick.AddListener(PickLogic);
        checkMark?.SetActive(false);
        CurrentContactStatus = contactStatus;
        // Reads CurrentContactStatus, so the status has to be set before this call.
        ProcessButtonDisplay();
        InitializeContactForRestRequest(shelterID);
    }

    public void SetNameText(string firstNameText, string lastNameText)
    {
        if (nameText != null) nameText.Text = firstNameText + " " + lastNameText;
    }

    /// <summary>
    /// Open shows only the invite button, Pending shows remind and remove on the tinted background,
    /// and Activated shows only the badge.
    /// </summary>
    public void ProcessButtonDisplay()
    {
        var status = CurrentContactStatus;
        pickButton?.Owner.SetActive(status == ContactStatus.Open);
        remindButton?.Owner.SetActive(status == ContactStatus.Pending);
        removePendingButton?.Owner.SetActive(status == ContactStatus.Pending);
        verUdevImage?.SetActive(status == ContactStatus.Activated);
        if (bgImage != null) bgImage.Color = status == ContactStatus.Pending ? pendingColor : normalColor;
    }

    /// <summary>
    /// The invitation carries the name and the first number only: the rest of the entry stays on the device, as the
    /// permission text promises.
    /// </summary>
    public void InitializeContactForRestRequest(string shelterID)
    {
        // Needs the contact that Init stores beforehand; without one, reading its names would
        // throw. An entry with no numbers gives an empty phone list, and one with three sends only
        // the first.
        var entry = contact!;
        contactDetails = new VevAziri.InvitationRequest
        {
            contact = new VevAziri.ContactInfo
            {
                name = new VevAziri.Name(entry.FirstName, entry.LastName, entry.MiddleName),
                emails = [],
                phones = entry.PhoneNumbers.Count > 0 ? [entry.PhoneNumbers[0]] : [],
            },
            shelterId = shelterID,
        };
    }

    public void PickLogic()
    {
        // The row changes before the callback runs, so the button is gone at once and a second
        // press cannot send the pick again. petIndex tells the caller which row was picked.
        MarkPending();
        pickAction?.Invoke(petIndex, contactDetails);
    }

    public void Remind()
    {
        MarkPending();
        // Passes the contact's first number, or an empty string when there is none.
        onRemind?.Invoke(link, contact?.PhoneNumbers.FirstOrDefault() ?? "");
        FirebaseAnalyticsEvents.VevAziriReminderClicked();
    }

    public void OnClickRemovePending() => removePendingAction?.Invoke(referralId);

    // The pick shows at once; the next list build replaces the row from the backend.
    private void MarkPending()
    {
        // Leaves the remove button as it was: still hidden after a pick from Open, still visible
        // after a reminder on a Pending row.
        checkMark?.SetActive(true);
        if (bgImage != null) bgImage.Color = pendingColor;
        CurrentContactStatus = ContactStatus.Pending;
        pickButton?.Owner.SetActive(false);
        remindButton?.Owner.SetActive(true);
    }

    /// <summary>Builds an inactive row template under <paramref name="parent"/>.</summary>
    public static VevAziriContact BuildTemplate(SceneObject parent)
    {
        var o = Widgets.Node("ContactRow", parent, new Vector2(0, 150));
        // Switched off before the component is added, because OnEnable skips buttons that are
        // still null and these are assigned only further down.
        o.SetActive(false);
        o.AddComponent<LayoutElement>().PreferredHeight = 150;
        var row = o.AddComponent<VevAziriContact>();
        row.bgImage = Widgets.Surface(o, Theme.Colors.Surface, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        var (_, letter) = SocialLayout.Initial(SocialLayout.At(o, "Avatar", new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(100, 100)),
            100, Theme.Colors.Secondary, "Disc");
        // The letter and the name come from the address book, so markup is off for both and a name
        // holding tag characters appears as typed.
        letter.RichText = false;
        row.charText = letter;
        var name = Widgets.Text(o, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "Name");
        name.Owner.Rect().Stretch(156, 0, 380, 0);
        name.Wrap = false;
        // With wrapping off, a long name is cut with an ellipsis and stays on one line.
        name.Overflow = TextOverflow.Ellipsis;
        name.RichText = false;
        row.nameText = name;
        row.checkMark = Widgets.Icon(SocialLayout.At(o, "Check", new Vector2(0, 0.5f), new Vector2(98, -30), new Vector2(48, 48)),
            IconKind.Check, 48).Owner.Parent;
        // Invite and Remove share the offset -24 because no status shows both. Remind and Remove
        // appear together, so Remind sits further in, at 214, beyond Remove's 24 + 180 = 204.
        row.pickButton = SmallButton(o, VevAziriPopUp.InviteText, Theme.Colors.Primary, Theme.Colors.OnPrimary, -24, 230, "Invite");
        row.remindButton = SmallButton(o, VevAziriPopUp.RemindText, Theme.Colors.Secondary, Theme.Colors.OnPrimary, -214, 190, "Remind");
        row.removePendingButton = SmallButton(o, VevAziriPopUp.RemoveText, Theme.Colors.SurfaceSunk, Theme.Colors.Danger, -24, 180, "Remove");
        var badge = SocialLayout.At(o, "TeamBadge", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(200, 64));
        var pill = Widgets.Pill(badge, VevAziriPopUp.InTeamText, Theme.Colors.Success, Theme.Colors.OnPrimary, "Badge");
        // Anchor and pivot are both at the right edge, so the pill stays aligned there and grows
        // to the left with its text.
        pill.Rect().Anchor = new Vector2(1, 0.5f);
        pill.Rect().Pivot = new Vector2(1, 0.5f);
        // Keeps the holder, not the pill, so switching it off hides everything inside.
        row.verUdevImage = badge;
        return row;
    }

    private static Button SmallButton(SceneObject row, string text, Vector4 face, Vector4 ink, float right, float width, string name)
    {
        var o = SocialLayout.At(row, name + "Button", new Vector2(1, 0.5f), new Vector2(right, 0), new Vector2(width, 90));
        // A radius of 45 is half the height of 90, which makes the ends fully round. This comes
        // before the button because TargetGraphic below looks up the Image on the same object.
        Widgets.Rounded(o, face, 45);
        var label = Widgets.Text(o, text, Theme.Type.Caption, ink, Theme.BoldFont, name: "Text");
        label.Owner.Rect().Stretch();
        label.Wrap = false;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        return button;
    }
}
