using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Common;

/// <summary>
/// The game shell's four marking colours, read where a view paints a value; before a game shell exists
/// (a view built alone) they come from the default theme.
/// </summary>
public static class MarkColors
{
    public static Color Up => Theme.Default.UpColor;
    public static Color Down => Theme.Default.DownColor;
    public static Color Middle => Theme.Default.MiddleColor;
    public static Color Normal => Theme.Default.NormalColor;

    /// <summary>Up for a value above 0, down below 0, normal for 0.</summary>
    public static Color BySign(float value) => value > 0 ? Up : value < 0 ? Down : Normal;
}
