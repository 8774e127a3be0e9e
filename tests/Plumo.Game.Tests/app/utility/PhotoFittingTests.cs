/*
 * Checks how a pet photo is scaled and pinned inside its frame, and that changing a pivot does not
 * move a rectangle. The photo tests build a frame with one image child, call
 * Utility.SetPetSpriteAndFitInContainer and read the image's rectangle. The pivot test compares
 * canvas corners before and after the change.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests;

public sealed class PhotoFittingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Image PhotoIn(float frameWidth, float frameHeight)
    {
        var frame = SceneObject.Create<RectTransform>("Frame");
        ((RectTransform)frame.Transform).SizeDelta = new Vector2(frameWidth, frameHeight);
        return SceneObject.Create<RectTransform>("Photo", frame).AddComponent<Image>();
    }

    /// <summary>
    /// The scale is the larger of the two frame-to-photo ratios, so the photo covers the frame:
    /// 1000 x 500 in 300 x 300 gives max(0.3, 0.6) = 0.6. Each axis is then pinned by the face: 0.2
    /// and 0.3 go to 0, 0.7 and 0.8 go to 1, and values near the middle give 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 300, 300, 0.2f, 0.5f, 0.6f, 0f, 0.5f)]   // height decides; face on the left pins the left edge
    [InlineData(1000, 500, 300, 300, 0.8f, 0.7f, 0.6f, 1f, 1f)]
    [InlineData(500, 1000, 300, 200, 0.5f, 0.3f, 0.6f, 0.5f, 0f)]   // width decides
    [InlineData(400, 400, 200, 200, 0f, 0.4f, 0.5f, 0.5f, 0.5f)]    // a fraction on the edge is no face: centred
    [InlineData(400, 400, 200, 200, 0.5f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(400, 400, 200, 200, 0.36f, 0.64f, 0.5f, 0.5f, 0.5f)] // inside the middle band stays centred
    [InlineData(400, 400, 0, 200, 0.2f, 0.2f, 1f, 0.2f, 0.2f)]      // a frame of no width leaves the photo unscaled
    public void Photos_cover_their_frame_pinned_on_the_side_of_the_face(int photoW, int photoH, float frameW, float frameH,
        float faceX, float faceY, float scale, float pivotX, float pivotY)
    {
        var image = PhotoIn(frameW, frameH);
        var sprite = new Sprite(new Texture(photoW, photoH));

        Utility.SetPetSpriteAndFitInContainer(image, sprite, new FaceLocation { centerXPivot = faceX, centerYPivot = faceY });

        var rect = image.RectTransform;
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(new Vector2(photoW, photoH), rect.SizeDelta);
        Assert.Equal(scale, rect.LocalScale.X, 5);
        Assert.Equal(scale, rect.LocalScale.Y, 5);
        Assert.Equal(new Vector2(pivotX, pivotY), rect.Pivot);
        // Only the case with the zero-width frame has scale 1; there the pivot is the face
        // fraction itself and the anchors are not checked.
        if (scale != 1f) Assert.Equal(new Vector2(pivotX, pivotY), rect.AnchorMin);
    }

    [Fact]
    public void A_missing_photo_shows_the_fallback_centred_and_a_missing_image_is_left_alone()
    {
        var image = PhotoIn(300, 300);

        // The face lies near a corner, yet it must be ignored because it does not belong to the
        // fallback picture.
        Utility.SetPetSpriteAndFitInContainer(image, null, new FaceLocation { centerXPivot = 0.1f, centerYPivot = 0.1f });
        Utility.SetPetSpriteAndFitInContainer(null, null, null);

        Assert.Same(Utility.fallbackPetPhotoSprite, image.Sprite);
        Assert.Equal(new Vector2(0.5f, 0.5f), image.RectTransform.Pivot);
    }

    [Fact]
    public void Setting_a_pivot_keeps_the_rectangle_where_it_is_on_screen()
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>("Panel").Transform;
        rect.SizeDelta = new Vector2(200, 100);
        // Uneven scale and a quarter turn make the correction depend on both. Moving the pivot
        // from the centre to (0, 1) shifts it by (-100, 50) locally, (-200, 50) scaled and (-50,
        // -200) once turned. The corners are compared to three decimals because the rotation
        // rounds.
        rect.LocalScale = new Vector3(2, 1, 1);
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var corners = rect.GetCanvasCorners();

        rect.SetPivot(new Vector2(0f, 1f));

        Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
        var moved = rect.GetCanvasCorners();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(corners[i].X, moved[i].X, 3);
            Assert.Equal(corners[i].Y, moved[i].Y, 3);
        }
    }
}
