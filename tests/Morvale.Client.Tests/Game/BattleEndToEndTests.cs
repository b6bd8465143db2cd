using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>The headless client against a real server over loopback, stepped together.</summary>
public class BattleEndToEndTests
{
    private static readonly (int dx, int dy)[] Around = { (0, 1), (1, 0), (0, -1), (-1, 0), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    [Fact]
    public void A_player_logs_in_names_itself_fights_the_bots_to_the_end_and_is_back_in_the_hangar_with_the_battle_counted()
    {
        using var g = new SteppedGame(inMemory: true);
        var c = g.Client;
        g.Until(() => c.Net.IsLogin && c.Game.GetUser() != null, "login with the device identifier");
        Assert.Equal("", c.Game.GetUser()!.name);
        Assert.Contains(g.Server.Log, l => l.StartsWith("User 1 logged in", StringComparison.Ordinal));

        // The name entry is open and takes the keys: the player types a name and confirms with Enter.
        var entry = Morvale.Client.UI.UIManager.instance!.panelEnterName!;
        g.Until(() => entry.IsShownInHierarchy, "the name entry");
        c.Backend.TypeText("Tester");
        c.Step();
        c.Backend.PressKey(Morvale.Client.Engine.Key.Enter);
        g.Until(() => c.Game.GetUser()?.name == "Tester", "the named account");
        Assert.False(entry.IsShown);

        c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
        g.Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
        // The waiting room's countdown is server time: one long step opens the battle.
        g.Step(GameConst.timeStartBattleNormal);
        g.Until(() => c.Game.Mode == GameMode.game && c.Map.Map != null, "the battle map");

        var map = c.Map.Map!;
        var serverMap = g.Server.LastBattleMap!;
        Assert.Equal(serverMap.Size, map.Size);
        for (int x = 0; x < map.Size.x; x++)
        {
            for (int y = 0; y < map.Size.y; y++)
            {
                var p = new Vector2w(x, y);
                Assert.Equal((serverMap.GetMapItem(p).floor, serverMap.GetMapItem(p).block), (map.GetMapItem(p).floor, map.GetMapItem(p).block));
            }
        }

        // The camera may still glide to the unit; a tap waits until it rests.
        bool Ready() => c.Game.IsActiveTurn && c.Game.Unit?.pos != null && !c.Game.Commands.IsActions()
            && !(Morvale.Client.View.CameraController.instance?.isMove ?? false);
        bool Free(Vector2w p) => !serverMap.IsUnit(p);
        g.Until(Ready, "the player's first turn");
        var unit = c.Game.Unit!;
        Assert.Equal(12, unit.actionPoint);

        // A tap on a cell two steps away opens the action panel with the road and its price.
        var target = Reachable(c, unit.pos!, 2, Free);
        (List<Vector2w> road, int cost, bool full)? opened = null;
        c.Game.CellActionOpened += (_, road, cost, full) => opened = (road.ToList(), cost, full);
        Tap(c, target);
        Assert.NotNull(opened);
        var (clientRoad, price, affordable) = opened!.Value;
        Assert.True(affordable);
        Assert.Equal(unit.pos, clientRoad[0]);

        // Move, as the panel's button does; the server walks the same road at the same price.
        int before = c.Infos.Count();
        c.Net.AddMsg(new MsgClient(MsgType.Move, new Vector2w(target)));
        g.Until(() => c.Game.Unit!.actionPoint < 12 && !c.Game.Commands.IsActions(), "the walk and the new unit record");
        unit = c.Game.Unit!;
        Assert.Equal((target, 12 - price), (unit.pos!, unit.actionPoint));
        var routeLines = c.Infos.Skip(before).Where(l => l.StartsWith("In message cmd", StringComparison.Ordinal) && l.Contains("unit_m")).ToList();
        Assert.NotEmpty(routeLines);
        foreach (var cell in clientRoad.Skip(1))
            Assert.Contains($"{{\"t\":\"m\",\"v\":\"{cell.x},{cell.y}\"}}", routeLines[0]);

        // A shot at a neighbouring cell costs the attack price.
        var shotAt = Reachable(c, unit.pos!, 1, Free);
        int ap = unit.actionPoint;
        before = c.Infos.Count();
        c.Game.AttackPos = shotAt;
        c.Game.Attack(0);
        g.Until(() => c.Game.Unit!.actionPoint == ap - GameConst.attackAp && !c.Game.Commands.IsActions(), "the shot and the new unit record");
        Assert.Contains(c.Infos.Skip(before), l => l.StartsWith("In message cmd", StringComparison.Ordinal) && l.Contains("\"cmd\":\"shot\""));

        // End every turn of ours until the bots have finished the battle; turns run on server time.
        bool ended = false;
        int turnsEnded = 0;
        g.Until(() =>
        {
            if (c.Received[MsgType.BattleResult] > 0)
                return ended = true;
            if (Ready())
            {
                int turns = c.Received[MsgType.TurnActive];
                c.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
                turnsEnded++;
                // The bots may play their turns at once and hand it back in the same batch.
                g.Until(() => c.Received[MsgType.TurnActive] > turns || c.Received[MsgType.BattleResult] > 0, "the turn to pass");
            }
            return false;
        }, "the battle result", 400_000, serverDt: 0.05f);
        Assert.True(ended);
        Assert.True(turnsEnded >= 1);

        g.Until(() => c.Game.Mode == GameMode.angar, "the return to the hangar", serverDt: 0.05f);
        g.Until(() => c.Game.GetUser()!.countBattles == 1, "the account with the battle counted");
        var after = c.Game.GetUser()!;
        Assert.Equal(1, after.countWin + after.countLose);
        Assert.Equal(0, g.Server.BattleCount);
    }

    [Fact]
    public void A_restart_on_the_same_config_folder_logs_into_the_same_account()
    {
        using var g = new SteppedGame();
        g.Until(() => g.Client.Game.GetUser() != null, "the first login");
        g.Client.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Keeper" }));
        g.Until(() => g.Client.Game.GetUser()?.name == "Keeper", "the name");
        uint id = g.Client.Game.GetUser()!.id;
        string token = g.Client.DeviceId;

        var again = g.RestartClient();
        g.Until(() => again.Game.GetUser() != null, "the login after the restart");
        Assert.Equal(token, again.DeviceId);
        Assert.Equal((id, "Keeper"), (again.Game.GetUser()!.id, again.Game.GetUser()!.name));
    }

    [Fact]
    public void A_server_that_refuses_the_identifier_leaves_the_client_retrying_with_the_error_line()
    {
        using var g = new SteppedGame(peers: config => new LiteNetClient(config with { AppIdentifier = "SomeOtherGame" }), clientDt: 0.25f);
        var c = g.Client;
        g.Until(() => c.Infos.Contains("<color=red>Error version client</color>"), "the refusal");
        Assert.Contains("Disconnected: Wrong application identifier!", c.Infos);
        Assert.False(c.Net.IsConnected);
        int attempts = c.Infos.Count(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal));
        // Ten seconds of frames later the next attempt is refused the same way.
        g.Until(() => c.Infos.Count(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal)) > attempts, "another attempt", 200);
        g.Until(() => c.Infos.Count(l => l == "<color=red>Error version client</color>") >= 2, "the second refusal");
        Assert.Contains(g.Server.Log, l => l.Contains("Wrong application identifier!"));
    }

    /// <summary>A free cell at exactly <paramref name="steps"/> cells' distance with a road from the unit.</summary>
    private static Vector2w Reachable(HeadlessClient c, Vector2w from, int steps, Func<Vector2w, bool> free)
    {
        var map = c.Map.Map!;
        foreach (var (dx, dy) in Around)
        {
            var p = new Vector2w(from.x + dx * steps, from.y + dy * steps);
            var road = new List<Vector2w>();
            if (map.IsMap(p) && map.IsMoveBlock(p, false) && free(p) && FR.Find(from, p, c.Map.GetMapRect(), road, 0, map)
                && road.Count == steps + 1 && road[^1] == p && c.Game.GetCostRoad(road) <= 8)
            {
                return p;
            }
        }
        throw new InvalidOperationException($"No free cell {steps} away from {from}");
    }

    /// <summary>Presses and releases the pointer over a cell's centre, one frame each.</summary>
    private static void Tap(HeadlessClient c, Vector2w cell)
    {
        var screen = c.Scene.Camera.WorldToScreenPoint(Morvale.Client.View.MapManager.ConvPos(cell));
        var at = new System.Numerics.Vector2(screen.X, screen.Y);
        c.Backend.PressPointer(at);
        c.Step();
        c.Backend.ReleasePointer(at);
        c.Step();
    }
}
