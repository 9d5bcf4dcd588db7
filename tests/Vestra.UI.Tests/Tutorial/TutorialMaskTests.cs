/*
 * Checks the tutorial overlay that covers the screen except for a hole over one control, with an
 * arrow beside it. Fixture builds a root with two buttons, puts the mask on top and counts the
 * clicks each button receives. Play aims the mask at a control, and a frame must run before its
 * mesh, hole and hit testing match that control. The mesh is measured from the screen centre,
 * whereas clicks, HoleRect and the buttons use canvas coordinates from the top-left corner.
 */
using System.Numerics;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Tutorial;

namespace Vestra.UI.Tests.Tutorials;

public sealed class TutorialMaskTests
{
    /// <summary>
    /// Target lies at (100, 300) to (300, 400) and Other well to its right, so a press can hit one
    /// without touching the other.
    /// </summary>
    private sealed class Fixture
    {
        public readonly UiRoot Root = new();
        public readonly HeadlessHost Host;
        public readonly TweenEngine Tweens = new();
        public readonly UiContext Ctx;
        public readonly Button Target;
        public readonly Button Other;
        public readonly TutorialMask Mask;
        public int TargetClicks, OtherClicks;

        public Fixture()
        {
            // The context shares this tween engine, so the arrow moves only when a test updates
            // Tweens itself.
            Ctx = TestContexts.Create(Tweens);
            Target = Root.Canvas.Add(new Button("Target", name: "Target"));
            Target.SetRect(100, 300, 200, 100);
            Target.Clicked += () => TargetClicks++;
            Other = Root.Canvas.Add(new Button("Other", name: "Other"));
            Other.SetRect(600, 300, 200, 100);
            Other.Clicked += () => OtherClicks++;
            // Added after the buttons so that it lies above them, and initialised before any Play.
            Mask = Root.Canvas.Add(new TutorialMask(Ctx));
            Mask.Init();
            Host = new HeadlessHost(Root);
            Host.Step(0f);
        }

        /// <summary>
        /// Runs one UI frame and one tween update with no time passing: layout and mask catch up
        /// while the arrow's bounce stays where it is.
        /// </summary>
        public void Frame()
        {
            Host.Step(0f);
            Tweens.Update(0f);
        }
    }

    [Fact]
    public void The_mesh_frames_the_hole_with_eight_vertices_and_four_bands()
    {
        var f = new Fixture();
        f.Mask.Play(f.Target);
        f.Frame();

        // Centred frame of the 1080 × 1920 overlay: the hole (100, 300)-(300, 400) lies at (-440, -660)-(-240, -560).
        var expected = new Vector2[]
        {
            new(-540, -960), new(-440, -660), new(-240, -660), new(540, -960),
            new(-240, -560), new(540, 960), new(-440, -560), new(-540, 960),
        };
        Assert.Equal(expected, f.Mask.Vertices.Select(v => v.Position));
        Assert.All(f.Mask.Vertices, v => Assert.Equal(Vector2.Zero, v.Uv));
        // Vertices 0, 3, 5 and 7 are the screen corners and 1, 2, 4 and 6 the hole's, both
        // clockwise from the top left. Each six indices make one band of two triangles, in the
        // order top, right, bottom, left; the top band is 0-1-2 and 2-3-0.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 3, 2, 4, 4, 5, 3, 6, 7, 5, 5, 4, 6, 7, 6, 1, 1, 0, 7 }, TutorialMask.Triangles.ToArray());
        Assert.Equal(new Vector2(-440, -660), f.Mask.TargetMin);
        Assert.Equal(new Vector2(-240, -560), f.Mask.TargetMax);

        var bands = f.Host.Renderer.Calls.Where(c => c.Kind == DrawKind.Area).ToList();
        Assert.Equal(4, bands.Count);
        // Unlike TargetMin and TargetMax, HoleRect is in canvas coordinates and equals the
        // button's own rectangle.
        Assert.True(f.Mask.HoleRect == new Rect(100, 300, 200, 100));
    }

    [Theory]
    [InlineData(100f, 300f, true)]     // the hole's top-left corner
    [InlineData(299.5f, 399.5f, true)] // just inside its bottom-right corner
    [InlineData(99f, 350f, false)]     // one unit to the left
    [InlineData(300f, 350f, false)]    // one unit past the right edge
    [InlineData(200f, 299f, false)]    // one unit above
    [InlineData(200f, 400f, false)]    // one unit below
    public void A_click_reaches_the_control_only_inside_the_hole(float x, float y, bool reaches)
    {
        var f = new Fixture();
        f.Mask.Play(f.Target);
        f.Frame();
        f.Host.ClickAt(new Vector2(x, y));
        // The hole includes its left and top edges but not its right and bottom ones: x = 100
        // passes and x = 300 does not.
        Assert.Equal(reaches ? 1 : 0, f.TargetClicks);
        f.Host.ClickAt(f.Other.WorldRect.Center);
        Assert.Equal(0, f.OtherClicks);
    }

    [Fact]
    public void Without_blocking_every_click_passes_and_after_closing_too()
    {
        var f = new Fixture();
        // With false the mask opens and the arrow plays, but presses go through everywhere, so
        // both buttons can be clicked.
        f.Mask.Play(f.Target, false);
        f.Frame();
        Assert.True(f.Mask.IsOpen);
        Assert.True(f.Mask.arrowAnim!.IsPlaying);
        f.Host.Click("Other");
        f.Host.Click("Target");
        Assert.Equal((1, 1), (f.TargetClicks, f.OtherClicks));

        // Play is called again while open, now with blocking, so Close has to lift the block as
        // well as stop the arrow.
        f.Mask.Play(f.Target, true);
        f.Mask.Close();
        f.Frame();
        Assert.False(f.Mask.IsOpen);
        Assert.False(f.Mask.arrowAnim!.IsPlaying);
        f.Host.Click("Other");
        Assert.Equal(2, f.OtherClicks);
    }

    [Fact]
    public void A_hidden_target_collapses_the_hole_and_the_overlay_covers_everything()
    {
        var f = new Fixture();
        f.Mask.Play(f.Target);
        f.Frame();
        f.Target.Visible = false;
        f.Frame();
        // Both corners fall to zero, the screen centre in mesh coordinates, so the hole has no
        // area left.
        Assert.Equal(Vector2.Zero, f.Mask.TargetMin);
        Assert.Equal(Vector2.Zero, f.Mask.TargetMax);
        Assert.Equal(new Vector2(0, 0), f.Mask.Vertices[1].Position);
        Assert.Equal(new Vector2(0, 0), f.Mask.Vertices[4].Position);
        // The points are the spot where the hole collapsed, the place it used to be, and two
        // opposite screen corners; the mask must take all four.
        foreach (var p in new[] { new Vector2(540, 960), new Vector2(200, 350), new Vector2(5, 5), new Vector2(1075, 1915) })
            Assert.Same(f.Mask, f.Root.HitTest(p));
    }

    [Fact]
    public void The_hole_follows_the_control_and_rebuilds_only_when_it_really_moves()
    {
        var f = new Fixture();
        f.Mask.Play(f.Target);
        f.Frame();
        // Later builds are counted from here: an idle frame must add none and a real move exactly
        // one.
        var builds = f.Mask.MeshBuildCount;

        f.Frame();
        f.Target.Position += new Vector2(0.000001f, 0f);
        f.Frame();
        Assert.Equal(builds, f.Mask.MeshBuildCount);

        f.Target.Position += new Vector2(1f, 0f);
        f.Frame();
        Assert.Equal(builds + 1, f.Mask.MeshBuildCount);
        Assert.Equal(-439f, f.Mask.TargetMin.X);
        // The hole now spans x 101 to 301, so 300.5, which lay outside before the move, reaches
        // the button.
        f.Host.ClickAt(new Vector2(300.5f, 350f));
        Assert.Equal(1, f.TargetClicks);
    }

    [Fact]
    public void A_control_covered_by_a_modal_layer_still_gets_the_click_through_the_hole()
    {
        var f = new Fixture();
        var dim = f.Root.Canvas.Add(new Panel(PanelStyle.Dim, "Dim") { IsModal = true });
        dim.Stretch();
        // The dim panel was added after the mask and would lie over it, so the mask is raised
        // again before Play.
        f.Mask.BringToFront();
        f.Mask.Play(f.Target);
        f.Frame();
        f.Host.ClickAt(f.Target.WorldRect.Center);
        Assert.Equal(1, f.TargetClicks);
        // One unit left of the hole the press is still blocked, so the count stays at 1.
        f.Host.ClickAt(new Vector2(99f, 350f));
        Assert.Equal(1, f.TargetClicks);
    }

    [Theory]
    [InlineData(300f, false, "ui/arrow_down")] // room above: the arrow points down at the hole
    [InlineData(10f, true, "ui/arrow_up")]     // a control at the top edge (a docked popup's close button)
    public void The_arrow_stays_on_screen_beside_the_hole_through_its_bounce(float top, bool below, string sprite)
    {
        var f = new Fixture();
        f.Target.SetRect(100, top, 200, 100);
        f.Mask.Play(f.Target);
        var canvas = f.Root.CanvasSize;
        // Fourteen samples 0.1 s apart follow the bounce for 1.3 s. The tween moves on after the
        // checks, so the starting position is tested too.
        for (var i = 0; i < 14; i++)
        {
            f.Frame();
            var arrow = f.Mask.ArrowPointer.WorldRect;
            Assert.InRange(arrow.Y, 0f, canvas.Y - arrow.Height);
            // The arrow may touch the hole's edge but not cross it. With the target at y 10 to 110
            // there are only 10 units above, so the arrow has to go below.
            Assert.True(below ? arrow.Y >= f.Target.WorldRect.Bottom : arrow.Bottom <= f.Target.WorldRect.Y, $"arrow {arrow} over the hole");
            Assert.Equal(f.Target.WorldRect.Center.X, arrow.Center.X, 1);
            f.Tweens.Update(0.1f);
        }
        Assert.Equal(below, f.Mask.ArrowBelow);
        Assert.Equal(sprite, f.Mask.ArrowPointer.Sprite);
    }
}
