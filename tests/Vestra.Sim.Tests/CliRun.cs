namespace Vestra.Sim.Tests;

/// <summary>One in-process run of the command line.</summary>
public sealed record CliRun(int ExitCode, string Stdout, string Stderr)
{
    public static CliRun WithInput(string stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = SimCli.Run(args, stdout, stderr, new StringReader(stdin));
        return new CliRun(code, stdout.ToString(), stderr.ToString());
    }

    public static CliRun Of(params string[] args) => WithInput("", args);

    /// <summary>A failed run: its code, nothing on stdout, one line on stderr and no stack trace.</summary>
    public void AssertFailed(int expectedCode, string messagePart)
    {
        Assert.Equal(expectedCode, ExitCode);
        Assert.Equal("", Stdout);
        var lines = Stderr.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(messagePart, lines[0]);
        Assert.DoesNotContain(" at ", lines[0].Replace(" at position", ""));
    }
}
