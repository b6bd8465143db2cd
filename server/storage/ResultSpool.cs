using System.Text.Json;

namespace Morvale.Server.Storage;

/// <summary>
/// The battle results a server still owes the database, on disk in its data folder, so that a
/// server that dies while the database is away does not lose them: the next server started on
/// that folder writes them. Each process keeps its own file and holds it locked while it runs,
/// so a live server's file is never taken. Results are keyed, so writing one twice counts once.
/// </summary>
public sealed class ResultSpool : IDisposable
{
    /// <summary>The folder inside the data folder.</summary>
    public const string FolderName = "waiting-results";

    private readonly string folder;
    private readonly string path;
    private readonly Action<string> log;
    private FileStream? file;

    public ResultSpool(string dataDir, string runKey, Action<string> log)
    {
        folder = Path.Combine(dataDir, FolderName);
        path = Path.Combine(folder, runKey + ".jsonl");
        this.log = log;
    }

    /// <summary>Keeps a result; on disk when it returns. A disk that refuses is logged and the result stays in memory only.</summary>
    public void Append(PendingResult result)
    {
        try
        {
            if (file is null)
            {
                Directory.CreateDirectory(folder);
                // FileShare.None locks the file for as long as this process holds it open.
                file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None);
            }
            var line = JsonSerializer.SerializeToUtf8Bytes(result);
            file.Write(line);
            file.WriteByte((byte)'\n');
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Cannot keep the result of battle {result.BattleKey} for user {result.AccountId} on disk ({e.Message}); it waits in memory only");
        }
    }

    /// <summary>Everything kept is in the database now: the file goes.</summary>
    public void Clear()
    {
        if (file is null)
            return;
        file.Dispose();
        file = null;
        File.Delete(path);
    }

    /// <summary>
    /// The results earlier servers left behind (files no running server holds), moved into this
    /// server's own file before theirs is deleted, so a crash in between loses nothing.
    /// </summary>
    public List<PendingResult> TakeOrphans()
    {
        var taken = new List<PendingResult>();
        if (!Directory.Exists(folder))
            return taken;
        foreach (var other in Directory.GetFiles(folder, "*.jsonl"))
        {
            if (other == path)
                continue;
            List<PendingResult> found;
            try
            {
                using var f = new FileStream(other, FileMode.Open, FileAccess.Read, FileShare.None);
                found = Read(f, other);
            }
            catch (IOException)
            {
                continue; // a running server holds it
            }
            foreach (var r in found)
                Append(r);
            File.Delete(other);
            taken.AddRange(found);
        }
        return taken;
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    private List<PendingResult> Read(Stream f, string name)
    {
        var list = new List<PendingResult>();
        using var reader = new StreamReader(f);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
                continue;
            try
            {
                if (JsonSerializer.Deserialize<PendingResult>(line) is { BattleKey: not null, Change: not null } r)
                {
                    list.Add(r);
                    continue;
                }
            }
            catch (JsonException)
            {
            }
            // A line torn by a crash mid-write, or not ours: it cannot be written, so it is dropped.
            log($"Dropped line {number} of {name}: not a waiting battle result");
        }
        return list;
    }
}
