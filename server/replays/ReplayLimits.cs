namespace Morvale.Server.Replays;

/// <summary>What the server keeps of replays, in one place.</summary>
public static class ReplayLimits
{
    /// <summary>Replays kept per account: the newest battles; an older one goes when a new one is kept.</summary>
    public const int PerAccount = 20;

    /// <summary>
    /// Bytes of one stored replay, compressed. A 60-turn battle takes some tens of kilobytes. The
    /// file travels in base64 inside one message of UTF-16 text (about 2.7 bytes on the wire per
    /// byte here), and a client reassembles at most some 1.4 MB: 384 KB keeps it near 1 MB.
    /// </summary>
    public const int MaxStoredBytes = 384 << 10;

    /// <summary>
    /// Characters recorded for one player of one battle before the recording is given up (the
    /// replay is then not kept): a battle far past any a server lets run must not grow without end.
    /// </summary>
    public const long MaxRecordedChars = 16L << 20;

    /// <summary>Finished recordings waiting for the store; past this the newest are dropped with a log line.</summary>
    public const int MaxWaiting = 256;

    /// <summary>Replays written to the store in one server step, so a step after a busy minute stays short.</summary>
    public const int WritesPerStep = 2;
}
