/*
 * Assembles the popup from DialogView's parts and a sparkle image drawn in code, then hands the
 * references to the page component on the root. Init later fills the empty texts and activates the
 * root. SetOpenDogProfile turns the sparkle on and OnDisable turns it off.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class SimplePopUpPage
{
    /// <summary>Builds the popup, hidden: a card with a header, a text, one button and a close button.</summary>
    public static SimplePopUpPage Create(SceneObject parent)
    {
        var parts = DialogView.Build(parent, "SimplePopUp", new Vector2(900, 760), "", "");
        var confirm = DialogView.Primary(parts, "OK", 480);
        var back = DialogView.CornerClose(parts.Body);

        // The sparkle sits behind the card, in front of the dimmer.
        var vfx = Widgets.Node("Sparkle", parts.Root, new Vector2(1100, 1100));
        vfx.SetAsFirstSibling();
        var glow = vfx.AddComponent<Image>();
        glow.Sprite = SparkleSprite();
        // At 1100 square the sparkle reaches past the 900 by 760 card, so it must not catch
        // presses there.
        glow.RaycastTarget = false;
        vfx.SetActive(false);

        var page = parts.Root.AddComponent<SimplePopUpPage>();
        page.header = parts.Title;
        page.mainText = parts.Message;
        page.buttonText = DialogView.CaptionOf(confirm);
        page.confirm = confirm;
        page.back = back;
        page.VFX = vfx;
        return page;
    }

    private static Sprite SparkleSprite()
    {
        var c = new VectorCanvas(256, 256, 100);
        for (var i = 0; i < 12; i++)
        {
            // Rays start 30 degrees apart and are 0.12 radians (about 7 degrees) wide; for i = 3
            // the first tip is (50, 100).
            var a = i * MathF.Tau / 12;
            var b = a + 0.12f;
            c.Fill(new VectorPath().MoveTo(50, 50)
                .LineTo(50 + MathF.Cos(a) * 50, 50 + MathF.Sin(a) * 50)
                .LineTo(50 + MathF.Cos(b) * 50, 50 + MathF.Sin(b) * 50).Close(), Theme.Colors.Gold.WithAlpha(0.35f));
        }
        c.FillCircle(50, 50, 24, Theme.Colors.Gold.WithAlpha(0.45f));
        c.Blur(6);
        return c.ToSprite("sparkle");
    }
}
