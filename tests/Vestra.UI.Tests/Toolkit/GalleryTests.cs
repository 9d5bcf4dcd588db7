/*
 * Runs the toolkit's gallery in a HeadlessHost, scrolling, switching tabs and using its controls
 * by node name as a user would. Steps build on each other, since controls behind a tab can be
 * clicked only once that tab is shown.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Gallery;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Toolkit;

public class GalleryTests
{
    [Fact]
    public void The_gallery_runs_headless_end_to_end()
    {
        var root = ToolkitGallery.Build(new UiRoot());
        var host = new HeadlessHost(root);
        host.Step(0.1f);
        Assert.Contains("Product 1", host.Texts());
        Assert.DoesNotContain("Product 24", host.Texts());

        // The list is dragged up 3000 units, then given 3 seconds to come to rest before its last
        // product is looked for.
        host.Drag("ProductList", new Vector2(0, -3000), frames: 10);
        host.Step(3f);
        Assert.Contains("Product 24", host.Texts());

        host.Click("ControlsTab");
        Assert.False(host.Require("ProductList").IsVisibleInHierarchy);
        host.Click("WaitButton");
        Assert.False(host.Require<Button>("WaitButton").IsEnabled);
        host.Click("Quantity/Plus");
        Assert.Contains("6", host.TextsIn("QuantityValue"));
        host.Step(2f);
        Assert.True(host.Require<Button>("WaitButton").IsEnabled);
        // A depth of zero means that the clips pushed while drawing were popped again.
        Assert.Equal(0, host.Renderer.ClipDepth);
    }

    [Fact]
    public void Hiding_a_drop_down_closes_its_open_list()
    {
        var root = ToolkitGallery.Build(new UiRoot());
        var host = new HeadlessHost(root);
        host.Click("ControlsTab");
        host.Click("Language");
        Assert.True(host.Require<Dropdown>("Language").IsOpen);
        host.Require("Controls").Visible = false;
        host.Step(0.1f);
        Assert.False(host.Require<Dropdown>("Language").IsOpen);
        // Needs no assertion: the click throws if something still covers the tab.
        host.Click("ProductsTab");   // nothing left over the screen
    }
}
