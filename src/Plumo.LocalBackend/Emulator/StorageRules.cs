using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The security rules of cloud storage. A player's profile photo "UserDogPhotos/{dogId}" is created once, by a
/// player who owns that dog, and only with one of the dog's published photos, since every player who sees the dog
/// on a team sees it; signed-in players read them. Shelter videos and shelter maps are read-only to players.
/// Everything else belongs to admin tools. A refusal stores nothing.
/// </summary>
public static partial class StorageRules
{
    public const string UserDogPhotos = "UserDogPhotos";
    private static readonly string[] s_playerReadable = [UserDogPhotos, "ShelterVideos", "shelter maps"];

    [GeneratedRegex("^UserDogPhotos/([0-9]{1,18})$")]
    private static partial Regex UserDogPhoto();

    public static bool CanRead(EmulatorIdentity who, string path) =>
        who.Admin || who.SignedIn && s_playerReadable.Contains(path.Split('/')[0]) && path.Contains('/');

    /// <summary>Throws the refusal (403, 409 or 400) when <paramref name="who"/> may not store these bytes at the path.</summary>
    public static void CheckWrite(EmulatorIdentity who, string bucket, string path, byte[] bytes, StorageBuckets storage,
        Database db, World.SeedWorld world)
    {
        if (who.Admin) return;
        var m = UserDogPhoto().Match(path);
        if (!who.SignedIn || !m.Success) throw ApiException.Forbidden("Not allowed by the storage rules.");
        var dogId = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (PlayerPets.Get(db, who.Uid!, dogId) == null) throw ApiException.Forbidden("Only a player who has this dog sets its photo.");
        if (storage.Find(bucket, path) != null) throw new ApiException(StatusCodes.Status409Conflict, "This dog's photo is already set.");
        if (!IsPublishedPhoto(world, dogId, bytes)) throw ApiException.BadRequest("Not one of this dog's photos.");
    }

    private static bool IsPublishedPhoto(World.SeedWorld world, long dogId, byte[] bytes)
    {
        if (dogId > int.MaxValue || world.Dog((int)dogId) is not { } dog) return false;
        var photos = dog["photos"]?.Count() ?? 0;
        for (var i = 0; i < photos; i++)
        {
            foreach (var size in World.SeedWorld.PhotoSizes.Keys)
            {
                if (world.Photo((int)dogId, i, size) is { } png && png.AsSpan().SequenceEqual(bytes)) return true;
            }
        }
        return false;
    }
}
