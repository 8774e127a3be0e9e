/*
 * Builds the page's object tree in code and wires it into the component the other halves work on.
 * Build first creates the backdrop, header and place row, then calls one helper for each larger
 * block, and adds the page component once the pieces exist so that its fields can be assigned in
 * one go. The helpers return the objects the page needs later as tuples. The selector, card slots
 * and loading card occupy the same area, so the logic decides by activation which of them is seen.
 * LoadingBounce animates the paw on the loading card.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class MyDogsChooseDogPage
{
    /// <summary>
    /// Shared by the selector and the card column, which starts 20 units higher; changing it moves
    /// both.
    /// </summary>
    private const float SelectorTop = 420;
    /// <summary>
    /// The distance from one entry's top to the next one's. Spacing, padding and viewport height
    /// all derive from it.
    /// </summary>
    private const float EntryStep = 250;
    // Three whole entries: the chosen shelter and one on each side, none cut by the viewport's edge.
    private const float ViewportHeight = 3 * EntryStep;
    private const float ViewportTop = 150;

    /// <summary>
    /// Created without a parent, so hiding or destroying the page's root does not reach the avatar
    /// studios by itself.
    /// </summary>
    private SceneObject? m_avatarRoot;
    /// <summary>
    /// The same object that carries dogsLimitButton, kept for switching the whole note on and off.
    /// </summary>
    private SceneObject? m_limitNote;

    /// <summary>
    /// Builds the page under <paramref name="layer"/> (a full-screen UI object), hidden until the hub's
    /// <see cref="Init"/> shows it: the map backdrop, the header, the shelter selector, the three card slots, the
    /// loading card and the dog-limit note; the three avatar studios go in the world beside it.
    /// </summary>
    public static MyDogsChooseDogPage Build(SceneObject layer)
    {
        var root = Widgets.Node("MyDogsChooseDogPage", layer);
        // Stays inactive throughout the build, so the half-wired page is not shown.
        root.SetActive(false);
        root.Rect().Stretch();
        // Made before the panel, so the map lies underneath it.
        MapBackdrop(root);
        var panel = Widgets.Node("MyDogsPanel", root);
        panel.Rect().Stretch();

        var header = Widgets.PageHeader(panel, ChooseDogTexts.Title, null);
        // Back and cancel get the same left corner and size, so they cover each other if both are
        // active.
        var back = Widgets.IconButton(header, IconKind.BackArrow, null, 108);
        Corner(back.RectTransform, left: true);
        var cancel = Widgets.IconButton(header, IconKind.Close, null, 108);
        cancel.Owner.Name = "Cancel";
        Corner(cancel.RectTransform, left: true);
        var refresh = Widgets.IconButton(header, IconKind.Refresh, null, 108);
        refresh.Owner.Name = "Refresh";
        Corner(refresh.RectTransform, left: false);

        var place = Widgets.Node("ShelterPlace", panel, new Vector2(980, 90));
        Top(place, 235);
        var row = place.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = TextAlignment.Center;
        row.ChildControlWidth = true;
        row.ChildControlHeight = false;
        // Nothing in the row is stretched: the pin keeps its 76 units, the name takes the width of
        // its text, and the pair sits centred together.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var pin = Widgets.Icon(place, IconKind.MapPin, 76);
        pin.Owner.Name = "IconLocation";
        pin.Owner.AddComponent<LayoutElement>().PreferredWidth = 76;
        var shelterName = Widgets.Text(place, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "ShelterName");
        // The width can be 0 because the row sets it; the height must be given, since the row does
        // not control it.
        shelterName.Owner.Rect().SizeDelta = new Vector2(0, 90);
        shelterName.Wrap = false;
        shelterName.Owner.AddComponent<LayoutElement>().FlexibleWidth = 0;
        var tip = Widgets.Text(panel, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "MainTip");
        tip.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        tip.Owner.Rect().SizeDelta = new Vector2(960, 60);
        tip.Owner.Rect().AnchoredPosition = new Vector2(0, -330);

        var (selector, snap, content, viewport, unlock) = BuildSelector(panel);
        var (cards, slots) = BuildCardSlots(panel);
        var (loading, loadingText, loadingImage, retry) = BuildLoading(panel);
        var (limitButton, limitText) = BuildLimitNote(panel);

        // Added after the helpers have run, as the assignments below need their results.
        var page = root.AddComponent<MyDogsChooseDogPage>();
        page.myDogsPanel = panel;
        page.backButton = back;
        page.cancel = cancel;
        page.refreshButton = refresh;
        page.shelterNameText = shelterName;
        page.iconLocation = pin.Owner;
        page.mainTipTMP = tip;
        page.shelterSelectorPanel = selector;
        page.verticalScrollSnap = snap;
        // Mind the names: conTransform is the moving column that holds the entries,
        // verticalContent the fixed viewport around it.
        page.conTransform = content;
        page.verticalContent = viewport;
        page.unlocked = unlock;
        // The root is still inactive here, so the label would be missed without includeInactive.
        page.unlockedTMP = unlock.Owner.GetComponentInChildren<Label>(includeInactive: true);
        page.cardCon = cards;
        page.chooseDogViewTransformListNew = slots;
        page.loadingPanel = loading;
        page.loadingDogsText = loadingText;
        // This is the paw image itself: NoOffers disables it and CardsRoutine enables it again.
        page.loadingDogsScreen = loadingImage;
        page.retryButton = retry;
        page.dogsLimitButton = limitButton;
        page.dogsLimitText = limitText;
        page.m_limitNote = limitButton.Owner;
        page.generalPopUpUI = AppShell.Current?.GeneralPopUp;
        page.m_avatarRoot = new SceneObject("ChooseDogAvatars");
        page.displayAvatar = DisplayAvatar.Create(page.m_avatarRoot);
        // Its three cameras draw only while cards show them.
        page.displayAvatar.DisableDisplayAvatar();
        // Texture i comes from avatar slot i, the order in which CardsRoutine hands textures to
        // the cards.
        page.renderTextures = Enumerable.Range(0, DisplayAvatar.SlotCount).Select(page.displayAvatar.GetTexture).ToArray();
        return page;
    }

    // A soft, toy-like map of parks, water and roads under everything.
    private static void MapBackdrop(SceneObject root)
    {
        var map = Widgets.Node("Map", root);
        map.Rect().Stretch();
        map.AddComponent<Image>().Color = Theme.Hex("#E4F2D8");
        // Places a decorative shape relative to the map's lower left corner. Raycasts are off so
        // that the decoration takes no touches. A radius of half the shorter side rounds the ends
        // fully: 23 for the 46-wide roads, while 75 turns the 150 by 150 plaza into a circle.
        void Blob(string name, Vector2 at, Vector2 size, Vector4 color, float radius)
        {
            var o = Widgets.Node(name, map, size);
            o.Rect().Anchor = Vector2.Zero;
            o.Rect().AnchoredPosition = at;
            Widgets.Rounded(o, color, radius).RaycastTarget = false;
        }
        Blob("Lake", new Vector2(860, 1500), new Vector2(620, 460), Theme.Colors.Sky.WithAlpha(0.35f), 230);
        Blob("Park", new Vector2(140, 1150), new Vector2(520, 380), Theme.Hex("#CDE8BE"), 150);
        Blob("Meadow", new Vector2(900, 520), new Vector2(560, 420), Theme.Hex("#D3ECC4"), 180);
        Blob("RoadA", new Vector2(540, 980), new Vector2(1400, 46), Theme.Hex("#FFF7EC"), 23);
        Blob("RoadB", new Vector2(380, 700), new Vector2(46, 1800), Theme.Hex("#FFF7EC"), 23);
        Blob("Plaza", new Vector2(380, 980), new Vector2(150, 150), Theme.Hex("#FFF7EC"), 75);
    }

    /// <summary>
    /// Nests a scrolling column inside a masked viewport, with a fixed frame behind it that marks
    /// the chosen place. The entries are added later by the overload that takes the shelters.
    /// </summary>
    private static (SceneObject Panel, ScrollSnap Snap, SceneObject Content, SceneObject Viewport, Button Unlock) BuildSelector(SceneObject panel)
    {
        var selector = Widgets.Node("ShelterSelectorPanel", panel);
        selector.Rect().Stretch(0, 260, 0, SelectorTop);
        var frame = Widgets.Node("Focus", selector, new Vector2(948, 248));
        frame.Rect().Anchor = new Vector2(0.5f, 1);
        // The middle of the viewport: 150 plus half of 750 puts the frame's position 525 units
        // below the panel's top.
        frame.Rect().AnchoredPosition = new Vector2(0, -ViewportTop - ViewportHeight / 2);
        Widgets.Rounded(frame, Theme.Colors.Primary.WithAlpha(0.9f), Theme.Radius.Large + 8).RaycastTarget = false;

        var viewport = Widgets.Node("VerticalContent", selector, new Vector2(1080, ViewportHeight));
        viewport.Rect().Anchor = new Vector2(0.5f, 1);
        // With the pivot on the top edge, the position below sets where the viewport begins,
        // whatever its height.
        viewport.Rect().Pivot = new Vector2(0.5f, 1);
        viewport.Rect().AnchoredPosition = new Vector2(0, -ViewportTop);
        // Invisible through its zero alpha, but unlike the frame its raycasts are not turned off,
        // so a drag can also start between entries.
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        // Cuts off entries that scroll beyond the three visible places.
        viewport.AddComponent<RectMask>();
        var content = Widgets.Node("Content", viewport);
        // Spans the viewport's width and hangs from its top, so added entries make it grow
        // downwards.
        content.Rect().AnchorMin = new Vector2(0, 1);
        content.Rect().AnchorMax = new Vector2(1, 1);
        content.Rect().Pivot = new Vector2(0.5f, 1);
        var column = content.AddComponent<VerticalLayoutGroup>();
        // Entry height plus this gap makes exactly one EntryStep, even if the entry's size
        // changes.
        column.Spacing = EntryStep - MyDogsShelterUnit.Size.Y;
        // One empty step above and below lets the first and last entries reach the middle place
        // too.
        column.Padding = new RectOffset(0, 0, (int)EntryStep, (int)EntryStep);
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        // Adjusts the column's height to its entries, which gives the scroll view its range.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.Rect();
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var snap = viewport.AddComponent<ScrollSnap>();

        // The label is a starting value; Scrolling switches it between the unlock and enter texts.
        var unlock = Widgets.PrimaryButton(selector, ChooseDogTexts.Enter, width: 640);
        unlock.RectTransform.Anchor = new Vector2(0.5f, 0);
        unlock.RectTransform.AnchoredPosition = new Vector2(0, 110);
        return (selector, snap, content, viewport, unlock);
    }

    /// <summary>
    /// The slots are lasting places: CardsRoutine builds cards inside them and
    /// DestroyInstantiatedDogs removes the cards but leaves the slots.
    /// </summary>
    private static (SceneObject Cards, SceneObject[] Slots) BuildCardSlots(SceneObject panel)
    {
        var cards = Widgets.Node("CardCon", panel);
        cards.Rect().Stretch(0, 250, 0, SelectorTop - 20);
        var column = cards.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 34;
        column.ChildAlignment = TextAlignment.Top;
        // The column positions the slots without resizing them, so they keep
        // ChooseDogView.CardSize.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var slots = new SceneObject[CardCount];
        for (var i = 0; i < CardCount; i++)
        {
            slots[i] = Widgets.Node($"CardSlot{i}", cards, ChooseDogView.CardSize);
        }
        return (cards, slots);
    }

    /// <summary>
    /// The progress bar and the retry button share the place 90 units above the card's bottom, so
    /// one of them should be hidden while the other shows.
    /// </summary>
    private static (SceneObject Panel, Label Text, Image Image, Button Retry) BuildLoading(SceneObject panel)
    {
        var card = Widgets.Card(panel, new Vector2(860, 520), "LoadingPanel");
        card.Rect().Anchor = new Vector2(0.5f, 0.5f);
        card.Rect().AnchoredPosition = new Vector2(0, -60);
        var paw = Widgets.Icon(card, IconKind.Paw, 150);
        paw.Owner.Name = "LoadingDogsScreen";
        paw.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        paw.Owner.Rect().AnchoredPosition = new Vector2(0, -120);
        // Sits on the paw alone, so the text and bar do not move with it.
        paw.Owner.AddComponent<LoadingBounce>();
        var text = Widgets.Text(card, ChooseDogTexts.LoadingRescueDogs, Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, name: "LoadingDogsText");
        text.Owner.Rect().Stretch(50, 150, 50, 220);
        var bar = Widgets.ProgressBar(card, new Vector2(600, 40), 0.3f);
        bar.Owner.Rect().Anchor = new Vector2(0.5f, 0);
        bar.Owner.Rect().AnchoredPosition = new Vector2(0, 90);
        card.AddComponent<LoadingSweep>().Bar = bar;
        var retry = Widgets.PrimaryButton(card, ChooseDogTexts.TryAgain, width: 460);
        retry.RectTransform.Anchor = new Vector2(0.5f, 0);
        retry.RectTransform.AnchoredPosition = new Vector2(0, 90);
        // A fresh card shows progress; the button appears when it is activated after a failed
        // fetch.
        retry.Owner.SetActive(false);
        // Brings the bar back once a new attempt starts. The loading itself is not triggered by
        // this listener.
        retry.OnClick.AddListener(() => bar.Owner.SetActive(true));
        return (card, text, paw, retry);
    }

    private static (Button Button, Label Text) BuildLimitNote(SceneObject panel)
    {
        var note = Widgets.Node("DogsLimit", panel, new Vector2(960, 150));
        note.Rect().Anchor = new Vector2(0.5f, 0);
        note.Rect().AnchoredPosition = new Vector2(0, 130);
        Widgets.Surface(note, Theme.Colors.Surface, Theme.Radius.Medium, drop: 6, shadowAlpha: 0.18f);
        var heart = Widgets.Icon(note, IconKind.Heart, 80);
        heart.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        heart.Owner.Rect().AnchoredPosition = new Vector2(80, 0);
        var text = Widgets.Text(note, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "DogsLimitText");
        // The left inset of 150 keeps the text clear of the heart icon, which is placed at 80.
        text.Owner.Rect().Stretch(150, 10, 40, 10);
        // The button is on the note itself, so the whole surface reacts and not just the text.
        var button = note.AddComponent<Button>();
        note.SetActive(false);
        return (button, text);
    }

    /// <summary>
    /// Takes a positive distance and negates it, because y grows upwards: 235 becomes a position of
    /// -235 from the parent's top.
    /// </summary>
    private static void Top(SceneObject o, float fromTop)
    {
        o.Rect().Anchor = new Vector2(0.5f, 1);
        o.Rect().AnchoredPosition = new Vector2(0, -fromTop);
    }

    /// <summary>
    /// Anchor and pivot sit on the same side, so 36 is the gap between the parent's edge and the
    /// button's edge, whatever the button's width. On the right the offset is negative to point
    /// inwards.
    /// </summary>
    private static void Corner(RectTransform button, bool left)
    {
        button.Anchor = new Vector2(left ? 0 : 1, 0.5f);
        button.Pivot = new Vector2(left ? 0 : 1, 0.5f);
        button.AnchoredPosition = new Vector2(left ? 36 : -36, 0);
    }
}

/// <summary>A gentle hop of the loading paw.</summary>
public sealed class LoadingBounce : Component
{
    protected override void Update()
    {
        // Width and height swing in opposite directions: when the sine is 1 the scale is 1.06 by
        // 0.94, when it is -1 the reverse. The scale is computed from the clock and not added up,
        // so it cannot drift, but it overwrites any other scale set on this object.
        var t = (float)Time.TimeSinceStart;
        Transform.LocalScale = new Vector3(1f + 0.06f * MathF.Sin(t * 5f), 1f - 0.06f * MathF.Sin(t * 5f), 1);
    }
}
