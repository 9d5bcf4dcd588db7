namespace Vestra.Game.Platform;

/// <summary>
/// The folder the host keeps the game's files in (preferences, log, exports), as the settings show
/// it, and a way to open it in the system's file manager. The folder is fixed when the host starts;
/// nothing from the game chooses what is opened.
/// </summary>
public interface IDataFolder
{
    /// <summary>The folder's full path; null where the host keeps no files the player can see.</summary>
    string? Path { get; }

    /// <summary>Opens the folder in the file manager; false when there is none or it could not start.</summary>
    bool Open();
}

/// <summary>No folder (tests, hosts that keep their data elsewhere).</summary>
public sealed class NoDataFolder : IDataFolder
{
    public static readonly NoDataFolder Instance = new();

    private NoDataFolder() { }

    public string? Path => null;

    public bool Open() => false;
}
