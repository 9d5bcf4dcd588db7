using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The data folder's note of how the last window start went, which decides whether the display
/// check (<see cref="DisplayCheck"/>) runs before the window opens. Its file holds one line:
/// "opening VERSION" is written just before the window is asked for (by the worker that takes the
/// data folder, right after the lock; the window waits for it unless the OpenGL check runs), "shown
/// VERSION" once the first frame is on screen. A start that died in the driver (a crash or a kill while the window
/// opened) leaves "opening", so the next start checks first and can name the problem instead of
/// crashing again. The check also runs on the first start in a folder and after an update; a start
/// that reached its first frame with this version lets the next one skip it, on the same display only:
/// "shown" is followed by a line "display ID" naming the X display it was shown on (its name, the X
/// server's vendor and release, whether it has GLX; <see cref="DisplayCheck.DisplayIdentity"/>), and a
/// start on another display (ssh -X, VNC, a new server or driver) checks again.
/// </summary>
internal sealed class WindowStartRecord(string dataDir, Log log)
{
    public const string FileName = "window-start";
    private const string Opening = "opening";
    private const string Shown = "shown";
    private const string DisplayLine = "display ";

    /// <summary>The record as this start read it (null: none, "": unreadable).</summary>
    private string? _read;

    public string Path { get; } = System.IO.Path.Combine(dataDir, FileName);

    /// <summary>
    /// Why the display must be checked before this start's window, given the record's text (null: no
    /// file); null when the last start of <paramref name="version"/> reached its first frame.
    /// </summary>
    public static string? CheckReason(string? record, string version)
    {
        if (record == null) return "the first start in this data folder";
        var parts = FirstLine(record).Split(' ', 2);
        if (parts.Length != 2 || parts[0] is not (Opening or Shown)) return "the record of the last start is unreadable";
        if (parts[1] != version) return $"the last start was of version {parts[1]}";
        return parts[0] == Opening ? "the last start did not reach its first frame" : null;
    }

    /// <summary>
    /// Why the display must be checked although the last start showed its window: it was shown on
    /// another display than <paramref name="identity"/> (null: no X display to tell, nothing to add).
    /// </summary>
    public static string? DisplayReason(string? record, string? identity)
    {
        if (identity == null || record == null) return null;
        var shownOn = record.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(DisplayLine, StringComparison.Ordinal));
        if (shownOn == null) return "the display of the last start is not known";
        return shownOn[DisplayLine.Length..] == identity ? null : "the last start was on another display";
    }

    /// <summary>The display reason (<see cref="DisplayReason"/>) for the record this start read.</summary>
    public string? ReadDisplayReason(string? identity) => DisplayReason(_read, identity);

    private static string FirstLine(string record)
    {
        var text = record.Trim();
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    /// <summary>Why this start checks the display (see <see cref="CheckReason"/>); a record that cannot be read counts as unreadable.</summary>
    public string? ReadCheckReason(string version)
    {
        string? text;
        try
        {
            // Bytes, not a reader: this runs before the window is asked for, and it is the runtime's
            // first file read there (a reader's first use costs a few ms more).
            text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            text = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = "";
        }
        _read = text;
        return CheckReason(text, version);
    }

    /// <summary>Notes that the window is about to open.</summary>
    public void WindowOpening(string version) => Write($"{Opening} {version}\n");

    /// <summary>Notes that the first frame is on screen, on the display <paramref name="identity"/> (null: none to name).</summary>
    public void FirstFrameShown(string version, string? identity = null) =>
        Write(identity == null ? $"{Shown} {version}\n" : $"{Shown} {version}\n{DisplayLine}{identity}\n");

    // Without fsync: the record has to survive the process, not the machine. A torn or lost write
    // only makes the next start check the display once more.
    private void Write(string line)
    {
        try
        {
            File.WriteAllText(Path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window start record {Path} could not be written: {e.Message}");
        }
    }
}
