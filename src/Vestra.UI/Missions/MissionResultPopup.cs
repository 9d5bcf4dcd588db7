using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Missions;

/// <summary>
/// The result of a closed order or investing mission (a new copy each time): bonus or penalty, the sum, and
/// up to two rewarded adverts that add to a successful result (+200 %, then +400 % in all). A failed mission
/// pays nothing, so it offers no advert. The advert count lives only while the popup is open.
/// </summary>
public class MissionResultPopup : PopupController
{
    public const string FirstAdTag = "REWARD_MISSION_ORDER_INVEST_1";
    public const string NextAdTag = "REWARD_MISSION_ORDER_INVEST_2";
    public const string SuccessSprite = "ui/trophy";
    public const string FailSprite = "ui/alert";

    public readonly Label Header;
    public readonly Label MissionText;
    public readonly Image MissionIcon;
    public readonly string Success = SuccessSprite;
    public readonly string Fail = FailSprite;
    public readonly TextMoney ProfitValue;
    public readonly MissionInfoRow Bonus;
    public readonly MissionInfoRow Result;
    public readonly Button AdsButton;
    public readonly Label AdsButtonLabel;

    public MissionData? mission;
    public bool success;
    /// <summary>The result R the popup was opened with.</summary>
    public double missionResultValue;
    public int adsWatched;

    private readonly (MissionData Mission, bool Success, double Value) _given;

    /// <param name="mission">The closed mission this copy shows, whether it succeeded and what it paid.</param>
    public MissionResultPopup(UiContext ctx, MissionData mission, bool success, double missionResultValue) : base(ctx, "MissionResultPopup", new Vector2(960, 1160))
    {
        _given = (mission ?? throw new ArgumentNullException(nameof(mission)), success, missionResultValue);
        var glow = Content.Add(new Panel(PanelStyle.Panel, "IconBack") { CornerRadius = 90, BlocksRaycasts = false });
        glow.Place(Anchor.TopCenter, new Vector2(180, 180), Vector2.Zero);
        MissionIcon = glow.Add(new Image(SuccessSprite, "MissionIcon") { PreserveAspect = true });
        MissionIcon.Stretch(30, 30, 30, 30);
        Header = Content.Add(new Label("", "Header") { FontSize = 36, Align = TextAlign.Center, Color = Theme.Default.TextSecondary, Truncate = true });
        Header.StretchHorizontally(196, 56);
        MissionText = Content.Add(new Label("", "MissionText") { FontSize = 56, Weight = FontWeight.Bold, Align = TextAlign.Center, Truncate = true });
        MissionText.StretchHorizontally(254, 72);
        ProfitValue = Content.Add(new TextMoney(Ctx, "", "ProfitValue") { FontSize = 96, Weight = FontWeight.Bold, Align = TextAlign.Center, Truncate = true });
        ProfitValue.StretchHorizontally(334, 120);

        var rows = MissionPopupParts.AddRows(Content, 480);
        Bonus = rows.Add(new MissionInfoRow(Ctx, "bonus", "Bonus"));
        Result = rows.Add(new MissionInfoRow(Ctx, "missionResultTotal", "Result"));

        AdsButton = MissionPopupParts.AddAdsButton(Content, out AdsButtonLabel);
        AdsButton.Clicked += AdsClick;
    }

    protected override void OnShown()
    {
        SetData(_given.Mission, _given.Success, _given.Value);
    }

    private void SetData(MissionData mission, bool success, double missionResultValue)
    {
        this.mission = mission;
        this.success = success;
        this.missionResultValue = missionResultValue;
        adsWatched = 0;
        UpdateLabels();
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionResultTitle");
        Bonus.UpdateLabels();
        Result.UpdateLabels();
        if (mission is null) return;
        Header.Text = Ctx.Translate(mission is MissionDataInvesting ? "investing" : "missionOrder");
        var color = success ? MissionPopupParts.UpColor : MissionPopupParts.DownColor;
        MissionText.Text = Ctx.Translate(success ? "bonus" : "penalty").ToUpperInvariant();
        MissionText.Color = color;
        MissionIcon.Sprite = success ? Success : Fail;
        UpdateData();
    }

    /// <summary>The sum, the advert button's offer and, after an advert, the bonus share and the total.</summary>
    public void UpdateData()
    {
        var missions = Ctx.Game.missionsManager;
        var a = missions.GetMissionAdsBonusAddition(success, adsWatched);
        var next = missions.GetMissionAdsBonusAddition(success, adsWatched + 1);
        ProfitValue.Color = success ? MissionPopupParts.UpColor : null;
        ProfitValue.UpdateMoney(Formats.FormatMoney(missionResultValue));
        AdsButton.Visible = success && adsWatched < 2;
        var percent = (int)MathF.Abs(next * 100f);
        AdsButtonLabel.Text = Ctx.Translate(success ? "orderClosePlusBonus" : "orderCloseMinusLoss", percent);
        var shown = adsWatched > 0;
        Bonus.SetShown(shown);
        Result.SetShown(shown);
        if (!shown) return;
        var color = success ? MissionPopupParts.UpColor : MissionPopupParts.DownColor;
        Bonus.Caption.Text = Ctx.Translate(success ? "bonus" : "penalty");
        Bonus.Caption.Color = color;
        Bonus.SetValue(Formats.ToBigPercentString(a * 100f), color);
        Result.SetValue(Formats.FormatMoney(missionResultValue * (a + 1)));
    }

    /// <summary>Shows the first or the next advert; its reward pays the next share of the result.</summary>
    public void AdsClick()
    {
        if (!success || adsWatched >= 2) return;
        AdsButton.DisableFor(2f);
        Ctx.Ads?.ShowRewardedAd(adsWatched == 0 ? FirstAdTag : NextAdTag, OnAdWatched);
    }

    private void OnAdWatched()
    {
        // Closing the popup forfeits the remaining adverts, and one advert pays one share only.
        if (IsDestroyed || adsWatched >= 2 || mission is not { } graded) return;
        // The model pays each advert of a mission it graded once; the popup counts only what it paid.
        if (!Ctx.Game.missionsManager.AddMissionBonusMoney(graded, adsWatched + 1)) return;
        adsWatched++;
        UpdateData();
    }
}
