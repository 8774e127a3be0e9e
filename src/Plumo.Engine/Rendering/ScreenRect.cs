namespace Plumo.Engine;

/// <summary>A rectangle of whole window pixels, from the top left; empty when either side is 0.</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public static readonly ScreenRect Empty = default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The smallest rectangle of whole pixels that holds the box from (x0, y0) to (x1, y1).</summary>
    public static ScreenRect Around(float x0, float y0, float x1, float y1)
    {
        if (!(x1 >= x0 && y1 >= y0)) return Empty; // also NaN
        var x = (int)MathF.Floor(Math.Max(x0, -1e6f));
        var y = (int)MathF.Floor(Math.Max(y0, -1e6f));
        return new ScreenRect(x, y, (int)MathF.Ceiling(Math.Min(x1, 1e6f)) - x, (int)MathF.Ceiling(Math.Min(y1, 1e6f)) - y);
    }

    public ScreenRect Union(ScreenRect other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new ScreenRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    public ScreenRect Intersect(ScreenRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int r = Math.Min(Right, other.Right), b = Math.Min(Bottom, other.Bottom);
        return r > x && b > y ? new ScreenRect(x, y, r - x, b - y) : Empty;
    }

    public ScreenRect Inflate(int by) => IsEmpty ? this : new ScreenRect(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}
