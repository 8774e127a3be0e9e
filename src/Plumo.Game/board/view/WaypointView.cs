using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One board tile in the 3D scene: its surface (which glows as the target of a roll), the reward models of every
/// kind with one shown at a time, the anchors the dog, the ball and the cameras use, and the decoration turned
/// toward the tile five ahead. The board's rules tell it what to show through <see cref="IWaypointView"/>.
/// Main thread only.
/// </summary>
public sealed class WaypointView : Component, IWaypointView
{
    public const float CollectSeconds = 3f;

    private readonly Dictionary<Waypoint.TileType, SceneObject> m_models = new();
    private readonly Dictionary<Waypoint.TileType, SceneObject> m_medicalModels = new();

    public SceneObject? container { get; set; }
    public SceneObject? rarePlatform { get; set; }
    public ParticleSystem? mudParticles { get; set; }
    public List<MeshRenderer> renderersTiles { get; } = new();

    public Transform? dogSeat { get; set; }
    public Transform? throwPosition { get; set; }
    public Transform? followTransform { get; set; }
    public Transform? lookAtTransform { get; set; }
    public Transform? dynamicRotator { get; set; }

    public WaypointTile? Marker { get; set; }

    /// <summary>The model just collected from a question mark, until it shrinks away.</summary>
    public Transform? collectedObject { get; private set; }

    /// <summary>The kind shown now, and whether in the medical-event look.</summary>
    public Waypoint.TileType? ShownKind { get; private set; }
    public bool ShownMedical { get; private set; }

    public bool IsGlowing => renderersTiles.Count > 0 && renderersTiles[0].Material.IsKeywordEnabled(Material.EmissionKeyword);

    public Vector3 Position => Transform.Position;
    public Vector3 DogSeat => dogSeat?.Position ?? Position;
    public Vector3 ThrowPosition => throwPosition?.Position ?? Position;
    public Vector3 FollowPoint => followTransform?.Position ?? Position;
    public Vector3 LookAtPoint => lookAtTransform?.Position ?? Position;

    public void AddModel(Waypoint.TileType kind, SceneObject model, bool medical = false)
    {
        (medical ? m_medicalModels : m_models)[kind] = model;
        model.SetActive(false);
    }

    /// <summary>The model shown for a kind in a look, or null (an empty tile, or a kind without its own model).</summary>
    public SceneObject? ModelFor(Waypoint.TileType kind, bool medicalLook) =>
        medicalLook && m_medicalModels.TryGetValue(kind, out var med) ? med : m_models.GetValueOrDefault(kind);

    /// <summary>Every model of the tile that is shown now.</summary>
    public IEnumerable<SceneObject> ShownModels() =>
        m_models.Values.Concat(m_medicalModels.Values).Append(rarePlatform).OfType<SceneObject>().Where(m => m.ActiveSelf);

    public void SetIndex(int index)
    {
        if (Marker != null) Marker.Index = index;
    }

    public void SetRewardModel(Waypoint.TileType kind, bool medicalLook)
    {
        HideAll();
        ShownKind = kind;
        ShownMedical = medicalLook;
        if (kind == Waypoint.TileType.empty)
        {
            container?.SetActive(false);
            return;
        }
        container?.SetActive(true);
        if (ModelFor(kind, medicalLook) is { } model)
        {
            model.Transform.LocalScale = new Vector3(TileModels.RegrowScale(kind));
            model.SetActive(true);
        }
        if (HasPlatform(kind)) rarePlatform?.SetActive(true);
    }

    private static bool HasPlatform(Waypoint.TileType kind) =>
        kind is Waypoint.TileType.plumo or Waypoint.TileType.manyPlumo or Waypoint.TileType.manyKibbles or Waypoint.TileType.bigQuestionMark;

    // The kinds whose model leaves with the dog's arrival; the question marks open instead, the rest stay.
    private static bool IsCollected(Waypoint.TileType kind) => kind is Waypoint.TileType.smallPlumo or Waypoint.TileType.plumo
        or Waypoint.TileType.plumoGame or Waypoint.TileType.dogInfo or Waypoint.TileType.unlockingDog or Waypoint.TileType.smallKibbles
        or Waypoint.TileType.kibbles or Waypoint.TileType.manyKibbles or Waypoint.TileType.rolls or Waypoint.TileType.progressBarToken;

    public void OnDogStay(Waypoint.TileType kind, bool medicalLook)
    {
        SetSplashEffectEnabled(false);
        var model = ModelFor(kind, medicalLook);
        if (model == null) return;
        if (IsCollected(kind))
        {
            model.SetActive(true);
            var t = model.Transform;
            t.KillTweens();
            t.ScaleTo(0f, CollectSeconds);
            t.ShakeRotation(CollectSeconds, new Vector3(45f), 5, 40f, fadeOut: true);
        }
        else if (kind is Waypoint.TileType.questionMark or Waypoint.TileType.bigQuestionMark && IsActiveAndEnabled)
        {
            // The gift hops, spins open and waits to be taken away.
            var body = model.Transform;
            body.KillTweens();
            Tween.Sequence()
                .Append(body.LocalMoveTo(new Vector3(0, 0.25f, 0), 0.3f).SetEase(Ease.OutQuad))
                .Join(body.LocalRotateTo(new Vector3(0, 360, 0), 0.6f, RotateMode.Beyond360))
                .Append(body.LocalMoveTo(Vector3.Zero, 0.3f).SetEase(Ease.OutBounce))
                .Join(body.PunchScale(new Vector3(0.3f), 0.4f, 6))
                .SetTarget(body).BindTo(body.Owner);
            collectedObject = body;
        }
    }

    public void RegrowModel(Waypoint.TileType kind, bool medicalLook, float scale)
    {
        container?.SetActive(true);
        if (kind is Waypoint.TileType.empty or Waypoint.TileType.manyPlumo or Waypoint.TileType.shower or Waypoint.TileType.funFact) return;
        foreach (var look in new[] { false, true })
        {
            if (look != medicalLook && ModelFor(kind, look) is { } other && other != ModelFor(kind, medicalLook)) other.SetActive(false);
        }
        if (ModelFor(kind, medicalLook) is not { } model) return;
        var t = model.Transform;
        t.KillTweens();
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = Vector3.Zero;
        if (!model.ActiveSelf) t.LocalScale = Vector3.Zero;
        model.SetActive(true);
        t.ScaleTo(new Vector3(scale), CollectSeconds);
        ShownKind = kind;
        ShownMedical = medicalLook;
    }

    public void SetSplashEffectEnabled(bool enabled)
    {
        foreach (var r in renderersTiles)
        {
            if (enabled) r.Material.EnableKeyword(Material.EmissionKeyword);
            else r.Material.DisableKeyword(Material.EmissionKeyword);
        }
    }

    public void PlayMudParticles() => mudParticles?.Restart();

    public void ShrinkCollectedObject(float time, float delay, Ease ease)
    {
        if (collectedObject is not { } collected) return;
        collectedObject = null;
        collected.ScaleTo(0f, time).SetDelay(delay).SetEase(ease);
    }

    public void CloseTile() => container?.SetActive(false);

    public void TurnDynamicRotatorToward(Vector3 target)
    {
        if (dynamicRotator is not { } rotator) return;
        var flat = target with { Y = rotator.Position.Y };
        if ((flat - rotator.Position).LengthSquared() > 1e-8f) rotator.Rotation = MathUtil.LookRotation(flat - rotator.Position, Vector3.UnitY);
    }

    public void SetTokenTextures(Texture? albedo, Texture? normal)
    {
        if (ModelFor(Waypoint.TileType.progressBarToken, false)?.GetComponent<DynamicObject>() is { } token) token.SetMaterialTextures(albedo, normal);
    }

    protected override void OnDisable()
    {
        if (collectedObject is { } collected)
        {
            collected.LocalScale = Vector3.Zero;
            collectedObject = null;
        }
    }

    private void HideAll()
    {
        foreach (var m in m_models.Values.Concat(m_medicalModels.Values))
        {
            m.Transform.KillTweens();
            m.SetActive(false);
        }
        rarePlatform?.SetActive(false);
    }
}
