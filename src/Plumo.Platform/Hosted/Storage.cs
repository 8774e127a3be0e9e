using Newtonsoft.Json.Linq;

namespace Plumo.Platform.Hosted;

/// <summary>A failure of cloud storage (missing object, refused upload, unreachable service).</summary>
public sealed class StorageException(string message, int statusCode, Exception? inner = null)
    : HostedServiceException(message, statusCode, statusCode, inner)
{
    public bool IsNotFound => StatusCode == 404;
}

public sealed record StorageMetadata(string Bucket, string Path, string ContentType, long SizeBytes, string Md5Hash, DateTime UpdatedUtc);

/// <summary>Cloud storage: references by "gs://bucket/path" URL or below the root of the default bucket.</summary>
public sealed class CloudStorage
{
    public const string UrlScheme = "gs://";

    private readonly EmulatorChannel m_channel;

    internal CloudStorage(EmulatorChannel channel, string bucket)
    {
        m_channel = channel;
        Bucket = BucketName(bucket);
    }

    /// <summary>The default bucket's bare name.</summary>
    public string Bucket { get; }

    /// <summary>The default bucket as a "gs://bucket" URL, to which object paths are appended after a slash.</summary>
    public string BucketUrl => UrlScheme + Bucket;

    public StorageReference RootReference => new(m_channel, Bucket, "");

    /// <summary>
    /// The bare name of a bucket given as "bucket", "gs://bucket" or either with trailing slashes, so that settings
    /// may name it in any of these forms and every URL is built from one. Anything else is refused.
    /// </summary>
    public static string BucketName(string? bucket)
    {
        var name = (bucket ?? "").Trim();
        if (name.StartsWith(UrlScheme, StringComparison.OrdinalIgnoreCase)) name = name[UrlScheme.Length..];
        name = name.TrimEnd('/');
        if (name.Length == 0 || name.Contains('/') || name.Contains(':') || name.Any(char.IsWhiteSpace))
        {
            throw new ArgumentException($"Not a storage bucket: '{bucket}'.", nameof(bucket));
        }
        return name;
    }

    /// <summary>A reference from "gs://bucket/path/to/object"; doubled slashes are ignored.</summary>
    public StorageReference GetReferenceFromUrl(string url)
    {
        if (!url.StartsWith(UrlScheme, StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"Not a gs:// URL: {url}");
        var rest = url[UrlScheme.Length..];
        var slash = rest.IndexOf('/');
        var bucket = BucketName(slash < 0 ? rest : rest[..slash]);
        return new StorageReference(m_channel, bucket, slash < 0 ? "" : rest[(slash + 1)..]);
    }
}

public sealed class StorageReference
{
    private readonly EmulatorChannel m_channel;

    internal StorageReference(EmulatorChannel channel, string bucket, string path)
    {
        m_channel = channel;
        Bucket = bucket;
        Path = string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries));
    }

    public string Bucket { get; }
    public string Path { get; }
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public StorageReference Child(string path) => new(m_channel, Bucket, Path.Length == 0 ? path : Path + "/" + path);

    public async Task<StorageMetadata> GetMetadataAsync(CancellationToken ct = default) => ToMetadata(await CallAsync(HttpMethod.Get, null, null, ct));

    public async Task<Uri> GetDownloadUrlAsync(CancellationToken ct = default) =>
        new((string)(await CallAsync(HttpMethod.Get, null, null, ct))["downloadUrl"]!);

    /// <summary>Uploads the bytes; the emulator checks the size and that the bytes are of the content type.</summary>
    public async Task<StorageMetadata> PutBytesAsync(byte[] bytes, string contentType = "image/png", CancellationToken ct = default) =>
        ToMetadata(await CallAsync(HttpMethod.Put, bytes, contentType, ct));

    public async Task<byte[]> GetBytesAsync(CancellationToken ct = default)
    {
        try
        {
            return await m_channel.SendRawAsync(HttpMethod.Get, $"/storage/{Bucket}/media/{DocumentDatabase.Escape(Path)}", null, null, ct);
        }
        catch (HostedServiceException e) when (e is not StorageException)
        {
            throw new StorageException(e.Message, e.StatusCode, e);
        }
    }

    private async Task<JToken> CallAsync(HttpMethod method, byte[]? body, string? contentType, CancellationToken ct)
    {
        if (Path.Length == 0) throw new StorageException("The root has no object.", 400);
        try
        {
            return await m_channel.SendAsync(method, $"/storage/{Bucket}/o/{DocumentDatabase.Escape(Path)}", body, contentType, ct);
        }
        catch (HostedServiceException e) when (e is not StorageException)
        {
            throw new StorageException(e.Message, e.StatusCode, e);
        }
    }

    private static StorageMetadata ToMetadata(JToken o) => new((string)o["bucket"]!, (string)o["name"]!, (string)o["contentType"]!,
        (long)o["size"]!, (string)o["md5Hash"]!, DateTime.Parse((string)o["updated"]!, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal));
}
