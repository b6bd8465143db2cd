/*
 * Checks how account calls and battle results get through a lost database. Switchable wraps a real
 * SQLite store and fails on demand; RetryingAccountStore sits on top, and in the later tests a
 * ResultWriter above that holds results it could not write, with a ResultSpool keeping them on
 * disk for the next writer. The tests set IsDown on the raw store and move a local clock by hand,
 * so probe intervals pass without waiting. After an outage the clock has to move by ProbeInterval
 * before a call reaches the database again.
 */
using Morvale.Server.Storage;

namespace Morvale.Server.Tests.Database;

/// <summary>The layers that ride out a database going away, over a real SQLite store that can be made unreachable.</summary>
public class RetryTests
{
    /// <summary>A real store behind a switch: while <see cref="IsDown"/>, every call fails as a lost connection would.</summary>
    private sealed class Switchable : IAccountStore
    {
        private readonly IAccountStore inner;

        public Switchable(IAccountStore inner) => this.inner = inner;

        public bool IsDown { get; set; }
        /// <summary>
        /// Counts attempts, failed ones included, so a test can tell a call that reached the
        /// database from one answered by the layer above.
        /// </summary>
        public int Calls { get; private set; }
        public string Location => inner.Location;

        public StoredAccount? FindByToken(byte[] tokenHash) => Call(() => inner.FindByToken(tokenHash));
        public StoredAccount Claim(byte[] tokenHash, IReadOnlyList<StoredItem> starterItems) => Call(() => inner.Claim(tokenHash, starterItems));
        public bool Save(StoredAccount account) => Call(() => inner.Save(account));
        public bool ApplyResult(string battleKey, uint accountId, StatsChange change) => Call(() => inner.ApplyResult(battleKey, accountId, change));
        public IReadOnlyList<RatingEntry> TopRatings(int count) => Call(() => inner.TopRatings(count));
        public long AddReplay(uint accountId, StoredReplay replay, byte[] file, int keep) => Call(() => inner.AddReplay(accountId, replay, file, keep));
        public IReadOnlyList<StoredReplay> ListReplays(uint accountId) => Call(() => inner.ListReplays(accountId));
        public byte[]? LoadReplay(uint accountId, long replayId) => Call(() => inner.LoadReplay(accountId, replayId));
        public void Dispose() => inner.Dispose();

        /// <summary>
        /// Throws before the inner store is touched, so a call made while down leaves no trace in
        /// the data. The count goes up first, so that failed attempt is still seen.
        /// </summary>
        private T Call<T>(Func<T> call)
        {
            Calls++;
            return IsDown ? throw new TimeoutException("connection lost") : call();
        }
    }

    private static readonly byte[] hash = [0x11];
    /// <summary>
    /// Tells the retrying store which errors mean a lost connection. Any other, such as
    /// InvalidOperationException, is an answer from the database and goes to the caller as it is.
    /// </summary>
    private static readonly Func<Exception, bool> lostConnection = e => e is TimeoutException;

    [Fact]
    public void A_gone_database_is_tried_a_few_times_then_left_alone_between_probes_until_it_is_back()
    {
        using var dir = new TempFolder();
        var lines = new List<string>();
        // The store reads this variable through the lambda below, so adding to it moves the
        // store's clock.
        var now = TimeSpan.Zero;
        var raw = new Switchable(SqliteAccountStore.OpenInFolder(dir.Path, _ => { })) { IsDown = true };
        using var store = new RetryingAccountStore(raw, lostConnection, lines.Add, () => now);

        Assert.Throws<TimeoutException>(() => store.FindByToken(hash));
        // One call from the outside made three attempts, and the last failure reached the caller.
        Assert.Equal(3, raw.Calls);
        Assert.True(store.IsDown);
        Assert.Single(lines, l => l.Contains("is unavailable (find: connection lost)"));

        // Between probes nothing reaches the database, so nothing waits on it: the probe comes
        // on the first call once the interval is up, not a tick before.
        var tick = TimeSpan.FromMilliseconds(100);
        // Adds up the steps taken, to be compared with ProbeInterval afterwards. The two can only
        // be equal while the interval is a whole number of ticks.
        var leftAlone = TimeSpan.Zero;
        Exception? answer;
        // StoreUnavailableException means the store answered without trying. The loop ends at the
        // first different outcome, which is the probe reaching the raw store and failing with its
        // TimeoutException.
        while ((answer = Record.Exception(() => store.Claim(hash, []))) is StoreUnavailableException)
        {
            Assert.Equal(3, raw.Calls);
            Assert.True(leftAlone < TimeSpan.FromMinutes(1), "never probed again");
            now += tick;
            leftAlone += tick;
        }
        Assert.IsType<TimeoutException>(answer);
        // A probe is a single attempt, not another three: 3 + 1 = 4.
        Assert.Equal(4, raw.Calls);
        Assert.Equal(RetryingAccountStore.ProbeInterval, leftAlone);
        // The database is back, but the failed probe began a new interval, so the next claim is
        // still turned away without an attempt.
        raw.IsDown = false;
        Assert.Throws<StoreUnavailableException>(() => store.Claim(hash, []));
        Assert.Equal(4, raw.Calls);

        now += RetryingAccountStore.ProbeInterval;
        // Epoch 1 shows that this claim created the account: none of the earlier failed ones had
        // reached the database.
        Assert.Equal(1L, store.Claim(hash, []).Epoch);
        Assert.False(store.IsDown);
        Assert.Collection(lines,
            l => Assert.Contains("is unavailable", l, StringComparison.Ordinal),
            l => Assert.Contains("is back", l, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_statement_is_not_retried()
    {
        using var dir = new TempFolder();
        var raw = new Switchable(SqliteAccountStore.OpenInFolder(dir.Path, _ => { }));
        using var store = new RetryingAccountStore(raw, lostConnection, _ => { });
        Assert.Throws<InvalidOperationException>(() => store.Save(new StoredAccount { Id = 42, Epoch = 1 }));
        // SQLite was reachable and refused the save, so repeating it would give the same answer.
        // One attempt, and the store does not count as down.
        Assert.Equal(1, raw.Calls);
        Assert.False(store.IsDown);
    }

    [Fact]
    public void Results_the_database_could_not_take_are_written_in_order_once_it_is_back()
    {
        using var dir = new TempFolder();
        var lines = new List<string>();
        var raw = new Switchable(SqliteAccountStore.OpenInFolder(dir.Path, _ => { }));
        var now = TimeSpan.Zero;
        using var store = new RetryingAccountStore(raw, lostConnection, lines.Add, () => now);
        var id = store.Claim(hash, []).Id;
        // No spool is given here, so the waiting results live in this writer's memory alone.
        var writer = new ResultWriter(store, lines.Add);

        raw.IsDown = true;
        writer.Add("run/1", id, new StatsChange(1, 1, 0, 0, 25, 10));
        writer.Add("run/2", id, new StatsChange(1, 0, 1, 0, -10, 10));
        Assert.Equal(2, writer.Waiting);
        var calls = raw.Calls;
        // Half the retry time is not enough for the writer to try again, so the number of calls
        // must not change.
        writer.Tick(ResultWriter.RetrySeconds / 2);
        Assert.Equal(calls, raw.Calls);
        now += RetryingAccountStore.ProbeInterval;
        // The two halves add up to RetrySeconds, and the clock has passed the probe interval, so
        // one attempt gets through. It fails, and the second waiting result costs no further call.
        writer.Tick(ResultWriter.RetrySeconds / 2);
        Assert.Equal(calls + 1, raw.Calls);

        raw.IsDown = false;
        now += RetryingAccountStore.ProbeInterval;
        writer.Tick(ResultWriter.RetrySeconds);
        Assert.Equal(0, writer.Waiting);
        var a = store.FindByToken(hash)!;
        // Both results landed once: rating 25 - 10 = 15, time 10 + 10 = 20.
        Assert.Equal((2, 1, 1, 15, 20.0), (a.CountBattles, a.CountWin, a.CountLose, a.Rating, a.TimeGame));
        // Two results were kept, but the outage is reported in one line.
        Assert.Single(lines, l => l.Contains("kept for later"));
        Assert.Contains(lines, l => l.Contains("run/2 for user 1 written late; 0 still waiting"));

        // A result whose answer was lost after it landed is not counted again.
        writer.Add("run/2", id, new StatsChange(1, 0, 1, 0, -10, 10));
        Assert.Equal(2, store.FindByToken(hash)!.CountBattles);
        Assert.Contains(lines, l => l.Contains("run/2 for user 1 was already written"));
    }

    [Fact]
    public void Results_a_server_could_not_write_before_it_died_are_written_by_the_next_one_on_its_folder()
    {
        using var dir = new TempFolder();
        var lines = new List<string>();
        var raw = new Switchable(SqliteAccountStore.OpenInFolder(dir.Path, _ => { }));
        var now = TimeSpan.Zero;
        using var store = new RetryingAccountStore(raw, lostConnection, lines.Add, () => now);
        var id = store.Claim(hash, []).Id;

        raw.IsDown = true;
        // The spool name becomes the file name, first.jsonl, so each server on the folder has a
        // file of its own.
        var first = new ResultWriter(store, lines.Add, new ResultSpool(dir.Path, "first", lines.Add));
        first.Add("first/1", id, new StatsChange(1, 1, 0, 3, 40, 12));
        // A server that is still running keeps its file to itself.
        using (var meanwhile = new ResultWriter(store, lines.Add, new ResultSpool(dir.Path, "meanwhile", lines.Add)))
            Assert.Equal(0, meanwhile.Waiting);
        // Lets go of the file but leaves it on disk, because its result is still unwritten. Until
        // then no other writer may take it.
        first.Dispose();
        var spooled = Path.Combine(dir.Path, ResultSpool.FolderName, "first.jsonl");
        File.AppendAllText(spooled, "{\"BattleKey\":\"torn");

        raw.IsDown = false;
        now += RetryingAccountStore.ProbeInterval;
        // Takes over the files left in the folder while it is constructed, so the first writer has
        // to be disposed before this.
        using var next = new ResultWriter(store, lines.Add, new ResultSpool(dir.Path, "next", lines.Add));
        Assert.Equal(1, next.Waiting);
        // The old file goes once its results are taken, so a third server could not pick them up
        // again.
        Assert.False(File.Exists(spooled));
        Assert.Contains(lines, l => l.Contains("Dropped line 2 of") && l.Contains("first.jsonl"));
        // No time passes, yet the result is written: one taken over from another server is due at
        // once.
        next.Tick(0);
        Assert.Equal(0, next.Waiting);
        // With nothing left waiting, the new writer's own file is gone as well.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir.Path, ResultSpool.FolderName)));
        var a = store.FindByToken(hash)!;
        Assert.Equal((1, 1, 3, 40), (a.CountBattles, a.CountWin, a.CountKills, a.Rating));
    }

    [Fact]
    public void Item_changes_wait_with_their_result_across_a_restart_and_the_account_counts_as_owed_meanwhile()
    {
        using var dir = new TempFolder();
        var lines = new List<string>();
        var raw = new Switchable(SqliteAccountStore.OpenInFolder(dir.Path, _ => { }));
        var now = TimeSpan.Zero;
        using var store = new RetryingAccountStore(raw, lostConnection, lines.Add, () => now);
        var id = store.Claim(hash, [new(0, 0, true), new(1, 5, true)]).Id;

        raw.IsDown = true;
        var first = new ResultWriter(store, lines.Add, new ResultSpool(dir.Path, "first", lines.Add));
        first.Add("first/1", id, new StatsChange(1, 0, 1, 0, -10, 5, [new(1, -2), new(4, 1)]));
        // Its stock must not be saved before the change: a save holding it would count it twice.
        Assert.True(first.IsOwed(id));
        // Being owed is judged account by account, so a waiting result does not hold up the
        // others.
        Assert.False(first.IsOwed(id + 1));
        first.Dispose();

        raw.IsDown = false;
        now += RetryingAccountStore.ProbeInterval;
        using var next = new ResultWriter(store, lines.Add, new ResultSpool(dir.Path, "next", lines.Add));
        // Asking tries the database once more, which takes the result left by the first server.
        Assert.Equal(1, next.Waiting);
        Assert.False(next.IsOwed(id));
        Assert.Equal(0, next.Waiting);
        // Type 1 went from 5 to 3 and type 4 was added with 1, so the item changes survived the
        // trip through the file and were applied once.
        Assert.Equal([new(0, 0, true), new(1, 3, true), new(4, 1, false)], store.FindByToken(hash)!.Items);
    }
}
