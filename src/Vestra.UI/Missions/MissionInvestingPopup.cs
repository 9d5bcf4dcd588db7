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
    public readonly MissionInfoRow _daysValue;
    public readonly MissionInfoRow _investingValue;
    public readonly MissionInfoRow _fundsAtStart;
    public readonly MissionInfoRow _currentFundsValue;
    public readonly MissionInfoRow _shareValue;
    public readonly MissionInfoRow _profit;
    public readonly MissionInfoRow _result;
    public readonly Button _startMissionButton;
    public readonly Button _stopMissionButton;
    public readonly Button _bonusInfoButton;
    public readonly BonusGradesPanel _bonusFineInfo;
    public readonly Label _bonusLabelCase_1;
    public readonly Label _bonusLabelCase_2;
    public readonly Label _bonusLabelCase_3;
    public readonly Label _fineLabel;
    public readonly Button _backToInfoButton;

    public MissionDataInvesting? mission;

    /// <summary>A mission that blocks the day is answered from its own buttons, not by a click beside it.</summary>
    public override bool ClosesOnOutsideClick =>
        base.ClosesOnOutsideClick && !(mission is { WaitsToClose: true });

    private readonly Label _lead;
    private readonly MissionPopupEvents _events;

    public MissionInvestingPopup(UiContext ctx, MissionDataInvesting mission) : base(ctx, "MissionInvestingPopup", new Vector2(960, 1300))
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        _events = new MissionPopupEvents(Ctx, this, () => mission, UpdateData);
        MissionPopupParts.AddPictureTile(Content, MissionPopupParts.InvestingSprite, 160, Vector2.Zero);
        _lead = Content.Add(new Label("", "Lead") { FontSize = 30, Wrap = true, Truncate = true, Color = Theme.Default.TextSecondary });
        _lead.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(192, 0), new Vector2(0, 160));

        var rows = MissionPopupParts.AddRows(Content, 184);
        _investingValue = rows.Add(new MissionInfoRow(Ctx, "missionInvestingSum", "InvestingValue"));
        _daysValue = rows.Add(new MissionInfoRow(Ctx, "missionDaysLeft", "DaysValue"));
        _fundsAtStart = rows.Add(new MissionInfoRow(Ctx, "missionFundsAtStart", "FundsAtStart"));
        _currentFundsValue = rows.Add(new MissionInfoRow(Ctx, "missionCurrentFunds", "CurrentFundsValue"));
        _shareValue = rows.Add(new MissionInfoRow(Ctx, "missionInvestorShare", "ShareValue"));
        _profit = rows.Add(new MissionInfoRow(Ctx, "missionCapitalGrowth", "Profit"));
        _result = rows.Add(new MissionInfoRow(Ctx, "bonus", "Result"));

        _bonusInfoButton = MissionPopupParts.AddBottomButton(Content, "BonusInfoButton", ButtonStyle.Secondary, 152, 104);
        _bonusInfoButton.Clicked += ShowBonusFineInfoClick;
        _startMissionButton = MissionPopupParts.AddBottomButton(Content, "StartMissionButton", ButtonStyle.Primary);
        _startMissionButton.Clicked += StartMissionClick;
        _stopMissionButton = MissionPopupParts.AddBottomButton(Content, "StopMissionButton", ButtonStyle.Up);
        _stopMissionButton.Clicked += StopMissionClick;

        _bonusFineInfo = Content.Add(new BonusGradesPanel(1));
        _bonusLabelCase_1 = _bonusFineInfo.AddGrade(0, "BonusLabelCase1", MissionPopupParts.UpColor);
        _bonusLabelCase_2 = _bonusFineInfo.AddGrade(0, "BonusLabelCase2", MissionPopupParts.UpColor);
        _bonusLabelCase_3 = _bonusFineInfo.AddGrade(0, "BonusLabelCase3", MissionPopupParts.UpColor);
        _fineLabel = _bonusFineInfo.AddGrade(0, "FineLabel", MissionPopupParts.DownColor);
        _backToInfoButton = _bonusFineInfo.BackButton;
        _backToInfoButton.Clicked += BackToInfoClick;
        _bonusFineInfo.Visible = false;
    }

    /// <summary>The open copy shows another mission and stays open.</summary>
    public MissionInvestingPopup Update(MissionDataInvesting mission)
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        UpdateData();
        Show();
        return this;
    }

    /// <summary>Measures the capital, fills the texts and shows the lines and buttons of the mission's state.</summary>
    public void UpdateData()
    {
        mission?.RecalculateData(Ctx.Game.walletManager);
        UpdateLabels();
        _bonusFineInfo.Visible = false;
        if (mission is null) return;
        var accepted = mission.GetState() != MissionState.WAIT;
        _result.SetShown(accepted);
        _fundsAtStart.SetShown(accepted);
        _profit.SetShown(accepted);
        _startMissionButton.Visible = !accepted;
        _stopMissionButton.Visible = accepted && mission.IsLastDay();
        // Without an action under it the grades button takes the bottom place.
        var below = _startMissionButton.Visible || _stopMissionButton.Visible ? 152f : 0f;
        _bonusInfoButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -below - 104), new Vector2(0, -below));
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionInvestingTitle");
        _lead.Text = Ctx.Translate("missionInvestingLead");
        foreach (var row in new[] { _investingValue, _daysValue, _fundsAtStart, _currentFundsValue, _shareValue, _profit, _result }) row.UpdateLabels();
        _startMissionButton.Text = Ctx.Translate("missionAccept");
        _stopMissionButton.Text = Ctx.Translate("missionFinish");
        _bonusInfoButton.Text = Ctx.Translate("missionBonusGrades");
        _backToInfoButton.Text = Ctx.Translate("missionBack");
        _bonusFineInfo.Heading.Text = Ctx.Translate("missionBonusGrades");
        FillBonusGrades();
        if (mission is null) return;
        var missions = Ctx.Game.missionsManager;
        // What closing now would book: the bonus less the investor's share of the gain.
        var result = missions.GetMissionInvestingNetResult(mission);
        _daysValue.SetValue(MissionPopupParts.DaysLeftText(mission));
        _investingValue.SetValue(Formats.FormatMoney(mission.GetInvesting()));
        _fundsAtStart.SetValue(Formats.FormatMoney(mission.GetMoneyBefore()));
        _currentFundsValue.SetValue(Formats.FormatMoney(Ctx.Game.walletManager.GetTotalFunds()));
        _shareValue.SetValue(Formats.ToPercentNoSignString(mission.GetInvestingPart() * 100f));
        var growth = mission.GetInvestingPercentDiff();
        _profit.SetValue(Formats.ToPercentString(growth), growth >= 0 ? MissionPopupParts.UpColor : MissionPopupParts.DownColor);
        _result.Caption.Text = Ctx.Translate(result >= 0 ? "bonus" : "penalty");
        _result.SetValue(Formats.FormatMoney(result), result > 0 ? MissionPopupParts.UpColor : null);
    }

    public void StartMissionClick()
    {
        if (mission is null || mission.GetState() != MissionState.WAIT) return;
        Ctx.Game.missionsManager.StartMission(mission);
        UpdateData();
    }

    /// <summary>Finishes the mission from its last day on; the popup then closes on the removal.</summary>
    public void StopMissionClick()
    {
        if (mission is null || mission.GetState() == MissionState.WAIT || !mission.IsLastDay()) return;
        Ctx.Game.missionsManager.CloseMission(mission);
    }

    public void ShowBonusFineInfoClick()
    {
        FillBonusGrades();
        _bonusFineInfo.Open();
    }

    public void BackToInfoClick() => _bonusFineInfo.Visible = false;

    private void FillBonusGrades()
    {
        _bonusLabelCase_1.Text = Ctx.Translate("missionIncestionPercentForProfitOrHigher", 50, 10);
        _bonusLabelCase_2.Text = Ctx.Translate("missionIncestionPercentForProfitToProfit", 35, 5, 10);
        _bonusLabelCase_3.Text = Ctx.Translate("missionIncestionPercentForProfitToProfit", 25, 2, 5);
        _fineLabel.Text = Ctx.Translate("missionIncestionPercentForProfitOrLowerOrReject", -5, 2);
    }

    protected override void OnShown()
    {
        UpdateData();
        _events.Subscribe();
    }

    protected override void OnHidden() => _events.Release();

    protected override void OnDestroyed()
    {
        _events.Release();
        base.OnDestroyed();
    }
}
