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
/// An inside-information mission: the rule it improves, by how much, the cash an advert pays and the days
/// left. The first advert starts the mission and pays the reward; a second pays it again and doubles the
/// mission's value and period. Closes itself when its mission is removed.
/// </summary>
public class MissionInsidePopup : PopupController
{
    public const string FirstAdTag = "REWARD_MISSION_INSIDE_1";
    public const string NextAdTag = "REWARD_MISSION_INSIDE_2";

    public readonly Label Description;
    public readonly MissionInfoRow Value;
    public readonly MissionInfoRow RewardValue;
    public readonly MissionInfoRow DaysValue;
    public readonly Label InternetHint;
    public readonly Button AdsButton;
    public readonly Label AdsButtonLabel;
    public readonly Label DoublePeriodHint;

    public MissionDataInside? mission;

    private readonly Label _bonusBig;
    private MissionsManager? _subscribed;

    public MissionInsidePopup(UiContext ctx, MissionDataInside mission) : base(ctx, "MissionInsidePopup", new Vector2(960, 1080))
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        MissionPopupParts.AddPictureTile(Content, MissionPopupParts.InsideSprite, 200, Vector2.Zero);
        _bonusBig = Content.Add(new Label("", "BonusBig") { FontSize = 84, Weight = FontWeight.Bold, Color = MissionPopupParts.UpColor, Truncate = true });
        _bonusBig.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(232, 0), new Vector2(0, 100));
        Description = Content.Add(new Label("", "Description") { FontSize = 34, Wrap = true, Truncate = true, Color = Theme.Default.TextSecondary, VerticalAlign = VerticalAlign.Top });
        Description.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(232, 104), new Vector2(0, 230));

        var rows = MissionPopupParts.AddRows(Content, 262);
        Value = rows.Add(new MissionInfoRow(Ctx, "missionInsideBonus", "Value"));
        RewardValue = rows.Add(new MissionInfoRow(Ctx, "missionInsideReward", "RewardValue"));
        DaysValue = rows.Add(new MissionInfoRow(Ctx, "missionDaysLeft", "DaysValue"));

        DoublePeriodHint = MissionPopupParts.AddNote(Content, "DoublePeriodHint", MissionPopupParts.UpColor);
        DoublePeriodHint.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 520), new Vector2(0, 640));
        InternetHint = MissionPopupParts.AddNote(Content, "InternetHint");
        InternetHint.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -250), new Vector2(0, -150));

        AdsButton = MissionPopupParts.AddAdsButton(Content, out AdsButtonLabel);
        AdsButton.Clicked += AdsClick;
    }

    /// <summary>The open copy shows another mission and stays open.</summary>
    public MissionInsidePopup Update(MissionDataInside mission)
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        UpdateData();
        Show();
        return this;
    }

    /// <summary>Fills the texts and shows the advert button and its hints by the adverts already watched.</summary>
    public void UpdateData()
    {
        UpdateLabels();
        var watched = mission?.GetAdsWatched() ?? 0;
        InternetHint.Visible = watched < 2;
        AdsButton.Visible = watched < 2;
        DoublePeriodHint.Visible = watched >= 2;
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionInsideTitle");
        InternetHint.Text = Ctx.Translate("missionInternetHint");
        DoublePeriodHint.Text = Ctx.Translate("missionDoublePeriodHint");
        Value.UpdateLabels();
        RewardValue.UpdateLabels();
        DaysValue.UpdateLabels();
        if (mission is null) return;
        // The percentage the rule gains: a value of 40 adds 0.4 to its factor.
        var bonus = Formats.ToBigPercentString(mission.GetValue());
        // The mission's own effect with its figure; the upgrade's per-level text only where the mission has none.
        var key = "missionInside_" + mission.type;
        Description.Text = Ctx.Localization.HasKey(key) ? Ctx.Translate(key, bonus) : Ctx.Translate(mission.type + "_D");
        _bonusBig.Text = bonus;
        Value.SetValue(bonus, MissionPopupParts.UpColor);
        RewardValue.SetValue(Formats.FormatMoney(GetRewardValue()));
        DaysValue.SetValue(MissionPopupParts.DaysLeftText(mission));
        AdsButtonLabel.Text = mission.GetAdsWatched() == 0
            ? Ctx.Translate("insideInfo")
            : Ctx.Translate("bonus") + " X2";
    }

    /// <summary>The cash one advert pays: 250, 500 from day 1000, 1000 from day 2000.</summary>
    public double GetRewardValue() => Ctx.Game.missionsManager.GetInsideRewardValue();

    /// <summary>Shows the first or the next advert; its reward books the advert and refreshes the popup.</summary>
    public void AdsClick()
    {
        var shown = mission;
        if (shown is null) return;
        AdsButton.DisableFor(2f);
        var tag = shown.GetAdsWatched() == 0 ? FirstAdTag : NextAdTag;
        Ctx.Ads?.ShowRewardedAd(tag, () => OnAdWatched(shown));
    }

    private void OnAdWatched(MissionDataInside watched)
    {
        // The mission may have ended while the advert played; an ended mission earns nothing more.
        var manager = Ctx.Game.missionsManager;
        if (!manager.GetInsideMissions().Contains(watched)) return;
        manager.OnInsideAdvertWatched(watched);
        if (mission == watched && !IsDestroyed) UpdateData();
    }

    protected override void OnShown()
    {
        UpdateData();
        _subscribed = Ctx.Game.missionsManager;
        _subscribed.RemoveMissionEvent += OnMissionRemoved;
    }

    protected override void OnHidden() => Release();

    protected override void OnDestroyed()
    {
        Release();
        base.OnDestroyed();
    }

    private void Release()
    {
        if (_subscribed is not null) _subscribed.RemoveMissionEvent -= OnMissionRemoved;
        _subscribed = null;
    }

    private void OnMissionRemoved(MissionData removed)
    {
        if (removed == mission) Close();
    }
}
