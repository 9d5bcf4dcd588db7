namespace Vestra.Sim;

/// <summary>
/// One style played over one seed for a number of days, with what a sweep reads from it: the own
/// funds after every day, the days blocked, and (when asked) every product's price and the direction
/// of its news factor on every day.
/// </summary>
public sealed class SeedRun
{
    public required string Style { get; init; }
    public required int Seed { get; init; }
    /// <summary>Own funds at the start (index 0) and after each day turn.</summary>
    public required double[] OwnFunds { get; init; }
    /// <summary>Turns refused for want of money for the day, or left blocked (<see cref="Simulation.LastTurnBlocked"/>).</summary>
    public required int DaysBlocked { get; init; }
    /// <summary>Days on which own funds, cash or credit were not a finite number.</summary>
    public required int NonFiniteDays { get; init; }
    /// <summary>The product keys, in the order of the state's product list.</summary>
    public required string[] Products { get; init; }
    /// <summary>The exchange of each product.</summary>
    public required string[] Exchanges { get; init; }
    /// <summary>Each product's base price.</summary>
    public required float[] BaseCosts { get; init; }
    /// <summary>Price over base price, product by product, each with the start and every day (empty unless asked).</summary>
    public required float[] PriceRatios { get; init; }
    /// <summary>Per product: days on which the news factor pushed the price up, and down.</summary>
    public required int[] UpDays { get; init; }
    public required int[] DownDays { get; init; }
    /// <summary>The share of the closed orders that ended in profit (the statistics popup's count); NaN when none closed.</summary>
    public required double WinRate { get; init; }
    /// <summary>Pacing at the last day: missions started, upgrades bought, order size and slots.</summary>
    public required Pacing Progress { get; init; }
    /// <summary>The first day own funds passed every fortune of the rich list (rank 1); null when they never did.</summary>
    public required int? TopDay { get; init; }

    /// <summary>The first day (from 1) on which <paramref name="funds"/> place the player first on the rich list; null if none.</summary>
    public static int? FirstDayAtRankOne(IReadOnlyList<double> funds)
    {
        var people = RichList.Create();
        for (var day = 1; day < funds.Count; day++)
            if (RichList.PlayerRank(people, funds[day]) == 1) return day;
        return null;
    }

    public readonly record struct Pacing(int MissionsStarted, int UpgradesBought, int OrderSize, int Slots);

    public float PriceRatio(int product, int day) => PriceRatios[product * OwnFunds.Length + day];

    /// <summary>Plays <paramref name="style"/> on a new game of <paramref name="seed"/> for <paramref name="days"/> days.</summary>
    public static SeedRun Play(string style, int seed, int days, bool recordPrices)
    {
        var simulation = new Simulation(seed, style);
        var game = simulation.Game;
        var wallet = game.walletManager;
        var controllers = game.productsManager.GetProductControllers().ToArray();
        var n = controllers.Length;
        var baseCosts = Array.ConvertAll(controllers, c => game.GetBalance().GetDefProduct(c.GetKey()).baseCost);
        var funds = new double[days + 1];
        var ratios = recordPrices ? new float[n * (days + 1)] : [];
        var up = new int[n];
        var down = new int[n];
        var blocked = 0;
        var nonFinite = 0;

        void Record(int day)
        {
            funds[day] = wallet.GetOwnFunds();
            if (!double.IsFinite(funds[day]) || !double.IsFinite(wallet.GetMoney()) || !double.IsFinite(wallet.GetCredit()))
                nonFinite++;
            if (!recordPrices) return;
            for (var p = 0; p < n; p++)
                ratios[p * (days + 1) + day] = controllers[p].GetLastCost() / baseCosts[p];
        }

        Record(0);
        for (var day = 1; day <= days; day++)
        {
            simulation.RunDays(1);
            if (simulation.LastTurnBlocked) blocked++;
            Record(day);
            if (!recordPrices) continue;
            for (var p = 0; p < n; p++)
            {
                // The factor that moved today's price: the news have not changed since the turn.
                var factor = game.newsManager.GetNewsFactor(controllers[p]);
                if (factor > 0) up[p]++;
                else if (factor < 0) down[p]++;
            }
        }

        var report = simulation.Report();
        var stat = game.GetStat();
        var closed = stat.ordersSuccess + stat.ordersFail;
        return new SeedRun
        {
            Style = style,
            Seed = seed,
            OwnFunds = funds,
            DaysBlocked = blocked,
            NonFiniteDays = nonFinite,
            Products = Array.ConvertAll(controllers, c => c.GetKey()),
            Exchanges = Array.ConvertAll(controllers, c => c.GetExchangeKey() ?? ""),
            BaseCosts = baseCosts,
            PriceRatios = ratios,
            UpDays = up,
            DownDays = down,
            WinRate = closed > 0 ? (double)stat.ordersSuccess / closed : double.NaN,
            TopDay = FirstDayAtRankOne(funds),
            Progress = new Pacing(report.missionsStarted, report.upgradesBought, report.orderSize, report.slots),
        };
    }
}
