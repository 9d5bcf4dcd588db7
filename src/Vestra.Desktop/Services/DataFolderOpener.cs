using Vestra.Game.Platform;

namespace Vestra.Desktop.Services;

/// <summary>
/// The data folder for the settings and the export messages: its path, and the system's file manager
/// opened on it (the same handler as the links, with the folder as its single argument, no shell).
/// </summary>
internal sealed class DataFolderOpener : IDataFolder
{
    private readonly Action<string, string> _launch;
    private readonly Log _log;

    /// <param name="path">The data folder, fixed at start-up.</param>
    /// <param name="log">Where a failure to open it is written.</param>
    /// <param name="launch">Starts a program with one argument; tests replace it.</param>
    public DataFolderOpener(string path, Log log, Action<string, string>? launch = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _launch = launch ?? LinkOpener.Launch;
    }

    public string? Path { get; }

    public bool Open()
    {
        try
        {
            if (!Directory.Exists(Path)) return false;
            _launch(LinkOpener.Handler(), Path!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open the data folder {Path}: {e.Message}");
            return false;
        }
    }
}
