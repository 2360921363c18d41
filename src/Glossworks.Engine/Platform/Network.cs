namespace Glossworks.Engine.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// A web request in flight. <see cref="IsDone"/> turns true once, when the request has finished,
/// failed or run out of time; a timed sequence waits for it with <c>WaitUntil</c>.
/// </summary>
public interface IWebRequest
{
    bool IsDone { get; }
    /// <summary>Null while running or on success; the reason otherwise (time-out included).</summary>
    string? Error { get; }
}

public interface INetwork
{
    NetworkReachability Reachability { get; }
    /// <summary>Sends one GET. It always finishes: after at most <paramref name="timeout"/> it ends as an error.</summary>
    IWebRequest Get(string url, TimeSpan timeout);
}

public interface ILinkOpener
{
    /// <summary>Opens an http(s) link with the system; anything else is refused (returns false).</summary>
    bool OpenUrl(string url);
}
