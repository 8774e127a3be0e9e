/*
 * Creates the object tree of the popup for an event that is ending or has ended, mostly from the
 * building blocks of LeaderBoardMed. Build takes the hidden frame and the place sprites first,
 * then adds the blocks from top to bottom and stores their views in the page's fields. Titles and
 * bios exist in two versions on the same spot, one for each state. The foot differs from the clan
 * page: the player's row sits higher to make room for two buttons.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class LiveOpsEndingSoonPage
{
    private const float PanelWidth = 1000;
    /// <summary>
    /// The rows are left with 1800 - 1060 above - 360 below = 380, enough for three whole rows: 8 +
    /// 3 * 104 + 2 * 12 = 344.
    /// </summary>
    private const float PanelHeight = 1800;

    /// <summary>Builds the hidden popup under <paramref name="layer"/> (a full-screen UI object), as the scene held it.</summary>
    public static LiveOpsEndingSoonPage Build(SceneObject layer)
    {
        var (page, panel, close) = LeaderBoardMed.PopupFrame<LiveOpsEndingSoonPage>(layer, "LiveOpsEndingSoonPage", new Vector2(PanelWidth, PanelHeight));
        (page.firstPlace, page.secondPlace, page.thirdPlace, page.regularPlace) = LeaderBoardMed.PlaceSprites();
        page.popup = panel;
        page.closeButton = close;

        // Both titles lie in the same place and both are active when Build returns, so choosing
        // between them is left to later code; the same goes for the two bios.
        page.endingSoonTitle = Title(panel, "EndingSoonTitle", EndingSoonTitle, Theme.Colors.Heart);
        page.endedTitle = Title(panel, "EndedTitle", EndedTitle, Theme.Colors.Secondary);
        // The x offset is -500 + 110 = -390, so the pill covers -470 to -310: 30 in from the
        // panel's left edge and 30 short of the title, which starts at -280.
        var index = LeaderBoardMed.Top(Widgets.Node("PageIndex", panel), new Vector2(160, 70), -PanelWidth / 2 + 110, 40);
        Widgets.Rounded(index, Theme.Colors.Surface, 35).RaycastTarget = false;
        page.currentSelectedDogIndexText = Widgets.Text(index, "1/1", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "CurrentSelectedDogIndex");

        var photo = LeaderBoardMed.Top(Widgets.Node("DogImage", panel), new Vector2(240), 0, 130);
        // A radius of 120 on a square of 240 makes a circle; the mask below repeats it and has to
        // change with it.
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

        (page.liveOpsTimerText, page.usersCountTMP) = LeaderBoardMed.TimerAndMembers(panel, 580);
        // The total line is lower here than on the clan page, 90 with a bag of 76, and spans 955
        // to 1045, just above the rows at 1060.
        var supplies = LeaderBoardMed.Supplies(panel, 690, 955, 90, 76);
        (page.medItemCon, page.medSupplyContent, page.medSupplyCard, page.kibblesTarget, page.progressBar) =
            (supplies.Container, supplies.Content, supplies.Template, supplies.Total, supplies.Bar);

        (page.cardsContent, page.leaderBoardCard) =
            LeaderBoardMed.Rows(panel, 360, 1060, page.firstPlace, page.secondPlace, page.thirdPlace, page.regularPlace);

        // Needs the place sprites set above, as the row takes regularPlace for its medal.
        BuildOwnRow(panel, page);
        // The foot is stacked from the bottom: buttons 40 to 172, own row 200 to 340, list from
        // 360.
        var buttons = Widgets.Node("Buttons", panel, new Vector2(920, 132));
        buttons.Rect().Anchor = new Vector2(0.5f, 0);
        buttons.Rect().Pivot = new Vector2(0.5f, 0);
        buttons.Rect().AnchoredPosition = new Vector2(0, 40);
        page.playButton = Widgets.PrimaryButton(buttons, "Play", icon: IconKind.Paw, width: 560);
        page.playButton.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        page.playButton.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        page.playButton.Owner.Rect().AnchoredPosition = Vector2.Zero;
        // The two buttons are pinned to opposite ends of the 920, and 560 + 330 leaves a gap of 30
        // between them; a longer width for one has to come off the other.
        page.nextButton = Widgets.SecondaryButton(buttons, "Next", width: 330);
        page.nextButton.Owner.Rect().Anchor = new Vector2(1, 0.5f);
        page.nextButton.Owner.Rect().Pivot = new Vector2(1, 0.5f);
        page.nextButton.Owner.Rect().AnchoredPosition = Vector2.Zero;
        return page;
    }

    /// <summary>
    /// Unlike the clan page, this one hands over the disc at once, so the medal has a sprite as
    /// soon as it is built.
    /// </summary>
    private static void BuildOwnRow(SceneObject panel, LiveOpsEndingSoonPage page) =>
        (page.userIcon, page.userPlace, page.userName, page.userKibbles) = LeaderBoardMed.OwnPlace(panel, 200, page.regularPlace);

    /// <summary>
    /// Returns the object around the label, not the label, so the page can switch the whole title
    /// on or off; its text is fixed here.
    /// </summary>
    private static SceneObject Title(SceneObject panel, string name, string text, Vector4 color)
    {
        var o = LeaderBoardMed.Top(Widgets.Node(name, panel), new Vector2(560, 90), 0, 34);
        Widgets.Text(o, text, Theme.Type.Title, color, Theme.BoldFont, name: name + "Text").Wrap = false;
        return o;
    }

    /// <summary>
    /// Covers 462 to 572 from the top, between the name's end at 460 and the pills at 580, so a
    /// longer text has no room for a further line.
    /// </summary>
    private static SceneObject Bio(SceneObject panel, string name, string text)
    {
        // Two lines between the name and the pills.
        var o = LeaderBoardMed.Top(Widgets.Node(name, panel), new Vector2(900, 110), 0, 462);
        var label = Widgets.Text(o, text, Theme.Type.Caption + 2, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: name + "Text");
        label.Wrap = true;
        return o;
    }
}
