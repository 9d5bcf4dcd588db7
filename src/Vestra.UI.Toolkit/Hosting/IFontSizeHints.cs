using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// Optional for an <see cref="IUiApplication"/>: the text sizes (design units) and weights it
/// draws, and the characters its texts use, so the host can prepare those fonts while the window
/// opens instead of on the first frame, with a glyph for every letter of every language.
/// </summary>
public interface IFontSizeHints
{
    IEnumerable<(float DesignSize, FontWeight Weight)> FontSizes { get; }

    /// <summary>Characters the app's texts can show beyond the host's own set; null when it does not know.</summary>
    IReadOnlyCollection<int>? Codepoints => null;
}
