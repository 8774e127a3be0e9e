/*
 * Shows small notes around team invitations: a welcome for an invited newcomer, a floating
 * reminder to resend invitations, and a panel with one close button. For the first two, a static
 * Build creates the object tree and assigns the component's fields, and Init then fills and shows
 * it. Turning the object on runs OnEnable, which wires the buttons, so Build has to assign them
 * before that; OnDisable unwires them. Names from players are escaped, or go to a label with
 * RichText off, so they can't act as markup.
 */
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The welcome for a player who came by a team invitation before the feature is theirs: who invited them, to which
/// shelter, and that the tutorial comes first. Main thread only.
/// </summary>
public sealed class VevAziriNewUserWithInvitePopUps : Component
{
    public const string ColorStyle = "#FFFF6E";
    public const string FeatureTitle = "VevAziri";
    public const string InstructionIntroText = "But first,";
    public const string LetsGoText = "Let's go!";
    private const string Header1Default = "Your Friend Invited You!";
    private const string Header2Default = "to join them as {0} in\n{1}";
    private const string InstructionDefault = "{0} Finish the quick\ntutorial to unlock{1}";

    public Label? txtHeader1, txtHeader2, txtInstruction, txtIviterInitials;
    public Image? imgProfile;
    public Button? btnLetsGo;

    protected override void OnEnable() => btnLetsGo?.OnClick.AddListener(CloseUI);

    protected override void OnDisable() => btnLetsGo?.OnClick.RemoveListener(CloseUI);

    /// <summary>
    /// Turns the popup on, then fills whichever labels were assigned. A remote text takes the place
    /// of a default; for header1, null and empty both mean the default. The shelter name is escaped
    /// before it goes into the templates.
    /// </summary>
    public void Init(string? sheltername, string? nickName, Sprite? myProfile)
    {
        Owner.SetActive(true);
        var texts = RemoteConfig.PlayTogetherConfig?.newUserTexts;
        var shelter = RichText.Escape(sheltername);
        var title = Utility.StyleTextWithColor(FeatureTitle, ColorStyle);
        if (txtHeader1 != null) txtHeader1.Text = RichText.Escape(string.IsNullOrEmpty(texts?.header1) ? Header1Default : texts.header1);
        // The template's {0} is the coloured feature title and {1} the shelter, so a remote
        // header2 has to use the same numbers. With shelter Oak House the default reads "to join
        // them as VevAziri in", then "Oak House" on the next line.
        if (txtHeader2 != null) txtHeader2.Text = SocialLayout.Format(texts?.header2, Header2Default, title, shelter);
        if (txtInstruction != null)
        {
            // The numbers are shifted by one against header2: {0} is the intro words, {1} the
            // title and {2} the shelter. The default uses only the first two; a remote text can
            // also place the shelter.
            txtInstruction.Text = SocialLayout.Format(texts?.instruction, InstructionDefault, Utility.StyleTextWithColor(InstructionIntroText, ColorStyle), title,
                shelter);
        }
        if (txtIviterInitials != null) txtIviterInitials.Text = SocialLayout.FirstLetter(nickName);
        // Without a photo the disc keeps the user icon that Build gave it.
        if (imgProfile != null && myProfile != null) imgProfile.Sprite = myProfile;
    }

    public void CloseUI() => Owner.SetActive(false);

    public static VevAziriNewUserWithInvitePopUps Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "VevAziriNewUserWithInvitePopUps");
        var card = HelpLayout.SolidCard(root, new Vector2(940, 1100));
        var popup = root.AddComponent<VevAziriNewUserWithInvitePopUps>();
        var faces = HelpLayout.FromTop(card, "Faces", 70, new Vector2(320, 170));
        var inviter = SocialLayout.Initial(SocialLayout.At(faces, "Inviter", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(160, 160)), 160,
            Theme.Colors.Secondary, "Disc").Letter;
        inviter.RichText = false;
        popup.txtIviterInitials = inviter;
        popup.imgProfile = SocialLayout.PhotoDisc(faces, "Me", new Vector2(1, 0.5f), Vector2.Zero, 160, IconKind.User);
        popup.txtHeader1 = Widgets.Text(HelpLayout.FromTop(card, "Header1", 280, new Vector2(820, 90)), "", Theme.Type.Title, Theme.Colors.Ink,
            Theme.BoldFont, name: "Header1Text");
        popup.txtHeader2 = Widgets.Text(HelpLayout.FromTop(card, "Header2", 390, new Vector2(820, 160)), "", Theme.Type.Heading - 4,
            Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Header2Text");
        popup.txtInstruction = Widgets.Text(HelpLayout.FromTop(card, "Instruction", 580, new Vector2(820, 180)), "", Theme.Type.Body,
            Theme.Colors.InkSoft, Theme.MediumFont, name: "InstructionText");
        popup.btnLetsGo = Widgets.PrimaryButton(HelpLayout.FromBottom(card, "LetsGo", 80, new Vector2(600, Widgets.ButtonHeight)), LetsGoText, width: 600);
        popup.btnLetsGo.RectTransform.Stretch();
        return popup;
    }
}

/// <summary>
/// A floating note for a team owner whose invited friends have not joined: the first one's initial and name, and a
/// way to send the invitations again. Its close button shows after a remote number of seconds. Main thread only.
/// </summary>
public sealed class VevAziriFloatingReminderUI : Component
{
    public const string OneText = " haven't joined - resend invites";
    public const string ManyText = " and others haven't joined - resend invites";
    public const string ResendColor = "#FFFF6E";

    public SceneObject? parentPage;
    public Button? btnResend, btnClose;
    public Label? txtResend, txtInitialInvitee;
    private Action? toContacts;

    public bool IsInitialzed { get; private set; }

    protected override void OnEnable()
    {
        btnClose?.OnClick.AddListener(HideUI);
        btnResend?.OnClick.AddListener(ToContacts);
    }

    protected override void OnDisable()
    {
        btnClose?.OnClick.RemoveListener(HideUI);
        btnResend?.OnClick.RemoveListener(ToContacts);
    }

    /// <summary>
    /// Stores the callback, hides the close button and shows the note, then starts the timer. An
    /// empty list hides the note again and leaves the labels and IsInitialzed as they were. Buttons
    /// are wired in OnEnable rather than here, so repeated calls don't add listeners.
    /// </summary>
    public void Init(IReadOnlyList<string> invitees, Action? toContacts)
    {
        this.toContacts = toContacts;
        btnClose?.Owner.SetActive(false);
        ShowUI();
        // A missing config or a negative value gives 0: with -3, Math.Max(0, -3) is 0. ShowUI has
        // by now turned on the root, which Build leaves off, so the routine starts on an active
        // object.
        var wait = Math.Max(0, RemoteConfig.PlayTogetherConfig?.contactConfig?.reminderCloseButtonTimer ?? 0);
        // Scheduled on the reminder's own object, which stays on: the button comes even when the note was hidden meanwhile.
        StartRoutine(CloseButtonAfter(wait));
        if (invitees.Count == 0)
        {
            HideUI();
            return;
        }
        if (txtInitialInvitee != null) txtInitialInvitee.Text = SocialLayout.FirstLetter(invitees[0]);
        // Only the first name is shown: ["Ann", "Bo"] gives "Ann and others haven't joined -
        // resend invites", with Ann in ResendColor. The name is escaped before the colour tags go
        // round it; the other way round the tags would be escaped too.
        if (txtResend != null) txtResend.Text = Utility.StyleTextWithColor(RichText.Escape(invitees[0]), ResendColor) + (invitees.Count == 1 ? OneText : ManyText);
        IsInitialzed = true;
    }

    private IEnumerator CloseButtonAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        ShowCloseButton();
    }

    public void ShowUI()
    {
        Owner.SetActive(true);
        parentPage?.SetActive(true);
    }

    /// <summary>
    /// Hides only the note, not the component's own object, so the listeners and a running
    /// close-button timer stay alive.
    /// </summary>
    public void HideUI() => parentPage?.SetActive(false);

    public void ShowCloseButton() => btnClose?.Owner.SetActive(true);

    public void ToContacts() => toContacts?.Invoke();

    public static VevAziriFloatingReminderUI Build(SceneObject layer)
    {
        var root = Widgets.Node("VevAziriFloatingReminderUI", layer);
        // Off before the component is added, so OnEnable waits for ShowUI. By then both buttons
        // are assigned; run earlier, its null checks would skip the wiring without a sign.
        root.SetActive(false);
        root.Rect().Stretch();
        var reminder = root.AddComponent<VevAziriFloatingReminderUI>();
        var note = SocialLayout.At(root, "Reminder", new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(960, 170));
        note.SetActive(false);
        reminder.parentPage = note;
        Widgets.Surface(note, Theme.Colors.Ink, 85, drop: 6);
        var initial = SocialLayout.Initial(SocialLayout.At(note, "Initial", new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(110, 110)), 110,
            Theme.Colors.Secondary, "Disc").Letter;
        initial.RichText = false;
        reminder.txtInitialInvitee = initial;
        reminder.txtResend = Widgets.Text(note, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.SemiBoldFont, TextAlignment.Left, "ResendText");
        reminder.txtResend.Owner.Rect().Stretch(160, 10, 130, 10);
        var resend = note.AddComponent<Button>();
        resend.TargetGraphic = note.GetComponentInChildren<Image>();
        reminder.btnResend = resend;
        reminder.btnClose = Widgets.IconButton(SocialLayout.At(note, "Close", new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(90, 90)),
            IconKind.Close, null, 90);
        reminder.btnClose.RectTransform.Stretch();
        return reminder;
    }
}

/// <summary>A panel whose only button closes it; nothing opens it yet. Main thread only.</summary>
public sealed class PreRollInviteVevAziriUI : Component
{
    public SceneObject? parentObject;
    public Label? txtInviterInitial;
    public Image? txtInviteeProfileImage;
    public Button? btnLetsGo;

    protected override void OnEnable() => btnLetsGo?.OnClick.AddListener(CloseUI);

    protected override void OnDisable() => btnLetsGo?.OnClick.RemoveListener(CloseUI);

    public void Init(VevAziri.ReferralInvite? invite) { }

    public void CloseUI() => parentObject?.SetActive(false);
}
