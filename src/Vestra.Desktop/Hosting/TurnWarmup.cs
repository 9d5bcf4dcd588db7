using System.Globalization;
using System.Runtime.CompilerServices;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Tutorial;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Plays one day in a throwaway copy of the game, on a low-priority thread of its own, so that the
/// first day the player plays does not wait for the JIT: the turn itself and every view that reacts
/// to it (the lists, the charts, the notify panel, their animations) run once here first. The copy
/// is built over in-memory services from the stored game and the tutorial's step; it writes, sends
/// and plays nothing, and is thrown away. A native (ahead-of-time) build has no JIT and skips it.
/// </summary>
internal static class TurnWarmup
{

    /// <summary>Reads what the copy needs from <paramref name="preferences"/> (on the caller's thread) and starts the copy's day.</summary>
    public static Task Start(IPreferences preferences, (int Width, int Height) window)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return Task.CompletedTask;
        var copy = new MemoryPreferences();
        if (preferences.HasKey(TradingGame.StoredGameKey)) copy.SetString(TradingGame.StoredGameKey, preferences.GetString(TradingGame.StoredGameKey));
        if (preferences.HasKey(TutorialGuide.StepKey)) copy.SetInt(TutorialGuide.StepKey, preferences.GetInt(TutorialGuide.StepKey));
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                PlayOneDay(copy, window);
            }
            catch (Exception)
            {
                // Only a warm-up: the real game meets and reports whatever went wrong here.
            }
            done.SetResult();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Turn warm-up",
        };
        thread.Start();
        return done.Task;
    }

    private static void PlayOneDay(MemoryPreferences preferences, (int Width, int Height) window)
    {
        var services = new PlatformServices
        {
            Preferences = preferences,
            Random = new SeededRandom(1),
            Clock = new ManualClock(new DateTime(2026, 1, 15, 12, 0, 0)),
        };
        var scene = new GameScene(services);
        var host = new HeadlessHost(scene, () => scene.Root);
        host.SetWindow(window.Width, window.Height);
        host.Step(0f);
        host.Step(0.5f);
        if (scene.Game.GetTurnBlocker() is null) scene.Game.MakeTurn();
        // The day's animations (the prices, the lists, the notify panel) to their end.
        host.Step(1.5f);
    }
}
