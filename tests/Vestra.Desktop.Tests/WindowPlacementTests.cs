/*
 * Checks how a window's place is stored, brought back onto the monitors present, and chosen for a
 * first start. WindowPlacement works on plain numbers, so the monitors are made up and no window
 * is opened. The tests do not depend on each other.
 */
using Vestra.Desktop.Hosting;

namespace Vestra.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// Two monitors side by side: Right begins at x 1920, where Left ends, and reaches to 4480.
    /// </summary>
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);

    [Fact]
    public void A_placement_round_trips_and_a_damaged_one_is_ignored()
    {
        var placement = new WindowPlacement(-8, 30, 1600, 900, true);
        Assert.True(WindowPlacement.TryParse(placement.ToString(), out var back));
        Assert.Equal(placement, back);
        // Rejected in turn: nothing, too few fields, no numbers, a width of zero, a last field
        // other than 0 or 1, and null.
        foreach (var bad in new[] { "", "1,2,3", "a,b,c,d,0", "0,0,0,900,0", "0,0,1600,900,2", null })
            Assert.False(WindowPlacement.TryParse(bad, out _), bad);
        // Each monitor set-up has its own key.
        Assert.NotEqual(WindowPlacement.KeyFor(new[] { Left }), WindowPlacement.KeyFor(new[] { Left, Right }));
    }

    [Theory]
    [InlineData(2200, 100, 1600, 900, 2200, 100)]   // on the second monitor: kept
    [InlineData(-3000, 100, 1600, 900, 160, 90)]    // off every monitor (one unplugged): centred on the first
    [InlineData(100, 1075, 1600, 900, 160, 90)]     // its title bar under the bottom edge: centred
    public void A_stored_place_is_kept_on_a_monitor_and_centred_when_off_every_one(int x, int y, int w, int h, int ex, int ey)
    {
        // Centred on Left, the window lands at (1920 - 1600) / 2 = 160 and (1080 - 900) / 2 = 90,
        // its size unchanged.
        var placed = new WindowPlacement(x, y, w, h, false).OnMonitors(new[] { Left, Right }, 270, 450);
        Assert.Equal((ex, ey, w, h), (placed.X, placed.Y, placed.Width, placed.Height));
    }

    [Fact]
    public void A_window_larger_than_its_monitor_is_made_to_fit_it()
    {
        var placed = new WindowPlacement(0, 0, 4000, 3000, true).OnMonitors(new[] { Left }, 270, 450);
        Assert.Equal((1920, 1080, true), (placed.Width, placed.Height, placed.Maximized));
    }

    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1280, 1024, 1024, 819)]
    [InlineData(1080, 1920, 864, 486)]  // a portrait monitor: still a landscape window
    public void The_first_window_is_landscape_about_80_percent_of_the_monitor_and_centred(int mw, int mh, int w, int h)
    {
        // 80 percent of 1280 by 1024 is 1024 by 819. On the portrait monitor the width is 0.8 *
        // 1080 = 864 and the height follows as 864 * 9 / 16 = 486.
        var first = WindowPlacement.FirstOn(new MonitorArea(0, 0, mw, mh), 270, 450);
        Assert.Equal((w, h), (first.Width, first.Height));
        Assert.True(first.Width > first.Height);
        Assert.Equal((mw - w) / 2, first.X);
    }
}
