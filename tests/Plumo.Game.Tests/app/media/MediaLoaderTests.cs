/*
 * These tests drive `MediaLoader` end to end against the class's local backend. A test registers a
 * reply under a name with `Serve`, loads its address, then judges the result by the sprite, by the
 * file in the cache folder, and by how many HEAD and GET requests `MediaProbe` counted for that
 * name. Serving a name again replaces the reply and clears its counts, while `Restart` empties the
 * loader's memory but keeps the disk. Combining the two lets a test tell a memory hit, a disk hit
 * and a download apart.
 */
using Plumo.Engine;
using Utils.Media;

namespace Plumo.Game.Tests;

public sealed class MediaLoaderTests(LocalBackendFixture backend) : MediaTest(backend)
{
    [Fact]
    public void A_first_load_downloads_and_stores_and_a_second_returns_the_same_sprite_without_asking_the_server()
    {
        // The 2020 date makes the server's copy older than any file written during the test.
        var url = Serve("first.png", new(Png(40, 30), LastModified: LongAgo));

        var sprite = Load(url);

        Assert.NotNull(sprite);
        Assert.Equal((40, 30), (sprite!.Texture.Width, sprite.Texture.Height));
        Assert.Equal(MediaLoader.CenterPivot, sprite.Pivot);
        // A load with nothing cached still sends a HEAD as well as the GET.
        Assert.Equal((1, 1), (MediaProbe.Heads("first.png"), MediaProbe.Gets("first.png")));
        Assert.True(File.Exists(CacheFile(url)));
        Assert.Same(sprite, Load(url));
        // Unchanged counts show that the second load came from memory, with not even a HEAD sent.
        Assert.Equal((1, 1), (MediaProbe.Heads("first.png"), MediaProbe.Gets("first.png")));
    }

    [Theory]
    [InlineData(-1, false)] // the server's copy is older than the file: the disk serves
    [InlineData(0, false)]  // the same second
    [InlineData(1, true)]   // the server's copy is newer: download again
    [InlineData(null, true)] // no "Last-Modified": every memory miss downloads
    public void Freshness_follows_the_servers_last_modified_against_the_files_time(int? serverDaysAfterFile, bool downloads)
    {
        var png = Png(20, 20);
        var url = Serve("fresh.png", new(png, LastModified: LongAgo));
        // This load only puts a file on disk, whose time the server's date is then set against.
        Load(url);
        var fileTime = new DateTimeOffset(File.GetLastWriteTimeUtc(CacheFile(url)));
        // An HTTP date carries whole seconds, so the file's fraction of a second is cut off. With
        // 1, a file time of 10:00:05.7 becomes 10:00:05.0 on the next day. With null the pattern
        // does not match and the reply has no date header.
        var serverTime = serverDaysAfterFile is { } days ? fileTime.AddDays(days).AddTicks(-(fileTime.Ticks % TimeSpan.TicksPerSecond)) : (DateTimeOffset?)null;
        if (serverDaysAfterFile == 0) serverTime = fileTime.AddTicks(-(fileTime.Ticks % TimeSpan.TicksPerSecond));
        // The new picture is 24 wide and the old one 20, so the width alone tells which copy was
        // used. Serving the name again also zeroes the counts, leaving only the load after the
        // restart to be counted.
        Serve("fresh.png", new(Png(24, 24), LastModified: serverTime));
        // Without this the sprite held in memory would answer, and the freshness check would not
        // run.
        Restart();

        var sprite = Load(url);

        Assert.Equal(1, MediaProbe.Heads("fresh.png"));
        Assert.Equal(downloads ? 1 : 0, MediaProbe.Gets("fresh.png"));
        Assert.Equal(downloads ? 24 : 20, sprite!.Texture.Width);
        // The file must match the sprite: replaced after a download, untouched when the disk
        // served.
        Assert.Equal(downloads ? 24 : 20, Texture.Decode(File.ReadAllBytes(CacheFile(url))).Width);
    }

    [Fact]
    public void Concurrent_loads_of_one_url_make_one_download_and_share_one_sprite()
    {
        var url = Serve("shared.png", new(Png(64, 64), LastModified: LongAgo));

        // `ToArray` runs the query at once, so all five loads are started before the host waits
        // for any of them.
        var loads = Enumerable.Range(0, 5).Select(_ => MediaLoader.LoadSpriteFromURLAsync(url, CancellationToken.None)).ToArray();
        var sprites = Host.Await(Task.WhenAll(loads));

        // Five nulls would also be one distinct value, hence the null check on the single item.
        Assert.NotNull(Assert.Single(sprites.Distinct()));
        Assert.Equal((1, 1), (MediaProbe.Heads("shared.png"), MediaProbe.Gets("shared.png")));
    }

    [Fact]
    public void Large_photos_are_clamped_and_cached_as_png_while_the_size_limit_is_not_part_of_the_key()
    {
        var url = Serve("large.png", new(Png(1200, 800), LastModified: LongAgo));

        var sprite = Load(url);
        // The longer side is brought down to 512 and the other follows: 800 * 512 / 1200 = 341.3,
        // so 341.
        Assert.Equal((512, 341), (sprite!.Texture.Width, sprite.Texture.Height));
        // Asking for up to 1024 still gives the 512 wide sprite, because the first load of an
        // address fixes its size for later callers.
        Assert.Same(sprite, Load(url, 1024));
        var cached = Texture.Decode(File.ReadAllBytes(CacheFile(url)));
        Assert.Equal((512, 341), (cached.Width, cached.Height));

        var small = Png(300, 200);
        var asIs = Serve("small.png", new(small, LastModified: LongAgo));
        Assert.Equal(300, Load(asIs)!.Texture.Width);
        // A picture within the limit is stored byte for byte as it was received, not encoded
        // again.
        Assert.Equal(small, File.ReadAllBytes(CacheFile(asIs)));
    }

    /// <summary>
    /// Each row pairs a label, shown when a check fails, with one reply. The damaged row keeps the
    /// first 300 bytes, header included, and puts zeros after them, so `Png(200, 200)` must encode
    /// to at least 300 bytes. The oversized row is one byte past the bound.
    /// </summary>
    public static TheoryData<string, MediaProbe.Reply> Refused => new()
    {
        { "an HTML page served as a success", new(System.Text.Encoding.UTF8.GetBytes("<html>oops</html>"), "text/html") },
        { "a PNG cut off halfway", new(Png(200, 200), CutShort: true) },
        { "a PNG whose body is damaged", new([.. Png(200, 200).AsSpan(0, 300), .. new byte[300]]) },
        { "a PNG that claims 20000 x 20000 pixels", new(HugeHeader()) },
        { "a body over the download bound", new(new byte[MediaLoader.MaxPhotoBytes + 1], "image/png") },
        { "a missing photo", new([], Status: 404) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Replies_that_are_not_a_whole_jpeg_or_png_of_a_sane_size_are_refused_with_nothing_cached(string what, MediaProbe.Reply reply)
    {
        var url = Serve("refused", reply);
        var warnings = new List<string>();
        // The list is locked because log lines may arrive from another thread while the load runs.
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); };
        Log.AddSink(sink);
        // The sink sits in the static `Log`, so it must come off even when the assertion throws,
        // or it would go on collecting lines from later tests.
        try
        {
            Assert.Null(Load(url));
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.False(File.Exists(CacheFile(url)), what);
        // The whole folder is checked, so a partial download left under another name would fail
        // here too.
        Assert.Empty(Directory.GetFiles(MediaLoader.CachePath));
        Assert.Contains(warnings, w => w.StartsWith("Failed to load texture from " + url, StringComparison.Ordinal));
        Assert.Contains(Errors.Lines, l => l.Contains("Failed to load texture from URL: " + url, StringComparison.Ordinal));
        // This warning is expected where a complete body arrived with status 200 and was then
        // judged. The 404 and the cut-off reply are not checked for it.
        if (reply is { Status: 200, CutShort: false }) Assert.Contains(warnings, w => w.StartsWith("Refused the photo at " + url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cached_file_that_does_not_decode_is_deleted_and_the_photo_downloaded_again()
    {
        var url = Serve("mended.png", new(Png(30, 30), LastModified: LongAgo));
        Load(url);
        // Seven bytes cannot even hold the eight-byte PNG signature. The write also makes the file
        // newer than the server's 2020 date, so freshness alone would keep it, and only the failed
        // decode can cause the second download.
        File.WriteAllBytes(CacheFile(url), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Restart();

        var sprite = Load(url);

        Assert.Equal(30, sprite!.Texture.Width);
        // The name was served once, so this counts the first download and the repair together.
        Assert.Equal(2, MediaProbe.Gets("mended.png"));
        Assert.Equal(30, Texture.Decode(File.ReadAllBytes(CacheFile(url))).Width);
    }

    [Fact]
    public void The_update_time_form_serves_a_newer_disk_copy_without_the_network_and_replaces_an_older_one()
    {
        var url = Serve("campaign.png", new(Png(16, 16)));
        // This overload gets the update time from the caller, so it has no need of a HEAD, as the
        // zero below shows.
        var first = Host.Await(MediaLoader.LoadSpriteFromURLAsync(url, LongAgo.UtcDateTime, CancellationToken.None));
        Assert.Equal((0, 1), (MediaProbe.Heads("campaign.png"), MediaProbe.Gets("campaign.png")));
        Assert.Same(first, Host.Await(MediaLoader.LoadSpriteFromURLAsync(url, LongAgo.UtcDateTime, CancellationToken.None)));
        Assert.Equal(1, MediaProbe.Gets("campaign.png"));

        // An update time one day ahead is newer than any copy made so far, which forces a download
        // even though the sprite is in memory.
        var later = Host.Await(MediaLoader.LoadSpriteFromURLAsync(url, DateTime.UtcNow.AddDays(1), CancellationToken.None));

        Assert.Equal(2, MediaProbe.Gets("campaign.png"));
        Assert.NotSame(first, later);
        // Replacing a sprite destroys the old one and its texture, so code that keeps a sprite
        // across an update must take the new one.
        Assert.True(first!.IsDestroyed);
        Assert.True(first.Texture.IsDestroyed);
    }

    [Fact]
    public void An_empty_url_a_cancelled_wait_and_a_missing_image_give_nothing_and_report_nothing()
    {
        Assert.Null(Load(""));
        // An empty address leaves no cache lock behind.
        Assert.Equal(0, MediaLoader.CacheLockCount);
        Assert.False(Host.Await(MediaLoader.LoadImageFromURLAsync(null, "http://x.invalid/a.png", CancellationToken.None)));

        var url = Serve("slow.png", new(Png(8, 8), LastModified: LongAgo));
        var first = MediaLoader.LoadSpriteFromURLAsync(url, CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        // The second load asks for the same address while the first is still unfinished.
        // Cancelling it ends only its own wait, with null rather than an exception, and the first
        // load still delivers.
        var waiting = MediaLoader.LoadSpriteFromURLAsync(url, cancel.Token);
        cancel.Cancel();

        Assert.Null(Host.Await(waiting));
        Assert.NotNull(Host.Await(first));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void At_start_old_media_directly_in_the_data_folder_go_and_everything_else_stays()
    {
        var data = AppFolders.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(data, "deliveries"));
        // The mixed case shows that extensions are compared without regard to case.
        string[] gone = ["a.PNG", "b.jpg", "c.Jpeg", "d.mp4"];
        // These stay for different reasons: another extension, no extension at all, or a place in
        // a subfolder.
        string[] kept = ["settings.json", "100001", "e.gif", "deliveries/f.png"];
        foreach (var f in gone.Concat(kept)) File.WriteAllBytes(Path.Combine(data, f), [1]);
        var cached = Path.Combine(MediaLoader.CachePath, "g.png");
        File.WriteAllBytes(cached, [1]);

        // The base constructor has already initialized the loader once, before these files
        // existed, so the clean-up has to be run again.
        MediaLoader.Initialize();

        Assert.All(gone, f => Assert.False(File.Exists(Path.Combine(data, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(data, f)), f));
        Assert.True(File.Exists(cached));
    }

    // A PNG signature and header that claim a picture far past the decoder's bound.
    private static byte[] HugeHeader()
    {
        // A real 2 x 2 PNG is the base, so only the claimed size is false. Width and height are
        // big-endian numbers at bytes 16 and 20, after the 8-byte signature and the header chunk's
        // 4-byte length and 4-byte type.
        var png = Png(2, 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 20000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 20000);
        return png;
    }
}
