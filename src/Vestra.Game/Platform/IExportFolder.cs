namespace Vestra.Game.Platform;

/// <summary>
/// Where the game writes the files it exports for the player (the journal's CSV): the data folder
/// on the desktop (shown and opened through <see cref="IDataFolder"/>). The file name is always the
/// game's own, never the player's text.
/// </summary>
public interface IExportFolder
{
    /// <summary>
    /// Writes <paramref name="fileName"/> (a plain name made by the game, no folders) in the folder,
    /// replacing an older one, and returns its full path. Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) when it cannot be written.
    /// </summary>
    string Write(string fileName, Action<TextWriter> write);
}

/// <summary>Keeps exported files in memory (tests, and hosts without a folder).</summary>
public sealed class MemoryExportFolder : IExportFolder
{
    /// <summary>What was written, by file name.</summary>
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, every write fails with this message (to test the error path).</summary>
    public string? FailWith { get; set; }

    public string Write(string fileName, Action<TextWriter> write)
    {
        ExportFileNames.Check(fileName);
        if (FailWith is not null) throw new IOException(FailWith);
        var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        write(writer);
        Files[fileName] = writer.ToString();
        return "memory/" + fileName;
    }
}

/// <summary>The rule every export folder keeps for the names it is given.</summary>
public static class ExportFileNames
{
    /// <summary>Throws for a name that is empty, holds a folder separator or is a dot name.</summary>
    public static void Check(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
    }
}
