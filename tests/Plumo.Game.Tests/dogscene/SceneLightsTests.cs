using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

/// <summary>The dog scene's sky and lights as the hub drives them: built as the game builds it, on a manual clock.</summary>
public sealed class SceneLightsTests : IDisposable
{
    private HeadlessHost? m_host;
    private global::DogScene m_scene = null!;

    public void Dispose()
    {
        m_host?.Dispose();
        Lighting.Reset();
    }

    private Enviroment Start(DateTime startUtc)
    {
        m_host = new HeadlessHost(startUtc: startUtc);
        m_host.Build(() => m_scene = DogSceneFixture.Build());
        m_host.Step();
        return m_scene.Enviroment;
    }

    private static Light LightOf(SceneObject? o) => o!.GetComponent<Light>()!;

    private static void AssertNight(Enviroment env)
    {
        var night = env.skyboxes[Enviroment.NightSkybox];
        Assert.Same(night, env.CurrentSkybox);
        Assert.Equal(night.top, Lighting.SkyTop);
        Assert.Equal(night.ambientSky, Lighting.AmbientSky);
        Assert.Same(LightOf(env.nightLight), Light.Main);
        Assert.False(env.dayLight!.ActiveSelf);
        Assert.True(night.dome!.ActiveInHierarchy);
    }

    // The scene has no clock of its own: morning, noon or midnight on the device, it starts in its night look.
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(13)]
    [InlineData(22)]
    public void StartsInTheNightLookWhateverTheHour(int hour)
    {
        var env = Start(new DateTime(2026, 6, 1, hour, 0, 0));
        AssertNight(env);
        var day = env.skyboxes[Enviroment.DaySkybox];
        Assert.False(day.dome?.ActiveInHierarchy ?? false);
        Assert.NotEqual(day.top, Lighting.SkyTop);
    }

    [Fact]
    public void LightsTurnOffForAMiniGameAndComeBackAsTheNightLook()
    {
        var env = Start(new DateTime(2026, 6, 1, 12, 0, 0));
        env.TurnOffLights();
        m_host!.Step();
        Assert.False(LightOf(env.dayLight).IsActiveAndEnabled);
        Assert.False(LightOf(env.nightLight).IsActiveAndEnabled);
        Assert.Null(Light.Main);
        Assert.Equal(env.skyboxes[Enviroment.NightSkybox].top, Lighting.SkyTop); // the sky stays
        // The dogs the mini-game films for its cards are lit as by day, not in the night's blue.
        Assert.Equal(env.skyboxes[Enviroment.DaySkybox].ambientSky, Lighting.AmbientSky);
        Assert.Equal(env.skyboxes[Enviroment.DaySkybox].ambientGround, Lighting.AmbientGround);

        // Back from the mini-game, even after something else lit the world its own way.
        Lighting.Reset();
        env.SetLightTimeOfDay();
        m_host.Step();
        AssertNight(env);
    }

    [Fact]
    public void TheNightLookLeavesWithTheSceneAndComesBackWithIt()
    {
        var env = Start(new DateTime(2026, 6, 1, 12, 0, 0));
        var holder = m_scene.Owner.Parent!;
        holder.SetActive(false); // the main game page closes
        m_host!.Step();
        var left = (Lighting.SkyTop, Lighting.AmbientSky, Lighting.AmbientGround);
        Lighting.Reset();
        Assert.Equal((Lighting.SkyTop, Lighting.AmbientSky, Lighting.AmbientGround), left);
        Assert.Null(Light.Main);

        holder.SetActive(true);
        m_host.Step();
        AssertNight(env);
    }

    [Fact]
    public void ASkyWithoutItsNightLookIsReportedAndChangesNothing()
    {
        var env = Start(new DateTime(2026, 6, 1, 12, 0, 0));
        env.TurnOffLights();
        env.skyboxes.RemoveAt(Enviroment.NightSkybox);
        var errors = new List<string>();
        void Sink(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors.Add(line);
        }
        Log.AddSink(Sink);
        try
        {
            env.SetLightTimeOfDay();
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.Contains(errors, e => e.Contains("night skybox", StringComparison.Ordinal));
        Assert.False(env.dayLight!.ActiveSelf);
        Assert.False(env.nightLight!.ActiveSelf);
    }
}
