using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>The envelopes that tell a connection why its session ends; both hosts send the same.</summary>
internal static class SessionEnd
{
    /// <summary>The account logged in on another connection.</summary>
    public static MsgServer Replaced() =>
        new(0, MsgType.SessionEnd, new MsgServerSessionEnd { reason = MsgServerSessionEnd.ReasonReplaced });
}
