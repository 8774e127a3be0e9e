using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Plumo.Engine;

/// <summary>
/// Reads the Inter TTF files out of the font package's assembly, which is embedded in this one. That assembly keeps
/// its assets in one managed resource: a 32-bit length of the index, then the index (a version, a count and, per
/// file, its path, offset and length), then the files one after another.
/// </summary>
internal static class InterFonts
{
    private const string EmbeddedName = "Plumo.Engine.Fonts.Inter.dll";
    private const string AssetsResource = "!AvaloniaResources";

    /// <summary>
    /// The files by path ("/Assets/Inter-Bold.ttf"), only those <paramref name="wanted"/> names (all when null);
    /// empty when the embedded assembly is missing or unreadable. The assembly is read where the runtime keeps it,
    /// so only the wanted files are copied.
    /// </summary>
    public static unsafe IReadOnlyDictionary<string, byte[]> ReadAll(IReadOnlySet<string>? wanted = null)
    {
        using var stream = typeof(InterFonts).Assembly.GetManifestResourceStream(EmbeddedName);
        if (stream == null)
        {
            Log.Error($"The font package assembly is not embedded ({EmbeddedName}); falling back to raylib's font.");
            return new Dictionary<string, byte[]>();
        }
        try
        {
            if (stream is UnmanagedMemoryStream mapped)
            {
                using var pe = new PEReader(mapped.PositionPointer, checked((int)mapped.Length));
                return ReadAssets(ReadManagedResource(pe, AssetsResource), wanted);
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return ReadAssets(ReadManagedResource(bytes, AssetsResource), wanted);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidDataException or EndOfStreamException)
        {
            Log.Error($"The font package assembly could not be read: {e.Message}");
            return new Dictionary<string, byte[]>();
        }
    }

    /// <summary>The bytes of a managed resource that is stored inside an assembly image.</summary>
    internal static byte[] ReadManagedResource(byte[] assembly, string name)
    {
        using var pe = new PEReader(new MemoryStream(assembly, writable: false));
        return ReadManagedResource(pe, name).ToArray();
    }

    private static ReadOnlySpan<byte> ReadManagedResource(PEReader pe, string name)
    {
        var md = pe.GetMetadataReader();
        foreach (var handle in md.ManifestResources)
        {
            var resource = md.GetManifestResource(handle);
            if (md.GetString(resource.Name) != name) continue;
            if (!resource.Implementation.IsNil) throw new InvalidDataException($"Resource {name} lives in another file.");
            var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? throw new BadImageFormatException("Not a managed assembly.");
            var block = pe.GetSectionData(directory.RelativeVirtualAddress);
            var reader = block.GetReader((int)resource.Offset, block.Length - (int)resource.Offset);
            var length = reader.ReadInt32();
            if (length < 0 || length > reader.RemainingBytes) throw new InvalidDataException($"Resource {name} is cut short.");
            unsafe
            {
                return new ReadOnlySpan<byte>(reader.CurrentPointer, length);
            }
        }
        throw new InvalidDataException($"Resource {name} not found.");
    }

    /// <summary>Splits the asset resource into its files (only the <paramref name="wanted"/> ones when named).</summary>
    internal static Dictionary<string, byte[]> ReadAssets(ReadOnlySpan<byte> resource, IReadOnlySet<string>? wanted = null)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var at = 0;
        var indexLength = ReadInt32(resource, ref at);
        var dataStart = 4 + indexLength;
        ReadInt32(resource, ref at); // index version
        var count = ReadInt32(resource, ref at);
        for (var i = 0; i < count; i++)
        {
            var path = ReadString(resource, ref at);
            var offset = ReadInt32(resource, ref at);
            var size = ReadInt32(resource, ref at);
            if (offset < 0 || size < 0 || (long)dataStart + offset + size > resource.Length)
            {
                throw new InvalidDataException($"Asset {path} lies outside the resource.");
            }
            if (wanted == null || wanted.Contains(path)) files[path] = resource.Slice(dataStart + offset, size).ToArray();
        }
        return files;
    }

    private static int ReadInt32(ReadOnlySpan<byte> data, ref int at)
    {
        if (at + 4 > data.Length) throw new EndOfStreamException();
        var value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        return value;
    }

    // A string as BinaryWriter writes it: its UTF-8 length in 7-bit groups, then the bytes.
    private static string ReadString(ReadOnlySpan<byte> data, ref int at)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (at >= data.Length || shift > 28) throw new EndOfStreamException();
            var b = data[at++];
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0 || at + length > data.Length) throw new EndOfStreamException();
        var text = Encoding.UTF8.GetString(data.Slice(at, length));
        at += length;
        return text;
    }
}
