using Morvale.Data.Replay;

namespace Morvale.Server.Storage;

/// <summary>One kept replay as the list shows it; the file itself is read with <see cref="IAccountStore.LoadReplay"/>.</summary>
/// <param name="Id">the store's own number, unique across accounts; 0 before it is stored</param>
/// <param name="BattleKey">the battle it was recorded in, so a retried write keeps it once</param>
/// <param name="StartedUnixMillis">when the battle started, milliseconds since 1970 (UTC)</param>
/// <param name="BattleType">the kind of battle, as <see cref="Data.BattleType"/> numbers it</param>
/// <param name="Result">how the battle ended for the player</param>
/// <param name="Opponents">the other participants as the list shows them</param>
/// <param name="LengthMillis">milliseconds from the battle's start to its last message</param>
/// <param name="Turns">turns the player was given</param>
/// <param name="Bytes">size of the stored file</param>
public sealed record StoredReplay(long Id, string BattleKey, long StartedUnixMillis, int BattleType, ReplayResult Result, string Opponents,
    int LengthMillis, int Turns, int Bytes);
