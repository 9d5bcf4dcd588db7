/*
 * Exercises the notification panel on a bare canvas, without a game behind it. Each test makes its
 * own Scene, feeds the panel messages, money, coins, ingots or experience lines, and then steps
 * the headless host to move its animation along. The panel's contents change at the moment of the
 * call, while scale and closing depend on the stepped clock. Much of what is checked concerns
 * lifetime: what joins a showing already under way, what waits for the next one, and what must be
 * empty afterwards.
 */
using System.Numerics;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Views;

public class NotifyPanelTests
{
    /// <summary>A bare canvas with the panel, its tweens stepped with the UI on one clock.</summary>
    private sealed class Scene : IUiApplication
    {
        public UiRoot Root { get; } = new();
        public TweenEngine Tweens { get; } = new();
        public NotifyPanel Panel { get; }
        public HeadlessHost Host { get; }

        public Scene()
        {
            Panel = Root.Canvas.Add(new NotifyPanel(Root.Theme, Tweens, new LocalizationService(new MemoryPreferences(), "en")));
            // Frames of 0.05 seconds let the tests stop one frame before the end of an animation,
            // as at 5.45 of 5.5 seconds.
            Host = new HeadlessHost(this, () => Root) { FrameSeconds = 0.05f };
        }

        public void Start() { }
        public void Update(InputSnapshot input, float deltaSeconds)
        {
            Root.Update(input, deltaSeconds);
            // The panel's tweens run on this engine, not inside the root, so without this call the
            // panel would never open or close. Both get the same delta and stay in step.
            Tweens.Update(deltaSeconds);
        }
        public void Draw(IRenderer renderer) => Root.Draw(renderer);
        public bool IsAnimating => Root.IsAnimating || Tweens.IsAnimating;
        public void OnPause(bool paused) { }
        public void OnQuit() { }
    }

    /// <summary>
    /// The expected colours. They hold as long as the canvas, whose theme the panel receives, uses
    /// the default theme too.
    /// </summary>
    private static readonly Theme T = Theme.Default;

    [Fact]
    public void Messages_stack_newest_on_top_and_share_the_panel()
    {
        var s = new Scene();
        s.Panel.AddMessage("first");
        s.Panel.AddMessage("second");
        s.Host.Step(1f);

        Assert.Equal(new[] { "second", "first" }, s.Panel.Messages);
        var texts = s.Host.Renderer.CallsOf(DrawKind.Text);
        // Y grows downwards, so the smaller value is the line nearer the top.
        Assert.True(texts.Single(c => c.Text == "second").Bounds.Y < texts.Single(c => c.Text == "first").Bounds.Y);
        Assert.True(s.Panel.IsShowing);
    }

    /// <summary>
    /// The colour follows the sum, not the last amount: 100 and then -150 gives -50 and the falling
    /// colour. A sum of exactly 0 counts as rising for the colour, yet its sign is hidden, because
    /// the sign needs a sum above zero.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 100, -150 }, "-$50", false)]
    [InlineData(new double[] { 100, -100 }, "$0", true)]       // back to 0: still shown, in the rising colour
    [InlineData(new double[] { 100, 50.25 }, "$150.25", true)]
    [InlineData(new double[] { -30 }, "-$30", false)]
    public void Money_adds_up_while_shown_and_takes_the_colour_of_the_sum(double[] amounts, string text, bool rising)
    {
        var s = new Scene();
        foreach (var a in amounts) s.Panel.AddMoney(a);

        Assert.True(s.Panel.MoneyShown);
        Assert.Equal(text, s.Panel.MoneyText.Text);
        var color = rising ? T.UpColor : T.DownColor;
        Assert.Equal(color, s.Panel.MoneyText.Color);
        Assert.Equal(color, s.Panel.MoneySign.Color);
        Assert.Equal(amounts.Sum() > 0, s.Panel.MoneySign.Visible);
    }

    /// <summary>
    /// Follows one short showing from start to end: 0.5 seconds opening, 4.5 standing and 0.5
    /// closing, 5.5 in all.
    /// </summary>
    [Fact]
    public void Money_accumulates_until_the_short_animation_ends_then_starts_from_zero()
    {
        var s = new Scene();
        s.Panel.AddMoney(100);
        s.Host.Step(3f);
        // Adding to a running panel changes the sum but does not restart the clock. If it did, the
        // panel would still be open at 5.5 seconds.
        s.Panel.AddMoney(50);                                  // joins the running panel
        Assert.Equal("$150", s.Panel.MoneyText.Text);
        Assert.Equal(Vector2.One, s.Panel.Scale);

        s.Host.Step(2.45f);                                     // 5.45 s: shrinking, not gone
        Assert.True(s.Panel.IsShowing);
        Assert.True(s.Panel.Scale.X > 0f);

        s.Host.Step(0.05f);                                     // 0.5 + 4.5 + 0.5 s in all
        Assert.False(s.Panel.IsShowing);
        Assert.Equal(Vector2.Zero, s.Panel.Scale);
        Assert.Equal(0, s.Panel.moneyValue);
        Assert.False(s.Panel.MoneyShown);

        // Shows 20 and not 170, since the end of the showing has reset the sum.
        s.Panel.AddMoney(20);
        Assert.Equal("$20", s.Panel.MoneyText.Text);
        Assert.Same(s.Panel.shortAnim, s.Panel.currentAnim);
    }

    /// <summary>
    /// The panel always keeps two children, the message and the currency row, and each experience
    /// line adds one. Three lines make five, which switches from 5.5 to 13.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(2, false)]      // message + currency row + 2 lines = 4 children
    [InlineData(3, true)]       // 5 children
    public void Five_children_or_more_pick_the_long_animation(int expLines, bool longAnim)
    {
        var s = new Scene();
        for (int i = 0; i < expLines; i++) s.Panel.AddExp(new ExpItem(EXP.mission_success, 0, 10, null));
        Assert.False(s.Panel.IsShowing);                        // experience lines wait for the next showing
        // Must follow without a step in between, because waiting lines bring up the panel by
        // themselves after a short while.
        s.Panel.AddMoney(10);

        Assert.Same(longAnim ? s.Panel.longAnim : s.Panel.shortAnim, s.Panel.currentAnim);
        float visible = longAnim ? 13.5f : 5.5f;
        s.Host.Step(visible - 0.05f);
        Assert.True(s.Panel.IsShowing);
        s.Host.Step(0.05f);
        Assert.False(s.Panel.IsShowing);
        Assert.Empty(s.Panel.ExpLines);
        // The experience lines are removed from the tree, not just hidden. Left behind, they would
        // count towards the five and make later showings long.
        Assert.Equal(2, s.Panel.Children.Count);
    }

    /// <summary>
    /// A tap must do the whole clean-up that the end of the animation would do, and the panel at
    /// scale zero must no longer catch the pointer.
    /// </summary>
    [Fact]
    public void A_tap_closes_and_clears_the_panel_and_a_hidden_panel_lets_taps_through()
    {
        var s = new Scene();
        s.Panel.AddMessage("one");
        s.Panel.AddMessage("two");
        s.Panel.AddCoins(3);
        s.Host.Step(1f);

        s.Host.Click("NotifyPanel");

        Assert.Equal(Vector2.Zero, s.Panel.Scale);
        Assert.False(s.Panel.IsShowing);
        Assert.Empty(s.Panel.Messages);
        Assert.False(s.Panel.CoinsShown);
        Assert.Equal(2, s.Panel.Children.Count);
        Assert.Null(s.Root.HitTest(new Vector2(540, 200)));

        s.Panel.AddMessage("three");                            // shows again from the start
        // Exactly the length of the opening, so full scale here means that the animation began
        // anew and did not resume.
        s.Host.Step(0.5f);
        Assert.Equal(Vector2.One, s.Panel.Scale);
        Assert.Equal(new[] { "three" }, s.Panel.Messages);
    }

    /// <summary>
    /// Amounts of zero or less are ignored and do not open the panel. A later amount replaces the
    /// earlier one, so 3 and then 2 coins show 2, whereas money is added up.
    /// </summary>
    [Fact]
    public void Coins_and_ingots_show_the_latest_positive_amount()
    {
        var s = new Scene();
        s.Panel.AddCoins(0);
        s.Panel.AddIngots(-2);
        Assert.False(s.Panel.IsShowing);
        Assert.False(s.Panel.CoinsShown || s.Panel.IngotsShown);

        s.Panel.AddCoins(3);
        s.Panel.AddCoins(2);
        s.Panel.AddIngots(5);
        Assert.Equal("2", s.Panel.CoinsText.Text);
        Assert.Equal("5", s.Panel.IngotsText.Text);
        Assert.True(s.Panel.CoinsShown && s.Panel.IngotsShown);
        Assert.False(s.Panel.MoneyShown);
    }

    /// <summary>
    /// These kinds are dropped when added, so the panel keeps its two standing children.
    /// </summary>
    [Theory]
    [InlineData(EXP.every_day)]
    [InlineData(EXP.empty)]
    [InlineData(EXP.dailyReward)]
    public void Daily_empty_and_daily_bonus_awards_add_no_line(EXP kind)
    {
        var s = new Scene();
        s.Panel.AddExp(new ExpItem(kind, 0, 5, null));
        Assert.Empty(s.Panel.ExpLines);
        Assert.Equal(2, s.Panel.Children.Count);
    }

    /// <summary>
    /// The raw value fills the number in the label, as "10" does in the profit text; a reason
    /// without a number passes null. The experience amount appears separately as the value.
    /// </summary>
    [Theory]
    [InlineData(EXP.order_close_profit, "10", 15, "Trade closed with a profit of 10% or more", "+15 XP")]
    [InlineData(EXP.turns, "100", 50, "100 days on the market", "+50 XP")]
    [InlineData(EXP.evo, null, 7, "Upgrade bought", "+7 XP")]
    public void Experience_lines_show_the_reason_and_amount_last_in_the_panel(EXP kind, string? raw, int exp, string label, string value)
    {
        var s = new Scene();
        s.Panel.AddMessage("New level");
        s.Panel.AddExp(new ExpItem(kind, 0, exp, raw));

        var line = Assert.Single(s.Panel.ExpLines);
        Assert.Same(line, s.Panel.Children[^1]);
        Assert.Equal(label, line.LabelText);
        Assert.Equal(value, line.ValueText);
        s.Host.Step(1f);
        Assert.True(s.Host.HasText(value));
    }

    [Fact]
    public void An_award_that_comes_alone_is_told_at_once_not_with_a_later_event()
    {
        var s = new Scene();
        // The day turn's award comes without a message of its own.
        s.Panel.AddExp(new ExpItem(EXP.order_multiple_orders_open, 0, 5, "2"));
        // No message or money follows, and yet the panel opens within 0.1 seconds.
        s.Host.Step(0.1f);
        Assert.True(s.Panel.IsShowing);
        // Longer than even the 13.5 seconds of the long animation, so the award has certainly been
        // shown and cleared.
        s.Host.Step(20f);
        Assert.False(s.Panel.IsShowing);

        // Closing an order later shows its own result, not the earlier award.
        s.Panel.AddMoney(25);
        Assert.Empty(s.Panel.ExpLines);
    }

    /// <summary>
    /// The keys are built from the enum itself, so a new award kind without a text in one of the
    /// languages fails here. The three kinds left out are those that never get a line.
    /// </summary>
    [Fact]
    public void Every_text_the_panel_and_graph_use_exists_in_every_language()
    {
        var service = new LocalizationService(new MemoryPreferences(), "en");
        var keys = Enum.GetValues<EXP>().Where(k => k is not (EXP.every_day or EXP.empty or EXP.dailyReward))
            .Select(k => NotifyPanel.ExpKeyPrefix + k)
            .Append(NotifyPanel.ExpValueKey)
            .Append(Vestra.UI.Market.CostsGraph.PeriodLabelKey);
        foreach (var language in new[] { "en", "ru", "es" })
        {
            var table = service.GetTable(language)!;
            Assert.All(keys, key => Assert.True(table.Contains(key), $"{language} lacks {key}"));
        }
    }

    /// <summary>
    /// The argument is put into the translated text, and the panel shows at once, without a step.
    /// </summary>
    [Fact]
    public void Keyed_messages_are_translated()
    {
        var s = new Scene();
        s.Panel.AddLocalizedMessage("newExpLevel", 4);
        Assert.Equal(new[] { "New level 4!" }, s.Panel.Messages);
        Assert.True(s.Panel.IsShowing);
    }
}
