using System.Globalization;
using Plumo.Engine;
using Plumo.Platform.Hosted;

namespace Utils.Media;

public static partial class MediaLoader
{
    public const string UserDogPhotoPath = "/UserDogPhotos/{0}";
    public const string ShelterVideoFolder = "/ShelterVideos/";

    /// <summary>Video replies longer than this are refused.</summary>
    public const long MaxVideoBytes = 256L * 1024 * 1024;

    private static CloudStorage Storage =>
        FirebaseInitializer.firebaseStorage ?? throw new InvalidOperationException("The hosted services have not started.");

    public static Task<Sprite?> LoadSpriteFromStorageAsync(string path, CancellationToken cancel) =>
        LoadSpriteFromStorageAsync(path, DefaultMaxSize, cancel);

    /// <summary>The photo at a storage path (loaded by its download URL, so through both caches); storage failures are raised.</summary>
    public static async Task<Sprite?> LoadSpriteFromStorageAsync(string path, int maxSize, CancellationToken cancel)
    {
        var url = await DownloadUrlAsync(FirebaseInitializer.storageHost + "/" + path, cancel);
        return await LoadSpriteFromURLAsync(url.AbsoluteUri, maxSize, cancel);
    }

    /// <summary>Sets the photo at a storage path on the image; true when it did. Storage failures are raised.</summary>
    public static async Task<bool> LoadImageFromStorageAsync(Plumo.Engine.UI.Image? image, string? path, CancellationToken cancel)
    {
        if (!Component.IsAlive(image) || string.IsNullOrEmpty(path)) return false;
        var sprite = await LoadSpriteFromStorageAsync(path, DefaultMaxSize, cancel);
        return SetOn(image, sprite);
    }

    /// <summary>
    /// Shows the profile photo of dog <paramref name="id"/> (-1: the player's chosen one) and gives the fitter its
    /// aspect. Nothing for an id of 0 or less. Storage failures are raised.
    /// </summary>
    public static async Task LoadUserImageAsync(Plumo.Engine.UI.Image? image, Plumo.Engine.UI.AspectRatioFitter? fitter, int id,
        CancellationToken cancel)
    {
        if (id == -1) id = DataBaseRef.UserData?.profileImageDogId ?? 0;
        if (id <= 0) return;
        var sprite = await LoadSpriteFromStorageAsync(string.Format(CultureInfo.InvariantCulture, UserDogPhotoPath, id), DefaultMaxSize, cancel);
        if (cancel.IsCancellationRequested || !SetOn(image, sprite)) return;
        if (Component.IsAlive(fitter)) fitter!.AspectRatio = sprite!.Texture is { } t ? t.Width / (float)t.Height : 1f;
    }

    /// <summary>True when the object at the path below the storage root exists; a storage error gives false quietly.</summary>
    public static async Task<bool> GetIfFileExistsOnStorageAsync(string path, CancellationToken cancel)
    {
        try
        {
            await Storage.RootReference.Child(path).GetMetadataAsync();
            return true;
        }
        catch (StorageException)
        {
            return false;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    /// <summary>
    /// Uploads the bytes (a JPEG or PNG photo) to the path below the storage root. True when stored; a failure goes
    /// to the error sink and gives false, so the caller can tell the player.
    /// </summary>
    public static async Task<bool> SaveFileToStorageAsync(string path, byte[] bytes, CancellationToken cancel)
    {
        try
        {
            var type = Texture.DetectKind(bytes) == ImageKind.Jpeg ? "image/jpeg" : "image/png";
            await Storage.RootReference.Child(path).PutBytesAsync(bytes, type, cancel);
            return true;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    /// <summary>The exact bytes the disk cache holds for the URL, or null. Takes no per-URL lock.</summary>
    public static async Task<byte[]?> TryGetCachedFileContentsAsync(string url, CancellationToken cancel)
    {
        try
        {
            return await DiskCache.TryGetCachedFileContentsAsync(ComputeHash(url), cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    /// <summary>
    /// Downloads the shelter's video once per download URL into the cache folder (written whole, then renamed into
    /// place) and plays it from there when the player is active. Failures are raised to the caller.
    /// </summary>
    public static async Task LoadShelterVideoAsync(VideoPlayer? player, string? orgID, CancellationToken cancel)
    {
        if (!Component.IsAlive(player) || string.IsNullOrEmpty(orgID)) return;
        // The id names one object: a separator or dot segment would name another.
        if (orgID.IndexOfAny(['/', '\\', '?', '#']) >= 0 || orgID is "." or "..")
        {
            throw new ArgumentException($"Not a shelter id: '{orgID}'.", nameof(orgID));
        }
        var url = await DownloadUrlAsync(FirebaseInitializer.storageHost + ShelterVideoFolder + orgID + ".mp4", CancellationToken.None);
        if (!Component.IsAlive(player)) return;
        var file = Path.Combine(CachePath, ComputeHash(url.AbsoluteUri) + ".mp4");
        if (!GameFiles.Exists(file))
        {
            var body = await MediaHttp.GetAsync(url.AbsoluteUri, MaxVideoBytes, cancel);
            if (cancel.IsCancellationRequested) return;
            await GameFiles.ReplaceAsync(file, body.Bytes, cancel);
        }
        if (!Component.IsAlive(player)) return;
        player!.Url = file;
        if (player.IsActiveAndEnabled) player.Play();
    }

    private static async Task<Uri> DownloadUrlAsync(string storageUrl, CancellationToken cancel) =>
        await Storage.GetReferenceFromUrl(storageUrl).GetDownloadUrlAsync(cancel).WaitAsync(cancel);
}
