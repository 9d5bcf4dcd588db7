using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Tutorial;

namespace Vestra.UI.Tests.Gui;

/// <summary>
/// A whole game scene over test services, driven by a headless host with a stepped clock. The tutorial is
/// marked finished unless <c>tutorial</c> is true or the services already hold a tutorial step, so that
/// tests of other views can click freely in a new game. The debug menu is off, as in a player's game, unless
/// <c>debugTools</c> is true.
/// </summary>
public sealed class TestScene
{
    public TestScene(PlatformServices? services = null, ILocalization? localization = null, bool start = true, bool tutorial = false,
        IPrimaryAdService? primaryAds = null, ISecondaryAdService? secondaryAds = null, bool debugTools = false)
    {
        Services = services ?? PlatformServices.ForTests();
        if (!tutorial && !Services.Preferences.HasKey(Vestra.UI.Tutorial.TutorialGuide.StepKey))
            Services.Preferences.SetInt(Vestra.UI.Tutorial.TutorialGuide.StepKey, Vestra.UI.Tutorial.TutorialGuide.FinishedStep);
        Localization = localization ?? new LocalizationService(Services.Preferences, "en-US", log: Services.Log);
        Scene = primaryAds is null
            ? new GameScene(Services, Localization) { DebugTools = debugTools }
            : new GameScene(Services, Localization, adServices: _ => (primaryAds, secondaryAds ?? new NoSecondaryAdService())) { DebugTools = debugTools };
        Host = new HeadlessHost(Scene, () => Scene.Root);
        if (start) Host.Step(0f);
    }

    public PlatformServices Services { get; }
    public ILocalization Localization { get; }
    public GameScene Scene { get; }
    public HeadlessHost Host { get; }
    public GameShell Gui => Scene.Gui;
    public TradingGame Game => Scene.Game;
    public UiContext Ctx => Scene.Context;

    /// <summary>Writes the last frame as SVG (with the sprites embedded) when VESTRA_SNAPSHOT_DIR is set, for looking at it.</summary>
    public void Snapshot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("VESTRA_SNAPSHOT_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var svg = SvgSnapshot.ToSvg(Host.Renderer);
        var sprites = Vestra.UI.Common.SpriteHolder.FindSpritesFolder();
        if (sprites is not null)
        {
            // Replace the sprite outlines by the pictures, in draw order.
            var images = Host.Renderer.Calls.Where(c => c.IsVisible && c.Kind == DrawKind.Image).ToList();
            var marker = "stroke-dasharray=\"6 4\"";
            var sb = new System.Text.StringBuilder();
            int pos = 0, i = 0;
            while (true)
            {
                var hit = svg.IndexOf(marker, pos, StringComparison.Ordinal);
                if (hit < 0 || i >= images.Count) break;
                var start = svg.LastIndexOf("<rect", hit, StringComparison.Ordinal);
                var end = svg.IndexOf("/>", hit, StringComparison.Ordinal) + 2;
                sb.Append(svg, pos, start - pos);
                var c = images[i++];
                var b = c.Bounds;
                var file = Path.Combine(sprites, c.Sprite + ".png");
                var op = (c.Color.A / 255f).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
                sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                    $"<image href=\"data:image/png;base64,{(File.Exists(file) ? Convert.ToBase64String(File.ReadAllBytes(file)) : "")}\" x=\"{b.X}\" y=\"{b.Y}\" width=\"{b.Width}\" height=\"{b.Height}\" opacity=\"{op}\" preserveAspectRatio=\"xMidYMid meet\"/>");
                pos = end;
            }
            sb.Append(svg, pos, svg.Length - pos);
            svg = sb.ToString();
        }
        File.WriteAllText(Path.Combine(dir, name + ".svg"), svg);
    }
}
