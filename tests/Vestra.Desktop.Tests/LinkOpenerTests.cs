/*
 * Checks that LinkOpener opens only addresses from its configured list, and that its result tells
 * whether the handler started properly. A launch delegate passed to the constructor keeps the
 * tests from opening a browser.
 */
using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests;

public class LinkOpenerTests
{
    private const string Rating = "https://example.org/store/vestra";

    [Theory]
    [InlineData(Rating, true)]
    [InlineData("https://example.org/store/vestra/../evil", false)]
    [InlineData("https://example.org/store/vestra; rm -rf ~", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Only_the_configured_addresses_are_handed_to_the_system(string address, bool opened)
    {
        var launched = new List<(string, string)>();
        var links = new LinkOpener(new[] { Rating, "https://t.me/vestra" }, new Log(), (program, arg) => launched.Add((program, arg)));

        Assert.Equal(opened, links.Open(address));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        if (opened) Assert.Equal(address, launched[0].Item2);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)] // a handler that fails at once, as xdg-open does without a browser
    [InlineData("no-such-handler-for-vestra", false)]
    public void A_handler_that_fails_at_once_is_a_link_not_opened(string handler, bool opened)
    {
        // Ignores the program LinkOpener picked and runs the row's handler through the real
        // Launch, so the commands true and false must exist on the machine.
        var links = new LinkOpener(new[] { Rating }, new Log(), (_, arg) => LinkOpener.Launch(handler, arg));
        Assert.Equal(opened, links.Open(Rating));
    }

    [Fact]
    public void A_configured_link_must_be_a_web_address() =>
        Assert.Throws<ArgumentException>(() => new LinkOpener(new[] { "javascript:alert(1)" }, new Log()));
}
