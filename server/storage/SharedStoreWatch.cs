using System.Collections.Concurrent;
using System.Globalization;
using Morvale.Server.Net;
using Npgsql;

namespace Morvale.Server.Storage;

/// <summary>
/// Hears, through PostgreSQL's LISTEN, of every claim and every result another process writes
/// for an account: a server that holds the account lets its older session go at once instead of
/// at its next save, and shows a result written elsewhere on its record and its player's screen.
/// One connection and one thread of its own; the game thread takes what came with <see cref="TryTake"/>
/// and the watch's log lines with <see cref="DrainLog"/>.
/// </summary>
internal sealed class SharedStoreWatch : IDisposable
{
    /// <summary>The channel a claim announces itself on, with "account-id epoch" as its payload.</summary>
    public const string Channel = "morvale_claims";

    /// <summary>The channel an applied result announces itself on (see <see cref="ResultNotice"/>).</summary>
    public const string ResultChannel = "morvale_results";

    // How long one wait for a notification lasts, so a stop is seen; and the pause after a lost connection.
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(2);

    private readonly NpgsqlDataSource db;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly ConcurrentQueue<(uint AccountId, long Epoch)> claims = new();
    private readonly ConcurrentQueue<ResultNotice> results = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;

    public SharedStoreWatch(PostgresTarget target)
    {
        db = target.CreateDataSource();
        thread = new Thread(Listen) { IsBackground = true, Name = "Morvale claim watch" };
        thread.Start();
    }

    /// <summary>The next claim heard of, oldest first.</summary>
    public bool TryTake(out uint accountId, out long epoch)
    {
        var taken = claims.TryDequeue(out var claim);
        (accountId, epoch) = claim;
        return taken;
    }

    /// <summary>The next result written by anyone, oldest first.</summary>
    public bool TryTakeResult(out ResultNotice notice) => results.TryDequeue(out notice!);

    /// <summary>Hands the watch's log lines to <paramref name="log"/> on the caller's thread.</summary>
    public void DrainLog(Action<string> log)
    {
        while (lines.TryDequeue(out var line))
            log(line);
    }

    public void Dispose()
    {
        stop.Cancel();
        if (!thread.Join(WaitBound * 3))
            lines.Enqueue("The claim watch did not stop in time; it ends with the process");
        db.Dispose();
        stop.Dispose();
    }

    /// <summary>Reads a payload; false (and nothing taken) for one that is not "id epoch".</summary>
    public static bool TryRead(string payload, out uint accountId, out long epoch)
    {
        epoch = 0;
        accountId = 0;
        var parts = payload.Split(' ');
        return parts.Length == 2 && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out accountId)
            && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out epoch);
    }

    private void Take(string channel, string payload)
    {
        if (channel == ResultChannel && ResultNotice.TryRead(payload, out var notice))
            results.Enqueue(notice);
        else if (channel == Channel && TryRead(payload, out var id, out var epoch))
            claims.Enqueue((id, epoch));
        else
            lines.Enqueue($"Dropped a notice on {channel} that does not read: \"{WireText.Printable(payload)}\"");
    }

    private void Listen()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var connection = db.OpenConnection();
                connection.Notification += (_, e) => Take(e.Channel, e.Payload);
                using (var cmd = new NpgsqlCommand($"LISTEN {Channel}; LISTEN {ResultChannel};", connection))
                    cmd.ExecuteNonQuery();
                while (!stop.IsCancellationRequested)
                    connection.Wait(WaitBound);
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                // Without it a replaced session still ends at its next save, as before.
                lines.Enqueue($"The claim watch lost its connection ({e.GetType().Name}: {e.Message}); trying again in {RetryPause.TotalSeconds:0} s");
                stop.Token.WaitHandle.WaitOne(RetryPause);
            }
            catch (Exception)
            {
                // Stopping.
            }
        }
    }
}
