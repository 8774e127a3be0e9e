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

    /// <summary>The files by path ("/Assets/Inter-Bold.ttf"); empty when the embedded assembly is missing or unreadable.</summary>
    public static IReadOnlyDictionary<string, byte[]> ReadAll()
    {
        using var stream = typeof(InterFonts).Assembly.GetManifestResourceStream(EmbeddedName);
        if (stream == null)
        {
            Log.Error($"The font package assembly is not embedded ({EmbeddedName}); falling back to raylib's font.");
            return new Dictionary<string, byte[]>();
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        try
        {
            return ReadAssets(ReadManagedResource(bytes, AssetsResource));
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
            return reader.ReadBytes(length);
        }
        throw new InvalidDataException($"Resource {name} not found.");
    }

    /// <summary>Splits the asset resource into its files.</summary>
    internal static Dictionary<string, byte[]> ReadAssets(byte[] resource)
    {
        using var reader = new BinaryReader(new MemoryStream(resource, writable: false), Encoding.UTF8);
        var indexLength = reader.ReadInt32();
        var dataStart = 4 + indexLength;
        reader.ReadInt32(); // index version
        var count = reader.ReadInt32();
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var path = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            if (offset < 0 || size < 0 || (long)dataStart + offset + size > resource.Length)
            {
                throw new InvalidDataException($"Asset {path} lies outside the resource.");
            }
            files[path] = resource.AsSpan(dataStart + offset, size).ToArray();
        }
        return files;
    }
}
