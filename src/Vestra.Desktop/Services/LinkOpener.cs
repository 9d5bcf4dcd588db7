using System.Diagnostics;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services;

/// <summary>
/// Opens outside links (the store's rating page, the game's channel, the icon credits) in the
/// system's browser. Only the fixed addresses the app was configured with are opened, and the
/// address goes to the system handler as a single argument, never through a shell, so no text
/// from elsewhere can open anything else or run a command.
/// </summary>
internal sealed class LinkOpener : ILinkOpener
{
    private readonly HashSet<string> _allowed;
    private readonly Action<string, string> _launch;
    private readonly Log _log;

    /// <param name="allowedAddresses">The app's link settings; each must be an absolute http or https address.</param>
    /// <param name="launch">Starts a program with one argument; tests replace it.</param>
    public LinkOpener(IEnumerable<string> allowedAddresses, Log log, Action<string, string>? launch = null)
    {
        _log = log;
        _allowed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var address in allowedAddresses)
        {
            if (!IsWebAddress(address)) throw new ArgumentException($"Not an http(s) address: '{address}'", nameof(allowedAddresses));
            _allowed.Add(address);
        }
        _launch = launch ?? Launch;
    }

    /// <summary>Opens <paramref name="address"/> when it is one of the configured links; false (and a warning) otherwise or when no handler starts.</summary>
    public bool Open(string address)
    {
        if (!_allowed.Contains(address))
        {
            _log.Warning($"Refused to open '{address}': not one of the app's links.");
            return false;
        }
        try
        {
            _launch(Handler(), address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open {address}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string address) => Vestra.Game.Services.LinkSettings.IsWebAddress(address);

    internal static string Handler() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How long a click waits for the handler to fail before taking it as started.</summary>
    internal static readonly TimeSpan QuickFailure = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Starts the handler. A handler that ends at once with an error (xdg-open with no browser to
    /// hand the address to, say) throws <see cref="IOException"/>; one still running after
    /// <see cref="QuickFailure"/> is taken as opening the page. (Windows' explorer.exe ends with 1
    /// even when it opened the page, so there its exit code says nothing.)
    /// </summary>
    internal static void Launch(string program, string argument)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new IOException($"{program} did not start");
        if (OperatingSystem.IsWindows() || !process.WaitForExit(QuickFailure)) return;
        if (process.ExitCode != 0) throw new IOException($"{program} ended with exit code {process.ExitCode}");
    }
}
