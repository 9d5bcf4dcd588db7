namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// Optional for an <see cref="IUiApplication"/>: the sprites its first screen draws, so the host can
/// decode them while the window opens instead of on the first frame.
/// </summary>
public interface ISpriteHints
{
    IEnumerable<string> FirstFrameSprites { get; }
}
