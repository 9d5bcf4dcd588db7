namespace Vestra.Game.Platform;

/// <summary>
/// Remembers, beside the preferences rather than in them, that the previous version's save was
/// converted and the result stored. Once set, a start without a stored game (the preferences lost
/// or damaged) never brings the old state back over newer progress.
/// </summary>
public interface ILegacyConversionMarker
{
    bool IsSet { get; }

    /// <summary>Sets the marker; may throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    void Set();
}

/// <summary>A marker that lives as long as the services: for tests and the simulator.</summary>
public sealed class MemoryLegacyConversionMarker : ILegacyConversionMarker
{
    public bool IsSet { get; private set; }

    public void Set() => IsSet = true;
}

/// <summary>A marker file; the host puts it next to its preferences file.</summary>
public sealed class FileLegacyConversionMarker(string path) : ILegacyConversionMarker
{
    public const string FileName = "legacy-converted";

    public string FilePath { get; } = path;

    public bool IsSet => File.Exists(FilePath);

    public void Set()
    {
        using var file = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write("The previous version's save was converted; it is not read again.\n"u8);
        file.Flush(flushToDisk: true);
    }
}
