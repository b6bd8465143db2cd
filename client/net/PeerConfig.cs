using LiteNetLib.Layers;
using Morvale.Data.Net;

namespace Morvale.Client.Net;

/// <summary>How a client peer is set up: the application identifier it presents and its ping interval.</summary>
/// <param name="SteadyResend">keep the resend delay on answered pings, as the server does (<see cref="Data.Net.SteadyResend"/>)</param>
/// <param name="Layer">a packet layer under the socket; probes put a lossy one here, the game none</param>
public sealed record PeerConfig(string AppIdentifier, float PingIntervalSeconds, bool SteadyResend = true, PacketLayerBase? Layer = null);
