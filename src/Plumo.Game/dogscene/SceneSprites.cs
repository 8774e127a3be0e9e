using Plumo.Engine;

/// <summary>The dog scene's overlay pictures, drawn from vector shapes once each and kept by name. Main thread only.</summary>
public static class SceneSprites
{
    private static readonly Dictionary<string, Sprite> s_sprites = new();

    public static Sprite Get(string name, Action<VectorCanvas> draw, int pixels = 192)
    {
        if (s_sprites.TryGetValue(name, out var sprite) && Sprite.IsAlive(sprite)) return sprite;
        var c = new VectorCanvas(pixels, pixels, 100);
        draw(c);
        return s_sprites[name] = c.ToSprite(name);
    }
}
