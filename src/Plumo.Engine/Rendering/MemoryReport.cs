using System.Runtime.CompilerServices;

namespace Plumo.Engine;

/// <summary>
/// Where a process's memory goes, as the engine knows it: the managed heap, the textures (their pixels kept on the
/// CPU, and the GPU copies of those drawn, by kind), the meshes on the GPU, the render targets and the kept
/// pictures. Printed by the frame-cost benchmark, and at the end of a run with PLUMO_MEMORY_REPORT=1. Main thread.
/// </summary>
public static class MemoryReport
{
    private static readonly ConditionalWeakTable<Texture, object?> s_textures = new();

    /// <summary>Whether the development switch asks for the report.</summary>
    public static bool Wanted => System.Environment.GetEnvironmentVariable("PLUMO_MEMORY_REPORT") == "1";

    internal static void Track(Texture texture) => s_textures.AddOrUpdate(texture, null);

    private const double MiB = 1024 * 1024;

    /// <summary>The report, one line each.</summary>
    public static IReadOnlyList<string> Lines()
    {
        var lines = new List<string>();
        var status = File.Exists("/proc/self/status") ? File.ReadAllLines("/proc/self/status") : [];
        string Kib(string key) => status.FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal))?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1] ?? "?";
        lines.Add($"process: {Kib("VmRSS:")} KiB resident, peak {Kib("VmHWM:")} KiB");
        var gc = GC.GetGCMemoryInfo();
        lines.Add(FormattableString.Invariant($"managed heap: {gc.HeapSizeBytes / MiB:F1} MiB ({GC.GetTotalMemory(false) / MiB:F1} MiB live), committed {gc.TotalCommittedBytes / MiB:F1} MiB"));
        long cpu = 0, gpu = 0;
        int count = 0, drawn = 0;
        var kinds = new Dictionary<string, (int Count, long Bytes, long Gpu)>();
        foreach (var (t, _) in s_textures)
        {
            if (t.IsDestroyed) continue;
            count++;
            long bytes = t.Pixels.LongLength, onGpu = t.HasGpuCopy ? (long)t.Width * t.Height * 4 : 0;
            cpu += bytes;
            gpu += onGpu;
            if (onGpu > 0) drawn++;
            var kind = KindOf(t);
            var k = kinds.GetValueOrDefault(kind);
            kinds[kind] = (k.Count + 1, k.Bytes + bytes, k.Gpu + onGpu);
        }
        lines.Add(FormattableString.Invariant($"textures: {count} ({cpu / MiB:F1} MiB of pixels on the CPU), {drawn} drawn ({gpu / MiB:F1} MiB on the GPU)"));
        foreach (var (kind, k) in kinds.OrderByDescending(k => k.Value.Bytes + k.Value.Gpu).Take(12))
        {
            lines.Add(FormattableString.Invariant($"  {kind}: {k.Count}, {k.Bytes / MiB:F2} MiB on the CPU, {k.Gpu / MiB:F2} MiB on the GPU"));
        }
        var (meshes, vertices, indices) = GpuMesh.Totals();
        // Position, normal and texture coordinate a vertex, 16-bit indices; raylib keeps a CPU copy of each too.
        var meshBytes = vertices * 32L + indices * 2L;
        lines.Add(FormattableString.Invariant($"meshes on the GPU: {meshes}, {vertices} vertices, {meshBytes / MiB:F1} MiB (and {GpuMesh.CpuCopyBytes() / MiB:F1} MiB of CPU copies)"));
        var (targets, targetBytes) = RenderTarget.Totals();
        lines.Add(FormattableString.Invariant($"render targets: {targets}, {targetBytes / MiB:F1} MiB"));
        return lines;
    }

    // A texture's kind: its name up to the first digit, colon or bracket, or its size.
    private static string KindOf(Texture t)
    {
        var name = t.Name;
        var end = name.IndexOfAny([':', '(', '[', '/', '#']);
        if (end >= 0) name = name[..end];
        name = name.TrimEnd(' ', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '-', '_');
        return name.Length == 0 ? $"unnamed {t.Width}x{t.Height}" : name;
    }
}
