using Morvale.Client.Game;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>
/// The server's pacing of bot turns against the client's own playback: client and server stepped
/// together on one clock, the server's game time advancing as fast as the client's frames.
/// </summary>
public class PacedBotTurnTests
{
    [Fact]
    public void The_players_turn_opens_only_once_the_client_has_played_what_the_bots_did()
    {
        using var g = new SteppedGame();
        var c = g.Client;
        g.Until(() => c.Net.IsLogin && c.Game.GetUser() != null, "the login");
        c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Watcher" }));
        g.Until(() => c.Game.GetUser()?.name == "Watcher", "the name");
        // (commands still queued, bot shots shown since the player's last turn) at each opening
        var openings = new List<(int queued, int shots)>();
        for (int battle = 1; battle <= 6 && !openings.Exists(o => o.shots > 0); battle++)
        {
            c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
            g.Until(() => c.Received[MsgType.PrepareBattle] >= battle, "the waiting room");
            g.Step(GameConst.timeStartBattleNormal);
            g.Until(() => c.Game.Mode == GameMode.game && c.Map.Map != null, "the battle map");
            PlayBattle(g, openings);
            g.Until(() => c.Game.Mode == GameMode.angar, "the return to the hangar", serverDt: g.ClientDt * 10);
        }

        Assert.Contains(openings, o => o.shots > 0);
        Assert.All(openings, o => Assert.Equal(0, o.queued));
    }

    // Ends each of the player's turns as soon as it has it, until the result; whenever the turn
    // comes back, notes what the client's queue still holds.
    private static void PlayBattle(SteppedGame g, List<(int queued, int shots)> openings)
    {
        var c = g.Client;
        int results = c.Received[MsgType.BattleResult];
        int shots = 0;
        bool wasMine = false;
        bool hasEnded = false;
        int lines = c.Infos.Count();
        g.Until(() =>
        {
            foreach (var line in c.Infos.Skip(lines).ToList())
            {
                if (line.StartsWith("In message cmd", StringComparison.Ordinal) && line.Contains("\"cmd\":\"shot\"", StringComparison.Ordinal))
                    shots++;
                lines++;
            }
            bool mine = c.Game.IsActiveTurn;
            if (mine && !wasMine)
            {
                // The first turn may open with the battle's opening batch still playing.
                // State that came with the turn (its clock) may still wait behind it: only the
                // bots' own commands count.
                if (hasEnded)
                    openings.Add((c.Game.Commands.Queued.Count(q => q is not CmdDeferred), shots));
                c.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
                hasEnded = true;
                shots = 0;
            }
            wasMine = mine;
            return c.Received[MsgType.BattleResult] > results;
        }, "the battle result", 400_000, serverDt: g.ClientDt);
    }
}
