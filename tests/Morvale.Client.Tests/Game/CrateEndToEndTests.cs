using Morvale.Client.Game;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>A crate beside the player's start, on a real server and the headless client stepped together.</summary>
public class CrateEndToEndTests
{
    private static readonly Vector2w Size = new(30, 30);
    private static readonly Vector2w Start = new(1, 1);

    // The first seed whose one wooden crate lands beside the top-left start.
    private static (int seed, Vector2w crate) CrateBesideStart()
    {
        for (int seed = 1; ; seed++)
        {
            Map map;
            try
            {
                map = MapBoxes.Build(new Vector2w(Size), seed, [MapBoxes.WoodCrate]);
            }
            catch (MapGenerationException)
            {
                continue;
            }
            foreach (var crate in new[] { new Vector2w(2, 1), new Vector2w(1, 2) })
            {
                if (map.GetMapItem(crate).block == MapBoxes.WoodCrate && map.GetUnitPos4()[0] == Start)
                    return (seed, crate);
            }
        }
    }

    [Fact]
    public void A_move_onto_a_crate_is_refused_and_a_shot_at_it_stops_in_it()
    {
        var (seed, crate) = CrateBesideStart();
        using var g = new SteppedGame(map: (Size, seed, [MapBoxes.WoodCrate]), inMemory: true);
        var c = g.Client;
        g.Until(() => c.Game.GetUser() != null, "the login");
        c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Crate" }));
        g.Until(() => c.Game.GetUser()?.name == "Crate", "the name");
        c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
        g.Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
        g.Step(GameConst.timeStartBattleNormal);
        bool Ready() => c.Game.IsActiveTurn && c.Game.Unit?.pos != null && !c.Game.Commands.IsActions();
        g.Until(Ready, "the player's first turn", serverDt: 0.05f);
        Assert.Equal(Start, c.Game.Unit!.pos);
        Assert.Equal(MapBoxes.WoodCrate, c.Map.Map!.GetMapItem(crate).block);
        Assert.Contains(c.Infos, l => l.StartsWith("In message map", StringComparison.Ordinal) && l.EndsWith("\"boxes\":[3]}", StringComparison.Ordinal));

        // The client's own road to the crate stops before it: nothing to walk.
        var road = new List<Vector2w>();
        FR.Find(Start, crate, c.Map.GetMapRect(), road, 0, c.Map.Map!);
        Assert.Equal([Start], road);
        // Sent anyway, the walk is refused by the server and nothing moves.
        int refusedBefore = g.Server.Log.Count(l => l.Contains("refused move", StringComparison.Ordinal));
        c.Net.AddMsg(new MsgClient(MsgType.Move, new Vector2w(crate)));
        g.Until(() => g.Server.Log.Count(l => l.Contains("refused move", StringComparison.Ordinal)) > refusedBefore, "the refusal");
        // Whatever the server answered has had time to arrive.
        for (int i = 0; i < 20; i++)
            g.Step();
        Assert.Equal((Start, 12), (c.Game.Unit!.pos!, c.Game.Unit.actionPoint));

        // A shot at the crate ends in its cell, however far it might have flown.
        int before = c.Infos.Count();
        c.Game.AttackPos = new Vector2w(crate);
        c.Game.Attack(0);
        g.Until(() => c.Game.Unit!.actionPoint == 12 - GameConst.attackAp && !c.Game.Commands.IsActions(), "the shot and the new unit record");
        var shot = Assert.Single(c.Infos.Skip(before), l => l.StartsWith("In message cmd", StringComparison.Ordinal) && l.Contains("\"cmd\":\"shot\""));
        Assert.Contains($"{{\"t\":\"pos2\",\"v\":\"{crate.x},{crate.y}\"}}", shot);
        Assert.Equal(MapBoxes.WoodCrate, g.Server.LastBattleMap!.GetMapItem(crate).block);
    }
}
