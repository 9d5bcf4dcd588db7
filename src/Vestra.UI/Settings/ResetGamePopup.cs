/*
 * Asks for confirmation before the game starts over. The constructor lays out a text and one
 * button without words, UpdateLabels fills in the translations, and a click on the button runs
 * ResetGame, which does the whole restart in one pass.
 */
using System.Globalization;
using Vestra.Game.Core;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Tutorial;

namespace Vestra.UI.Settings;

/// <summary>Confirms starting the game over (a new copy each time); the reset rebuilds the whole scene.</summary>
public class ResetGamePopup : PopupController
{
    public const string RestartGameKey = "RestartGame";

    private readonly Label _text;
    private readonly Button _reset;

    public ResetGamePopup(UiContext ctx) : base(ctx, "ResetGamePopup", new System.Numerics.Vector2(960, 700))
    {
        _text = Content.Add(new Label("", "Text") { Wrap = true, Truncate = true, Align = TextAlign.Center, Color = Theme.Default.TextSecondary });
        // The last value, 150, keeps a strip free at the bottom for the button.
        _text.Stretch(0, 20, 0, 150);
        _reset = Content.Add(new Button("", ButtonStyle.Down, "Reset"));
        _reset.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(0, -Theme.Default.ButtonHeight), System.Numerics.Vector2.Zero);
        _reset.Clicked += ResetGame;
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("resetGameTitle");
        _text.Text = Ctx.Translate("resetGameText");
        _reset.Text = Ctx.Translate("resetGameButton");
    }

    /// <summary>Counts the reset, resets the game and the tutorial, and loads the scene anew.</summary>
    public void ResetGame()
    {
        var prefs = Ctx.Game.services.Preferences;
        // A missing key reads as -1, so the first reset stores and reports 0, the second 1.
        var count = prefs.GetInt(RestartGameKey, -1) + 1;
        prefs.SetInt(RestartGameKey, count);
        Ctx.Game.analytics.LogEvent("RestartGame", "count", count.ToString(CultureInfo.InvariantCulture));
        Ctx.Game.ResetGame();
        Ctx.Tutorial?.Reset();
        // Comes last so that the scene is rebuilt on a game and tutorial already reset; skipped
        // when the context has no scene.
        Ctx.Scene?.Rebuild();
    }
}
