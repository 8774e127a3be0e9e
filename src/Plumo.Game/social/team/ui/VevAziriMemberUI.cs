/*
 * Switches one team slot between three looks, each a separate panel built in advance by Build.
 * Every Set method first calls CloseAllState, which hides all panels and drops the button
 * listeners, and then shows its own panel and fills it. That order keeps just one panel visible
 * and just one action per button, however often a slot is reused. Disabling the slot clears it the
 * same way, so a Set method has to run again after it is turned back on.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One place in the team row: an open place to invite into, a pending invitation, or a member. Main thread only.</summary>
public sealed class VevAziriMemberUI : Component
{
    public enum State
    {
        OpenForInvite = 0,
        Pending = 1,
        Active = 2,
    }

    public SceneObject? openForInviteUI, pendingUI, activeMemberUI, adminIcon;
    public Button? btnInvite, btnCancel;
    public Label? nameOfPending, initialOfPending, nameOfActiveMember, initialOfActiveMember;
    public Image? activeDisc;

    public State state { get; private set; }

    protected override void OnDisable() => CloseAllState();

    /// <summary>
    /// Clears what is shown and what can be clicked, but leaves the state property at its last
    /// value. Removing all listeners matters because the Set methods add lambdas, which could not
    /// be removed one by one later.
    /// </summary>
    public void CloseAllState()
    {
        openForInviteUI?.SetActive(false);
        pendingUI?.SetActive(false);
        activeMemberUI?.SetActive(false);
        adminIcon?.SetActive(false);
        btnInvite?.OnClick.RemoveAllListeners();
        btnCancel?.OnClick.RemoveAllListeners();
    }

    public void SetOpenForInviteState(bool isOwner, Action? onOpenContactsToInvite)
    {
        CloseAllState();
        state = State.OpenForInvite;
        openForInviteUI?.SetActive(true);
        if (btnInvite == null) return;
        // Players who don't own the team still see the place, but can't press it.
        btnInvite.Interactable = isOwner;
        btnInvite.OnClick.AddListener(() => onOpenContactsToInvite?.Invoke());
    }

    public void SetPendingState(string? nickName, bool isOwner, string invitationId, Action<string>? onCancel)
    {
        CloseAllState();
        state = State.Pending;
        pendingUI?.SetActive(true);
        if (nameOfPending != null) nameOfPending.Text = ShortName(nickName);
        if (initialOfPending != null) initialOfPending.Text = SocialLayout.FirstLetter(nickName, upper: true);
        if (btnCancel == null) return;
        btnCancel.Interactable = isOwner;
        // The lambda keeps this call's invitation id, so the click cancels the invitation the slot
        // shows. The next Set call removes it along with the id.
        btnCancel.OnClick.AddListener(() => onCancel?.Invoke(invitationId));
    }

    /// <summary>
    /// The caller picks the disc colour, so a member's colour is decided outside the slot. This
    /// state has no button of its own and adds no listener.
    /// </summary>
    public void SetActiveMemberState(string? nickName, bool isAdmin, Vector4 initialColor)
    {
        CloseAllState();
        state = State.Active;
        activeMemberUI?.SetActive(true);
        adminIcon?.SetActive(isAdmin);
        if (nameOfActiveMember != null) nameOfActiveMember.Text = ShortName(nickName);
        if (initialOfActiveMember != null) initialOfActiveMember.Text = SocialLayout.FirstLetter(nickName, upper: true);
        if (activeDisc != null) activeDisc.Color = initialColor;
    }

    /// <summary>Five characters, then "..." for a longer name.</summary>
    public static string ShortName(string? name) => string.IsNullOrEmpty(name) ? "?" : Utility.GetFirstCharactersWithEllipsis(name, 5);

    /// <summary>
    /// Creates all three panels on top of each other in a slot of 170 by 230. The index only goes
    /// into the object's name.
    /// </summary>
    public static VevAziriMemberUI Build(SceneObject parent, int index)
    {
        var o = Widgets.Node($"Member{index}", parent, new Vector2(170, 230));
        var slot = o.AddComponent<VevAziriMemberUI>();

        var open = Widgets.Node("Open", o);
        open.Rect().Stretch();
        slot.openForInviteUI = open;
        var invite = SocialLayout.At(open, "InviteButton", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        var ring = invite.AddComponent<Image>();
        ring.Sprite = Theme.CircleSprite;
        ring.Color = Theme.Colors.SurfaceSunk;
        Widgets.Icon(invite, IconKind.Plus, 70, Theme.Colors.Primary);
        slot.btnInvite = invite.AddComponent<Button>();
        slot.btnInvite.TargetGraphic = ring;
        Widgets.Text(SocialLayout.At(open, "Caption", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(170, 60)), TeamTexts.InviteSlot,
            Theme.Type.Small, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "CaptionText");

        var pending = Widgets.Node("Pending", o);
        pending.Rect().Stretch();
        slot.pendingUI = pending;
        var (pendingDisc, pendingLetter) = SocialLayout.Initial(SocialLayout.At(pending, "Avatar", new Vector2(0.5f, 1), Vector2.Zero,
            new Vector2(150, 150)), 150, Theme.Colors.InkFaint, "Disc");
        pendingDisc.Color = Theme.Colors.InkFaint;
        pendingLetter.RichText = false;
        slot.initialOfPending = pendingLetter;
        slot.nameOfPending = NameLabel(pending);
        var cancel = Widgets.IconButton(SocialLayout.At(pending, "Cancel", new Vector2(1, 1), new Vector2(4, 4), new Vector2(64, 64)),
            IconKind.Close, null, 64, Theme.Colors.Danger, Theme.Colors.OnPrimary);
        cancel.Owner.Name = "CancelButton";
        slot.btnCancel = cancel;

        var active = Widgets.Node("Active", o);
        active.Rect().Stretch();
        slot.activeMemberUI = active;
        var (disc, letter) = SocialLayout.Initial(SocialLayout.At(active, "Avatar", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150)),
            150, Theme.Colors.Secondary, "Disc");
        letter.RichText = false;
        slot.activeDisc = disc;
        slot.initialOfActiveMember = letter;
        slot.nameOfActiveMember = NameLabel(active);
        // The field holds the icon's parent, the placed "Crown" node, so SetActiveMemberState
        // turns the whole crown on or off. It is a child of the active panel and can't show in the
        // other states.
        slot.adminIcon = Widgets.Icon(SocialLayout.At(active, "Crown", new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(80, 80)),
            IconKind.Prize, 80).Owner.Parent;
        // Needs the panel fields set above. The slot starts blank, although state already reads
        // OpenForInvite, the enum's zero value.
        slot.CloseAllState();
        return slot;
    }

    private static Label NameLabel(SceneObject panel)
    {
        var label = Widgets.Text(SocialLayout.At(panel, "Name", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(170, 60)), "", Theme.Type.Small,
            Theme.Colors.Ink, Theme.SemiBoldFont, name: "NameText");
        // Names are written here unescaped, so markup has to stay off. Without wrapping the name
        // keeps to one line.
        label.RichText = false;
        label.Wrap = false;
        return label;
    }
}
