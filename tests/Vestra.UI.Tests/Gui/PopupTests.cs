/*
 * Tests popups at two levels: a bare CountingPopup in a container for the timing of opening and
 * closing, and a whole GameShell for Escape, per-use copies and replacement. Both run on the same
 * tween engine, which moves only when Step is called, so what is asserted right after Show or
 * Close is what the call did at once. xUnit builds a new instance of the class for each test, so
 * engine, root and language start fresh.
 */
using System.Numerics;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit;
using Vestra.UI.Finance;

namespace Vestra.UI.Tests.Gui;

/// <summary>The popup state machine on a stepped clock: opening, closing, the guards and the language hook.</summary>
public sealed class PopupTests
{
    private const float Frame = 1f / 30f;
    private readonly TweenEngine _engine = new();
    private readonly UiRoot _root = new();
    private readonly PopupContainer _layer;
    private readonly LocalizationService _l10n = new(new MemoryPreferences(), "en-US");

    private readonly UiContext _ctx;

    /// <summary>
    /// The context needs the engine and the localization first; popups made later by Add share that
    /// context and so follow the same clock and language.
    /// </summary>
    public PopupTests()
    {
        _ctx = TestContexts.Create(_engine, _l10n);
        _layer = _root.Canvas.Add(new PopupContainer("Popups"));
    }

    /// <summary>
    /// Counts the hook calls of the base class and keeps the language seen at the last label
    /// update, so tests can check how often and when the hooks ran.
    /// </summary>
    private sealed class CountingPopup : PopupController
    {
        public int Shows, Hides, Labels;
        public string Language = "";
        public CountingPopup(UiContext ctx, string name = "Counting") : base(ctx, name) { }
        protected override void OnShown() => Shows++;
        protected override void OnHidden() => Hides++;
        public override void UpdateLabels()
        {
            Labels++;
            Language = Ctx.Localization.CurrentLanguage;
        }
    }

    private CountingPopup Add(string name = "Counting") => _layer.Add(new CountingPopup(_ctx, name));

    /// <summary>
    /// Feeds the time in frames of 1/30 s, with a shorter last one so that the sum is right: 0.05
    /// becomes 0.0333 and 0.0167. The 1e-6 limit stops a rounding remainder from becoming an extra
    /// frame.
    /// </summary>
    private void Step(float seconds)
    {
        for (var left = seconds; left > 1e-6f; left -= Frame) _engine.Update(MathF.Min(Frame, left));
    }

    [Fact]
    public void Opening_scales_in_over_half_a_second_and_is_fully_visible_after_the_fade()
    {
        var p = Add();
        p.Show();
        // No time has passed yet: Show itself makes the popup visible, sets the scale and alpha to
        // zero and calls OnShown.
        Assert.True(p.Visible);
        Assert.Equal(Vector2.Zero, p.window.Scale);
        Assert.Equal(0f, p.background.Alpha);
        Assert.Equal(1, p.Shows);

        Step(0.2f);
        Assert.False(p.fullVisible);
        Assert.InRange(p.background.Alpha, 0.1f, 0.99f);
        Step(0.1f);
        // At 0.3 s the background fade is over and fullVisible is set, while the window goes on
        // growing until 0.5 s.
        Assert.True(p.fullVisible);
        Assert.Equal(1f, p.background.Alpha);
        Assert.True(p.IsOpening);
        Assert.True(p.window.Scale.X < 1f);
        Step(0.2f);
        Assert.False(p.IsOpening);
        Assert.Equal(Vector2.One, p.window.Scale);
    }

    [Fact]
    public void Two_shows_play_the_opening_once()
    {
        var single = Add("Single");
        var twice = Add("Twice");
        single.Show();
        twice.Show();
        Step(0.2f);
        // The second call comes at 0.2 s. Were the opening restarted, this window would now be
        // smaller than that of the popup shown once.
        twice.Show();
        Assert.Equal(single.window.Scale, twice.window.Scale);
        Step(0.2f);
        twice.Show();
        // The third call came at 0.4 s, so only an opening that was never restarted can reach full
        // scale at 0.5 s.
        Step(0.1f);
        Assert.Equal(Vector2.One, twice.window.Scale);
        Assert.Equal(1, twice.Shows);
    }

    [Fact]
    public void Close_during_the_opening_completes_it_then_closes_and_hides_after_the_fade()
    {
        var p = Add();
        p.Show();
        Step(0.2f);
        // Close jumps the opening to its end values first, so the closing starts from full scale
        // and full alpha and not from the half-open state.
        p.Close();
        Assert.Equal(Vector2.One, p.window.Scale);
        Assert.Equal(1f, p.background.Alpha);
        Assert.True(p.fullVisible);
        Assert.True(p.IsClosing);

        // The window has shrunk away after 0.1 s, but the popup stays visible for the background
        // fade. At 0.25 s it is still there, and at 0.3 s it is hidden and OnHidden has run once.
        Step(0.1f);
        Assert.Equal(Vector2.Zero, p.window.Scale);
        Assert.True(p.Visible);
        Step(0.15f);
        Assert.True(p.Visible);
        Assert.Equal(0, p.Hides);
        Step(0.05f);
        Assert.False(p.Visible);
        Assert.False(p.fullVisible);
        Assert.Equal(1, p.Hides);

        // After a finished close, Show counts as a new opening and calls OnShown again.
        p.Show();
        Assert.Equal(2, p.Shows);
        Step(0.5f);
        Assert.Equal(Vector2.One, p.window.Scale);
    }

    [Fact]
    public void Close_on_a_hidden_popup_hides_it_again_and_a_show_while_closing_opens_it_again()
    {
        var hidden = Add("Hidden");
        hidden.Close();
        Step(0.3f);
        Assert.False(hidden.Visible);
        Assert.Equal(0, hidden.Shows);

        var p = Add();
        p.Show();
        Step(0.5f);
        p.Close();
        // Half of the 0.3 s close has run, so the popup was never hidden. Reopening therefore
        // calls neither OnHidden nor OnShown a second time, and the counts stay at 0 and 1.
        Step(0.15f);
        p.Show();
        Assert.False(p.IsClosing);
        Step(0.5f);
        Assert.True(p.Visible);
        Assert.True(p.fullVisible);
        Assert.Equal(Vector2.One, p.window.Scale);
        Assert.Equal(1f, p.background.Alpha);
        Assert.Equal(1, p.Shows);
        Assert.Equal(0, p.Hides);
    }

    [Fact]
    public void Labels_follow_the_language_while_the_popup_lives_and_not_after_it_is_destroyed()
    {
        var p = Add();
        // Building the popup does not fill the labels; Show does, so the count goes from 0 to 1.
        Assert.Equal(0, p.Labels);
        p.Show();
        Assert.Equal(1, p.Labels);
        Step(0.5f);

        // The update comes within SetLanguage, with no Step needed, and CurrentLanguage is already
        // the new one when the hook runs.
        _l10n.SetLanguage("ru");
        Assert.Equal(2, p.Labels);
        Assert.Equal("ru", p.Language);

        p.Destroy();
        _l10n.SetLanguage("es");
        Assert.Equal(2, p.Labels);
    }

    [Fact]
    public void A_destroyed_popup_no_longer_follows_the_language()
    {
        var p = Add();
        p.Show();
        var labels = p.Labels;
        // Destroyed without a single Step, so the opening is still under way, unlike in the test
        // above.
        p.Destroy();
        Assert.True(p.IsDestroyed);
        _l10n.SetLanguage("ru");
        Assert.Equal(labels, p.Labels);
    }

    [Fact]
    public void Escape_closes_the_topmost_open_popup_only()
    {
        var gui = _root.Canvas.Add(new GameShell(_ctx));
        gui.OpenStatistics();
        gui.OpenCredit();
        gui.OpenInfo(new[] { "infoProductsTitle", "infoProductsText" });
        Step(0.5f);
        var info = gui.TopmostPopup;
        Assert.IsType<Vestra.UI.Common.InfoPopup>(info);

        Assert.True(_root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false)));
        Assert.True(info!.IsClosing);
        // A popup that is closing no longer counts as topmost, so the second Escape reaches the
        // credit popup without waiting for the first animation.
        Assert.Same(gui.Popups.Last<CreditPopup>()!, gui.TopmostPopup);
        Assert.True(_root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false)));
        Step(0.3f);
        // The info popup destroys itself after its close, while the credit popup can still be
        // found with Last and is only invisible.
        Assert.True(info.IsDestroyed);
        Assert.False(gui.Popups.Last<CreditPopup>()!.Visible);
        Assert.True(gui.Popups.Last<StatisticsPopup>()!.IsOpen);

        gui.OpenCredit();
        Assert.Same(gui.Popups.Last<CreditPopup>()!, gui.TopmostPopup);
        Assert.True(_root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false)));
        Assert.True(_root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false)));
        Step(0.3f);
        Assert.Null(gui.TopmostPopup);
        // False means that nothing took the key: with no popup open, Escape is left unhandled.
        Assert.False(_root.DispatchKey(new KeyEvent(UiKey.Escape, false, false, false)));
        gui.Destroy();
    }

    [Fact]
    public void Per_use_popups_are_new_copies_that_destroy_themselves_when_closed()
    {
        var gui = _root.Canvas.Add(new GameShell(_ctx));
        gui.OpenInfo(new[] { "infoNewsTitle" });
        gui.OpenInfo(new[] { "infoNewsTitle" });
        var copies = gui.Popups.PerUse.Children.OfType<Vestra.UI.Common.InfoPopup>().ToList();
        Assert.Equal(2, copies.Count);
        Assert.Equal("News", copies[0].Title.Text);
        copies[0].Close();
        Step(0.3f);
        Assert.True(copies[0].IsDestroyed);
        Assert.False(copies[1].IsDestroyed);
        gui.Destroy();
    }

    [Fact]
    public void The_host_opens_a_copy_once_and_a_new_copy_of_a_screens_popup_replaces_the_one_still_there()
    {
        var gui = _root.Canvas.Add(new GameShell(_ctx));
        var popups = gui.Popups;
        var info = popups.Open(new Vestra.UI.Common.InfoPopup(_ctx, new[] { "infoNewsTitle" }));
        // A popup instance can be opened through the host only once, even while it is still on
        // show.
        Assert.Throws<InvalidOperationException>(() => popups.Open(info));
        Step(0.5f);

        var first = popups.Open(new CreditPopup(_ctx));
        Step(0.5f);
        Assert.Same(first, popups.Find<CreditPopup>()!.Update());
        Assert.True(first.IsOpen);
        // Opening without asking Find first makes the host close the old copy. Find, Topmost and
        // Last give the new one, and the old one is destroyed once its closing has run.
        var second = popups.Open(new CreditPopup(_ctx));
        Assert.Same(second, popups.Find<CreditPopup>());
        Assert.True(first.IsClosing);
        Assert.Same(second, popups.Topmost);
        Step(0.3f);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, popups.Last<CreditPopup>());
        Assert.Throws<InvalidOperationException>(() => popups.Open(first));
        gui.Destroy();
    }
}
