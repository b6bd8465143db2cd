using Morvale.Server.Storage;
using Orleans.Concurrency;
using Orleans.Runtime;

namespace Morvale.Server.Cluster;

/// <summary>
/// One account, keyed by the hex SHA-256 of its device token: the only writer of its record, and
/// the one that knows where its player is (hangar, waiting room or battle). It lives on the node
/// of its latest login, next to the player's connection.
/// </summary>
public interface IAccountGrain : IGrainWithStringKey
{
    /// <summary>
    /// "login" on <paramref name="link"/>: claims the account if this node does not own it yet,
    /// closes an older connection, sends the account and, for a seat in a running battle, the
    /// battle screen. Returns the account's id, or 0 when the store could not be reached.
    /// </summary>
    Task<uint> Login(PlayerLink link, string token);

    /// <summary>Any other request from the logged-in connection <paramref name="from"/>.</summary>
    Task<RequestAnswer> Request(PlayerLink from, string type, string json);

    /// <summary>The connection went away (a newer one may have taken over already).</summary>
    Task Dropped(PlayerLink from);

    /// <summary>
    /// The matchmaker opens the room the player waits in: the player is now in battle
    /// <paramref name="battleKey"/>. Returns the record as "user" JSON, or null when the player
    /// has left that room meanwhile. Interleaves, since the account may be waiting on the matchmaker.
    /// </summary>
    [AlwaysInterleave]
    [ResponseTimeout("00:00:05")]
    Task<string?> EnterBattle(uint roomId, string battleKey);

    /// <summary>The matchmaker asks this account's node to run the battle (placed next to the player).</summary>
    [OneWay]
    Task HostBattle(string battleKey, BattleOrder order);

    /// <summary>
    /// The battle is opening on <paramref name="node"/>: the connection the player is on now if
    /// it still waits for that battle (from then on the seat holds while that node lives, until
    /// the battle closes), or null when it has left or given up waiting and must not be seated.
    /// Interleaves, since the account may be waiting on that battle.
    /// </summary>
    [AlwaysInterleave]
    [ResponseTimeout("00:00:05")]
    Task<PlayerLink?> BattleOpened(string battleKey, SiloAddress node);

    /// <summary>
    /// Writes a battle's result into account <paramref name="accountId"/> (kept for later while
    /// the database is away), once per battle. The battle waits for it before it tells anyone the
    /// result; it interleaves, since this account may be waiting on that battle.
    /// </summary>
    [AlwaysInterleave]
    [ResponseTimeout("00:00:05")]
    Task RecordResult(string battleKey, uint accountId, StatsChange change);

    /// <summary>The battle sent "exit_battle": back in the hangar.</summary>
    [OneWay]
    Task BattleClosed(string battleKey);

    /// <summary>Another process claimed the account with <paramref name="epoch"/>: when newer than this one's, the session here ends.</summary>
    /// <summary>The cluster declared <paramref name="node"/> dead: a battle there is gone with it.</summary>
    [OneWay]
    Task NodeDied(SiloAddress node);

    [OneWay]
    Task ClaimedElsewhere(long epoch);

    /// <summary>Another process wrote a result for the account: it joins the record and the player's screen, once per key.</summary>
    [OneWay]
    Task ResultElsewhere(string key, StatsChange change);
}
