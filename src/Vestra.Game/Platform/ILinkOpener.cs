namespace Vestra.Game.Platform;

/// <summary>Opens an outside link (store page, channel, credits) in the system's browser.</summary>
public interface ILinkOpener
{
    /// <summary>False when the link is not one of the app's configured addresses or no handler starts.</summary>
    bool Open(string address);
}
