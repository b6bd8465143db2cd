using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Cluster;

/// <summary>A way out that only collects, for code written against <see cref="INet"/>.</summary>
internal sealed class EnvelopeList : INet
{
    private readonly List<Envelope> envelopes;

    public EnvelopeList(List<Envelope> envelopes) => this.envelopes = envelopes;

    public void SendMsg(MsgServer msg) => envelopes.Add(Envelope.Of(msg));

    public void UnloadUser(uint userId)
    {
    }

    public void LoadUser(User user)
    {
    }
}
