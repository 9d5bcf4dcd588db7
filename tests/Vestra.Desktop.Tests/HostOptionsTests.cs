/*
 * Pins down how a command line becomes settings: argument arrays go through
 * HostOptionsParser.Parse, which either returns a HostOptions that is compared as a whole or
 * throws an OptionsException whose message is checked. The usage text is held against the exit
 * codes and switches it must name or leave out. The tests share no state and start no window, so
 * they may run in any order.
 */
using Vestra.Desktop.Hosting;

namespace Vestra.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = HostOptionsParser.Parse(Array.Empty<string>());
        // The right-hand side is a fresh instance, so this holds only while HostOptions compares
        // by value.
        Assert.Equal(new HostOptions(), o);
        // Null stands for "not given", which keeps an absent size or frame count apart from a
        // number the user typed.
        Assert.Null(o.Window);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The space in the directory is part of one array element, because splitting into
        // arguments has already happened before Parse is called.
        var spaced = HostOptionsParser.Parse(new[]
        {
            "--data-dir", "/tmp/v d", "--window", "720x1280", "--frames", "120", "--screenshot", "shot.png", "--stats",
            "--layout-report", "layout.json",
        });
        // The capital X is deliberate: 720X1280 must give the same (720, 1280) as the lower-case
        // spelling above.
        var joined = HostOptionsParser.Parse(new[]
        {
            "--data-dir=/tmp/v d", "--window=720X1280", "--frames=120", "--screenshot=shot.png", "--stats",
            "--layout-report=layout.json",
        });
        // Equality covers the whole object, so an option that also changed some other setting
        // would fail here.
        var expected = new HostOptions
        {
            DataDir = "/tmp/v d", Window = (720, 1280), Frames = 120, Screenshot = "shot.png", Stats = true,
            LayoutReport = "layout.json",
        };
        Assert.Equal(expected, spaced);
        Assert.Equal(expected, joined);
        // A value that looks like an option is taken only when joined to its option.
        Assert.Equal("--odd", HostOptionsParser.Parse(["--data-dir=--odd"]).DataDir);
        Assert.True(HostOptionsParser.Parse(new[] { "--help" }).Help);
        Assert.True(HostOptionsParser.Parse(new[] { DisplayCheck.ProbeSwitch }).ProbeDisplay);
        Assert.Equal("pool", HostOptionsParser.Parse(new[] { "--crash-test=pool" }).CrashTest);
        Assert.True(HostOptionsParser.Parse(new[] { "--version" }).Version);
        Assert.True(HostOptionsParser.Parse(new[] { "--debug" }).Debug);
        Assert.Throws<OptionsException>(() => HostOptionsParser.Parse(new[] { "--debug=1" }));
        Assert.Contains("--debug", HostOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_usage_text_lists_every_exit_code()
    {
        // The list is kept by hand: a new exit code is checked for uniqueness and for its usage
        // line only once it is added here.
        var codes = new[] { DesktopHost.ExitOk, DesktopHost.ExitFailure, DesktopHost.ExitUsage, DesktopHost.ExitAlreadyRunning, DesktopHost.ExitNoDisplay, DesktopHost.ExitCrash };
        Assert.Equal(codes.Length, codes.Distinct().Count());
        // The spaces on both sides tie the match to a table row: code 1 needs a line starting "  1
        // ", which a row for 10 would not satisfy.
        foreach (var code in codes) Assert.Contains($"\n  {code}  ", HostOptions.Usage.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // These two switches are parsed like the others but must stay out of the text shown to
        // players.
        Assert.DoesNotContain(DisplayCheck.ProbeSwitch, HostOptions.Usage, StringComparison.Ordinal);
        Assert.DoesNotContain(HostOptionsParser.CrashTestSwitch, HostOptions.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// In each row the first string is the expected fragment and the rest become args. Size errors
    /// come in two kinds: "-5x10" is refused as malformed, while "50x960" is well formed but 50
    /// lies below 100. The frame count 99999999999 exceeds the int maximum of 2147483647 and must
    /// give the ordinary message, not an overflow error.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--window needs a size like 540x960", "--window", "540")]
    [InlineData("--window needs a size like 540x960", "--window", "axb")]
    [InlineData("--window needs a size like 540x960", "--window", "-5x10")]
    [InlineData("between 100 and 16384", "--window", "50x960")]
    [InlineData("between 100 and 16384", "--window", "540x99999")]
    [InlineData("--frames needs a positive whole number", "--frames", "0")]
    [InlineData("--frames needs a positive whole number", "--frames", "ten")]
    [InlineData("--frames needs a positive whole number", "--frames", "99999999999")]
    [InlineData("option --screenshot needs a value", "--screenshot")]
    [InlineData("option --data-dir needs a directory", "--data-dir", " ")]
    [InlineData("option --data-dir needs a value, not the option --stats", "--data-dir", "--stats")]
    [InlineData("option --screenshot needs a value, not the option --frames", "--screenshot", "--frames", "3")]
    [InlineData("option --layout-report needs a file name", "--layout-report", "")]
    [InlineData("option --stats takes no value", "--stats=yes")]
    [InlineData("option --crash-test needs main, thread, pool or frame, not 'everything'", "--crash-test", "everything")]
    [InlineData("option --probe-display takes no value", "--probe-display=1")]
    public void Bad_command_lines_are_refused_with_one_line(string expected, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => HostOptionsParser.Parse(args));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
