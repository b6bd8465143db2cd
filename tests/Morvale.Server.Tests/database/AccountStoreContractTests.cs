/*
 * Holds every account store to one set of rules, whichever database is behind it. Stores() yields
 * the kinds to run, and each theory makes a StoreHarness for its kind, opens one or more stores on
 * it and reads results back, mostly through FindByToken. A claim raises an account's epoch, a save
 * must name the current epoch, and a battle result is added once per battle key whatever the
 * epoch. The later cases seed older or newer schemas through the harness before opening, since
 * migration and refusal both happen inside Open.
 */
using Morvale.Data.Replay;
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Database;

/// <summary>What every account store promises, checked on each: SQLite always, PostgreSQL where it is installed.</summary>
public class AccountStoreContractTests : IClassFixture<PostgresCluster>
{
    private static readonly byte[] hashA = Enumerable.Repeat((byte)0xA1, 32).ToArray();
    private static readonly byte[] hashB = Enumerable.Repeat((byte)0xB2, 32).ToArray();
    /// <summary>
    /// Type 3 stands ahead of type 1 and both flag values occur, so a store that sorted the stock
    /// or lost the flag would fail the comparisons.
    /// </summary>
    private static readonly StoredItem[] starter = [new(3, 2, false), new(1, 5, true)];

    private readonly PostgresCluster cluster;

    public AccountStoreContractTests(PostgresCluster cluster) => this.cluster = cluster;

    /// <summary>
    /// Static because MemberData reads it without an instance of the class, so it can only ask the
    /// cluster's static SkipReason. Where PostgreSQL is missing the theories just have one row
    /// fewer and report no skip.
    /// </summary>
    public static TheoryData<string> Stores()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (PostgresCluster.SkipReason is null)
            kinds.Add("postgres");
        return kinds;
    }

    /// <summary>
    /// Makes a missing PostgreSQL visible as a skipped test with its reason, which the shared
    /// theories cannot do because their row is simply absent.
    /// </summary>
    [PostgresFact]
    public void PostgreSQL_is_here_for_the_shared_store_cases() => Assert.NotNull(PostgresCluster.BinDir);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_claim_creates_the_account_once_with_the_starter_stock(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        var created = store.Claim(hashA, starter);
        Assert.NotEqual(0u, created.Id);
        Assert.Equal((1L, "", 0, 0), (created.Epoch, created.Name, created.Rating, created.CountBattles));
        Assert.Equal(starter, created.Items);

        // Looking an account up is not a claim: the epoch is still 1 afterwards.
        var found = store.FindByToken(hashA)!;
        Assert.Equal((created.Id, 1L), (found.Id, found.Epoch));
        Assert.Equal(starter, found.Items);
        Assert.Null(store.FindByToken(hashB));

        // The starter stock offered here differs on purpose. The token is known, so the claim must
        // ignore it, keep the id and the old items, and only move the epoch from 1 to 2.
        var again = store.Claim(hashA, [new StoredItem(9, 9, true)]);
        Assert.Equal((created.Id, 2L), (again.Id, again.Epoch));
        Assert.Equal(starter, again.Items);
        Assert.NotEqual(created.Id, store.Claim(hashB, starter).Id);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Name_and_stock_survive_reopening_in_order_and_names_are_data_not_sql(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        string[] names = ["Ada", "x'); DROP TABLE accounts; --", "Zoë \"✓\" $1 @id"];
        var ids = new List<uint>();
        using (var store = h.Open())
        {
            for (var i = 0; i < names.Length; i++)
            {
                var a = store.Claim([(byte)i], starter);
                a.Name = names[i];
                // Types 1, 4, 2 are in no sorted order, so the order itself has to be stored. The
                // first count is 5, 4 and 3 for the three accounts, which shows up any mixing of
                // their stocks.
                a.Items = [new StoredItem(1, 5 - i, true), new StoredItem(4, 1, false), new StoredItem(2, 7, true)];
                Assert.True(store.Save(a));
                ids.Add(a.Id);
            }
        }
        // A second store on the same database, so what is read here was really written and does
        // not come from the first store's memory.
        using (var store = h.Open())
        {
            for (var i = 0; i < names.Length; i++)
            {
                var a = store.FindByToken([(byte)i])!;
                Assert.Equal((ids[i], names[i]), (a.Id, a.Name));
                Assert.Equal([new StoredItem(1, 5 - i, true), new StoredItem(4, 1, false), new StoredItem(2, 7, true)], a.Items);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_save_naming_an_older_epoch_changes_nothing_and_says_so(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        var first = store.Claim(hashA, starter);
        // Moves the stored epoch to 2 while the first copy still holds 1, as when another server
        // takes the account over.
        var second = store.Claim(hashA, starter);

        first.Name = "Old owner";
        first.Items = [];
        // Epoch 1 against a stored 2: the save returns false, and neither the new name nor the
        // emptied stock may be written.
        Assert.False(store.Save(first));
        var stored = store.FindByToken(hashA)!;
        Assert.Equal(("", 2L), (stored.Name, stored.Epoch));
        Assert.Equal(starter, stored.Items);

        second.Name = "New owner";
        Assert.True(store.Save(second));
        Assert.Equal("New owner", store.FindByToken(hashA)!.Name);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Saving_an_account_that_was_never_created_fails_loudly(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        // A save that lost its epoch returns false, which is an ordinary outcome. An id with no
        // account at all is an error and must throw, so callers can tell the two apart.
        Assert.Throws<InvalidOperationException>(() => store.Save(new StoredAccount { Id = 99, Epoch = 1 }));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_battle_result_counts_once_whoever_owns_the_account(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        var id = store.Claim(hashA, starter).Id;
        // In order: battles, wins, losses, kills, rating and time played.
        var win = new StatsChange(1, 1, 0, 2, 35, 61.5);
        Assert.True(store.ApplyResult("run1/7", id, win));
        // The same battle key for the same account is recognised and adds nothing, so a caller
        // unsure whether a result landed can send it again.
        Assert.False(store.ApplyResult("run1/7", id, win));
        // A newer claim elsewhere does not stop a result of a battle played before it.
        store.Claim(hashA, starter);
        Assert.True(store.ApplyResult("run2/7", id, new StatsChange(1, 0, 1, 0, -10, 20)));
        var a = store.FindByToken(hashA)!;
        // The repeated win is not in the sums: battles 1 + 1 = 2, rating 35 - 10 = 25, time 61.5 +
        // 20 = 81.5.
        Assert.Equal((2, 1, 1, 2, 25, 81.5), (a.CountBattles, a.CountWin, a.CountLose, a.CountKills, a.Rating, a.TimeGame));

        // 25 - 1000 would be negative; the stored rating stops at 0.
        Assert.True(store.ApplyResult("run2/8", id, new StatsChange(1, 0, 1, 0, -1000, 1)));
        Assert.Equal(0, store.FindByToken(hashA)!.Rating);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_rating_list_shows_named_accounts_best_first_ties_by_age(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        // The unnamed account has the highest rating, so it would lead the list if it were not
        // left out. The two with 20 are claimed one after the other, and the older must come
        // first.
        var scores = new[] { ("low", 5), ("", 100), ("high", 50), ("mid", 20), ("mid too", 20) };
        byte b = 0;
        foreach (var (name, rating) in scores)
        {
            var a = store.Claim([b], starter);
            a.Name = name;
            store.Save(a);
            // The rating is set through a result with no battles in it, not through the save. The
            // b++ also moves on to the next account's token, so each pass has its own token and
            // battle key.
            store.ApplyResult("seed" + b++, a.Id, new StatsChange(0, 0, 0, 0, rating, 0));
        }
        Assert.Equal(["high", "mid", "mid too"], store.TopRatings(3).Select(r => r.Name));
        // Asking for 20 returns just the four named accounts, without the 100 of the unnamed one.
        Assert.Equal([50, 20, 20, 5], store.TopRatings(20).Select(r => r.Rating));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Claims_racing_on_one_new_token_end_with_one_account(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        // Four separately opened stores on one database stand in for four servers.
        var stores = Enumerable.Range(0, 4).Select(_ => h.Open()).ToList();
        try
        {
            // A fresh token each time, because only the first claims on a token can race to create
            // its account. Five rounds give the race more chances to show.
            for (byte token = 0; token < 5; token++)
            {
                var hash = new byte[] { 0xC0, token };
                // Holds the four tasks until all have arrived, so that their claims overlap
                // instead of running one after another.
                using var go = new Barrier(stores.Count);
                var claims = stores.Select(s => Task.Run(() =>
                {
                    go.SignalAndWait(TimeSpan.FromSeconds(10));
                    return s.Claim(hash, starter);
                })).ToArray();
                var claimed = await Task.WhenAll(claims).WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Single(claimed.Select(c => c.Id).Distinct());
                // Which store gets which epoch is open, hence the sorting, but no two may share
                // one: both holders would then pass the epoch check in Save.
                Assert.Equal([1L, 2, 3, 4], claimed.Select(c => c.Epoch).Order());
                // Creation must also have stored the stock once; a doubled insert would show here
                // as extra items.
                Assert.Equal(starter, stores[0].FindByToken(hash)!.Items);
            }
        }
        finally
        {
            // Runs even when an assertion fails, and before the harness is disposed, so no store
            // is still open on the database when the harness cleans up.
            stores.ForEach(s => s.Dispose());
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_older_schema_is_migrated_step_by_step_and_keeps_its_accounts(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        h.SeedVersionOne([0xA1, 0xA1], "Old", 9);
        var lines = new List<string>();
        using (var store = h.Open(lines.Add))
        {
            // One line for each step, from version 2 up to the latest. Were the latest 5, the
            // range would start at 2 and hold 4 numbers: 2, 3, 4, 5.
            Assert.Equal(Enumerable.Range(2, h.LatestVersion - 1).Select(v => $"Database schema migrated to version {v}"), lines);
            var old = store.FindByToken([0xA1, 0xA1])!;
            // Migration gives an old account epoch 1, as if it had been claimed once, which is why
            // the claim below gets 2.
            Assert.Equal(("Old", 9, 1L), (old.Name, old.Rating, old.Epoch));
            // The first claim after the upgrade takes the account over; it is not a new one.
            var claimed = store.Claim([0xA1, 0xA1], starter);
            Assert.Equal((old.Id, 2L), (claimed.Id, claimed.Epoch));
            // Its empty stock now lists the rounds that never run out.
            Assert.Equal([new StoredItem(0, 0, true)], claimed.Items);
        }
        // The same list collects the second start's lines, so it is emptied first. A database
        // already at the latest version must log no migration.
        lines.Clear();
        h.Open(lines.Add).Dispose();
        Assert.Empty(lines);
        Assert.Equal(h.LatestVersion, h.ReadVersion());
    }

    // The last layout whose stocks did not list type 0.
    private const int VersionBeforeUnlimitedListed = 3;

    // Stocks as servers before the change left them, and what each is after the upgrade: type 0
    // at the head, once, and every other entry as it was, in its order.
    private static readonly (StoredItem[] before, StoredItem[] after)[] stocksAcrossTheUpgrade =
    [
        ([], [new(0, 0, true)]),
        ([new(1, 10, true), new(2, 7, true), new(3, 3, true), new(4, 3, false)],
            [new(0, 0, true), new(1, 10, true), new(2, 7, true), new(3, 3, true), new(4, 3, false)]),
        ([new(4, 1, false)], [new(0, 0, true), new(4, 1, false)]),
        // A stock that lists it already (wherever) is left as it is.
        ([new(2, 5, true), new(0, 0, true), new(1, 3, false)], [new(2, 5, true), new(0, 0, true), new(1, 3, false)]),
    ];

    [Theory]
    [MemberData(nameof(Stores))]
    public void The_upgrade_lists_the_free_rounds_once_in_every_stock_and_keeps_everything_else(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        for (var i = 0; i < stocksAcrossTheUpgrade.Length; i++)
            h.SeedAt(VersionBeforeUnlimitedListed, [0xD0, (byte)i], "Player " + i, 10 * i, stocksAcrossTheUpgrade[i].before);
        for (var open = 0; open < 2; open++)
        {
            // Opened twice: the second start finds nothing left to migrate and adds nothing.
            using var store = h.Open();
            for (var i = 0; i < stocksAcrossTheUpgrade.Length; i++)
            {
                var a = store.FindByToken([0xD0, (byte)i])!;
                // Neither the migration nor a lookup claims the account, so the epoch stays 1 on
                // both passes.
                Assert.Equal(("Player " + i, 10 * i, 1L), (a.Name, a.Rating, a.Epoch));
                Assert.Equal(stocksAcrossTheUpgrade[i].after, a.Items);
            }
        }
        Assert.Equal(h.LatestVersion, h.ReadVersion());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_result_changes_item_counts_once_by_the_stock_rules(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        var id = store.Claim(hashA, [new(0, 0, true), new(1, 5, true), new(3, 1, true), new(2, 28, false)]).Id;
        // Two rounds spent, the last medkit used, a grenade earned for the first time, marksman
        // rounds earned past the ceiling, the free rounds "spent" (they never are).
        var change = new StatsChange(1, 1, 0, 1, 30, 40,
            [new(1, -2), new(3, -1), new(4, 2), new(2, 5), new(0, -3)]);
        Assert.True(store.ApplyResult("run/1", id, change));
        // The item changes fall under the same battle key as the statistics, so a repeat must not
        // spend or grant anything again.
        Assert.False(store.ApplyResult("run/1", id, change));
        var ceiling = Morvale.Server.Accounts.StockGrant.Ceiling(2);
        // Type 1 goes from 5 to 3. Type 3 reaches 0 and its entry disappears. Type 2 would be 28 +
        // 5 = 33 and stops at the ceiling. Type 4 was not in the stock, so it is added at the end,
        // unselected. Type 0 ignores its -3.
        Assert.Equal([new(0, 0, true), new(1, 3, true), new(2, ceiling, false), new(4, 2, false)], store.FindByToken(hashA)!.Items);

        // A count above the ceiling is not cut by a grant; more spent than held leaves none.
        Assert.True(store.ApplyResult("run/2", id, new StatsChange(0, 0, 0, 0, 0, 0, [new(1, -9), new(2, 1)])));
        // Type 1 held 3 and was charged 9: the entry is removed instead of going to -6. Type 2
        // already stood at the ceiling, so one more changes nothing.
        Assert.Equal([new(0, 0, true), new(2, ceiling, false), new(4, 2, false)], store.FindByToken(hashA)!.Items);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_database_from_a_newer_server_is_refused_untouched(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        h.MarkNewer();
        // The refusal comes from Open itself, so no store exists that could write to the newer
        // layout.
        var e = Assert.Throws<InvalidOperationException>(() => h.Open());
        Assert.Contains("newer", e.Message);
        // The version is still one above the latest, so the failed start did not mark the database
        // as its own.
        Assert.Equal(h.LatestVersion + 1, h.ReadVersion());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Replays_are_kept_once_per_battle_newest_first_the_oldest_let_go_and_read_only_by_their_owner(string kind)
    {
        using var h = StoreHarness.Create(kind, cluster);
        using var store = h.Open();
        var a = store.Claim(hashA, starter).Id;
        var b = store.Claim(hashB, starter).Id;
        // Id and Bytes are left 0 because the store fills them in, as the comparison with list[0]
        // below shows. The other fields vary with n so that mixed-up rows or columns are noticed.
        StoredReplay Line(int n) => new(0, $"run/{n}", 1_000 + n, n % 2, (ReplayResult)(n % 4), $"x'); DROP TABLE replays; -- {n}", 60_000 + n, n, 0);
        // Length and content both depend on n: File(5) is 15 bytes of value 5, so a wrong or cut
        // file cannot match.
        byte[] File(int n) => [.. Enumerable.Repeat((byte)n, 10 + n)];

        // With three kept, adding the fourth drops the first and adding the fifth drops the
        // second. ToList makes the five calls happen here, once and in order.
        var ids = Enumerable.Range(1, 5).Select(n => store.AddReplay(a, Line(n), File(n), keep: 3)).ToList();
        // This battle is already kept for the account: the answer is 0 instead of an id, and the
        // first row stays, without "again" as its opponents.
        Assert.Equal(0, store.AddReplay(a, Line(5) with { Opponents = "again" }, [1], keep: 3));
        // Belongs to the other account, so it must not push anything out of the first account's
        // three or be loadable from there.
        long other = store.AddReplay(b, Line(1), File(1), keep: 3);

        var list = store.ListReplays(a);
        Assert.Equal([ids[4], ids[3], ids[2]], list.Select(r => r.Id));
        Assert.Equal(Line(5) with { Id = ids[4], Bytes = 15 }, list[0]);
        Assert.Equal(File(4), store.LoadReplay(a, ids[3]));
        // A replay that was let go and one owned by somebody else both answer null, so the caller
        // cannot tell them apart.
        Assert.Null(store.LoadReplay(a, ids[0]));
        Assert.Null(store.LoadReplay(a, other));
        Assert.Equal(File(1), store.LoadReplay(b, other));
        Assert.Empty(store.ListReplays(9999));
    }
}
