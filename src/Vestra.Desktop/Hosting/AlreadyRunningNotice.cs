using System.Numerics;
using Raylib_cs;
using Vestra.Game.Platform;
using Vestra.Desktop.Rendering;
using RlColor = Raylib_cs.Color;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Tells the player that the game already runs on this data folder: on stderr always, and in a
/// small window of its own when a window can be opened, until it is closed, a key or a click
/// dismisses it, <see cref="ShowSeconds"/> pass, or (scripted runs) the given number of frames
/// was drawn. The notice touches no file.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const float ShowSeconds = 20f;
    private const int Width = 640;
    private const int Height = 260;
    private const int FontSize = 22;
    private const int Margin = 24;

    public static string Message(string dataDir) =>
        $"Vestra is already running on the data folder {dataDir}. Switch to its window, or close it first; " +
        "to play another game beside it, start this copy with --data-dir and another folder.";

    /// <summary>Says it on <paramref name="stderr"/>, then in the window when <paramref name="displayCheck"/> finds a usable display.</summary>
    public static void Tell(string dataDir, TextWriter stderr, Task<string?> displayCheck, int? frames)
    {
        var message = Message(dataDir);
        stderr.WriteLine("vestra: " + message);
        if (displayCheck.GetAwaiter().GetResult() != null) return;
        ShowWindow(message, frames);
    }

    private static void ShowWindow(string message, int? frames)
    {
        // The notice writes nothing to the folder it does not hold: raylib's messages go nowhere.
        using var raylibLog = RaylibLog.Install(new Log());
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, GameWindow.Title);
        if (!Raylib.IsWindowReady()) return;
        // Raylib adds each window's flags to the last one's (SetConfigFlags only adds): after the
        // game's own window was opened hidden, this one would be created hidden too.
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowFocused();
        // The game's own font (its first 95 characters: a path with others shows boxes there); raylib's if it is missing.
        var fontFile = Path.Combine(AssetPaths.NextToExecutable().Fonts, "NotoSans-Regular.ttf");
        var ownFont = File.Exists(fontFile);
        var font = ownFont ? Raylib.LoadFontEx(fontFile, FontSize * 2, null, 0) : Raylib.GetFontDefault();
        try
        {
            Raylib.SetTargetFPS(30);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            var lines = Wrap(message, text => Raylib.MeasureTextEx(font, text, FontSize, 0).X, Width - 2 * Margin);
            var shown = 0;
            var started = Raylib.GetTime();
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() - started < ShowSeconds && (frames is not { } n || shown < n))
            {
                if (shown > 0 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RlColor(20, 24, 32, 255));
                Raylib.DrawTextEx(font, "Vestra is already running", new Vector2(Margin, Margin), FontSize + 6, 0, new RlColor(240, 200, 80, 255));
                for (var i = 0; i < lines.Count; i++)
                    Raylib.DrawTextEx(font, lines[i], new Vector2(Margin, Margin + 44 + i * (FontSize + 6)), FontSize, 0, RlColor.RayWhite);
                Raylib.DrawTextEx(font, "Any key or click closes this note.", new Vector2(Margin, Height - Margin - FontSize), FontSize - 4, 0, new RlColor(150, 156, 170, 255));
                Raylib.EndDrawing();
                shown++;
            }
        }
        finally
        {
            if (ownFont) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>, at spaces (a longer word stands alone).</summary>
    public static List<string> Wrap(string text, Func<string, float> measure, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(candidate) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
