/*
 * Builds named clips whose samples come from a recipe that runs on demand. The factory behind a
 * clip seeds a Random from the clip's name, runs the recipe and scales the result to a common
 * peak. A recipe allocates a silent buffer and adds layers into it, Tone for pitched parts and
 * filtered noise for the rest, so layers may overlap. Filters remember earlier samples, so a
 * recipe makes its own and feeds them in time order.
 */
namespace Plumo.Engine;

/// <summary>
/// Makes the game's sounds from oscillators, noise and filters: pops and chimes for rewards, a filtered noise bark,
/// gentle arpeggio loops for the background. Pure; the clips it returns are main-thread objects.
/// </summary>
internal static class SoundSynth
{
    /// <summary>
    /// Lengths in seconds become sample counts through this rate, so changing it also changes how
    /// many noise values a recipe draws. Frequencies must stay below half of it, 11025 Hz.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Every sound, each made the first time it is played or read: most are not heard in a session's first minutes,
    /// and the loops alone hold seconds of samples. Each draws its noise from a seed of its own, so a sound is the
    /// same whichever is made first.
    /// </summary>
    public static IEnumerable<AudioClip> CreateAll()
    {
        // Names must be unique, because AudioClips keys a dictionary by them and a duplicate makes
        // ToDictionary throw. The name also seeds the noise, so renaming a clip whose recipe uses
        // r changes how it sounds.
        yield return Clip("bark", r => Bark(r, 1f, twice: false));
        yield return Clip("bark1", r => Bark(r, 1.2f, twice: true));
        // One chord per bar, then the tempo, then the order in which chord notes are picked: the
        // first bar here plays 60, 64, 67, 72, 67, 64, 67, 72.
        yield return Clip("bgSound2", _ => Arpeggio([[60, 64, 67, 72], [57, 60, 64, 69], [53, 57, 60, 65], [55, 59, 62, 67]], 100, [0, 1, 2, 3, 2, 1, 2, 3]));
        yield return Clip("bgSound3", _ => Arpeggio([[65, 69, 72, 77], [62, 65, 69, 74], [58, 62, 65, 70], [60, 64, 67, 72]], 84, [0, 2, 1, 3, 0, 2, 3, 1]));
        yield return Clip("bigWin", _ => Chimes([72, 76, 79, 84, 88, 91], 0.09f, 1.4f));
        yield return Clip("medWin", _ => Chimes([72, 76, 79, 84], 0.09f, 1.0f));
        yield return Clip("smallWin", _ => Chimes([79, 84], 0.08f, 0.6f));
        yield return Clip("breath", Breath);
        yield return Clip("collectItem", _ => Collect());
        yield return Clip("dice1", r => Rattle(r, 7, 0.45f, 2500f));
        yield return Clip("foodGrains", r => Rattle(r, 22, 0.6f, 4200f));
        yield return Clip("error", _ => Error());
        yield return Clip("kidReady", _ => Beep(Midi(69), 0.22f));
        yield return Clip("kidSet", _ => Beep(Midi(71), 0.22f));
        yield return Clip("kidGo", _ => Beep(Midi(81), 0.5f));
        yield return Clip("plop1", _ => Plop(330f));
        yield return Clip("plop2", _ => Plop(420f));
        yield return Clip("plop3", _ => Plop(260f));
        yield return Clip("plop5", _ => Plop(520f));
        yield return Clip("shipped", Shipped);
        yield return Clip("step", Step);
    }

    /// <summary>
    /// The Random is created inside the factory, so making the samples again restarts the same
    /// noise sequence.
    /// </summary>
    private static AudioClip Clip(string name, Func<Random, float[]> make) =>
        new(name, () => Normalize(make(new Random(Seed(name)))), SampleRate);

    // FNV-1a: string hashes change from run to run.
    private static int Seed(string name)
    {
        // The multiplication relies on uint wraparound; the final mask drops the top bit so the
        // seed is never negative.
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return (int)(hash & int.MaxValue);
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the frequency: 81 gives 880 Hz, 57 gives 220 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A tone with a pitch glide, soft attack and exponential decay; wraps around when <paramref name="wrap"/> (seamless loops).</summary>
    private static void Tone(float[] buffer, float start, float seconds, float freq, float freqEnd, float amp,
        float attack = 0.005f, float decay = 0.2f, float[]? partials = null, bool wrap = false)
    {
        // The first partial sounds at the base frequency whatever its entry says; later entries
        // multiply that frequency.
        partials ??= [1f];
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        var phase = new double[partials.Length];
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            // Without wrap a tone is cut at the buffer's end; with it the tail is added to the
            // beginning, where a looping clip continues.
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            var t = i / (float)SampleRate;
            // The frequency moves in a straight line, and the phase is accumulated from it so that
            // the glide has no jumps.
            var f = freq + (freqEnd - freq) * (t / seconds);
            // Linear rise, exponential fall, then a 10 ms ramp to zero so the tone's end does not
            // click. Attack must be above zero, or the first sample is 0/0.
            var env = Math.Min(1f, t / attack) * MathF.Exp(-t / decay) * Math.Min(1f, (seconds - t) / 0.01f);
            var v = 0f;
            for (var p = 0; p < partials.Length; p++)
            {
                phase[p] += 2 * Math.PI * f * (p == 0 ? 1 : partials[p]) / SampleRate;
                // Loudness falls by position, not by multiple: partials 1, 3, 5 get weights 1,
                // 1/2, 1/3.
                v += MathF.Sin((float)phase[p]) / (p + 1);
            }
            buffer[index] += v * amp * env;
        }
    }

    private static float[] Arpeggio(int[][] chords, float bpm, int[] pattern)
    {
        // An eighth note is half a beat: at 100 bpm it lasts 0.3 s, so 8 steps make a 2.4 s bar
        // and four chords a 9.6 s loop.
        var eighth = 30f / bpm;
        var bar = eighth * pattern.Length;
        var buffer = Buffer(bar * chords.Length);
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            // A bass note an octave below the chord's first note holds for the bar under the
            // pattern.
            Tone(buffer, c * bar, bar, Midi(chord[0] - 12), Midi(chord[0] - 12), 0.18f, attack: 0.3f, decay: 3f, wrap: true);
            for (var i = 0; i < pattern.Length; i++)
            {
                var f = Midi(chord[pattern[i]]);
                // Each note rings for three eighths, over the next two; the loop's last note
                // therefore wraps two eighths into its start.
                Tone(buffer, c * bar + i * eighth, eighth * 3f, f, f, 0.22f, attack: 0.01f, decay: 0.35f, partials: [1f, 2f, 3f], wrap: true);
            }
        }
        return buffer;
    }

    private static float[] Chimes(int[] notes, float gap, float ring)
    {
        // The last note starts one gap before the ring time begins, so it always fits: six notes
        // at 0.09 s with a 1.4 s ring need 1.85 s of 1.94 s.
        var buffer = Buffer(gap * notes.Length + ring);
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            // Bell partials are slightly inharmonic; that is what makes a chime rather than an organ.
            Tone(buffer, i * gap, ring, f, f, 0.35f, attack: 0.003f, decay: ring / 3f, partials: [1f, 2.01f, 3.02f, 4.17f]);
        }
        return buffer;
    }

    private static float[] Bark(Random random, float pitch, bool twice)
    {
        var buffer = Buffer(twice ? 0.5f : 0.3f);
        foreach (var start in twice ? new[] { 0f, 0.22f } : [0f])
        {
            var length = 0.18f;
            var first = (int)(start * SampleRate);
            // New filters for each bark keep the first one's ringing out of the second; the Random
            // carries on, so their noise differs.
            var f1 = new Resonator(650f * pitch, 6f);
            var f2 = new Resonator(1250f * pitch, 8f);
            double phase = 0;
            for (var i = 0; i < length * SampleRate && first + i < buffer.Length; i++)
            {
                var t = i / (float)SampleRate;
                var f0 = (420f - 500f * t) * pitch; // the voice drops as the bark ends
                phase += f0 / SampleRate;
                // The fractional part of the phase gives a sawtooth from -1 to 1, which is then
                // roughened with 40% noise.
                var saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
                var source = saw * 0.6f + (random.NextSingle() * 2f - 1f) * 0.4f;
                var env = Math.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.06f) * Math.Min(1f, (length - t) / 0.03f);
                buffer[first + i] += (f1.Next(source) + 0.6f * f2.Next(source)) * env;
            }
        }
        return buffer;
    }

    private static float[] Breath(Random random)
    {
        // One swell of softened noise, loudest halfway through at 1.2 s.
        var buffer = Buffer(2.4f);
        var low = new LowPass(900f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = i / (float)buffer.Length;
            var env = MathF.Pow(MathF.Sin(MathF.PI * x), 2); // zero at both ends, so it loops without a click
            buffer[i] = low.Next(random.NextSingle() * 2f - 1f) * env * 0.5f;
        }
        return buffer;
    }

    private static float[] Collect()
    {
        var buffer = Buffer(0.35f);
        Tone(buffer, 0f, 0.12f, Midi(76), Midi(88), 0.35f, decay: 0.1f, partials: [1f, 2f]);
        // Starts 0.03 s before the octave glide ends, so the two run together.
        Tone(buffer, 0.09f, 0.25f, Midi(91), Midi(91), 0.3f, decay: 0.08f, partials: [1f, 2.01f, 3.02f]);
        return buffer;
    }

    private static float[] Rattle(Random random, int clicks, float seconds, float tone)
    {
        var buffer = Buffer(seconds);
        for (var c = 0; c < clicks; c++)
        {
            // A click lasts 0.02 s, so keeping starts 0.03 s clear of the end lets the inner loop
            // write without a bounds check; seconds must exceed 0.03. The order of the random
            // draws is part of the sound.
            var start = (int)(random.NextSingle() * (seconds - 0.03f) * SampleRate);
            // Each click is tuned within 20% of the tone: 2500 Hz gives 2000 to 3000 Hz.
            var band = new Resonator(tone * (0.8f + 0.4f * random.NextSingle()), 4f);
            var amp = 0.5f + 0.5f * random.NextSingle();
            for (var i = 0; i < 0.02f * SampleRate; i++)
            {
                var env = MathF.Exp(-i / (0.003f * SampleRate));
                buffer[start + i] += band.Next(random.NextSingle() * 2f - 1f) * env * amp;
            }
        }
        return buffer;
    }

    private static float[] Error()
    {
        var buffer = Buffer(0.42f);
        // Two buzzes, each sliding down a semitone, with 20 ms of silence between them.
        Tone(buffer, 0f, 0.16f, Midi(64), Midi(63), 0.35f, decay: 0.2f, partials: [1f, 3f, 5f]);
        Tone(buffer, 0.18f, 0.24f, Midi(59), Midi(58), 0.35f, decay: 0.2f, partials: [1f, 3f, 5f]);
        return buffer;
    }

    private static float[] Beep(float freq, float seconds)
    {
        var buffer = Buffer(seconds + 0.05f);
        // Decay equals the length, so the beep still has about 37% of its level when the closing
        // ramp cuts it.
        Tone(buffer, 0f, seconds, freq, freq, 0.4f, attack: 0.006f, decay: seconds, partials: [1f, 2f]);
        return buffer;
    }

    private static float[] Plop(float freq)
    {
        var buffer = Buffer(0.14f);
        // The pitch rises to 2.6 times its start, 330 to 858 Hz, but the fast decay leaves mostly
        // the early part audible.
        Tone(buffer, 0f, 0.12f, freq, freq * 2.6f, 0.6f, attack: 0.002f, decay: 0.035f);
        return buffer;
    }

    private static float[] Shipped(Random random)
    {
        var buffer = Buffer(1.3f);
        var band = new Resonator(600f, 2f);
        for (var i = 0; i < 0.6f * SampleRate; i++)
        {
            var x = i / (0.6f * SampleRate);
            // Retuning on every sample keeps the filter's history, so the sweep is continuous.
            band.Retune(500f + 2500f * x); // a whoosh that rises
            buffer[i] += band.Next(random.NextSingle() * 2f - 1f) * MathF.Sin(MathF.PI * x) * 0.5f;
        }
        // Both notes enter under the fading whoosh and end together at 1.3 s.
        Tone(buffer, 0.45f, 0.85f, Midi(84), Midi(84), 0.35f, decay: 0.3f, partials: [1f, 2.01f, 3.02f]);
        Tone(buffer, 0.55f, 0.75f, Midi(91), Midi(91), 0.3f, decay: 0.3f, partials: [1f, 2.01f, 3.02f]);
        return buffer;
    }

    private static float[] Step(Random random)
    {
        var buffer = Buffer(0.14f);
        // A falling low thud, with a 20 ms noise tick added on top for the contact.
        Tone(buffer, 0f, 0.12f, 140f, 60f, 0.7f, attack: 0.002f, decay: 0.04f);
        var low = new LowPass(1800f);
        for (var i = 0; i < 0.02f * SampleRate; i++)
        {
            buffer[i] += low.Next(random.NextSingle() * 2f - 1f) * MathF.Exp(-i / (0.004f * SampleRate)) * 0.3f;
        }
        return buffer;
    }

    private static float[] Normalize(float[] samples)
    {
        // Max throws on an empty array, hence the length test; silence is returned as it is to
        // avoid dividing by zero.
        var peak = samples.Length == 0 ? 0f : samples.Max(MathF.Abs);
        if (peak <= 0f) return samples;
        // Every clip peaks at 0.8, so amplitudes inside a recipe only set the balance between its
        // layers: a peak of 1.6 is halved.
        var gain = 0.8f / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>A two-pole band-pass filter (a formant or a resonance).</summary>
    private sealed class Resonator(float freq, float q)
    {
        private float m_b0, m_a1, m_a2, m_x1, m_x2, m_y1, m_y2;
        private bool m_tuned;

        /// <summary>
        /// Only marks the coefficients stale; Next recomputes them and keeps the past samples.
        /// </summary>
        public void Retune(float f)
        {
            freq = f;
            m_tuned = false;
        }

        public float Next(float x)
        {
            if (!m_tuned)
            {
                var w = 2f * MathF.PI * freq / SampleRate;
                // A higher q gives a smaller alpha and so a narrower band.
                var alpha = MathF.Sin(w) / (2f * q);
                var a0 = 1f + alpha;
                m_b0 = alpha / a0;
                m_a1 = -2f * MathF.Cos(w) / a0;
                m_a2 = (1f - alpha) / a0;
                m_tuned = true;
            }
            // The middle input coefficient of this band-pass is zero, so m_x1 is absent here and
            // only waits to become m_x2.
            var y = m_b0 * x - m_b0 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
            // Older values shift first, or they would be overwritten.
            m_x2 = m_x1;
            m_x1 = x;
            m_y2 = m_y1;
            m_y1 = y;
            return y;
        }
    }

    /// <summary>A one-pole low-pass filter, to soften noise.</summary>
    private sealed class LowPass(float cutoff)
    {
        /// <summary>
        /// The share of the gap to the input closed per sample: a 900 Hz cutoff gives about 0.23,
        /// 1800 Hz about 0.40.
        /// </summary>
        private readonly float m_k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        private float m_y;

        public float Next(float x) => m_y += m_k * (x - m_y);
    }
}
