using System.Globalization;
using System.Text.RegularExpressions;
using System.Text;
using Vestra.Game.Core;
using Vestra.Game.Trade;
using Vestra.UI.Finance;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Trading;

namespace Vestra.UI.Tests.Views;

/// <summary>
/// The finance popups after real day turns, in English, Russian and Spanish, with every text inside its box.
/// With VESTRA_SNAPSHOT_DIR set the frames are written as SVG pictures to look at.
/// </summary>
public sealed class FinanceSnapshotTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("es")]
    public void Finance_popups_after_real_turns(string language)
    {
        var t = new TestScene();
        t.Localization.SetLanguage(language);
        var game = t.Scene.Game;
        t.Host.Step(8f); // the notify panel's line has gone
        game.bestRecords.SaveMax(BestRecords.bestSuccessKey, 62.5);
        game.bestRecords.SaveMax(BestRecords.bestProfitKey, 412.37);
        game.walletManager.AddCredit(4000);
        game.tradeManager.AddOrder(new OrderData(true, false, "wheat", 10, game.productsManager.GetProductController("wheat").GetLastCost(), 0.01f, 0.001f));
        for (int day = 0; day < 30; day++)
        {
            if (day == 12) game.walletManager.AddMoney(900, false);
            game.MakeTurn();
        }

        t.Gui.OpenStatistics();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "StatisticsPopup");
        Snapshot(t, $"statistics-finance-{language}");

        t.Gui.Popups.Last<StatisticsPopup>()!.ShowStatInfo();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "StatisticsPopup");
        Snapshot(t, $"statistics-counters-{language}");
        t.Gui.Popups.Last<StatisticsPopup>()!.BackToMainClick();

        t.Gui.OpenCredit();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "CreditPopup");
        Snapshot(t, $"credit-popup-{language}");
        t.Gui.Popups.Last<CreditPopup>()!.Close();
        t.Host.Step(0.5f);

        t.Gui.OpenTradeUpgrade();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "TradeUpgradePopup");
        Snapshot(t, $"trade-upgrade-popup-{language}");
        t.Gui.Popups.Last<TradeUpgradePopup>()!.Close();
        t.Host.Step(0.5f);

        game.walletManager.AddMoney(4_200_000, false); // a fortune in the middle of the table
        t.Gui.OpenRichList();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "RichListPopup");
        Snapshot(t, $"richmans-popup-{language}");

        // Every line of the list, not only the ones in view, fits its box.
        var scroll = t.Gui.Popups.PerUse.Children.OfType<RichListPopup>().Single().scrollRect;
        for (float y = 0; y <= scroll.MaxScroll + scroll.ViewportHeight; y += scroll.ViewportHeight / 2)
        {
            scroll.ScrollY = y;
            t.Host.Step(0.05f);
            AssertTextsFit(t, "RichListPopup");
        }
    }

    /// <summary>
    /// Writes the frame as SVG with the sprites embedded when VESTRA_SNAPSHOT_DIR is set. Unlike
    /// <see cref="TestScene.Snapshot"/> each picture keeps its clip, so rows scrolled half out of a list
    /// are cut at its edge as on screen.
    /// </summary>
    private static void Snapshot(TestScene t, string name)
    {
        var dir = Environment.GetEnvironmentVariable("VESTRA_SNAPSHOT_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var svg = SvgSnapshot.ToSvg(t.Host.Renderer);
        var sprites = SpriteHolder.FindSpritesFolder();
        var images = t.Host.Renderer.Calls.Where(c => c.IsVisible && c.Kind == DrawKind.Image).ToList();
        var sb = new StringBuilder();
        int pos = 0, i = 0;
        while (sprites is not null && i < images.Count)
        {
            var hit = svg.IndexOf("stroke-dasharray=\"6 4\"", pos, StringComparison.Ordinal);
            if (hit < 0) break;
            var start = svg.LastIndexOf("<rect", hit, StringComparison.Ordinal);
            var end = svg.IndexOf("/>", hit, StringComparison.Ordinal) + 2;
            var clip = Regex.Match(svg[start..end], "clip-path=\"[^\"]*\"").Value;
            sb.Append(svg, pos, start - pos);
            var c = images[i++];
            var b = c.Bounds;
            var file = Path.Combine(sprites, c.Sprite + ".png");
            var data = File.Exists(file) ? Convert.ToBase64String(File.ReadAllBytes(file)) : "";
            sb.Append(CultureInfo.InvariantCulture,
                $"<image href=\"data:image/png;base64,{data}\" x=\"{b.X}\" y=\"{b.Y}\" width=\"{b.Width}\" height=\"{b.Height}\" opacity=\"{(c.Color.A / 255f).ToString("0.##", CultureInfo.InvariantCulture)}\" preserveAspectRatio=\"xMidYMid meet\" {clip}/>");
            pos = end;
        }
        sb.Append(svg, pos, svg.Length - pos);
        File.WriteAllText(Path.Combine(dir, name + ".svg"), sb.ToString());
    }

    /// <summary>No text of the popup was shortened with "..." to fit its box.</summary>
    [Theory]
    [InlineData("ru", 1280, 720)]
    [InlineData("es", 1280, 720)]
    [InlineData("ru", 1600, 900)]
    [InlineData("es", 1600, 900)]
    public void The_docked_statistics_popup_cuts_no_text_in_its_short_and_two_column_arrangements(string language, int w, int h)
    {
        var t = new TestScene();
        t.Localization.SetLanguage(language);
        t.Host.SetWindow(w, h);
        t.Game.walletManager.AddMoney(123_456_789, false);
        t.Host.Step(8f);
        t.Gui.OpenStatistics();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "StatisticsPopup");
        t.Gui.Popups.Last<StatisticsPopup>()!.ShowStatInfo();
        t.Host.Step(1.2f);
        AssertTextsFit(t, "StatisticsPopup");
    }

    private static void AssertTextsFit(TestScene t, string popup)
    {
        var cut = t.Host.TextsIn(popup).Where(s => s.EndsWith("...", StringComparison.Ordinal)).ToList();
        Assert.True(cut.Count == 0, popup + " cuts: " + string.Join(" | ", cut));
    }
}
