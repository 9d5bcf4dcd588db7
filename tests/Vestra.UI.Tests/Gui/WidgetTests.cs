/*
 * Pins the timing, thresholds and lookups of small widgets by letting the tests supply the time
 * themselves. Animated widgets get a shared context built over one tween engine, and their values
 * move on when a test calls Update on that engine. Layout, truncation, scrolling and button timing
 * use a UiRoot made inside the test and driven by Draw or Update with a given number of seconds.
 * The sprite tests check lookups against the tables that Balance returns.
 */
using Vestra.Game.Core;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.MenuBar;

namespace Vestra.UI.Tests.Gui;

public sealed class WidgetTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the engine starts without tweens and the
    /// counts of active ones below belong to one test alone.
    /// </summary>
    private readonly TweenEngine _engine = new();
    private readonly UiContext _ctx;

    public WidgetTests() => _ctx = TestContexts.Create(_engine);

    [Fact]
    public void TextMoney_rolls_to_a_new_text_in_half_a_second_and_starts_nothing_for_the_same_text()
    {
        var money = new TextMoney(_ctx, "$100");
        money.UpdateMoney("$100");
        Assert.False(money.IsRolling);
        Assert.Equal(0, _engine.ActiveCount);

        // The roll lasts 0.5 seconds and is checked halfway and at its end. Any whole amount from
        // 100 to 250 has three digits, so "$" plus the digits makes 4 characters whatever the
        // easing shows.
        money.UpdateMoney("$250");
        Assert.True(money.IsRolling);
        _engine.Update(0.25f);
        Assert.Equal(4, money.Text.Length);
        Assert.StartsWith("$", money.Text);
        // Asking for the target already being rolled to must neither add a tween nor restart the
        // running one, or the last 0.25 seconds would not finish it.
        money.UpdateMoney("$250");
        Assert.Equal(1, _engine.ActiveCount);
        _engine.Update(0.25f);
        Assert.Equal("$250", money.Text);
        Assert.False(money.IsRolling);
    }

    [Theory]
    [InlineData("usa", "flags/English")]
    [InlineData("argentina", "flags/ag")]
    [InlineData("china", "flags/ChineseSimplified")]
    [InlineData("phillippines", "flags/ph")]
    [InlineData("saudi arabia", "flags/ar")]
    [InlineData("south africa", "flags/Zulu")]
    [InlineData("switzerland", "flags/sz")]
    [InlineData("other countries", null)]
    [InlineData("philippines", null)]
    [InlineData("USA", null)]
    [InlineData("", null)]
    public void Country_flags_follow_the_table_letter_for_letter(string country, string? sprite)
    {
        // The flag sprites are made from the table itself, so the test needs no picture folder. A
        // key must match exactly: "phillippines" is found while "philippines" and "USA" give null.
        var countries = new Balance().GetDefCountries();
        var holder = new SpriteHolder(countries.Values.Select(c => "flags/" + c.flag).Append("products/wheat")).ForCountries(countries);
        Assert.Equal(sprite, holder.GetCountrySprite(country));
    }

    [Fact]
    public void Sprites_are_found_by_short_and_full_name_and_every_country_product_and_news_kind_has_its_picture()
    {
        var balance = new Balance();
        var holder = SpriteHolder.FromFolder(SpriteHolder.FindSpritesFolder()).ForCountries(balance.GetDefCountries());
        Assert.Equal("products/wheat", holder.GetSprite("wheat"));
        Assert.Equal("ui/coin", holder.GetSprite("ui/coin"));
        // A short name finds a product picture, but a picture under "ui/" needs its full name.
        Assert.Null(holder.GetSprite("coin"));
        Assert.False(holder.HasSprite("no such sprite"));

        // Collecting the keys without a picture, rather than asserting one by one, makes a failure
        // list them together.
        var missing = balance.GetDefCountries().Keys.Where(c => holder.GetCountrySprite(c) is null).ToList();
        Assert.Empty(missing);
        var noIcon = balance.GetDefProducts().Keys.Where(k => !holder.HasSprite("products/" + k)).ToList();
        Assert.Empty(noIcon);
        var noPicture = balance.GetDefModifiers().Keys.Where(k => !holder.HasSprite("news/" + k)).ToList();
        Assert.Empty(noPicture);
    }

    [Theory]
    [InlineData(1f, "down")]
    [InlineData(0.61f, "down")]
    [InlineData(0.6f, "middle")]
    [InlineData(0.31f, "middle")]
    [InlineData(0.3f, "up")]
    [InlineData(0f, "up")]
    public void Bar_colour_thresholds_are_strict(float fill, string expected)
    {
        var theme = Theme.Default;
        var bar = new BarButton(_ctx);
        bar.SetData("agriculture", "ui/boost", fill);
        // The colour is chosen from the target fill and set at once: 0.61 is "down", exactly 0.6
        // is already "middle" and exactly 0.3 is "up".
        var colour = expected switch { "down" => theme.DownColor, "middle" => theme.MiddleColor, _ => theme.UpColor };
        Assert.Equal(colour, bar.fill.Color);
        Assert.Equal(0f, bar.fill.FillAmount);
        _engine.Update(0.5f);
        // Halfway through the one-second fill the bar must have covered at least half its way
        // without overshooting: for 0.6 that is 0.3 to 0.6, give or take 0.0001.
        Assert.InRange(bar.fill.FillAmount, fill * 0.5f - 1e-4f, fill + 1e-4f);
        _engine.Update(0.5f);
        Assert.Equal(fill, bar.fill.FillAmount, 4);
    }

    [Theory]
    [InlineData(AlertMarkState.Red, "down")]
    [InlineData(AlertMarkState.Yellow, "middle")]
    [InlineData(AlertMarkState.Green, "up")]
    public void Alert_marks_show_in_the_marking_colours_and_None_hides_them(AlertMarkState state, string expected)
    {
        var theme = Theme.Default;
        var tab = new ToggleMenuButton(_ctx, "Tab", "ui/tab_news", "tabNews");
        Assert.False(tab.AlertMark.Visible);
        tab.SetState(state);
        Assert.True(tab.AlertMark.Visible);
        Assert.Equal(expected switch { "down" => theme.DownColor, "middle" => theme.MiddleColor, _ => theme.UpColor }, tab.AlertMark.Color);
        tab.SetState(AlertMarkState.None);
        Assert.False(tab.AlertMark.Visible);

        tab.SetSelected(true);
        Assert.True(tab.Selected.Visible);
        tab.SetSelected(false);
        Assert.False(tab.Selected.Visible);
    }

    [Fact]
    public void TextTruncExt_shortens_only_texts_that_do_not_fit()
    {
        var root = new UiRoot();
        var fits = root.Canvas.Add(new TextTruncExt("Wheat") { FontSize = 40 });
        fits.SetRect(0, 0, 400, 60);
        var tooLong = root.Canvas.Add(new TextTruncExt("Orange juice futures") { FontSize = 40 });
        tooLong.SetRect(0, 100, 300, 60);
        // Drawing is what works out the shortened text, so both labels are read only afterwards.
        // An empty updatedText means the full text fits.
        root.Draw(new RecordingRenderer());
        Assert.Equal("", fits.updatedText);
        Assert.Equal("Wheat", fits.DisplayedText);
        Assert.EndsWith("...", tooLong.updatedText);
        // The full text has 20 characters, so at most 16 of them may remain before the three dots.
        Assert.True(tooLong.updatedText.Length - 3 <= "Orange juice futures".Length - 4);
    }

    [Fact]
    public void A_scroll_list_shown_again_is_back_at_its_top_two_frames_later()
    {
        var root = new UiRoot();
        var screen = root.Canvas.Add(new Node("Screen"));
        screen.Stretch();
        var scroll = screen.Add(new ScrollView(name: "List"));
        scroll.SetRect(0, 0, 1080, 600);
        for (int i = 0; i < 20; i++) scroll.Content.Add(new Panel(name: "Row" + i)).Height = 150;
        scroll.Add(new ScrollAutoScroller());
        root.Update(InputSnapshot.None, 0f);
        scroll.ScrollY = 900;
        // The parent screen is hidden and shown, not the list, so the scroller has to react to a
        // change further up the tree. The offset survives the first frame and is reset in the
        // second.
        screen.Visible = false;
        screen.Visible = true;
        root.Update(InputSnapshot.None, 0f);
        Assert.Equal(900, scroll.ScrollY);
        root.Update(InputSnapshot.None, 0f);
        Assert.Equal(0, scroll.ScrollY);
    }
}

public sealed class DisableableButtonTests
{
    [Fact]
    public void Formats_DisableButton_disables_a_toolkit_button_for_real_seconds_and_skips_a_destroyed_one()
    {
        var root = new UiRoot();
        var button = root.Canvas.Add(new Button("Go"));
        button.DisableFor(2f);
        Assert.False(button.Interactable);
        root.Update(InputSnapshot.None, 1.9f);
        Assert.False(button.Interactable);
        root.Update(InputSnapshot.None, 0.1f);
        Assert.True(button.Interactable);

        button.DisableFor(2f);
        // Destroying the button during its wait must cancel the re-enabling: 3 seconds outlast the
        // 2, yet it stays disabled.
        button.Destroy();
        root.Update(InputSnapshot.None, 3f);
        Assert.False(button.Interactable);
    }
}
