using BenchmarkDotNet.Attributes;
using Morvale.Client.Replay;
using Morvale.Data.Replay;
using Morvale.Testing;

namespace Morvale.Bench;

/// <summary>
/// Replays of a 60-turn battle: the size the server stores (printed once, from the setup), packing
/// and reading the file, and a jump to the last turn from the end as the battle screen makes it
/// (the battle played again from its start under the cover; goal under 200 ms).
/// </summary>
// One jump per iteration: each starts from the battle at its end, which the setup plays anew.
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class ReplayBench
{
    private const int Turns = 60;
    private byte[] file = [];
    private ReplayFile replay = null!;
    private TempFolder folder = null!;
    private HeadlessClient? client;
    private ReplayDirector? director;

    [GlobalSetup]
    public void Setup()
    {
        file = LongReplay.Record(Turns);
        replay = ReplayFormat.Read(file);
        long json = replay.envelopes.Sum(e => (long)e.Type.Length + e.Json.Length);
        Console.WriteLine($"// Stored replay of a {Turns}-turn battle: {file.Length} bytes for {replay.envelopes.Count} messages ({json} characters of JSON)");
        // A battle with fights in it: walks, shots and hits against three bots, to its end.
        var fought = ReplayFormat.Read(RecordedBattle.Play("Bench").replay);
        Console.WriteLine($"// Stored replay of a normal battle against 3 bots ({fought.envelopes.Count(e => e.Type == "turn_active" && e.Json.Contains("true", StringComparison.Ordinal))} turns): "
            + $"{ReplayFormat.Write(fought).Length} bytes for {fought.envelopes.Count} messages ({fought.envelopes.Sum(e => (long)e.Type.Length + e.Json.Length)} characters of JSON)");
        folder = new TempFolder("morvale-replay-bench-");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client?.Dispose();
        folder.Dispose();
    }

    [Benchmark]
    public byte[] Pack() => ReplayFormat.Write(replay);

    [Benchmark]
    public ReplayFile Read() => ReplayFormat.Read(file);

    [IterationSetup(Targets = [nameof(Pack), nameof(Read)])]
    public void Nothing()
    {
    }

    // The battle on screen at its end, as a player who watched it to the end has it.
    [IterationSetup(Target = nameof(SeekToLastTurn))]
    public void PlayToTheEnd()
    {
        client?.Dispose();
        var peer = new ReplayPeer(replay);
        client = new HeadlessClient("127.0.0.1", 0, folder.Sub("config"), 1f / 60f, _ => peer);
        director = ReplayScene.AddDirector(peer, fast: false);
        director.SeekTurn(director.TurnCount + 1);
        Settle();
    }

    [Benchmark]
    public int SeekToLastTurn()
    {
        director!.SeekTurn(director.TurnCount);
        return Settle();
    }

    private int Settle()
    {
        int frames = 0;
        while (director!.IsSeeking && frames < 1_000_000)
        {
            client!.Step();
            frames++;
        }
        return frames;
    }
}
