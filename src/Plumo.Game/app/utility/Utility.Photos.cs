using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>Dog photos fitted into their frames with the dog's face kept in view. Main thread only.</summary>
public static partial class Utility
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static Sprite? s_fallbackPetPhoto;

    /// <summary>
    /// The picture shown where a dog photo is missing or fails to load: a paw on a warm card unless the navigation
    /// hub sets its own.
    /// </summary>
    public static Sprite fallbackPetPhotoSprite
    {
        get => Sprite.IsAlive(s_fallbackPetPhoto) ? s_fallbackPetPhoto! : s_fallbackPetPhoto = DrawFallbackPetPhoto();
        set => s_fallbackPetPhoto = value;
    }

    /// <summary>Shows a dog photo (the fallback when there is none) fitted to cover the image's parent, face in view.</summary>
    public static void SetPetSpriteAndFitInContainer(Image? image, Sprite? sprite, FaceLocation? faceLocation)
    {
        if (!Component.IsAlive(image)) return;
        if (sprite == null) SetSpriteAndFitInContainer(image, fallbackPetPhotoSprite, s_centre);
        else SetSpriteAndFitInContainer(image, sprite, GetFaceImagePivot(faceLocation));
    }

    /// <summary>The face centre as a pivot when both fractions lie strictly inside the photo; the centre otherwise.</summary>
    public static Vector2 GetFaceImagePivot(FaceLocation? faceLocation)
    {
        if (faceLocation is { centerXPivot: > 0f and < 1f, centerYPivot: > 0f and < 1f }) return new Vector2(faceLocation.centerXPivot, faceLocation.centerYPivot);
        return s_centre;
    }

    /// <summary>Places the sprite at its pixel size with the pivot, then fits it into the image's parent.</summary>
    public static void SetSpriteAndFitInContainer(Image? image, Sprite? sprite, Vector2 pivot)
    {
        if (!Component.IsAlive(image) || sprite == null) return;
        image!.Sprite = sprite;
        var rect = image.RectTransform;
        rect.Anchor = s_centre;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        rect.Pivot = pivot;
        FitImageInContainer(image, rect.ParentRect);
    }

    /// <summary>Scales the image by the smallest factor at which it covers the container, pinned on the face's side.</summary>
    public static void FitImageInContainer(Image? image, RectTransform? container)
    {
        if (!Component.IsAlive(image) || container == null || container.Owner.IsDestroyed) return;
        var rect = image!.RectTransform;
        float cw = container.Width, ch = container.Height, iw = rect.Width, ih = rect.Height;
        if (cw <= 0 || ch <= 0 || iw <= 0 || ih <= 0) return;
        var scale = MathF.Max(cw / iw, ch / ih);
        SetAnchorsAndPivot(rect);
        rect.LocalScale = new Vector3(scale, scale, 1f);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Snaps each axis of the pivot to 0 (below 0.35), 1 (above 0.65) or 0.5, and puts both anchors there.</summary>
    public static void SetAnchorsAndPivot(RectTransform rect)
    {
        static float Snap(float v) => v < 0.35f ? 0f : v > 0.65f ? 1f : 0.5f;
        var pivot = new Vector2(Snap(rect.Pivot.X), Snap(rect.Pivot.Y));
        rect.Pivot = pivot;
        rect.Anchor = pivot;
    }

    /// <summary>Loads the photo at the URL into the image (the fallback until it arrives or when it fails) and fits it.</summary>
    public static async Task LoadImageAsync(Image? image, RectTransform? container, string? url)
    {
        if (!Component.IsAlive(image) || container == null || container.Owner.IsDestroyed) return;
        var sprite = await LoadOrFallbackAsync(url);
        if (!Component.IsAlive(image) || container.Owner.IsDestroyed) return;
        image!.Sprite = sprite;
        image.SetNativeSize();
        FitImageInContainer(image, container);
    }

    /// <summary>Loads the photo at the URL into the image as it is, without resizing.</summary>
    public static async Task LoadImageAsyncNoResize(Image? image, string? url)
    {
        if (!Component.IsAlive(image)) return;
        var sprite = await LoadOrFallbackAsync(url);
        if (Component.IsAlive(image)) image!.Sprite = sprite;
    }

    private static async Task<Sprite> LoadOrFallbackAsync(string? url)
    {
        try
        {
            return await MediaLoader.LoadSpriteFromURLAsync(url, CancellationToken.None) ?? fallbackPetPhotoSprite;
        }
        catch (Exception e)
        {
            LogAndReport(e);
            return fallbackPetPhotoSprite;
        }
    }

    private static Sprite DrawFallbackPetPhoto()
    {
        const int size = 256;
        var c = new VectorCanvas(size, size, 100);
        c.FillRoundedRect(0, 0, 100, 100, 0, Theme.Colors.BackgroundDeep);
        var paw = Theme.Colors.PrimaryLight;
        c.Fill(new VectorPath().Ellipse(50, 62, 17, 14), paw);
        c.FillCircle(30, 42, 7, paw);
        c.FillCircle(43, 33, 7.5f, paw);
        c.FillCircle(57, 33, 7.5f, paw);
        c.FillCircle(70, 42, 7, paw);
        return c.ToSprite("fallbackPetPhoto");
    }
}
