using System.Numerics;
using Plumo.Engine;

/// <summary>
/// Three avatar slots, each a dog model in its own little studio far from the world, filmed by its own camera into
/// its own render texture, which a page shows through a raw image. Each slot's camera sees only its slot's layer.
/// Main thread only.
/// </summary>
public class DisplayAvatar : Component
{
    public const int SlotCount = 3;
    public const int TextureWidth = 380;
    public const int TextureHeight = 500;

    /// <summary>The layer of slot 0; the others follow it.</summary>
    public const int FirstLayer = 24;

    // Far below and aside the world, so no world camera frames them.
    private static readonly Vector3 StudioOrigin = new(0, -400, -400);
    private const float StudioSpacing = 40f;

    private readonly SceneObject?[] m_dogs = new SceneObject?[SlotCount];
    private SceneObject[] m_studios = [];
    private RenderTarget[] m_textures = [];

    /// <summary>The texture slot <paramref name="index"/> draws into.</summary>
    public RenderTarget GetTexture(int index) => m_textures[index];

    /// <summary>The dog model seated in a slot, or none.</summary>
    public SceneObject? DogAt(int index) => index is >= 0 and < SlotCount ? m_dogs[index] : null;

    /// <summary>Builds the three studios under <paramref name="parent"/>, empty and shown.</summary>
    public static DisplayAvatar Create(SceneObject parent)
    {
        var root = new SceneObject("DisplayAvatar", parent);
        var display = root.AddComponent<DisplayAvatar>();
        display.m_textures = new RenderTarget[SlotCount];
        display.m_studios = new SceneObject[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            display.m_textures[i] = new RenderTarget(TextureWidth, TextureHeight, $"avatar-{i}");
            display.m_studios[i] = Studio(root, i, display.m_textures[i]);
        }
        return display;
    }

    public void EnableDisplayAvatar() => Owner.SetActive(true);

    public void DisableDisplayAvatar() => Owner.SetActive(false);

    /// <summary>Slot <paramref name="index"/> shows the dog model of <paramref name="type"/> in <paramref name="colors"/>.</summary>
    public virtual void Init(int index, AnimalUnit.AnimalType type, PlumoBodyColors colors)
    {
        if (index is < 0 or >= SlotCount) throw new ArgumentOutOfRangeException(nameof(index), index, "There are three avatar slots.");
        if (m_dogs[index] is { IsDestroyed: false } old) old.Destroy();
        var dog = DogModel.Build(type, m_studios[index], ColorsOf(type, colors));
        dog.Transform.LocalEulerAngles = new Vector3(0, 28, 0);
        foreach (var renderer in dog.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Owner.Layer = FirstLayer + index;
        dog.Layer = FirstLayer + index;
        m_dogs[index] = dog;
    }

    /// <summary>Plays a pose on a slot; a slot without a dog ignores it.</summary>
    public virtual void PlayAnimation(int index, AnimalUnit.Animations animation)
    {
        if (DogAt(index) is { IsDestroyed: false } dog && dog.GetComponent<Animator>() is { } animator)
        {
            var state = animation.ToString();
            if (animator.HasState(state)) animator.Play(state);
        }
    }

    public void PlayDefaultAnimation(AnimalUnit.Animations animation)
    {
        for (var i = 0; i < SlotCount; i++) PlayAnimation(i, animation);
    }

    /// <summary>The breed's colours with each part the record names (as an HTML colour) put in its place.</summary>
    public static DogColors ColorsOf(AnimalUnit.AnimalType type, PlumoBodyColors colors)
    {
        var d = DogShape.For(type).Colors;
        static Vector4 Or(string? html, Vector4 fallback) => HtmlColor.TryParse(html ?? "", out var c) ? c : fallback;
        var ears = Or(colors.ears, d.RightEar);
        return new DogColors(Body: Or(colors.body, d.Body), Chest: Or(colors.chest, d.Chest), LeftEar: Or(colors.earLeft, ears),
            Nose: Or(colors.nose, d.Nose), RightEar: ears, Spots: Or(colors.dots, d.Spots), Head: d.Head);
    }

    protected override void OnDestroy()
    {
        foreach (var texture in m_textures) texture.Destroy();
    }

    private static SceneObject Studio(SceneObject root, int index, RenderTarget texture)
    {
        var studio = new SceneObject($"Studio{index}", root);
        studio.Transform.Position = StudioOrigin + new Vector3(index * StudioSpacing, 0, 0);
        var camObject = new SceneObject("AvatarCamera", studio);
        camObject.Transform.LocalPosition = new Vector3(0, 0.85f, 3.1f);
        camObject.Transform.LookAt(studio.Transform.Position + new Vector3(0, 0.5f, 0));
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 34;
        camera.TargetTexture = texture;
        camera.LitAsByDay = true; // a card's dog, not the board's night
        camera.CullingMask = Layers.Mask(FirstLayer + index);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Theme.Hex("#FFE9D2");
        return studio;
    }
}
