/*
 * Follows an investing mission from offer to finish in a single popup. UpdateData is the central
 * refresh: it has the mission recalculate itself from the wallet, calls UpdateLabels for the
 * texts, then picks the rows and buttons that suit the mission's state. OnShown, Update and an
 * accepted start all go through it. The start and finish buttons pass the mission to the missions
 * manager, while a separate panel over the same content explains the bonus grades. Event
 * subscriptions last only while the popup is shown.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Missions;

/// <summary>
/// An investing mission: the lent sum, the capital at the start and now, the investor's share, the growth
/// and the bonus so far. A waiting offer shows the start button; an accepted mission shows the finish
/// button from its last day on. Every refresh measures the capital first. Refreshes on each day turn and
/// closes itself when its mission is removed.
/// </summary>
public class MissionInvestingPopup : PopupController
{
    public readonly MissionInfoRow DaysValue;
    public readonly MissionInfoRow InvestingValue;
    public readonly MissionInfoRow FundsAtStart;
    public readonly MissionInfoRow CurrentFundsValue;
    public readonly MissionInfoRow ShareValue;
    public readonly MissionInfoRow Profit;
    public readonly MissionInfoRow Result;
    public readonly Button StartMissionButton;
    public readonly Button StopMissionButton;
    public readonly Button BonusInfoButton;
    public readonly BonusGradesPanel BonusFineInfo;
    public readonly Label BonusLabelCase_1;
    public readonly Label BonusLabelCase_2;
    public readonly Label BonusLabelCase_3;
    public readonly Label FineLabel;
    public readonly Button BackToInfoButton;

    public MissionDataInvesting? mission;

    /// <summary>A mission that blocks the day is answered from its own buttons, not by a click beside it.</summary>
    public override bool ClosesOnOutsideClick =>
        base.ClosesOnOutsideClick && !(mission is { WaitsToClose: true });

    private readonly Label _lead;
    /// <summary>
    /// Holds the popup's event subscriptions: OnShown takes them, OnHidden and OnDestroyed give
    /// them back.
    /// </summary>
    private readonly MissionPopupEvents _events;

    public MissionInvestingPopup(UiContext ctx, MissionDataInvesting mission) : base(ctx, "MissionInvestingPopup", new Vector2(960, 1300))
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        _events = new MissionPopupEvents(Ctx, this, () => mission, UpdateData);
        MissionPopupParts.AddPictureTile(Content, MissionPopupParts.InvestingSprite, 160, Vector2.Zero);
        _lead = Content.Add(new Label("", "Lead") { FontSize = 30, Wrap = true, Truncate = true, Color = Theme.Default.TextSecondary });
        // The text starts at 192, which is the 160 wide picture tile plus a gap of 32.
        _lead.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(192, 0), new Vector2(0, 160));

        var rows = MissionPopupParts.AddRows(Content, 184);
        InvestingValue = rows.Add(new MissionInfoRow(Ctx, "missionInvestingSum", "InvestingValue"));
        DaysValue = rows.Add(new MissionInfoRow(Ctx, "missionDaysLeft", "DaysValue"));
        FundsAtStart = rows.Add(new MissionInfoRow(Ctx, "missionFundsAtStart", "FundsAtStart"));
        CurrentFundsValue = rows.Add(new MissionInfoRow(Ctx, "missionCurrentFunds", "CurrentFundsValue"));
        ShareValue = rows.Add(new MissionInfoRow(Ctx, "missionInvestorShare", "ShareValue"));
        Profit = rows.Add(new MissionInfoRow(Ctx, "missionCapitalGrowth", "Profit"));
        Result = rows.Add(new MissionInfoRow(Ctx, "bonus", "Result"));

        BonusInfoButton = MissionPopupParts.AddBottomButton(Content, "BonusInfoButton", ButtonStyle.Secondary, 152, 104);
        BonusInfoButton.Clicked += ShowBonusFineInfoClick;
        // Start and finish are both placed at the bottom of the content; UpdateData makes at most
        // one of them visible, by the mission's state.
        StartMissionButton = MissionPopupParts.AddBottomButton(Content, "StartMissionButton", ButtonStyle.Primary);
        StartMissionButton.Clicked += StartMissionClick;
        StopMissionButton = MissionPopupParts.AddBottomButton(Content, "StopMissionButton", ButtonStyle.Up);
        StopMissionButton.Clicked += StopMissionClick;

        BonusFineInfo = Content.Add(new BonusGradesPanel(1));
        BonusLabelCase_1 = BonusFineInfo.AddGrade(0, "BonusLabelCase1", MissionPopupParts.UpColor);
        BonusLabelCase_2 = BonusFineInfo.AddGrade(0, "BonusLabelCase2", MissionPopupParts.UpColor);
        BonusLabelCase_3 = BonusFineInfo.AddGrade(0, "BonusLabelCase3", MissionPopupParts.UpColor);
        FineLabel = BonusFineInfo.AddGrade(0, "FineLabel", MissionPopupParts.DownColor);
        BackToInfoButton = BonusFineInfo.BackButton;
        BackToInfoButton.Clicked += BackToInfoClick;
        // The grades stay hidden until ShowBonusFineInfoClick opens them; the back button or the
        // next UpdateData hides them again.
        BonusFineInfo.Visible = false;
    }

    /// <summary>The open copy shows another mission and stays open.</summary>
    public MissionInvestingPopup Update(MissionDataInvesting mission)
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        // The refresh comes before Show so that the previous mission's figures are replaced first.
        UpdateData();
        Show();
        return this;
    }

    /// <summary>Measures the capital, fills the texts and shows the lines and buttons of the mission's state.</summary>
    public void UpdateData()
    {
        // This must run before UpdateLabels, which reads the mission's figures; the other way
        // round the rows would show the previous measurement.
        mission?.RecalculateData(Ctx.Game.walletManager);
        UpdateLabels();
        // A refresh returns the popup to its main view, even if the player was reading the grades.
        BonusFineInfo.Visible = false;
        if (mission is null) return;
        // Whatever state is not WAIT counts as accepted here.
        var accepted = mission.GetState() != MissionState.WAIT;
        // UpdateLabels fills these three rows in either state; only their visibility depends on
        // acceptance.
        Result.SetShown(accepted);
        FundsAtStart.SetShown(accepted);
        Profit.SetShown(accepted);
        StartMissionButton.Visible = !accepted;
        StopMissionButton.Visible = accepted && mission.IsLastDay();
        // Without an action under it the grades button takes the bottom place.
        var below = StartMissionButton.Visible || StopMissionButton.Visible ? 152f : 0f;
        // The grades button keeps its height of 104 in both places: with a button below it spans
        // 256 to 152 above the bottom edge, without one 104 to 0.
        BonusInfoButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -below - 104), new Vector2(0, -below));
    }

    /// <summary>
    /// Fills texts only and does not measure the capital; UpdateData does that just before calling
    /// it. The current funds are the exception, read from the wallet here.
    /// </summary>
    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionInvestingTitle");
        _lead.Text = Ctx.Translate("missionInvestingLead");
        foreach (var row in new[] { InvestingValue, DaysValue, FundsAtStart, CurrentFundsValue, ShareValue, Profit, Result }) row.UpdateLabels();
        StartMissionButton.Text = Ctx.Translate("missionAccept");
        StopMissionButton.Text = Ctx.Translate("missionFinish");
        BonusInfoButton.Text = Ctx.Translate("missionBonusGrades");
        BackToInfoButton.Text = Ctx.Translate("missionBack");
        BonusFineInfo.Heading.Text = Ctx.Translate("missionBonusGrades");
        FillBonusGrades();
        // Captions and grades above are independent of the mission, so they are translated even
        // when there is none.
        if (mission is null) return;
        var missions = Ctx.Game.missionsManager;
        // What closing now would book: the bonus less the investor's share of the gain.
        var result = missions.GetMissionInvestingNetResult(mission);
        DaysValue.SetValue(MissionPopupParts.DaysLeftText(mission));
        InvestingValue.SetValue(Formats.FormatMoney(mission.GetInvesting()));
        FundsAtStart.SetValue(Formats.FormatMoney(mission.GetMoneyBefore()));
        CurrentFundsValue.SetValue(Formats.FormatMoney(Ctx.Game.walletManager.GetTotalFunds()));
        // The share is a fraction and the formatter gets a percentage: 0.25 is passed as 25.
        ShareValue.SetValue(Formats.ToPercentNoSignString(mission.GetInvestingPart() * 100f));
        var growth = mission.GetInvestingPercentDiff();
        // Zero growth takes the same colour as a gain; only a negative figure gets the down
        // colour.
        Profit.SetValue(Formats.ToPercentString(growth), growth >= 0 ? MissionPopupParts.UpColor : MissionPopupParts.DownColor);
        // The caption follows the sign of the net result: zero or more reads as a bonus, below
        // zero as a penalty.
        Result.Caption.Text = Ctx.Translate(result >= 0 ? "bonus" : "penalty");
        // Only a result above zero is coloured; zero and penalties pass null instead of a colour.
        Result.SetValue(Formats.FormatMoney(result), result > 0 ? MissionPopupParts.UpColor : null);
    }

    public void StartMissionClick()
    {
        // Only a waiting offer can be started, so a second call after acceptance does nothing.
        if (mission is null || mission.GetState() != MissionState.WAIT) return;
        Ctx.Game.missionsManager.StartMission(mission);
        // The state has changed, so the refresh swaps the start button for the accepted mission's
        // rows and, on the last day, the finish button.
        UpdateData();
    }

    /// <summary>Finishes the mission from its last day on; the popup then closes on the removal.</summary>
    public void StopMissionClick()
    {
        // Repeats the condition that shows the button, because the method is public and can be
        // called without it.
        if (mission is null || mission.GetState() == MissionState.WAIT || !mission.IsLastDay()) return;
        Ctx.Game.missionsManager.CloseMission(mission);
    }

    public void ShowBonusFineInfoClick()
    {
        FillBonusGrades();
        BonusFineInfo.Open();
    }

    public void BackToInfoClick() => BonusFineInfo.Visible = false;

    /// <summary>
    /// The numbers are literals passed to the translated texts: growth of 10 or more gives 50, 5 to
    /// 10 gives 35, 2 to 5 gives 25, and below 2 costs 5. They are not read from the mission or the
    /// manager, so if the payout rules change, these lines must be changed with them.
    /// </summary>
    private void FillBonusGrades()
    {
        BonusLabelCase_1.Text = Ctx.Translate("missionIncestionPercentForProfitOrHigher", 50, 10);
        BonusLabelCase_2.Text = Ctx.Translate("missionIncestionPercentForProfitToProfit", 35, 5, 10);
        BonusLabelCase_3.Text = Ctx.Translate("missionIncestionPercentForProfitToProfit", 25, 2, 5);
        FineLabel.Text = Ctx.Translate("missionIncestionPercentForProfitOrLowerOrReject", -5, 2);
    }

    protected override void OnShown()
    {
        UpdateData();
        _events.Subscribe();
    }

    protected override void OnHidden() => _events.Release();

    protected override void OnDestroyed()
    {
        // The popup may already have been hidden when it is destroyed, so Release has to accept a
        // second call.
        _events.Release();
        base.OnDestroyed();
    }
}
