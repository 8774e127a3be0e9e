using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// Plays one clip on a scene object, with volume, pitch, loop and mute, plus one-shots that overlap it. Playback
/// runs in real time (pausing the game's time does not stop music). Without an audio device nothing is heard but
/// <see cref="IsPlaying"/> and <see cref="Time"/> behave the same. Disabling the component stops it. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    private readonly List<OneShot> m_oneShots = new();
    private AudioClip? m_clip;
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private bool m_mute;
    private Sound m_voice;
    private bool m_hasVoice;
    private bool m_voiceDue; // played, but the clip's samples were still being made

    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            if (m_clip == value) return;
            Stop();
            ReleaseVoice();
            m_clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => m_volume;
        set { m_volume = Math.Clamp(value, 0f, 1f); ApplyLevels(); }
    }

    /// <summary>Playback speed and pitch together; 1 is normal.</summary>
    public float Pitch
    {
        get => m_pitch;
        set { m_pitch = Math.Clamp(value, 0.05f, 8f); ApplyLevels(); }
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source (and its one-shots) without stopping it.</summary>
    public bool Mute
    {
        get => m_mute;
        set { m_mute = value; ApplyLevels(); }
    }

    /// <summary>True while the clip plays (not paused, not stopped, not past its end).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => m_oneShots.Count;

    /// <summary>Plays the clip from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (m_clip == null || !IsActiveAndEnabled) return;
        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
        AudioSystem.Track(this);
        m_voiceDue = true;
        StartWhenReady();
    }

    // The clip sounds, and its time runs, from when its samples are made: at once but for its first play in a window.
    private void StartWhenReady()
    {
        if (!m_voiceDue || m_clip == null || !m_clip.Ready()) return;
        m_voiceDue = false;
        if (Voice() is { } v)
        {
            Raylib.StopSound(v);
            Raylib.PlaySound(v);
        }
    }

    /// <summary>Plays the clip from the start unless it is already playing.</summary>
    public void PlayIfNotPlaying()
    {
        if (!IsPlaying) Play();
    }

    /// <summary>Plays <paramref name="clip"/> (default: this source's clip) once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip = null, float volumeScale = 1f)
    {
        clip ??= m_clip;
        if (clip == null || !IsActiveAndEnabled) return;
        if (m_oneShots.Count >= MaxOneShots) m_oneShots[0].Release(); // the oldest makes room
        m_oneShots.RemoveAll(o => o.Released);
        var shot = new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f));
        m_oneShots.Add(shot);
        AudioSystem.Track(this);
        StartWhenReady(shot);
    }

    private void StartWhenReady(OneShot shot)
    {
        if (shot.Started || !shot.Clip.Ready()) return;
        shot.Started = true;
        if (AudioDevice.IsAvailable)
        {
            shot.Voice = Raylib.LoadSoundAlias(shot.Clip.GetSound());
            shot.HasVoice = true;
            ApplyLevels(shot);
            Raylib.PlaySound(shot.Voice);
        }
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there, <see cref="Play"/> starts again.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        if (m_hasVoice) Raylib.PauseSound(m_voice);
    }

    public void UnPause()
    {
        if (!IsPaused || !IsActiveAndEnabled) return;
        IsPaused = false;
        IsPlaying = true;
        AudioSystem.Track(this);
        if (m_hasVoice) Raylib.ResumeSound(m_voice);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
        m_voiceDue = false;
        if (m_hasVoice) Raylib.StopSound(m_voice);
        foreach (var shot in m_oneShots) shot.Release();
        m_oneShots.Clear();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
    }

    /// <summary>Advances playback by <paramref name="dt"/> real seconds; false once nothing sounds any more.</summary>
    internal bool Advance(float dt)
    {
        if (IsPlaying) StartWhenReady();
        if (IsPlaying && m_clip != null && !m_voiceDue)
        {
            var length = m_clip.Length;
            Time += dt * m_pitch;
            if (Time >= length)
            {
                if (Loop && length > 0f)
                {
                    Time %= length;
                    if (m_hasVoice) Raylib.PlaySound(m_voice); // start the next round
                }
                else
                {
                    Time = 0f;
                    IsPlaying = false;
                }
            }
        }
        foreach (var shot in m_oneShots)
        {
            StartWhenReady(shot);
            if (!shot.Started) continue;
            shot.Time += dt * m_pitch;
            if (shot.Time >= shot.Clip.Length) shot.Release();
        }
        m_oneShots.RemoveAll(o => o.Released);
        return IsPlaying || IsPaused || m_oneShots.Count > 0;
    }

    internal void ReleaseVoice()
    {
        if (m_hasVoice && AudioDevice.IsAvailable)
        {
            Raylib.StopSound(m_voice);
            Raylib.UnloadSoundAlias(m_voice);
        }
        m_hasVoice = false;
        m_voice = default;
        foreach (var shot in m_oneShots) shot.Release();
        m_oneShots.Clear();
    }

    private Sound? Voice()
    {
        if (m_clip == null || !AudioDevice.IsAvailable) return null;
        if (!m_hasVoice)
        {
            m_voice = Raylib.LoadSoundAlias(m_clip.GetSound());
            m_hasVoice = true;
            ApplyLevels();
        }
        return m_voice;
    }

    private void ApplyLevels()
    {
        if (!AudioDevice.IsAvailable) return;
        if (m_hasVoice)
        {
            Raylib.SetSoundVolume(m_voice, m_mute ? 0f : m_volume);
            Raylib.SetSoundPitch(m_voice, m_pitch);
        }
        foreach (var shot in m_oneShots) ApplyLevels(shot);
    }

    private void ApplyLevels(OneShot shot)
    {
        if (!shot.HasVoice) return;
        Raylib.SetSoundVolume(shot.Voice, m_mute ? 0f : m_volume * shot.VolumeScale);
        Raylib.SetSoundPitch(shot.Voice, m_pitch);
    }

    private sealed class OneShot(AudioClip clip, float volumeScale)
    {
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public float Time { get; set; }
        public Sound Voice { get; set; }
        public bool HasVoice { get; set; }
        public bool Started { get; set; }
        public bool Released { get; private set; }

        public void Release()
        {
            if (Released) return;
            Released = true;
            if (HasVoice && AudioDevice.IsAvailable)
            {
                Raylib.StopSound(Voice);
                Raylib.UnloadSoundAlias(Voice);
            }
            HasVoice = false;
        }
    }
}
