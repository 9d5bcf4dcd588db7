/*
 * Checks how a LineChart turns data into positions, first through MapPoint in the chart's own
 * space and then through the calls it records when the root draws. Chart places a 400 by 200 chart
 * at (100, 100), so drawn points are mapped points moved by 100 in both directions. Y grows
 * downwards, so larger values get smaller coordinates.
 */
using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Toolkit;

public class LineChartTests
{
    /// <summary>
    /// Zero padding makes the plot area equal to the chart's rectangle, which the expected
    /// coordinates depend on.
    /// </summary>
    private static LineChart Chart(UiRoot root)
    {
        var chart = root.Canvas.Add(new LineChart("Chart") { Padding = Insets.Zero });
        chart.SetRect(100, 100, 400, 200);
        return chart;
    }

    [Fact]
    public void Points_map_across_the_width_by_count_and_up_the_height_by_the_y_range()
    {
        var root = new UiRoot();
        var chart = Chart(root);
        chart.AddDataSet(root.Theme.UpColor).SetValues(new float[] { 10, 20, 30, 40, 50 });
        chart.SetYRange(0, 100);

        // Five points split 400 units into steps of 100, and a range of 100 over 200 units gives 2
        // units a value: 10 lands at 200 - 20 = 180.
        Assert.Equal(new Vector2(0, 180), chart.MapPoint(0, 10));
        Assert.Equal(new Vector2(400, 100), chart.MapPoint(4, 50));
        Assert.Equal(new Vector2(200, 260), chart.MapPoint(2, -30));   // outside the range: drawn outside, not clamped

        // Without a range the data's own extent fills the height.
        chart.YMin = chart.YMax = null;
        // The data runs from 10 to 50, so its lowest value sits at the bottom, 200, and its
        // highest at the top, 0.
        Assert.Equal(new Vector2(100, 200), chart.MapPoint(1, 10));
        Assert.Equal(new Vector2(300, 0), chart.MapPoint(3, 50));
    }

    [Fact]
    public void Draws_fill_line_markers_and_vertical_lines_in_canvas_space()
    {
        var root = new UiRoot();
        var chart = Chart(root);
        var main = chart.AddDataSet(root.Theme.DownColor, root.Theme.DownColor);
        main.SetValues(new float[] { 1, 3, 2 });
        var level = chart.AddDataSet(root.Theme.NormalColor);
        // This set has points only at 0 and 2, so it crosses the full width as a flat line.
        level.Add(0, 2);
        level.Add(2, 2);
        chart.SetYRange(1, 3);
        chart.ShowMarkers = true;
        level.ShowMarkers = false;
        chart.AddVerticalLine(1);
        var r = new RecordingRenderer();

        root.Draw(r);

        var area = r.CallsOf(DrawKind.Area).Single();
        Assert.Equal(new Vector2(100, 300), area.Points![0]);
        Assert.Equal(new Vector2(300, 100), area.Points[1]);
        Assert.Equal(new Vector2(500, 300), area.Points[^2]);  // down to the baseline
        Assert.True(area.Color.A < 255);
        Assert.Equal(2, r.CallsOf(DrawKind.Polyline).Count);
        // The three circles belong to the main set; the setting on the level set overrides the
        // chart's.
        Assert.Equal(3, r.CallsOf(DrawKind.Circle).Count);
        var line = r.CallsOf(DrawKind.Line).Single();
        Assert.Equal(new Vector2(300, 100), line.Points![0]);
        Assert.Equal(new Vector2(300, 300), line.Points[1]);
    }
}
