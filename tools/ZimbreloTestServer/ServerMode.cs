namespace Zimbrelo.TestServer;

/// <summary>How the server answers a configuration request; switched with POST /mode/{name}.</summary>
public enum ServerMode
{
    /// <summary>The configuration document.</summary>
    Normal,
    /// <summary>429 with Retry-After in seconds (?seconds=N, default 120).</summary>
    Throttle,
    /// <summary>429 with Retry-After as an HTTP date that many seconds ahead.</summary>
    ThrottleDate,
    /// <summary>500.</summary>
    Error,
    /// <summary>No answer for a long while (until the client gives up).</summary>
    Slow,
    /// <summary>A JSON array instead of an object.</summary>
    NotObject,
    /// <summary>An object whose values are not all strings.</summary>
    NotStrings,
    /// <summary>Two MiB streamed without a length, so only a cap while reading stops it.</summary>
    Oversized,
}
