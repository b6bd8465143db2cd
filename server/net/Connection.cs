using LiteNetLib;
using Morvale.Data.Net;

namespace Morvale.Server.Net;

/// <summary>One accepted peer as the server sees it.</summary>
internal sealed class Connection
{
    public Connection(NetPeer peer, BudgetLimits limits)
    {
        Peer = peer;
        Budget = new PeerBudget(limits);
    }

    public NetPeer Peer { get; }

    public int Id => Peer.Id;

    public PeerBudget Budget { get; }

    public SteadyResend Resend { get; } = new();

    /// <summary>The logged-in user, 0 until "login" succeeded.</summary>
    public uint UserId { get; set; }

    /// <summary>Bytes of the envelope being handled, for a refund that is decided later.</summary>
    public int LastEnvelopeSize { get; set; }

    /// <summary>Game seconds since the peer connected.</summary>
    public float Age { get; set; }

    /// <summary>False once the server has closed it or the peer went away; nothing more is read from it.</summary>
    public bool IsOpen { get; set; } = true;

    public override string ToString() => $"peer {Id} ({Peer.Address}:{Peer.Port})";
}
