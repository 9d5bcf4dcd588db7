namespace Vestra.Game.Platform;

/// <summary>The wall clock. The model never reads the system clock directly.</summary>
public interface IClock
{
    /// <summary>The local date and time (Kind = Local).</summary>
    DateTime Now { get; }
}

/// <summary>A clock that shows a set moment until told otherwise: for tests and the simulator.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime now) => Now = DateTime.SpecifyKind(now, DateTimeKind.Local);

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now = Now + by;
}
