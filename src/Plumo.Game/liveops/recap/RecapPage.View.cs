/*
 * Creates the widget tree of the recap feed and stores its pieces in the fields the rest of
 * RecapPage works on. Build makes a full-screen page with a list of its own, while BuildEmbedded
 * turns a node the caller owns into the column; both finish in BuildInto, which adds the headers,
 * sections, button and entry template from top to bottom. No data is read here: headers, button
 * and template start inactive, ShowNotifications turns the headers on, and AddEntry clones the
 * template into a section. The node given to BuildInto must already carry a VerticalLayoutGroup.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class RecapPage
{
    public const string PageTitle = "Recap";
    public const string NewHeader = "New";
    public const string EarlierHeader = "Earlier";
    public const string LoadMoreText = "Load more";
    private const float EntryWidth = 960;
    /// <summary>
    /// The text and prize columns are 40 lower than this, for the card's padding of 20 above and
    /// below: 200 leaves 160.
    /// </summary>
    private const float EntryHeight = 200;

    /// <summary>Builds the hidden page under <paramref name="layer"/> (a full-screen UI object), as the scene held it.</summary>
    public static RecapPage Build(SceneObject layer)
    {
        // The root stays inactive while it is built, because OnEnable hooks the load-more button
        // and that field is set only at the end, in BuildInto.
        var root = Widgets.Node("RecapPage", layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        // Closing deactivates the page and keeps it for the next showing; OnDisable then cancels a
        // load still adding entries.
        var header = Widgets.PageHeader(root, PageTitle, () => root.SetActive(false));
        _ = header;
        var list = Widgets.Node("List", root);
        // The inset of 200 keeps the list clear of the page header.
        list.Rect().Stretch(0, 0, 0, 200);
        var page = root.AddComponent<RecapPage>();
        BuildInto(LeaderBoardMed.VerticalList(list, "Content"), page);
        return page;
    }

    /// <summary>
    /// The feed as a column that grows with its entries in <paramref name="area"/> (a node of the width of an entry),
    /// for a page that scrolls it with the rest of its content: the profile page's own feed.
    /// </summary>
    public static RecapPage BuildEmbedded(SceneObject area)
    {
        var page = area.AddComponent<RecapPage>();
        var column = area.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAlignment.Top;
        // Children keep the sizes they were built with; the column decides just their positions.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        // Height follows the entries, so the surrounding page can scroll past the whole feed; the
        // width stays the caller's.
        area.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        BuildInto(area, page);
        return page;
    }

    /// <summary>
    /// Fills the fields that RecapPage's loading code uses. The layout group sets children in the
    /// order they are created, so moving a line here moves that block on the screen.
    /// </summary>
    private static void BuildInto(SceneObject content, RecapPage page)
    {
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        column.Spacing = 20;
        column.Padding = new RectOffset(0, 0, 20, 40);
        page.newNotificationsTitleSeparator = Separator(content, "NewHeader", NewHeader);
        page.newNotificationsContainer = Section(content, "NewNotifications");
        page.oldNotificationsTitleSeparator = Separator(content, "EarlierHeader", EarlierHeader);
        page.oldNotificationsContainer = Section(content, "OldNotifications");
        page.loadMoreOldNotificationsButton = Widgets.SecondaryButton(content, LoadMoreText, icon: IconKind.Refresh, width: 480);
        // Stays hidden until FreshLoadNotifications gets a page of at least
        // loadMoreNotificationsCount older items; a shorter page means there is nothing more to
        // ask for.
        page.loadMoreOldNotificationsButton.Owner.SetActive(false);
        page.entryTemplate = EntryTemplate(content);
    }

    /// <summary>
    /// Returns the whole header node, so switching it also switches its text. It starts hidden
    /// because a section may be empty; ShowNotifications shows it once the section has an item, and
    /// ClearNotifications hides it again.
    /// </summary>
    private static SceneObject Separator(SceneObject content, string name, string text)
    {
        var o = Widgets.Node(name, content, new Vector2(EntryWidth, 70));
        o.AddComponent<LayoutElement>().PreferredHeight = 70;
        var label = Widgets.Text(o, text, Theme.Type.Heading, Theme.Colors.InkSoft, Theme.BoldFont, TextAlignment.Left, name + "Text");
        label.Wrap = false;
        o.SetActive(false);
        return o;
    }

    private static SceneObject Section(SceneObject content, string name)
    {
        var o = Widgets.Node(name, content, new Vector2(EntryWidth, 0));
        o.Rect().Pivot = new Vector2(0.5f, 1); // grows downward as its entries come, never over what is above
        var c = o.AddComponent<VerticalLayoutGroup>();
        c.Spacing = 16;
        c.ChildControlWidth = c.ChildControlHeight = false;
        c.ChildForceExpandWidth = c.ChildForceExpandHeight = false;
        c.ChildAlignment = TextAlignment.Top;
        // The node is created with height 0 and takes its height from its entries: two at the
        // template's 200 with the spacing of 16 come to 416.
        o.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return o;
    }

    /// <summary>
    /// Builds the one entry that AddEntry clones, with the item's references, colours and sprites
    /// already set, so a clone needs just its record through InitRecapList.
    /// </summary>
    private static RecapListItem EntryTemplate(SceneObject content)
    {
        var o = Widgets.Node("RecapListItem", content, new Vector2(EntryWidth, EntryHeight));
        var e = o.AddComponent<LayoutElement>();
        (e.PreferredWidth, e.PreferredHeight) = (EntryWidth, EntryHeight);
        var item = o.AddComponent<RecapListItem>();
        item.verticalLayoutGroup = o.AddComponent<VerticalLayoutGroup>();
        item.verticalLayoutGroup.ChildControlWidth = item.verticalLayoutGroup.ChildControlHeight = false;
        var body = Widgets.Node("Container", o, new Vector2(EntryWidth, EntryHeight));
        item.container = body;
        // The surface is built white; the two colours below are handed to the item separately, for
        // ordinary and golden entries.
        item.containerImage = Widgets.Surface(body, Vector4.One, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        item.defaultNotificationColor = Theme.Colors.Surface;
        item.goldenNotificationColor = Theme.Colors.Gold;
        item.containerLayoutGroup = body.AddComponent<HorizontalLayoutGroup>();
        item.containerLayoutGroup.Padding = new RectOffset(24, 24, 20, 20);
        item.containerLayoutGroup.Spacing = 24;
        item.containerLayoutGroup.ChildControlWidth = item.containerLayoutGroup.ChildControlHeight = false;
        item.containerLayoutGroup.ChildForceExpandWidth = item.containerLayoutGroup.ChildForceExpandHeight = false;
        item.containerLayoutGroup.ChildAlignment = TextAlignment.Left;

        var kind = Widgets.Node("TypeImage", body, new Vector2(96));
        item.typeImage = kind.AddComponent<Image>();
        item.typeImage.PreserveAspect = true;
        item.typeImage.RaycastTarget = false;
        var frame = Widgets.Node("PhotoFrame", body, new Vector2(RecapListItem.PhotoSize));
        Widgets.Rounded(frame, Theme.Colors.SurfaceSunk, 24).RaycastTarget = false;
        // The mask cuts the picture to the square frame, since the aspect fitter on the picture
        // can make it larger than the frame.
        frame.AddComponent<RectMask>();
        var picture = Widgets.Node("Photo", frame, new Vector2(RecapListItem.PhotoSize));
        item.photo = picture.AddComponent<Image>();
        // Shown until the entry has a photo of its own.
        item.photo.Sprite = Utility.fallbackPetPhotoSprite;
        item.photo.RaycastTarget = false;
        item.photoFitter = picture.AddComponent<PivotAwareAspectRatioFitter>();

        var texts = Widgets.Node("Texts", body, new Vector2(560, EntryHeight - 40));
        item.title = Widgets.Text(texts, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.TopLeft, "Title");
        item.title.Owner.Rect().Anchor = new Vector2(0, 1);
        item.title.Owner.Rect().Pivot = new Vector2(0, 1);
        item.title.Owner.Rect().SizeDelta = new Vector2(560, 70);
        item.title.Overflow = TextOverflow.Ellipsis;
        item.description = Widgets.Text(texts, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.TopLeft, "Description");
        item.description.Owner.Rect().Anchor = new Vector2(0, 1);
        item.description.Owner.Rect().Pivot = new Vector2(0, 1);
        // The title fills the top 70 units; the description starts at 72 and is 80 high, so it
        // ends at 152 of the 160 available.
        item.description.Owner.Rect().AnchoredPosition = new Vector2(0, -72);
        item.description.Owner.Rect().SizeDelta = new Vector2(560, 80);
        item.description.Wrap = true;
        // Must match the width of the title and description above; change the three together.
        item.defaultTextWidth = 560;

        var prizes = Widgets.Node("Prizes", body, new Vector2(120, EntryHeight - 40));
        prizes.AddComponent<VerticalLayoutGroup>().Spacing = 6;
        item.prizes = prizes;
        var line = Widgets.Node("RecapPrizeListItem", prizes, new Vector2(120, 50));
        var prize = line.AddComponent<RecapPrizeListItem>();
        var icon = Widgets.Icon(line, IconKind.Coin, 44);
        LeaderBoardMed.Left(icon.Owner, new Vector2(44), 0);
        prize.prizeImage = icon;
        prize.plumoSprite = Icons.Get(IconKind.Coin);
        prize.prizeAmount = Widgets.Text(line, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Amount");
        // The icon takes the first 44 units of the line and the amount starts at 52, a gap of 8.
        prize.prizeAmount.Owner.Rect().Stretch(52, 0, 0, 0);
        // The line is a template as well, kept inactive inside the prize column.
        line.SetActive(false);
        item.prizeTemplate = prize;

        item.kibblesSprite = Icons.Get(IconKind.Kibble);
        item.boxTypeSprite = Icons.Get(IconKind.Box);
        item.rollsAvailableTypeSprite = Icons.Get(IconKind.Dice);
        item.goldTrophy = Icons.Get(IconKind.Trophy);
        item.silverTrophy = Icons.Get(IconKind.TrophySilver);
        item.bronzeTrophy = Icons.Get(IconKind.TrophyBronze);
        item.rescuedTypeSprite = Icons.Get(IconKind.Rescued);
        item.lowHealthTypeSprite = Icons.Get(IconKind.LowHealth);
        item.expiringFoodSprite = Icons.Get(IconKind.ExpiringFood);
        item.lostDogSprite = Icons.Get(IconKind.LostDog);
        // Inactive because it sits in the live column; AddEntry activates the clone, not this
        // object.
        o.SetActive(false);
        return item;
    }
}
