using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Plumo.Engine;

/// <summary>
/// Reads the Inter TTF files out of the font package's assembly, which is embedded in this one. That assembly keeps
/// its assets in one managed resource: a 32-bit length of the index, then the index (a version, a count and, per
/// file, its path, offset and length), then the files one after another. The few PE headers on the way to it are read
/// by hand: the metadata reader and the collections it needs would stay loaded, and mapped, for the whole run.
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
    public static IReadOnlyDictionary<string, byte[]> ReadAll(IReadOnlySet<string>? wanted = null) =>
        ReadInPlace(wanted).ToDictionary(f => f.Key, f => f.Value.ToArray(), StringComparer.Ordinal);

    /// <summary>
    /// As <see cref="ReadAll"/>, but the files stay where the runtime keeps the assembly when it is mapped (for the
    /// whole run), so the faces are not held twice; they are copied only when the resource comes as a copy anyway.
    /// </summary>
    public static unsafe IReadOnlyDictionary<string, ReadOnlyMemory<byte>> ReadInPlace(IReadOnlySet<string>? wanted = null)
    {
        using var stream = typeof(InterFonts).Assembly.GetManifestResourceStream(EmbeddedName);
        if (stream == null)
        {
            Log.Error($"The font package assembly is not embedded ({EmbeddedName}); falling back to raylib's font.");
            return new Dictionary<string, ReadOnlyMemory<byte>>();
        }
        try
        {
            if (stream is UnmanagedMemoryStream mapped)
            {
                var image = new MappedBytes(mapped.PositionPointer, checked((int)mapped.Length));
                return Locate(ReadManagedResource(image.GetSpan()), image.GetSpan(), wanted)
                    .ToDictionary(f => f.Key, f => (ReadOnlyMemory<byte>)image.Memory.Slice(f.Value.Start, f.Value.Length), StringComparer.Ordinal);
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return ReadAssets(ReadManagedResource(bytes), wanted).ToDictionary(f => f.Key, f => (ReadOnlyMemory<byte>)f.Value, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidDataException or EndOfStreamException)
        {
            Log.Error($"The font package assembly could not be read: {e.Message}");
            return new Dictionary<string, ReadOnlyMemory<byte>>();
        }
    }

    /// <summary>
    /// The bytes of the one managed resource stored inside an assembly image (the font package holds only its asset
    /// resource): a 32-bit length, then the bytes, at the start of the block the CLI header names.
    /// </summary>
    internal static ReadOnlySpan<byte> ReadManagedResource(ReadOnlySpan<byte> image)
    {
        if (image.Length < 0x40 || image[0] != 'M' || image[1] != 'Z') throw new BadImageFormatException("Not a PE image.");
        var pe = ReadInt32(image, 0x3C);
        if (pe < 0 || ReadInt32(image, pe) != 0x4550) throw new BadImageFormatException("No PE signature.");
        var sections = ReadUInt16(image, pe + 6);
        var optional = pe + 24;
        var optionalSize = ReadUInt16(image, pe + 20);
        var directories = ReadUInt16(image, optional) switch
        {
            0x10B => optional + 96,
            0x20B => optional + 112,
            _ => throw new BadImageFormatException("Unknown optional header."),
        };
        const int CliDirectory = 14;
        if (directories + (CliDirectory + 1) * 8 > optional + optionalSize) throw new BadImageFormatException("Not a managed assembly.");
        var cli = Offset(image, optional + optionalSize, sections, ReadInt32(image, directories + CliDirectory * 8));
        var resources = Offset(image, optional + optionalSize, sections, ReadInt32(image, cli + 24));
        var resourcesSize = ReadInt32(image, cli + 28);
        var length = ReadInt32(image, resources);
        if (resourcesSize < 4 || length < 0 || length > resourcesSize - 4 || length > image.Length - resources - 4)
        {
            throw new InvalidDataException("The resource is cut short.");
        }
        return image.Slice(resources + 4, length);
    }

    // The file offset of a relative virtual address, through the section table.
    private static int Offset(ReadOnlySpan<byte> image, int table, int sections, int rva)
    {
        for (var i = 0; i < sections; i++)
        {
            var at = table + i * 40;
            var size = Math.Max(ReadInt32(image, at + 8), ReadInt32(image, at + 16));
            var address = ReadInt32(image, at + 12);
            if (rva >= address && (long)rva - address < size)
            {
                var offset = (long)ReadInt32(image, at + 20) + ((long)rva - address);
                if (offset < 0 || offset >= image.Length) break;
                return (int)offset;
            }
        }
        throw new BadImageFormatException($"Address {rva:X} lies in no section.");
    }

    private static int ReadInt32(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at <= data.Length - 4 ? BinaryPrimitives.ReadInt32LittleEndian(data[at..]) : throw new EndOfStreamException();

    private static int ReadUInt16(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at <= data.Length - 2 ? BinaryPrimitives.ReadUInt16LittleEndian(data[at..]) : throw new EndOfStreamException();

    /// <summary>Splits the asset resource into its files (only the <paramref name="wanted"/> ones when named).</summary>
    internal static Dictionary<string, byte[]> ReadAssets(ReadOnlySpan<byte> resource, IReadOnlySet<string>? wanted = null)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, range) in Locate(resource, resource, wanted)) files[path] = resource.Slice(range.Start, range.Length).ToArray();
        return files;
    }

    /// <summary>Where each file of the asset resource lies in <paramref name="within"/>, which holds the resource.</summary>
    private static unsafe Dictionary<string, (int Start, int Length)> Locate(ReadOnlySpan<byte> resource, ReadOnlySpan<byte> within,
        IReadOnlySet<string>? wanted)
    {
        var files = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        int origin;
        fixed (byte* r = resource)
        fixed (byte* w = within)
        {
            origin = checked((int)(r - w));
        }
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
            if (wanted == null || wanted.Contains(path)) files[path] = (origin + dataStart + offset, size);
        }
        return files;
    }

    /// <summary>Bytes the runtime keeps mapped for the process's life, as memory that spans and fonts can hold.</summary>
    private sealed unsafe class MappedBytes(byte* start, int length) : MemoryManager<byte>
    {
        public override Span<byte> GetSpan() => new(start, length);

        public override MemoryHandle Pin(int elementIndex = 0) => new(start + elementIndex);

        public override void Unpin() { }

        protected override void Dispose(bool disposing) { }
    }

    private static int ReadInt32(ReadOnlySpan<byte> data, ref int at)
    {
        if (at + 4 > data.Length) throw new EndOfStreamException();
        var value = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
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
