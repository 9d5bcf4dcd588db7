using System.Numerics;
using Raylib_cs;
using Vestra.Desktop.Rendering;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Hosting;

/// <summary>Where a frame's input comes from: the window, or a test that adds scripted clicks.</summary>
internal interface IInputSource
{
    InputSnapshot Read(CanvasLayout layout);
}

/// <summary>Reads mouse and keyboard from raylib (state as of the last event poll) in design units.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Key, UiKey Ui)[] Keys =
    {
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Space, UiKey.Space), (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down), (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Tab, UiKey.Tab), (KeyboardKey.F1, UiKey.F1), (KeyboardKey.F2, UiKey.F2), (KeyboardKey.F3, UiKey.F3),
        (KeyboardKey.F11, UiKey.F11), (KeyboardKey.F12, UiKey.F12),
        (KeyboardKey.One, UiKey.D1), (KeyboardKey.Two, UiKey.D2), (KeyboardKey.Three, UiKey.D3), (KeyboardKey.Four, UiKey.D4),
        (KeyboardKey.Kp1, UiKey.D1), (KeyboardKey.Kp2, UiKey.D2), (KeyboardKey.Kp3, UiKey.D3), (KeyboardKey.Kp4, UiKey.D4),
    };

    public InputSnapshot Read(CanvasLayout layout)
    {
        List<UiKey>? pressed = null;
        foreach (var (key, ui) in Keys)
        {
            if (!Raylib.IsKeyPressed(key) && !(ui is UiKey.Backspace or UiKey.Left or UiKey.Right or UiKey.Up or UiKey.Down && Raylib.IsKeyPressedRepeat(key))) continue;
            pressed ??= new List<UiKey>();
            if (!pressed.Contains(ui)) pressed.Add(ui);
        }
        Vector2? pointer = Raylib.IsCursorOnScreen() ? layout.ToCanvas(Raylib.GetMousePosition()) : null;
        return new InputSnapshot
        {
            Pointer = pointer,
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMove(),
            KeysPressed = pressed ?? (IReadOnlyList<UiKey>)Array.Empty<UiKey>(),
            Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
            Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt),
        };
    }
}
