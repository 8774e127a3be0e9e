/*
 * Turns a sprite, a flat colour or a bare texture into textured triangles in a rectangle, and
 * tests pointer hits against a sprite's pixels. Setters store through Graphic's Set or
 * SetHitInput, so a changed value is reported to the canvas. Image.Populate settles colour and
 * texture, then hands over to the stretched, nine-sliced or filled path. Image.HitsLocalPoint runs
 * the geometry backwards, from a point to a texel, so Fit, Slices and SpriteUv serve both drawing
 * and hit testing and must stay common to the two. RawImage is the plain case: one rectangle
 * showing a chosen region.
 */
using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>
/// Sliced draws like Simple when there is no live sprite or its border is zero.
/// </summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or flat colour without one) in its rectangle: stretched, nine-sliced by the sprite's borders, or
/// filled to an amount from an origin. <see cref="Greyscale"/> and <see cref="Opacity"/> stand for the material
/// values the game's shaders had. Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? m_sprite, m_overrideSprite;
    private ImageType m_type;
    private FillMethod m_fillMethod = FillMethod.Horizontal;
    private float m_fillAmount = 1f;
    private int m_fillOrigin;
    private bool m_fillClockwise = true, m_fillCenter = true, m_preserveAspect, m_greyscale;
    /// <summary>
    /// The hit threshold is stored with SetHitInput rather than Set: it changes which points hit,
    /// not the triangles.
    /// </summary>
    private float m_pixelsPerUnitMultiplier = 1f, m_opacity = 1f, m_alphaHitThreshold;

    public Sprite? Sprite { get => m_sprite; set => Set(ref m_sprite, value); }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set (a button's pressed or disabled look).</summary>
    public Sprite? OverrideSprite { get => m_overrideSprite; set => Set(ref m_overrideSprite, value); }

    /// <summary>
    /// A destroyed override falls back to Sprite, which may itself be null or destroyed, so callers
    /// check the result with IsAlive again.
    /// </summary>
    private Sprite? ActiveSprite => Sprite.IsAlive(OverrideSprite) ? OverrideSprite : Sprite;
    public ImageType Type { get => m_type; set => Set(ref m_type, value); }
    public FillMethod FillMethod { get => m_fillMethod; set => Set(ref m_fillMethod, value); }

    /// <summary>0..1 of the shape that is drawn when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount { get => m_fillAmount; set => Set(ref m_fillAmount, Math.Clamp(value, 0f, 1f)); }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => m_fillOrigin; set => Set(ref m_fillOrigin, value); }

    public bool FillClockwise { get => m_fillClockwise; set => Set(ref m_fillClockwise, value); }

    /// <summary>Draws the middle of a sliced image.</summary>
    public bool FillCenter { get => m_fillCenter; set => Set(ref m_fillCenter, value); }

    /// <summary>Keeps the sprite's shape inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => m_preserveAspect; set => Set(ref m_preserveAspect, value); }

    /// <summary>Divides the nine-slice borders, so a sprite drawn at twice the size keeps its corner radius.</summary>
    public float PixelsPerUnitMultiplier { get => m_pixelsPerUnitMultiplier; set => Set(ref m_pixelsPerUnitMultiplier, value); }

    /// <summary>Draws in shades of grey.</summary>
    public bool Greyscale { get => m_greyscale; set => Set(ref m_greyscale, value); }

    /// <summary>Multiplies the colour's alpha.</summary>
    public float Opacity { get => m_opacity; set => Set(ref m_opacity, value); }

    /// <summary>
    /// Holds as long as each value Populate reads is stored through Set, belongs to the rectangle
    /// or is folded into GeometryInputs. A new drawing property with a plain setter would leave old
    /// triangles on screen.
    /// </summary>
    internal override bool ReusesGeometry => true;

    // The drawn sprite may be destroyed, or its texture given new pixels of another size, behind the image's back.
    internal override long GeometryInputs => TextureInputs(Sprite.IsAlive(ActiveSprite) ? ActiveSprite!.Texture : null);

    /// <summary>A texture's life and size as one value, for <see cref="Graphic.GeometryInputs"/>.</summary>
    internal static long TextureInputs(ITextureSource? texture) =>
        texture is null || texture.IsDestroyed ? 0 : 1 | (long)(uint)texture.Width << 1 | (long)(uint)texture.Height << 32;

    /// <summary>Hits count only where the sprite's alpha is at least this (0 takes the whole rectangle).</summary>
    public float AlphaHitTestMinimumThreshold { get => m_alphaHitThreshold; set => SetHitInput(ref m_alphaHitThreshold, value); }

    /// <summary>
    /// At threshold 0 HitsLocalPoint returns before it reads any pixel.
    /// </summary>
    internal override bool HitReadsPixels => m_alphaHitThreshold > 0f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        // Measures Sprite, not the override, so a pressed look does not resize the image. Without
        // a sprite the size is left alone.
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, Sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, Sprite.Rect.Height);
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        // The colour already holds the state tint and the groups' alpha; Opacity comes on top. At
        // zero alpha or below nothing is added at all.
        var color = DrawColor(context);
        color.W *= Opacity;
        if (color.W <= 0f) return;
        var sprite = Sprite.IsAlive(ActiveSprite) ? ActiveSprite : null;
        // Flat colour has no texture to turn grey, so its grey is worked out here, while a
        // sprite's is left to the draw list through the flag below. The weights add up to 1, so
        // white stays white; pure red becomes 0.299 in all three channels.
        if (sprite == null && Greyscale)
        {
            var g = Vector3.Dot(new Vector3(color.X, color.Y, color.Z), new Vector3(0.299f, 0.587f, 0.114f));
            color = new Vector4(g, g, g, color.W);
        }
        list.SetTexture(sprite?.Texture, Greyscale && sprite != null);
        var rect = RectTransform.Rect;
        var (uvMin, uvMax) = SpriteUv(sprite);
        // Sliced fills the whole rectangle and ignores PreserveAspect. A sliced image without a
        // border falls through to the default and so does go through Fit.
        switch (Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                AddSliced(list, rect, sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(list, Fit(rect, sprite), uvMin, uvMax, color);
                break;
            default:
                list.AddRect(Fit(rect, sprite), uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>
    /// Sprite rectangles count y down from the top of the texture, while v runs up, hence the flip.
    /// In a 256 by 128 texture, a sprite at (64, 32) sized 64 by 32 gets u 0.25 to 0.5 and v 0.5 to
    /// 0.75. Without a sprite the range is the full 0 to 1.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) SpriteUv(Sprite? s)
    {
        if (s == null) return (Vector2.Zero, Vector2.One);
        float tw = s.Texture.Width, th = s.Texture.Height;
        var r = s.Rect;
        return (new Vector2(r.X / tw, 1f - (r.Y + r.Height) / th), new Vector2((r.X + r.Width) / tw, 1f - r.Y / th));
    }

    /// <summary>
    /// Shrinks one side and centres the result. A square sprite in a 200 by 100 rectangle gets
    /// width 100, moved 50 to the right; a 4:1 sprite there keeps width 200 and gets height 50,
    /// moved up 25. The early return also keeps zero heights out of the divisions.
    /// </summary>
    private UiRect Fit(UiRect rect, Sprite? sprite)
    {
        if (!PreserveAspect || sprite == null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
    }

    /// <summary>Four edges along one axis, kept on the stack: slicing runs for every sliced image every frame.</summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct Edges
    {
        /// <summary>
        /// An inline array declares exactly one field, which the runtime repeats four times; the
        /// indexer reaches all four.
        /// </summary>
        private float m_first;

        public Edges(float a, float b, float c, float d)
        {
            this[0] = a;
            this[1] = b;
            this[2] = c;
            this[3] = d;
        }
    }

    /// <summary>Edge positions and texture coordinates of the nine slices along both axes.</summary>
    private (Edges X, Edges Y, Edges U, Edges V) Slices(UiRect rect, Sprite sprite)
    {
        // Border holds left, bottom, right, top in x, y, z, w. A border of 20 with multiplier 2 is
        // drawn 10 units wide; the lower limit prevents a division by zero.
        var b = sprite.Border / Math.Max(0.0001f, PixelsPerUnitMultiplier);
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        // Borders wider together than the rectangle shrink in proportion, or the inner edges would
        // cross. With 60 and 40 in a width of 50, k is 0.5, giving 30 and 20 and an empty middle
        // column.
        if (left + right > rect.Width && left + right > 0)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var sr = sprite.Rect;
        // Texture coordinates use the full border, not the divided or shrunk one: those steps
        // change the size a corner is drawn at, not the part of the sprite it shows.
        var border = sprite.Border;
        float u0 = sr.X / tw, u3 = (sr.X + sr.Width) / tw;
        float v0 = 1f - (sr.Y + sr.Height) / th, v3 = 1f - sr.Y / th;
        return (
            new Edges(rect.X, rect.X + left, rect.XMax - right, rect.XMax),
            new Edges(rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax),
            new Edges(u0, u0 + border.X / tw, u3 - border.Z / tw, u3),
            new Edges(v0, v0 + border.Y / th, v3 - border.W / th, v3));
    }

    /// <summary>
    /// Column i lies between x[i] and x[i + 1] and shows u[i] to u[i + 1]; rows pair y with v in
    /// the same way.
    /// </summary>
    private void AddSliced(UiDrawList list, UiRect rect, Sprite sprite, Vector4 color)
    {
        var (x, y, u, v) = Slices(rect, sprite);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                // A side without a border, or a middle squeezed to nothing, yields a slice of no
                // size, which is skipped.
                if (x[i + 1] - x[i] <= 0 || y[j + 1] - y[j] <= 0) continue;
                list.AddRect(new UiRect(x[i], y[j], x[i + 1] - x[i], y[j + 1] - y[j]),
                    new Vector2(u[i], v[j]), new Vector2(u[i + 1], v[j + 1]), color);
            }
        }
    }

    /// <summary>
    /// Cuts rectangle and texture range by the same fraction, so the picture is cropped, not
    /// squeezed. With width 200, amount 0.25 and origin 1, the right-hand 50 units show the last
    /// quarter of the u range.
    /// </summary>
    private void AddFilled(UiDrawList list, UiRect r, Vector2 uvMin, Vector2 uvMax, Vector4 color)
    {
        var a = m_fillAmount;
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * a;
                var du = (uvMax.X - uvMin.X) * a;
                if (FillOrigin == 1) list.AddRect(new UiRect(r.XMax - w, r.Y, w, r.Height), new Vector2(uvMax.X - du, uvMin.Y), uvMax, color);
                else list.AddRect(new UiRect(r.X, r.Y, w, r.Height), uvMin, new Vector2(uvMin.X + du, uvMax.Y), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * a;
                var dv = (uvMax.Y - uvMin.Y) * a;
                if (FillOrigin == 1) list.AddRect(new UiRect(r.X, r.YMax - h, r.Width, h), new Vector2(uvMin.X, uvMax.Y - dv), uvMax, color);
                else list.AddRect(new UiRect(r.X, r.Y, r.Width, h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), color);
                break;
            }
            default:
                AddRadial(list, r, uvMin, uvMax, color);
                break;
        }
    }

    /// <summary>
    /// Builds a fan of triangles around the centre, its rim following the rectangle's outline. The
    /// amount is above 0 here because AddFilled returns early otherwise; the divisions by sweep
    /// depend on that.
    /// </summary>
    private void AddRadial(UiDrawList list, UiRect r, Vector2 uvMin, Vector2 uvMax, Vector4 color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // The mask wraps origins outside 0 to 3, so 5 acts as 1. Angles run anticlockwise from the
        // right with y up, which makes a clockwise sweep negative.
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * MathF.PI / 180f;
        var sweep = m_fillAmount * MathF.Tau * (FillClockwise ? -1f : 1f);
        var centre = r.Center;
        var half = r.Size / 2f;
        var angles = new List<float> { start };
        // A corner inside the sweep needs a rim point of its own, or a triangle would cut straight
        // across it. The angles follow the rectangle's proportions and are 45 degrees off the axes
        // only in a square.
        var cornerAngles = new[] { MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X) };
        foreach (var corner in cornerAngles)
        {
            // Atan2 gives -180 to 180 degrees, but the sweep may run past either end, so each
            // corner is tried at whole turns too. t is the share of the sweep covered. In a
            // square, origin 2, clockwise, amount 0.25 sweeps from 90 to 0 degrees; the corner at
            // 45 has t 0.5 and is added, giving two triangles.
            for (var turn = -2; turn <= 2; turn++)
            {
                var c = corner + turn * MathF.Tau;
                var t = (c - start) / sweep;
                if (t > 0f && t < 1f) angles.Add(c);
            }
        }
        angles.Add(start + sweep);
        // Sorting by progress along the sweep gives the right order for both directions, where
        // sorting by angle would reverse a clockwise fan.
        angles.Sort((p, q) => ((p - start) / sweep).CompareTo((q - start) / sweep));
        // Follows a ray from the centre to the nearer of the side it meets horizontally and the
        // one it meets vertically. A ray almost parallel to an axis gets a huge distance instead
        // of a division by zero.
        Vector2 Edge(float angle)
        {
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            return centre + dir * MathF.Min(tx, ty);
        }
        Vector2 Uv(Vector2 p) => uvMin + (p - r.Min) / r.Size * (uvMax - uvMin);
        var uvC = Uv(centre);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p = Edge(angles[i]);
            var q = Edge(angles[i + 1]);
            list.AddTriangle(centre, p, q, uvC, Uv(p), Uv(q), color);
        }
    }

    /// <summary>
    /// Maps the point to a texture coordinate the way the drawing does, then compares that pixel's
    /// alpha with the threshold. With no threshold or no live sprite, the rectangle test alone
    /// decides.
    /// </summary>
    internal override bool HitsLocalPoint(Vector2 local)
    {
        if (AlphaHitTestMinimumThreshold <= 0f || !Sprite.IsAlive(ActiveSprite)) return true;
        var sprite = ActiveSprite!;
        var rect = Fit(RectTransform.Rect, sprite);
        Vector2 uv;
        if (Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            var (x, y, u, v) = Slices(RectTransform.Rect, sprite);
            uv = new Vector2(Piecewise(local.X, x, u), Piecewise(local.Y, y, v));
        }
        else
        {
            // Margins left by PreserveAspect show nothing, so they count as a miss.
            if (!rect.Contains(local)) return false;
            var (uvMin, uvMax) = SpriteUv(sprite);
            uv = uvMin + (local - rect.Min) / rect.Size * (uvMax - uvMin);
        }
        var tex = sprite.Texture;
        // A coordinate of exactly 1 would land one past the last pixel, hence the clamp. The row
        // flips v back to counting from the top: v 0.75 in a height of 128 is row 32.
        var px = Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1);
        var py = Math.Clamp((int)((1f - uv.Y) * tex.Height), 0, tex.Height - 1);
        return tex.GetPixel(px, py).W >= AlphaHitTestMinimumThreshold;
    }

    /// <summary>
    /// Finds the slice holding p and interpolates within it. With edges 0, 20, 180, 200 and values
    /// 0, 0.25, 0.75, 1, p 190 is halfway through the last slice and gives 0.875. The last slice
    /// also takes points beyond the end, and a slice without width gives its starting value.
    /// </summary>
    private static float Piecewise(float p, in Edges edges, in Edges values)
    {
        for (var i = 0; i < 3; i++)
        {
            if (p <= edges[i + 1] || i == 2)
            {
                var span = edges[i + 1] - edges[i];
                var t = span > 0 ? Math.Clamp((p - edges[i]) / span, 0f, 1f) : 0f;
                return values[i] + (values[i + 1] - values[i]) * t;
            }
        }
        return values[3];
    }
}

/// <summary>Draws a texture or render target as it is, with a region of it (0..1, v up). Main thread only.</summary>
public sealed class RawImage : Graphic
{
    private ITextureSource? m_texture;
    private UiRect m_uvRect = new(0, 0, 1, 1);

    public ITextureSource? Texture { get => m_texture; set => Set(ref m_texture, value); }

    /// <summary>The region of the texture to show: x, y from the bottom left, then width and height, all 0..1.</summary>
    public UiRect UvRect { get => m_uvRect; set => Set(ref m_uvRect, value); }

    internal override bool ReusesGeometry => true;

    /// <summary>
    /// Falls to 0 when the texture is destroyed, so triangles made with it are not reused.
    /// </summary>
    internal override long GeometryInputs => Image.TextureInputs(Texture);

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        // Unlike Image, which falls back to flat colour, this draws nothing without a live
        // texture.
        if (Texture == null || Texture.IsDestroyed) return;
        var color = DrawColor(context);
        list.SetTexture(Texture);
        // The region already counts v from the bottom, so no flip is needed here.
        list.AddRect(RectTransform.Rect, UvRect.Min, UvRect.Max, color);
    }
}
