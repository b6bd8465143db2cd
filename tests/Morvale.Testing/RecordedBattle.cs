using Morvale.Client.Game;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Testing;

/// <summary>
/// A normal battle played by the headless client against the stepped server: each turn the player
/// steps, shoots at an enemy in sight and ends the turn, to the result. What the screen's state
/// was just before "exit_battle", and the replay the server kept of it, come back.
/// </summary>
public static class RecordedBattle
{
    private static readonly (int dx, int dy)[] around = [(0, 1), (1, 0), (0, -1), (-1, 0)];

    /// <param name="after">runs in the hangar once the replay is fetched, before the game closes</param>
    public static (string finalState, byte[] replay) Play(string name = "Replayer", Action<SteppedGame>? after = null)
    {
        using var g = new SteppedGame();
        var c = g.Client;
        g.Until(() => c.Net.IsLogin, "login");
        c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = name }));
        g.Until(() => c.Game.GetUser()?.name == name, "the name");
        c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
        g.Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
        g.Step(GameConst.timeStartBattleNormal);
        g.Until(() => c.Game.Mode == GameMode.game && c.Map.Map != null, "the battle map");

        int ended = 0;
        g.Until(() =>
        {
            if (c.Game.IsActiveTurn && !c.Game.Commands.IsActions() && c.Received[MsgType.TurnActive] > ended && c.Game.Unit?.pos is { } pos)
            {
                ended = c.Received[MsgType.TurnActive];
                var map = c.Map.Map!;
                var step = around.Select(d => new Vector2w(pos.x + d.dx, pos.y + d.dy))
                    .Where(p => map.IsMap(p) && !map.IsMoveBlock(p, false) && c.Game.Battle.UnitAt(p) is null)
                    .Skip(ended % 3).FirstOrDefault();
                if (step != null)
                    c.Net.AddMsg(new MsgClient(MsgType.Move, step));
                if (c.Game.Battle.Units.Values.FirstOrDefault(u => !u.isPlayer && u.IsInSight) is { } enemy)
                    c.Net.AddMsg(new MsgClient(MsgType.Attack, new MsgClientAttack { itemId = 0, pos = new Vector2w(enemy.cell) }));
                c.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
            }
            return c.Received[MsgType.BattleResult] > 0;
        }, "the battle's result", serverDt: 0.05f);
        // The server's clock stands while the last commands play, so "exit_battle" waits.
        g.Until(() => !c.Game.Commands.IsActions() && c.Net.IncomingWaiting == 0, "the last commands to play");
        var state = BattleSnapshot.Of(c);
        g.Until(() => c.Game.Mode == GameMode.angar && g.Server.ReplaysWaiting == 0, "the hangar and the kept replay", serverDt: 0.05f);

        c.Net.AddMsg(new MsgClient(MsgType.ReplayList, null));
        g.Until(() => c.Game.Replays is { List.Count: > 0 }, "the replay list");
        byte[]? fetched = null;
        c.Game.ReplayArrived += (_, _, bytes) => fetched = bytes;
        c.Net.AddMsg(new MsgClient(MsgType.ReplayGet, new MsgClientReplay { id = c.Game.Replays!.List[0].id }));
        g.Until(() => fetched != null, "the replay");
        after?.Invoke(g);
        return (state, fetched!);
    }
}
