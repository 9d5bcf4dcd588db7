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
}
