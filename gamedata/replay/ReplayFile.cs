namespace Morvale.Data.Replay;

/// <summary>
/// A battle as one player saw it: the map it was played on and every envelope the server sent
/// that player, fog included, from the map to the end. Played back through the client's own
/// message handling, it draws the battle again exactly as it was seen.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Map width in <c>x</c>, height in <c>y</c>.</summary>
    public Vector2w size = new(0, 0);

    /// <summary>The map's generator seed.</summary>
    public int seed;

    /// <summary>The boxes placed on the map after generation, in order; empty for none.</summary>
    public List<int> boxes = new();

    /// <summary>The <see cref="MapHash"/> text of the map with its boxes.</summary>
    public string hash = "";

    /// <summary>The name of the player whose side this is.</summary>
    public string playerName = "";

    /// <summary>When the battle started, in milliseconds since 1970 (UTC).</summary>
    public long startedUnixMillis;

    /// <summary>The kind of battle.</summary>
    public BattleType battleType;

    /// <summary>Every envelope in the order it was sent, its time never before the one ahead of it.</summary>
    public List<ReplayEnvelope> envelopes = new();

    /// <summary>Milliseconds from the first envelope to the last.</summary>
    public uint LengthMillis => envelopes.Count == 0 ? 0 : envelopes[^1].Millis;
}
