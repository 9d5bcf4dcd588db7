using System.Numerics;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>Keys the UI reacts to.</summary>
public enum UiKey
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Backspace,
    Tab,
    F1,
    F2,
    F3,
    F11,
    F12,
    D1,
    D2,
    D3,
    D4,
    F6,
    /// <summary>The M key (mute).</summary>
    M,
    /// <summary>The D key (the next day).</summary>
    D,
    /// <summary>The J key (the trade journal).</summary>
    J,
}

/// <summary>
/// One frame of input, in design units. The host builds it from the window; tests build it by
/// hand. <see cref="PointerPressed"/> and <see cref="PointerReleased"/> are edges of this frame.
/// </summary>
public sealed record InputSnapshot
{
    public static readonly InputSnapshot None = new();

    /// <summary>Pointer position on the canvas; null when the pointer is outside the window.</summary>
    public Vector2? Pointer { get; init; }

    public bool PointerDown { get; init; }
    public bool PointerPressed { get; init; }
    public bool PointerReleased { get; init; }

    /// <summary>Mouse wheel movement this frame; positive scrolls content towards the top.</summary>
    public float Wheel { get; init; }

    public IReadOnlyList<UiKey> KeysPressed { get; init; } = Array.Empty<UiKey>();

    /// <summary>Modifier state during this frame.</summary>
    public bool Ctrl { get; init; }
    public bool Shift { get; init; }
    public bool Alt { get; init; }
}
