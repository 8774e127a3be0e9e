using System.Collections.Concurrent;
using Plumo.Engine;

namespace Utils.Media;

/// <summary>The loader's process-wide sprite cache: it owns the textures and only observes the sprites.</summary>
public interface ISpriteMemoryCache : IDisposable
{
    Sprite? Get(string key);
    void Set(string key, Sprite? sprite);
    void ReleaseUnusedResources();
}

/// <summary>
/// Keeps the texture of every photo sprite it is given, and a weak reference to the sprite: once no page holds the
/// sprite (or it was destroyed), the entry is unused and its texture is destroyed at the next look-up of its key or
/// at low memory. No size limit and no expiry. Main thread (textures are destroyed there).
/// </summary>
public sealed class SpriteMemoryCache : ISpriteMemoryCache
{
    public static readonly StringComparer DefaultComparer = StringComparer.Ordinal;

    public SpriteMemoryCache(IEqualityComparer<string>? comparer = null) =>
        Entries = new ConcurrentDictionary<string, Entry>(comparer ?? DefaultComparer);

    public ConcurrentDictionary<string, Entry> Entries { get; }

    public Sprite? Get(string key)
    {
        if (!Entries.TryGetValue(key, out var entry)) return null;
        if (entry.Sprite is { } sprite) return sprite;
        Drop(key, entry);
        return null;
    }

    public void Set(string key, Sprite? sprite)
    {
        if (sprite == null || sprite.IsDestroyed)
        {
            if (Entries.TryRemove(key, out var gone)) gone.Dispose();
            return;
        }
        if (Entries.TryGetValue(key, out var existing))
        {
            if (existing.Sprite != null && ReferenceEquals(existing.Texture, sprite.Texture)) return;
            Drop(key, existing);
        }
        Entries.TryAdd(key, new Entry(sprite));
    }

    public void ReleaseUnusedResources()
    {
        foreach (var key in Entries.Keys.ToArray())
        {
            if (Entries.TryGetValue(key, out var entry) && entry.Sprite == null) Drop(key, entry);
        }
    }

    public void Dispose()
    {
        foreach (var entry in Entries.Values.ToArray()) entry.Dispose();
        Entries.Clear();
    }

    private void Drop(string key, Entry entry)
    {
        entry.Dispose();
        Entries.TryRemove(new KeyValuePair<string, Entry>(key, entry));
    }

    /// <summary>One cached photo: its texture, owned, and its sprite, observed.</summary>
    public sealed class Entry : IDisposable
    {
        public Entry(Sprite sprite)
        {
            Texture = sprite.Texture;
            Reference = new WeakReference<Sprite>(sprite);
        }

        public Texture Texture { get; }
        public WeakReference<Sprite>? Reference { get; private set; }

        /// <summary>The sprite while someone still holds it and it is not destroyed.</summary>
        public Sprite? Sprite => Reference != null && Reference.TryGetTarget(out var s) && !s.IsDestroyed ? s : null;

        public void Dispose()
        {
            if (Texture.IsAlive(Texture)) Texture.Destroy();
            Sprite?.Destroy();
            Reference = null;
        }
    }
}
