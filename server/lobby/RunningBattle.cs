using Morvale.Data;

namespace Morvale.Server.Lobby;

/// <summary>A battle with the participants it was started with.</summary>
internal sealed record RunningBattle(uint Id, BattleType Type, IBattle Battle, IReadOnlyList<User> Players)
{
    private readonly HashSet<uint> left = new();

    /// <summary>What each player was sent, for their replays; null for a battle not recorded.</summary>
    public Replays.BattleRecorder? Recorder { get; init; }

    /// <summary>True once its result is in and the records are updated.</summary>
    public bool HasEnded { get; set; }

    /// <summary>True when the user forfeited: the battle no longer has a say in the record.</summary>
    public bool HasLeft(uint userId) => left.Contains(userId);

    public void MarkLeft(uint userId) => left.Add(userId);
}
