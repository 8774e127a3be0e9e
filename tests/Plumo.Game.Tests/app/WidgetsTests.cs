/*
 * Checks the widget factories by using the sheet from WidgetSheet as a player would, on a host
 * without a window. The test runner makes a new instance for each test, so each starts with a
 * fresh host, a fresh sheet and an empty list of presses. Tests act through the host or set a
 * widget's value, then compare visible texts, widget state or the words in Pressed.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App;

public sealed class WidgetsTests : IDisposable
{
    /// <summary>
    /// Set by an initializer, so the host exists before the constructor's body builds the sheet on
    /// it.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly WidgetSheet.Parts m_sheet;

    public WidgetsTests()
    {
        m_sheet = WidgetSheet.Build();
        // One frame lets the new sheet be laid out before a test reads bounds or clicks.
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void FactoriesShowTheirTexts()
    {
        var texts = m_host.VisibleTexts();
        foreach (var t in new[] { "Luna's Day", "1,250", "38", "12.4K", "Feed Luna", "Later", "NEW", "Level 3", "Your nickname",
                     "•••••••••", "Box shipped!", "Thank you, <b>Sam</b>!" })
        {
            Assert.Contains(t, texts);
        }
        m_sheet.Kibbles.Value = 1251;
        Assert.Contains("1,251", m_host.VisibleTexts());
    }

    [Fact]
    public void ButtonsPressThroughTheirWholeFace()
    {
        m_host.ClickText("Feed Luna");
        m_host.Click(m_sheet.Later.Owner);
        // The bounds are in canvas units while ClickAt takes a screen point, so the point is
        // converted first.
        var feed = m_sheet.Feed.RectTransform.CanvasBounds;
        m_host.ClickAt(Canvas.CanvasToScreen(new Vector2(feed.X + 30, feed.Center.Y))); // the rounded end
        m_host.ClickText("Luna's Day"); // the header's title does not take the press
        m_host.Click(m_sheet.Canvas.Find("Header/BackArrowButton")!);
        // Five clicks but four words: the one on the title must add nothing. The list is compared
        // in order, so the second "feed" is the press on the rounded end.
        Assert.Equal(["feed", "later", "feed", "back"], m_sheet.Pressed);
    }

    [Fact]
    public void PopupDimmerTakesPressesMeantForWhatIsBehind()
    {
        var area = ((RectTransform)m_sheet.PopupRoot.Transform).CanvasBounds;
        // The frame is 900 wide in an area of 1080, so a point 20 units from the left edge lies
        // beside it, on the dimmer.
        var dimmed = Canvas.CanvasToScreen(new Vector2(area.X + 20, area.Center.Y));
        Assert.Equal(m_sheet.PopupRoot, EventSystem.Raycast(dimmed)?.Owner);
        m_host.Click(m_sheet.PopupRoot.Find("Frame/CloseButton")!);
        Assert.Equal(["close"], m_sheet.Pressed);
    }

    [Fact]
    public void SwitchFieldAndBarRespond()
    {
        // The sheet builds this switch on, so one click turns it off.
        m_host.Click(m_sheet.Sound.Owner);
        Assert.False(m_sheet.Sound.IsOn);
        // The knob takes time to slide, so its place is read only after half a second. The last
        // argument of the comparison below is a number of decimals, not a tolerance of one unit.
        m_host.StepSeconds(0.5);
        var knob = (RectTransform)m_sheet.Sound.Owner.Find("Knob")!.Transform;
        Assert.Equal(42f, knob.AnchoredPosition.X, 1);

        m_host.TypeInto(m_sheet.Nickname, "Sam");
        Assert.Contains("Sam", m_host.VisibleTexts());
        Assert.DoesNotContain("Your nickname", m_host.VisibleTexts());

        m_sheet.Health.Value = 0;
        m_host.Step();
        Assert.False(m_sheet.Health.Owner.Find("FillArea/Fill")!.ActiveSelf);
    }

    [Fact]
    public void EveryIconIsDrawn()
    {
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var sprite = Icons.Get(kind);
            var pixels = sprite.Texture.Pixels;
            var covered = 0;
            // Pixels take four bytes each with alpha last, so the loop starts at 3 and counts
            // those more than about half opaque.
            for (var i = 3; i < pixels.Length; i += 4) covered += pixels[i] > 128 ? 1 : 0;
            var share = covered / (float)(sprite.Texture.Width * sprite.Texture.Height);
            // The lower bound catches a blank icon and the upper one a filled square: of 10,000
            // pixels, 800 to 8,000 may be covered.
            Assert.InRange(share, 0.08f, 0.8f);
            // A second Get must return the same sprite object, not draw the icon again.
            Assert.Same(sprite, Icons.Get(kind));
        }
    }
}
