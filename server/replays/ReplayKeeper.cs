using Morvale.Data;
using Morvale.Data.Replay;
using Morvale.Server.Storage;

namespace Morvale.Server.Replays;

/// <summary>
/// Keeps finished battles' recordings as replays in the account store. A battle hands its
/// recordings over when it closes; they are packed and written a few per server step after the
/// battles have stepped, so keeping one never holds up a turn. A replay that cannot be packed or
/// written is logged and dropped: nothing else depends on it, and nothing waits for it.
/// </summary>
internal sealed class ReplayKeeper
{
    private readonly IAccountStore store;
    private readonly Action<string> log;
    private readonly Queue<Pending> queue = new();

    public ReplayKeeper(IAccountStore store, Action<string> log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>Recordings handed over and not yet written.</summary>
    public int Waiting => queue.Count;

    /// <summary>Takes a closed battle's recordings; <paramref name="hasLeft"/> tells who forfeited before the end.</summary>
    public void Keep(string battleKey, BattleRecorder recorder, Func<uint, bool> hasLeft)
    {
        foreach (var recording in recorder.Recordings)
        {
            var player = recorder.Players.First(p => p.id == recording.UserId);
            if (recording.IsOverLimit || recording.Map?.size is null || recording.Envelopes.Count == 0)
                continue;
            if (queue.Count >= ReplayLimits.MaxWaiting)
            {
                log($"Replay of battle {battleKey} for user {player.id} dropped: {queue.Count} replays wait to be written");
                continue;
            }
            var opponents = recorder.Players.Where(p => p.id != player.id).Select(p => p.name ?? "?").ToList();
            if (recorder.Bots > 0)
                opponents.Add(recorder.Bots == 1 ? "1 bot" : $"{recorder.Bots} bots");
            var result = hasLeft(player.id) ? ReplayResult.left : recording.Result;
            var file = new ReplayFile
            {
                size = new Vector2w(recording.Map.size),
                seed = recording.Map.seed,
                boxes = recording.Map.boxes?.ToList() ?? [],
                hash = recording.Map.hash ?? "",
                playerName = player.name ?? "",
                startedUnixMillis = recorder.StartedUnixMillis,
                battleType = recorder.Type,
                envelopes = recording.Envelopes.ToList(),
            };
            var line = new StoredReplay(0, battleKey, recorder.StartedUnixMillis, (int)recorder.Type, result, string.Join(", ", opponents),
                (int)Math.Min(int.MaxValue, file.LengthMillis), recording.Turns, 0);
            queue.Enqueue(new Pending(player.id, line, file));
        }
    }

    /// <summary>Writes the next few waiting replays.</summary>
    public void Tick()
    {
        for (int i = 0; i < ReplayLimits.WritesPerStep && queue.TryDequeue(out var next); i++)
            Write(next);
    }

    /// <summary>Writes every waiting replay now, for a server that stops.</summary>
    public void Flush()
    {
        while (queue.TryDequeue(out var next))
            Write(next);
    }

    private void Write(Pending p)
    {
        try
        {
            var bytes = ReplayFormat.Write(p.File);
            if (bytes.Length > ReplayLimits.MaxStoredBytes)
            {
                log($"Replay of battle {p.Line.BattleKey} for user {p.AccountId} is {bytes.Length} bytes, past {ReplayLimits.MaxStoredBytes}; not kept");
                return;
            }
            store.AddReplay(p.AccountId, p.Line, bytes, ReplayLimits.PerAccount);
        }
        catch (Exception e)
        {
            log($"Replay of battle {p.Line.BattleKey} for user {p.AccountId} not kept: {e.Message}");
        }
    }

    private sealed record Pending(uint AccountId, StoredReplay Line, ReplayFile File);
}
