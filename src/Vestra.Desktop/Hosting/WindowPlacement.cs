using System.Globalization;

namespace Vestra.Desktop.Hosting;

/// <summary>A monitor's place and size on the desktop, in pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was and how large (its windowed size, also while fullscreen), and whether it was
/// maximised; kept in the preferences per monitor set-up ("host.window.&lt;set-up&gt;") so that the next
/// start opens it the same way.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized)
{
    /// <summary>The share of the monitor a first window takes (about its work area less docks and panels).</summary>
    public const float FirstWindowShare = 0.8f;

    /// <summary>The preference key of a monitor set-up's placement.</summary>
    public static string KeyFor(IReadOnlyList<MonitorArea> monitors) =>
        "host.window." + string.Join(";", monitors.Select(m => FormattableString.Invariant($"{m.Width}x{m.Height}@{m.X},{m.Y}")));

    public override string ToString() => FormattableString.Invariant($"{X},{Y},{Width},{Height},{(Maximized ? 1 : 0)}");

    /// <summary>Reads what <see cref="ToString"/> wrote; false for anything else (a damaged value is ignored).</summary>
    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5) return false;
        var n = new int[5];
        for (var i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return false;
        if (n[2] <= 0 || n[3] <= 0 || n[4] is not (0 or 1)) return false;
        placement = new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
        return true;
    }

    /// <summary>
    /// The placement to use on these monitors: as stored when the middle of its top edge (where the title
    /// bar is grabbed) lies on one of them, its size no larger than that monitor; otherwise centred on
    /// the first monitor, no larger than it.
    /// </summary>
    public WindowPlacement OnMonitors(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this;
        foreach (var m in monitors)
        {
            if (!m.Contains(X + Width / 2, Y + 8)) continue;
            return this with { Width = Math.Clamp(Width, minWidth, Math.Max(minWidth, m.Width)), Height = Math.Clamp(Height, minHeight, Math.Max(minHeight, m.Height)) };
        }
        var home = monitors[0];
        var w = Math.Clamp(Width, minWidth, Math.Max(minWidth, home.Width));
        var h = Math.Clamp(Height, minHeight, Math.Max(minHeight, home.Height));
        return new WindowPlacement(home.X + (home.Width - w) / 2, home.Y + (home.Height - h) / 2, w, h, Maximized);
    }

    /// <summary>The first window on a monitor: landscape, about <see cref="FirstWindowShare"/> of it, centred.</summary>
    public static WindowPlacement FirstOn(MonitorArea monitor, int minWidth, int minHeight)
    {
        var w = (int)(monitor.Width * FirstWindowShare);
        var h = (int)(monitor.Height * FirstWindowShare);
        // A portrait monitor still gets a landscape window, as wide as the share allows.
        if (h > w) h = w * 9 / 16;
        w = Math.Max(minWidth, w);
        h = Math.Max(minHeight, h);
        return new WindowPlacement(monitor.X + (monitor.Width - w) / 2, monitor.Y + Math.Max(0, (monitor.Height - h) / 2), w, h, false);
    }
}
