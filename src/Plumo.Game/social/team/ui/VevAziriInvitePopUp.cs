/*
 * Fills the invitation popup and handles its answer. Init shows the invitation panel, writes the
 * texts at once and leaves the images and slots to Fill, which runs on without being awaited;
 * InitNoInvites shows the other panel instead. Either one stores the callbacks that the accept and
 * close clicks use, so one of them has to run before a click can have an effect outside the popup.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using VevAziri;

/// <summary>
/// A received team invitation: who invites, the team's shelter, dogs and members, and an accept; or a state saying
/// there is none. Accepting is the only backend call; a 400 (no longer open) stays quiet. Main thread only.
/// </summary>
public sealed partial class VevAziriInvitePopUp : Component
{
    public const string TextColor = "#AB89A9";
    public const string InviteeMessageDefault = "{0} invited you to their rescue team!";

    public Button? btnAccept, btnClose;
    public SceneObject? withInvitesPopUp, withOutInvitesPopUp, dogCountObject;
    public Label? txtInviteeName, txtInviterInitial, txtDescription, txtShelterName, txtRemainingDogCount;
    public Image? imgShelterProfile;
    public readonly List<(SceneObject goParent, Image imgProfile)> dogProfiles = [];
    public readonly List<(SceneObject goParent, Label txtInitial)> userProfiles = [];

    public ReferralInvite? activeReferralInvite { get; private set; }
    private Action? onInviteAccepted, onInviteIgnored;

    protected override void OnEnable()
    {
        btnAccept?.OnClick.AddListener(ClickAccept);
        btnClose?.OnClick.AddListener(OnClickClose);
    }

    protected override void OnDisable()
    {
        btnAccept?.OnClick.RemoveListener(ClickAccept);
        btnClose?.OnClick.RemoveListener(OnClickClose);
    }

    public void Init(ReferralInvite referral, Action? onInviteAccepted, Action? onInviteIgnored)
    {
        activeReferralInvite = referral;
        this.onInviteAccepted = onInviteAccepted;
        this.onInviteIgnored = onInviteIgnored;
        Owner.SetActive(true);
        withInvitesPopUp?.SetActive(true);
        btnAccept?.Owner.SetActive(true);
        withOutInvitesPopUp?.SetActive(false);
        // This is the local player, whose name and initial go to both labels, txtInviterInitial
        // included. The inviter appears only in the description.
        var me = DataBaseRef.UserData?.nickName;
        if (txtInviterInitial != null) txtInviterInitial.Text = SocialLayout.FirstLetter(me);
        if (txtInviteeName != null) txtInviteeName.Text = RichText.Escape(me);
        // The team's first member is taken as the inviter. With no team or no members the
        // description names "?" instead.
        var inviter = referral.team?.members is { Count: > 0 } members ? members[0].nickName : null;
        if (txtDescription != null)
        {
            txtDescription.Text = SocialLayout.Format(RemoteConfig.PlayTogetherConfig?.messages?.inviteeMessage, InviteeMessageDefault,
                Utility.StyleTextWithColor(RichText.Escape(inviter ?? "?"), TextColor));
        }
        // Takes the first photo of each pet and drops pets without one, so the slots fill without
        // gaps: of three pets where the second has no photo, the first and third are shown.
        var urls = (referral.team?.teamPets ?? []).Select(p => p.photos is { Count: > 0 } photos ? photos[0].small : null)
            .Where(u => !string.IsNullOrEmpty(u)).ToList();
        Utility.SafeFireAndForget(Fill(referral.team, urls));
        FirebaseAnalyticsEvents.VevAziriInviteAppeared();
    }

    /// <summary>
    /// Loads one image after another. The shelter name is set before the first wait, while the
    /// count and the member slots come after the last image.
    /// </summary>
    private async Task Fill(Team? team, List<string?> urls)
    {
        if (txtShelterName != null) txtShelterName.Text = RichText.Escape(team?.shelter?.name);
        // A shelter without a logo keeps the disc's paw; the dogs' photo stand-in read as a blank square there.
        if (!string.IsNullOrEmpty(team?.shelter?.logoUrl))
            await Utility.LoadImageAsync(imgShelterProfile, imgShelterProfile?.RectTransform, team?.shelter?.logoUrl);
        for (var i = 0; i < dogProfiles.Count; i++)
        {
            var (slot, image) = dogProfiles[i];
            if (i >= urls.Count)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            await Utility.LoadImageAsync(image, image.RectTransform, urls[i]);
        }
        var dogs = team?.teamPets?.Count ?? 0;
        // The 2 is the number of dog slots and has to change along with DogSlots. It counts pets,
        // not photos: 5 pets give "+3", and with 2 or fewer the pill is hidden.
        dogCountObject?.SetActive(dogs > 2);
        if (txtRemainingDogCount != null) txtRemainingDogCount.Text = "+" + Math.Max(0, dogs - 2);
        var members = team?.members ?? [];
        for (var i = 0; i < userProfiles.Count; i++)
        {
            var (slot, initial) = userProfiles[i];
            slot.SetActive(i < members.Count);
            if (i < members.Count) initial.Text = SocialLayout.FirstLetter(members[i].nickName);
        }
    }

    public void InitNoInvites(Action? onClickClose)
    {
        // The close click runs onInviteIgnored, so the single callback has to be stored there too.
        onInviteAccepted = onInviteIgnored = onClickClose;
        Owner.SetActive(true);
        withInvitesPopUp?.SetActive(false);
        // Accept lies outside the invitation panel and has to be hidden on its own.
        btnAccept?.Owner.SetActive(false);
        withOutInvitesPopUp?.SetActive(true);
    }

    public void ClickAccept() => Utility.SafeFireAndForget(SaveAcceptAsync());

    public async Task<bool> SaveAcceptAsync()
    {
        try
        {
            await VevAziriEndpointManager.AcceptReferralFromDeepLink(activeReferralInvite?.invitation?.id ?? "");
        }
        catch (Exception e)
        {
            // Errors that are not request errors give null here, which also fails the pattern, so
            // they are logged. The popup stays open after any failure.
            if (VevAziriAlerts.RequestErrorOf(e) is not { StatusCode: 400 }) Utility.LogAndReport(e);
            return false;
        }
        onInviteAccepted?.Invoke();
        Owner.SetActive(false);
        FirebaseAnalyticsEvents.VevAziriInviteAccepted();
        return true;
    }

    public void OnClickClose()
    {
        onInviteIgnored?.Invoke();
        Owner.SetActive(false);
    }
}
