using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Rejoin;

/// <summary>
/// The headless client loses its connection mid-battle against bots, or is restarted on the same
/// config folder, against a real server over loopback, stepped together: it is back in the same
/// battle with the same screen, by itself.
/// </summary>
public class RejoinEndToEndTests
{
    private static readonly (int dx, int dy)[] Straight = { (0, 1), (1, 0), (0, -1), (-1, 0) };

    /// <summary>What the player sees of a battle, in a form that compares by value.</summary>
    private sealed record Screen(
        string Hash, Vector2w Pos, int Health, int Ap, string Figures, string OpenDoors, string Fog, int Drawn, int FogObjects);

    private static Screen Look(HeadlessClient c)
    {
        var map = c.Map;
        var unit = c.Game.Unit!;
        var figures = string.Join(" ", UnitManager.instance!.units.OrderBy(u => u.Key).Select(u => $"{u.Key}@{u.Value.pos.x},{u.Value.pos.y}"));
        var doors = string.Join(" ", map.Map!.GetOpenDoors().Select(d => $"{d.x},{d.y}"));
        var fog = new System.Text.StringBuilder();
        for (int y = 0; y < map.unitView.GetLength(1); y++)
        {
            for (int x = 0; x < map.unitView.GetLength(0); x++)
                fog.Append(map.unitView[x, y] ? '1' : '0');
        }

        return new Screen(MapHash.TextOf(map.Map), new Vector2w(unit.pos!), unit.health, unit.actionPoint, figures, doors,
            fog.ToString(), map.objects.Count, map.mapView.Count);
    }

    private static bool Ready(HeadlessClient c) =>
        c.Game.Mode == GameMode.game && c.Game.IsActiveTurn && c.Game.Unit?.pos != null && !c.Game.Commands.IsActions()
        && !(CameraController.instance?.isMove ?? false);

    // Logs in, names the player, opens a battle against bots and waits for the player's turn.
    private static void IntoBattle(SteppedGame g)
    {
        var c = g.Client;
        g.Until(() => c.Game.GetUser() != null, "the login");
        c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Rejoiner" }));
        g.Until(() => c.Game.GetUser()?.name == "Rejoiner", "the name");
        c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
        g.Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
        g.Step(GameConst.timeStartBattleNormal);
        g.Until(() => Ready(c), "the player's first turn");
    }

    // One straight step to a free cell; the server's answer puts the unit there.
    private static void StepAside(SteppedGame g)
    {
        var c = g.Client;
        var from = c.Game.Unit!.pos!;
        var map = c.Map.Map!;
        var server = g.Server.LastBattleMap!;
        var to = Straight.Select(d => new Vector2w(from.x + d.dx, from.y + d.dy))
            .First(p => map.IsMap(p) && map.IsMoveBlock(p, false) && !server.IsUnit(p));
        c.Net.AddMsg(new MsgClient(MsgType.Move, to));
        g.Until(() => c.Game.Unit!.pos == to && Ready(c), "the step to " + to);
    }

    [Fact]
    public void A_connection_lost_mid_battle_comes_back_by_itself_to_the_same_battle_with_nothing_doubled()
    {
        var peers = new List<LiteNetClient>();
        using var g = new SteppedGame(peers: config =>
        {
            var peer = new LiteNetClient(config);
            peers.Add(peer);
            return peer;
        });
        var c = g.Client;
        IntoBattle(g);
        StepAside(g);
        var before = Look(c);
        int maps = c.Received[MsgType.Map];

        peers[^1].Disconnect("cable pulled");
        g.Until(() => !c.Net.IsConnected, "the client to see the connection gone");
        g.Step();
        var ui = UIManager.instance!;
        Assert.True(ui.panelConnection!.IsShown);
        Assert.Equal("Reconnecting…", ui.textConnection!.Text);
        Assert.Equal(GameMode.game, c.Game.Mode);

        // No key, no click: the client retries on its own clock and the server sends the battle again.
        g.Until(() => c.Received[MsgType.Map] > maps && Ready(c), "the battle back after the reconnection");
        Assert.Equal(before, Look(c));
        Assert.False(ui.panelConnection.IsShown);
        Assert.Contains(g.Server.Log, l => l.Contains("is back in battle"));
        Assert.DoesNotContain(g.Server.Log, l => l.Contains("forfeits"));

        StepAside(g);
        Assert.Empty(c.Lines.Errors);
    }

    [Fact]
    public void A_client_restarted_on_the_same_config_folder_mid_battle_is_back_in_it()
    {
        using var g = new SteppedGame();
        IntoBattle(g);
        StepAside(g);
        var before = Look(g.Client);

        var again = g.RestartClient();
        g.Until(() => Ready(again), "the battle after the restart");
        Assert.Equal(before, Look(again));
        StepAside(g);
        Assert.Equal(1, g.Server.BattleCount);
        Assert.Empty(again.Lines.Errors);
    }
}
