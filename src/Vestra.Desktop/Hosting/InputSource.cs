using System.Numerics;
using Raylib_cs;
using Vestra.Desktop.Rendering;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Hosting;

/// <summary>Where a frame's input comes from: the window, or a test that adds scripted clicks.</summary>
internal interface IInputSource
{
    InputSnapshot Read(CanvasLayout layout);

    /// <summary>
    /// Takes the window's events while the loop waits between frames, keeping their edges for the
    /// next <see cref="Read"/>: what arrived that the next frame should see soon.
    /// </summary>
    BetweenFrames PollBetweenFrames() => BetweenFrames.Nothing;
}

/// <summary>What an event poll between two frames brought.</summary>
[Flags]
internal enum BetweenFrames
{
    Nothing = 0,
    /// <summary>Pointer or key input (edges kept for the next frame).</summary>
    Input = 1,
    /// <summary>The window was asked to close (its close button, Alt+F4): seen by this poll only.</summary>
    Close = 2,
}

/// <summary>
/// The pointer's and keys' edges gathered over several event polls between two frames. A press
/// and its release that come between two frames both reach the frame (a quick click, a touchpad
/// tap); a release whose press fell into the same poll, so that the window never reported it,
/// counts as a press too.
/// </summary>
internal sealed class InputEdges
{
    private readonly List<UiKey> _keys = new();
    private bool _pressed;
    private bool _released;
    private bool _wasDown;
    private float _wheel;

    /// <summary>True when an edge, a key or a wheel move has been gathered since the last <see cref="Take"/>.</summary>
    public bool Any => _pressed || _released || _wheel != 0 || _keys.Count > 0;

    /// <summary>Adds what one event poll reported of the pointer and the wheel.</summary>
    public void Add(bool pressed, bool released, bool down, float wheel)
    {
        if (pressed) _pressed = true;
        if (released)
        {
            if (!_pressed && !_wasDown) _pressed = true;
            _released = true;
        }
        _wasDown = down;
        _wheel += wheel;
    }

    /// <summary>Adds a key one event poll reported pressed (each key once a frame).</summary>
    public void AddKey(UiKey key)
    {
        if (!_keys.Contains(key)) _keys.Add(key);
    }

    /// <summary>The gathered edges as one frame's input (position and modifiers from <paramref name="now"/>), then forgets them.</summary>
    public InputSnapshot Take(InputSnapshot now)
    {
        var snapshot = now with
        {
            PointerPressed = _pressed,
            PointerReleased = _released,
            Wheel = _wheel,
            KeysPressed = _keys.Count > 0 ? _keys.ToArray() : Array.Empty<UiKey>(),
        };
        _pressed = _released = false;
        _wheel = 0;
        _keys.Clear();
        return snapshot;
    }
}

/// <summary>
/// Reads mouse and keyboard from raylib in design units. Raylib keeps only the last poll's edges,
/// so the loop also polls while it waits between frames and every poll's edges are gathered: a
/// click shorter than a frame is not lost.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly InputEdges _edges = new();

    private static readonly (KeyboardKey Key, UiKey Ui)[] Keys =
    {
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Space, UiKey.Space), (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down), (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Tab, UiKey.Tab), (KeyboardKey.F1, UiKey.F1), (KeyboardKey.F2, UiKey.F2), (KeyboardKey.F3, UiKey.F3),
        (KeyboardKey.F6, UiKey.F6), (KeyboardKey.M, UiKey.M), (KeyboardKey.D, UiKey.D), (KeyboardKey.J, UiKey.J),
        (KeyboardKey.F11, UiKey.F11), (KeyboardKey.F12, UiKey.F12),
        (KeyboardKey.One, UiKey.D1), (KeyboardKey.Two, UiKey.D2), (KeyboardKey.Three, UiKey.D3), (KeyboardKey.Four, UiKey.D4),
        (KeyboardKey.Kp1, UiKey.D1), (KeyboardKey.Kp2, UiKey.D2), (KeyboardKey.Kp3, UiKey.D3), (KeyboardKey.Kp4, UiKey.D4),
    };

    private bool _lastPollGathered;

    public InputSnapshot Read(CanvasLayout layout)
    {
        GatherLastPoll();
        Vector2? pointer = Raylib.IsCursorOnScreen() ? layout.ToCanvas(Raylib.GetMousePosition()) : null;
        var snapshot = _edges.Take(new InputSnapshot
        {
            Pointer = pointer,
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
            Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt),
        });
        // The frame ends with raylib's own event poll; the next gathering reads that one.
        _lastPollGathered = false;
        return snapshot;
    }

    public BetweenFrames PollBetweenFrames()
    {
        GatherLastPoll();
        Raylib.PollInputEvents();
        _lastPollGathered = false;
        GatherLastPoll();
        // The close request is raylib's until its next poll only.
        return (_edges.Any ? BetweenFrames.Input : 0) | (Raylib.WindowShouldClose() ? BetweenFrames.Close : 0);
    }

    /// <summary>Adds the edges of raylib's last event poll, each poll once (the wheel is a sum).</summary>
    private void GatherLastPoll()
    {
        if (_lastPollGathered) return;
        _lastPollGathered = true;
        foreach (var (key, ui) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || (ui is UiKey.Backspace or UiKey.Left or UiKey.Right or UiKey.Up or UiKey.Down or UiKey.D && Raylib.IsKeyPressedRepeat(key)))
                _edges.AddKey(ui);
        }
        _edges.Add(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMouseWheelMove());
    }
}
