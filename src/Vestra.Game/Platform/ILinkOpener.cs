namespace Vestra.Game.Platform;

/// <summary>Opens an outside link (store page, channel, credits) in the system's browser.</summary>
public interface ILinkOpener
{
    /// <summary>False when the link is not one of the app's configured addresses or no handler starts.</summary>
    bool Open(string address);
}

/// <summary>Opens nothing (tests, and hosts without a browser).</summary>
public sealed class NoLinkOpener : ILinkOpener
{
    public static readonly NoLinkOpener Instance = new();

    public bool Open(string address) => false;
}
