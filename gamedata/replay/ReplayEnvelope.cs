namespace Morvale.Data.Replay;

/// <summary>One envelope as the server sent it to the player, <see cref="Millis"/> after the battle's start.</summary>
/// <param name="Millis">milliseconds from the battle's first envelope (the map) to this one</param>
/// <param name="Type">the message type string</param>
/// <param name="Json">the body as JSON text, as sent</param>
public readonly record struct ReplayEnvelope(uint Millis, string Type, string Json);
