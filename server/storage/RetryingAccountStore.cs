namespace Morvale.Server.Storage;

/// <summary>
/// A store that rides out a database restarting or failing over: a call that fails for a
/// passing reason is tried again after a short wait, a few times, and then fails to its caller.
/// Once the database is known to be gone, calls fail at once without asking it, except for one
/// try every <see cref="ProbeInterval"/>, so the game thread (and every battle on it) is not held
/// up by connection attempts while it is away. The log says when it went away and when it came back.
/// </summary>
public sealed class RetryingAccountStore : IAccountStore
{
    /// <summary>The waits between tries while the database still looked healthy: at most 0.35 s in all.</summary>
    private static readonly TimeSpan[] waits = { TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(300) };

    /// <summary>How often a call may try a database that is known to be away.</summary>
    public static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(3);

    private readonly IAccountStore inner;
    private readonly Func<Exception, bool> isTransient;
    private readonly Action<string> log;
    private readonly Func<TimeSpan> clock;
    private readonly Action<TimeSpan> pause;
    private TimeSpan nextProbe;

    /// <param name="clock">time for pacing the tries while the database is away; a stopwatch when null</param>
    /// <param name="pause">waits between tries; the real wait when null</param>
    public RetryingAccountStore(IAccountStore inner, Func<Exception, bool> isTransient, Action<string> log, Func<TimeSpan>? clock = null,
        Action<TimeSpan>? pause = null)
    {
        this.pause = pause ?? RealPause;
        this.inner = inner;
        this.isTransient = isTransient;
        this.log = log;
        if (clock is null)
        {
            // The retries' clock adapter, with the pause below: the database is away in real time.
#pragma warning disable RS0030
            var real = TimeProvider.System;
#pragma warning restore RS0030
            var start = real.GetTimestamp();
            clock = () => real.GetElapsedTime(start);
        }
        this.clock = clock;
    }

    public string Location => inner.Location;

    // The clock adapter of the retries: the database thread really waits for the database.
#pragma warning disable RS0030
    private static void RealPause(TimeSpan wait) => Thread.Sleep(wait);
#pragma warning restore RS0030

    /// <summary>True from a call that failed for a passing reason until one goes through.</summary>
    public bool IsDown { get; private set; }

    public StoredAccount? FindByToken(byte[] tokenHash) => Run("find", () => inner.FindByToken(tokenHash));

    // A claim that was committed but whose answer was lost is claimed again: the epoch moves on
    // once more and this process still holds the newest one.
    public StoredAccount Claim(byte[] tokenHash, IReadOnlyList<StoredItem> starterItems) =>
        Run("claim", () => inner.Claim(tokenHash, starterItems));

    public bool Save(StoredAccount account) => Run("save", () => inner.Save(account));

    // The result row makes a repeated result a no-op, so a retry never counts twice.
    public bool ApplyResult(string battleKey, uint accountId, StatsChange change) =>
        Run("result", () => inner.ApplyResult(battleKey, accountId, change));

    public IReadOnlyList<RatingEntry> TopRatings(int count) => Run("rating", () => inner.TopRatings(count));

    public void Dispose() => inner.Dispose();

    private T Run<T>(string what, Func<T> call)
    {
        if (IsDown && clock() < nextProbe)
            throw new StoreUnavailableException($"Database {inner.Location} is unavailable");
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var result = call();
                if (IsDown)
                {
                    IsDown = false;
                    log($"Database {inner.Location} is back");
                }
                return result;
            }
            catch (Exception e) when (isTransient(e))
            {
                if (IsDown)
                {
                    nextProbe = clock() + ProbeInterval;
                    throw;
                }
                if (attempt >= waits.Length)
                {
                    IsDown = true;
                    nextProbe = clock() + ProbeInterval;
                    log($"Database {inner.Location} is unavailable ({what}: {e.Message}); carrying on without it until it is back");
                    throw;
                }
                pause(waits[attempt]);
            }
        }
    }
}
