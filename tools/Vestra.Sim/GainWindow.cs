namespace Vestra.Sim;

/// <summary>
/// What a capacity step would have earned lately: the gains noted today and on the days before it,
/// one sum a day, and whether their daily mean repays a price in time.
/// </summary>
internal sealed class GainWindow
{
    private readonly double[] _days;
    private int _today;
    private int _daysSeen;

    public GainWindow(int days) => _days = new double[days];

    /// <summary>Adds a gain (negative for a loss) to today's sum.</summary>
    public void Add(double gain) => _days[_today] += gain;

    /// <summary>Starts the next day's sum, dropping the oldest day.</summary>
    public void NextDay()
    {
        _today = (_today + 1) % _days.Length;
        _days[_today] = 0;
        _daysSeen++;
    }

    /// <summary>Forgets every gain noted (a new step starts its own record).</summary>
    public void Clear() => Array.Clear(_days);

    /// <summary>The mean gain a day over the window.</summary>
    public double PerDay()
    {
        var sum = 0.0;
        foreach (var v in _days) sum += v;
        return sum / _days.Length;
    }

    /// <summary>
    /// Whether a step of <paramref name="cost"/> that <paramref name="payable"/> covers is repaid
    /// within <paramref name="paybackDays"/> at the mean daily gain; never before the window has
    /// been filled once.
    /// </summary>
    public bool Repays(double cost, double payable, int paybackDays) =>
        _daysSeen >= _days.Length && cost > 0 && cost <= payable && PerDay() * paybackDays >= cost;
}
