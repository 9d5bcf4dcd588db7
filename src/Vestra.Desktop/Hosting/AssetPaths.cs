namespace Vestra.Desktop.Hosting;

/// <summary>The asset folders copied next to the executable at build time.</summary>
internal sealed record AssetPaths(string Root)
{
    public string Fonts => Path.Combine(Root, "fonts");
    public string Sprites => Path.Combine(Root, "sprites");

    public static AssetPaths NextToExecutable() => new(Path.Combine(AppContext.BaseDirectory, "assets"));
}
