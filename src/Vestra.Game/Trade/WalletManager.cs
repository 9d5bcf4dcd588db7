namespace Vestra.Game.Trade;

/// <summary>The one gateway for money, coins, ingots and credit, and the derived money measures.</summary>
public sealed class WalletManager
{
    public const int DAILY_DOLLARS = 10;
    public const float DAILY_PERCENT = 0.005f;

    private readonly Wallet wallet;

    /// <summary>The available money (<see cref="GetAvailableMoney"/>), published on every booking of money or credit.</summary>
    public Observable<double> AvailableMoney { get; }

    /// <summary>The coins, published on every booking of coins.</summary>
    public Observable<int> Coins { get; }

    /// <summary>The ingots, published on every booking of ingots.</summary>
    public Observable<int> Ingots { get; }

    private readonly TradingGame _game;

    public WalletManager(TradingGame game, Wallet wallet)
    {
        _game = game;
        this.wallet = wallet;
        AvailableMoney = new Observable<double>(GetAvailableMoney);
        Coins = new Observable<int>(() => this.wallet.coins);
        Ingots = new Observable<int>(() => this.wallet.ingots);
    }

    public double GetMoney() => wallet.money;
    public long GetCoins() => wallet.coins;
    public long GetIngots() => wallet.ingots;
    public double GetCredit() => wallet.credit;

    /// <summary>
    /// Books a sum. A sum that is not a finite number, or that would take the cash beyond
    /// <see cref="SaveData.MAX_STORED_MONEY"/>, is refused with an error: one NaN would make every
    /// later save impossible.
    /// </summary>
    public void AddMoney(double value, bool notify)
    {
        if (!IsBookable(wallet.money, value, "money")) return;
        wallet.money += value;
        AvailableMoney.Publish();
        if (notify) _game.Raise(new MoneyNotice(value));
    }

    public void AddCoins(int value)
    {
        wallet.coins = SaturatingAdd(wallet.coins, value);
        _game.Raise(new CoinsNotice(value));
        Coins.Publish();
    }

    public void AddIngots(int value)
    {
        wallet.ingots = SaturatingAdd(wallet.ingots, value);
        _game.Raise(new IngotsNotice(value));
        Ingots.Publish();
    }

    /// <summary>
    /// Takes (positive) or repays (negative) credit. Refused with a warning: any change while an
    /// investing mission runs (the credit counts in the capital the investor measures), and a step
    /// that would take the credit below 0 or above <see cref="GetMaxCredit"/>, or a repayment the
    /// available money does not cover.
    /// </summary>
    public void AddCredit(double value)
    {
        if (!CanChangeCredit())
        {
            _game.Log.Warning("A credit step was refused: an investing mission is running.");
            return;
        }
        if (!IsBookable(wallet.credit, value, "credit")) return;
        if (!IsCreditStepWithinLimits(value))
        {
            _game.Log.Warning($"A credit step of {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} was refused: it leaves the credit outside 0 to its limit or is not covered.");
            return;
        }
        wallet.credit += value;
        AvailableMoney.Publish();
    }

    /// <summary>Whether the credit may change now: not while an investing mission runs.</summary>
    public bool CanChangeCredit() => !_game.missionsManager.HasInvesting();

    /// <summary>Whether <see cref="AddCredit"/> takes a step of <paramref name="value"/> now (the credit popup enables its buttons by it).</summary>
    public bool CanStepCredit(double value) =>
        CanChangeCredit() && double.IsFinite(value) && Math.Abs(wallet.credit + value) <= SaveData.MAX_STORED_MONEY && IsCreditStepWithinLimits(value);

    // The credit stays between 0 and its limit, and a repayment is covered by the available money.
    private bool IsCreditStepWithinLimits(double value)
    {
        var credit = wallet.credit + value;
        return !(credit < 0 || (value > 0 && credit > GetMaxCredit()) || (value < 0 && -value > GetAvailableMoney()));
    }

    private bool IsBookable(double current, double value, string what)
    {
        if (double.IsFinite(value) && Math.Abs(current + value) <= SaveData.MAX_STORED_MONEY) return true;
        _game.Log.Error($"A {what} booking of {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} was refused: it is not a sum the wallet can hold.");
        return false;
    }

    /// <summary>Whole-number counters stop at their type's bounds instead of wrapping.</summary>
    internal static int SaturatingAdd(int current, int value) =>
        (int)Math.Clamp((long)current + value, int.MinValue, int.MaxValue);

    /// <summary>Publishes the available money without a change (first frame of the UI).</summary>
    internal void RaiseChangeAvailableMoney() => AvailableMoney.Publish();

    public double GetAvailableMoney() => wallet.money + wallet.credit + _game.missionsManager.GetTakenInvesting();

    /// <summary>
    /// What purchases that never come back as money (order-size steps, trading slots, coins-for-money
    /// offers) may spend: the available money without the sums running investing missions lend. An
    /// investor's money may be traded with, not spent on the player's own goods.
    /// </summary>
    public double GetMoneyForPurchases() => wallet.money + wallet.credit;

    public double GetOwnFunds() => wallet.money + _game.tradeManager.GetTotalOrdersCost();

    public double GetOwnFundsForGraph() =>
        wallet.money + _game.tradeManager.GetTotalOrdersCost() - _game.missionsManager.GetTotalInvestingProfit();

    public double GetTotalFunds() => GetAvailableMoney() + _game.tradeManager.GetTotalOrdersCost();

    public double GetFundsForInvestingMission() => wallet.money + _game.tradeManager.GetTotalOrdersCost() + wallet.credit;

    public double GetDailyIncome() =>
        wallet.money > 0 ? DAILY_DOLLARS + wallet.money * (double)DAILY_PERCENT : DAILY_DOLLARS;

    /// <summary>The credit line carries no daily commission.</summary>
    public double GetCreditDayCommission() => 0;

    public double GetPayPerTurn() =>
        GetCreditDayCommission() + (_game.tradeManager.GetTotalOrdersPayPerTurn() + (double)_game.exchangesManager.GetPayPerTurn());

    /// <summary>True while the available money does not cover the day's costs (equal amounts do not block).</summary>
    public bool IsShortOfMoneyForTurn() => GetAvailableMoney() < GetPayPerTurn();

    /// <summary>The least sum the money-blocker offer gives for an advert.</summary>
    public const double MONEY_BLOCKER_MIN_OFFER = 1000;

    /// <summary>
    /// What the money-blocker popup offers for an advert: ten days of costs, at least
    /// <see cref="MONEY_BLOCKER_MIN_OFFER"/>, plus the debt that the player's open orders do not cover
    /// (the debt of <see cref="GetTotalFunds"/>). Without open orders that is the whole negative
    /// available money; a debt backed by orders is paid by closing them, not by an advert.
    /// </summary>
    public double GetMoneyBlockerOffer() => ComputeMoneyBlockerOffer(GetPayPerTurn(), GetTotalFunds());

    /// <param name="funds">The available money plus the open orders' value.</param>
    public static double ComputeMoneyBlockerOffer(double payPerTurn, double funds)
    {
        var baseAmount = Math.Max(10 * payPerTurn, MONEY_BLOCKER_MIN_OFFER);
        return funds < 0 ? baseAmount - funds : baseAmount;
    }

    /// <summary>
    /// Pays the money-blocker advert's offer (<see cref="GetMoneyBlockerOffer"/>, booked in the
    /// journal) while the money is short of the day's costs; otherwise pays nothing. Returns what it paid.
    /// </summary>
    public double PayMoneyBlockerOffer()
    {
        if (!IsShortOfMoneyForTurn()) return 0;
        var offer = GetMoneyBlockerOffer();
        AddMoney(offer, true);
        _game.journal.Reward(JournalKind.MoneyOffer, "", offer);
        return offer;
    }

    /// <summary>The ingots a rewarded advert gives ("REWARD_ADD_INGOT").</summary>
    public const int ADVERT_INGOTS = 10;

    /// <summary>Pays the <see cref="ADVERT_INGOTS"/> a rewarded advert gives (booked in the journal).</summary>
    public void PayAdvertIngots()
    {
        AddIngots(ADVERT_INGOTS);
        _game.journal.Reward(JournalKind.Advert, "ingots", 0, ingots: ADVERT_INGOTS);
    }

    public double GetMaxCredit()
    {
        float plus = 1f + _game.upgradeManager.GetValue(UpgradeType.CREDIT_MAX_PLUS);
        float basis = _game.exchangesManager.GetLastDefExchange()!.accessCost - 1000;
        return plus * basis;
    }

    public double GetEfficiency()
    {
        var day = _game.GetDay();
        return day == 0 ? 0 : (GetOwnFundsForGraph() - Wallet.STARTUP_MONEY) / day;
    }
}
