using System.ComponentModel;
using System.Diagnostics;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services.Platform;

/// <summary>
/// Shows notifications with <c>notify-send</c> when it is on the PATH. The title and text are
/// passed as separate arguments after "--", never through a shell, so no text can become an
/// option or a command.
/// </summary>
public sealed class NotifySendPresenter : INotificationPresenter
{
    public const string AppName = "Vestra";

    private readonly string? _executable;
    private readonly string? _iconPath;
    private readonly Log _log;

    /// <param name="iconPath">A picture shown with the notification, when the file exists.</param>
    /// <param name="pathVariable">The search path; the PATH environment variable when null.</param>
    public NotifySendPresenter(Log log, string? iconPath = null, string? pathVariable = null)
    {
        _log = log;
        _executable = FindOnPath("notify-send", pathVariable ?? Environment.GetEnvironmentVariable("PATH"));
        _iconPath = iconPath is not null && File.Exists(iconPath) ? Path.GetFullPath(iconPath) : null;
    }

    public bool IsAvailable => _executable is not null;

    /// <summary>The arguments of one notification, in order.</summary>
    public IReadOnlyList<string> Arguments(string title, string text)
    {
        var args = new List<string> { "--app-name=" + AppName };
        if (_iconPath is not null) args.Add("--icon=" + _iconPath);
        args.Add("--");
        args.Add(title);
        args.Add(text);
        return args;
    }

    public void Show(string title, string text)
    {
        if (_executable is null) return;
        var start = new ProcessStartInfo(_executable) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in Arguments(title, text)) start.ArgumentList.Add(a);
        try
        {
            // The notification lives on without us; the process object is released at once.
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning("Notifications: notify-send could not be started: " + e.Message);
        }
    }

    internal static string? FindOnPath(string name, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        foreach (var folder in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative PATH entry would depend on the working directory
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
