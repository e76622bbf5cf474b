namespace Brindlewick.Tools.ResServer;

/// <summary>What an injected fault does to a request.</summary>
public enum FaultKind
{
    /// <summary>Close the connection without a response.</summary>
    Refuse,

    /// <summary>Answer with the given HTTP status and a short text body instead of the file.</summary>
    Status,

    /// <summary>Send the full Content-Length but only the first ARG bytes of the body, then close.</summary>
    Truncate,

    /// <summary>Send the body with its full length but with bytes flipped (all, or ARG of them spread evenly).</summary>
    Corrupt,

    /// <summary>Send the body at ARG bytes per second.</summary>
    Slow,

    /// <summary>Send the headers and the first ARG bytes (default 0), then nothing, keeping the connection open.</summary>
    Stall,

    /// <summary>Send only the first ARG bytes of the file with a matching Content-Length: a whole-looking response of a cut file.</summary>
    Cut,

    /// <summary>Send the file and then bytes without end, with no Content-Length, until the client gives up (ARG: bytes per second, default as fast as possible).</summary>
    Endless,

    /// <summary>Announce a Content-Length of ARG bytes and send that many: the file, then filler bytes.</summary>
    Length,
}
