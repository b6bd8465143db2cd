/*
 * Runs one set of game rules against different ways of hosting the game, through the common
 * GameHost surface. Each test starts its own host, logs players in by token, waits with a bounded
 * Until for messages to arrive, and then compares what the client was shown with what the store
 * holds. The PostgreSQL fixture is shared by the class, so tests use distinct account tokens.
 * NormalBattle and Pvp bring players as far as a received map, and tests that need a finished
 * battle go on with PlayUntilResults.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Storage;
using Morvale.Server.Tests.Database;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Hosts;

/// <summary>
/// What the game promises its players, checked on each host: the single server always, an
/// in-process cluster of two nodes where PostgreSQL is installed; what another process writes to a
/// shared database, on the single server over PostgreSQL and on the cluster. A player on "node 1" is on the
/// second node of the cluster and on the one server of the single host.
/// </summary>
public sealed class HostContractTests : IClassFixture<PostgresCluster>
{
    private readonly PostgresCluster postgres;

    public HostContractTests(PostgresCluster postgres) => this.postgres = postgres;

    public static TheoryData<string> Hosts()
    {
        // The cluster kind is added only when no skip reason is set, so a machine without
        // PostgreSQL still runs the cases on the single server.
        var kinds = new TheoryData<string> { GameHost.Single };
        if (PostgresCluster.SkipReason is null)
            kinds.Add(GameHost.Cluster);
        return kinds;
    }

    /// <summary>The hosts whose database other processes share: their players hear at once of what those write.</summary>
    public static TheoryData<string> SharedHosts()
    {
        var kinds = new TheoryData<string>();
        if (PostgresCluster.SkipReason is null)
        {
            kinds.Add(GameHost.SingleOnPostgres);
            kinds.Add(GameHost.Cluster);
        }
        return kinds;
    }

    [PostgresFact]
    public void PostgreSQL_is_here_for_the_cluster_cases() => Assert.NotNull(PostgresCluster.BinDir);

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_login_shows_the_account_then_a_rename_is_stored_and_a_bad_name_changes_nothing(string kind)
    {
        await using var host = await GameHost.Start(kind, postgres);
        var c = host.Player(0, "contract-login", "Ada");
        // Player returns only after the naming is done, so later messages may follow. The first
        // three fix the order in which a login is answered.
        Assert.Equal(["user", "rating_list", "items"], c.Received.Take(3).Select(m => m.type));
        Assert.Equal("Ada", host.Stored("contract-login")!.Name);

        // The last user message already says Ada, so waiting for that name would pass before the
        // server had answered. Counting the messages first makes the wait end on a new one.
        var answers = c.OfType(MsgType.User).Count();
        c.Send(MsgType.SetName, new MsgClientName { name = "   " });
        host.Until(() => c.OfType(MsgType.User).Count() > answers, "the answer to a bad name");
        Assert.Equal("Ada", c.Last<User>(MsgType.User)!.name);
        Assert.Equal("Ada", host.Stored("contract-login")!.Name);

        // A battle needs a name: a nameless account asking for one stays in the hangar.
        var nameless = host.Connect(1);
        nameless.Send(MsgType.Login, new MsgClientName { name = "contract-nameless" });
        host.Until(() => nameless.OfType(MsgType.Items).Any(), "the nameless account");
        nameless.Send(MsgType.StartBattleNormal, null);
        // The refused start sends nothing to wait for. A second login on the same connection does,
        // and its second items message marks the point by which a battle invitation should have
        // come.
        nameless.Send(MsgType.Login, new MsgClientName { name = "contract-nameless" });
        host.Until(() => nameless.OfType(MsgType.Items).Count() >= 2, "the repeated login answered");
        Assert.Empty(nameless.OfType(MsgType.PrepareBattle));
    }

    /// <summary>
    /// The naming inside Player is the account's first and does not use up the allowance, so Bea is
    /// accepted straight after it. Cid then falls within a minute of that rename and is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_rename_after_the_first_name_is_taken_and_a_second_within_the_minute_is_refused(string kind)
    {
        await using var host = await GameHost.Start(kind, postgres);
        var c = host.Player(0, "contract-rename", "Ada");
        // Returns the name the server shows after the request. A refusal is answered with a user
        // message as well, carrying the old name, so the wait ends in both cases.
        string Ask(string name)
        {
            var answers = c.OfType(MsgType.User).Count();
            c.Send(MsgType.SetName, new MsgClientName { name = name });
            host.Until(() => c.OfType(MsgType.User).Count() > answers, "the answer to " + name);
            return c.Last<User>(MsgType.User)!.name!;
        }

        Assert.Equal("Bea", Ask("Bea"));
        Assert.Equal("Bea", host.Stored("contract-rename")!.Name);
        // Well within a minute of the first rename (the test takes seconds).
        Assert.Equal("Bea", Ask("Cid"));
        Assert.Equal("Bea", host.Stored("contract-rename")!.Name);
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task An_item_chosen_in_the_hangar_is_confirmed_and_stored(string kind)
    {
        await using var host = await GameHost.Start(kind, postgres);
        var c = host.Player(0, "contract-items", "Ida");
        var stock = c.Last<MsgServerInvent>(MsgType.Items)!.Items!;
        var item = stock.First(i => i.type != 0);
        var answers = c.OfType(MsgType.Items).Count();
        // Flips whichever state the item starts in, so the test does not depend on what a new
        // account has selected. An item shown as selected is unselected and must come back as
        // false, in the message and in the store alike.
        c.Send(item.isSelect ? MsgType.UnselectItem : MsgType.SelectItem, item.type);
        host.Until(() => c.OfType(MsgType.Items).Count() > answers, "the items confirmed");
        var shown = c.Last<MsgServerInvent>(MsgType.Items)!.Items!.Single(i => i.type == item.type);
        Assert.Equal(!item.isSelect, shown.isSelect);
        Assert.Equal(!item.isSelect, host.Stored("contract-items")!.Items.Single(i => i.Type == item.type).IsSelect);
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_normal_battle_against_bots_counts_once_and_ends_in_the_hangar_with_the_standings(string kind)
    {
        await using var host = await GameHost.Start(kind, postgres);
        var c = NormalBattle(host, 1, "contract-normal", "Nor");
        host.PlayUntilResults(c);
        // Counted once the result is in, so that the standings sent at login cannot satisfy the
        // wait below.
        var ratings = c.OfType(MsgType.RatingList).Count();
        host.Until(() => c.OfType(MsgType.ExitBattle).Any() && c.OfType(MsgType.RatingList).Count() > ratings, "back in the hangar");
        var shown = c.Last<User>(MsgType.User)!;
        var result = c.Last<MsgServerBattleResult>(MsgType.BattleResult)!;
        // The bots may win or lose, so the expected record follows the result: a win gives (1, 1,
        // 0), a loss (1, 0, 1).
        Assert.Equal((1, result.isWin ? 1 : 0, result.isWin ? 0 : 1), (shown.countBattles, shown.countWin, shown.countLose));
        // The client can see its result before the store has it, so the stored count is waited for
        // rather than asserted at once.
        host.Until(() => host.Stored("contract-normal")!.CountBattles == 1, "the battle stored");
        Assert.Equal(shown.rating, host.Stored("contract-normal")!.Rating);
        Assert.Contains(c.Last<UserRatingList>(MsgType.RatingList)!.List!, r => r.name == "Nor" && r.rating == shown.rating);
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Two_players_on_either_node_meet_in_one_pvp_battle_with_one_map_and_one_result_each(string kind)
    {
        await using var host = await GameHost.Start(kind, postgres);
        var (a, b) = Pvp(host, "contract-pvp", "PvA");
        // The players connect to different nodes on the cluster, and equal map seeds show that
        // they share one battle rather than having one each.
        Assert.Equal(a.Last<MsgServerMap>(MsgType.Map)!.seed, b.Last<MsgServerMap>(MsgType.Map)!.seed);
        host.PlayUntilResults(a, b);
        host.Until(() => a.OfType(MsgType.ExitBattle).Any() && b.OfType(MsgType.ExitBattle).Any(), "exit for both");
        // Checked only after both have been sent out of the battle, when a repeated result or map
        // would already be among the received messages.
        Assert.All(new[] { a, b }, p => Assert.Single(p.OfType(MsgType.BattleResult)));
        Assert.All(new[] { a, b }, p => Assert.Single(p.OfType(MsgType.Map)));
        host.Until(() => host.Stored("contract-pvp-a")!.CountBattles == 1 && host.Stored("contract-pvp-b")!.CountBattles == 1, "both stored once");
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_forfeit_counts_once_and_the_opponent_wins(string kind)
    {
        // The high round limit keeps the battle from ending by itself at the default two rounds,
        // so the result can be put down to the exit.
        await using var host = await GameHost.Start(kind, postgres, roundLimit: 50);
        var (quits, stays) = Pvp(host, "contract-quit", "QuA");
        quits.Send(MsgType.ExitBattle, null);
        host.Until(() => stays.OfType(MsgType.BattleResult).Any(), "the opponent's result");
        Assert.True(stays.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        // The forfeit has to be stored before the second exit is sent. Otherwise a count of one
        // could be the late first write and would not show that the repeat was ignored.
        host.Until(() => host.Stored("contract-quit-a")!.CountBattles == 1, "the forfeit stored");

        // A second exit and a fresh login count nothing more.
        quits.Send(MsgType.ExitBattle, null);
        var again = host.Player(1, "contract-quit-a", "QuA");
        Assert.Equal((1, 1), (again.Last<User>(MsgType.User)!.countBattles, again.Last<User>(MsgType.User)!.countLose));
        Assert.Equal((1, 1), (host.Stored("contract-quit-a")!.CountBattles, host.Stored("contract-quit-a")!.CountLose));
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_player_who_drops_and_logs_in_again_within_the_grace_is_put_back_into_the_battle(string kind)
    {
        // The default grace is zero seconds. Thirty leaves room for the new login, and the round
        // limit keeps the battle running meanwhile.
        await using var host = await GameHost.Start(kind, postgres, rejoinGrace: 30, roundLimit: 50);
        var (drops, stays) = Pvp(host, "contract-back", "BaA");
        var id = drops.Last<User>(MsgType.User)!.id;
        // Drops the connection without sending an exit, so the server sees a lost player and not a
        // forfeit.
        drops.Dispose();
        var back = host.Player(1, "contract-back-a", "BaA");
        host.Until(() => back.OfType(MsgType.Map).Any(), "the battle again");
        // The same seed as the opponent's map proves a return to the old battle, not the start of
        // another.
        Assert.Equal(stays.Last<MsgServerMap>(MsgType.Map)!.seed, back.Last<MsgServerMap>(MsgType.Map)!.seed);
        Assert.Equal(id, back.Last<User>(MsgType.User)!.id);
        // The opponent has no result yet, so the absence was not counted as a forfeit.
        Assert.Empty(stays.OfType(MsgType.BattleResult));
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_player_who_stays_away_past_the_grace_forfeits_once(string kind)
    {
        // The grace is short so that it runs out while the test waits, and fifty rounds keep the
        // battle from being decided by its length first.
        await using var host = await GameHost.Start(kind, postgres, rejoinGrace: 3, roundLimit: 50);
        var (drops, stays) = Pvp(host, "contract-gone", "GoA");
        drops.Dispose();
        host.Until(() => stays.OfType(MsgType.BattleResult).Any(), "the opponent's result");
        Assert.True(stays.Last<MsgServerBattleResult>(MsgType.BattleResult)!.isWin);
        var back = host.Player(1, "contract-gone-a", "GoA");
        // No map after the login means there was no battle left to be put back into. The record
        // already carries the loss.
        Assert.Empty(back.OfType(MsgType.Map));
        Assert.Equal((1, 1), (back.Last<User>(MsgType.User)!.countBattles, back.Last<User>(MsgType.User)!.countLose));
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task A_second_login_closes_the_first_connection_and_takes_the_battle_seat_over_counting_once(string kind)
    {
        // The grace stays at its default of zero, so the seat passes on through the second login
        // itself and not through a rejoin wait. The default two rounds keep the battle short
        // enough to play out.
        await using var host = await GameHost.Start(kind, postgres);
        var first = NormalBattle(host, 0, "contract-twice", "Two");
        var second = host.Connect(1);
        second.Send(MsgType.Login, new MsgClientName { name = "contract-twice" });
        // Both halves matter: the old connection must be closed, and the new one must be sent the
        // running battle's map without asking for a battle.
        host.Until(() => !first.IsConnected && second.OfType(MsgType.Map).Any(), "the first closed and the battle on the second");
        host.PlayUntilResults(second);
        host.Until(() => second.OfType(MsgType.ExitBattle).Any(), "back in the hangar");
        Assert.Empty(first.OfType(MsgType.BattleResult));
        host.Until(() => host.Stored("contract-twice")!.CountBattles == 1, "the battle stored");
        // A further login on the other node reads the record again and must still find one battle,
        // though two connections took part in it.
        Assert.Equal(1, host.Player(0, "contract-twice", "Two").Last<User>(MsgType.User)!.countBattles);
    }

    [Theory]
    [MemberData(nameof(SharedHosts))]
    public async Task A_result_another_process_writes_shows_on_the_logged_in_players_record_at_once_and_counts_once(string kind)
    {
        await using var host = await GameHost.Start(kind, postgres);
        var c = host.Player(0, "contract-elsewhere", "Els");
        var before = c.Last<User>(MsgType.User)!;
        using (var other = host.OpenStore())
        {
            // The change adds one battle, one win, two kills and seven rating points, as the
            // comparison with the shown record below confirms. It also changes an item, so a new
            // stock message is due.
            var change = new StatsChange(1, 1, 0, 2, 7, 30, [new ItemChange(before.Items!.First(i => i.type != 0).type, 1)]);
            // The battle key is what makes a result count once: the first call applies it and
            // returns true, the second finds the same key for the same player and returns false.
            Assert.True(other.ApplyResult("elsewhere/battle-1", before.id, change));
            // The same result again is the store's to refuse: nothing new to hear of.
            Assert.False(other.ApplyResult("elsewhere/battle-1", before.id, change));
        }
        host.Until(() => c.Last<User>(MsgType.User)!.countBattles == 1, "the result on the screen");
        var shown = c.Last<User>(MsgType.User)!;
        Assert.Equal((1, 1, 2, before.rating + 7), (shown.countBattles, shown.countWin, shown.countKills, shown.rating));
        // One items message came with the login and one comes with the result. A third would mean
        // that the refused repeat had been announced too.
        host.Until(() => c.OfType(MsgType.Items).Count() == 2, "the stock on the screen");

        // The record here goes on from the result: a rename saves name and stock and keeps the count.
        c.Send(MsgType.SetName, new MsgClientName { name = "Else" });
        host.Until(() => c.Last<User>(MsgType.User)!.name == "Else", "renamed");
        // If the session saved a record read before the outside result, the count would fall back
        // to zero here.
        Assert.Equal((1, "Else"), (host.Stored("contract-elsewhere")!.CountBattles, host.Stored("contract-elsewhere")!.Name));
    }

    [Theory]
    [MemberData(nameof(SharedHosts))]
    public async Task A_login_in_another_process_closes_the_session_here_at_once_and_a_battle_left_so_counts_once(string kind)
    {
        // With no rejoin grace the abandoned battle is forfeited soon after the session closes,
        // and the high round limit rules out an ordinary ending.
        await using var host = await GameHost.Start(kind, postgres, roundLimit: 50);
        var c = NormalBattle(host, 0, "contract-taken", "Tak");
        var id = c.Last<User>(MsgType.User)!.id;
        using (var other = host.OpenStore())
            other.Claim(Morvale.Server.Accounts.TokenHash.Of("contract-taken"), []);
        // Closed on the claim itself, not at the next save of this session.
        host.Until(() => !c.IsConnected, "the session closed");
        host.Until(() => host.Stored("contract-taken")!.CountBattles == 1, "the battle left so stored");
        // The id is unchanged, so the claim took over the existing account, and its one battle is
        // a loss.
        Assert.Equal((id, 1, 1), (host.Stored("contract-taken")!.Id, host.Stored("contract-taken")!.CountBattles, host.Stored("contract-taken")!.CountLose));
    }

    // A named player in a battle against bots, on the given node.
    private static TestClient NormalBattle(GameHost host, int node, string token, string name)
    {
        // Player names the account first, since a nameless one is refused a battle. On return the
        // map has arrived and the battle is running.
        var c = host.Player(node, token, name);
        c.Send(MsgType.StartBattleNormal, null);
        host.Until(() => c.OfType(MsgType.Map).Any(), "the map");
        return c;
    }

    // Two named players in one running PvP battle: the first on node 1, its opponent on node 0.
    private static (TestClient A, TestClient B) Pvp(GameHost host, string prefix, string nameA)
    {
        var a = host.Player(1, prefix + "-a", nameA);
        var b = host.Player(0, prefix + "-b", "Opp");
        // The players join one after the other. Waiting until the first is in a room means the
        // second finds that room open, also when it asks from the other node.
        foreach (var p in new[] { a, b })
        {
            p.Send(MsgType.StartBattlePvp, null);
            host.Until(() => p.OfType(MsgType.PrepareBattle).Any(), "in the room");
        }
        host.Until(() => a.OfType(MsgType.Map).Any() && b.OfType(MsgType.Map).Any(), "the map for both");
        return (a, b);
    }
}
