using Morvale.Client.Engine;
using Morvale.Data.Net;

namespace Morvale.Client.Net;

/// <summary>How the interface and the cell actions send a request: one client message queued on the network manager.</summary>
public static class Requests
{
    /// <summary>
    /// Queues a request; one made while the client is not logged in is dropped with a line: the
    /// screen it was made on is stale by the time the connection is back. <paramref name="isLogin"/>
    /// stands for the network manager's own state when given (the interface's source of it).
    /// </summary>
    public static void Send(string type, object? body, bool? isLogin = null)
    {
        var net = NetManager.instance;
        if (net == null)
        {
            Log.Error("Not sent, no network manager: " + type);
            return;
        }
        if (!(isLogin ?? net.IsLogin))
        {
            Log.Info("Not sent while offline: \"" + type + "\"");
            return;
        }
        net.AddMsg(new MsgClient(type, body));
    }
}
