/*
 * Centres a sprite in a button without text, sized as a share of that button.
 */
using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Common;

/// <summary>A round tappable sprite (header actions: info, settings, trophy).</summary>
public class IconButton : Button
{
    public IconButton(string sprite, string? name = null, float iconShare = 0.62f) : base(null, ButtonStyle.Ghost, name)
    {
        CornerRadius = 999;
        Icon = Add(new Image(sprite, "Icon") { PreserveAspect = true });
        // With the default 0.62 the anchors run from 0.19 to 0.81, so the icon scales with the
        // button.
        Icon.SetAnchors(new Vector2((1 - iconShare) / 2), new Vector2(1 - (1 - iconShare) / 2), Vector2.Zero, Vector2.Zero);
    }

    public new Image Icon { get; }
}
