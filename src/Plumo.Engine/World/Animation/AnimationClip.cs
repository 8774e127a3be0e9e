using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Offsets of named bones from their rest pose, as a clip asks for them at one moment: a move in the parent's
/// space, a turn in the bone's own axes and a scale factor. Bones a clip leaves alone stay at rest.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<string, int> m_index = new(StringComparer.Ordinal);
    private readonly List<BoneOffset> m_offsets = new();

    public IEnumerable<string> Bones => m_index.Keys;

    public void Move(string bone, Vector3 offset) => Slot(bone).Position += offset;

    /// <summary>Adds a turn by Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public void Rotate(string bone, Vector3 eulerDegrees) => Rotate(bone, MathUtil.FromEulerDegrees(eulerDegrees));

    public void Rotate(string bone, Quaternion rotation)
    {
        var s = Slot(bone);
        s.Rotation = rotation * s.Rotation;
    }

    public void Scale(string bone, Vector3 factor) => Slot(bone).Scale *= factor;

    public void Scale(string bone, float factor) => Scale(bone, new Vector3(factor));

    /// <summary>The offset of a bone, rest (no change) when the pose does not touch it.</summary>
    public BoneOffset Get(string bone) => m_index.TryGetValue(bone, out var i) ? m_offsets[i] : BoneOffset.Rest;

    public void Clear()
    {
        foreach (var o in m_offsets) o.Reset();
    }

    /// <summary>Blends two poses: 0 gives <paramref name="a"/>, 1 gives <paramref name="b"/>.</summary>
    public void SetBlend(Pose a, Pose b, float t)
    {
        Clear();
        foreach (var bone in a.m_index.Keys.Concat(b.m_index.Keys))
        {
            var s = Slot(bone);
            var oa = a.Get(bone);
            var ob = b.Get(bone);
            s.Position = Vector3.Lerp(oa.Position, ob.Position, t);
            s.Rotation = Quaternion.Slerp(oa.Rotation, ob.Rotation, t);
            s.Scale = Vector3.Lerp(oa.Scale, ob.Scale, t);
        }
    }

    private BoneOffset Slot(string bone)
    {
        if (m_index.TryGetValue(bone, out var i)) return m_offsets[i];
        var o = new BoneOffset();
        m_index[bone] = m_offsets.Count;
        m_offsets.Add(o);
        return o;
    }
}

/// <summary>One bone's offset from rest.</summary>
public sealed class BoneOffset
{
    public static readonly BoneOffset Rest = new();

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;

    internal void Reset()
    {
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Scale = Vector3.One;
    }
}

/// <summary>
/// A procedural animation: a function that writes the pose at a time (seconds, 0..<see cref="Length"/>).
/// A looping clip wraps; a one-shot clip holds its last pose.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop, Action<Pose, float> sample)
{
    public string Name { get; } = name;
    public float Length { get; } = MathF.Max(1e-3f, length);
    public bool Loop { get; } = loop;

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (1 = one play through) into <paramref name="pose"/>.</summary>
    public void SampleNormalized(Pose pose, float normalizedTime)
    {
        var t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        sample(pose, t * Length);
    }
}
