using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One look of the sky: the gradient the cameras clear to, the ambient light from above and below, and the objects
/// painted on it (stars, the moon), shown only while this look is. Main thread only.
/// </summary>
public sealed class Skybox
{
    public string name = "";
    public Vector4 top;
    public Vector4 horizon;
    public Vector4 ambientSky;
    public Vector4 ambientGround;

    /// <summary>What the sky shows with this look, or null.</summary>
    public SceneObject? dome;

    /// <summary>The look the world has now, read off the lighting (a light's time of day sets it).</summary>
    public static Skybox FromLighting(string name, SceneObject? dome = null) => new()
    {
        name = name,
        top = Lighting.SkyTop,
        horizon = Lighting.SkyHorizon,
        ambientSky = Lighting.AmbientSky,
        ambientGround = Lighting.AmbientGround,
        dome = dome,
    };

    /// <summary>Makes this the world's sky and ambient light.</summary>
    public void Apply()
    {
        Lighting.SkyTop = top;
        Lighting.SkyHorizon = horizon;
        Lighting.AmbientSky = ambientSky;
        Lighting.AmbientGround = ambientGround;
    }
}

/// <summary>
/// The dog scene's sky and lights: the skyboxes (the first the day look, the second the night look) and a day and a
/// night light. The scene always ends in its night look: at start, and whenever the hub brings the scene back.
/// Main thread only.
/// </summary>
public sealed class Enviroment : Component
{
    public const int DaySkybox = 0;
    public const int NightSkybox = 1;

    public List<Skybox> skyboxes = [];
    public SceneObject? dayLight;
    public SceneObject? nightLight;

    /// <summary>The skybox shown now, or null before the first call.</summary>
    public Skybox? CurrentSkybox { get; private set; }

    protected override void Start() => SetLightTimeOfDay();

    // The world's sky and ambient light belong to the scene: while it is hidden, the cameras that take the world's
    // light (the village's) have the plain daylight, and the scene's look comes back with the scene. The cards' dogs
    // are lit as by day by their own cameras either way.
    protected override void OnEnable() => CurrentSkybox?.Apply();

    protected override void OnDisable()
    {
        if (CurrentSkybox != null) Lighting.Reset();
    }

    /// <summary>The night look: the second skybox, the night light on and the day light off.</summary>
    public void SetLightTimeOfDay()
    {
        if (skyboxes.Count <= NightSkybox)
        {
            Log.Error($"The dog scene's sky needs a day and a night skybox; it has {skyboxes.Count}.");
            return;
        }
        // The day look is passed on the way, in the same frame: no picture ever shows it.
        Show(skyboxes[DaySkybox], dayLight, nightLight);
        Show(skyboxes[NightSkybox], nightLight, dayLight);
    }

    /// <summary>
    /// Both lights off (a mini-game lights its own scene) and the ambient back to daylight, the sky as it is: the
    /// dogs a mini-game films for its cards kept the night's blue ambient, and a tan dog looked grey-violet. The
    /// scene's look comes back with <see cref="SetLightTimeOfDay"/>.
    /// </summary>
    public void TurnOffLights()
    {
        dayLight?.SetActive(false);
        nightLight?.SetActive(false);
        var (top, horizon) = (Lighting.SkyTop, Lighting.SkyHorizon);
        Lighting.Reset();
        (Lighting.SkyTop, Lighting.SkyHorizon) = (top, horizon);
    }

    private void Show(Skybox skybox, SceneObject? on, SceneObject? off)
    {
        skybox.Apply();
        foreach (var other in skyboxes)
        {
            if (other != skybox) other.dome?.SetActive(false);
        }
        skybox.dome?.SetActive(true);
        CurrentSkybox = skybox;
        off?.SetActive(false);
        on?.SetActive(true);
    }
}
