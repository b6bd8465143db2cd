using Morvale.Client.Game;
using Morvale.Client.Replay;
using Morvale.Data.Net;
using Morvale.Data.Replay;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>A battle played live, then its replay from the server played back: the client ends where it ended.</summary>
public class ReplayEndToEndTests
{
    [Fact]
    public void A_battle_fetched_as_a_replay_and_played_back_ends_with_the_same_units_health_doors_and_fog()
    {
        var (live, file) = RecordedBattle.Play();
        Assert.Contains("dead=", live, StringComparison.Ordinal);
        Assert.True(live.Split('\n').Count(l => l.StartsWith("unit ", StringComparison.Ordinal)) >= 2, live);

        using var folder = new TempFolder("morvale-replay-");
        var peer = new ReplayPeer(ReplayFormat.Read(file));
        using var r = new HeadlessClient("127.0.0.1", 0, folder.Sub("config"), 0.02f, _ => peer);
        var director = ReplayScene.AddDirector(peer, fast: true);
        for (int i = 0; i < 200_000 && !director.IsFinished; i++)
            r.Step();
        Assert.True(director.IsFinished, r.Tail(40));

        Assert.Equal(live, BattleSnapshot.Of(r));
        Assert.Equal((GameMode.game, peer.TurnStarts.Count), (r.Game.Mode, director.CurrentTurn));
        // What the client sends goes to the replay, and no further.
        r.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
        r.Step();
        Assert.Equal(1, peer.Swallowed);
    }
}
