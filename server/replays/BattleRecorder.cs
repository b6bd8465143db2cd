using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Replays;

/// <summary>
/// Passes a battle's envelopes on and keeps a copy of each, per player, with its time since the
/// battle's start, so that every player's side of the battle can be kept as a replay. It sits
/// after the filter that drops what a player who left must no longer hear, so a recording holds
/// exactly what its player was sent. Time advances only by <see cref="Advance"/>.
/// </summary>
internal sealed class BattleRecorder : INet
{
    private readonly INet inner;
    private readonly Action<string> log;
    private readonly Dictionary<uint, PlayerRecording> recordings = new();
    private double seconds;

    /// <param name="players">the human participants; bots are not recorded</param>
    /// <param name="bots">bots beside them, for the list of opponents</param>
    /// <param name="startedUnixMillis">when the battle starts, milliseconds since 1970 (UTC)</param>
    public BattleRecorder(INet inner, BattleType type, IReadOnlyList<User> players, int bots, long startedUnixMillis, Action<string> log)
    {
        this.inner = inner;
        this.log = log;
        Type = type;
        Players = players;
        Bots = bots;
        StartedUnixMillis = startedUnixMillis;
        foreach (var p in players)
            recordings[p.id] = new PlayerRecording(p.id);
    }

    public BattleType Type { get; }

    public IReadOnlyList<User> Players { get; }

    public int Bots { get; }

    public long StartedUnixMillis { get; }

    public IEnumerable<PlayerRecording> Recordings => recordings.Values;

    /// <summary>Battle time passes by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (float.IsFinite(dt) && dt > 0)
            seconds += dt;
    }

    public void SendMsg(MsgServer msg)
    {
        inner.SendMsg(msg);
        Record(msg);
    }

    /// <summary>Keeps a copy of an envelope that went to its player by another way than <see cref="SendMsg"/>.</summary>
    public void Record(MsgServer msg)
    {
        if (recordings.TryGetValue(msg.userId, out var recording))
            recording.Add((uint)Math.Min(uint.MaxValue, seconds * 1000), msg, log);
    }

    public void UnloadUser(uint userId) => inner.UnloadUser(userId);

    public void LoadUser(User user) => inner.LoadUser(user);
}
