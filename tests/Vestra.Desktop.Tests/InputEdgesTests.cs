/*
 * Feeds InputEdges a series of polls, as a window would report them between two frames, and checks
 * the snapshot that Take builds from them. Add and AddKey gather; Take merges what was gathered
 * into the snapshot it is given and clears it, while knowledge of whether the pointer was down
 * carries over to later polls. That carried state decides whether a lone release also implies a
 * press.
 */
using Vestra.Desktop.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Xunit;

namespace Vestra.Desktop.Tests;

/// <summary>Edges gathered over the event polls between two frames.</summary>
public sealed class InputEdgesTests
{
    // Each poll: pressed, released, down as the window reported them after that poll.
    public static TheoryData<string, (bool Pressed, bool Released, bool Down)[], bool, bool> Polls => new()
    {
        { "press and release in two polls before one frame", new[] { (true, false, true), (false, true, false) }, true, true },
        { "press and release inside one poll (only the release seen)", new[] { (false, true, false) }, true, true },
        { "a press held over the frame", new[] { (true, false, true), (false, false, true) }, true, false },
        { "the release of a press taken by an earlier frame", new[] { (false, false, true), (false, true, false) }, false, true },
        { "nothing", new[] { (false, false, false), (false, false, false) }, false, false },
    };

    /// <summary>
    /// A release with no earlier poll showing the pointer down counts as press and release
    /// together, because the click began and ended inside one poll. If an earlier poll had it down,
    /// as in the fourth case, only the release is reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Polls))]
    public void A_frame_sees_every_edge_of_the_polls_since_the_last_one(
        string _, (bool Pressed, bool Released, bool Down)[] polls, bool pressed, bool released)
    {
        var edges = new InputEdges();
        foreach (var poll in polls) edges.Add(poll.Pressed, poll.Released, poll.Down, 0);

        var frame = edges.Take(InputSnapshot.None);

        Assert.Equal(pressed, frame.PointerPressed);
        Assert.Equal(released, frame.PointerReleased);
    }

    [Fact]
    public void Wheel_moves_add_up_keys_are_kept_once_and_a_take_forgets_them()
    {
        var edges = new InputEdges();
        edges.Add(false, false, false, 1);
        edges.AddKey(UiKey.Tab);
        edges.Add(false, false, false, 2);
        edges.AddKey(UiKey.Tab);
        edges.AddKey(UiKey.Enter);
        Assert.True(edges.Any);

        var frame = edges.Take(new InputSnapshot { Shift = true });

        // The wheel steps 1 and 2 sum to 3, while the second Tab is dropped and first-seen order
        // is kept. Shift comes from the snapshot passed to Take.
        Assert.Equal(3, frame.Wheel);
        Assert.Equal(new[] { UiKey.Tab, UiKey.Enter }, frame.KeysPressed);
        Assert.True(frame.Shift);
        Assert.False(edges.Any);
        var next = edges.Take(InputSnapshot.None);
        Assert.Equal(0, next.Wheel);
        Assert.Empty(next.KeysPressed);
    }

    [Fact]
    public void A_release_seen_alone_after_a_taken_press_is_not_a_new_press()
    {
        var edges = new InputEdges();
        edges.Add(true, false, true, 0);
        Assert.True(edges.Take(InputSnapshot.None).PointerPressed);

        // The press was delivered by the first Take, so this release must not be read as a whole
        // click, which would make one press act twice.
        edges.Add(false, true, false, 0);
        var frame = edges.Take(InputSnapshot.None);

        Assert.False(frame.PointerPressed);
        Assert.True(frame.PointerReleased);
    }
}
