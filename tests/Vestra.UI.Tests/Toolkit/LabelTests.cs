using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Toolkit;

public class LabelTests
{
    // Font size 20: 11 units a character, 24 a line.
    private static IReadOnlyList<string> Lay(string text, float width, float height, bool wrap, bool truncate)
    {
        var root = new UiRoot();
        var label = root.Canvas.Add(new Label(text) { FontSize = 20, Wrap = wrap, Truncate = truncate });
        label.SetRect(0, 0, width, height);
        return label.LayoutText(new RecordingRenderer());
    }

    [Theory]
    [InlineData("Fits", 44, "Fits")]                         // exactly as wide as the box
    [InlineData("Wheat harvest", 110, "Wheat h...")]          // longest prefix that fits with "..."
    [InlineData("Wheat harvest", 1000, "Wheat harvest")]
    [InlineData("abcdefgh", 80, "abcd...")]                   // at most length − 4 characters are kept
    [InlineData("abcd", 40, "...")]
    [InlineData("abc", 10, "abc")]                            // under four characters: never shortened
    public void Truncation_adds_an_ellipsis_only_when_the_text_is_too_wide(string text, float width, string expected)
        => Assert.Equal(new[] { expected }, Lay(text, width, 30, wrap: false, truncate: true));

    // Font size 40: 22 units a character; it shrinks to 70 % (28) at most, never under 24 units.
    [Theory]
    [InlineData("Soybeans", 40f, true, 160f, "Soybeans", 36.36f)]   // 176 wide at 40: shrinks until it fits
    [InlineData("Soybeans", 40f, true, 300f, "Soybeans", 40f)]      // fits: untouched
    [InlineData("Orange juice", 40f, true, 150f, "Orange...", 28f)] // at the 70 % floor it still is too wide: shortened
    [InlineData("Orange juice", 30f, true, 150f, "Orange j...", 24f)] // the floor is 24 units, above 70 % of 30
    [InlineData("Coffee", 22f, true, 50f, "C...", 22f)]               // text at or under 24 units never shrinks
    [InlineData("+1000", 40f, false, 70f, "+1000", 28f)]              // shrink only: never shortened
    public void A_text_too_wide_shrinks_before_it_is_shortened(string text, float size, bool truncate, float width, string shown, float drawnSize)
    {
        var root = new UiRoot();
        var label = root.Canvas.Add(new Label(text) { FontSize = size, Truncate = truncate, ShrinkToFit = !truncate });
        label.SetRect(0, 0, width, 60);
        Assert.Equal(new[] { shown }, label.LayoutText(new RecordingRenderer()));
        Assert.Equal(drawnSize, label.DrawnFontSize, 1);
    }

    [Fact]
    public void Wrapped_text_that_shrinks_to_fit_fits_its_box_height_down_to_the_floor()
    {
        var root = new UiRoot();
        var label = root.Canvas.Add(new Label("one two three four five six seven") { FontSize = 40, Wrap = true, ShrinkToFit = true });
        label.SetRect(0, 0, 300, 120);
        var lines = label.LayoutText(new RecordingRenderer());
        Assert.True(label.DrawnFontSize < 40f);
        Assert.True(lines.Count * RecordingRenderer.LineHeight * label.DrawnFontSize <= 120.01f);
        // A word wider than the box shrinks rather than break between letters, when the floor allows.
        var word = root.Canvas.Add(new Label("Soybeans") { FontSize = 26, Wrap = true, ShrinkToFit = true });
        word.SetRect(0, 300, 108, 100);
        Assert.Equal(new[] { "Soybeans" }, word.LayoutText(new RecordingRenderer()));
        Assert.InRange(word.DrawnFontSize, Label.MinShrunkFontSize, 25.9f);
        // A box far too small: the text stops shrinking at the floor (and runs past the box).
        label.SetRect(0, 0, 100, 30);
        label.LayoutText(new RecordingRenderer());
        Assert.Equal(28f, label.DrawnFontSize, 1);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_long_words()
    {
        Assert.Equal(new[] { "oil price", "rises" }, Lay("oil price rises", 110, 100, wrap: true, truncate: false));
        Assert.Equal(new[] { "abcde", "fgh" }, Lay("abcdefgh", 55, 100, wrap: true, truncate: false));
        Assert.Equal(new[] { "one", "two" }, Lay("one\ntwo", 500, 100, wrap: false, truncate: false));
    }

    [Fact]
    public void Wrapped_text_taller_than_its_box_keeps_the_lines_that_fit_and_ends_in_an_ellipsis()
    {
        var lines = Lay("one two three four five six", 110, 50, wrap: true, truncate: true);
        Assert.Equal(2, lines.Count);
        Assert.Equal("one two", lines[0]);
        Assert.EndsWith("...", lines[1]);
        Assert.True(lines[1].Length * 11 <= 110);
    }

    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, 0, 0)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 78, 38)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 156, 76)]
    public void Alignment_places_the_text_in_its_box(TextAlign align, VerticalAlign vertical, float x, float y)
    {
        var root = new UiRoot();
        var label = root.Canvas.Add(new Label("abcd") { FontSize = 20, Align = align, VerticalAlign = vertical });
        label.SetRect(0, 0, 200, 100);
        var r = new RecordingRenderer();
        root.Draw(r);
        var text = r.CallsOf(DrawKind.Text).Single();
        Assert.Equal(x, text.Bounds.X, 3);
        Assert.Equal(y, text.Bounds.Y, 3);
    }

    [Fact]
    public void A_label_that_fits_its_height_grows_with_its_text_inside_a_layout()
    {
        var root = new UiRoot();
        var list = root.Canvas.Add(new Vestra.UI.Toolkit.Layout.VerticalLayout("Info") { FitHeight = true });
        list.SetRect(0, 0, 110, 0);
        var paragraph = list.Add(new Label("one two", "P") { FontSize = 20, Wrap = true, FitHeight = true });
        var after = list.Add(new Node("After").SetRect(0, 0, 10, 10));
        root.EnsureLayout();
        Assert.Equal(24, paragraph.LocalRect.Height);

        paragraph.Text = "one two three four five six";   // three lines of 24
        root.EnsureLayout();
        Assert.Equal(72, paragraph.LocalRect.Height);
        Assert.Equal(72, after.LocalRect.Y);
        Assert.Equal(82, list.LocalRect.Height);
    }
}
