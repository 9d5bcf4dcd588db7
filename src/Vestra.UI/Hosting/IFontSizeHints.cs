using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Hosting;

/// <summary>
/// Optional for an <see cref="IUiApplication"/>: the text sizes (design units) and weights it
/// draws, so the host can prepare those fonts while the window opens instead of on the first frame.
/// </summary>
public interface IFontSizeHints
{
    IEnumerable<(float DesignSize, FontWeight Weight)> FontSizes { get; }
}
