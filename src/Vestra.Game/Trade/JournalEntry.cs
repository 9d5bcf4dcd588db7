using System.Text.Json.Serialization;

namespace Vestra.Game.Trade;

/// <summary>
/// One line of the trade journal: a closed order, a settled option, a graded mission or a paid
/// reward. <see cref="result"/> is the money the operation moved over its whole life, so the
/// results of the journal add up to what these operations did to the cash. Members at their
/// default (no coins, no detail …) are not written: five thousand entries stay small, and a
/// missing member reads back as that default.
/// </summary>
public sealed class JournalEntry
{
    /// <summary>The day the position was opened (the day of the booking for a reward).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int dayOpened;
    /// <summary>The day it was closed or paid.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int dayClosed;
    /// <summary>One of the <see cref="JournalKind"/> texts.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string kind = "";
    /// <summary>Product key; empty for what concerns no product (a daily bonus, say).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string product = "";
    /// <summary>Key of the product's exchange; empty without a product.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string exchange = "";
    /// <summary>"up" for a position that gains on a rise, "down" for one that gains on a fall, else empty.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string direction = "";
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int quantity;
    /// <summary>Unit price at opening (0 where there is none).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float openPrice;
    /// <summary>Unit price at closing (0 where there is none).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float closePrice;
    /// <summary>Commissions paid over the position's life, in dollars (already counted in <see cref="result"/>).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public double fees;
    /// <summary>The money booked, in dollars: positive a gain, negative a loss.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public double result;
    /// <summary>Coins received (a reward, a coins-for-money offer).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int coins;
    /// <summary>Ingots received.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int ingots;
    /// <summary>One of the <see cref="JournalClosedBy"/> texts.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string closedBy = "";
    /// <summary>What kind of mission or reward it was ("investing", "order", "inside", "coinsForMoney", "exp" …).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public string detail = "";

    /// <summary>Whether this entry is a trade (order, option, mission) that the win rate counts.</summary>
    [JsonIgnore]
    public bool IsTrade => JournalKind.IsTrade(kind);

    [JsonIgnore]
    public bool Won => result > 0;

    [JsonIgnore]
    public bool Lost => result < 0;
}

/// <summary>The running totals of one kind on one product, kept for every entry ever booked.</summary>
public sealed class JournalTotal
{
    public string kind = "";
    public string product = "";
    /// <summary>Entries booked.</summary>
    public int count;
    /// <summary>Entries with a positive result.</summary>
    public int won;
    /// <summary>Entries with a negative result.</summary>
    public int lost;
    public double result;
    public double fees;
}

/// <summary>The kinds of journal entries, as stored.</summary>
public static class JournalKind
{
    /// <summary>Whether entries of the kind are trades (order, option, mission), which the win rate counts.</summary>
    public static bool IsTrade(string kind) => kind is Order or Option or Mission;

    public const string Order = "order";
    public const string Option = "option";
    public const string Mission = "mission";
    /// <summary>What a rewarded advert paid.</summary>
    public const string Advert = "advert";
    public const string DailyBonus = "dailyBonus";
    /// <summary>The money-blocker popup's advert offer.</summary>
    public const string MoneyOffer = "moneyOffer";

    public static readonly IReadOnlyList<string> All = [Order, Option, Mission, Advert, DailyBonus, MoneyOffer];
}

/// <summary>What closed a journal entry, as stored.</summary>
public static class JournalClosedBy
{
    /// <summary>The player (closed the order, ended the mission, took the reward).</summary>
    public const string Player = "player";
    /// <summary>Its time ran out (an option settling by itself).</summary>
    public const string Expiry = "expiry";
    /// <summary>The end of the mission it belonged to (a mission order).</summary>
    public const string MissionEnd = "missionEnd";
}
