/*
 * Fills the hub's team, contacts, invitation, rescue team, SMS and share screens with fixed
 * made-up data, one gallery page per method. A page method reaches its screen through the gallery
 * context's hub, or through the static SMS and share entry points, and hands it the state to show.
 * Where the content arrives after the method returns, the method also leaves a ReadyWhen condition
 * that says when the screen can be taken as complete. Stored settings, the address book file and
 * remote settings are written before the screen that depends on them is initialised.
 */
using Plumo.Engine;
using VevAziri;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The team screens, the rescue team in its three states, and the two desktop sheets.</summary>
internal static class TeamGalleryPages
{
    /// <summary>
    /// Two Shelter types are in reach here: the team screen takes the global one, while the
    /// invitation page fills the one in VevAziri.
    /// </summary>
    private static readonly global::Shelter s_shelter = new() { name = "Sunny Paws" };

    /// <summary>
    /// A null that carries its type, so the compiler knows which parameter type the argument in
    /// TeamNone stands for.
    /// </summary>
    private static VevAziriTeamCompositionHandler? NoTeam => null;

    /// <summary>
    /// Entries run from newest to oldest, at 0, 1, 3 and 4 days before the call, so their ages stay
    /// the same whenever the gallery runs. The given id marks the box and the health shield as the
    /// player's own; the other two belong to Robin or to nobody. The box entry sits at index 1, the
    /// same index at which Team opens the delivery popup.
    /// </summary>
    private static ListOfActivities Feed(string me) => new()
    {
        result =
        [
            new Activity { id = "a1", title = "Robin joined the team", type = "NEW_MEMBER_JOINED", createdAt = DateTime.UtcNow,
                metaData = new MetaData { user = new User { id = "r", name = "Robin" } } },
            new Activity { id = "a2", title = "Maple got a box of meals", type = "BOX_SENT", createdAt = DateTime.UtcNow.AddDays(-1),
                metaData = new MetaData { pet = new Pet { id = "1", name = "Maple" }, user = new User { id = me, name = "Me" },
                    boxContent = new BoxContent { meals = 2, plumos = 12 } } },
            new Activity { id = "a3", title = "Biscuit earned a health shield", type = "HEALTH_SHIELD_EARNED", createdAt = DateTime.UtcNow.AddDays(-3),
                metaData = new MetaData { pet = new Pet { id = "2", name = "Biscuit" }, user = new User { id = me, name = "Me" } } },
            new Activity { id = "a4", title = "Pepper was adopted!", type = "PET_ADOPTED", createdAt = DateTime.UtcNow.AddDays(-4),
                metaData = new MetaData { pet = new Pet { id = "3", name = "Pepper" } } },
        ],
    };

    [GalleryPage("team-none", Seconds = 0.4f)]
    public static void TeamNone(GalleryContext g) =>
        g.Hub.vevAziriTeamUI!.Init(g.Hub.alertDialog, NoTeam, null, null, s_shelter, "sunny-paws", null, null, null, null, null);

    /// <summary>
    /// Init gets a feed but no team, so the member slots and the choice between the two views are
    /// set by hand afterwards. Slots 0 to 2 are active members, slot 3 is a pending invitation and
    /// slot 4 is open for an invite.
    /// </summary>
    [GalleryPage("team", Seconds = 0.4f)]
    public static void Team(GalleryContext g)
    {
        var view = g.Hub.vevAziriTeamUI!;
        view.Init(g.Hub.alertDialog, null, null, Feed(g.UserId ?? ""), s_shelter, "sunny-paws", null, null, null, null, null);
        // A team of three with a pending friend, laid out as a loaded team would be.
        view.members[0].SetActiveMemberState("Me", true, view.randomInitialColors[0]);
        view.members[1].SetActiveMemberState("Robin", false, view.randomInitialColors[1]);
        view.members[2].SetActiveMemberState("Samantha", false, view.randomInitialColors[2]);
        view.members[3].SetPendingState("Ann Lee", true, "i1", null);
        view.members[4].SetOpenForInviteState(true, null);
        // Init was given no team, so the switch from the empty view to the team view is made here,
        // after it.
        view.noTeamView!.SetActive(false);
        view.withTeamView!.SetActive(true);
        view.uiActivities[1].ShowDeliveryPopUp();
    }

    // A desktop's empty address book: the list says how to add contacts, with the import under it.
    [GalleryPage("team-contacts-empty", Seconds = 0.6f)]
    public static void NoContacts(GalleryContext g)
    {
        // Contacts written by another page would otherwise still be listed. Deleting a file that
        // does not exist is no error, so this also works on a first run.
        File.Delete(Plumo.Platform.FileAddressBook.FilePath);
        // Access is stored as granted before Init, so the screen meets an empty address book and
        // not an unanswered permission.
        Plumo.Engine.StoredSettings.SetInt(Plumo.Platform.FileAddressBook.AccessKey, Plumo.Platform.FileAddressBook.Granted);
        var screen = g.Hub.vevAziriPopUp!;
        screen.Init("sunny-paws", "Sunny Paws", null, g.Hub.alertDialog, null);
        g.ReadyWhen = () => screen.noContacts!.ActiveInHierarchy;
    }

    [GalleryPage("team-contacts", Seconds = 0.6f)]
    public static void Contacts(GalleryContext g)
    {
        // Four contacts, the number the ready condition waits for; change both together. The last
        // has an empty first name, which shows how a row looks with only a surname.
        File.WriteAllText(Plumo.Platform.FileAddressBook.FilePath,
            "[{\"firstName\":\"Ann\",\"lastName\":\"Lee\",\"phones\":[\"5550100\"]},{\"firstName\":\"Bo\",\"lastName\":\"Ray\",\"phones\":[\"5550200\"]}," +
            "{\"firstName\":\"Cy\",\"lastName\":\"Park\",\"phones\":[\"5550300\"]},{\"firstName\":\"\",\"lastName\":\"Quinn\",\"phones\":[\"5550400\"]}]");
        Plumo.Engine.StoredSettings.SetInt(Plumo.Platform.FileAddressBook.AccessKey, Plumo.Platform.FileAddressBook.Granted);
        var screen = g.Hub.vevAziriPopUp!;
        screen.Init("sunny-paws", "Sunny Paws", null, g.Hub.alertDialog, null);
        g.ReadyWhen = () =>
        {
            // The rows are filled in after Init returns, and indexes 1 and 2 are used below, so
            // nothing is touched until all four exist.
            if (screen.contactList.Count < 4) return false;
            // The condition can be asked more than once. Row 1 turns from Open to Pending on the
            // first pass, so this check keeps both rows from being initialised again.
            if (screen.contactList[1].CurrentContactStatus == VevAziriContact.ContactStatus.Open)
            {
                // One invited, one in the team, as the backend's invitations would mark them.
                screen.contactList[1].Init((_, _) => { }, _ => { }, "", "i1", 1, "sunny-paws", screen.contactList[1].contact!,
                    VevAziriContact.ContactStatus.Pending, () => { }, (_, _) => { });
                screen.contactList[2].Init((_, _) => { }, _ => { }, "", "", 2, "sunny-paws", screen.contactList[2].contact!,
                    VevAziriContact.ContactStatus.Activated, () => { }, (_, _) => { });
            }
            return true;
        };
    }

    [GalleryPage("team-how-it-works", Seconds = 3f)]
    public static void HowItWorks(GalleryContext g)
    {
        // Set before Init, so the page finds these three texts when it is filled.
        RemoteConfig.PlayTogetherHowItWorksConfig = new PlayTogetherHowItWorksConfig
        {
            shareShelter = "Invite friends to your shelter's team", complete = "Care for its dogs together", winRewards = "Win rewards as a team",
        };
        var page = g.Hub.howItWorksVevAziri!;
        // No hub route opens the page here, so its object is switched on by hand before Init.
        page.Owner.SetActive(true);
        page.Init(null, "Sunny Paws Animal Rescue", null, 1);
    }

    /// <summary>
    /// The three pets are blank objects: only their number is given, next to two named members.
    /// </summary>
    [GalleryPage("team-invitation", Seconds = 0.6f)]
    public static void Invitation(GalleryContext g) => g.Hub.vevAziriInvitePopUp!.Init(new ReferralInvite
    {
        invitation = new Invitation { id = "i1" },
        team = new Team
        {
            shelter = new VevAziri.Shelter { name = "Sunny Paws" },
            members = [new MemberReferral { nickName = "Robin" }, new MemberReferral { nickName = "Sam" }],
            teamPets = [new TeamPet(), new TeamPet(), new TeamPet()],
        },
    }, null, null);

    /// <summary>
    /// Only the route runs and no stats are handed over, unlike the two rescue team pages that
    /// follow.
    /// </summary>
    [GalleryPage("rescue-team-locked", Seconds = 0.6f)]
    public static void RescueLocked(GalleryContext g) => g.Hub.ToRescueTeamPage();

    /// <summary>
    /// One friend is listed and unlockedStats is left unset, which is what separates this state
    /// from the detailed one. Init comes after the route, so these stats are the last the page
    /// receives.
    /// </summary>
    [GalleryPage("rescue-team-claimable", Seconds = 0.6f)]
    public static void RescueClaimable(GalleryContext g)
    {
        g.Hub.ToRescueTeamPage();
        g.Hub.rescueTeamPage!.Init(new ReferralStats { stats = [new ReferralUserStats { nickName = "Robin" }] }, null);
    }

    /// <summary>
    /// The rows overlap on purpose of the totals: four shelter entries name three different
    /// shelters, because Robin and Sam share "a", while the six pets are all different and the
    /// boxes add up to 5 + 2 + 1 = 8. The bonus count of 4 is given separately and does not follow
    /// from the three rows.
    /// </summary>
    [GalleryPage("rescue-team-detailed", Seconds = 0.6f)]
    public static void RescueDetailed(GalleryContext g)
    {
        g.Hub.ToRescueTeamPage();
        g.Hub.rescueTeamPage!.Init(new ReferralStats
        {
            unlockedStats = true, countedForBonus = 4,
            stats =
            [
                new ReferralUserStats { nickName = "Robin", shelters = ["a", "b"], pets = ["1", "2", "3"], deliveredBoxes = 5 },
                new ReferralUserStats { nickName = "Sam", shelters = ["a"], pets = ["4"], deliveredBoxes = 2 },
                new ReferralUserStats { nickName = "Kim", shelters = ["c"], pets = ["5", "6"], deliveredBoxes = 1 },
            ],
        }, null);
    }

    /// <summary>
    /// The number keeps its plus sign, spaces and brackets, and the message ends in a link with a
    /// query, so both reach the sheet unsimplified.
    /// </summary>
    [GalleryPage("sms-sheet", Seconds = 0.4f)]
    public static void SmsSheetPage(GalleryContext g) =>
        SendSMS.OpenSmsApp("+1 (555) 0100", "Help me feed shelter dogs on Plumo: Sunny Paws https://plumo.example/links/team?deep_link_sub3=abc");

    [GalleryPage("share-sheet-saved", Seconds = 0.6f)]
    public static void ShareSheetSavedPage(GalleryContext g)
    {
        var picture = Path.Combine(AppFolders.TemporaryCachePath, "gallery share.png");
        // A 2 by 2 picture at four bytes a pixel needs 2 × 2 × 4 = 16 bytes, hence the repeat
        // count. It is written as a real PNG because the sheet is given a file path.
        File.WriteAllBytes(picture, new Texture(2, 2, Enumerable.Repeat((byte)200, 16).ToArray(), "gallery").EncodeToPng());
        ShareManager.Sheet.ShareFile(picture, "I just sent a box to a shelter dog!", "I'm caring for a real shelter dog on Plumo. Join me!");
        // ShareFile has to come first, since Open is read as the sheet now showing. The saved
        // message is put up directly; nothing is saved under the path it names.
        ShareSheet.Open!.Say(ShareSheet.SavedTo + Path.Combine(AppFolders.PersistentDataPath, ShareSheet.SavedFolder, "plumo 2026-12-30 10-40-01.png"));
    }

    /// <summary>
    /// Goes through the share manager's delegate instead of its sheet. If no handler is attached
    /// the call does nothing and no sheet opens.
    /// </summary>
    [GalleryPage("share-sheet", Seconds = 0.6f)]
    public static void ShareSheetPage(GalleryContext g) =>
        ShareManager.InitAction?.Invoke("I just sent a box to a shelter dog!", "I'm caring for a real shelter dog on Plumo. Join me!");
}
