using Kubrino.Desktop;
using Kubrino.Platform.UI;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Platform.UI;

/// <summary>
/// The scene is built while the window opens, before the font is on the GPU: labels sized as they
/// are built measure with the faces being rasterised, and must get the widths the drawn font has.
/// </summary>
public sealed class PrefetchedMeasurerTests
{
    [Theory]
    [InlineData("Tap a cube: it flies the way its arrow points", 46f, true)]
    [InlineData("Limited moves", 60f, false)]
    [InlineData("等级 12", 40f, true)]
    [InlineData("连续通关 3 关，获得 200 金币！", 34f, false)]
    [InlineData("", 40f, false)]
    public void It_measures_as_the_shipped_font_does_not_as_the_estimate(string text, float size, bool bold)
    {
        var measurer = UiFontCache.PrefetchedMeasurer();

        float width = measurer.Width(text, size, bold);

        Assert.Equal(FontMeasurer.Shipped.Width(text, size, bold), width, 3);
        if (text.Length > 0) Assert.NotEqual(EstimatedTextMeasurer.Instance.Width(text, size, bold), width, 1);
    }
}
