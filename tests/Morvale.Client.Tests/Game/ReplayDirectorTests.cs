using Morvale.Client.Replay;
using Morvale.Data.Replay;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>Turn jumps of a replay: a jump back plays again from the start and lands where a jump forward does.</summary>
public class ReplayDirectorTests
{
    private static readonly Lazy<byte[]> file = new(() => RecordedBattle.Play("Seeker").replay);

    private static void Settle(HeadlessClient c, ReplayDirector d)
    {
        for (int i = 0; i < 100_000 && d.IsSeeking; i++)
            c.Step();
        Assert.False(d.IsSeeking, c.Tail(30));
    }

    [Fact]
    public void A_turn_reached_back_from_the_end_shows_what_it_showed_on_the_way_forward()
    {
        using var folder = new TempFolder("morvale-seek-");
        var peer = new ReplayPeer(ReplayFormat.Read(file.Value));
        Assert.True(peer.TurnStarts.Count >= 2, $"{peer.TurnStarts.Count} turns");
        using var c = new HeadlessClient("127.0.0.1", 0, folder.Sub("config"), 0.02f, _ => peer);
        var d = ReplayScene.AddDirector(peer, fast: false);

        d.SeekTurn(2);
        Settle(c, d);
        Assert.Equal(2, d.CurrentTurn);
        var forward = BattleSnapshot.Of(c);

        d.SeekTurn(d.TurnCount + 1);
        Settle(c, d);
        Assert.True(d.IsFinished);
        d.SeekTurn(2);
        Settle(c, d);
        Assert.Equal(2, d.CurrentTurn);
        Assert.Equal(forward, BattleSnapshot.Of(c));

        // Paused, the playback stands still; at ×4 it runs four times the frame's time.
        d.SetPaused(true);
        double at = peer.Millis;
        c.Step();
        c.Step();
        Assert.Equal(at, peer.Millis);
        d.SetPaused(false);
        d.SetSpeed(4);
        c.Step();
        c.Step();
        Assert.Equal(at + 2 * 4 * 20, peer.Millis, 3);
    }
}
