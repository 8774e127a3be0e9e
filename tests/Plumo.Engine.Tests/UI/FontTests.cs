using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class FontTests : UiTestScene
{
    [Fact]
    public void InterFacesComeFromTheEmbeddedPackage()
    {
        foreach (var name in new[] { "Inter-Regular", "Inter-Medium", "Inter-SemiBold", "Inter-Bold" })
        {
            var font = Fonts.Get(name);
            Assert.NotNull(font);
            Assert.True(font!.AscenderUnits > 0 && font.DescenderUnits < 0, name);
            Assert.InRange(font.LineHeight(100), 100f, 130f);
        }
        Assert.Same(Fonts.Bold, Fonts.Regular.BoldFace);
    }

    [Fact]
    public void AdvancesScaleWithSizeAndDifferByGlyph()
    {
        var f = Fonts.Regular;
        Assert.True(f.Advance('W', 100) > f.Advance('i', 100) * 2);
        Assert.Equal(f.Advance('W', 100) * 2, f.Advance('W', 200), 2);
        Assert.True(Fonts.Bold.Advance('a', 100) > f.Advance('a', 100));
    }
}
