/*
 * Plays one missions stage through offers of the different kinds, then passes the missions screen
 * and one popup after another to the scene's snapshot writer. The game is prepared first, because
 * the shots reuse the missions created there. Shot handles a popup from opening to closing, so
 * each frame starts from a clear screen. The order of the shots matters: the one that buys the
 * order changes that mission for the rest of the run, so it comes after the frames of the
 * untouched offer.
 */
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Missions;

namespace Vestra.UI.Tests.Views;

/// <summary>
/// Frames of the missions screen and its popups, written as SVG when VESTRA_SNAPSHOT_DIR is set (see
/// <see cref="TestScene.Snapshot"/>); without it the frames are only built and drawn.
/// </summary>
public sealed class MissionScreenshots
{
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Missions_screen_and_popups(string language)
    {
        using var s = new MissionsStage();
        s.Scene.Localization.SetLanguage(language);
        s.Wallet.AddMoney(20000, false);
        // Investors still offer their money to a player this rich when the order size lets them move it.
        s.Game.data.maxOrderSize = 100;
        var m = s.Missions;

        m.AddMissionInside();
        var inside = s.Newest(m.GetInsideMissions());
        m.OnInsideAdvertWatched(inside);
        Assert.True(m.AddMissionInvesting());
        var investing = s.Newest(m.GetInvestingMissions());
        m.StartMission(investing);
        s.Turns(6);
        m.AddMissionOrder();
        var order = s.Newest(m.GetOrderMissions());
        // Only lowers the size: 55 would become 40, while 25 stays 25. It has to happen before the
        // popups are drawn and the order is bought.
        order.productQuantity = Math.Min(order.productQuantity, 40);
        s.Turns(2);
        m.AddMissionCoinsForMoney();
        m.AddMissionInside();
        s.CloseOtherPopups();
        s.Scene.Host.Step(12f);
        s.Scene.Snapshot($"missions-screen-{language}");

        // The optional step runs once the popup has settled, because it presses a button inside
        // it; one more second then lets its effect show before the frame is taken.
        void Shot(Action open, string name, Action? then = null)
        {
            open();
            s.Settle();
            then?.Invoke();
            s.Scene.Host.Step(1f);
            s.Scene.Snapshot($"{name}-{language}");
            s.Gui.TopmostPopup?.Close();
            s.Settle();
        }

        Shot(() => s.Gui.OpenMission(inside), "mission-inside-popup");
        Shot(() => s.Gui.OpenMission(investing), "mission-investing-popup");
        Shot(() => s.Gui.OpenMission(investing), "mission-investing-grades", () => s.Gui.Popups.Last<MissionInvestingPopup>()!.ShowBonusFineInfoClick());
        Shot(() => s.Gui.OpenMission(order), "mission-order-popup");
        Shot(() => s.Gui.OpenMission(order), "mission-order-grades", () => s.Gui.Popups.Last<MissionOrderPopup>()!.ShowBonusFineInfoClick());
        Shot(() => s.Gui.OpenMission(order), "mission-order-started", () => { s.Gui.Popups.Last<MissionOrderPopup>()!.BuyClick(); s.Settle(); });
        Shot(() => s.Gui.OpenMission(s.Newest(m.GetCoinForMoneyMissions())), "mission-coin-for-money-popup");
        // The outcome is passed in directly, so the mission need not be closed; the tap then shows
        // the popup after its first watched advert.
        Shot(() => s.Gui.OpenMissionResult(order, true, 1250), "mission-result-popup",
            () => { s.Tap(s.ResultPopups.Single().AdsButton); s.Settle(); });
    }
}
