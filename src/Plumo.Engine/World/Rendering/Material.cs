using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// How a surface is shaded by the lit shader: base colour with alpha, an optional emission (a glow that ignores the
/// light) and a gloss. Colours are linear RGBA in 0..1. The setters are what colour and alpha tweens drive.
/// Main thread only.
/// </summary>
public sealed class Material
{
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);

    public Material(Vector4 color, string name = "")
    {
        Color = color;
        Name = name;
    }

    public Material(float r, float g, float b, float a = 1f, string name = "") : this(new Vector4(r, g, b, a), name) { }

    public string Name { get; set; }

    /// <summary>Base colour; its W is the alpha. A material with alpha below 1 is drawn after the opaque ones.</summary>
    public Vector4 Color { get; set; }

    /// <summary>The alpha of <see cref="Color"/> on its own (fades).</summary>
    public float Alpha
    {
        get => Color.W;
        set => Color = Color with { W = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Multiplies the base colour when drawn (dirt, silhouettes, flashes) without losing it.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Added light of its own, used while the emission keyword is on (tile glow).</summary>
    public Vector4 EmissionColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>0 matte .. 1 shiny.</summary>
    public float Glossiness { get; set; } = 0.25f;

    /// <summary>Drawn in its flat colour, without light.</summary>
    public bool Unlit { get; set; }

    public bool EmissionEnabled
    {
        get => m_keywords.Contains(EmissionKeyword);
        set
        {
            if (value) m_keywords.Add(EmissionKeyword);
            else m_keywords.Remove(EmissionKeyword);
        }
    }

    public void EnableKeyword(string keyword) => m_keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_keywords.Contains(keyword);

    /// <summary>The colour the shader receives: base colour times tint.</summary>
    public Vector4 FinalColor => Color * Tint;

    public bool IsTransparent => FinalColor.W < 0.999f;

    public Material Clone()
    {
        var copy = new Material(Color, Name)
        {
            Tint = Tint, EmissionColor = EmissionColor, Glossiness = Glossiness, Unlit = Unlit,
        };
        foreach (var k in m_keywords) copy.m_keywords.Add(k);
        return copy;
    }

    /// <summary>A colour from 0-255 channels.</summary>
    public static Vector4 Rgb(int r, int g, int b, int a = 255) => new Vector4(r, g, b, a) / 255f;

    /// <summary>A colour from HTML text ("#RRGGBB", "#RRGGBBAA", "#RGB"); null when it does not parse.</summary>
    public static Vector4? ParseHtml(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim().TrimStart('#');
        if (s.Length == 3 || s.Length == 4) s = string.Concat(s.Select(c => new string(c, 2)));
        if (s.Length != 6 && s.Length != 8) return null;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return null;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
    }
}

/// <summary>Colour over a 0..1 range from sorted keys, blended linearly (particle colour over life, line colours).</summary>
public sealed class Gradient
{
    private readonly (float Time, Vector4 Color)[] m_keys;

    public Gradient(params (float Time, Vector4 Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        m_keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static Gradient Between(Vector4 start, Vector4 end) => new((0f, start), (1f, end));

    public Vector4 Evaluate(float t)
    {
        if (t <= m_keys[0].Time) return m_keys[0].Color;
        for (var i = 1; i < m_keys.Length; i++)
        {
            if (t <= m_keys[i].Time)
            {
                var (t0, c0) = m_keys[i - 1];
                var (t1, c1) = m_keys[i];
                return Vector4.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return m_keys[^1].Color;
    }
}
