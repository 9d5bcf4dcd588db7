namespace Vestra.Sim.Tests;

public sealed class NewRecordsTests
{
    private sealed class Item;

    [Fact]
    public void CountsOnlyRecordsNotSeenAtThePreviousCount()
    {
        var a = new Item();
        var b = new Item();
        var c = new Item();
        var d = new Item();
        var counter = new NewRecords<Item>();

        Assert.Equal(3, counter.Count([a, b, c]));
        Assert.Equal(0, counter.Count([a, b, c]));
        Assert.Equal(1, counter.Count([b, c, d]));    // one gone, one new
        Assert.Equal(0, counter.Count([d, b]));       // reordered, nothing new
        Assert.Equal(0, counter.Count([]));
        Assert.Equal(2, counter.Count([b, new Item()])); // b was forgotten when the list was empty
    }
}
