/*
 * Covers the table that maps an account to the battle it sits in, first directly and then through
 * a running node that has lost it. The first test shows that entries belong to the battle that
 * wrote them last; the second that login, play and the forfeit's count go on when reads and writes
 * of the table fail.
 */
using Morvale.Data.Net;
using Morvale.Server.Cluster;
using Morvale.Server.Tests.Database;
using Npgsql;

namespace Morvale.Server.Tests.Cluster;

/// <summary>The directory of battle seats in the cluster's database, and the cluster without it.</summary>
public sealed class SeatDirectoryTests : IClassFixture<PostgresCluster>
{
    private readonly PostgresCluster postgres;

    public SeatDirectoryTests(PostgresCluster postgres) => this.postgres = postgres;

    [PostgresFact]
    public void A_seat_follows_its_latest_battle_and_an_older_battle_clears_only_its_own()
    {
        using var db = NpgsqlDataSource.Create(postgres.NewDatabase());
        // The schema has to be in place before the directory is used, as this database is new and
        // no node has started on it.
        ClusterSchema.Migrate(db, _ => { });
        var seats = new SeatDirectory(db);
        seats.Open("old", [1, 2, 3]);
        // Account 2 now belongs to "new", while 1 and 3 stay with "old".
        seats.Open("new", [2]);
        Assert.Equal(("old", "new", "old"), (seats.Find(1), seats.Find(2), seats.Find(3)));

        // What the older battle says as it ends touches no seat of the newer one.
        seats.Release(2, "old");
        seats.Release(3, "old");
        // Only account 1 is left for this to clear: 3 was released just before, and 2 is held by
        // "new".
        seats.Close("old");
        Assert.Equal((null, "new", null), (seats.Find(1), seats.Find(2), seats.Find(3)));
        seats.Close("new");
        Assert.Null(seats.Find(2));
        // An id past int's range is a valid account id.
        seats.Open("big", [uint.MaxValue]);
        // 4294967295 is above int's 2147483647, so it must survive the trip through the database
        // unchanged.
        Assert.Equal("big", seats.Find(uint.MaxValue));
    }

    [PostgresFact]
    public async Task Without_the_directory_a_player_still_logs_in_and_plays()
    {
        await using var nodes = new LocalCluster(postgres);
        var node = await nodes.StartNode();
        // Dropped only once the node is up: the statement has no IF EXISTS and would throw if the
        // table had not been created yet.
        using (var db = new NpgsqlConnection(nodes.Database))
        {
            db.Open();
            using var drop = new NpgsqlCommand("DROP TABLE battle_seats", db);
            drop.ExecuteNonQuery();
        }
        var c = nodes.Player(node, "no-seats", "Nos");
        Assert.True(nodes.Logged("", "the seat directory could not be read"));
        c.Send(MsgType.StartBattleNormal, null);
        nodes.Until(() => c.OfType(MsgType.Map).Any(), "the map");
        nodes.Until(() => nodes.Logged("", "its seats could not be written in the seat directory"), "the failed write logged");
        c.Send(MsgType.ExitBattle, null);
        using var store = nodes.OpenStore();
        // The count is read from the store, not from a message, so it proves the result was saved
        // despite the missing table.
        nodes.Until(() => store.FindByToken(Morvale.Server.Accounts.TokenHash.Of("no-seats"))!.CountBattles == 1, "the forfeit counted");
    }
}
