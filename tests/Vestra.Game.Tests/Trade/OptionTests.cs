/*
 * Checks how price bets on a product are placed, aged and settled. Each test builds a fresh
 * TradeFixture, places bets through its Place method, which first sets today's price to the stake,
 * then either runs the trading step with SettleAt or closes the bet directly. The outcome is read
 * from the wallet, the recorded UI calls and the award counter. Money moves at settlement: a win
 * pays 0.7 of the stake and a loss takes the whole stake.
 */
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

public class OptionTests
{
    /// <summary>
    /// The price serves as both the opening price and the stake, so a bet at 200 wins 140 or loses
    /// 200.
    /// </summary>
    private static OptionData Bet(string productKey, bool raise, float price)
    {
        var option = new OptionData(productKey, price, OptionData.DEFAULT_PERIOD);
        option.SetRaise(raise);
        return option;
    }

    /// <summary>
    /// The closing price must move strictly in the bet's direction to win: an unchanged 200 loses
    /// for raise and fall alike.
    /// </summary>
    [Theory]
    [InlineData(true, 201f, 140)]
    [InlineData(true, 200f, -200)]
    [InlineData(true, 199f, -200)]
    [InlineData(false, 199f, 140)]
    [InlineData(false, 200f, -200)]
    [InlineData(false, 201f, -200)]
    public void Bet_at_200_settles_on_the_fifth_day_turn(bool raise, float closePrice, double result)
    {
        var f = new TradeFixture();
        var events = new List<string>();
        f.Trade.OptionChangedEvent += (key, has) => events.Add($"{key} {has}");
        var option = Bet("wheat", raise, 200f);
        var cash = f.Wallet.GetMoney();
        f.Place(option);
        Assert.Equal(cash, f.Wallet.GetMoney()); // nothing paid when placed
        Assert.Equal(cash, f.Wallet.GetOwnFunds());

        // Four turns leave the five-day bet open with one day to go, and nothing has been paid or
        // awarded yet.
        for (var day = 1; day <= 4; day++) f.SettleAt(("wheat", closePrice));
        Assert.Equal(1, option.GetDaysLeft());
        Assert.True(f.Trade.HasOption(option));
        Assert.Equal(cash, f.Wallet.GetMoney());
        Assert.Equal(0, f.Awards);

        f.SettleAt(("wheat", closePrice));
        Assert.False(f.Trade.HasOption(option));
        Assert.Equal(cash + result, f.Wallet.GetMoney());
        // The money notice comes before the result popup, and both are raised once.
        Assert.Equal(new[] { FormattableString.Invariant($"AddMoney {result}"), "ShowOptionResultPopup wheat" }, f.UiCalls);
        Assert.Equal(new[] { "wheat True", "wheat False" }, events);
        Assert.Equal(1, f.Awards);
    }

    [Fact]
    public void Two_options_expiring_on_one_turn_both_settle()
    {
        var f = new TradeFixture();
        f.Game.data.maxOrdersNum = 2;
        f.Place(Bet("wheat", true, 6f));
        f.Place(Bet("corn", false, 5f));
        for (var day = 1; day <= 5; day++) f.SettleAt(("wheat", 7f), ("corn", 4f));
        Assert.Empty(f.Trade.GetOptions());
        // The popups come in the reverse of the placing order: wheat was placed first but corn is
        // reported first.
        Assert.Equal(new[] { "ShowOptionResultPopup corn", "ShowOptionResultPopup wheat" },
            f.UiCalls.Where(c => c.StartsWith("ShowOptionResultPopup")));
        // Payouts follow the stake and not the size of the move: 4.2 for wheat and 3.5 for corn
        // give 2007.7.
        Assert.Equal(2000 + 0.7 * 6 + 0.7 * 5, f.Wallet.GetMoney(), 1e-5);
    }

    [Fact]
    public void An_option_placed_on_a_later_day_settles_on_its_own_fifth_turn()
    {
        var f = new TradeFixture();
        f.Game.data.maxOrdersNum = 2;
        var first = Bet("wheat", true, 6f);
        var second = Bet("corn", true, 5f);
        f.Place(first);
        f.SettleAt();
        f.Place(second);
        // These four turns bring the first bet to five and the second only to four, since it
        // missed the turn before it was placed.
        for (var day = 2; day <= 5; day++) f.SettleAt();
        Assert.Equal(new[] { second }, f.Trade.GetOptions());
        f.SettleAt();
        Assert.Empty(f.Trade.GetOptions());
    }

    [Theory]
    [InlineData(199f, -200, 100)]   // a lost bet: half the stake back per advert
    [InlineData(201f, 140, 70)]     // a won bet: half the win again per advert
    public void Adverts_after_a_settled_option(float closePrice, double result, double perAdvert)
    {
        var f = new TradeFixture();
        var option = Bet("wheat", true, 200f);
        Assert.True(f.Place(option));
        // One direct turn gives the bet its closing price, so its profit can be read without
        // waiting five days.
        option.MakeTurn(closePrice);
        Assert.Equal(result, f.Trade.GetOptionProfit(option));
        f.Trade.CloseOption(option);
        // Calls and cash are reset after the close, so the checks below see advert money alone.
        f.Test.Ui.Calls.Clear();
        var cash = f.Wallet.GetMoney();
        f.Trade.AddOptionBonusMoney(option, 1);
        Assert.Equal(perAdvert, f.Wallet.GetMoney() - cash);
        f.Trade.AddOptionBonusMoney(option, 2);
        Assert.Equal(2 * perAdvert, f.Wallet.GetMoney() - cash);
        Assert.Empty(f.UiCalls); // no notice for option adverts
    }

    [Fact]
    public void Settling_an_option_that_is_not_open_pays_nothing()
    {
        var f = new TradeFixture();
        var option = Bet("wheat", true, 200f);
        f.Place(option);
        f.Trade.CloseOption(option);
        var cash = f.Wallet.GetMoney();
        // The second close must find the bet gone; otherwise the loss of 200 would be charged
        // twice.
        f.Trade.CloseOption(option);
        Assert.Equal(cash, f.Wallet.GetMoney());
        Assert.Single(f.UiCalls, c => c.StartsWith("ShowOptionResultPopup"));
    }

    [Fact]
    public void HasOption_is_about_the_record_itself()
    {
        var f = new TradeFixture();
        var open = Bet("wheat", true, 6f);
        f.Place(open);
        Assert.True(f.Trade.HasOption(open));
        // A second bet with identical values does not count as open, because the match is by
        // instance.
        Assert.False(f.Trade.HasOption(Bet("wheat", true, 6f)));
        Assert.Same(open, f.Trade.GetOption("wheat"));
    }
}
