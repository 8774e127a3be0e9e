using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The board drawn flat: a ring of tiles around a grass field, each showing its reward's icon and amount, and the
/// dog's photo hopping from tile to tile. Positions are the board's own canvas units. Once the dog's 3D scene
/// stands behind the main game page the ring is hidden and its node only holds the texts over the board. Main thread.
/// </summary>
public sealed class BoardRingView : Component, IBoardWalkerView
{
    public const int Columns = 9;
    public const int Rows = 8;
    public const float PitchX = 99;
    public const float PitchY = 106;
    public const float TileSize = 90;

    private readonly List<RingTile> m_tiles = new();
    private SceneObject m_dog = null!;

    public IReadOnlyList<RingTile> Tiles => m_tiles;

    /// <summary>The dog token's place on the board (tests read it).</summary>
    public Vector2 DogPosition => m_dog.Rect().AnchoredPosition;

    public static BoardRingView Build(SceneObject root)
    {
        var o = Widgets.Node("Board", root, new Vector2(Columns * PitchX + 24, Rows * PitchY + 24));
        o.Rect().Anchor = new Vector2(0, 1);
        o.Rect().Pivot = new Vector2(0, 1);
        o.Rect().AnchoredPosition = new Vector2(156, -420);
        Widgets.Rounded(o, Theme.Hex("#BFE3A6"), Theme.Radius.Large).RaycastTarget = false;
        var field = Widgets.Node("Field", o);
        field.Rect().Stretch(PitchX + 12, PitchY + 12, PitchX + 12, PitchY + 12);
        Widgets.Rounded(field, Theme.Hex("#D8F0C6"), Theme.Radius.Medium).RaycastTarget = false;
        var view = o.AddComponent<BoardRingView>();
        for (var i = 0; i < Columns * 2 + (Rows - 2) * 2; i++) view.m_tiles.Add(RingTile.Build(o, i, PlaceOf(i)));
        view.m_dog = Widgets.Node("Dog", o, new Vector2(84, 84));
        var ring = view.m_dog.AddComponent<Image>();
        ring.Sprite = Theme.CircleSprite;
        ring.Color = Theme.Colors.Primary;
        ring.RaycastTarget = false;
        var photo = Widgets.Node("Photo", view.m_dog, new Vector2(74, 74)).AddComponent<Image>();
        photo.Sprite = Utility.fallbackPetPhotoSprite;
        photo.RaycastTarget = false;
        view.DogPhoto = photo;
        view.m_dog.Rect().AnchoredPosition = PlaceOf(0);
        return view;
    }

    public Image DogPhoto { get; private set; } = null!;

    /// <summary>Whether the flat ring draws; the texts the page puts on the board's node stay either way.</summary>
    public bool RingShown { get; private set; } = true;

    /// <summary>Shows or hides the ring, its field and the dog token.</summary>
    public void ShowRing(bool shown)
    {
        RingShown = shown;
        if (Owner.GetComponent<Image>() is { } plate) plate.Enabled = shown;
        Owner.Find("Field")?.SetActive(shown);
        foreach (var tile in m_tiles) tile.Root.SetActive(shown);
        m_dog.SetActive(shown);
    }

    /// <summary>Tile <paramref name="i"/>'s centre: along the bottom row, up the right, back along the top, down the left.</summary>
    public static Vector2 PlaceOf(int i)
    {
        var w = Columns * PitchX;
        var h = Rows * PitchY;
        (int col, int row) cell = i switch
        {
            < Columns => (i, 0),
            < Columns + Rows - 1 => (Columns - 1, i - Columns + 1),
            < Columns * 2 + Rows - 2 => (Columns - 2 - (i - Columns - Rows + 1), Rows - 1),
            _ => (0, Rows - 2 - (i - Columns * 2 - Rows + 2)),
        };
        return new Vector2(-w / 2 + PitchX * (cell.col + 0.5f), -h / 2 + PitchY * (cell.row + 0.5f));
    }

    public IWaypointView Tile(int index) => m_tiles[index % m_tiles.Count];

    public void SetDogActive(bool active) => m_dog.SetActive(active);

    public void MoveDogTo(Vector3 position, float duration)
    {
        var rect = m_dog.Rect();
        var target = new Vector2(position.X, position.Y);
        Tweens.Kill(rect);
        if (duration <= 0)
        {
            rect.AnchoredPosition = target;
            return;
        }
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, duration * 0.8f).SetTarget(rect);
        // The hop: the photo swells and settles while the token moves (its own tweens, apart from the move).
        DogPhoto.Owner.Transform.KillTweens(complete: true);
        DogPhoto.Owner.Transform.PunchScale(new Vector3(0.3f), duration * 0.8f, 1, 0);
    }

    public void ScaleDog(float scale, float duration, bool flash)
    {
        if (duration <= 0) m_dog.Transform.LocalScale = new Vector3(scale);
        else m_dog.Transform.ScaleTo(scale, duration);
    }
}

/// <summary>One tile of the flat board: a rounded square with its reward's icon and amount.</summary>
public sealed class RingTile : IWaypointView
{
    private Image m_face = null!;
    private Image m_icon = null!;
    private Label m_amount = null!;
    private SceneObject m_model = null!;
    private Vector2 m_place;
    private bool m_splash;

    public Waypoint.TileType Kind { get; private set; }

    public SceneObject Root { get; private set; } = null!;

    public Vector3 Position => new(m_place, 0);

    public static RingTile Build(SceneObject board, int index, Vector2 place)
    {
        var o = Widgets.Node("Tile" + index.ToString(CultureInfo.InvariantCulture), board, new Vector2(BoardRingView.TileSize));
        o.Rect().AnchoredPosition = place;
        var tile = new RingTile { m_place = place, Root = o };
        tile.m_face = Widgets.Rounded(o, Theme.Colors.Surface, Theme.Radius.Small);
        tile.m_face.RaycastTarget = false;
        tile.m_model = Widgets.Node("Model", o, new Vector2(BoardRingView.TileSize));
        tile.m_icon = Widgets.Icon(tile.m_model, IconKind.Paw, 56);
        tile.m_icon.Owner.Rect().AnchoredPosition = new Vector2(0, 10);
        tile.m_amount = Widgets.Text(tile.m_model, "", Theme.Type.Small - 4, Theme.Colors.Ink, Theme.BoldFont, name: "Amount");
        tile.m_amount.Owner.Rect().Stretch(0, 0, 0, 60);
        return tile;
    }

    public static IconKind? IconOf(Waypoint.TileType kind) => kind switch
    {
        Waypoint.TileType.smallPlumo or Waypoint.TileType.plumo or Waypoint.TileType.manyPlumo => IconKind.Snack,
        Waypoint.TileType.smallKibbles or Waypoint.TileType.kibbles or Waypoint.TileType.manyKibbles => IconKind.Kibble,
        Waypoint.TileType.plumoGame => IconKind.ToyBall,
        Waypoint.TileType.dogInfo => IconKind.Info,
        Waypoint.TileType.unlockingDog => IconKind.Lock,
        Waypoint.TileType.questionMark or Waypoint.TileType.bigQuestionMark => IconKind.Question,
        Waypoint.TileType.rolls => IconKind.Dice,
        Waypoint.TileType.shower => IconKind.Heart,
        Waypoint.TileType.funFact => IconKind.Star,
        Waypoint.TileType.progressBarToken => IconKind.Star,
        _ => null,
    };

    public void SetRewardModel(Waypoint.TileType kind, bool medicalLook)
    {
        Kind = kind;
        var icon = IconOf(kind);
        m_icon.Sprite = Icons.Get(medicalLook && icon == IconKind.Kibble ? IconKind.MedicalKit : icon ?? IconKind.Paw);
        m_icon.Color = icon == null ? Theme.Colors.InkFaint.WithAlpha(0.5f) : Vector4.One;
        if (Icons.IsTintable(icon ?? IconKind.Paw)) m_icon.Color = Theme.Colors.Sky;
        m_amount.Text = "";
        m_face.Color = kind is Waypoint.TileType.manyKibbles or Waypoint.TileType.manyPlumo or Waypoint.TileType.bigQuestionMark
            ? Theme.Colors.PrimaryLight
            : Theme.Colors.Surface;
        m_model.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The reward amount under the icon, as the board laid it (none on tiles without an amount).</summary>
    public void SetAmount(float amount) =>
        m_amount.Text = IconOf(Kind) != null && amount >= 1 ? "+" + ((int)amount).ToString(CultureInfo.InvariantCulture) : "";

    public void OnDogStay(Waypoint.TileType kind, bool medicalLook)
    {
        m_model.Transform.ScaleTo(0f, 0.6f);
        SetSplashEffectEnabled(false);
    }

    // The 3D models' sizes differ by kind; on the flat board every tile keeps its size.
    public void RegrowModel(Waypoint.TileType kind, bool medicalLook, float scale) => m_model.Transform.ScaleTo(1f, 0.6f);

    public void SetSplashEffectEnabled(bool enabled)
    {
        m_splash = enabled;
        m_face.Color = enabled ? Theme.Colors.Gold : Theme.Colors.Surface;
    }

    public bool Glowing => m_splash;

    public void CloseTile() => m_model.Transform.LocalScale = Vector3.Zero;
}
