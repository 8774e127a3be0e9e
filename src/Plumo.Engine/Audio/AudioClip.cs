using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// A sound held in memory: mono samples (-1..1) at a sample rate, given or made on first use. Main thread only.
/// </summary>
public sealed class AudioClip
{
    private Sound m_sound;
    private bool m_loaded;
    private float[]? m_samples;
    private Func<float[]>? m_make;
    private Task<float[]>? m_making;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, sampleRate)
    {
        m_samples = samples;
    }

    /// <summary>A clip whose samples are made by <paramref name="make"/> the first time they are asked for.</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate)
        : this(name, sampleRate)
    {
        m_make = make;
    }

    private AudioClip(string name, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    public float[] Samples
    {
        get
        {
            if (m_samples == null)
            {
                m_samples = m_making != null ? m_making.GetAwaiter().GetResult() : m_make!();
                m_make = null;
                m_making = null;
            }
            return m_samples;
        }
    }

    /// <summary>
    /// Whether the samples are made. In a window, asking starts making them on a worker, so that a sound's first
    /// play holds no frame up (a background loop takes a tenth of a second); headless they are made at once.
    /// </summary>
    internal bool Ready()
    {
        if (m_samples != null) return true;
        if (Application.IsHeadless || m_make == null)
        {
            _ = Samples;
            return true;
        }
        m_making ??= Task.Run(m_make);
        return m_making.IsCompleted;
    }

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The device's copy of the clip, made on first use; only while an audio device is open.</summary>
    internal unsafe Sound GetSound()
    {
        if (m_loaded) return m_sound;
        var pcm = new short[Math.Max(1, Samples.Length)];
        for (var i = 0; i < Samples.Length; i++) pcm[i] = (short)(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)SampleRate, SampleSize = 16, Channels = 1, Data = data };
            m_sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        m_loaded = true;
        return m_sound;
    }

    internal void Unload()
    {
        if (!m_loaded) return;
        Raylib.UnloadSound(m_sound);
        m_loaded = false;
        m_sound = default;
    }
}
