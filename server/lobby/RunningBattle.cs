using Morvale.Data;

namespace Morvale.Server.Lobby;

/// <summary>A battle with the participants it was started with.</summary>
internal sealed record RunningBattle(uint Id, BattleType Type, IBattle Battle, IReadOnlyList<User> Players)
{
    /// <summary>True once its result is in and the records are updated.</summary>
    public bool HasEnded { get; set; }
}
