namespace Morvale.Data.Net;

/// <summary>
/// Body of "session_end": why the server is about to close this connection. A client that knows
/// it does not reconnect by itself after a <see cref="ReasonReplaced"/>.
/// </summary>
public class MsgServerSessionEnd
{
    /// <summary>The account logged in on another connection (another window or device).</summary>
    public const string ReasonReplaced = "replaced";

    /// <summary>Why the session ended: <see cref="ReasonReplaced"/>, or a reason a newer server gives.</summary>
    public string? reason;
}
