/*
 * Exercises MediaLoader against the local backend's storage emulator: photos and shelter videos go
 * up, come down and are found again in the cache folder. The tests sign in through
 * SignInToServices, which starts the hosted services first, so a test that needs its own bucket or
 * settings calls FirebaseInitializer.Configure before it. Results are read from the image, fitter
 * or player that was passed in, from the files under MediaLoader.CachePath and from the collected
 * error lines. The last theory does not sign in, because there the start itself has to fail.
 */
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Hosted;
using Utils.Media;

namespace Plumo.Game.Tests;

public sealed class CloudStorageMediaTests(LocalBackendFixture backend) : MediaTest(backend)
{
    public override void Dispose()
    {
        // UserData is static and would carry the profile dog id into the next test, so it is
        // cleared before the base class tears down the rest.
        DataBaseRef.UserData = null;
        base.Dispose();
    }

    /// <summary>
    /// Starts the services, creates a new backend user and signs in with a token minted for that
    /// user. The services must be up first, as firebaseAuth is read right after. The returned id
    /// lets a test give the user a pet.
    /// </summary>
    private string SignInToServices()
    {
        StartHostedServices();
        var uid = Backend.Host.Tokens.CreateUser();
        Host.Await(FirebaseInitializer.firebaseAuth!.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(uid)));
        return uid;
    }

    private (Image Image, AspectRatioFitter Fitter) ProfilePhoto()
    {
        var owner = SceneObject.Create<RectTransform>("ProfilePhoto");
        return (owner.AddComponent<Image>(), owner.AddComponent<AspectRatioFitter>());
    }

    /// <summary>
    /// The object is switched on or off before the load begins, because that decides whether a
    /// loaded video starts: an inactive player gets its Url but does not play.
    /// </summary>
    private VideoPlayer Player(bool active)
    {
        var owner = new SceneObject("ShelterVideo");
        var player = owner.AddComponent<VideoPlayer>();
        owner.SetActive(active);
        return player;
    }

    [Fact]
    public void A_profile_photo_goes_up_to_storage_and_comes_back_through_the_caches_with_its_aspect()
    {
        // The player sets the photo of a dog of theirs to one of its published photos.
        Backend.Host.GivePet(SignInToServices(), 100001);
        Assert.True(Host.Await(MediaLoader.SaveFileToStorageAsync("UserDogPhotos/100001", Backend.Host.World.Photo(100001, 0, "small")!, default)));
        Assert.True(Host.Await(MediaLoader.GetIfFileExistsOnStorageAsync("UserDogPhotos/100001", default)));
        // No photo was stored for dog 5, so a missing file gives false and not an exception.
        Assert.False(Host.Await(MediaLoader.GetIfFileExistsOnStorageAsync("UserDogPhotos/5", default)));

        // Another dog's photo is wider than tall (set by the backend, which the rules do not bind).
        var photo = Png(400, 300);
        var storage = (Plumo.LocalBackend.Emulator.StorageBuckets)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.StorageBuckets))!;
        storage.Put(FirebaseInitializer.firebaseStorage!.Bucket, "UserDogPhotos/100002", "image/png", photo);

        var (image, fitter) = ProfilePhoto();
        // None of these ids names a photo: -1 means the player's profile dog, and no UserData has
        // been set yet. The sprite stays null and the aspect ratio is 1.
        foreach (var nothing in new[] { 0, -5, -1 }) Host.Await(MediaLoader.LoadUserImageAsync(image, fitter, nothing, default));
        Assert.Null(image.Sprite);
        Assert.Equal(1f, fitter.AspectRatio);

        // From here -1 leads to dog 100002 through profileImageDogId, and so to the 400 by 300
        // photo stored above.
        DataBaseRef.UserData = new UserData { profileImageDogId = 100002 };
        using (var cancel = new CancellationTokenSource())
        {
            var load = MediaLoader.LoadUserImageAsync(image, fitter, -1, cancel.Token);
            // Cancelled while the load is under way. Whether or not the wait then throws, the
            // image must not receive a sprite.
            cancel.Cancel();
            Record(() => Host.Await(load));
            Assert.Null(image.Sprite);
        }
        Host.Await(MediaLoader.LoadUserImageAsync(image, fitter, -1, default));

        Assert.Equal((400, 300), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        // 400 / 300 as a float; the fitter takes its ratio from the loaded picture.
        Assert.Equal(1.3333334f, fitter.AspectRatio);
        var url = Host.Await(FirebaseInitializer.firebaseStorage!.RootReference.Child("UserDogPhotos/100002").GetDownloadUrlAsync());
        // The disk cache is keyed by the download URL and holds the same bytes that were stored,
        // not a re-encoded picture.
        Assert.Equal(photo, Host.Await(MediaLoader.TryGetCachedFileContentsAsync(url.AbsoluteUri, default)));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_failed_upload_is_reported_to_the_caller_and_the_sink()
    {
        SignInToServices();

        // The bytes are plain text, so the upload is turned down. The caller gets false, nothing
        // is stored, and the StorageException appears only in the error lines.
        Assert.False(Host.Await(MediaLoader.SaveFileToStorageAsync("UserDogPhotos/7", "not a photo"u8.ToArray(), default)));

        Assert.False(Host.Await(MediaLoader.GetIfFileExistsOnStorageAsync("UserDogPhotos/7", default)));
        Assert.Contains(Errors.Lines, l => l.Contains(nameof(StorageException), StringComparison.Ordinal));
    }

    [Fact]
    public void A_shelter_video_is_downloaded_once_then_played_from_the_cache_folder()
    {
        SignInToServices();
        var player = Player(active: true);

        Host.Await(MediaLoader.LoadShelterVideoAsync(player, "sunny-paws", default));

        Assert.True(player.IsPlaying);
        var file = player.Url!;
        Assert.Equal(MediaLoader.CachePath, Path.GetDirectoryName(file));
        Assert.EndsWith(".mp4", file, StringComparison.Ordinal);
        // In an MP4 file the first four bytes are a box size and the next four its type, so "ftyp"
        // shows that real video data was saved and not an error page.
        Assert.Equal("ftyp"u8.ToArray(), File.ReadAllBytes(file)[4..8]);
        // Kept to prove that the second load reuses the file: a new download would change the
        // write time or add a second file to the folder.
        var written = File.GetLastWriteTimeUtc(file);

        var hidden = Player(active: false);
        Host.Await(MediaLoader.LoadShelterVideoAsync(hidden, "sunny-paws", default));

        Assert.Equal(file, hidden.Url);
        Assert.False(hidden.IsPlaying);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Single(Directory.GetFiles(MediaLoader.CachePath));
    }

    [Fact]
    public void A_shelter_without_a_video_or_a_malformed_id_raises_and_leaves_the_player_alone()
    {
        SignInToServices();
        var player = Player(active: true);

        // An unknown shelter fails in storage as not found, while an id with a path in it is
        // rejected as an argument. Both reach the caller as exceptions, and the player keeps a
        // null Url.
        Assert.True(Assert.Throws<StorageException>(() => Host.Await(MediaLoader.LoadShelterVideoAsync(player, "nowhere", default))).IsNotFound);
        Assert.Throws<ArgumentException>(() => Host.Await(MediaLoader.LoadShelterVideoAsync(player, "../sunny-paws", default)));

        Assert.Null(player.Url);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void With_the_settings_the_program_writes_every_shelter_s_video_and_map_load_from_the_local_storage()
    {
        // The desktop program writes its defaults at the first start, reads them back and points the services at
        // the local backend's emulator.
        var folder = Path.Combine(Backend.DataDir, "program-" + Guid.NewGuid().ToString("N"));
        AppSettings.Load(folder);
        var settings = AppSettings.Load(folder);
        // Only the service address is replaced; the bucket still comes from the written defaults,
        // which is what this test is about. Configure has to follow this line and precede the
        // sign-in.
        settings.hostedServices["Development"] = Backend.Host.EmulatorUrl;
        FirebaseInitializer.Configure(settings.Projects());
        SignInToServices();
        Assert.StartsWith("gs://", settings.StorageHostFor("Development"), StringComparison.Ordinal);

        // The org id is the failure message of the checks inside the loop, so a failing run names
        // the shelter whose video or map is missing.
        foreach (var org in Backend.Host.World.Shelters.Select(s => (string)s["orgId"]!))
        {
            var player = Player(active: true);
            Host.Await(MediaLoader.LoadShelterVideoAsync(player, org, default));
            Assert.True(player.IsPlaying, org);
            Assert.Equal("ftyp"u8.ToArray(), File.ReadAllBytes(player.Url!)[4..8]);

            var map = SceneObject.Create<RectTransform>("Map").AddComponent<Image>();
            Assert.True(Host.Await(MediaLoader.LoadImageFromStorageAsync(map, ShippedPage.ShelterMapPath(org), default)), org);
            Assert.Equal(Plumo.LocalBackend.Emulator.StorageBuckets.ShelterMapSize, map.Sprite!.Texture.Width);
        }
        Assert.Empty(Errors.Lines);
    }

    [Theory]
    [InlineData("plumo-dev.appspot.com")]
    [InlineData("gs://plumo-dev.appspot.com")]
    [InlineData("gs://plumo-dev.appspot.com/")]
    [InlineData("plumo-dev.appspot.com/")]
    public void Every_spelling_of_the_bucket_asks_storage_for_the_same_object(string bucket)
    {
        FirebaseInitializer.Configure(new HostedProjects { Development = new HostedProject(Backend.Host.EmulatorUrl, bucket) });
        SignInToServices();
        var player = Player(active: true);

        Host.Await(MediaLoader.LoadShelterVideoAsync(player, "gulf-breeze", default));

        // All four spellings end up as this one form, with the scheme and without a trailing
        // slash, so a path can be appended to it directly.
        Assert.Equal("gs://plumo-dev.appspot.com", FirebaseInitializer.storageHost);
        var url = Host.Await(FirebaseInitializer.firebaseStorage!.GetReferenceFromUrl(FirebaseInitializer.storageHost + "/ShelterVideos/gulf-breeze.mp4")
            .GetDownloadUrlAsync());
        Assert.Equal("/emulator/storage/plumo-dev.appspot.com/media/ShelterVideos/gulf-breeze.mp4", url.AbsolutePath);
        // The cached file's name is the hash of the download URL plus ".mp4", so a different
        // spelling that led to another URL would also give another file.
        Assert.Equal(Path.Combine(MediaLoader.CachePath, MediaLoader.ComputeHash(url.AbsoluteUri) + ".mp4"), player.Url);
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData("gs://")]
    [InlineData("gs://plumo-dev.appspot.com/ShelterVideos")]
    [InlineData("https://plumo-dev.appspot.com")]
    public void A_bucket_that_names_no_bucket_fails_the_services_start(string bucket)
    {
        FirebaseInitializer.Configure(new HostedProjects { Development = new HostedProject(Backend.Host.EmulatorUrl, bucket) });
        Exception? failure = null;
        // Subscribed before the services are built, because the start reports its failure through
        // this event and not through an exception from AddTo.
        FirebaseInitializer.initializationFailed += e => failure = e;

        Host.Build(() => FirebaseInitializer.AddTo(new SceneObject("Services"), Environment.Development));
        Host.StepUntil(() => failure != null, what: "the start failed");

        Assert.IsType<ArgumentException>(failure);
        Assert.False(FirebaseInitializer.isInitialized);
    }

    /// <summary>
    /// Runs an action that may or may not be cancelled, and swallows only the cancellation; other
    /// exceptions still fail the test.
    /// </summary>
    private static void Record(Action action)
    {
        try
        {
            action();
        }
        catch (OperationCanceledException)
        {
        }
    }
}
