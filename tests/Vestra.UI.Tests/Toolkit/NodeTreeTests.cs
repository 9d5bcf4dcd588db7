/*
 * Covers what nodes do whatever widget they are: hit testing, placement, inherited drawing state,
 * lookup and destruction. Trees are built under the root's Canvas, and results are read through
 * HitTest, WorldRect and LocalRect, or from a RecordingRenderer after Draw. Position, scale,
 * visibility and alpha pass from parent to child, so many checks change an ancestor and look at a
 * descendant.
 */
using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Toolkit;

public class NodeTreeTests
{
    /// <summary>
    /// Back spans 100 to 500 and Front 300 to 700 in both directions, so they overlap between 300
    /// and 500.
    /// </summary>
    private static (UiRoot root, Panel back, Panel front) TwoPanels()
    {
        var root = new UiRoot();
        var back = root.Canvas.Add(new Panel(name: "Back"));
        back.SetRect(100, 100, 400, 400);
        var front = root.Canvas.Add(new Panel(name: "Front"));
        front.SetRect(300, 300, 400, 400);
        return (root, back, front);
    }

    [Theory]
    [InlineData(150, 150, "Back")]
    [InlineData(350, 350, "Front")] // overlap: the later sibling is on top
    [InlineData(650, 650, "Front")]
    [InlineData(50, 50, null)]
    public void Hit_test_finds_the_topmost_node(float x, float y, string? expected)
    {
        var (root, _, _) = TwoPanels();
        Assert.Equal(expected, root.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Hit_test_skips_hidden_and_non_blocking_nodes_and_reordering_changes_the_top()
    {
        var (root, back, front) = TwoPanels();
        front.BlocksRaycasts = false;
        Assert.Equal("Back", root.HitTest(new Vector2(350, 350))?.Name);
        // Blocking is switched back on before Front is hidden, so that the next result depends on
        // visibility alone.
        front.BlocksRaycasts = true;
        front.Visible = false;
        Assert.Equal("Back", root.HitTest(new Vector2(350, 350))?.Name);
        front.Visible = true;
        back.BringToFront();
        Assert.Equal("Back", root.HitTest(new Vector2(350, 350))?.Name);
    }

    [Fact]
    public void A_modal_layer_swallows_the_pointer_everywhere_but_its_own_children_still_work()
    {
        var (root, _, _) = TwoPanels();
        var modal = root.Canvas.Add(new Node("Modal") { IsModal = true });
        modal.Stretch();
        var popupButton = modal.Add(new Button("OK", name: "Ok"));
        popupButton.SetRect(400, 800, 200, 100);

        // The point lies over Back, but the modal itself is returned, so nothing beneath it
        // receives the pointer.
        Assert.Same(modal, root.HitTest(new Vector2(150, 150)));
        Assert.Same(popupButton, root.HitTest(new Vector2(450, 850)));
        modal.Visible = false;
        Assert.Equal("Back", root.HitTest(new Vector2(150, 150))?.Name);
    }

    [Fact]
    public void Clipping_nodes_hide_children_outside_them_from_the_pointer()
    {
        var root = new UiRoot();
        var clip = root.Canvas.Add(new Node("Clip") { ClipChildren = true });
        clip.SetRect(0, 0, 200, 200);
        var child = clip.Add(new Panel(name: "Child"));
        child.SetRect(100, 100, 300, 300);
        Assert.Same(child, root.HitTest(new Vector2(150, 150)));
        // The child reaches to 400, so this point is inside it but beyond the clip's edge at 200.
        Assert.Null(root.HitTest(new Vector2(250, 250)));
    }

    [Fact]
    public void World_rect_follows_anchors_scale_and_rotation_of_ancestors()
    {
        var root = new UiRoot();
        var parent = root.Canvas.Add(new Node("Parent"));
        parent.SetRect(100, 200, 400, 200);
        var child = parent.Add(new Panel(name: "Child"));
        child.Place(Anchor.BottomRight, new Vector2(100, 50), new Vector2(-10, -10));
        // The parent's bottom right corner is at (500, 400). Going back by the offset of 10 and
        // the child's size gives (390, 340).
        Assert.Equal(new Rect(390, 340, 100, 50), child.WorldRect);

        // Twice the size about the parent's centre (300, 300).
        parent.Scale = new Vector2(2, 2);
        // Distances from the centre double: 390 is 90 away and moves to 480, 340 is 40 away and
        // moves to 380.
        Assert.Equal(new Rect(480, 380, 200, 100), child.WorldRect);
        Assert.Same(child, root.HitTest(new Vector2(500, 400)));
        // This point was inside the child before scaling, so a miss shows that hit testing uses
        // the scaled shape. The parent covers it too, but a plain Node is not hit.
        Assert.Null(root.HitTest(new Vector2(400, 350)));

        // A quarter turn of a square about its centre keeps its bounds.
        parent.Scale = Vector2.One;
        var square = root.Canvas.Add(new Panel(name: "Square"));
        square.SetRect(0, 0, 100, 100);
        square.Rotation = 90;
        var r = square.WorldRect;
        // Compared to three decimals, because rotating by a computed sine and cosine need not give
        // exact numbers.
        Assert.Equal(0, r.X, 3);
        Assert.Equal(100, r.Width, 3);
    }

    [Fact]
    public void Stretched_nodes_follow_their_parent_size()
    {
        var root = new UiRoot();
        var parent = root.Canvas.Add(new Node("P"));
        parent.SetRect(0, 0, 500, 300);
        var child = parent.Add(new Node("C"));
        child.Stretch(10, 20, 30, 40);
        // The arguments are left, top, right and bottom margins: 500 - 10 - 30 = 460 wide and 300
        // - 20 - 40 = 240 high.
        Assert.Equal(new Rect(10, 20, 460, 240), child.LocalRect);
        parent.Size = new Vector2(600, 300);
        Assert.Equal(new Rect(10, 20, 560, 240), child.LocalRect);
        // Moving a stretched node shifts it as a whole; its width stays 560 instead of shrinking
        // to hold the right margin.
        child.Position += new Vector2(5, 0);
        Assert.Equal(new Rect(15, 20, 560, 240), child.LocalRect);
    }

    [Fact]
    public void Draw_applies_inherited_alpha_and_skips_hidden_subtrees()
    {
        var root = new UiRoot();
        var parent = root.Canvas.Add(new Panel(name: "Parent") { Alpha = 0.5f, Color = new Color(10, 20, 30, 200) });
        parent.SetRect(0, 0, 100, 100);
        var child = parent.Add(new Panel(name: "Child") { Alpha = 0.5f, Color = new Color(1, 2, 3, 255) });
        child.SetRect(0, 0, 50, 50);
        var hidden = parent.Add(new Node("Hidden") { Visible = false });
        hidden.Add(new Label("secret"));
        var r = new RecordingRenderer();

        root.Draw(r);

        var fills = r.CallsOf(DrawKind.FillRect);
        Assert.Equal(2, fills.Count);
        Assert.Equal(100, fills[0].Color.A);          // 200 × 0.5
        // The alphas of parent and child multiply to 0.25, and 63.75 is rounded up to 64, not cut
        // to 63.
        Assert.Equal(64, fills[1].Color.A);           // 255 × 0.25
        Assert.False(r.HasText("secret"));
        Assert.False(hidden.IsVisibleInHierarchy);
        Assert.Equal(0.25f, child.EffectiveAlpha);
    }

    [Fact]
    public void Find_by_name_and_by_path_and_destroy_detaches_the_subtree()
    {
        var root = new UiRoot();
        var screen = root.Canvas.Add(new Node("Screen"));
        var header = screen.Add(new Node("Header"));
        var title = header.Add(new Label("T", "Title"));
        int destroyed = 0;
        // Only the header is destroyed below, so this counts whether the event reaches a
        // descendant, and reaches it once.
        title.Destroyed += _ => destroyed++;

        Assert.Same(title, root.Find("Title"));
        Assert.Same(title, root.Find("Canvas/Screen/Header/Title"));
        // A path has to name each level; leaving out Screen finds nothing. Lookups start below the
        // root, whereas Path includes Root itself.
        Assert.Null(root.Find("Canvas/Header/Title"));
        Assert.Equal("Root/Canvas/Screen/Header/Title", title.Path);

        header.Destroy();
        Assert.Null(root.Find("Title"));
        Assert.True(title.IsDestroyed);
        Assert.Null(title.Root);
        Assert.Equal(1, destroyed);
        // A destroyed node cannot be attached again.
        Assert.Throws<InvalidOperationException>(() => screen.Add(header));
        // The canvas is an ancestor of the screen, so adding it there would close a loop in the
        // tree.
        Assert.Throws<InvalidOperationException>(() => screen.Add(root.Canvas));
    }
}
