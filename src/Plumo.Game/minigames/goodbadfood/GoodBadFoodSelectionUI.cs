/*
 * Holds the two ways a food is shown: a button the player can pick and a plain example for the
 * tutorial. Build makes the button's objects, Init loads a food and its handler, and a click
 * passes the food's type and picture to that handler until UnInitialize takes it away. The example
 * has only a clickable flag, which the static DisableClickableFood event clears while the item is
 * enabled.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One food button: its food's name and picture, and the one pick it reports. Main thread only.</summary>
public sealed class GoodBadFoodSelectionUI : Component
{
    public Label? txtFoodName;
    public Image? image;
    public Button? btnClick;
    public FoodDataScriptableObject.FoodData foodData;
    public Action<FoodDataScriptableObject.FoodType, RectTransform>? onClick;

    protected override void OnCreate() => btnClick ??= GetComponent<Button>();

    /// <summary>
    /// Added on enable and taken off on disable, so the listeners don't pile up however often the
    /// button is switched on and off.
    /// </summary>
    protected override void OnEnable() => btnClick?.OnClick.AddListener(OnClick);

    protected override void OnDisable() => btnClick?.OnClick.RemoveListener(OnClick);

    public void Init(FoodDataScriptableObject.FoodData foodData, Action<FoodDataScriptableObject.FoodType, RectTransform> onClick)
    {
        this.foodData = foodData;
        if (txtFoodName != null) txtFoodName.Text = foodData.name;
        if (image != null) image.Sprite = foodData.sprite;
        this.onClick = onClick;
    }

    public void UnInitialize(Action<FoodDataScriptableObject.FoodType, RectTransform> onClick)
    {
        // Clears only the handler it was given, so a caller can't drop one that another has set
        // since.
        if (this.onClick == onClick) this.onClick = null;
    }

    public void OnClick()
    {
        // Without a picture there is no rectangle to report, so the click is dropped; after
        // UnInitialize it goes nowhere either, since onClick is null.
        if (image != null) onClick?.Invoke(foodData.type, image.RectTransform);
    }

    public static GoodBadFoodSelectionUI Build(SceneObject parent)
    {
        var o = Widgets.Node("FoodButton", parent, new Vector2(230, 300));
        Widgets.Surface(o, Theme.Colors.Surface, Theme.Radius.Large);
        var picture = Widgets.Node("Picture", o, new Vector2(190, 190));
        picture.Rect().AnchoredPosition = new Vector2(0, 35);
        var food = o.AddComponent<GoodBadFoodSelectionUI>();
        food.image = picture.AddComponent<Image>();
        food.image.PreserveAspect = true;
        food.image.RaycastTarget = false;
        food.txtFoodName = Widgets.Text(o, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont);
        food.txtFoodName.Owner.Rect().Stretch(8, 14, 8, 230);
        // Set last, after the component exists, so the click is hooked by an OnEnable that runs
        // from then on, as when SpawnFood switches the buttons off and on again.
        food.btnClick = o.AddComponent<Button>();
        return food;
    }
}

/// <summary>A tutorial example food, for display only: a pick anywhere makes it unclickable.</summary>
public sealed class GoodBadFoodItem : Component
{
    public bool isGoodItem;
    /// <summary>
    /// Read once in Build to place the name; a later change moves nothing.
    /// </summary>
    public float textOffsetY = -130;
    public string foodName = "";
    public bool clickable = true;

    /// <summary>
    /// The event is static and would hold on to a destroyed item, so the subscription lasts only
    /// while the item is enabled.
    /// </summary>
    protected override void OnEnable() => GoodBadFoodGame.DisableClickableFood += Disable;

    protected override void OnDisable() => GoodBadFoodGame.DisableClickableFood -= Disable;

    private void Disable() => clickable = false;

    /// <summary>An example food standing on its own small stage, a cross or tick under it.</summary>
    public static GoodBadFoodItem Build(SceneObject parent, FoodDataScriptableObject.FoodData food, bool good)
    {
        var o = Widgets.Node(good ? "GoodTutorialItem" : "BadTutorialItem", parent, new Vector2(300, 360));
        var stage = Widgets.Node("Stage", o, new Vector2(260, 80));
        stage.Rect().AnchoredPosition = new Vector2(0, -80);
        Widgets.Rounded(stage, Theme.Colors.Shadow, 40).RaycastTarget = false;
        var picture = Widgets.Node("Picture", o, new Vector2(240, 240));
        picture.Rect().AnchoredPosition = new Vector2(0, 20);
        var image = picture.AddComponent<Image>();
        image.Sprite = food.sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var item = o.AddComponent<GoodBadFoodItem>();
        item.isGoodItem = good;
        item.foodName = food.name;
        var name = Widgets.Text(o, food.name, Theme.Type.Heading, good ? Theme.Colors.SecondaryDark : Theme.Colors.Danger, Theme.BoldFont);
        name.Owner.Rect().Stretch();
        name.Owner.Rect().AnchoredPosition = new Vector2(0, item.textOffsetY);
        var mark = Widgets.Icon(o, good ? IconKind.Check : IconKind.Close, 80, good ? null : Theme.Colors.Danger);
        mark.RectTransform.AnchoredPosition = new Vector2(110, 120);
        return item;
    }
}
