/*
 * Builds the dog home screen as a tree of UI objects made in code and hands back its page
 * component, fully wired. Build lays out the map area, cards row, header and popups through the
 * private Build* helpers, which pass the parts the page needs back as out values. It then adds the
 * MyDogsPage component and copies those parts into its fields; the team entries come last because
 * they write straight into that component. MyDogsView supplies the scrolling rows, empty slots and
 * drawn sprites, and keeps the sprites in static caches shared between builds. Most optional
 * pieces start switched off, for the page logic to show.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class MyDogsPage
{
    /// <summary>
    /// Height of the top strip. The map area takes what the header and the cards leave between
    /// them, so a change here moves the top edge of the map through Band.
    /// </summary>
    public const float HeaderHeight = 250;
    /// <summary>
    /// Height of the cards panel measured from the bottom of the screen. The shelter line, select
    /// pill, speech bubble and tutorial button are placed relative to it, so they move along when
    /// it changes.
    /// </summary>
    public const float CardsHeight = 800;
    /// <summary>
    /// The yard's row starts at x = -390 with a step of 156, which centres exactly six places.
    /// Another count needs a new start or step, or the row sits off centre.
    /// </summary>
    public const int YardPlaces = 6;
    /// <summary>
    /// Centre of the tutorial bubble above the bottom edge: 800 + 330 = 1130. The bubble is 220
    /// high, so it covers 1020 to 1240 and stays above the tutorial button centred at 926.
    /// </summary>
    private const float BubbleY = CardsHeight + 330;

    /// <summary>
    /// Builds the home screen and its popups under <paramref name="layer"/> (a full-screen UI object), as the scene
    /// held them. The page stays inactive until the hub has called <see cref="Init"/> and opens it.
    /// </summary>
    public static MyDogsPage Build(SceneObject layer, DataBaseRef? store = null)
    {
        var root = Widgets.Node("MyDogsPage", layer);
        // Switched off before anything is added, so the page component further down is attached
        // and gets its fields while its object is inactive. Nothing in Build turns it on again.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;

        var mapPanel = Widgets.Node("MapPanel", root);
        // The map area starts under the 250-unit header and ends at 760 from the bottom. That is
        // 40 units below the top of the cards panel, so no gap opens behind the panel's rounded
        // corners.
        Band(mapPanel.Rect(), HeaderHeight, CardsHeight - 40);
        var backdrop = Widgets.Node("Backdrop", mapPanel);
        backdrop.Rect().Stretch();
        var backdropImage = backdrop.AddComponent<Image>();
        backdropImage.Sprite = MyDogsView.Park();
        backdropImage.RaycastTarget = false;
        var map = MyDogsMap.Build(mapPanel, store);
        // Shares the map panel with the map built just before it. The dashboard comes back
        // switched off, so the map is the view that shows first.
        var dashboard = BuildDashboard(mapPanel, out var yard, out var levelBar, out var build, out var redAlert, out var mapButton, out var mapWarning);

        var cards = BuildCards(root, out var scroll, out var content, out var addSlot, out var addButton, out var paw, out var target, out var targetLabel);
        var middle = BuildMiddleHeader(root, out var shelterName, out var stateName);
        var header = BuildHeader(root, out var menu, out var profile, out var profileImage, out var profileLetter, out var deliveries,
            out var deliveryBlock, out var deliveryInfo, out var homed, out var homedInfo, out var adoptedInfo, out var adoptedDot, out var shop,
            out var left, out var right);
        // The header object itself has no field on the page. What the page needs from it has
        // already come back through the out values.
        _ = header;

        var bubble = BuildBubble(root, out var bubbleText);
        var block = BuildTutorialBlock(root, out var blockButton, out var tutorialAdopt);
        var rescue = BuildRescuePopup(root, out var rescueCon, out var adoptedCon, out var rescueBack, out var rescueBackground, out var rescueNote);
        var howItWorks = BuildHowItWorks(root, out var parts, out var ok);
        var messages = BackendMessagesPage.Build(root);
        var (ftueRescued, ftueList, ftueUnlock) = FTUEScreen.BuildHomeScreens(root);
        // A transparent image still takes pointer input, because its RaycastTarget is left on
        // while decorative images here turn it off. Activating this object therefore stops taps on
        // what lies beneath without changing the picture.
        var blocker = Widgets.Node("InputBlocker", root);
        blocker.Rect().Stretch();
        blocker.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        blocker.SetActive(false);
        var select = Widgets.Pill(root, MyDogsTexts.SelectDog, Theme.Colors.Ink, Theme.Colors.OnPrimary, "SelectDogPopUp");
        select.Rect().Anchor = new Vector2(0.5f, 0);
        select.Rect().AnchoredPosition = new Vector2(0, CardsHeight + 40);
        select.SetActive(false);

        // From here on the order matters: the component must exist before its fields are filled,
        // and every part it receives has been built above.
        var page = root.AddComponent<MyDogsPage>();
        page.dataBaseRef = store;
        page.myDogsMap = map;
        page.adoptedNotfication = adoptedDot;
        page.deliveriesCount = deliveries;
        page.homedCount = homed;
        page.deliveriesTargetCount = targetLabel;
        page.userProfileImage = profileImage;
        page.userProfileLetter = profileLetter;
        // BuildHeader put this fitter on the same object as the picture, so the lookup finds it.
        // The field would end up null if the fitter were moved to the frame.
        page.userProfileAspectRatio = profileImage.Owner.GetComponent<AspectRatioFitter>();
        page.content = content;
        page.addDogCardNumber = addSlot;
        // Needs the row that BuildCards returned, so it can't move above that call.
        page.rewardedVideoAdButton = BuildRewardedSlot(content);
        page.fallbackPetSprite = Utility.fallbackPetPhotoSprite;
        page.menuButton = menu;
        page.adoptButton = addButton;
        page.buildButton = build;
        page.adoptedInfo = adoptedInfo;
        page.deliveryInfo = deliveryInfo;
        page.deliveriesCardTarget = target;
        page.mapWarning = mapWarning;
        page.scrollRect = scroll;
        page.deliveryTransform = deliveryBlock.Transform;
        page.MyDogsCon = cards.Rect();
        page.userProfileButton = profile;
        page.selectDogPopUp = select;
        // The trophy button in the header fills two fields: its object goes here, to be shown or
        // hidden, and the button itself goes to homedInfo.
        page.rescuedButton = homedInfo.Owner;
        page.leftFeaturePanel = left;
        page.rightFeaturePanel = right;
        page.shelterName = shelterName;
        page.stateName = stateName;
        page.mapButton = mapButton;
        page.btnShop = shop;
        page.redAlert = redAlert;
        page.shelterLevelSlider = levelBar;
        page.dashboardPanel = dashboard;
        page.middleHeader = middle;
        page.backendMessagesPage = messages;
        page.shelterDogsDisplay = yard;
        // The panel and rescueBackground further down are the same object, since BuildRescuePopup
        // returns its popup and also hands it out as the background. Switching one off switches
        // off the other.
        page.rescuePanel = rescue;
        page.rescueCon = rescueCon;
        page.adoptedCon = adoptedCon;
        page.rescueBack = rescueBack;
        page.rescueBackground = rescueBackground;
        page.rescueNote = rescueNote;
        page.homedInfo = homedInfo;
        page.howItWorksPage = howItWorks;
        (page.part1, page.arrow1, page.part2, page.arrow2, page.part3) = (parts[0], parts[1], parts[2], parts[3], parts[4]);
        page.okButton = ok.Transform;
        page.TextBuble = bubble;
        page.TextBubletext = bubbleText;
        page.tutorialBlockPanel = block;
        page.tutorialBlockButton = blockButton;
        page.tutorialAdoptButton = tutorialAdopt;
        page.PawOnTheAdopet = paw;
        page.inputBlocker = blocker;
        page.ftueRescuedDogsScreen = ftueRescued;
        page.ftueRescuedDogListScreen = ftueList;
        page.ftueUnlockADogScreen = ftueUnlock;
        // This is the cached list itself and not a copy, so changing it through the page would
        // change what the next build gets.
        page.tutorialImage = MyDogsView.TutorialPortraits();
        // Closing is wired here on the popup object directly, so it works without any method of
        // the page.
        ok.OnClick.AddListener(() => howItWorks.SetActive(false));
        // Must follow the component's creation, because the helper assigns fields on the page
        // instead of returning parts.
        BuildTeamEntries(mapPanel, page);
        return page;
    }

    // The team entry on or off with its dots under the build icon, the referral entry and the invitations' envelope
    // under the map button; each hidden until the page decides.
    private static void BuildTeamEntries(SceneObject mapPanel, MyDogsPage page)
    {
        var team = Widgets.Node("BtnVevAziri", mapPanel, new Vector2(130, 130));
        team.Rect().Anchor = Vector2.One;
        team.Rect().AnchoredPosition = new Vector2(-100, -240);
        // Makes one round face filling the 130-unit entry. Both faces are laid on the same spot,
        // so the page switches between on and off by activating one and deactivating the other.
        SceneObject Face(string name, Vector4 color, Vector4 ink)
        {
            var face = Widgets.Node(name, team, new Vector2(130, 130));
            Widgets.Surface(face, color, 65, drop: 6, shadowAlpha: 0.16f, circle: true);
            Widgets.Icon(face, IconKind.User, 68, ink);
            return face;
        }
        page.vevAziriOn = Face("VevAziriOn", Theme.Colors.Secondary, Theme.Colors.OnPrimary);
        page.vevAziriOff = Face("VevAziriOff", Theme.Colors.SurfaceSunk, Theme.Colors.Outline);
        // The off face stays active, so it is the one seen if the entry is shown before the page
        // has chosen a state.
        page.vevAziriOn.SetActive(false);
        var button = team.AddComponent<Button>();
        // One button serves both faces. It takes its graphic from the off face, which is the
        // active one at this point.
        button.TargetGraphic = page.vevAziriOff.GetComponentInChildren<Image>();
        button.PressScale = 0.9f;
        page.btnVevAziri = button;
        // The activity dot and the news dot share the corner: either lights it.
        page.vevAziriNotifActivityIcon = Dot(team, "ActivityNotif");
        page.verUdevNotif = Dot(team, "VerUdevNotif");
        // Hides faces, button and dots together. The faces and dots keep their own flags for when
        // the entry is shown.
        team.SetActive(false);

        var referral = Widgets.Node("RescueTeamButton", mapPanel, new Vector2(220, 96));
        referral.Rect().Anchor = new Vector2(0, 1);
        // With the pivot on its left edge, x = 35 is the gap to the screen edge, and the entry can
        // be widened without moving its left side.
        referral.Rect().Pivot = new Vector2(0, 0.5f);
        referral.Rect().AnchoredPosition = new Vector2(35, -240);
        var face = Widgets.Surface(referral, Theme.Colors.Surface, 48, drop: 6, shadowAlpha: 0.16f);
        Widgets.Icon(referral, IconKind.Heart, 60).Owner.Rect().AnchoredPosition = new Vector2(-62, 2);
        var caption = Widgets.Text(referral, "", Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Left, "Caption");
        // The heart is centred 48 units from the left edge of the 220-unit pill and is 60 wide, so
        // it ends at 78. Starting the caption at 100 keeps the two apart.
        caption.Owner.Rect().Stretch(100, 0, 16, 0);
        caption.Wrap = false;
        var referralButton = referral.AddComponent<Button>();
        referralButton.TargetGraphic = face;
        page.rescueTeamButton = referralButton;
        page.rescueTeamButtonText = caption;
        page.rescueTeamNotificationDot = Dot(referral, "RescueTeamNotificationDot");
        referral.SetActive(false);

        var invites = Widgets.IconButton(mapPanel, IconKind.Envelope, size: 130);
        invites.Owner.Name = "BtnVevAziriInvites";
        invites.RectTransform.Anchor = new Vector2(0, 1);
        invites.RectTransform.AnchoredPosition = new Vector2(100, -390);
        page.btnVevAziriInvites = invites;
        page.invitesNotif = Dot(invites.Owner, "InvitesNotif");
        invites.Owner.SetActive(false);

        // The recap feed's control with its unread count, under the team entry.
        var recap = Widgets.IconButton(mapPanel, IconKind.Bell, size: 130);
        recap.Owner.Name = "RecapButton";
        recap.RectTransform.Anchor = Vector2.One;
        // The right-hand column has its centres at -80 (build), -240 (team) and -400 here. With
        // 130-unit buttons that leaves 30 units between neighbours.
        recap.RectTransform.AnchoredPosition = new Vector2(-100, -400);
        // Current is read at the moment of the tap and not when the screen is built, so the tap
        // reaches whichever instance is set by then.
        recap.OnClick.AddListener(() => MyDogsNeighbours.Current.OpenRecap());
        page.recapButton = recap;
        RecapBadge(recap.Owner);
    }

    /// <summary>
    /// Makes a red marker in the upper right corner of a control and returns it switched off, so
    /// the caller keeps it to toggle later. It ignores raycasts, so a tap on the dot still goes to
    /// the control beneath.
    /// </summary>
    private static SceneObject Dot(SceneObject parent, string name)
    {
        var dot = Widgets.Node(name, parent, new Vector2(38, 38));
        dot.Rect().Anchor = Vector2.One;
        dot.Rect().AnchoredPosition = new Vector2(-14, -14);
        var image = dot.AddComponent<Image>();
        image.Sprite = Theme.CircleSprite;
        image.Color = Theme.Colors.Danger;
        image.RaycastTarget = false;
        dot.SetActive(false);
        return dot;
    }

    // Stretches across the page between this far from the top and this far from the bottom.
    private static void Band(RectTransform rect, float top, float bottom)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(0, bottom);
        // Offsets count from the upper right anchor with y pointing up, so a distance from the top
        // has to be negative. For the map panel, 250 and 760 leave the parent's height minus 1010.
        rect.OffsetMax = new Vector2(0, -top);
    }

    /// <summary>
    /// Builds the top strip with its two button groups and two counters. Mind the out names:
    /// adoptedInfo is the small info button on the "Homed" counter, while homedInfo is the trophy
    /// button on the right, whose object is named "RescuedButton".
    /// </summary>
    private static SceneObject BuildHeader(SceneObject root, out Button menu, out Button profile, out Image profileImage, out Label profileLetter,
        out Label deliveries, out SceneObject deliveryBlock, out Button deliveryInfo, out TextDuplicator homed, out Button homedInfo,
        out Button adoptedInfo, out SceneObject adoptedDot, out Button shop, out Transform left, out Transform right)
    {
        var header = Widgets.Node("Header", root);
        var rt = header.Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, HeaderHeight);
        header.AddComponent<Image>().Color = Theme.Colors.Primary;
        var curve = Widgets.Node("Curve", header);
        curve.Rect().AnchorMin = Vector2.Zero;
        curve.Rect().AnchorMax = new Vector2(1, 0);
        // A strip 60 high centred on the header's lower edge, in the same colour. Half of it hangs
        // 30 units below the header and gives it rounded lower corners over the map.
        curve.Rect().SizeDelta = new Vector2(0, 60);
        Widgets.Rounded(curve, Theme.Colors.Primary, 30).RaycastTarget = false;

        var leftPanel = Widgets.Node("LeftFeatures", header, new Vector2(260, 130));
        leftPanel.Rect().Anchor = new Vector2(0, 0.5f);
        leftPanel.Rect().AnchoredPosition = new Vector2(150, 0);
        menu = Widgets.IconButton(leftPanel, IconKind.Gear, size: 116, face: Theme.Colors.Surface);
        menu.Owner.Name = "MenuButton";
        menu.RectTransform.AnchoredPosition = new Vector2(-65, 0);
        shop = Widgets.IconButton(leftPanel, IconKind.MealBowl, size: 116);
        shop.Owner.Name = "ShopButton";
        shop.RectTransform.AnchoredPosition = new Vector2(68, 0);

        var counters = Widgets.Node("Counters", header, new Vector2(520, 130));
        // The blocks are 250 wide and centred at -132 and 132, so they span -257 to -7 and 7 to
        // 257, with 14 units between them inside the 520-unit holder.
        var (boxBlock, boxLabel, boxInfo) = Counter(counters, "Deliveries", IconKind.Box, -132);
        var (heartBlock, heartLabel, heartInfo) = Counter(counters, "Homed", IconKind.Heart, 132);
        deliveryBlock = boxBlock;
        deliveries = boxLabel;
        deliveryInfo = boxInfo;
        adoptedInfo = heartInfo;
        // The homed count goes to the page as a TextDuplicator around the label, whereas the
        // deliveries count goes as the plain label. Code setting the two numbers has to use
        // different types.
        homed = heartBlock.AddComponent<TextDuplicator>();
        homed.rootText = heartLabel;

        var rightPanel = Widgets.Node("RightFeatures", header, new Vector2(260, 130));
        rightPanel.Rect().Anchor = new Vector2(1, 0.5f);
        rightPanel.Rect().AnchoredPosition = new Vector2(-150, 0);
        homedInfo = Widgets.IconButton(rightPanel, IconKind.Trophy, size: 116);
        homedInfo.Owner.Name = "RescuedButton";
        homedInfo.RectTransform.AnchoredPosition = new Vector2(-65, 0);
        // A child of the trophy button, so it moves and hides with it. Its raycast is off below so
        // that taps on the dot count for the button.
        adoptedDot = Widgets.Node("AdoptedNotification", homedInfo.Owner, new Vector2(34, 34));
        adoptedDot.Rect().Anchor = Vector2.One;
        adoptedDot.Rect().AnchoredPosition = new Vector2(-14, -14);
        var dot = adoptedDot.AddComponent<Image>();
        dot.Sprite = Theme.CircleSprite;
        dot.Color = Theme.Colors.Heart;
        dot.RaycastTarget = false;
        adoptedDot.SetActive(false);
        var profileObject = Widgets.Node("UserProfileButton", rightPanel, new Vector2(116, 116));
        profileObject.Rect().AnchoredPosition = new Vector2(68, 0);
        var face = Widgets.Surface(profileObject, Theme.Colors.Surface, 58, drop: 6, circle: true);
        profile = profileObject.AddComponent<Button>();
        profile.TargetGraphic = face;
        var frame = Widgets.Node("Frame", profileObject, new Vector2(100, 100));
        frame.AddComponent<Image>().Sprite = Theme.CircleSprite;
        frame.GetComponent<Image>()!.RaycastTarget = false;
        // Clips the picture to the frame's rectangle if the aspect-ratio fitter makes it larger
        // than the 100 by 100 it starts with.
        frame.AddComponent<RectMask>();
        profileImage = Widgets.Node("Picture", frame, new Vector2(100, 100)).AddComponent<Image>();
        profileImage.RaycastTarget = false;
        profileImage.Owner.AddComponent<AspectRatioFitter>();
        // The picture starts off and the letter below starts empty, so the frame stays blank until
        // the page fills one of them.
        profileImage.Owner.SetActive(false);
        profileLetter = Widgets.Text(profileObject, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Letter");
        left = leftPanel.Transform;
        right = rightPanel.Transform;
        return header;
    }

    /// <summary>
    /// Builds one pill with icon, number and info button, and returns the parts BuildHeader hands
    /// on. The number reads "0" until the page sets it.
    /// </summary>
    private static (SceneObject Block, Label Value, Button Info) Counter(SceneObject parent, string name, IconKind icon, float x)
    {
        var block = Widgets.Node(name, parent, new Vector2(250, 100));
        block.Rect().AnchoredPosition = new Vector2(x, 0);
        Widgets.Surface(block, Theme.Colors.Surface, 50, drop: 5, shadowAlpha: 0.16f);
        var image = Widgets.Icon(block, icon, 76);
        image.Owner.Rect().AnchoredPosition = new Vector2(-80, 2);
        var value = Widgets.Text(block, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Value");
        // Leaves 80 units on the left for the icon, which is centred 45 units in, and 40 on the
        // right for the info button. Wrapping is off so a long number stays on one line.
        value.Owner.Rect().Stretch(80, 0, 40, 0);
        value.Wrap = false;
        var info = Widgets.IconButton(block, IconKind.Info, size: 52, face: Theme.Colors.Primary, ink: Theme.Colors.OnPrimary);
        info.RectTransform.Anchor = new Vector2(1, 1);
        // The 52-unit button is centred 8 units inside the corner, so it reaches 18 units past the
        // pill's edge on two sides.
        info.RectTransform.AnchoredPosition = new Vector2(-8, -8);
        return (block, value, info);
    }

    private static SceneObject BuildMiddleHeader(SceneObject root, out Label shelterName, out Label stateName)
    {
        var middle = Widgets.Node("MiddleHeader", root, new Vector2(1000, 110));
        middle.Rect().Anchor = new Vector2(0.5f, 0);
        // Centred at 780 and 110 high, the line covers 725 to 835 and so straddles the top edge of
        // the cards panel at 800. The card viewport keeps clear of it.
        middle.Rect().AnchoredPosition = new Vector2(0, CardsHeight - 20);
        Widgets.Surface(middle, Theme.Colors.Surface, 55, drop: 6, shadowAlpha: 0.16f);
        Widgets.Icon(middle, IconKind.MapPin, 80).Owner.Rect().AnchoredPosition = new Vector2(-440, 0);
        shelterName = Widgets.Text(middle, MyDogsTexts.AllDogs, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "ShelterName");
        shelterName.Owner.Rect().Stretch(110, 0, 200, 0);
        shelterName.Wrap = false;
        stateName = Widgets.Text(middle, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Right, "StateName");
        stateName.Owner.Rect().Stretch(700, 0, 40, 0);
        return middle;
    }

    /// <summary>
    /// Builds the shelter view with its yard, level meter and build button, plus the map button.
    /// The last one hangs on the map panel and not on the dashboard, so it stays available while
    /// the dashboard is hidden.
    /// </summary>
    private static SceneObject BuildDashboard(SceneObject mapPanel, out ShelterDogsDisplay yard, out Image levelBar, out Button build,
        out SceneObject redAlert, out Button mapButton, out SceneObject mapWarning)
    {
        var dashboard = Widgets.Node("DashboardPanel", mapPanel);
        dashboard.Rect().Stretch();
        dashboard.AddComponent<Image>().Color = Theme.Hex("#CDEBC2");
        var path = Widgets.Node("Path", dashboard, new Vector2(1200, 140));
        path.Rect().AnchoredPosition = new Vector2(0, -120);
        Widgets.Rounded(path, Theme.Hex("#EBD8B5"), 70).RaycastTarget = false;
        var house = Widgets.Icon(dashboard, IconKind.Build, 300);
        house.Owner.Rect().AnchoredPosition = new Vector2(0, 150);
        var places = new List<RectTransform>();
        for (var i = 0; i < YardPlaces; i++)
        {
            var place = Widgets.Node($"YardPlace{i}", dashboard, new Vector2(130, 150));
            // Puts the places at x = -390, -234, -78, 78, 234 and 390, symmetric about the centre.
            // Even ones sit at y = -110 and odd ones at -190, which staggers the dogs along the
            // path.
            place.Rect().AnchoredPosition = new Vector2(-390 + i * 156, i % 2 == 0 ? -110 : -190);
            places.Add(place.Rect());
        }
        yard = dashboard.AddComponent<ShelterDogsDisplay>();
        // The list order is the left-to-right order of the places, so index 0 is the leftmost.
        yard.avatarsTransform = places;
        levelBar = ShelterLevelMeter(dashboard);
        build = Widgets.IconButton(dashboard, IconKind.Build, size: 130);
        build.Owner.Name = "BuildButton";
        build.RectTransform.Anchor = new Vector2(1, 1);
        build.RectTransform.AnchoredPosition = new Vector2(-100, -80);
        redAlert = Widgets.Node("RedAlert", build.Owner, new Vector2(38, 38));
        redAlert.Rect().Anchor = Vector2.One;
        redAlert.Rect().AnchoredPosition = new Vector2(-14, -14);
        var alert = redAlert.AddComponent<Image>();
        alert.Sprite = Theme.CircleSprite;
        alert.Color = Theme.Colors.Danger;
        alert.RaycastTarget = false;
        // The red dot keeps its own active flag. Showing the button shows the dot too, unless that
        // flag has been cleared first.
        build.Owner.SetActive(false);
        mapButton = Widgets.IconButton(mapPanel, IconKind.MapPin, size: 130);
        mapButton.Owner.Name = "MapButton";
        mapButton.RectTransform.Anchor = new Vector2(0, 1);
        mapButton.RectTransform.AnchoredPosition = new Vector2(100, -80);
        mapWarning = Widgets.Icon(mapButton.Owner, IconKind.Warning, 56).Owner;
        mapWarning.Rect().Anchor = Vector2.One;
        mapWarning.Rect().AnchoredPosition = new Vector2(-10, -10);
        mapWarning.SetActive(false);
        // Switched off after its children are set up; the map button above is not among them and
        // stays as it is.
        dashboard.SetActive(false);
        return dashboard;
    }

    // The recap feed's unread count on its control.
    private static void RecapBadge(SceneObject control)
    {
        var badge = Widgets.Node("RecapCountView", control, new Vector2(52, 52));
        badge.Rect().Anchor = Vector2.One;
        badge.Rect().AnchoredPosition = new Vector2(-8, -8);
        var dot = badge.AddComponent<Image>();
        dot.Sprite = Theme.CircleSprite;
        dot.Color = Theme.Colors.Heart;
        dot.RaycastTarget = false;
        var view = badge.AddComponent<RecapCountView>();
        view.dot = dot;
        view.notificationsCount = Widgets.Text(badge, "0", Theme.Type.Caption, Vector4.One, Theme.BoldFont, name: "NotificationsCount");
        view.notificationsCount.Wrap = false;
        // Nothing unread until the feed says otherwise.
        dot.Enabled = false;
        // The two graphics are disabled and the badge object is left active, so the view component
        // on that object isn't switched off with them.
        view.notificationsCount.Enabled = false;
    }

    // The shelter's building level: a house badge and a four-step track, so an unbuilt shelter reads as a meter at its start.
    private static Image ShelterLevelMeter(SceneObject dashboard)
    {
        var level = Widgets.Node("ShelterLevel", dashboard, new Vector2(560, 76));
        level.Rect().Anchor = new Vector2(0.5f, 1);
        level.Rect().AnchoredPosition = new Vector2(0, -80);
        Widgets.Surface(level, Theme.Colors.Surface, 38, drop: 5, shadowAlpha: 0.16f).RaycastTarget = false;
        Widgets.Icon(level, IconKind.Build, 60).Owner.Rect().AnchoredPosition = new Vector2(-230, 2);
        var track = Widgets.Node("Track", level, new Vector2(430, 30));
        // The 430-unit track shifted by 35 runs from -180 to 250 inside the 560-unit pill. The
        // house icon ends at -200, so it doesn't touch the track.
        track.Rect().AnchoredPosition = new Vector2(35, 0);
        Widgets.Rounded(track, Theme.Colors.Track, 15).RaycastTarget = false;
        var fill = Widgets.Node("Fill", track).AddComponent<Image>();
        fill.Owner.Rect().Stretch();
        fill.Color = Theme.Colors.Success;
        // Filled means the image keeps its full size and FillAmount sets how much is drawn, from 0
        // to 1. One step of the four is 0.25, which ends at the first tick.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        // Three ticks cut the track into four steps, at 107.5, 215 and 322.5 of its 430 units. The
        // ends need none. The ticks are added after the fill, so it doesn't cover them.
        for (var i = 1; i < 4; i++)
        {
            var tick = Widgets.Node($"Step{i}", track, new Vector2(4, 30));
            tick.Rect().Anchor = new Vector2(i / 4f, 0.5f);
            tick.AddComponent<Image>().Color = Theme.Colors.Surface;
            tick.GetComponent<Image>()!.RaycastTarget = false;
        }
        return fill;
    }

    /// <summary>
    /// Builds the panel at the bottom and its scrolling row, which starts with the add-a-dog slot
    /// and the hidden deliveries target. The caller can add more cards to the row through content.
    /// </summary>
    private static SceneObject BuildCards(SceneObject root, out ScrollView scroll, out SceneObject content, out MyDogsCardNumber addSlot,
        out Button addButton, out SceneObject paw, out SceneObject target, out Label targetLabel)
    {
        var panel = Widgets.Node("MyDogsCon", root);
        panel.Rect().AnchorMin = Vector2.Zero;
        panel.Rect().AnchorMax = new Vector2(1, 0);
        panel.Rect().Pivot = new Vector2(0.5f, 0);
        panel.Rect().SizeDelta = new Vector2(0, CardsHeight);
        Widgets.Rounded(panel, Theme.Colors.BackgroundDeep, 60).RaycastTarget = false;
        content = MyDogsView.HorizontalList(panel, "Content", new RectOffset(50, 50, 20, 20), 36, out scroll);
        // HorizontalList fills the whole panel, so the viewport is cut down afterwards: 40 units
        // free below and 110 above. It ends at 690, under the shelter line that reaches down to
        // 725.
        scroll.Viewport!.Stretch(0, 40, 0, 110);

        addSlot = MyDogsView.EmptySlot(content, add: true);
        addSlot.Owner.Name = "AddDogCard";
        addButton = addSlot.Owner.AddComponent<Button>();
        // The slot is a plain layout object, so the button borrows an image found in it as its
        // graphic.
        addButton.TargetGraphic = addSlot.Owner.GetComponentInChildren<Image>();
        paw = Widgets.Icon(addSlot.Owner, IconKind.Paw, 130).Owner;
        paw.Name = "PawOnTheAdopt";
        paw.Rect().AnchoredPosition = new Vector2(95, -20);
        paw.Rect().LocalEulerAngles = new Vector3(0, 0, 30);
        paw.SetActive(false);
        target = Widgets.Node("DeliveriesCardTarget", content, Card.Size);
        // Gives the target the same layout width as a card, so it takes one regular place in the
        // row.
        target.AddComponent<LayoutElement>().PreferredWidth = Card.Size.X;
        Widgets.Surface(target, Theme.Hex("#7A4A32"), Theme.Radius.Large);
        Widgets.Icon(target, IconKind.Lock, 160).Owner.Rect().AnchoredPosition = new Vector2(0, 90);
        targetLabel = Widgets.Text(target, "", Theme.Type.Heading - 6, Theme.Colors.OnPrimary, Theme.BoldFont, name: "Target");
        // Lets the page put markup in the target text, so text from elsewhere that contains tags
        // would be read as formatting too.
        targetLabel.RichText = true;
        targetLabel.Owner.Rect().Stretch(20, 60, 20, 330);
        target.SetActive(false);
        return panel;
    }

    private static SceneObject BuildBubble(SceneObject root, out Label text)
    {
        var bubble = Widgets.Card(root, new Vector2(900, 220), "TextBuble");
        bubble.Rect().Anchor = new Vector2(0.5f, 0);
        bubble.Rect().AnchoredPosition = new Vector2(0, BubbleY);
        Widgets.Icon(bubble, IconKind.Paw, 110).Owner.Rect().AnchoredPosition = new Vector2(-360, 0);
        text = Widgets.Text(bubble, "", Theme.Type.Body + 2, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "BubbleText");
        text.Owner.Rect().Stretch(170, 20, 40, 20);
        bubble.SetActive(false);
        return bubble;
    }

    /// <summary>
    /// Builds a full-screen layer that catches taps during the tutorial. It has two ways on, the
    /// invisible adopt button and the visible continue button. Both start off on their own, so the
    /// page must activate the layer and the one it wants.
    /// </summary>
    private static SceneObject BuildTutorialBlock(SceneObject root, out Button blockButton, out Button adopt)
    {
        var block = Widgets.Node("TutorialBlockPanel", root);
        block.Rect().Stretch();
        block.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        var target = Widgets.Node("TutorialAdoptButton", block);
        target.Rect().Stretch();
        // Transparent but still a raycast target, which makes the whole screen a tap area for the
        // adopt button.
        target.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        adopt = target.AddComponent<Button>();
        // Scale 1 and no transition keep this screen-sized button, and the hand inside it, from
        // reacting visibly to a press.
        adopt.PressScale = 1;
        adopt.Transition = SelectableTransition.None;
        var hand = Widgets.Icon(target, IconKind.Paw, 130);
        hand.Owner.Name = "PointingHand";
        hand.Owner.Rect().AnchoredPosition = new Vector2(100, 50);
        hand.Owner.Rect().LocalEulerAngles = new Vector3(0, 0, 25);
        target.SetActive(false);
        blockButton = Widgets.PrimaryButton(block, MyDogsTexts.TapToGoOn, width: 600);
        blockButton.RectTransform.Anchor = new Vector2(0.5f, 0);
        // Between the bubble and the shelter line, clear of the cards it lets the player go on from.
        blockButton.RectTransform.AnchoredPosition = new Vector2(0, CardsHeight + 126);
        blockButton.Owner.SetActive(false);
        block.SetActive(false);
        return block;
    }

    /// <summary>
    /// Builds the popup that lists rescued dogs. The con value is the frame's body, adoptedCon is
    /// the scrolling row inside it for the caller to fill, and note is the text band below that
    /// row.
    /// </summary>
    private static SceneObject BuildRescuePopup(SceneObject root, out SceneObject con, out SceneObject adoptedCon, out Button back,
        out SceneObject background, out Label note)
    {
        var (popup, body) = Widgets.PopupFrame(root, MyDogsTexts.RescuedTitle, null, new Vector2(1000, 1000), "RescuePanel");
        background = popup;
        con = body;
        adoptedCon = MyDogsView.HorizontalList(body, "AdoptedCon", new RectOffset(10, 10, 10, 10), 30, out var list);
        // Keeps 150 units free at the bottom for the note, whose band is 130 high, so 20 units
        // separate the two.
        list.Viewport!.Stretch(0, 150, 0, 0);
        note = Widgets.Text(body, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "RescueNote");
        var band = note.Owner.Rect();
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        band.SizeDelta = new Vector2(-40, 130);
        band.AnchoredPosition = Vector2.Zero;
        // Attached to the body's parent and not to the body, so it sits in the corner of the frame
        // and stays when the body is hidden. The body must therefore have a parent.
        back = Widgets.IconButton(body.Parent!, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        back.Owner.Name = "RescueBack";
        back.RectTransform.Anchor = Vector2.One;
        back.RectTransform.Pivot = Vector2.One;
        back.RectTransform.AnchoredPosition = new Vector2(-24, -24);
        popup.SetActive(false);
        return popup;
    }

    private static SceneObject BuildHowItWorks(SceneObject root, out Transform[] parts, out Button ok)
    {
        var (popup, body) = Widgets.PopupFrame(root, MyDogsTexts.HowItWorksTitle, null, new Vector2(960, 1300), "HowItWorksPage");
        // Holds parts and arrows alternately: part 1, arrow 1, part 2, arrow 2, part 3. Build
        // reads exactly five entries by index into the matching fields, so a change in the steps
        // or their order has to be made there as well.
        var list = new List<Transform>();
        (IconKind, string)[] steps = [(IconKind.Heart, MyDogsTexts.HowItWorks1), (IconKind.Box, MyDogsTexts.HowItWorks2), (IconKind.Truck, MyDogsTexts.HowItWorks3)];
        for (var i = 0; i < steps.Length; i++)
        {
            var part = Widgets.Node($"Part{i + 1}", body, new Vector2(800, 200));
            part.Rect().Anchor = new Vector2(0.5f, 1);
            // Parts are 300 apart, at -110, -410 and -710. The arrows lie halfway between them, at
            // -260 and -560.
            part.Rect().AnchoredPosition = new Vector2(0, -110 - i * 300);
            Widgets.Icon(part, steps[i].Item1, 170).Owner.Rect().AnchoredPosition = new Vector2(-280, 0);
            Widgets.Text(part, steps[i].Item2, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left).Owner.Rect().Stretch(220, 0, 0, 0);
            list.Add(part.Transform);
            // Leaves after the last part, so no arrow follows it and three steps give five
            // entries.
            if (i == steps.Length - 1) break;
            var arrow = Widgets.Icon(body, IconKind.BackArrow, 80, Theme.Colors.Primary);
            arrow.Owner.Rect().Anchor = new Vector2(0.5f, 1);
            arrow.Owner.Rect().AnchoredPosition = new Vector2(-280, -260 - i * 300);
            // A quarter turn sets the sideways arrow along the column of steps.
            arrow.Owner.Rect().LocalEulerAngles = new Vector3(0, 0, 90);
            list.Add(arrow.Owner.Transform);
        }
        parts = list.ToArray();
        ok = Widgets.PrimaryButton(body, MyDogsTexts.Ok, width: 500);
        ok.RectTransform.Anchor = new Vector2(0.5f, 0);
        ok.RectTransform.AnchoredPosition = new Vector2(0, 80);
        popup.SetActive(false);
        return popup;
    }
}

/// <summary>The home screen's small shared pieces: numbered slots and the tutorial's example portraits.</summary>
public static class MyDogsView
{
    /// <summary>
    /// Kept across page builds so the portraits are drawn once. TutorialPortraits replaces the list
    /// when one of its sprites is no longer alive.
    /// </summary>
    private static List<Sprite>? s_portraits;

    /// <summary>A masked viewport filling <paramref name="parent"/> with a horizontal, scrolling row of cards; returns the row.</summary>
    public static SceneObject HorizontalList(SceneObject parent, string name, RectOffset padding, float spacing, out ScrollView scroll)
    {
        var viewport = Widgets.Node("Viewport", parent);
        viewport.Rect().Stretch();
        // Fully transparent, yet it gives the scroll view a surface that takes drags in the gaps
        // between cards.
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        viewport.AddComponent<RectMask>();
        var content = Widgets.Node(name, viewport);
        var c = content.Rect();
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = new Vector2(0, 1);
        // Anchored and pivoted on the left edge, so the row grows to the right as cards are added
        // and its first card keeps its place. The height follows the viewport.
        c.Pivot = new Vector2(0, 0.5f);
        c.SizeDelta = Vector2.Zero;
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Padding = padding;
        row.Spacing = spacing;
        row.ChildAlignment = TextAlignment.Left;
        // The group positions the cards but leaves their sizes alone, so each child must bring its
        // own size.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // Sets the row's width from the layout group's preferred width, which gives the scroll
        // view its range. Without it the row would stay at the zero width set above.
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = c;
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        return content;
    }

    /// <summary>A numbered empty slot with its prize marks; the add-a-dog slot shows a plus.</summary>
    public static MyDogsCardNumber EmptySlot(SceneObject parent, bool add = false)
    {
        var o = Widgets.Node(add ? "AddDogCard" : "DogsToAdoptCard", parent, Card.Size);
        o.AddComponent<LayoutElement>().PreferredWidth = Card.Size.X;
        Widgets.Surface(o, add ? Theme.Colors.Surface : Theme.Colors.SurfaceSunk, Theme.Radius.Large);
        var ring = Widgets.Node("Ring", o, new Vector2(200, 200));
        ring.Rect().AnchoredPosition = new Vector2(0, 60);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Theme.CircleSprite;
        ringImage.Color = add ? Theme.Colors.Primary : Theme.Colors.Track;
        ringImage.RaycastTarget = false;
        if (add) Widgets.Icon(ring, IconKind.Plus, 120, Theme.Colors.OnPrimary);
        else Widgets.Icon(ring, IconKind.Paw, 120, Theme.Colors.Outline);
        var caption = Widgets.Text(o, add ? MyDogsTexts.AddDog : "", Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Caption");
        caption.Owner.Rect().Stretch(10, 110, 10, 380);
        var number = Widgets.Node("Number", o, new Vector2(70, 70));
        number.Rect().Anchor = new Vector2(0, 1);
        number.Rect().AnchoredPosition = new Vector2(34, -34);
        Widgets.Surface(number, add ? Theme.Colors.Primary : Theme.Colors.InkFaint, 35, drop: 4, circle: true);
        var numberText = Widgets.Text(number, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont);
        // Hidden with an empty text; the page logic reaches both through the slot component below.
        number.SetActive(false);
        // The marks sit in the top corner and under the caption, clear of "Add a dog".
        var prize = Widgets.Icon(o, IconKind.Prize, 90);
        prize.Owner.Name = "Prize";
        prize.Owner.Rect().Anchor = Vector2.One;
        // The prize and the new-road mark use this same corner position, so they would cover each
        // other if both were active.
        prize.Owner.Rect().AnchoredPosition = new Vector2(-58, -58);
        prize.Owner.SetActive(false);
        var lastPrize = Widgets.Pill(o, "New shelter", Theme.Colors.Gold, Theme.Colors.Ink, "LastPrize");
        lastPrize.Rect().AnchoredPosition = new Vector2(0, -225);
        lastPrize.SetActive(false);
        var road = Widgets.Icon(o, IconKind.MapPin, 80);
        road.Owner.Name = "NewRoad";
        road.Owner.Rect().Anchor = Vector2.One;
        road.Owner.Rect().AnchoredPosition = new Vector2(-58, -58);
        road.Owner.SetActive(false);
        var slot = o.AddComponent<MyDogsCardNumber>();
        slot.numberParent = number;
        slot.numberText = numberText;
        // Sits on the same object as the returned slot component, so callers that need the marks
        // can look it up on the slot's owner.
        var marks = o.AddComponent<DogsToAdoptCard>();
        marks.prize = prize.Owner;
        marks.lastPrize = lastPrize;
        marks.newRoad = road.Owner;
        return slot;
    }

    /// <summary>
    /// The drawn park, kept for later builds and drawn again if the sprite has been destroyed.
    /// </summary>
    private static Sprite? s_park;

    /// <summary>The park behind the home screen's top half: sky, sun, hills and a path.</summary>
    public static Sprite Park()
    {
        if (Sprite.IsAlive(s_park)) return s_park!;
        // Shapes use 100 units across the width, so one unit is 2.7 pixels. The 220-pixel height
        // is about 81.5 units, which is why the sky is drawn 82 high. Later shapes cover earlier
        // ones, so the order runs from back to front.
        var canvas = new VectorCanvas(270, 220, 100);
        canvas.Fill(new VectorPath().RoundedRect(0, 0, 100, 82, 0), Theme.Hex("#D7F0FA"));
        canvas.FillCircle(80, 16, 8, Theme.Hex("#FFE08A"));
        foreach (var (x, y, r) in new[] { (18f, 18f, 6f), (26f, 16f, 7f), (34f, 19f, 5f), (58f, 28f, 5f), (65f, 26f, 6f) })
            canvas.FillCircle(x, y, r, Vector4.One);
        canvas.Fill(new VectorPath().Ellipse(20, 72, 50, 22), Theme.Hex("#A8DB9A"));
        canvas.Fill(new VectorPath().Ellipse(82, 74, 45, 20), Theme.Hex("#95CF86"));
        canvas.Fill(new VectorPath().RoundedRect(0, 68, 100, 20, 0), Theme.Hex("#B9E3A8"));
        // The path is 4 units wide at the top of the grass (58 to 62) and 14 at the bottom edge
        // (44 to 58), which makes it seem to recede.
        canvas.Fill(new VectorPath().MoveTo(44, 82).CubicTo(48, 74, 56, 72, 58, 68).LineTo(62, 68).CubicTo(60, 74, 56, 78, 58, 82).Close(),
            Theme.Hex("#EBD8B5"));
        return s_park = canvas.ToSprite("home-park");
    }

    /// <summary>Six drawn portraits of the tutorial's example dogs (the last one for "Duzi").</summary>
    public static List<Sprite> TutorialPortraits()
    {
        // One dead sprite is enough to redraw the whole set, so callers get either six live
        // portraits or six new ones. A list handed out earlier isn't updated.
        if (s_portraits != null && s_portraits.All(Sprite.IsAlive)) return s_portraits;
        // Each pair is the coat colour and then the muzzle colour. The position in the table also
        // serves as the seed in Portrait, so reordering the pairs changes the ears, patch and
        // background as well.
        string[][] coats = [["#C98B4E", "#F4E1C1"], ["#3E3A39", "#FFFFFF"], ["#E8C28A", "#FFF3DC"], ["#8A5A3C", "#D9B48F"], ["#F2F2F2", "#C9C9C9"], ["#B5651D", "#F7D9B0"]];
        s_portraits = coats.Select((c, i) => Portrait(Theme.Hex(c[0]), Theme.Hex(c[1]), i)).ToList();
        return s_portraits;
    }

    /// <summary>
    /// Draws one face on a 100 by 100 grid, varied by the seed: even seeds get the warm background
    /// and odd ones the blue one plus a patch. Seed 3, for example, has a blue background, raised
    /// ears and a patch.
    /// </summary>
    private static Sprite Portrait(Vector4 coat, Vector4 muzzle, int seed)
    {
        var canvas = new VectorCanvas(192, 192, 100);
        canvas.Fill(new VectorPath().RoundedRect(0, 0, 100, 100, 0), Theme.Hex(seed % 2 == 0 ? "#FFE3C7" : "#D8EBFF"));
        var ink = Theme.Colors.Ink;
        // Seeds 0 and 3 keep the ears centred at y = 40; the others have them 10 lower, since y
        // grows downwards here.
        var earDrop = seed % 3 == 0 ? 0 : 10;
        // Ears come before the head so that the head covers their inner edges. Mixing in 30% ink
        // sets them off from the coat.
        canvas.Fill(new VectorPath().Ellipse(24, 40 + earDrop, 12, 22).Ellipse(76, 40 + earDrop, 12, 22), Vector4.Lerp(coat, ink, 0.3f));
        canvas.Fill(new VectorPath().Ellipse(50, 56, 30, 28), coat);
        canvas.Fill(new VectorPath().Ellipse(50, 70, 17, 13), muzzle);
        canvas.FillCircle(39, 52, 4.5f, ink);
        canvas.FillCircle(61, 52, 4.5f, ink);
        canvas.FillCircle(40, 50.5f, 1.5f, Vector4.One);
        canvas.FillCircle(62, 50.5f, 1.5f, Vector4.One);
        canvas.Fill(new VectorPath().Ellipse(50, 64, 6, 4.5f), ink);
        canvas.Stroke(new VectorPath().MoveTo(44, 74).CubicTo(47, 78, 53, 78, 56, 74), 2, ink);
        // The patch spans y = 34 to 46 in the muzzle colour and ends just above the right eye,
        // which starts at 47.5, so drawing it last doesn't cover the eye.
        if (seed % 2 == 1) canvas.Fill(new VectorPath().Ellipse(58, 40, 8, 6), muzzle);
        return canvas.ToSprite("tutorial-dog-" + seed);
    }
}
