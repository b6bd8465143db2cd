using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>How the interface and the cell actions send: one client message queued on the network manager.</summary>
public static class UiNet
{
    /// <summary>
    /// Queues a request; one made while the client is not logged in is dropped with a line: the
    /// screen it was made on is stale by the time the connection is back.
    /// </summary>
    public static void Send(string type, object? body)
    {
        var net = NetManager.instance;
        if (net == null)
        {
            Log.Error("Not sent, no network manager: " + type);
            return;
        }
        if (!(UIManager.instance?.loginSource() ?? net.IsLogin))
        {
            Log.Info("Not sent while offline: \"" + type + "\"");
            return;
        }
        net.AddMsg(new MsgClient(type, body));
    }
}
