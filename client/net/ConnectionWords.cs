namespace Morvale.Client.Net;

/// <summary>The connection's reasons as the player reads them: the library names its reasons in code words.</summary>
public static class ConnectionWords
{
    /// <summary>A status change's reason text in plain words; texts that already are words pass as they are.</summary>
    public static string Reason(string text) => text switch
    {
        "ConnectionFailed" => "No answer from the server",
        "Timeout" => "The server stopped answering",
        "HostUnreachable" => "The server's machine cannot be reached",
        "NetworkUnreachable" => "The network is unreachable",
        "RemoteConnectionClose" => "The server closed the connection",
        "DisconnectPeerCalled" => "The connection was closed here",
        "ConnectionRejected" => "The server refused the connection",
        "InvalidProtocol" => "The server speaks another protocol",
        "UnknownHost" => "The server's address is unknown",
        "PeerNotFound" => "The server did not know this connection",
        "Reconnect" => "The server saw this client connect again",
        NetManager.WrongIdentifierReason => "The server runs another version of the game",
        "" => "",
        _ => text,
    };
}
