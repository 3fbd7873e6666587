using Kubrino.Desktop;
using R = Kubrino.Desktop.WindowPlacement.Rect;

namespace Kubrino.Tests.Display;

/// <summary>A window kept from the last run is put back inside the monitors there are now.</summary>
public sealed class WindowPlacementTests
{
    private static readonly R[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]      // as it was: unchanged
    [InlineData(2100, 20, 450, 800, 2100, 20, 450, 800)]    // on the second monitor: stays there
    [InlineData(5000, 3000, 540, 960, 690, 60, 540, 960)]    // its monitor is gone: the middle of the first
    [InlineData(1500, 100, 540, 960, 1380, 100, 540, 960)]  // its centre on the first, its edge past it: pulled in
    [InlineData(0, 0, 3000, 1000, 0, 0, 1856, 1000)]        // wider than its monitor: narrowed, less the margin
    [InlineData(10, 10, 20, 30, 10, 10, 180, 320)]          // smaller than the game allows: the minimum
    [InlineData(-300, -200, 540, 960, 690, 60, 540, 960)]    // above and left of every monitor
    public void A_saved_window_is_fitted_to_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new R(ex, ey, ew, eh), WindowPlacement.Fit(new R(x, y, w, h), TwoMonitors));

    [Fact]
    public void Without_a_monitor_list_only_the_minimum_size_holds() =>
        Assert.Equal(new R(-5, 7, 180, 500), WindowPlacement.Fit(new R(-5, 7, 100, 500), []));
}
