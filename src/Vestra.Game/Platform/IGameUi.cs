using System.Globalization;

namespace Vestra.Game.Platform;

/// <summary>
/// What the model calls on the user interface: the GUI manager, the notify panel and the
/// tutorial. The UI layer implements it; the model never knows its views otherwise.
/// </summary>
public interface IGameUi
{
    /// <summary>GUIManager.Initialize: screens and popups are built and subscribe to the model.</summary>
    void Initialize();
    void ShowDailyBonusPopup(bool force);
    void ShowRateGamePopup(bool force);
    /// <summary>A new result popup for a closed order or investing mission, with its bonus.</summary>
    void ShowMissionResultPopup(MissionData mission, bool success, double missionResultValue);

    // Notify panel.
    void AddMessage(string message);
    /// <summary>Adds the translation of <paramref name="key"/>, its placeholders filled from <paramref name="args"/>.</summary>
    void AddLocalizedMessage(string key, params object?[] args);
    void AddMoney(double value);
    void AddCoins(int value);
    void AddIngots(int value);
    void AddExp(ExpItem item);

    // Trading.
    /// <summary>GUIManager.ShowOptionResultPopup: a settled option's outcome, with its adverts.</summary>
    void ShowOptionResultPopup(OptionData option);

    // Tutorial.
    bool TutorialInProgress();
    void TutorialInitialize();
}

/// <summary>A UI that shows nothing and runs no tutorial: for the simulator.</summary>
public class NullGameUi : IGameUi
{
    public virtual void Initialize() { }
    public virtual void ShowDailyBonusPopup(bool force) { }
    public virtual void ShowRateGamePopup(bool force) { }
    public virtual void ShowMissionResultPopup(MissionData mission, bool success, double missionResultValue) { }
    public virtual void AddMessage(string message) { }
    public virtual void AddLocalizedMessage(string key, params object?[] args) { }
    public virtual void AddMoney(double value) { }
    public virtual void AddCoins(int value) { }
    public virtual void AddIngots(int value) { }
    public virtual void AddExp(ExpItem item) { }
    public virtual void ShowOptionResultPopup(OptionData option) { }
    public virtual bool TutorialInProgress() => false;
    public virtual void TutorialInitialize() { }
}

/// <summary>Records every call as a line ("AddMoney 150"), for tests.</summary>
public sealed class RecordingGameUi : IGameUi
{
    public List<string> Calls { get; } = new();

    /// <summary>What <see cref="TutorialInProgress"/> answers.</summary>
    public bool TutorialRunning { get; set; }

    public void Initialize() => Calls.Add("Initialize");
    public void ShowDailyBonusPopup(bool force) => Calls.Add($"ShowDailyBonusPopup {force}");
    public void ShowRateGamePopup(bool force) => Calls.Add($"ShowRateGamePopup {force}");
    public void ShowMissionResultPopup(MissionData mission, bool success, double missionResultValue) =>
        Calls.Add(FormattableString.Invariant($"ShowMissionResultPopup {mission.GetType().Name} {success} {missionResultValue}"));
    public void AddMessage(string message) => Calls.Add($"AddMessage {message}");
    public void AddLocalizedMessage(string key, params object?[] args) =>
        Calls.Add(args.Length == 0
            ? $"AddLocalizedMessage {key}"
            : $"AddLocalizedMessage {key} {string.Join(" ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)))}");
    public void AddMoney(double value) => Calls.Add(FormattableString.Invariant($"AddMoney {value}"));
    public void AddCoins(int value) => Calls.Add($"AddCoins {value}");
    public void AddIngots(int value) => Calls.Add($"AddIngots {value}");
    public void AddExp(ExpItem item) => Calls.Add($"AddExp {item.expType} {item.expValue}");
    public void ShowOptionResultPopup(OptionData option) => Calls.Add($"ShowOptionResultPopup {option.productKey}");
    public bool TutorialInProgress() => TutorialRunning;
    public void TutorialInitialize() => Calls.Add("TutorialInitialize");
}
