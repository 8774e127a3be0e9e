/*
 * Lays out the leaderboard page in code: a dimmed root, a panel with title, dates and tab buttons,
 * and one content area with rows for each tab. Build works from top to bottom and stores the nodes
 * the page changes later in its fields, where the loading code finds them. Top places a node by
 * its distance from the upper edge, and RoundPicture also serves LeaderboardCard. The offsets
 * depend on one another, so moving one piece means checking its neighbours.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class LeaderBoardPage
{
    private const float PanelWidth = 1000;
    private const float PanelHeight = 1780;
    private const float RowWidth = 920;
    private const float TabTop = 330;

    /// <summary>Builds the hidden page under <paramref name="layer"/> (a full-screen UI object), as the scene held it.</summary>
    public static LeaderBoardPage Build(SceneObject layer)
    {
        var root = Widgets.Node("LeaderBoardPage", layer);
        // Switched off before the page component is added, so that OnEnable, which uses the fields
        // filled below, first runs when the page is shown.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var page = root.AddComponent<LeaderBoardPage>();
        page.backPanelButton = root.AddComponent<Button>();
        // Indexed by rank, 0 to 2. Set before the rows are built, because ListCard asks TrophyFor
        // for them and an empty array would give no trophies.
        page.trophySprites = [Icons.Get(IconKind.Trophy), Icons.Get(IconKind.TrophySilver), Icons.Get(IconKind.TrophyBronze)];
        page.dice = Icons.Get(IconKind.Dice);
        page.ball = Icons.Get(IconKind.ToyBall);
        page.selectedButtonColor = Theme.Colors.Primary;
        page.deselectedButtonColor = Theme.Colors.Surface;
        page.selectedTextColor = Theme.Colors.OnPrimary;
        page.deselectedTextColor = Theme.Colors.PrimaryDark;

        var panel = Widgets.Node("MainCon", root, new Vector2(PanelWidth, PanelHeight));
        panel.Rect().AnchoredPosition = new Vector2(0, -30);
        Widgets.Surface(panel, Theme.Colors.Background, Theme.Radius.Large);
        page.mainCon = panel;

        var title = Top(Widgets.Node("Title", panel), new Vector2(640, 100), 0, 40);
        Widgets.Text(title, LeaderboardTexts.Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "TitleText").Wrap = false;
        var leftDice = Top(Widgets.Icon(panel, IconKind.Dice, 88).Owner, new Vector2(88), -380, 46);
        var rightDice = Top(Widgets.Icon(panel, IconKind.Dice, 88).Owner, new Vector2(88), 380, 46);
        page.diceImage = [leftDice.GetComponent<Image>()!, rightDice.GetComponent<Image>()!];
        var close = Widgets.IconButton(panel, IconKind.Close, size: 96);
        // The negative distance lifts the button 50 above the panel's edge; being 96 high, it ends
        // 46 below it, where the right die begins.
        Top(close.Owner, new Vector2(96), PanelWidth / 2 - 70, -50);
        page.backButton = close;

        var dates = Top(Widgets.Node("CompetitionDates", panel), new Vector2(900, 60), 0, 150);
        page.competitionDates = Widgets.Text(dates, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "CompetitionDatesText");

        var tabs = Top(Widgets.Node("Tabs", panel), new Vector2(900, 100), 0, 215);
        (page.dogsButton, page.dogsButtonImage, page.dogsButtonText) = Tab(tabs, "DogsButton", "", -227);
        (page.generalButton, page.generalButtonImage, page.generalButtonText) = Tab(tabs, "GeneralButton", LeaderboardTexts.GeneralTab, 227);
        page.infos = [dates, tabs];

        page.dogTab = TabContent(panel, "DogTab");
        var photo = Top(Widgets.Node("DogPhoto", page.dogTab, new Vector2(240)), new Vector2(240), 0, 10);
        page.dogPhoto = RoundPicture(photo, 240, Theme.Colors.Background, out _, Utility.fallbackPetPhotoSprite);
        page.dogPhoto.Owner.Parent!.Parent!.Name = "DogPhotoFrame";
        for (var i = 0; i < DogsLeaderboard.TopEntriesCount; i++)
        {
            // Rows are 138 high, one every 150: the first starts at 268, under the photo that ends
            // at 250, and the fifth at 868.
            page.topFiveDogUsersCards.Add(ListCard(page, page.dogTab, i, 268 + i * 150, 138, IconKind.Kibble));
        }
        page.currentDogUserCard = LeaderboardCard.Build(page.dogTab, new Vector2(RowWidth, 138), IconKind.Kibble, own: true, "CurrentDogUserCard");
        // The 5 repeats DogsLeaderboard.TopEntriesCount, so both must change together. The row
        // starts at 1042, 36 below the end of the fifth list row.
        Top(page.currentDogUserCard.Owner, new Vector2(RowWidth, 138), 0, 268 + 5 * 150 + 24);

        page.generalTab = TabContent(panel, "GeneralTab");
        for (var i = 0; i < UserLeaderboard.TopEntriesCount; i++)
        {
            page.topTenGeneralUsersCards.Add(ListCard(page, page.generalTab, i, 10 + i * 112, 102, IconKind.Snack));
        }
        page.currentUserCard = LeaderboardCard.Build(page.generalTab, new Vector2(RowWidth, 102), IconKind.Snack, own: true, "CurrentUserCard");
        // The 10 is the list's row count written out and has to follow
        // UserLeaderboard.TopEntriesCount. The row ends at 1252, inside the 1420 that TabContent
        // leaves.
        Top(page.currentUserCard.Owner, new Vector2(RowWidth, 102), 0, 10 + 10 * 112 + 20);
        page.generalTab.SetActive(false);

        var loading = Widgets.Node("Loading", panel, new Vector2(160));
        loading.Rect().AnchoredPosition = new Vector2(0, -160);
        Widgets.Icon(loading, IconKind.Paw, 140, Theme.Colors.PrimaryLight);
        loading.SetActive(false);
        page.loading = loading;
        // One node has both uses: it is shown during a load, and its position is handed to
        // LoadingPopup.
        page.loadingPos = loading;
        return page;
    }

    /// <summary>
    /// Puts the node's top centre at x from the parent's middle and fromTop below its upper edge.
    /// This needs anchor and pivot both at the top; y grows upwards, hence the minus.
    /// </summary>
    private static SceneObject Top(SceneObject o, Vector2 size, float x, float fromTop)
    {
        o.Rect().Anchor = new Vector2(0.5f, 1);
        o.Rect().Pivot = new Vector2(0.5f, 1);
        o.Rect().SizeDelta = size;
        o.Rect().AnchoredPosition = new Vector2(x, -fromTop);
        return o;
    }

    private static (Button, Image, Label) Tab(SceneObject tabs, string name, string text, float x)
    {
        var o = Widgets.Node(name, tabs, new Vector2(440, 100));
        o.Rect().AnchoredPosition = new Vector2(x, 0);
        var image = Widgets.Surface(o, Theme.Colors.Surface, 50, drop: 5, shadowAlpha: 0.14f);
        var label = Widgets.Text(o, text, Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, name: name + "Text");
        label.Wrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Owner.Rect().Stretch(24, 0, 24, 0);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        return (button, image, label);
    }

    /// <summary>
    /// An area as wide as the panel and 1780 - 330 - 30 = 1420 high, between the tab buttons and
    /// the bottom margin.
    /// </summary>
    private static SceneObject TabContent(SceneObject panel, string name)
    {
        var o = Widgets.Node(name, panel);
        o.Rect().AnchorMin = Vector2.Zero;
        o.Rect().AnchorMax = Vector2.One;
        o.Rect().OffsetMin = new Vector2(0, 30);
        o.Rect().OffsetMax = new Vector2(0, -TabTop);
        return o;
    }

    // A list row carries the place, and the trophy of the first three, of its position.
    private static LeaderboardCard ListCard(LeaderBoardPage page, SceneObject tab, int index, float fromTop, float height, IconKind score)
    {
        var card = LeaderboardCard.Build(tab, new Vector2(RowWidth, height), score, own: false, $"Card{index + 1}");
        Top(card.Owner, new Vector2(RowWidth, height), 0, fromTop);
        // Index 0 shows place 1. The list form of InitLeaderboardCard leaves place and trophy
        // alone, so they are set here once.
        card.placeText!.Text = LeaderboardCard.PlaceText(index);
        if (page.TrophyFor(index) is { } trophy) card.trophyImage!.Sprite = trophy;
        else card.trophyImage!.Enabled = false;
        return card;
    }

    /// <summary>A round picture of <paramref name="size"/> on a disc, clipped, its corners covered in <paramref name="frame"/>.</summary>
    internal static Image RoundPicture(SceneObject o, float size, Vector4 frame, out AspectRatioFitter fitter, Sprite? picture)
    {
        var inner = Widgets.Node("Inner", o);
        inner.Rect().Stretch();
        Widgets.Rounded(inner, Theme.Colors.PrimaryLight, size / 2).RaycastTarget = false;
        // The fitter makes the picture cover the whole square; what sticks out of a wide or tall
        // one is cut here.
        inner.AddComponent<RectMask>();
        var p = Widgets.Node("Picture", inner, new Vector2(size));
        var image = p.AddComponent<Image>();
        image.Sprite = picture;
        image.RaycastTarget = false;
        fitter = p.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.EnvelopeParent;
        // The mask cuts only a square, and these corners make it look round, so frame must match
        // the surface behind. Added last, to lie over the picture.
        UserProfilePage.RoundCorners(inner, frame, size / 2);
        return image;
    }
}

