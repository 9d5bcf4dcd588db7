using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// What a host runs every frame. The desktop host drives it from the raylib loop; the headless
/// test host drives it from a test with a stepped clock.
/// </summary>
public interface IUiApplication
{
    /// <summary>Called once before the first <see cref="Update"/> (the first frame).</summary>
    void Start();

    /// <summary>Advances input, tweens, timers and delayed calls by <paramref name="deltaSeconds"/> (already clamped by the host).</summary>
    void Update(InputSnapshot input, float deltaSeconds);

    /// <summary>Draws the whole canvas (design units; 1080 × 1920 unless the host resizes it, see <see cref="IResizableApplication"/>).</summary>
    void Draw(IRenderer renderer);

    /// <summary>True while something moves (a tween, a timer); an idle host may lower its frame rate when false.</summary>
    bool IsAnimating { get; }

    /// <summary>True while only decoration moves (an idle sway): a host may draw it at a low frame rate.</summary>
    bool IsDecorating => false;

    /// <summary>The app lost (true) or regained (false) the foreground: minimized or unfocused.</summary>
    void OnPause(bool paused);

    /// <summary>The app is about to quit (window closed, SIGTERM, Ctrl+C).</summary>
    void OnQuit();
}

/// <summary>
/// An app that lays itself out on a canvas of any size: the host hands it the canvas size (design
/// units) of its window before each frame, and reads its tree for diagnostics such as the layout report.
/// </summary>
public interface IResizableApplication
{
    /// <summary>The canvas size in design units (<see cref="CanvasFit"/>); called before every frame, mostly with the same size.</summary>
    void Resize(System.Numerics.Vector2 canvasSize);

    /// <summary>The tree that the last frame drew.</summary>
    UiRoot LayoutRoot { get; }
}
