/*
 * Builds the team page and colours its tabs. Build gets a page with a header and back button, adds
 * the view component, and then creates the member slots, two alternative team panels, the tabs,
 * and the activities and quests areas, storing the parts in the view's fields. It also makes one
 * hidden activity row as a template, and a loading layer that comes last so that it lies over the
 * rest. NoTeamPanel and WithTeamPanel write their buttons into the view themselves, so the view
 * has to exist before they are called.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class VevAziriTeamUI
{
    public const int SlotCount = 5;

    /// <summary>
    /// Handed out in this order, not at random: the first slot gets Primary and the fifth GoldDark.
    /// </summary>
    private static readonly Vector4[] s_initialColors =
    [
        Theme.Colors.Primary, Theme.Colors.Secondary, Theme.Colors.Sky, Theme.Colors.Heart, Theme.Colors.GoldDark,
    ];

    /// <summary>Builds the view, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static VevAziriTeamUI Build(SceneObject layer)
    {
        var (root, back) = SocialLayout.Page(layer, "VevAziriTeamUI", "");
        var view = root.AddComponent<VevAziriTeamUI>();
        view.goParent = root;
        view.btnClose = back;
        // Finds the page's header by its object name and throws if there is none, so the name has
        // to stay in step with SocialLayout.Page.
        var header = root.Children.First(c => c.Name == "Header");
        view.imgShelterLogo = SocialLayout.PhotoDisc(header, "ShelterLogo", new Vector2(0.5f, 0.5f), new Vector2(-250, 0), 120);
        view.txtShelterName = Widgets.Text(SocialLayout.At(header, "ShelterName", new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(560, 110)),
            "", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.BoldFont, TextAlignment.Left, "ShelterNameText");
        // The shelter name is shown literally, on one line, and cut with an ellipsis when it is
        // wider than the label.
        view.txtShelterName.RichText = false;
        view.txtShelterName.Wrap = false;
        view.txtShelterName.Overflow = TextOverflow.Ellipsis;
        view.btnInfo = Widgets.IconButton(SocialLayout.At(header, "Info", new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(108, 108)),
            IconKind.Info, null, 108);
        view.btnInfo.RectTransform.Stretch();

        // The blocks below the header are placed by fixed offsets with 20 between them: 230 + 240
        // + 20 = 490 for the team panels, 490 + 180 + 20 = 690 for the tabs, and 690 + 100 + 20 =
        // 810 for the areas below. Changing one height means moving everything under it.
        var row = SocialLayout.At(root, "Members", new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(980, 240));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 22;
        layout.ChildAlignment = TextAlignment.Center;
        // Slots keep the size they were built with: five of 170 with four gaps of 22 take 938 of
        // the row's 980.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        for (var i = 0; i < SlotCount; i++)
        {
            view.members.Add(VevAziriMemberUI.Build(row, i));
            // Slots and colours are added together, so the same index fits both lists. The modulo
            // starts the colours over if SlotCount grows past their number: a sixth slot would get
            // Primary again.
            view.randomInitialColors.Add(s_initialColors[i % s_initialColors.Length]);
        }

        // Both panels take the same place on the page, so only one of them should be active at a
        // time.
        view.noTeamView = NoTeamPanel(root, view);
        view.withTeamView = WithTeamPanel(root, view);

        var tabs = SocialLayout.At(root, "Tabs", new Vector2(0.5f, 1), new Vector2(0, -690), new Vector2(960, 100));
        view.btnActivities = TabButton(tabs, TeamTexts.Activities, 0);
        view.btnQuests = TabButton(tabs, TeamTexts.Quests, 1);

        var activities = Widgets.Node("Activities", root);
        activities.Rect().Stretch(50, 40, 50, 810);
        view.activityScreen = activities;
        // The background takes no pointer hits, so it can't get in the way of scrolling the feed.
        Widgets.Rounded(activities, Theme.Colors.SurfaceSunk, Theme.Radius.Large).RaycastTarget = false;
        // The row height of 170 is the same as the height ActivityRow gives its template; change
        // the two together.
        var (scroll, content) = SocialLayout.Column(activities, 20, 20, 20, 20, 16, "Feed", rowHeight: 170);
        view.activitiesParent = content;
        view.feedRows = scroll.Owner.GetComponent<VirtualColumn>();
        var hold = scroll.Owner.AddComponent<ScrollHoldDetector>();
        hold.scrollRect = scroll;
        scroll.Owner.AddComponent<ScrollDragListener>();
        // Keeps the label's parent, the placed "Empty" node, so that the whole hint is switched
        // and not just its text.
        view.noActivities = Widgets.Text(SocialLayout.At(activities, "Empty", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 200)),
            TeamTexts.NoActivities, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "EmptyText").Owner.Parent;

        var quests = Widgets.Card(root, Vector2.Zero, "Quests");
        // The same insets as the activities area, since the two tabs share this space.
        quests.Rect().Stretch(50, 40, 50, 810);
        view.parentQuests = quests;
        Widgets.Icon(SocialLayout.At(quests, "Trophy", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(220, 220)), IconKind.Trophy, 220);
        Widgets.Text(SocialLayout.At(quests, "Text", new Vector2(0.5f, 1), new Vector2(0, -340), new Vector2(820, 300)), TeamTexts.QuestsText,
            Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "QuestsText");

        view.vevAziriActivityUIToInstantiate = ActivityRow(root);

        var loading = Widgets.Node("LoadingBlock", root);
        loading.Rect().Stretch();
        // A light dimmer over the full page. It starts hidden and, as the last child added, lies
        // above everything built before it.
        loading.AddComponent<Image>().Color = Theme.Colors.Dimmer.WithAlpha(0.25f);
        loading.SetActive(false);
        view.goLoadingBlock = loading;
        // Runs last, when the tab buttons and both areas are assigned.
        view.ShowActivitiesPage();
        return view;
    }

    private static SceneObject NoTeamPanel(SceneObject root, VevAziriTeamUI view)
    {
        var panel = SocialLayout.At(root, "NoTeam", new Vector2(0.5f, 1), new Vector2(0, -490), new Vector2(960, 180));
        Widgets.Text(SocialLayout.At(panel, "Header", new Vector2(0, 1), Vector2.Zero, new Vector2(560, 70)), TeamTexts.NoTeamHeader,
            Theme.Type.Heading - 8, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "HeaderText");
        Widgets.Text(SocialLayout.At(panel, "Text", new Vector2(0, 0), Vector2.Zero, new Vector2(560, 100)), TeamTexts.NoTeamText,
            Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.TopLeft, "BodyText");
        view.btnStartAndInvite = Widgets.PrimaryButton(SocialLayout.At(panel, "StartAndInvite", new Vector2(1, 1), Vector2.Zero,
            new Vector2(380, Widgets.ButtonHeight)), TeamTexts.StartAndInvite, width: 380);
        view.btnStartAndInvite.RectTransform.Stretch();
        view.btnLearnMore = LinkButton(panel, TeamTexts.LearnMore);
        return panel;
    }

    /// <summary>
    /// Has the same position and size as the panel from NoTeamPanel, but holds a single centred
    /// button.
    /// </summary>
    private static SceneObject WithTeamPanel(SceneObject root, VevAziriTeamUI view)
    {
        var panel = SocialLayout.At(root, "WithTeam", new Vector2(0.5f, 1), new Vector2(0, -490), new Vector2(960, 180));
        view.btnHomeMiddleInvite = Widgets.PrimaryButton(SocialLayout.At(panel, "Invite", new Vector2(0.5f, 1), Vector2.Zero,
            new Vector2(560, Widgets.ButtonHeight)), TeamTexts.InviteFriends, icon: IconKind.Plus, width: 560);
        view.btnHomeMiddleInvite.RectTransform.Stretch();
        return panel;
    }

    private static Button LinkButton(SceneObject panel, string text)
    {
        var o = SocialLayout.At(panel, "LearnMore", new Vector2(1, 0), Vector2.Zero, new Vector2(380, 56));
        var label = Widgets.Text(o, text, Theme.Type.Caption, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "LearnMoreText");
        label.Owner.Rect().Stretch();
        // Alpha 0 keeps the image invisible while it gives the button an area of 380 by 56 to
        // press, larger than the words themselves.
        o.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        return o.AddComponent<Button>();
    }

    private static Button TabButton(SceneObject tabs, string text, int index)
    {
        // The index is also the horizontal anchor, 0 for the left edge and 1 for the right. Two
        // tabs of 470 leave 20 free in the 960 wide bar; a third would need another layout.
        var o = SocialLayout.At(tabs, text + "Tab", new Vector2(index, 0.5f), Vector2.Zero, new Vector2(470, 100));
        Widgets.Rounded(o, Theme.Colors.Surface, 50);
        var label = Widgets.Text(o, text, Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Text");
        label.Owner.Rect().Stretch();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        return button;
    }

    /// <summary>
    /// Recolours the background and the words together so they stay readable against each other. It
    /// relies on the Image and Label that TabButton puts on each tab; a null tab is skipped.
    /// </summary>
    private static void Tab(Button? tab, bool selected)
    {
        if (tab == null) return;
        tab.Owner.GetComponent<Image>()!.Color = selected ? Theme.Colors.Primary : Theme.Colors.Surface;
        tab.Owner.GetComponentInChildren<Label>(true)!.Color = selected ? Theme.Colors.OnPrimary : Theme.Colors.PrimaryDark;
    }

    /// <summary>
    /// Builds the feed row with every part that any kind of activity may need, then assigns them to
    /// the VevAziriActivityUI. Several parts share one place, so whoever fills a row has to choose
    /// which to show. The row is off from the start, so the template itself never appears in the
    /// page.
    /// </summary>
    private static VevAziriActivityUI ActivityRow(SceneObject root)
    {
        var o = Widgets.Node("ActivityRow", root, new Vector2(0, 170));
        o.SetActive(false);
        o.AddComponent<LayoutElement>().PreferredHeight = 170;
        Widgets.Surface(o, Theme.Colors.Surface, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.1f);
        var adopted = Widgets.Node("AdoptedBG", o);
        adopted.Rect().Stretch();
        // Lies over the row's surface as a tint for adopted dogs. It takes no pointer hits, and
        // being created before the icons and texts it stays beneath them.
        Widgets.Rounded(adopted, Theme.Colors.Gold.WithAlpha(0.25f), Theme.Radius.Medium).RaycastTarget = false;

        // "Owner", "Plus" and "AdoptedDog" all sit at the left of this box, "UserAdded" and "Dog"
        // at the right.
        var icons = SocialLayout.At(o, "Icons", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(200, 120));
        var owner = SocialLayout.At(icons, "Owner", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var (_, ownerLetter) = SocialLayout.Initial(owner, 96, Theme.Colors.SurfaceSunk, "Disc");
        ownerLetter.RichText = false;
        var plus = Widgets.Icon(SocialLayout.At(icons, "Plus", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(56, 56)), IconKind.Plus, 56,
            Theme.Colors.Success).Owner.Parent;
        var added = SocialLayout.At(icons, "UserAdded", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(96, 96));
        var (_, addedLetter) = SocialLayout.Initial(added, 96, Theme.Colors.SurfaceSunk, "Disc");
        addedLetter.RichText = false;
        var dogImage = SocialLayout.PhotoDisc(icons, "Dog", new Vector2(1, 0.5f), new Vector2(-20, 0), 96);
        var dog = dogImage.Owner.Parent!;
        var adoptedImage = SocialLayout.PhotoDisc(icons, "AdoptedDog", new Vector2(0, 0.5f), Vector2.Zero, 110);
        var adoptedDog = adoptedImage.Owner.Parent!;
        var iconAdded = Widgets.Icon(SocialLayout.At(o, "Added", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(70, 70)), IconKind.Heart,
            70).Owner.Parent;
        var activityIcon = Widgets.Icon(SocialLayout.At(o, "ActivityIcon", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(80, 80)),
            IconKind.Truck, 80);

        var description = Widgets.Text(o, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.TopLeft, "Description");
        // The left inset of 240 clears the icons, which end at 24 + 200 = 224, and the right inset
        // of 140 clears the button, which takes 30 + 100 = 130. In height 170 - 56 - 20 = 94
        // remain, above the date's band.
        description.Owner.Rect().Stretch(240, 56, 140, 20);
        var date = Widgets.Text(o, "", Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.BottomLeft, "Date");
        date.Owner.Rect().Stretch(240, 16, 140, 110);
        date.RichText = false;
        var dot = SocialLayout.At(o, "Unread", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(30, 30));
        var dotImage = dot.AddComponent<Image>();
        dotImage.Sprite = Theme.CircleSprite;
        dotImage.Color = Theme.Colors.Danger;

        var delivery = SocialLayout.At(o, "DeliveryButton", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(100, 100));
        // Invisible but pressable, and placed over the same spot as the activity icon, so a press
        // on the truck lands on this button.
        delivery.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        var deliveryButton = delivery.AddComponent<Button>();
        // A chip in the row's own bottom band, right of its date: over the description it hid the row's words.
        var popup = SocialLayout.At(o, "DeliveryPopUp", new Vector2(1, 0), new Vector2(-116, 10), new Vector2(280, 54));
        // With the pivot at the bottom right, the chip extends left and up from its offset: it
        // covers heights 10 to 64 of the row and ends 116 short of the right edge.
        popup.Rect().Pivot = new Vector2(1, 0);
        Widgets.Surface(popup, Theme.Colors.Ink, 27, drop: 3);
        var contents = Widgets.Node("Contents", popup);
        contents.Rect().Stretch(16, 0, 16, 0);
        var line = contents.AddComponent<HorizontalLayoutGroup>();
        line.ChildAlignment = TextAlignment.Center;
        line.Spacing = 12;
        line.ChildControlWidth = line.ChildControlHeight = false;
        var (kibbles, kibblesText) = Amount(contents, IconKind.Kibble, "Kibbles");
        var (meals, mealsText) = Amount(contents, IconKind.MealBowl, "Meals");
        var (plumos, plumosText) = Amount(contents, IconKind.Snack, "Plumos");

        var row = o.AddComponent<VevAziriActivityUI>();
        row.txtDescription = description;
        row.txtDate = date;
        // Remembers the date's built colour, so the row can return to it after showing another.
        row.defaultTimeColor = date.Color;
        row.txtActivityOwnerInitial = ownerLetter;
        row.txtAddedUserInitial = addedLetter;
        row.goNotif = dot;
        row.ownerIconParent = owner;
        row.plusSignParent = plus;
        row.iconUserAdded = added;
        row.iconAdded = iconAdded;
        row.iconActivity = activityIcon;
        row.dogIconParent = dog;
        row.imgDogProfile = dogImage;
        row.adoptedDogParent = adoptedDog;
        row.adoptedImgDogProfile = adoptedImage;
        row.adoptedBG = adopted;
        row.btnDelivery = deliveryButton;
        row.goDeliveryPopUp = popup;
        (row.goKibbles, row.txtKibblesCount, row.goMeals, row.txtMealsCount, row.goPlumo, row.txtPlumoCount) =
            (kibbles, kibblesText, meals, mealsText, plumos, plumosText);
        popup.SetActive(false);
        return row;
    }

    /// <summary>
    /// Makes one icon with a count beside it. The group is returned along with the label so that a
    /// kind of food can be hidden as a whole.
    /// </summary>
    private static (SceneObject Group, Label Count) Amount(SceneObject parent, IconKind icon, string name)
    {
        var o = Widgets.Node(name, parent, new Vector2(116, 54));
        Widgets.Icon(SocialLayout.At(o, "Icon", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44)), icon, 44);
        var count = Widgets.Text(SocialLayout.At(o, "Count", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(74, 50)), "", Theme.Type.Caption,
            Theme.Colors.OnPrimary, Theme.BoldFont, TextAlignment.Left, "CountText");
        count.Wrap = false;
        return (o, count);
    }
}
