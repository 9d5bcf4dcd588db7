/*
 * Plays the tutorial in a headless scene, mostly the way a player would, and checks what it
 * highlights, says, saves and blocks. NewTutorialGame builds the scene and keeps it in _scene, and
 * the Script property reads the tutorial from there. PlayStep carries out one step and checks it,
 * PlayUntil repeats it up to a given step, and tests then look at the game, the popups and the
 * stored preferences. Time passes only through Host.Step, so a panel or highlight must be given
 * its seconds before it is checked. The second class measures the panel texts in each language.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Finance;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;
using Vestra.UI.Tutorial;
using TutorialScript = Vestra.UI.Tutorial.TutorialGuide;
using Vestra.UI.Market;
using Vestra.UI.News;

namespace Vestra.UI.Tests.Tutorials;

/// <summary>
/// Steps 0 to 21 are either panel steps, listed in PanelSteps, or button steps, listed in
/// ExpectedControl. A step that is added or moved has to be changed in the matching list, and in
/// the step numbers the tests pass to PlayUntil.
/// </summary>
public sealed class TutorialTests
{
    /// <summary>The scene of the running test (each test makes its own).</summary>
    private TestScene _scene = null!;

    /// <summary>Long enough for a panel to grow in, type its text and bounce its button in.</summary>
    private const float PanelSeconds = 3.5f;
    /// <summary>Longer than the longest delay of a button step.</summary>
    private const float ButtonSeconds = 1.1f;

    /// <summary>
    /// Pairs with PanelKeys by position, so both arrays must keep the same length and order. Step
    /// 14 stands at index 5, for instance, and index 5 of PanelKeys is "tutorial3".
    /// </summary>
    private static readonly int[] PanelSteps = { 0, 3, 5, 9, 12, 14, 16, 18, 20 };
    private static readonly string[] PanelKeys = { "tutorial1", "tutorial20", "tutorial21", "tutorial22", "tutorial23", "tutorial3", "tutorial4", "tutorial5", "tutorial6" };

    /// <summary>
    /// Follows _scene, so once a test makes a second game this is the second game's tutorial, even
    /// while the test still holds the first scene in a variable.
    /// </summary>
    private TutorialScript Script => _scene.Scene.Tutorial!;

    /// <summary>
    /// Passing the services and localization of an earlier scene acts as a restart: the new scene
    /// reads the preferences the earlier one left behind. Without them the scene starts with no
    /// stored progress.
    /// </summary>
    private TestScene NewTutorialGame(PlatformServices? services = null, Vestra.Game.Platform.ILocalization? localization = null)
        => _scene = new(services, localization, tutorial: true);

    /// <summary>The control each button step must highlight.</summary>
    private Node ExpectedControl(TestScene t, int step)
    {
        // Only the arm for the given step is evaluated, so a popup has to exist only at the step
        // that needs it. Panel steps have no control and end in the exception.
        var gui = t.Gui;
        var menu = gui.MenuButtons!;
        return step switch
        {
            1 or 13 or 15 or 17 or 19 => menu.TurnButton.GetButton(),
            2 => menu.News.GetButton(),
            4 => gui.newsScreen.GetFirst()!.GetButton(),
            6 => gui.Popups.Last<NewsPopup>()!.CloseButton,
            7 => menu.Products.GetButton(),
            8 => gui.productScreen.GetProductButton("wheat")!,
            10 => gui.Popups.Last<ProductPopup>()!.OrderButton,
            11 => gui.Popups.Last<OrderPopup>()!.BuyButton,
            21 => gui.Popups.Last<OrderPopup>()!.CloseOrderButton,
            _ => throw new ArgumentOutOfRangeException(nameof(step), step, "not a button step"),
        };
    }

    /// <summary>Plays the current step the way a player does: "ok" on a panel, the highlighted control on a button step.</summary>
    private void PlayStep(TestScene t)
    {
        // Read before the click, because the click moves Script.step on and the last check
        // compares the new value with this one.
        var step = Script.step;
        if (Array.IndexOf(PanelSteps, step) >= 0)
        {
            // The panel must have finished appearing before its text is compared and its button
            // pressed.
            t.Host.Step(PanelSeconds);
            Assert.True(Script.PanelVisible, $"step {step} shows its panel");
            Assert.Equal(t.Localization.Translate(PanelKeys[Array.IndexOf(PanelSteps, step)]), Script.PanelText);
            Assert.False(Script.Mask.IsOpen);
            t.Host.Click("PanelBottom/OkButton");
        }
        else
        {
            // Button steps open their mask after a delay, so the mask is checked only once the
            // longest delay has passed.
            t.Host.Step(ButtonSeconds);
            Assert.True(Script.Mask.IsOpen, $"step {step} highlights a control");
            Assert.Same(ExpectedControl(t, step), Script.Mask.Control);
            Assert.False(Script.ScreenBlocker.Visible);
            // The mentor's panel never covers the control the step asks for.
            if (Script.PanelVisible)
            {
                var panel = t.Host.Require("PanelBottom").WorldRect;
                // Rectangles that miss each other on one axis are already apart, so one side of
                // the intersection without extent is enough.
                var covered = panel.Intersect(Script.Mask.Control!.WorldRect);
                Assert.True(covered.Width <= 0 || covered.Height <= 0, $"step {step}: the panel covers {Script.Mask.Control}");
            }
            // A control that just came under the resting pointer takes no press for a moment (a double-click's second press).
            t.Host.Step(Vestra.UI.Toolkit.UiRoot.AppearGuardSeconds);
            // The click goes to the middle of the hole rather than to the button object, so the
            // step advances only if the mask lets the press through and the hole really lies over
            // the control.
            t.Host.ClickAt(Script.Mask.HoleRect.Center);
        }
        // Each step leads to the next number, except that step 21 leads to FinishedStep instead of
        // 22.
        Assert.Equal(step + 1 == 22 ? TutorialScript.FinishedStep : step + 1, Script.step);
    }

    /// <summary>
    /// Stops as soon as the wanted step is current, without giving it time to appear. Callers that
    /// look at its panel or mask step the host first. It does nothing if the step is already
    /// reached.
    /// </summary>
    private void PlayUntil(TestScene t, int step)
    {
        while (Script.step < step) PlayStep(t);
    }

    /// <summary>
    /// Follows one game from step 0 to the end and checks the game state at three points: after the
    /// news tab, after the order is bought, and when the tutorial is over.
    /// </summary>
    [Fact]
    public void The_whole_tutorial_plays_by_pressing_only_the_highlighted_controls()
    {
        var t = NewTutorialGame();
        var analytics = (RecordingAnalyticsClient)t.Services.Analytics;
        Assert.Equal(0, Script.step);
        Assert.True(Script.InProgress());
        Assert.Equal(0, t.Services.Preferences.GetInt(TutorialScript.StepKey, -1));

        // Steps 0 to 2 are a panel, the turn button and the news tab, which accounts for one day,
        // one news item and the news screen.
        PlayUntil(t, 3);
        Assert.Equal(1, t.Scene.Game.GetDay());
        Assert.Single(t.Scene.Game.newsManager.GetAll());
        Assert.Same(t.Gui.newsScreen, t.Gui.CurrentScreen);

        // Steps 10 and 11 open the order popup and buy, so by step 12 the order exists and its
        // popup has taken the place of the product popup.
        PlayUntil(t, 12);
        var order = t.Scene.Game.tradeManager.GetOrder("wheat");
        Assert.NotNull(order);
        Assert.True(t.Gui.Popups.Last<OrderPopup>()!.IsOpen);
        Assert.False(t.Gui.Popups.Last<ProductPopup>()!.IsOpen);

        while (Script.InProgress())
        {
            // Kept from before the step is played, since PlayStep changes Script.step.
            var step = Script.step;
            PlayStep(t);
            // Progress is stored after each step: playing step 12 must leave 13 in the
            // preferences. Step 21 is left out because it stores FinishedStep, which is checked
            // after the loop.
            if (step < 21) Assert.Equal(step, t.Services.Preferences.GetInt(TutorialScript.StepKey, -1) - 1);
        }
        t.Host.Step(1f);

        // Five day turns (steps 1, 13, 15, 17, 19), none of which created news; the order was closed at the end.
        Assert.Equal(5, t.Scene.Game.GetDay());
        Assert.Single(t.Scene.Game.newsManager.GetAll());
        Assert.Null(t.Scene.Game.tradeManager.GetOrder("wheat"));
        Assert.True(t.Gui.Popups.Last<OrderResultPopup>()!.IsOpen);
        Assert.Equal(TutorialScript.FinishedStep, t.Services.Preferences.GetInt(TutorialScript.StepKey, -1));
        Assert.Single(analytics.Events, e => e.Key == "TutorialComplete");
        Assert.False(Script.Mask.IsOpen);
        Assert.False(Script.PanelVisible);
        Assert.False(Script.ScreenBlocker.Visible);

        // The game is the player's now: the next day brings news again.
        t.Host.Click("OrderResultPopup/Window/Close");
        t.Host.Step(0.5f);
        // Turns are made on the game directly, without the turn button. The tutorial left one news
        // item, so a larger count proves that ordinary news has resumed.
        for (var i = 0; i < 5; i++) t.Scene.Game.MakeTurn();
        Assert.True(t.Scene.Game.newsManager.GetAll().Count > 1);
    }

    /// <summary>
    /// The checks inside PlayStep do most of the work here: at each size they require the right
    /// control in the hole, no panel over it and a press that gets through. Only the rows 1280 and
    /// 1920 wide expect the landscape layout, so 800 by 600 stays in the single column although it
    /// is wider than high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(540, 960, 1.5f)] // the narrowest column
    [InlineData(600, 1000, 1.3f)]
    public void The_tutorial_plays_through_in_wide_short_and_narrow_windows_with_the_hole_on_each_control(int w, int h, float size)
    {
        var t = NewTutorialGame();
        t.Host.SetWindow(w, h, size);
        // A short step lets the new window size reach the layout before Landscape is read.
        t.Host.Step(0.1f);
        Assert.Equal(w >= 1280, t.Gui.Landscape);
        while (Script.InProgress()) PlayStep(t);
        Assert.Equal(TutorialScript.FinishedStep, Script.step);
        Assert.Equal(5, t.Scene.Game.GetDay());
        // Done: a wide window takes the landscape layout.
        t.Host.Step(0.1f);
        Assert.Equal(w >= 1280, t.Gui.Landscape);
    }

    /// <summary>
    /// Covers both places the panel can take in landscape: right of the product column while the
    /// pane is empty, and inside the column once a news popup occupies the pane.
    /// </summary>
    [Fact]
    public void In_a_wide_window_the_mentor_speaks_from_the_empty_pane_and_beside_a_docked_popup()
    {
        var t = NewTutorialGame();
        t.Host.SetWindow(1920, 1080);
        t.Host.Step(PanelSeconds);
        Assert.True(t.Gui.Landscape);
        var column = t.Gui.productScreen.WorldRect;
        // The mask spans the full canvas width, not just the column, and is compared to one
        // decimal.
        Assert.Equal(t.Host.Root.CanvasSize.X, Script.Mask.WorldRect.Width, 1);
        var panel = Script.PanelBottom.WorldRect;
        Assert.True(Script.PanelVisible);
        Assert.True(panel.X >= column.Right, $"panel {panel} in the pane beside the column {column}");

        // The step that explains the news popup: the popup stays in view, the panel stands under the list.
        PlayUntil(t, 5);
        // Step 5 is a panel step that PlayUntil has only just reached, so its panel needs time to
        // move and appear.
        t.Host.Step(PanelSeconds);
        Assert.True(Script.PanelVisible);
        Assert.True(t.Gui.Popups.Last<NewsPopup>()!.IsOpen);
        panel = Script.PanelBottom.WorldRect;
        // One unit of slack is allowed at the column's right edge.
        Assert.True(panel.Right <= column.Right + 1, $"panel {panel} inside the column {column}");
        Assert.Equal(0, panel.Intersect(t.Gui.Popups.Last<NewsPopup>()!.window.WorldRect).Width);
    }

    /// <summary>
    /// Presses the turn and news buttons at their places on the screen while the first panel is up.
    /// Day, screen and step must all stay as they were.
    /// </summary>
    [Fact]
    public void A_new_game_starts_at_step_0_and_the_panel_blocks_everything_but_its_button()
    {
        var t = NewTutorialGame();
        t.Host.Step(PanelSeconds);
        t.Snapshot("tutorial-panel");
        Assert.Equal(0, Script.step);
        Assert.Equal(t.Localization.Translate("tutorial1"), Script.PanelText);
        Assert.Equal(t.Localization.Translate("ok"), Script.TutorialButtonText.Text);
        Assert.True(Script.ScreenBlocker.Visible);

        t.Host.ClickAt(t.Gui.MenuButtons!.TurnButton.GetButton().WorldRect.Center);
        t.Host.ClickAt(t.Gui.MenuButtons.News.GetButton().WorldRect.Center);
        // Gives a press that had slipped through time to show its effect, so that the checks below
        // cannot pass merely by coming too early.
        t.Host.Step(ButtonSeconds);
        Assert.Equal(0, t.Scene.Game.GetDay());
        Assert.Same(t.Gui.productScreen, t.Gui.CurrentScreen);
        Assert.Equal(0, Script.step);
        // The daily bonus is not offered while the tutorial runs.
        Assert.Null(t.Gui.TopmostPopup);
    }

    /// <summary>
    /// With the stored step deleted, only the day of the saved game can tell that the player is no
    /// beginner. The tutorial must then store FinishedStep by itself and leave the turn button
    /// free, taking day 5 to day 6.
    /// </summary>
    [Fact]
    public void A_saved_game_past_day_0_never_shows_the_tutorial()
    {
        var first = new TestScene();
        for (var i = 0; i < 5; i++) first.Scene.Game.MakeTurn();
        first.Scene.Game.SaveGame();
        first.Services.Preferences.DeleteKey(TutorialScript.StepKey);

        var t = NewTutorialGame(first.Services, first.Localization);
        t.Host.Step(PanelSeconds);
        Assert.Equal(5, t.Scene.Game.GetDay());
        Assert.False(Script.InProgress());
        Assert.Equal(TutorialScript.FinishedStep, t.Services.Preferences.GetInt(TutorialScript.StepKey, -1));
        Assert.False(Script.PanelVisible);
        Assert.False(Script.Mask.IsOpen);
        t.Host.Click("TurnButton");
        t.Host.Step(1.1f);
        Assert.Equal(6, t.Scene.Game.GetDay());
    }

    /// <summary>
    /// Restarts twice on the same services, at step 14 and at step 21. Both steps stand on the open
    /// wheat order, so a restart has to bring back the popup as well as the step number.
    /// </summary>
    [Fact]
    public void Quitting_at_step_14_and_restarting_reopens_the_wheat_order_with_tutorial3()
    {
        var t = NewTutorialGame();
        PlayUntil(t, 9);
        t.Host.Step(PanelSeconds);
        // The product popup's arrow keys and Escape would leave the popup the step stands on.
        t.Host.Key(UiKey.Right);
        t.Host.Key(UiKey.Escape);
        Assert.True(t.Gui.Popups.Last<ProductPopup>()!.IsOpen);
        Assert.Equal("wheat", t.Gui.Popups.Last<ProductPopup>()!.ProductKey);

        PlayUntil(t, 14);
        t.Host.Step(PanelSeconds);
        t.Snapshot("tutorial-order");
        t.Host.Key(UiKey.Escape);
        Assert.True(t.Gui.Popups.Last<OrderPopup>()!.IsOpen);
        // The quit comes before the next scene is built, because that scene loads what the first
        // one left in the services.
        t.Scene.OnQuit();

        // From here on Script belongs to the restarted scene, while t remains the old one.
        var again = NewTutorialGame(t.Services, t.Localization);
        again.Host.Step(PanelSeconds);
        Assert.Equal(14, Script.step);
        Assert.True(again.Gui.Popups.Last<OrderPopup>()!.IsOpen);
        Assert.Equal("wheat", again.Gui.Popups.Last<OrderPopup>()!.ProductKey);
        Assert.NotNull(t.Scene.Game.tradeManager.GetOrder("wheat"));
        Assert.Equal(again.Localization.Translate("tutorial3"), Script.PanelText);

        // Step 21 presses the close button of the order popup, so PlayStep on the last scene
        // succeeds only if that popup has been opened again.
        PlayUntil(again, 21);
        again.Scene.OnQuit();
        var last = NewTutorialGame(again.Services, again.Localization);
        PlayStep(last);
        Assert.False(Script.InProgress());
    }

    /// <summary>
    /// Tries three controls outside the hole, then the highlighted one. The first three may change
    /// neither step, day, screen nor popups.
    /// </summary>
    [Fact]
    public void Clicks_outside_the_hole_do_nothing_and_the_highlighted_turn_button_makes_a_day()
    {
        var t = NewTutorialGame();
        PlayUntil(t, 1);
        t.Host.Step(ButtonSeconds);
        t.Snapshot("tutorial-button");
        var menu = t.Gui.MenuButtons!;

        t.Host.ClickAt(menu.News.GetButton().WorldRect.Center);
        t.Host.ClickAt(t.Gui.productScreen.GetProductButton("wheat")!.WorldRect.Center);
        t.Host.ClickAt(menu.StatisticsButton.WorldRect.Center);
        t.Host.Step(1f);
        Assert.Same(t.Gui.productScreen, t.Gui.CurrentScreen);
        Assert.Null(t.Gui.TopmostPopup);
        Assert.Equal(1, Script.step);
        Assert.Equal(0, t.Scene.Game.GetDay());

        t.Host.Click("TurnButton");
        // The step advances and the mask closes with the click itself, whereas the day is checked
        // after the host has run a little longer.
        Assert.Equal(2, Script.step);
        Assert.False(Script.Mask.IsOpen);
        t.Host.Step(1.1f);
        Assert.Equal(1, t.Scene.Game.GetDay());
        Assert.Empty(t.Scene.Game.newsManager.GetAll());
    }

    [Fact]
    public void The_news_tab_in_step_2_adds_the_tutorial_news_even_when_news_exist()
    {
        var t = NewTutorialGame();
        PlayUntil(t, 2);
        // This list is held on to while news is added, and its count grows with it: it reads 2
        // after the two calls below and 3 after step 2 is played.
        var news = t.Scene.Game.newsManager.GetAll();
        t.Scene.Game.newsManager.AddTutorialNews();
        t.Scene.Game.newsManager.AddTutorialNews();
        Assert.Equal(2, news.Count);

        PlayStep(t);
        Assert.Equal(3, news.Count);
        // New items go to the end of the list, so the last one is the item the news tab added.
        Assert.Equal("frost", news[^1].GetKey());
        Assert.Equal(new[] { "china" }, news[^1].GetCountries());
        // Step 3 finds news and adds none.
        t.Host.Step(PanelSeconds);
        Assert.Equal(3, news.Count);
    }

    /// <summary>
    /// Changes the language once on a panel step and once on a button step. The step number must
    /// survive both, and only the presentation starts over.
    /// </summary>
    [Fact]
    public void A_language_change_shows_the_step_again_in_the_new_language()
    {
        var t = NewTutorialGame();
        t.Host.Step(PanelSeconds);
        t.Localization.SetLanguage("ru");
        t.Host.Step(PanelSeconds);
        Assert.Equal(t.Localization.Translate("tutorial1"), Script.PanelText);
        Assert.Equal("ОК", Script.TutorialButtonText.Text);

        t.Host.Click("PanelBottom/OkButton");
        t.Host.Step(ButtonSeconds);
        var highlighted = Script.Mask.Control;
        t.Localization.SetLanguage("es");
        // Right after the change the blocker covers the screen, then goes away again once the
        // highlight is back on the same control.
        Assert.True(Script.ScreenBlocker.Visible);
        t.Host.Step(ButtonSeconds);
        Assert.False(Script.ScreenBlocker.Visible);
        Assert.Same(highlighted, Script.Mask.Control);
        // Showing the step again must not leave the earlier shine behind, so exactly one may hang
        // on the button.
        Assert.Single(((Button)highlighted!).Children, c => c is Vestra.UI.Tutorial.ShineEffect);
        Assert.Equal(1, Script.step);
    }

    /// <summary>
    /// Decorative movement has to end by itself even though the step goes on waiting. IsDecorating
    /// and IsAnimating must both turn false, since either would show that something still moves.
    /// </summary>
    [Fact]
    public void The_shine_the_arrow_and_the_mentor_rest_after_a_few_cycles_so_the_host_can_stop_drawing()
    {
        var t = NewTutorialGame();
        t.Host.Step(PanelSeconds);
        Assert.True(t.Scene.IsDecorating, "the mentor sways");
        t.Host.Click("PanelBottom/OkButton");
        t.Host.Step(ButtonSeconds);
        var highlighted = (Button)Script.Mask.Control!;
        var shine = Assert.Single(highlighted.Children.OfType<Vestra.UI.Tutorial.ShineEffect>());
        Assert.True(Script.Mask.arrowAnim!.IsPlaying);

        // Longer than the shine's passes, the arrow's bounces, the mentor's sway and a turn button wiggle.
        t.Host.Step(Vestra.UI.Tutorial.TutorialGuide.MentorCycles * 15f + 1f);
        Assert.False(t.Scene.IsAnimating, "something still moves in a tutorial step nobody touches");
        Assert.False(t.Scene.IsDecorating);
        Assert.False(Script.Mask.arrowAnim.IsPlaying);
        // The shine has to stop on a whole number of passes: a factor of 3.0 leaves 0, while 2.4
        // would leave 0.4 and a shine frozen halfway across the button.
        Assert.Equal(0f, shine.EffectFactor % 1f);
        // The step itself is still waiting for its control.
        Assert.Same(highlighted, Script.Mask.Control);

        // The next step's highlight plays again.
        highlighted.PerformClick();
        t.Host.Step(ButtonSeconds);
        if (Script.Mask.IsOpen) Assert.True(Script.Mask.arrowAnim.IsPlaying);
    }

    /// <summary>
    /// Step 5 lies after the first day turn, so the game is reset along with the script: a saved
    /// game past day 0 would count the tutorial as finished.
    /// </summary>
    [Fact]
    public void Reset_then_a_new_game_starts_the_tutorial_again()
    {
        var t = NewTutorialGame();
        PlayUntil(t, 5);
        Script.Reset();
        t.Scene.Game.ResetGame();

        var again = NewTutorialGame(t.Services, t.Localization);
        again.Host.Step(PanelSeconds);
        Assert.Equal(0, t.Scene.Game.GetDay());
        Assert.Equal(0, Script.step);
        Assert.Equal(again.Localization.Translate("tutorial1"), Script.PanelText);
    }

    /// <summary>
    /// A hundred turns made directly on the game pass both day 25 and day 100 while the tutorial
    /// stays at its first step, because only the player's presses advance it.
    /// </summary>
    [Fact]
    public void While_the_tutorial_runs_day_turns_bring_no_news_no_day_25_bonus_and_no_Day100()
    {
        var t = NewTutorialGame();
        var analytics = (RecordingAnalyticsClient)t.Services.Analytics;
        for (var i = 0; i < 100; i++) t.Scene.Game.MakeTurn();
        t.Host.Step(1f);
        Assert.Equal(100, t.Scene.Game.GetDay());
        Assert.True(Script.InProgress());
        Assert.Empty(t.Scene.Game.newsManager.GetAll());
        Assert.DoesNotContain(t.Gui.Popups.PerUse.Children, c => c is DailyBonusPopup);
        Assert.DoesNotContain(analytics.Events, e => e.Key == "Day100");
    }

    /// <summary>
    /// Adding another tutorial to the same canvas must destroy the newcomer and leave the scene
    /// pointing at the first.
    /// </summary>
    [Fact]
    public void A_second_tutorial_leaves_the_live_one_in_charge()
    {
        var t = NewTutorialGame();
        var live = Script;
        var copy = t.Scene.Root.Canvas.Add(new TutorialScript(t.Ctx));
        Assert.True(copy.IsDestroyed);
        Assert.Same(live, t.Scene.Tutorial);
    }

    /// <summary>
    /// Only negative values are corrected, to 0. The value 500 is kept, and being past StepsCount
    /// it counts as not in progress, while 7 resumes in the middle.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(7, 7)]
    [InlineData(500, 500)]
    public void A_stored_step_is_taken_as_it_is_except_a_negative_one(int stored, int expected)
    {
        var services = PlatformServices.ForTests();
        // Stored before the scene is made, because the tutorial picks up its step as it is
        // created.
        services.Preferences.SetInt(TutorialScript.StepKey, stored);
        NewTutorialGame(services);
        Assert.Equal(expected, Script.step);
        Assert.Equal(expected < TutorialScript.StepsCount, Script.InProgress());
    }
}

/// <summary>
/// Checks the texts apart from the steps: each one is put straight into the bottom panel, so no
/// tutorial has to be played for it.
/// </summary>
public sealed class TutorialTextTests
{
    public static TheoryData<string> Languages => new() { "en", "ru", "es" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_panel_text_fits_its_panel_uncut(string language)
    {
        var services = PlatformServices.ForTests();
        // The localization uses the same preferences as the services and starts in the language
        // under test.
        var t = new TestScene(services, new Vestra.Game.Localization.LocalizationService(services.Preferences, language), tutorial: true);
        var script = t.Scene.Tutorial!;
        foreach (var key in new[] { "tutorial1", "tutorial3", "tutorial4", "tutorial5", "tutorial6", "tutorial20", "tutorial21", "tutorial22", "tutorial23" })
        {
            var text = t.Localization.Translate(key);
            Assert.NotEqual(key, text);
            script.ShowBottomPanel(1f, text, t.Localization.Translate("ok"), null);
            t.Host.Step(3.5f);
            var box = script.PanelBottomDescription.WorldRect;
            // Collects the text lines drawn in the description's font size within its box, with
            // 0.01 of slack at the bottom for rounding. Joined with single spaces they must give
            // the whole text again, so a shortened or missing line, or one below the box, makes
            // the comparison fail.
            var lines = t.Host.Renderer.Calls.Where(c => c.IsVisible && c.Kind == Vestra.UI.Toolkit.Rendering.DrawKind.Text
                && c.FontSize == script.PanelBottomDescription.FontSize && c.Bounds.X >= box.X && c.Bounds.Y >= box.Y && c.Bounds.Bottom <= box.Bottom + 0.01f);
            var drawn = string.Join(" ", lines.Select(c => c.Text));
            Assert.Equal(text, drawn);
        }
        var service = (Vestra.Game.Localization.LocalizationService)t.Localization;
        // Asks separately for the keys the language lacks, including "ok", which the loop uses
        // only as the button's label.
        Assert.Empty(Vestra.Game.Localization.LocalizationLint.MissingKeys(service, new[] { "ok", "tutorial1", "tutorial3", "tutorial4", "tutorial5", "tutorial6", "tutorial20", "tutorial21", "tutorial22", "tutorial23" }));
    }
}
