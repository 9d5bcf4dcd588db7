using Vestra.Desktop.Services;

namespace Vestra.Sim;

/// <summary>
/// "simulate --data-dir DIR": the simulated game is left in DIR as the desktop game's own data folder
/// (its preferences file, holding the stored game and the small values beside it), so that
/// <c>Vestra --data-dir DIR</c> opens it at the simulated day. Only a new or empty folder is used:
/// a player's game is never overwritten, nor a folder a running game holds.
/// </summary>
internal static class SimDataFolder
{
    public static void EnsureNew(string dataDir)
    {
        if (File.Exists(dataDir)) throw new UsageException($"--data-dir {dataDir} is a file, not a folder");
        if (Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
            throw new UsageException($"--data-dir {dataDir} is not empty; give a new or empty folder (a game there is never overwritten)");
    }

    public static void Write(string dataDir, Simulation simulation)
    {
        Directory.CreateDirectory(dataDir);
        using var folderLock = DataFolderLock.TryAcquire(dataDir)
            ?? throw new IOException($"{dataDir} is in use by a running game");
        EnsureOnlyLock(dataDir);
        if (!simulation.Game.SaveGame()) throw new IOException("the simulated game could not be saved");
        var values = ((MemoryPreferences)simulation.Services.Preferences).Values;
        var prefs = FilePreferences.Open(dataDir, simulation.Services.Log);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                case string s: prefs.SetString(key, s); break;
            }
        }
        prefs.Save();
    }

    private static void EnsureOnlyLock(string dataDir)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir))
            if (Path.GetFileName(entry) != DataFolderLock.FileName)
                throw new IOException($"{dataDir} is no longer empty");
    }
}
