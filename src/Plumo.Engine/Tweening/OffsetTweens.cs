using System.Numerics;

namespace Plumo.Engine;

public abstract partial class Tween
{
    /// <summary>
    /// Shakes a value around where it is when the shake starts and brings it back there. <paramref name="vibrato"/>
    /// is the number of direction changes a second; <paramref name="randomness"/> (degrees, 0..180) how far each
    /// new direction may stray from straight back; with <paramref name="fadeOut"/> the shake dies down.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false)
    {
        var points = ShakePoints(duration, strength, vibrato, randomness, fadeOut);
        return new OffsetTweener(getter, setter, duration, x => Sample(points, x), snapping);
    }

    /// <summary>
    /// Pushes a value by <paramref name="punch"/> and lets it spring back, swinging <paramref name="vibrato"/> times;
    /// <paramref name="elasticity"/> (0..1) is how far it swings past where it started.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        var swings = Math.Max(1, vibrato);
        var back = Math.Clamp(elasticity, 0f, 1f);
        return new OffsetTweener(getter, setter, duration, x =>
        {
            var wave = MathF.Sin(MathF.PI * swings * x);
            if (wave < 0f) wave *= back;
            return punch * wave * (1f - x);
        }, snapping: false);
    }

    private static Vector3[] ShakePoints(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(duration, 0.01f)));
        var spread = Math.Clamp(randomness, 0f, 180f) * MathUtil.Deg2Rad;
        var flat = strength.Z == 0f;
        var random = Random.Shared;
        var points = new Vector3[count + 2]; // rest, the shakes, rest
        var angle = random.NextSingle() * MathF.PI * 2f;
        var direction = RandomDirection(random);
        for (var i = 1; i <= count; i++)
        {
            var fade = fadeOut ? 1f - (i - 1) / (float)count : 1f;
            Vector3 unit;
            if (flat)
            {
                if (i > 1) angle += MathF.PI + (random.NextSingle() * 2f - 1f) * spread;
                unit = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            }
            else
            {
                if (i > 1) direction = Vector3.Normalize(-direction + RandomDirection(random) * MathF.Sin(spread / 2f));
                unit = direction;
            }
            points[i] = unit * strength * fade;
        }
        return points;
    }

    private static Vector3 RandomDirection(Random random)
    {
        var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private static Vector3 Sample(Vector3[] points, float x)
    {
        var s = Math.Clamp(x, 0f, 1f) * (points.Length - 1);
        var i = Math.Min((int)s, points.Length - 2);
        return Vector3.Lerp(points[i], points[i + 1], s - i);
    }

    /// <summary>Writes a starting value plus an offset that is zero at both ends (shakes and punches).</summary>
    private sealed class OffsetTweener : Tween
    {
        private readonly Func<Vector3> m_getter;
        private readonly Action<Vector3> m_setter;
        private readonly Func<float, Vector3> m_offset;
        private readonly float m_duration;
        private readonly bool m_snapping;
        private Vector3 m_base;

        public OffsetTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Func<float, Vector3> offset, bool snapping)
            : base(Ease.Linear)
        {
            m_getter = getter;
            m_setter = setter;
            m_duration = Math.Max(0f, duration);
            m_offset = offset;
            m_snapping = snapping;
        }

        public override float Duration => m_duration;

        private protected override void OnFirstStart() => m_base = m_getter();

        private protected override void Evaluate(float x)
        {
            var v = m_base + m_offset(EaseValue(x));
            m_setter(m_snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v);
        }
    }
}
