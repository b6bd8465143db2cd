namespace Morvale.Client.Net;

/// <summary>The connection's status as status-change messages report it; its name is what the log shows.</summary>
public enum NetConnectionStatus
{
    None = 0,
    InitiatedConnect = 1,
    ReceivedInitiation = 2,
    RespondedAwaitingApproval = 3,
    RespondedConnect = 4,
    Connected = 5,
    Disconnecting = 6,
    Disconnected = 7,
}
