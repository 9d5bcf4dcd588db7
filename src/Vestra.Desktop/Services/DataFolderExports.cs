using System.Text;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Services;

/// <summary>
/// Exports go to the data folder. A file is written beside its final name and moved over it, so
/// a failed write never leaves half a file.
/// </summary>
internal sealed class DataFolderExports(string dataDir) : IExportFolder
{
    private string Location { get; } = Path.GetFullPath(dataDir);

    public string Write(string fileName, Action<TextWriter> write)
    {
        ExportFileNames.Check(fileName);
        Directory.CreateDirectory(Location);
        var path = Path.Combine(Location, fileName);
        var temp = path + ".tmp";
        try
        {
            using (var writer = new StreamWriter(temp, false, new UTF8Encoding(false)))
                write(writer);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return path;
    }
}
