using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class LiveOpsEndingSoonPage
{
    private const float PanelWidth = 1000;
    private const float PanelHeight = 1800;

    /// <summary>Builds the hidden popup under <paramref name="layer"/> (a full-screen UI object), as the scene held it.</summary>
    public static LiveOpsEndingSoonPage Build(SceneObject layer)
    {
        var root = Widgets.Node("LiveOpsEndingSoonPage", layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var page = root.AddComponent<LiveOpsEndingSoonPage>();
        page.firstPlace = Icons.Get(IconKind.MedalGold);
        page.secondPlace = Icons.Get(IconKind.MedalSilver);
        page.thirdPlace = Icons.Get(IconKind.MedalRed);
        page.regularPlace = LeaderBoardMed.RegularPlace;

        var panel = Widgets.Node("Popup", root, new Vector2(PanelWidth, PanelHeight));
        Widgets.Surface(panel, Theme.Colors.Background, Theme.Radius.Large);
        page.popup = panel;
        page.closeButton = Widgets.IconButton(panel, IconKind.Close, size: 96);
        LeaderBoardMed.Top(page.closeButton.Owner, new Vector2(96), PanelWidth / 2 - 70, 22);

        page.endingSoonTitle = Title(panel, "EndingSoonTitle", EndingSoonTitle, Theme.Colors.Heart);
        page.endedTitle = Title(panel, "EndedTitle", EndedTitle, Theme.Colors.Secondary);
        var index = LeaderBoardMed.Top(Widgets.Node("PageIndex", panel), new Vector2(160, 70), -PanelWidth / 2 + 110, 40);
        Widgets.Rounded(index, Theme.Colors.Surface, 35).RaycastTarget = false;
        page.currentSelectedDogIndexText = Widgets.Text(index, "1/1", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "CurrentSelectedDogIndex");

        var photo = LeaderBoardMed.Top(Widgets.Node("DogImage", panel), new Vector2(240), 0, 130);
        Widgets.Rounded(photo, Theme.Colors.Surface, 120).RaycastTarget = false;
        var mask = Widgets.Node("Mask", photo);
        mask.Rect().Stretch();
        Widgets.Rounded(mask, Vector4.One, 120).RaycastTarget = false;
        mask.AddComponent<RectMask>();
        var picture = Widgets.Node("Picture", mask);
        picture.Rect().Stretch();
        page.dogImage = picture.AddComponent<Image>();
        page.dogImage.Sprite = Utility.fallbackPetPhotoSprite;
        page.dogImage.RaycastTarget = false;
        var name = LeaderBoardMed.Top(Widgets.Node("DogName", panel), new Vector2(880, 80), 0, 380);
        page.dogName = Widgets.Text(name, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "DogNameText");
        page.dogName.Wrap = false;
        page.dogName.Overflow = TextOverflow.Ellipsis;
        page.bioActive = Bio(panel, "BioActive", BioActiveText);
        page.bioEnded = Bio(panel, "BioEnded", BioEndedText);

        var timer = LeaderBoardMed.Top(Widgets.Node("Timer", panel), new Vector2(400, 84), -200, 580);
        Widgets.Rounded(timer, Theme.Colors.Ink, 42).RaycastTarget = false;
        page.liveOpsTimerText = Widgets.Text(timer, "", Theme.Type.Heading, Vector4.One, Theme.BoldFont, name: "LiveOpsTimerText");
        page.liveOpsTimerText.Wrap = false;
        var members = LeaderBoardMed.Top(Widgets.Node("Members", panel), new Vector2(300, 84), 240, 580);
        Widgets.Rounded(members, Theme.Colors.Surface, 42).RaycastTarget = false;
        var people = Widgets.Icon(members, IconKind.User, 56, Theme.Colors.Secondary);
        LeaderBoardMed.Left(people.Owner, new Vector2(56), 28);
        page.usersCountTMP = Widgets.Text(members, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "UsersCount");
        page.usersCountTMP.Owner.Rect().Stretch(90, 0, 20, 0);

        var supplies = LeaderBoardMed.Top(Widgets.Node("MedItemCon", panel), new Vector2(920, 250), 0, 690);
        page.medItemCon = supplies;
        page.medSupplyContent = MyDogsView.HorizontalList(supplies, "MedSupplyContent", new RectOffset(10, 10, 0, 0), 18, out _);
        page.medSupplyCard = LeaderBoardMed.SupplyTemplate(page.medSupplyContent);

        var total = LeaderBoardMed.Top(Widgets.Node("Total", panel), new Vector2(900, 90), 0, 955);
        var bag = Widgets.Icon(total, IconKind.MedicalKit, 76);
        LeaderBoardMed.Left(bag.Owner, new Vector2(76), 0);
        page.kibblesTarget = Widgets.Text(total, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "KibblesTarget");
        page.kibblesTarget.Wrap = false;
        page.kibblesTarget.Owner.Rect().Stretch(92, 0, 560, 0);
        page.progressBar = LeaderBoardMed.Bar(total, new Vector2(540, 40), Theme.Colors.Heart, "ProgressBar");
        page.progressBar.Owner.Rect().Anchor = new Vector2(1, 0.5f);
        page.progressBar.Owner.Rect().Pivot = new Vector2(1, 0.5f);
        page.progressBar.Owner.Rect().AnchoredPosition = Vector2.Zero;

        var list = Widgets.Node("Rows", panel);
        list.Rect().AnchorMin = Vector2.Zero;
        list.Rect().AnchorMax = Vector2.One;
        list.Rect().OffsetMin = new Vector2(40, 360);
        list.Rect().OffsetMax = new Vector2(-40, -1060);
        page.cardsContent = LeaderBoardMed.VerticalList(list, "CardsContent");
        page.leaderBoardCard = LeaderBoardMed.RowTemplate(page.cardsContent, page.firstPlace, page.secondPlace, page.thirdPlace, page.regularPlace);

        BuildOwnRow(panel, page);
        var buttons = Widgets.Node("Buttons", panel, new Vector2(920, 132));
        buttons.Rect().Anchor = new Vector2(0.5f, 0);
        buttons.Rect().Pivot = new Vector2(0.5f, 0);
        buttons.Rect().AnchoredPosition = new Vector2(0, 40);
        page.playButton = Widgets.PrimaryButton(buttons, "Play", icon: IconKind.Paw, width: 560);
        page.playButton.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        page.playButton.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        page.playButton.Owner.Rect().AnchoredPosition = Vector2.Zero;
        page.nextButton = Widgets.SecondaryButton(buttons, "Next", width: 330);
        page.nextButton.Owner.Rect().Anchor = new Vector2(1, 0.5f);
        page.nextButton.Owner.Rect().Pivot = new Vector2(1, 0.5f);
        page.nextButton.Owner.Rect().AnchoredPosition = Vector2.Zero;
        return page;
    }

    private static void BuildOwnRow(SceneObject panel, LiveOpsEndingSoonPage page)
    {
        var own = Widgets.Node("OwnPlace", panel, new Vector2(920, 140));
        own.Rect().Anchor = new Vector2(0.5f, 0);
        own.Rect().Pivot = new Vector2(0.5f, 0);
        own.Rect().AnchoredPosition = new Vector2(0, 200);
        Widgets.Surface(own, Theme.Colors.PrimaryLight, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        var medal = Widgets.Node("UserIcon", own);
        LeaderBoardMed.Left(medal, new Vector2(104), 20);
        page.userIcon = medal.AddComponent<Image>();
        page.userIcon.Sprite = page.regularPlace;
        page.userIcon.PreserveAspect = true;
        page.userIcon.RaycastTarget = false;
        page.userPlace = Widgets.Text(medal, LeaderBoardMed.UnrankedPlace, Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "UserPlace");
        page.userPlace.Owner.Rect().Stretch(0, 0, 0, 26);
        page.userPlace.Wrap = false;
        var name = Widgets.Node("UserNameBox", own);
        LeaderBoardMed.Left(name, new Vector2(470, 120), 150);
        page.userName = Widgets.Text(name, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "UserName");
        page.userName.Wrap = false;
        page.userName.Overflow = TextOverflow.Ellipsis;
        var kibbles = Widgets.Node("UserKibblesBox", own);
        LeaderBoardMed.Left(kibbles, new Vector2(180, 120), 630);
        page.userKibbles = Widgets.Text(kibbles, "0", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Right, "UserKibbles");
        page.userKibbles.Wrap = false;
        var icon = Widgets.Icon(own, IconKind.MedicalKit, 70);
        LeaderBoardMed.Left(icon.Owner, new Vector2(70), 830);
    }

    private static SceneObject Title(SceneObject panel, string name, string text, Vector4 color)
    {
        var o = LeaderBoardMed.Top(Widgets.Node(name, panel), new Vector2(560, 90), 0, 34);
        Widgets.Text(o, text, Theme.Type.Title, color, Theme.BoldFont, name: name + "Text").Wrap = false;
        return o;
    }

    private static SceneObject Bio(SceneObject panel, string name, string text)
    {
        var o = LeaderBoardMed.Top(Widgets.Node(name, panel), new Vector2(860, 110), 0, 462);
        var label = Widgets.Text(o, text, Theme.Type.Body, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: name + "Text");
        label.Wrap = true;
        return o;
    }
}
