using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class TransitionPage
{
    private static readonly Vector4 BigCloud = Vector4.One;
    private static readonly Vector4 BigShade = Theme.Hex("#DCEBFA");
    private static readonly Vector4 SmallCloud = Theme.Hex("#EEF6FF");
    private static readonly Vector4 SmallShade = Theme.Hex("#C7DDF3");

    /// <summary>
    /// Builds the page, hidden, over the whole screen: two big cloud banks that meet in the middle, two lighter
    /// layers of small clouds in front of them, and the two texts on top.
    /// </summary>
    public static TransitionPage Create(SceneObject parent)
    {
        var root = Widgets.Node("TransitionPage", parent);
        root.Rect().Stretch();
        var bigL = Bank(root, "BigCloudsLeft", -1, BigCloud, BigShade, 180, body: true);
        var bigR = Bank(root, "BigCloudsRight", 1, BigCloud, BigShade, 180, body: true);
        var smallL = Bank(root, "SmallCloudsLeft", -1, SmallCloud, SmallShade, 120, body: false);
        var smallR = Bank(root, "SmallCloudsRight", 1, SmallCloud, SmallShade, 120, body: false);

        var textsObject = Widgets.Node("Texts", root);
        textsObject.Rect().Stretch();
        var group = textsObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var header = Widgets.Text(textsObject, "", Theme.Type.Display, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Header");
        header.RectTransform.Stretch(80, 980, 80, 760);
        header.ShadowColor = new Vector4(1, 1, 1, 0.9f);
        var sub = Widgets.Text(textsObject, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.SemiBoldFont, name: "SubHeader");
        sub.RectTransform.Stretch(100, 780, 100, 1160);

        root.SetActive(false);
        var page = root.AddComponent<TransitionPage>();
        page.header = header;
        page.subHeader1 = sub;
        page.texts = group;
        page.bigCloudConL = bigL;
        page.bigCloudConR = bigR;
        page.smallCloudConL = smallL;
        page.smallCloudConR = smallR;
        return page;
    }

    // A bank of clouds for one side (-1 left, 1 right). The big banks have a solid body that reaches past the
    // middle, so that the two together leave no gap; their puffs make the fluffy edge.
    private static RectTransform Bank(SceneObject parent, string name, int side, Vector4 color, Vector4 shade, float radius, bool body)
    {
        var bank = Widgets.Node(name, parent);
        bank.Rect().Stretch();
        if (body)
        {
            var solid = Widgets.Node("Body", bank, new Vector2(1000, 2300));
            solid.Rect().AnchoredPosition = new Vector2(side * 460, 0);
            var image = Widgets.Rounded(solid, color, 120);
            image.RaycastTarget = true; // covered screens take no presses
        }
        var random = new Random(side > 0 ? 7 : 3);
        var count = body ? 8 : 6;
        for (var i = 0; i < count; i++)
        {
            var y = -1020 + i * (2040f / (count - 1));
            var r = radius * (0.8f + 0.45f * (float)random.NextDouble());
            var x = body ? -side * (i % 2 == 0 ? 40f : 110f) : side * (100 + 400 * (float)random.NextDouble());
            Puff(bank, x, y - 14, r, shade);
            Puff(bank, x, y, r, color);
        }
        return bank.Rect();
    }

    private static void Puff(SceneObject bank, float x, float y, float r, Vector4 color)
    {
        var puff = Widgets.Node("Puff", bank, new Vector2(r * 2));
        puff.Rect().AnchoredPosition = new Vector2(x, y);
        var image = puff.AddComponent<Image>();
        image.Sprite = Theme.CircleSprite;
        image.Color = color;
        image.RaycastTarget = false;
    }
}
