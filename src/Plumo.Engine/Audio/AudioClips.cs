namespace Plumo.Engine;

/// <summary>
/// The game's sounds by name, synthesised in code on first use (so no sound file is needed). Main thread only.
/// </summary>
public static class AudioClips
{
    private static Task<Dictionary<string, AudioClip>>? s_clips;

    /// <summary>Every sound name the game plays.</summary>
    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>The clip of that name, or null for an unknown name.</summary>
    public static AudioClip? Get(string name) => Clips.GetValueOrDefault(name);

    /// <summary>
    /// Starts synthesising every clip on a worker thread (at start, while the window opens, so that neither the
    /// first frame nor the first sound waits for it).
    /// </summary>
    public static void Prepare() => s_clips ??= Task.Run(Synthesise);

    private static Dictionary<string, AudioClip> Clips => (s_clips ??= Task.FromResult(Synthesise())).GetAwaiter().GetResult();

    private static Dictionary<string, AudioClip> Synthesise() => SoundSynth.CreateAll().ToDictionary(c => c.Name, StringComparer.Ordinal);

    internal static void ReleaseDeviceSounds()
    {
        if (s_clips is not { IsCompletedSuccessfully: true } done) return;
        foreach (var clip in done.Result.Values) clip.Unload();
    }
}
