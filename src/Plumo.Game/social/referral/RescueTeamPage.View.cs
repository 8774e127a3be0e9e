/*
 * Creates the widgets of the rescue team page and hands those that change later to the page's
 * public fields and lists. Two halves hang under one root: the intro with the dogs, the progress
 * card and the claim, and the detailed half with the team's figures. Labels start empty or with a
 * resting text; Fill writes the real ones when Init runs, and OnEnable attaches the close, invite
 * and tooltip handlers. The lists must therefore be complete before the page is first enabled, or
 * a button added later stays without a handler until the next enabling.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class RescueTeamPage
{
    public const string Title = "Rescue team";
    public const string ClaimText = "Claim";
    public const string InviteText = "Invite a friend";
    public const string SeeTeamText = "See your team";
    public const string TeamSizeCaption = "Team size";
    public const string SheltersCaption = "Shelters helped";
    public const string DogsCaption = "Dogs rescued";
    public const string DeliveriesCaption = "Deliveries";
    public const int DogImageCount = 3;

    /// <summary>Builds the page, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static RescueTeamPage Build(SceneObject layer)
    {
        var (root, back) = SocialLayout.Page(layer, "RescueTeamPage", Title);
        var page = root.AddComponent<RescueTeamPage>();
        page.closeButtons.Add(back);
        // The header is looked up by name among the root's direct children, and First throws if
        // there is none. Placed there rather than in a half, the tooltip button serves both the
        // intro and the detailed half.
        page.tooltipButton = Widgets.IconButton(SocialLayout.At(root.Children.First(c => c.Name == "Header"), "Tooltip", new Vector2(1, 0.5f),
            new Vector2(-36, 0), new Vector2(108, 108)), IconKind.Question, null, 108);
        page.tooltipButton.RectTransform.Stretch();

        var intro = Widgets.Node("Intro", root);
        intro.Rect().Stretch(0, 0, 0, 190);
        page.introPage = intro;
        var dogs = SocialLayout.At(intro, "Dogs", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(620, 220));
        // The anchors i / 2f spread three discs at 0, 0.5 and 1 of the strip's width. The divisor
        // goes with DogImageCount: a fourth disc would land at 1.5, outside the strip.
        for (var i = 0; i < DogImageCount; i++) page.dogImages.Add(SocialLayout.PhotoDisc(dogs, $"Dog{i}", new Vector2(i / 2f, 0.5f), Vector2.Zero, 200));
        // Both halves add a label to headerTexts, so Fill sets the same heading on each with one
        // loop.
        page.headerTexts.Add(Centered(intro, "Header", 320, 110, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont));
        page.descriptionTexts.Add(Centered(intro, "Description", 440, 160, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont));

        var card = Widgets.Card(SocialLayout.At(intro, "Progress", new Vector2(0.5f, 1), new Vector2(0, -660), new Vector2(940, 440)),
            new Vector2(940, 440), "ProgressCard");
        card.Rect().Stretch();
        // Bar, count and reward share this node so that Fill can hide them together when there are
        // no stages. The state text and the claim button hang on the card itself and are not
        // hidden with it.
        page.progressGroup = Widgets.Node("Bar", card);
        page.progressGroup.Rect().Stretch(40, 200, 40, 90);
        var bar = Widgets.ProgressBar(page.progressGroup, new Vector2(620, 60), 0, Theme.Colors.Secondary);
        bar.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        bar.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        page.progressBarFillers.Add(bar);
        // The count has the bar's size, 620 by 60, and its left anchor, so that the numbers lie
        // over the bar.
        var count = Widgets.Text(SocialLayout.At(page.progressGroup, "Count", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(620, 60)), "",
            Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, name: "CountText");
        count.Wrap = false;
        page.progressTexts.Add(count);
        var reward = SocialLayout.At(page.progressGroup, "Reward", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 150));
        page.progressRewardIcon = Widgets.Icon(reward, IconKind.Box, 130);
        // The field takes the icon's parent node, so switching it off hides the lock with its
        // holder. The gift below is kept the same way.
        page.lockerIcon = Widgets.Icon(SocialLayout.At(reward, "Lock", new Vector2(1, 0), new Vector2(10, -10), new Vector2(70, 70)), IconKind.Lock,
            70).Owner.Parent;
        page.additionalGiftIcon = Widgets.Icon(SocialLayout.At(reward, "Gift", new Vector2(0, 0), new Vector2(-10, -10), new Vector2(64, 64)),
            IconKind.Star, 64).Owner.Parent;
        page.unlockState = Widgets.Text(SocialLayout.At(card, "State", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(860, 60)), LockedText,
            Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, name: "StateText");
        var claim = Widgets.PrimaryButton(SocialLayout.At(card, "Claim", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, Widgets.ButtonHeight)),
            ClaimText, icon: IconKind.Dice, width: 520);
        claim.RectTransform.Stretch();
        // Fill and the claim switch the button's own object, not its holder. The holder must stay
        // active, or the button would remain hidden even when a claim is due.
        claim.Owner.Parent!.SetActive(true);
        claim.Owner.SetActive(false);
        page.claimButtons.Add(claim);
        page.rescueTeamButton = Widgets.SecondaryButton(SocialLayout.At(intro, "SeeTeam", new Vector2(0.5f, 0), new Vector2(0, 300),
            new Vector2(620, Widgets.ButtonHeight)), SeeTeamText, width: 620);
        page.rescueTeamButton.RectTransform.Stretch();
        // Stays hidden until Fill finds the progress unlocked, which is also where its handler is
        // attached.
        page.rescueTeamButton.Owner.SetActive(false);
        page.inviteButtons.Add(InviteButton(intro));

        var detailed = Widgets.Node("Detailed", root);
        detailed.Rect().Stretch(0, 0, 0, 190);
        // The intro is the half shown first; OpenRescueTeamDetailedPage swaps the two.
        detailed.SetActive(false);
        page.detailedPage = detailed;
        page.headerTexts.Add(Centered(detailed, "Header", 60, 110, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont));
        var grid = SocialLayout.At(detailed, "Stats", new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(940, 700));
        var cells = grid.AddComponent<GridLayoutGroup>();
        // Two columns of 450 with a gap of 40 make 940, and two rows of 330 with the same gap make
        // 700: exactly the grid's size for four cards. Change the cell, the gap and the grid
        // together.
        cells.CellSize = new Vector2(450, 330);
        cells.Spacing = new Vector2(40, 40);
        page.teamSizeText = SocialLayout.StatCard(grid, new Vector2(450, 330), TeamSizeCaption, IconKind.User, Theme.Type.Display - 20);
        page.sheltersHelpText = SocialLayout.StatCard(grid, new Vector2(450, 330), SheltersCaption, IconKind.MapPin, Theme.Type.Display - 20);
        page.dogsRescuedText = SocialLayout.StatCard(grid, new Vector2(450, 330), DogsCaption, IconKind.Paw, Theme.Type.Display - 20);
        page.deliveriesText = SocialLayout.StatCard(grid, new Vector2(450, 330), DeliveriesCaption, IconKind.Truck, Theme.Type.Display - 20);
        // The second entry of progressTexts, so ShowBar repeats the bar's count here. It lies
        // outside progressGroup and is not hidden with it.
        page.progressTexts.Add(Centered(detailed, "Progress", 960, 80, Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont));
        page.inviteButtons.Add(InviteButton(detailed));
        return page;
    }

    /// <summary>
    /// The label hangs from the middle of the parent's top edge, with top counted downwards, hence
    /// the minus sign. Its text starts empty.
    /// </summary>
    private static Label Centered(SceneObject parent, string name, float top, float height, float size, Vector4 color, Font font)
    {
        var label = Widgets.Text(SocialLayout.At(parent, name, new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(940, height)), "", size,
            color, font, name: name + "Text");
        return label;
    }

    /// <summary>
    /// Comes without a handler: the caller must add the button to inviteButtons, from which
    /// OnEnable and OnDisable attach and remove InviteFriend.
    /// </summary>
    private static Button InviteButton(SceneObject parent)
    {
        var invite = Widgets.PrimaryButton(SocialLayout.At(parent, "Invite", new Vector2(0.5f, 0), new Vector2(0, 120),
            new Vector2(700, Widgets.ButtonHeight)), InviteText, icon: IconKind.Share, width: 700);
        invite.RectTransform.Stretch();
        return invite;
    }
}
