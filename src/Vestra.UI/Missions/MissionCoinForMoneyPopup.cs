using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Missions;

/// <summary>
/// An offer of coins or ingots for cash: the price, what it buys and the days it stays on offer.
/// Accepting pays at once, when the available money covers the price, and closes the popup.
/// </summary>
public class MissionCoinForMoneyPopup : PopupController
{
    public const string CoinsSprite = "ui/coin";
    public const string IngotsSprite = "ui/ingot";

    public readonly MissionInfoRow _money;
    public readonly Label _rewardAmount;
    public readonly MissionInfoRow _days;
    public readonly Image _rewardImage;
    /// <summary>The two reward pictures.</summary>
    public readonly string _coins = CoinsSprite;
    public readonly string _ingots = IngotsSprite;
    public readonly Button _startMissionButton;

    public MissionCoinForMoney? mission;

    private readonly Label _lead;

    public MissionCoinForMoneyPopup(UiContext ctx, MissionCoinForMoney mission) : base(ctx, "MissionCoinForMoneyPopup", new Vector2(960, 1040))
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        MissionPopupParts.AddPictureTile(Content, MissionPopupParts.CoinForMoneySprite, 140, Vector2.Zero);
        _lead = Content.Add(new Label("", "Lead") { FontSize = 34, Wrap = true, Truncate = true, Color = Theme.Default.TextSecondary });
        _lead.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(172, 0), new Vector2(0, 140));

        var reward = Content.Add(new Panel(PanelStyle.Panel, "Reward") { CornerRadius = 36, BlocksRaycasts = false });
        reward.StretchHorizontally(170, 220);
        _rewardImage = reward.Add(new Image(CoinsSprite, "RewardImage") { PreserveAspect = true });
        _rewardImage.Place(Anchor.Center, new Vector2(140, 140), new Vector2(-110, 0));
        _rewardAmount = reward.Add(new Label("", "RewardAmount") { FontSize = 96, Weight = FontWeight.Bold, Color = Theme.Default.MiddleColor });
        _rewardAmount.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(-20, 0), new Vector2(-20, 0));

        var rows = MissionPopupParts.AddRows(Content, 420);
        _money = rows.Add(new MissionInfoRow(Ctx, "missionCoinsPrice", "Money"));
        _days = rows.Add(new MissionInfoRow(Ctx, "missionDaysLeft", "Days"));

        _startMissionButton = MissionPopupParts.AddBottomButton(Content, "StartMissionButton", ButtonStyle.Primary);
        _startMissionButton.Clicked += StartMissionClick;
    }

    /// <summary>The open copy shows another mission and stays open.</summary>
    public MissionCoinForMoneyPopup Update(MissionCoinForMoney mission)
    {
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        UpdateLabels();
        Show();
        return this;
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionCoinForMoneyTitle");
        _money.UpdateLabels();
        _days.UpdateLabels();
        _startMissionButton.Text = Ctx.Translate("missionBuyOffer");
        if (mission is null) return;
        var ingots = mission.GetRewardType() == MissionCoinForMoneyType.Ingots;
        _lead.Text = Ctx.Translate(ingots ? "missionIngotsLead" : "missionCoinsLead");
        _days.SetValue(MissionPopupParts.DaysLeftText(mission));
        _money.SetValue(Formats.FormatMoney(mission.GetCost()));
        _rewardAmount.Text = mission.GetRewardAmount().ToString(CultureInfo.InvariantCulture);
        _rewardImage.Sprite = ingots ? _ingots : _coins;
    }

    /// <summary>Buys the offer when the money for purchases (not an investor's sum) covers it, then closes.</summary>
    public void StartMissionClick()
    {
        if (mission is null || mission.GetState() != MissionState.WAIT) return;
        var game = Ctx.Game;
        if (game.walletManager.GetMoneyForPurchases() < mission.GetCost())
        {
            Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate("notEnoughtMoney"));
            return;
        }
        var offer = mission;
        game.missionsManager.StartMission(offer);
        game.missionsManager.CloseMission(offer);
        Close();
    }
}
