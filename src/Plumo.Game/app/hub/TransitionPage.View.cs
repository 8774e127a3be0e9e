using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class TransitionPage
{
    private const float BankWidth = 1120;
    private const float BankHeight = 2040;
    private const float PixelsPerUnit = 0.5f;

    private static readonly Vector4 BigCloud = Vector4.One;
    private static readonly Vector4 BigShade = Theme.Hex("#D5E6F7");
    private static readonly Vector4 SmallCloud = Theme.Hex("#F3F8FF");
    private static readonly Vector4 SmallShade = Theme.Hex("#C3D9F0");

    /// <summary>
    /// Builds the page, hidden, over the whole screen: two big cloud banks that meet past the middle, two layers of
    /// small clouds in front of them, and the two texts on top.
    /// </summary>
    public static TransitionPage Create(SceneObject parent)
    {
        var root = Widgets.Node("TransitionPage", parent);
        root.Rect().Stretch();
        var bigL = Bank(root, "BigCloudsLeft", -1, () => BigBankSprite(-1), blocks: true);
        var bigR = Bank(root, "BigCloudsRight", 1, () => BigBankSprite(1), blocks: true);
        var smallL = Bank(root, "SmallCloudsLeft", -1, () => SmallBankSprite(-1), blocks: false);
        var smallR = Bank(root, "SmallCloudsRight", 1, () => SmallBankSprite(1), blocks: false);

        var textsObject = Widgets.Node("Texts", root);
        textsObject.Rect().Stretch();
        var group = textsObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var header = Widgets.Text(textsObject, "", Theme.Type.Display, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Header");
        header.RectTransform.Stretch(80, 1000, 80, 740);
        header.ShadowColor = BigShade;
        var sub = Widgets.Text(textsObject, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.SemiBoldFont, name: "SubHeader");
        sub.RectTransform.Stretch(100, 800, 100, 1140);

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

    // A container over the whole screen with one bank of clouds against its side (-1 left, 1 right).
    private static RectTransform Bank(SceneObject parent, string name, int side, Func<Sprite> art, bool blocks)
    {
        var container = Widgets.Node(name, parent);
        container.Rect().Stretch();
        var bank = Widgets.Node("Clouds", container, new Vector2(BankWidth, BankHeight));
        var rt = bank.Rect();
        rt.Anchor = new Vector2(side < 0 ? 0 : 1, 0.5f);
        rt.Pivot = new Vector2(side < 0 ? 0 : 1, 0.5f);
        rt.AnchoredPosition = new Vector2(side * 40, 0);
        var image = bank.AddComponent<Image>();
        image.RaycastTarget = blocks; // a covered screen takes no presses
        bank.AddComponent<CloudArt>().Set(image, name, art);
        return container.Rect();
    }

    /// <summary>
    /// Paints its bank the first time the transition shows, not while the first page waits to be drawn; the art is
    /// kept for the process, so a reload does not paint it again.
    /// </summary>
    private sealed class CloudArt : Component
    {
        private static readonly Dictionary<string, Sprite> s_painted = new();
        private Image? m_image;
        private string m_name = "";
        private Func<Sprite>? m_paint;

        public void Set(Image image, string name, Func<Sprite> paint) => (m_image, m_name, m_paint) = (image, name, paint);

        protected override void OnEnable()
        {
            if (m_image == null || m_paint == null || Sprite.IsAlive(m_image.Sprite)) return;
            if (!s_painted.TryGetValue(m_name, out var art) || !Sprite.IsAlive(art)) s_painted[m_name] = art = m_paint();
            m_image.Sprite = art;
        }
    }

    // A solid wall of cloud with a fluffy edge, reaching most of the way across: with the other side's small clouds
    // it covers the screen while an open-only transition waits for its last bank.
    private static Sprite BigBankSprite(int side) => Draw($"clouds-big-{side}", side, BigCloud, BigShade, shape =>
    {
        shape.Rect(-200, -60, 1080, BankHeight + 120, 60);
        var random = new Random(11);
        for (var y = 40f; y < BankHeight; y += 190)
        {
            var r = 120 + 50 * (float)random.NextDouble();
            shape.Circle(880 + 60 * (float)random.NextDouble(), y, r);
        }
    });

    // Loose clouds of three puffs on a flat base, spread over the side.
    private static Sprite SmallBankSprite(int side) => Draw($"clouds-small-{side}", side, SmallCloud, SmallShade, shape =>
    {
        var random = new Random(5);
        for (var y = 100f; y < BankHeight; y += 240)
        {
            var x = 150 + 300 * (float)random.NextDouble();
            var s = 0.8f + 0.5f * (float)random.NextDouble();
            shape.Rect(x - 150 * s, y, 300 * s, 90 * s, 45 * s);
            shape.Circle(x - 70 * s, y + 20 * s, 70 * s);
            shape.Circle(x + 20 * s, y - 10 * s, 100 * s);
            shape.Circle(x + 100 * s, y + 30 * s, 60 * s);
        }
    });

    // Each shape is drawn twice: a shade a little lower, then the cloud, so only the outer edge shows the shade.
    private static Sprite Draw(string name, int side, Vector4 color, Vector4 shade, Action<CloudShape> describe)
    {
        var shape = new CloudShape();
        describe(shape);
        var canvas = new VectorCanvas((int)(BankWidth * PixelsPerUnit), (int)(BankHeight * PixelsPerUnit), BankWidth);
        canvas.Fill(shape.Path(side, 18), shade);
        canvas.Fill(shape.Path(side, 0), color);
        return canvas.ToSprite(name);
    }

    /// <summary>Circles and rounded rectangles described for the left bank; the right bank is their mirror image.</summary>
    private sealed class CloudShape
    {
        private readonly List<(bool Circle, float X, float Y, float W, float H, float R)> m_parts = new();

        public void Circle(float cx, float cy, float r) => m_parts.Add((true, cx, cy, 0, 0, r));

        public void Rect(float x, float y, float w, float h, float r) => m_parts.Add((false, x, y, w, h, r));

        public VectorPath Path(int side, float dy)
        {
            var path = new VectorPath();
            foreach (var p in m_parts)
            {
                if (p.Circle) path.Circle(side < 0 ? p.X : BankWidth - p.X, p.Y + dy, p.R);
                else path.RoundedRect(side < 0 ? p.X : BankWidth - p.X - p.W, p.Y + dy, p.W, p.H, p.R);
            }
            return path;
        }
    }
}
