using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Data.Net;

namespace Morvale.Client.UI;

/// <summary>How the interface sends: one client message queued on the network manager.</summary>
public static class UiNet
{
    public static void Send(string type, object? body)
    {
        var net = NetManager.instance;
        if (net == null)
        {
            Log.Error("Not sent, no network manager: " + type);
            return;
        }
        net.AddMsg(new MsgClient(type, body));
    }
}
