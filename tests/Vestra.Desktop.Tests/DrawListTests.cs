/*
 * Checks which window rectangles DrawList.Diff reports for repainting when one recorded frame
 * follows another. Box makes a single command, List records commands in order as a frame, and Rows
 * is a six-command frame that several tests copy and vary by one command. The expected rectangles
 * follow from the old and new bounds of whatever differs. The last test also covers what Add drops
 * and how Diff keeps to its limit on areas.
 */
using System.Numerics;
using Vestra.Desktop.Rendering;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Tests;

/// <summary>What the renderer repaints: the window areas of the commands that differ between two frames.</summary>
public sealed class DrawListTests
{
    private static readonly PixelRect Window = new(0, 0, 540, 960);

    /// <summary>
    /// Bounds is set from the plain rectangle, so a test that later changes only Transform or Clip
    /// leaves it equal and Diff has to notice the other field.
    /// </summary>
    private static DrawCommand Box(int x, int y, int w = 20, int h = 20, string? text = null, byte shade = 100) => new()
    {
        Kind = text == null ? DrawOp.FillRect : DrawOp.Text,
        Text = text,
        Color = new Color(shade, shade, shade),
        Transform = Matrix3x2.Identity,
        Clip = Window,
        Rect = new Rect(x, y, w, h),
        Bounds = new PixelRect(x, y, w, h),
    };

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    private static readonly DrawCommand[] Rows = [Box(0, 0, 540, 960), Box(10, 10), Box(10, 100), Box(10, 200, text: "$6.69"), Box(10, 300), Box(10, 400)];

    [Fact]
    public void Equal_frames_repaint_nothing_and_a_changed_text_repaints_its_old_and_new_box()
    {
        Assert.Empty(DrawList.Diff(List(Rows), List(Rows)));

        // Rows is shared between tests, so the change goes into a copy.
        var next = (DrawCommand[])Rows.Clone();
        // The old text box is 20 wide and the new one 30 from the same corner, so one 30x20 area
        // covers both.
        next[3] = Box(10, 200, w: 30, text: "$16.69");
        Assert.Equal([new PixelRect(10, 200, 30, 20)], DrawList.Diff(List(Rows), List(next)));
    }

    [Theory]
    [InlineData("inserted", 2)]
    [InlineData("removed", 2)]
    [InlineData("appended", 6)]
    public void An_inserted_or_removed_command_repaints_only_its_own_box(string change, int at)
    {
        var extra = Box(300, 500, 40, 40);
        // At index 2 the four later rows shift by one place, so a comparison purely by position
        // would report them as well; index 6 is the end of the list.
        var more = Rows.Take(at).Append(extra).Concat(Rows.Skip(at)).ToArray();
        var (before, after) = change == "removed" ? (more, Rows) : (Rows, more);
        Assert.Equal([new PixelRect(300, 500, 40, 40)], DrawList.Diff(List(before), List(after)));
    }

    [Fact]
    public void A_command_that_differs_only_in_colour_clip_transform_or_points_counts_as_changed()
    {
        var moved = Box(10, 100);
        moved.Transform = Matrix3x2.CreateTranslation(0.25f, 0);
        var clipped = Box(10, 100);
        clipped.Clip = new PixelRect(0, 0, 540, 110);
        foreach (var changed in new[] { Box(10, 100, shade: 101), moved, clipped })
        {
            var next = (DrawCommand[])Rows.Clone();
            next[2] = changed;
            Assert.NotEmpty(DrawList.Diff(List(Rows), List(next)));
        }

        var a = new DrawList();
        var b = new DrawList();
        // Both lists get the same command and only the middle point differs, y 505 against 506, so
        // the points themselves must be compared.
        var line = Box(0, 500, 100, 10);
        line.Kind = DrawOp.Polyline;
        a.Add(line, [new Vector2(0, 500), new Vector2(50, 505), new Vector2(100, 500)]);
        b.Add(line, [new Vector2(0, 500), new Vector2(50, 506), new Vector2(100, 500)]);
        Assert.Equal([new PixelRect(0, 500, 100, 10)], DrawList.Diff(a, b));
    }

    [Fact]
    public void Commands_outside_their_clip_are_dropped_and_many_areas_are_merged_to_a_few()
    {
        var hidden = Box(10, 100);
        hidden.Clip = new PixelRect(0, 0, 540, 50);
        Assert.Equal(0, List(hidden).Count);

        // Ten of the twenty boxes change, with an unchanged one between each pair, so staying
        // within three areas means joining boxes that do not touch.
        var before = Enumerable.Range(0, 20).Select(i => Box(10, i * 40)).ToArray();
        var after = before.Select((c, i) => i % 2 == 0 ? Box(10, i * 40, shade: 200) : c).ToArray();
        var dirty = DrawList.Diff(List(before), List(after), maxAreas: 3);
        Assert.InRange(dirty.Count, 1, 3);
        // Every changed box is inside a repainted area.
        foreach (var c in after.Where((_, i) => i % 2 == 0))
            Assert.Contains(dirty, d => d.Intersect(c.Bounds) == c.Bounds);
    }
}
