namespace Vestra.Game.Progress;

/// <summary>The seventeen upgrade kinds; the int value is what the saved state stores.</summary>
public enum UpgradeType
{
    ORDER_PROFIT_SUCCESS_PLUS = 0,
    ORDER_PROFIT_FAIL_MINUS = 1,
    ORDER_OPEN_COMMISSION_MINUS = 2,
    ORDER_PER_DAY_COMMISSION_MINUS = 3,
    STOCK_PAY_PER_DAY_MINUS = 4,
    STOCK_UNLOCK_COST_MINUS = 5,
    EXP_PLUS = 6,
    ORDER_SIZE_COST_MINUS = 7,
    ORDER_NUMBER_COST_MINUS = 8,
    CREDIT_COMMISSION_MINUS = 9,
    NEWS_STRENGTH_PLUS = 10,
    NEWS_AMOUNT_PLUS = 11,
    NEWS_DURATION_MINUS = 12,
    MISSION_PENALTY_MINUS = 13,
    MISSION_BONUS_PLUS = 14,
    CREDIT_MAX_PLUS = 15,
    MISSION_INVESTING_DURATION_PLUS = 16,
}

/// <summary>Kinds of experience award. Member names double as text ("exp_" + name).</summary>
public enum EXP
{
    evo,
    every_day,
    order_close_fail,
    order_close_profit,
    order_multiple_orders_open,
    order_size,
    order_number,
    mission_penalty,
    mission_success,
    turns,
    empty,
    dailyReward,
}

/// <summary>One experience award as computed for one event (not persisted).</summary>
public sealed class ExpItem
{
    public EXP expType;
    public int ingots;
    public int expValue;
    public string? rawValue;

    public ExpItem(EXP expType, int ingots, int expValue, string? rawValue)
    {
        this.expType = expType;
        this.ingots = ingots;
        this.expValue = expValue;
        this.rawValue = rawValue;
    }
}
