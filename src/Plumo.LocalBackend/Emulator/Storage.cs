/*
 * Stores objects as files with one metadata row each, and serves them over HTTP. The handlers
 * first pass bucket and path through Checked, whose result is the key used for the rules, the row
 * and the file name. Writes go through StorageRules.CheckWrite and then Put, both under one gate;
 * reads go through Find, which may itself store a shelter's clip or map on the first ask. Metadata
 * hands out a media link that carries the object's download token, and the media route accepts
 * that token in place of a signed-in caller.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Emulator;

/// <summary>A stored object's metadata.</summary>
public sealed record StorageObject(string Bucket, string Path, string ContentType, long Size, string Md5, string DownloadToken, string Updated);

/// <summary>
/// Cloud storage: objects in the data folder (file names are hashes of bucket and path, so a path can never reach
/// outside), metadata in SQLite. Uploads are limited in size and must be of an allowed type whose bytes look
/// like that type; a refused upload stores nothing. Every seeded shelter has a short clip at
/// "ShelterVideos/{orgId}.mp4" in each bucket, stored when it is first asked for; players' profile photos are
/// uploaded at "UserDogPhotos/{dogId}".
/// </summary>
public sealed partial class StorageBuckets(Database db, DataFolder folder, BackendSettings settings, TimeProvider time, World.SeedWorld world)
{
    /// <summary>
    /// Only the outer markers are checked, nothing is decoded. A PNG needs its 8-byte signature,
    /// IHDR at offset 12 (after the first chunk's 4-byte length) and IEND 8 bytes before the end,
    /// where its 4-byte checksum follows. A JPEG starts with FF D8 FF and ends with FF D9. An MP4
    /// has "ftyp" after its 4-byte box size.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], bool>> s_allowedTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["image/png"] = b => b.Length > 33 && b.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })
                             && b.AsSpan(12, 4).SequenceEqual("IHDR"u8) && b.AsSpan(b.Length - 8, 4).SequenceEqual("IEND"u8),
        ["image/jpeg"] = b => b.Length > 4 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF && b[^2] == 0xFF && b[^1] == 0xD9,
        ["video/mp4"] = b => b.Length > 12 && b.AsSpan(4, 4).SequenceEqual("ftyp"u8),
    };

    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{0,99}$")]
    public static partial Regex BucketName();

    [GeneratedRegex("^ShelterVideos/([^/]+)\\.mp4$")]
    private static partial Regex ShelterVideo();

    public long MaxUploadBytes => settings.StorageMaxUploadBytes;

    /// <summary>
    /// One path segment of 1 to 150 characters: a first, up to 148 in the middle and a last. A
    /// blank is allowed only in the middle, which "shelter maps" needs.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.~-]([A-Za-z0-9_.~ -]{0,148}[A-Za-z0-9_.~-])?$")]
    private static partial Regex Segment();

    /// <summary>The path without outer slashes; 400 for an empty, "." or ".." segment or a character outside the set.</summary>
    public static string CleanPath(string? path)
    {
        // A null path becomes one empty segment, which the pattern refuses, as it does the empty
        // middle segment of "a//b". "/a/b/" comes back as "a/b".
        var parts = (path ?? "").Trim('/').Split('/');
        if (parts.Length > 20 || parts.Any(p => !Segment().IsMatch(p) || p is "." or ".."))
            throw ApiException.BadRequest("Malformed storage path.");
        return string.Join('/', parts);
    }

    /// <summary>
    /// Checks type and bytes before touching the disk, then replaces both file and row of an object
    /// already at this path. It asks no rules itself; callers must have done so. Each call makes a
    /// new download token, so links with the earlier token no longer match.
    /// </summary>
    public StorageObject Put(string bucket, string path, string? contentType, byte[] bytes)
    {
        // Parameters are cut off, so "image/png; x=1" is looked up as "image/png".
        var type = (contentType ?? "").Split(';')[0].Trim();
        if (!s_allowedTypes.TryGetValue(type, out var looksRight))
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, $"Content type '{type}' is not accepted.");
        if (!looksRight(bytes)) throw ApiException.BadRequest($"The bytes are not a valid {type}.");
        var file = FileOf(bucket, path);
        // The bytes go to a uniquely named neighbour first and are then moved over the target, so
        // a half-written upload never stands under the object's own name.
        var temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, bytes);
        var meta = new StorageObject(bucket, path, type, bytes.Length, Convert.ToBase64String(MD5.HashData(bytes)),
            Guid.NewGuid().ToString(), time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        try
        {
            File.Move(temp, file, overwrite: true);
            using var c = db.Open();
            using var cmd = c.Command(
                """
                INSERT INTO storage_objects (bucket, path, content_type, size, md5, download_token, updated)
                VALUES ($b, $p, $t, $s, $m, $d, $u)
                ON CONFLICT(bucket, path) DO UPDATE SET content_type = excluded.content_type, size = excluded.size,
                    md5 = excluded.md5, download_token = excluded.download_token, updated = excluded.updated
                """, null, ("$b", bucket), ("$p", path), ("$t", type), ("$s", meta.Size), ("$m", meta.Md5),
                ("$d", meta.DownloadToken), ("$u", meta.Updated));
            cmd.ExecuteNonQuery();
        }
        finally
        {
            // After a successful move the temporary name is gone; this only cleans up when the
            // move failed.
            if (File.Exists(temp)) File.Delete(temp);
        }
        return meta;
    }

    private readonly object m_seedGate = new();

    /// <summary>
    /// Looks for the row without a lock first, then again under the gate, and only then tries the
    /// two seeders. A null result means that nothing is stored and the path names no seeded
    /// shelter's clip or map.
    /// </summary>
    public StorageObject? Find(string bucket, string path)
    {
        if (FindStored(bucket, path) is { } stored) return stored;
        // Two first asks of one shelter's clip or map store it once: a second store would change its download token
        // under the first asker.
        lock (m_seedGate) return FindStored(bucket, path) ?? SeedShelterVideo(bucket, path) ?? SeedShelterMap(bucket, path);
    }

    private StorageObject? SeedShelterVideo(string bucket, string path)
    {
        var m = ShelterVideo().Match(path);
        // The shelter found must carry exactly the orgId in the path. Otherwise a lookup that
        // accepts another spelling would store a second copy under that spelling.
        if (!m.Success || world.Shelter(m.Groups[1].Value) is not { } shelter || (string?)shelter["orgId"] != m.Groups[1].Value) return null;
        return Put(bucket, path, "video/mp4", ShelterClip(m.Groups[1].Value));
    }

    /// <summary>An MP4 file-type box followed by a free box naming the shelter: enough for a player with no decoder.</summary>
    public static byte[] ShelterClip(string orgId)
    {
        var name = System.Text.Encoding.UTF8.GetBytes("Plumo shelter clip: " + orgId);
        using var clip = new MemoryStream();
        void Box(string type, byte[] payload)
        {
            var size = new byte[4];
            // A box's size is big-endian and counts its own 8 header bytes: the 16-byte "ftyp"
            // payload below gives 24. The type then lands at offset 4, where Put's check for
            // video/mp4 looks for it.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(size, payload.Length + 8);
            clip.Write(size);
            clip.Write(System.Text.Encoding.ASCII.GetBytes(type));
            clip.Write(payload);
        }
        Box("ftyp", [.. "isom"u8, 0, 0, 2, 0, .. "isommp41"u8]);
        Box("free", name);
        return clip.ToArray();
    }

    private StorageObject? FindStored(string bucket, string path)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT content_type, size, md5, download_token, updated FROM storage_objects WHERE bucket = $b AND path = $p",
            null, ("$b", bucket), ("$p", path));
        using var r = cmd.ExecuteReader();
        // The reader's indexes follow the column order of the SELECT, so change the two together.
        return r.Read() ? new StorageObject(bucket, path, r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4)) : null;
    }

    /// <summary>
    /// Needs an object that came from Find or Put; File.ReadAllBytes throws when the file is
    /// missing.
    /// </summary>
    public byte[] Read(StorageObject o) => File.ReadAllBytes(FileOf(o.Bucket, o.Path));

    public int Count()
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT count(*) FROM storage_objects");
        // SQLite gives the count as a boxed long, which a plain cast to int would fail to unbox.
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The line break keeps bucket and path apart in the hash: without it "ab" with "c" and "a"
    /// with "bc" would share a file. Changing this formula orphans the files already stored.
    /// </summary>
    private string FileOf(string bucket, string path) =>
        Path.Combine(folder.Sub("storage"), Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(bucket + "\n" + path))));
}

/// <summary>Storage over HTTP: upload, metadata, and media by download token (or by a signed-in caller).</summary>
public sealed class StorageFamily : IBackendFamily
{
    /// <summary>
    /// Taken before m_seedGate, because CheckWrite calls Find while holding it. Code under
    /// m_seedGate must not take this gate, or the two could deadlock.
    /// </summary>
    private static readonly object s_writeGate = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        // The catch-all parameter lets an object path contain slashes.
        routes.MapPut("/emulator/storage/{bucket}/o/{**path}", PutEmulatorStorageObject);

        routes.MapGet("/emulator/storage/{bucket}/o/{**path}", GetEmulatorStorageObject);

        routes.MapMethods("/emulator/storage/{bucket}/media/{**path}", [HttpMethods.Get, HttpMethods.Head],
            GetEmulatorStorageMedia);
    }

    private static async Task<IResult> PutEmulatorStorageObject(string bucket, string path, HttpContext context,
        StorageBuckets storage, Database db, World.SeedWorld world)
    {
        var who = EmulatorIdentity.Of(context).RequireSignedIn();
        var clean = Checked(bucket, path);
        // The body is read before the gate is taken, since a lock cannot span an await and a slow
        // upload would hold up the others.
        var bytes = await WireJson.ReadBytesAsync(context, storage.MaxUploadBytes);
        // One write at a time, so that "only while absent" holds for two uploads racing.
        lock (s_writeGate)
        {
            StorageRules.CheckWrite(who, bucket, clean, bytes, storage, db, world);
            return WireJson.Json(Metadata(context, storage.Put(bucket, clean, context.Request.ContentType, bytes)));
        }
    }

    private static IResult GetEmulatorStorageObject(string bucket, string path, HttpContext context, StorageBuckets storage)
    {
        var who = EmulatorIdentity.Of(context).RequireSignedIn();
        var clean = Checked(bucket, path);
        // The rules come before the lookup, so a refused caller neither triggers seeding nor
        // learns whether the object exists.
        if (!StorageRules.CanRead(who, clean)) throw ApiException.Forbidden("Not allowed by the storage rules.");
        var o = storage.Find(bucket, clean) ?? throw ApiException.NotFound("No such object.");
        return WireJson.Json(Metadata(context, o));
    }

    private static IResult GetEmulatorStorageMedia(string bucket, string path, string? token, HttpContext context, StorageBuckets storage)
    {
            var clean = Checked(bucket, path);
            var o = storage.Find(bucket, clean);
            // The token can only be compared once the object is found, so the lookup comes first
            // here. A missing object and a refused caller then get the same 404.
            var allowed = o != null && (token == o.DownloadToken || StorageRules.CanRead(EmulatorIdentity.Of(context), clean));
            if (o == null || !allowed) throw ApiException.NotFound("No such object.");
            // "R" is the HTTP date form in GMT; it drops the fraction of a second that the stored
            // time has.
            context.Response.Headers.LastModified = DateTimeOffset.Parse(o.Updated, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture);
            return Results.Bytes(storage.Read(o), o.ContentType);
    }

    private static string Checked(string bucket, string path)
    {
        if (!StorageBuckets.BucketName().IsMatch(bucket)) throw ApiException.BadRequest("Malformed bucket.");
        return StorageBuckets.CleanPath(path);
    }

    private static JObject Metadata(HttpContext context, StorageObject o)
    {
        // Segments are escaped one by one so that the slashes between them stay: "shelter
        // maps/7.png" becomes "shelter%20maps/7.png".
        var escaped = string.Join('/', o.Path.Split('/').Select(Uri.EscapeDataString));
        return new JObject
        {
            ["bucket"] = o.Bucket,
            ["name"] = o.Path,
            ["contentType"] = o.ContentType,
            ["size"] = o.Size,
            ["md5Hash"] = o.Md5,
            ["updated"] = o.Updated,
            ["downloadUrl"] = $"{context.Request.Scheme}://{context.Request.Host}/emulator/storage/{o.Bucket}/media/{escaped}?token={o.DownloadToken}",
        };
    }
}
