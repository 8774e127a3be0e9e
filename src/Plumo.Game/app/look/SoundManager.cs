using Plumo.Engine;

/// <summary>One named sound of the manager: its clip and levels, and the source made for it at creation.</summary>
public sealed class Sound
{
    public string name { get; set; } = "";
    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public AudioSource? source { get; set; }
}

/// <summary>
/// Plays the game's short sounds and background loops by name, each on its own source, so different sounds overlap
/// and muting reaches all of them at once. One per scene, reachable through <see cref="instance"/>. Main thread only.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance { get; private set; }

    public Sound[] sounds { get; set; } = [];

    /// <summary>Plays the sound from its start; one already playing starts again.</summary>
    public void Play(string name) => Find(name)?.source?.Play();

    /// <summary>Plays the sound only when it is not playing already.</summary>
    public void PlayOnce(string name)
    {
        if (Find(name)?.source is { } source && !source.IsPlaying) source.Play();
    }

    /// <summary>Plays the clip once over whatever its source plays, at the source's volume, never looping.</summary>
    public void PlayOneShot(string name)
    {
        if (Find(name) is { source: { } source } sound) source.PlayOneShot(sound.clip);
    }

    /// <summary>Stops the sound (the next play starts from the beginning).</summary>
    public void Pause(string name)
    {
        var sound = Find(name, logMissing: false);
        if (sound?.source == null)
        {
            NotFound(name);
            return;
        }
        if (sound.source.IsPlaying) sound.source.Stop();
    }

    public void Mute() => SetMute(true);

    public void Unmute() => SetMute(false);

    /// <summary>The mute state of the first sound's source; false without sounds.</summary>
    public bool IsMuted() => sounds.Length > 0 && sounds[0].source?.Mute == true;

    protected override void OnCreate()
    {
        if (IsAlive(instance) && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        foreach (var sound in sounds)
        {
            var source = Owner.AddComponent<AudioSource>();
            source.Clip = sound.clip;
            source.Volume = sound.volume;
            source.Pitch = sound.pitch;
            source.Loop = sound.loop;
            sound.source = source;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void SetMute(bool mute)
    {
        foreach (var sound in sounds)
        {
            if (sound.source != null) sound.source.Mute = mute;
        }
    }

    private Sound? Find(string name, bool logMissing = true)
    {
        foreach (var sound in sounds)
        {
            if (string.Equals(sound.name, name, StringComparison.Ordinal)) return sound;
        }
        if (logMissing) NotFound(name);
        return null;
    }

    private static void NotFound(string name) => Utility.Log(nameof(SoundManager), "Sound: " + name + " not found!");

    /// <summary>The game's sounds with their levels, as the scene sets them: the two background loops and the breath loop.</summary>
    public static Sound[] DefaultSounds() =>
    [
        Named("bark", 0.9f), Named("bark1", 0.9f),
        Named("bgSound2", 0.35f, loop: true), Named("bgSound3", 0.35f, loop: true),
        Named("bigWin", 0.9f), Named("breath", 0.5f, loop: true), Named("collectItem", 0.8f), Named("dice1", 0.9f),
        Named("error", 0.7f), Named("foodGrains", 0.8f), Named("kidGo", 0.8f), Named("kidReady", 0.8f), Named("kidSet", 0.8f),
        Named("medWin", 0.9f), Named("plop1", 0.8f), Named("plop2", 0.8f), Named("plop3", 0.8f), Named("plop5", 0.8f),
        Named("shipped", 1f), Named("smallWin", 0.85f), Named("step", 0.6f),
    ];

    private static Sound Named(string name, float volume, bool loop = false) =>
        new() { name = name, clip = AudioClips.Get(name), volume = volume, loop = loop };
}
