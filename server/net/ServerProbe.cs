using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Morvale.Data;

namespace Morvale.Server.Net;

/// <summary>
/// Asks a running server whether the game answers, for a health check: it connects as a client
/// does and leaves at once, without logging in. A server accepts (or turns away as full) only in
/// its own loop, so a process whose socket is open but whose loop is stuck does not pass.
/// </summary>
internal static class ServerProbe
{
    /// <summary>How long the probe waits for the answer: the messaging library's own connect attempts last about as long.</summary>
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(5);

    /// <summary>True when the game at <paramref name="target"/> answered within <paramref name="bound"/>; <paramref name="what"/> says what happened.</summary>
    public static bool Check(IPEndPoint target, TimeSpan bound, out string what)
    {
        var listener = new EventBasedNetListener();
        // Events come on the library's thread, so the wait below ends as soon as the answer is in.
        var manager = new NetManager(listener) { UnsyncedEvents = true };
        var answer = new TaskCompletionSource<(bool healthy, string what)>(TaskCreationOptions.RunContinuationsAsynchronously);
        listener.PeerConnectedEvent += _ => answer.TrySetResult((true, "the game answers"));
        listener.PeerDisconnectedEvent += (_, info) => answer.TrySetResult(Refusal(info));
        if (!manager.Start())
        {
            what = "cannot open a UDP socket";
            return false;
        }
        try
        {
            var data = new NetDataWriter();
            data.Put(GameConst.serverName);
            data.Put("Hail message");
            if (manager.Connect(target, data) is null)
            {
                what = "cannot connect";
                return false;
            }
            (bool healthy, what) = answer.Task.Wait(bound) ? answer.Task.Result : (false, $"no answer within {bound.TotalSeconds:0.#} s");
            return healthy;
        }
        finally
        {
            // Sends the disconnect, so the server frees the seat at once.
            manager.Stop(true);
        }
    }

    private static (bool healthy, string what) Refusal(DisconnectInfo info)
    {
        if (info.Reason != DisconnectReason.ConnectionRejected)
            return (false, info.Reason.ToString());
        string text = info.AdditionalData is { AvailableBytes: > 0 } d && d.TryGetString(out var t) && t is not null ? t : "";
        // A full server is a working one: restarting it would only throw its players out.
        return text == ConnectionGate.Full ? (true, "the game answers: " + text) : (false, "refused: " + text);
    }

    /// <summary>Reads HOST:PORT ([IPv6]:PORT for an IPv6 address) and looks the host up; null with <paramref name="error"/> set.</summary>
    public static IPEndPoint? Target(string text, out string error)
    {
        error = "";
        int colon = text.LastIndexOf(':');
        string host = colon > 0 ? text[..colon] : "";
        if (host.StartsWith('[') && host.EndsWith(']'))
            host = host[1..^1];
        if (host.Length == 0 || !int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            error = $"--probe wants HOST:PORT, not \"{text}\"";
            return null;
        }
        if (IPAddress.TryParse(host, out var ip))
            return new IPEndPoint(ip, port);
        try
        {
            var all = Dns.GetHostAddresses(host);
            var address = all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
            if (address is not null)
                return new IPEndPoint(address, port);
            error = $"{host} has no address";
        }
        catch (SocketException e)
        {
            error = $"cannot resolve {host}: {e.Message}";
        }
        return null;
    }
}
