/*
 * Tests the two media caches, their per-file locks and two pure helpers of MediaLoader. The memory
 * cache is checked through the life of sprites and textures, which takes forced garbage
 * collections, and the disk cache through the files in a folder under the headless host's data
 * directory. Asynchronous calls run through the host, whose Await and StepUntil drive them to
 * their end. Each test gets new caches and a new host.
 */
using System.Runtime.CompilerServices;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Utils.Media;

namespace Plumo.Game.Tests;

public sealed class MediaCacheTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly SpriteMemoryCache m_memory = new();
    /// <summary>
    /// Built in the constructor, since its folder depends on the host's data directory.
    /// </summary>
    private readonly TextureDiskCache m_disk;

    public MediaCacheTests()
    {
        m_disk = new TextureDiskCache(Path.Combine(m_host.DataDirectory, "media"));
        Directory.CreateDirectory(m_disk.CachePath);
    }

    public void Dispose()
    {
        // The caches go before the host that they were used with.
        m_memory.Dispose();
        m_disk.Dispose();
        m_host.Dispose();
    }

    private static Sprite NewSprite() => new(new Texture(4, 4));

    // Made and dropped in a frame of its own, so nothing on this stack keeps the sprite alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Texture CacheDroppedSprite(string key)
    {
        // Only the texture is returned. The caller can then watch its fate without holding the
        // sprite, which the next collection is free to take.
        var sprite = NewSprite();
        m_memory.Set(key, sprite);
        return sprite.Texture;
    }

    private static void CollectGarbage()
    {
        // The first pass finds dead objects, the wait lets their finalizers run, and the second
        // pass collects what those finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void The_memory_cache_owns_textures_observes_sprites_weakly_and_frees_unused_ones_on_lookup_or_low_memory()
    {
        var dropped = CacheDroppedSprite("dropped");
        var lowMemory = CacheDroppedSprite("low-memory");
        var live = NewSprite();
        m_memory.Set("live", live);
        var destroyed = NewSprite();
        m_memory.Set("destroyed", destroyed);
        destroyed.Destroy();
        CollectGarbage();

        // Looking up a key whose sprite has been collected gives null, destroys the texture and
        // removes the entry. The other dead entry is not touched until ReleaseUnusedResources
        // runs.
        Assert.Null(m_memory.Get("dropped"));
        Assert.True(dropped.IsDestroyed);
        Assert.False(m_memory.Entries.ContainsKey("dropped"));
        Assert.False(lowMemory.IsDestroyed);

        m_memory.ReleaseUnusedResources();

        Assert.True(lowMemory.IsDestroyed);
        // The entry of the explicitly destroyed sprite is gone too, although that sprite is still
        // referenced here; "live" alone remains.
        Assert.Equal(["live"], m_memory.Entries.Keys);
        Assert.Same(live, m_memory.Get("live"));
        // Keys are compared with case, unlike the file locks tested below.
        Assert.Null(m_memory.Get("LIVE"));
        // Keeps the sprite reachable up to this point; without it the runtime could collect it
        // after its last use, and the weak entry would be lost.
        GC.KeepAlive(live);
    }

    [Fact]
    public void Setting_a_key_keeps_a_sprite_of_the_same_texture_and_replaces_or_removes_otherwise()
    {
        var first = NewSprite();
        m_memory.Set("k", first);
        // A second sprite over the same texture does not replace the first. Replacing would
        // destroy the old texture, which the new sprite also uses.
        m_memory.Set("k", new Sprite(first.Texture));
        Assert.Same(first, m_memory.Get("k"));

        var second = NewSprite();
        m_memory.Set("k", second);
        Assert.True(first.IsDestroyed && first.Texture.IsDestroyed);
        Assert.Same(second, m_memory.Get("k"));

        // Setting null removes the entry and destroys the sprite with its texture.
        m_memory.Set("k", null);
        Assert.True(second.IsDestroyed && second.Texture.IsDestroyed);
        Assert.Empty(m_memory.Entries);
    }

    [Fact]
    public void Disk_cache_files_carry_their_write_time_and_a_missing_file_is_the_earliest_time()
    {
        Assert.Equal(GameFiles.MissingFileTime, m_host.Await(m_disk.GetLastModifiedAsync("k", default)));
        Assert.Null(m_host.Await(m_disk.TryGetCachedFileContentsAsync("k", default)));
        // A missing file has three answers: the earliest time, null from the Try method and an
        // exception from GetAsync.
        Assert.IsType<FileNotFoundException>(Record(() => m_host.Await(m_disk.GetAsync("k", default))));

        var before = DateTime.UtcNow.AddSeconds(-1);
        m_host.Await(m_disk.SetAsync("k", [1, 2, 3], default));
        var written = m_host.Await(m_disk.GetLastModifiedAsync("k", default));

        // A second of slack on both sides allows for file times that are coarser than the clock.
        Assert.InRange(written, before, DateTime.UtcNow.AddSeconds(1));
        Assert.Equal([1, 2, 3], m_host.Await(m_disk.TryGetCachedFileContentsAsync("k", default)));
        // A key that would lead out of the cache folder is refused.
        Assert.Throws<ArgumentException>(() => m_host.Await(m_disk.SetAsync("../escape", [1], default)));
    }

    [Fact]
    public void An_interrupted_write_leaves_no_file_and_no_temporary_file_and_keeps_the_last_whole_one()
    {
        using var cancel = new CancellationTokenSource();
        // 4 << 20 is 4,194,304 bytes, large enough that the write should still be running when it
        // is cancelled on the next line.
        var write = m_disk.SetAsync("new", new byte[4 << 20], cancel.Token);
        cancel.Cancel();
        Assert.IsAssignableFrom<OperationCanceledException>(Record(() => m_host.Await(write)));
        Assert.Equal(GameFiles.MissingFileTime, m_host.Await(m_disk.GetLastModifiedAsync("new", default)));

        m_host.Await(m_disk.SetAsync("old", [7, 7], default));
        using var again = new CancellationTokenSource();
        var rewrite = m_disk.SetAsync("old", new byte[4 << 20], again.Token);
        again.Cancel();
        Record(() => m_host.Await(rewrite));

        Assert.Equal([7, 7], File.ReadAllBytes(m_disk.PathOf("old")));
        // The folder holds "old" and nothing else, so neither cancelled write left a temporary
        // file behind.
        Assert.Equal([m_disk.PathOf("old")], Directory.GetFiles(m_disk.CachePath));
    }

    [Fact]
    public void One_lock_per_file_whatever_the_case_cancelled_waits_leave_it_and_low_memory_drops_only_free_ones()
    {
        m_host.Await(m_disk.SetAsync("a", [1], default));
        var locks = new KeyedLocks(StringComparer.OrdinalIgnoreCase);
        var held = m_host.Await(locks.AcquireAsync("photo", default));
        // Waits on the lock taken as "photo", because the comparer ignores case. The three
        // spellings share one entry, hence a count of 1.
        var second = locks.AcquireAsync("PHOTO", default);
        using var cancel = new CancellationTokenSource();
        var cancelled = locks.AcquireAsync("Photo", cancel.Token);
        cancel.Cancel();
        m_host.StepUntil(() => cancelled.IsCompleted);

        Assert.Equal(1, locks.Count);
        Assert.True(cancelled.IsCanceled);
        Assert.False(second.IsCompleted);
        // Nothing is dropped while the lock is held and has a waiter; removing it would let a
        // later caller take a second lock for the same file.
        locks.ReleaseUnused();
        Assert.Equal(1, locks.Count);
        held.Dispose();
        // Disposing the same holder twice must do no harm: the waiter still gets its turn, and the
        // lock can be dropped afterwards.
        held.Dispose();
        m_host.Await(second).Dispose();
        locks.ReleaseUnused();
        Assert.Equal(0, locks.Count);

        // The write of "a" at the top left one file lock behind. Dropping it frees memory only,
        // and the cached file is still readable.
        Assert.Equal(1, m_disk.FileLockCount);
        m_disk.ReleaseUnusedResources();
        Assert.Equal(0, m_disk.FileLockCount);
        Assert.Equal([1], m_host.Await(m_disk.TryGetCachedFileContentsAsync("a", default)));
    }

    [Theory]
    [InlineData(512, 300, 512, 300)]
    [InlineData(1024, 768, 512, 384)]
    [InlineData(768, 1024, 384, 512)]
    [InlineData(1080, 1920, 288, 512)]
    [InlineData(1200, 800, 512, 341)]
    [InlineData(2048, 2048, 512, 512)]
    [InlineData(513, 10, 512, 10)]
    [InlineData(513, 1024, 256, 512)]
    [InlineData(515, 1024, 258, 512)]
    [InlineData(1025, 2, 512, 1)]
    public void Photos_are_clamped_to_512_a_side_keeping_their_aspect(int w, int h, int expectedW, int expectedH)
    {
        // The longer side becomes 512 and the other is scaled and rounded: 1200 x 800 gives 800 *
        // 512 / 1200 = 341.3, so 341. Exact halves go to the even number: 513 x 1024 gives 256.5
        // and 256, 515 x 1024 gives 257.5 and 258. Sizes already within 512 are unchanged.
        Assert.Equal((expectedW, expectedH), MediaLoader.ClampedSize(w, h, MediaLoader.DefaultMaxSize));
    }

    [Theory]
    [InlineData("image/png", new byte[] { 1, 2 }, true)]
    [InlineData("IMAGE/JPEG; charset=x", new byte[0], true)]
    [InlineData("unknown", new byte[] { 0xFF, 0xD8, 0xFF, 0 }, true)]
    [InlineData("", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, true)]
    [InlineData("text/html", new byte[] { 0x89, 0x50, 0x4E, 0x47 }, false)]
    [InlineData("image/gif", new byte[] { 0x47, 0x49, 0x46 }, false)]
    public void Only_jpeg_and_png_pass_the_format_check(string mime, byte[] data, bool accepted)
    {
        // A JPEG or PNG type is accepted whatever its case or parameters, even with no data. The
        // bytes decide only when the type is empty or "unknown", so text/html is refused although
        // its bytes begin like the accepted PNG row.
        Assert.Equal(accepted, MediaLoader.IsJpgOrPng(data, mime));
    }

    private static Exception? Record(Action action) => Record<Exception>(action);

    /// <summary>
    /// Returns the exception, or null if the action succeeds, so a test can go on to inspect it. An
    /// exception of another type than T passes through.
    /// </summary>
    private static Exception? Record<T>(Action action) where T : Exception
    {
        try
        {
            action();
            return null;
        }
        catch (T e)
        {
            return e;
        }
    }
}
