using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Gallery;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Benchmarks;

/// <summary>
/// One frame of the gallery's product list (24 rows with mini charts): update with the pointer over the
/// list, then draw into a renderer that does nothing. The budget is 5 ms a frame with no allocation.
/// </summary>
[MemoryDiagnoser]
public class ProductScreenFrame
{
    private UiRoot _root = null!;
    private readonly NullRenderer _renderer = new();
    private InputSnapshot _hover = InputSnapshot.None;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _root = ToolkitGallery.Build(new UiRoot());
        _hover = new InputSnapshot { Pointer = new Vector2(540, 700) };
        _root.Update(_hover, 0f);
        _root.Draw(_renderer);
    }

    [Benchmark]
    public void UpdateAndDraw()
    {
        _root.Update(_hover, 1f / 30f);
        _root.Draw(_renderer);
    }

    /// <summary>Every frame a price text changes and the list moves a little (what a turn and a scroll cost).</summary>
    [Benchmark]
    public void UpdateAndDrawWithChanges()
    {
        _frame++;
        var label = (Vestra.UI.Toolkit.Widgets.Label)_root.Find("Row3")!.Find("Cost")!;
        label.Text = (_frame % 2 == 0) ? "101.25" : "99.75";
        var list = (Vestra.UI.Toolkit.Widgets.ScrollView)_root.Find("ProductList")!;
        list.ScrollY = (_frame % 100) * 5f;
        _root.Update(_hover, 1f / 30f);
        _root.Draw(_renderer);
    }
}

/// <summary>Measures text like the recording renderer and draws nothing.</summary>
internal sealed class NullRenderer : IRenderer
{
    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) { }
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color) { }
    public void FillArea(ReadOnlySpan<Vector2> points, float baselineY, Color color) { }
    public void DrawImage(string sprite, Rect dest, Color tint, Rect? source = null) { }
    public Vector2? GetImageSize(string sprite) => new Vector2(128, 128);
    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontWeight weight = FontWeight.Regular) { }
    public Vector2 MeasureText(string text, float fontSize, FontWeight weight = FontWeight.Regular)
        => new(text.Length * RecordingRenderer.CharWidth * fontSize, RecordingRenderer.LineHeight * fontSize);
    public void PushTransform(Matrix3x2 transform) { }
    public void PopTransform() { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
