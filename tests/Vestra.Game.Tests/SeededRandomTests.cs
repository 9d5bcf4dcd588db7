using Vestra.Game.Platform;

namespace Vestra.Game.Tests;

/// <summary>The seeded source draws exactly what a seeded <see cref="System.Random"/> draws: stored games and fingerprints depend on it.</summary>
public sealed class SeededRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(-7)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Every_draw_equals_a_seeded_system_random(int seed)
    {
        var ours = new SeededRandom(seed);
        var reference = new Random(seed);
        // The ranges the game uses, an empty one, negative bounds and the ranges wider than int.MaxValue.
        (int Min, int Max)[] ranges = [(0, (1 << 24) + 1), (0, 100), (1, 8450), (7, 28), (0, 1), (5, 5), (-50, 50), (int.MinValue, int.MaxValue), (-1, int.MaxValue)];
        for (var i = 0; i < 200_000; i++)
        {
            var (min, max) = ranges[i % ranges.Length];
            var expected = reference.Next(min, max);
            var actual = ours.Next(min, max);
            if (expected != actual) Assert.Fail($"draw {i} of seed {seed} in [{min}, {max}): {actual} instead of {expected}");
        }
    }

    [Fact]
    public void The_float_and_integer_draws_follow_the_same_sequence()
    {
        var ours = new SeededRandom(3);
        var reference = new Random(3);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.Equal(reference.Next(0, (1 << 24) + 1) / (float)(1 << 24), ours.Value);
            Assert.Equal(reference.Next(2, 9), ours.Range(2, 9));
            Assert.Equal(4, ours.Range(4, 4));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => ours.Next(3, 2));
    }

    [Theory]
    [InlineData(1, 130f)]
    [InlineData(7, 13f)]
    [InlineData(42, 1.5f)]
    public void A_run_of_dice_hits_what_one_throw_at_a_time_hits(int seed, float range)
    {
        // The news dice: Throw must hit the same positions as Range(0f, range) < weight throw by
        // throw, stop at the same throw and leave the generator where those throws leave it.
        var shape = new Random(seed);
        var batch = new SeededRandom(seed);
        var single = new SeededRandom(seed);
        for (var run = 0; run < 2_000; run++)
        {
            var weights = Enumerable.Range(0, 12).Select(_ => shape.Next(4) == 0 ? 0f : (float)shape.NextDouble() * range / 4f).ToArray();
            var positions = Enumerable.Range(0, shape.Next(0, 12)).Select(_ => shape.Next(weights.Length)).ToArray();
            Span<int> hits = new int[shape.Next(1, 3)];
            var found = batch.Throw(range, weights, positions, hits);

            var expected = new List<int>();
            foreach (var position in positions)
            {
                if (!(single.Range(0f, range) < weights[position])) continue;
                expected.Add(position);
                if (expected.Count == hits.Length) break;
            }
            Assert.Equal(expected, hits[..found].ToArray());
        }
        Assert.Equal(single.Next(0, 1000), batch.Next(0, 1000));
    }
}
