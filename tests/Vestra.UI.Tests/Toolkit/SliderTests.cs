/*
 * Covers the slider and the stepper built around one: limits, rounding, change events and pointer
 * input. The value tests set properties on a bare slider, while the click and drag tests need a
 * root and a headless host to lay the control out and route the pointer.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Toolkit;

public class SliderTests
{
    [Fact]
    public void Stepper_moves_by_its_step_and_stays_put_at_either_end()
    {
        var root = new UiRoot();
        var stepper = root.Canvas.Add(new StepperSlider(0, 3, 2, step: 1, name: "Quantity"));
        stepper.Slider.WholeNumbers = true;
        stepper.SetRect(0, 0, 800, 120);
        var changes = new List<float>();
        stepper.ValueChanged += changes.Add;
        var host = new HeadlessHost(root);

        host.Click("Quantity/Plus");
        host.Click("Quantity/Plus");   // already at the maximum
        Assert.Equal(3, stepper.Value);
        for (int i = 0; i < 4; i++) host.Click("Quantity/Minus");
        Assert.Equal(0, stepper.Value);
        // The second plus and the fourth minus hit an end, so they add no entry: only real changes
        // are reported.
        Assert.Equal(new float[] { 3, 2, 1, 0 }, changes);
    }

    [Theory]
    [InlineData(0f, 10f, false, 2.4f, 2.4f)]
    [InlineData(0f, 10f, true, 2.5f, 3f)]
    [InlineData(0f, 10f, true, -4f, 0f)]
    [InlineData(1f, 5f, false, 99f, 5f)]
    public void Values_are_clamped_and_optionally_rounded(float min, float max, bool whole, float set, float expected)
    {
        // Initializers run in the order written, so rounding is switched on before the value
        // arrives. A half goes up: 2.5 becomes 3.
        var slider = new Slider(min, max) { WholeNumbers = whole, Value = set };
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_in_and_reports_it()
    {
        var slider = new Slider(0, 100, 80);
        float? reported = null;
        slider.ValueChanged += v => reported = v;
        slider.Max = 50;
        Assert.Equal(50, slider.Value);
        Assert.Equal(50, reported);
    }

    [Fact]
    public void Pressing_and_dragging_the_track_follows_the_pointer()
    {
        var root = new UiRoot();
        // Handle radius is 36 units: the track runs from x = 36 to x = 1036.
        var slider = root.Canvas.Add(new Slider(0, 100, name: "S"));
        slider.SetRect(0, 500, 1072, 80);
        var host = new HeadlessHost(root);

        // The pointer is 500 units along a track of 1000, hence 50.
        host.ClickAt(new Vector2(536, 540));
        Assert.Equal(50, slider.Value, 3);
        // A further 250 units add 25; the next drag therefore starts at x = 786, where the handle
        // now is.
        host.DragAt(new Vector2(536, 540), new Vector2(250, 0), frames: 5);
        Assert.Equal(75, slider.Value, 3);
        host.DragAt(new Vector2(786, 540), new Vector2(5000, 0));
        Assert.Equal(100, slider.Value);
    }
}
