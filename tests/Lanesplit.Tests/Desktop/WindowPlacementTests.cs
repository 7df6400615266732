/*
 * Checks how FitOn limits a window's size to between a minimum and the screen and then moves it
 * fully onto the screen.
 */
using Lanesplit.Desktop;
using Xunit;

namespace Lanesplit.Tests.Desktop;

/// <summary>A kept window size and place brought onto the screen it opens on.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// At x 2000 a width of 540 ends up at 1920 - 540 = 1380. A height of 2000 is cut to 1080,
    /// which leaves only y 0.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2000, 100, 540, 960, 1380, 100, 540, 960)]
    [InlineData(-300, -40, 540, 960, 0, 0, 540, 960)]
    [InlineData(100, 100, 1200, 2000, 100, 0, 1200, 1080)]
    [InlineData(100, 100, 3000, 3000, 0, 0, 1920, 1080)]
    [InlineData(10, 10, 20, 30, 10, 10, 135, 240)]
    public void A_kept_rectangle_fits_a_1920_by_1080_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowRect(x, y, w, h).FitOn(new WindowRect(0, 0, 1920, 1080), 135, 240);
        Assert.Equal(new WindowRect(ex, ey, ew, eh), fitted);
    }
}
