namespace Plumo.Engine;

/// <summary>Advances the sources that are sounding once per frame, in real time. Main thread only.</summary>
internal sealed class AudioSystem : IEngineSystem
{
    private static readonly AudioSystem s_instance = new();
    private static readonly HashSet<AudioSource> s_sounding = new(ReferenceEqualityComparer.Instance);

    public FramePhase Phase => FramePhase.AfterLateUpdate;
    public int Order => 100;

    public static void Track(AudioSource source)
    {
        if (!EngineSystems.Contains(s_instance)) EngineSystems.Add(s_instance);
        s_sounding.Add(source);
    }

    public static void Reset()
    {
        s_sounding.Clear();
        if (!EngineSystems.Contains(s_instance)) EngineSystems.Add(s_instance);
    }

    /// <summary>Lets go of every device copy before the device closes.</summary>
    public static void ReleaseDeviceSounds()
    {
        foreach (var source in Scene.FindAll<AudioSource>(includeInactive: true)) source.ReleaseVoice();
        s_sounding.Clear();
    }

    public void Run()
    {
        if (s_sounding.Count == 0) return;
        var dt = Time.UnscaledDeltaTime;
        using var snapshot = new Snapshot<AudioSource>(s_sounding);
        foreach (var source in snapshot.Items)
        {
            if (source.IsDestroyed || !source.Advance(dt)) s_sounding.Remove(source);
        }
    }
}
