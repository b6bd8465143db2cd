using Morvale.Client.Net;

namespace Morvale.Client.UI;

/// <summary>How the interface sends: a request, judged online or not by the interface's own source of the login.</summary>
public static class UiNet
{
    /// <summary>Queues a request (<see cref="Requests.Send"/>); one made while the client is not logged in is dropped with a line.</summary>
    public static void Send(string type, object? body) => Requests.Send(type, body, UIManager.instance?.loginSource());
}
