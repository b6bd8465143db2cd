using System.Net.NetworkInformation;

namespace Morvale.Client.UI;

/// <summary>The outcome of one echo: its status and, on success, the round trip in milliseconds.</summary>
public readonly record struct PingAnswer(IPStatus Status, long RoundtripTime);
