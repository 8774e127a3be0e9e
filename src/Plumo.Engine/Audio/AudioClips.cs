namespace Plumo.Engine;

/// <summary>
/// The game's sounds by name, each synthesised in code the first time it is played (so no sound file is needed).
/// Main thread only.
/// </summary>
public static class AudioClips
{
    private static Dictionary<string, AudioClip>? s_clips;

    /// <summary>Every sound name the game plays.</summary>
    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>The clip of that name, or null for an unknown name.</summary>
    public static AudioClip? Get(string name) => Clips.GetValueOrDefault(name);

    private static Dictionary<string, AudioClip> Clips => s_clips ??= SoundSynth.CreateAll().ToDictionary(c => c.Name, StringComparer.Ordinal);

    internal static void ReleaseDeviceSounds()
    {
        if (s_clips == null) return;
        foreach (var clip in s_clips.Values) clip.Unload();
    }
}
