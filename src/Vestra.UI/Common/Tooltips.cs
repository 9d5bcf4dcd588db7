using Vestra.UI.Toolkit;

namespace Vestra.UI.Common;

/// <summary>Gives a control a translated hover text (<see cref="Node.Tooltip"/>) that follows the language until the control is destroyed.</summary>
public static class Tooltips
{
    public static T WithTooltip<T>(this T node, UiContext ctx, string key) where T : Node
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(ctx);
        node.Tooltip = ctx.Translate(key);
        var language = ctx.OnLanguageChanged(() => node.Tooltip = ctx.Translate(key));
        node.Destroyed += _ => language.Dispose();
        return node;
    }
}
