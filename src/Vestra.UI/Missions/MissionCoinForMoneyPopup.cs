/*
 * Presents an offer of coins or ingots for cash and carries out the purchase. The constructor
 * stores the mission and builds the controls, UpdateLabels fills them from that mission, and
 * Update puts another mission into the same popup. A click on the button reaches
 * StartMissionClick, which checks the mission's state and the available money, then starts and
 * closes the mission through the missions manager before closing the popup. These methods share
 * the public mission field, which can be null, so the ones that read it test it first.
 */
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

    public readonly MissionInfoRow Money;
    public readonly Label RewardAmount;
    public readonly MissionInfoRow Days;
    public readonly Image RewardImage;
    /// <summary>The two reward pictures.</summary>
    public readonly string Coins = CoinsSprite;
    public readonly string Ingots = IngotsSprite;
    public readonly Button StartMissionButton;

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
        RewardImage = reward.Add(new Image(CoinsSprite, "RewardImage") { PreserveAspect = true });
        // The picture is 140 wide and centred 110 left of the middle, so it ends 40 left of it;
        // the amount starts 20 left of the middle, which keeps a gap of 20 between them.
        RewardImage.Place(Anchor.Center, new Vector2(140, 140), new Vector2(-110, 0));
        RewardAmount = reward.Add(new Label("", "RewardAmount") { FontSize = 96, Weight = FontWeight.Bold, Color = Theme.Default.MiddleColor });
        RewardAmount.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(-20, 0), new Vector2(-20, 0));

        var rows = MissionPopupParts.AddRows(Content, 420);
        Money = rows.Add(new MissionInfoRow(Ctx, "missionCoinsPrice", "Money"));
        Days = rows.Add(new MissionInfoRow(Ctx, "missionDaysLeft", "Days"));

        StartMissionButton = MissionPopupParts.AddBottomButton(Content, "StartMissionButton", ButtonStyle.Primary);
        StartMissionButton.Clicked += StartMissionClick;
    }

    /// <summary>The open copy shows another mission and stays open.</summary>
    public MissionCoinForMoneyPopup Update(MissionCoinForMoney mission)
    {
        // On null the exception comes before the assignment, so the popup keeps its previous
        // mission.
        this.mission = mission ?? throw new ArgumentNullException(nameof(mission));
        UpdateLabels();
        Show();
        return this;
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("missionCoinForMoneyTitle");
        Money.UpdateLabels();
        Days.UpdateLabels();
        StartMissionButton.Text = Ctx.Translate("missionBuyOffer");
        // The captions above need no mission; everything below reads it.
        if (mission is null) return;
        // One flag picks both the lead text and the picture, so they agree. A type other than
        // Ingots is shown as coins.
        var ingots = mission.GetRewardType() == MissionCoinForMoneyType.Ingots;
        _lead.Text = Ctx.Translate(ingots ? "missionIngotsLead" : "missionCoinsLead");
        Days.SetValue(MissionPopupParts.DaysLeftText(mission));
        Money.SetValue(Formats.FormatMoney(mission.GetCost()));
        RewardAmount.Text = mission.GetRewardAmount().ToString(CultureInfo.InvariantCulture);
        RewardImage.Sprite = ingots ? Ingots : Coins;
    }

    /// <summary>Buys the offer when the money for purchases (not an investor's sum) covers it, then closes.</summary>
    public void StartMissionClick()
    {
        // An offer that has left WAIT is ignored, so a repeated click does not start it again.
        if (mission is null || mission.GetState() != MissionState.WAIT) return;
        var game = Ctx.Game;
        // Money equal to the price is enough: a price of 500 passes with 500 and is refused with
        // 499, and the popup then stays open.
        if (game.walletManager.GetMoneyForPurchases() < mission.GetCost())
        {
            // Without a Gui the message is skipped, but the purchase is still refused.
            Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate("notEnoughtMoney"));
            return;
        }
        // The field is public and Update can reassign it, so a local keeps both manager calls on
        // the same offer.
        var offer = mission;
        game.missionsManager.StartMission(offer);
        game.missionsManager.CloseMission(offer);
        Close();
    }
}
