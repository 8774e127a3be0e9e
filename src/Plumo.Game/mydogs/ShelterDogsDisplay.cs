using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The dogs of the shelter shown in its yard: each a dog model of its type and colours, filmed in its own little
/// studio far from the world into a small texture that stands on its yard place, with its name below. The studios'
/// cameras draw only while the yard shows. Main thread only.
/// </summary>
public sealed class ShelterDogsDisplay : Component
{
    /// <summary>The layer the yard's studios draw on; no other camera sees it.</summary>
    public const int YardLayer = 27;
    public const int TextureWidth = 180;
    public const int TextureHeight = 190;

    // Far from the world and from the other filmed dogs, so each camera frames only its own.
    private static readonly Vector3 StudioOrigin = new(0, -520, 400);
    private const float StudioSpacing = 40f;

    private readonly List<SceneObject> animalTemporaryUnits = new();
    private readonly List<(SceneObject Studio, RenderTarget Texture)> m_studios = new();
    private SceneObject? m_studioRoot;
    private int avatarsCounter;

    public List<RectTransform> avatarsTransform { get; set; } = new();

    public IReadOnlyList<SceneObject> Placed => animalTemporaryUnits;

    /// <summary>The model filmed for each placed dog, with its type, in placing order.</summary>
    public IReadOnlyList<(SceneObject Model, AnimalUnit.AnimalType Type)> Models => m_models;

    private readonly List<(SceneObject Model, AnimalUnit.AnimalType Type)> m_models = new();

    protected override void OnEnable() => m_studioRoot?.SetActive(true);

    protected override void OnDisable() => m_studioRoot?.SetActive(false);

    protected override void OnDestroy()
    {
        ResetDogAI();
        if (m_studioRoot is { IsDestroyed: false } root) root.Destroy();
    }

    public void ResetDogAI()
    {
        foreach (var dog in animalTemporaryUnits) if (!dog.IsDestroyed) dog.Destroy();
        animalTemporaryUnits.Clear();
        foreach (var (studio, texture) in m_studios)
        {
            if (!studio.IsDestroyed) studio.Destroy();
            texture.Destroy();
        }
        m_studios.Clear();
        m_models.Clear();
        avatarsCounter = 0;
    }

    public int GetAvatarPositionCount() => avatarsTransform.Count;

    /// <summary>Places the next yard dog: the model of <paramref name="type"/> in its colours, without heart bar; the health is not shown.</summary>
    public void InitTemporaryAvatars(AnimalUnit.AnimalType type, PlumoBodyColors colors, int health, string? name = null)
    {
        if (avatarsCounter >= avatarsTransform.Count) return;
        var index = avatarsCounter;
        var place = avatarsTransform[avatarsCounter++];
        var texture = new RenderTarget(TextureWidth, TextureHeight, $"yard-dog-{index}");
        m_studios.Add((Studio(index, type, colors, texture), texture));

        var dog = Widgets.Node("YardDog", place.Owner, new Vector2(130, 150));
        var picture = Widgets.Node("Model", dog, new Vector2(TextureWidth, TextureHeight));
        picture.Rect().AnchoredPosition = new Vector2(0, 30);
        var raw = picture.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.RaycastTarget = false;
        var label = Widgets.Text(dog, name ?? "", Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont, name: "Name");
        label.Owner.Rect().Stretch(-30, 0, -30, 116);
        label.Wrap = false;
        dog.Transform.LocalScale = Vector3.Zero;
        dog.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack).For(this);
        animalTemporaryUnits.Add(dog);
    }

    public void ShuffleDosPositionList() => avatarsTransform.Shuffle();

    private SceneObject Studio(int index, AnimalUnit.AnimalType type, PlumoBodyColors colors, RenderTarget texture)
    {
        if (m_studioRoot is not { IsDestroyed: false })
        {
            m_studioRoot = new SceneObject("YardStudios");
            m_studioRoot.SetActive(IsActiveAndEnabled);
        }
        var studio = new SceneObject($"YardStudio{index}", m_studioRoot);
        studio.Transform.Position = StudioOrigin + new Vector3(index * StudioSpacing, 0, 0);
        // The breed's own colours stand in for any part the record leaves out.
        var dog = DogModel.Build(type, studio, DisplayAvatar.ColorsOf(type, colors));
        m_models.Add((dog, type));
        // Three quarters on, as a dog stands looking about the yard; every other one faces the other way.
        dog.Transform.LocalEulerAngles = new Vector3(0, index % 2 == 0 ? 35 : -35, 0);
        var camObject = new SceneObject("YardCamera", studio);
        camObject.Transform.LocalPosition = new Vector3(0, 0.9f, 3.3f);
        camObject.Transform.LookAt(studio.Transform.Position + new Vector3(0, 0.45f, 0));
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 32;
        camera.TargetTexture = texture;
        camera.CullingMask = Layers.Mask(YardLayer);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Vector4.Zero;
        SetLayer(studio);
        return studio;
    }

    private static void SetLayer(SceneObject o)
    {
        o.Layer = YardLayer;
        foreach (var child in o.Children) SetLayer(child);
    }
}
