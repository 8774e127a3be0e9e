using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// The ambient light and sky of the world: a sky colour from above and a ground colour from below, blended by a
/// surface's facing, and the sky gradient cameras clear to. Main thread only.
/// </summary>
public static class Lighting
{
    public static Vector4 AmbientSky { get; set; } = new(0.5f, 0.53f, 0.6f, 1f);
    public static Vector4 AmbientGround { get; set; } = new(0.3f, 0.27f, 0.24f, 1f);
    public static Vector4 SkyTop { get; set; } = new(0.45f, 0.68f, 0.95f, 1f);
    public static Vector4 SkyHorizon { get; set; } = new(0.93f, 0.94f, 0.92f, 1f);

    /// <summary>Sets the ambient and sky colours for an hour of the day (0-24): day, dusk and dawn, night.</summary>
    public static void ApplyTimeOfDay(float hours) => (AmbientSky, AmbientGround, SkyTop, SkyHorizon) = At(hours);

    // The ambient and sky colours of an hour.
    internal static (Vector4 AmbientSky, Vector4 AmbientGround, Vector4 SkyTop, Vector4 SkyHorizon) At(float hours)
    {
        var day = Light.Daylight(hours);
        var warm = Light.Warmth(hours);
        var horizon = Vector4.Lerp(new Vector4(0.15f, 0.16f, 0.3f, 1), new Vector4(0.93f, 0.94f, 0.92f, 1), day);
        return (Vector4.Lerp(new Vector4(0.16f, 0.19f, 0.32f, 1), new Vector4(0.5f, 0.53f, 0.6f, 1), day),
            Vector4.Lerp(new Vector4(0.08f, 0.08f, 0.14f, 1), new Vector4(0.3f, 0.27f, 0.24f, 1), day),
            Vector4.Lerp(new Vector4(0.05f, 0.07f, 0.2f, 1), new Vector4(0.45f, 0.68f, 0.95f, 1), day),
            Vector4.Lerp(horizon, new Vector4(1f, 0.62f, 0.42f, 1), warm * 0.8f));
    }

    /// <summary>Back to the default daylight.</summary>
    public static void Reset() => ApplyTimeOfDay(12f);
}

/// <summary>
/// A directional light: it shines along its object's forward axis. The first active light is the one the lit
/// shader uses for the cameras that take the world's light; with none, a soft default light from above stands in.
/// Main thread only.
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> s_live = new();
    private float m_timeOfDay = 12f;

    public Vector4 Color { get; set; } = new(1f, 0.97f, 0.92f, 1f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The light in use: the earliest enabled one still active, or null.</summary>
    public static Light? Main => s_live.Count > 0 ? s_live[0] : null;

    /// <summary>
    /// Hour of the day (0-24). Setting it turns the light like the sun (east at 6, highest at 12, west at 18),
    /// colours it (warm near dusk and dawn, a dim blue moon at night) and sets the world's ambient and sky colours.
    /// </summary>
    public float TimeOfDay
    {
        get => m_timeOfDay;
        set
        {
            m_timeOfDay = ((value % 24f) + 24f) % 24f;
            var day = Daylight(m_timeOfDay);
            var warm = Warmth(m_timeOfDay);
            var sunAngle = (m_timeOfDay - 6f) / 12f * 180f; // 0 at sunrise, 180 at sunset
            var elevation = day > 0 ? MathF.Max(12f, MathF.Sin(sunAngle * MathUtil.Deg2Rad) * 60f) : 50f;
            var yaw = day > 0 ? 90f - sunAngle : 200f;
            Transform.LocalEulerAngles = new Vector3(elevation, yaw, 0);
            var noon = new Vector4(1f, 0.97f, 0.92f, 1);
            var dusk = new Vector4(1f, 0.7f, 0.45f, 1);
            var moon = new Vector4(0.55f, 0.62f, 0.9f, 1);
            Color = day > 0 ? Vector4.Lerp(noon, dusk, warm) : moon;
            Intensity = day > 0 ? 0.55f + 0.45f * day : 0.35f;
            Lighting.ApplyTimeOfDay(m_timeOfDay);
        }
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    // 0 at night, 1 in full day, ramping over an hour around sunrise (6) and sunset (18).
    internal static float Daylight(float hours) => MathUtil.Clamp01(MathF.Min(hours - 5.5f, 18.5f - hours));

    internal static float Warmth(float hours) =>
        MathUtil.Clamp01(1f - MathF.Min(MathF.Abs(hours - 6.5f), MathF.Abs(hours - 17.5f)) / 2f);

    protected override void OnEnable() => s_live.Add(this);
    protected override void OnDisable() => s_live.Remove(this);
}

/// <summary>
/// The light one camera draws with: a directional light (its colour times its intensity), the ambient from sky and
/// ground, and the sky it clears to. Main thread only.
/// </summary>
internal readonly record struct WorldLight(Vector3 Direction, Vector3 Color, Vector4 AmbientSky, Vector4 AmbientGround,
    Vector4 SkyTop, Vector4 SkyHorizon)
{
    private static readonly Vector3 s_fromAbove = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));

    /// <summary>
    /// Noon without a sun of its own: the soft light from above and the noon ambient and sky, which a world with no
    /// light has too, so that a dog filmed for a card looks alike over any scene.
    /// </summary>
    public static readonly WorldLight Day = WithoutLight(Lighting.At(12f));

    /// <summary>The world's light now: the light in use and <see cref="Lighting"/>'s colours.</summary>
    public static WorldLight Scene
    {
        get
        {
            var colours = (Lighting.AmbientSky, Lighting.AmbientGround, Lighting.SkyTop, Lighting.SkyHorizon);
            if (Light.Main is not { } light) return WithoutLight(colours);
            return new WorldLight(light.Direction, new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity,
                colours.AmbientSky, colours.AmbientGround, colours.SkyTop, colours.SkyHorizon);
        }
    }

    /// <summary>The light <paramref name="camera"/> draws with.</summary>
    public static WorldLight For(Camera camera) => camera.LitAsByDay ? Day : Scene;

    private static WorldLight WithoutLight((Vector4 AmbientSky, Vector4 AmbientGround, Vector4 SkyTop, Vector4 SkyHorizon) c) =>
        new(s_fromAbove, new Vector3(0.9f), c.AmbientSky, c.AmbientGround, c.SkyTop, c.SkyHorizon);
}
