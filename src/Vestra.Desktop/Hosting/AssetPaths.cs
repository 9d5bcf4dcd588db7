namespace Vestra.Desktop.Hosting;

/// <summary>The asset folders; at run time they are copied next to the executable at build time.</summary>
internal sealed record AssetPaths(string Fonts, string Sprites)
{
    public static AssetPaths Under(string root) => new(Path.Combine(root, "fonts"), Path.Combine(root, "sprites"));

    public static AssetPaths NextToExecutable() => Under(Path.Combine(AppContext.BaseDirectory, "assets"));
}
