using BenchmarkDotNet.Attributes;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Sim;

namespace Vestra.Bench;

/// <summary>
/// One day turn in mid-play. Every iteration starts again from the same saved mid-play state and
/// runs <see cref="TURNS"/> turns, so the game measured stays around day 500 to 1500 however long
/// the benchmark runs (money compounds day after day, and an endless game is not mid-play).
/// </summary>
[MemoryDiagnoser, MedianColumn]
[InvocationCount(TURNS)]
public class DayTurnBenchmark
{
    public const int TURNS = 1000;

    private string _midGame = "";
    private TradingGame _game = null!;

    /// <summary>Turns run before measuring, so that the JIT has compiled the turn fully (as in a long session).</summary>
    public const int WARM_UP_TURNS = 30_000;

    [GlobalSetup]
    public void Setup()
    {
        _midGame = MidGame.Build().Game.data.ToJson();
        for (var turn = 0; turn < WARM_UP_TURNS; turn++)
        {
            if (turn % TURNS == 0) Restore();
            _game.MakeTurn();
        }
        Thread.Sleep(500); // the fully optimised code is compiled in the background
    }

    [IterationSetup]
    public void Restore() => _game = MidGame.Restore(_midGame);

    [Benchmark]
    public void DayTurn() => _game.MakeTurn();
}

/// <summary>
/// The floor of a day turn (<see cref="TurnFloor"/>), measured like <see cref="DayTurnBenchmark"/>:
/// DayTurn's time over this one's is how far the turn is from its floor.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[InvocationCount(DayTurnBenchmark.TURNS)]
public class TurnFloorBenchmark
{
    private readonly TurnFloor _floor = new();

    [GlobalSetup]
    public void Setup()
    {
        for (var turn = 0; turn < DayTurnBenchmark.WARM_UP_TURNS; turn++) _floor.Turn();
        Thread.Sleep(500);
    }

    [Benchmark]
    public float Floor() => _floor.Turn();
}

/// <summary>Building a game and the save document.</summary>
[MemoryDiagnoser, MedianColumn]
public class GameBenchmarks
{
    private TradingGame _midGame = null!;
    private string _saveText = "";

    [GlobalSetup]
    public void Setup()
    {
        _midGame = MidGame.Build().Game;
        _saveText = _midGame.data.ToJson();
    }

    /// <summary>A new game over in-memory services, balance included, up to its first frame.</summary>
    [Benchmark]
    public TradingGame NewGame() => SimGame.Create(seed: 1).Game;

    [Benchmark]
    public string SaveSerialize() => _midGame.data.ToJson();

    [Benchmark]
    public SaveData SaveParse() => SaveData.FromJson(_saveText);

    [Benchmark]
    public SaveData SaveRoundTrip() => SaveData.FromJson(_midGame.data.ToJson());
}
