using Morvale.Client.Game;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>Two headless clients and a real server in one process, stepped together.</summary>
public class PvpEndToEndTests
{
    /// <summary>Over real UDP on loopback, and in memory with no socket: the same battle.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_clients_in_one_process_meet_in_one_battle_and_take_turns_each_on_its_own_screen(bool inMemory)
    {
        using var g = new SteppedGame(inMemory: inMemory);
        var a = g.Client;
        var b = g.AddClient();
        g.Until(() => a.Net.IsLogin && b.Net.IsLogin && a.Game.GetUser() != null && b.Game.GetUser() != null, "both logins");
        Assert.Equal(inMemory, a.Infos.Any(l => l.StartsWith("CONNECT RESULT = memory peer", StringComparison.Ordinal)));
        // Two devices, two accounts: neither client answers for the other.
        Assert.NotEqual(a.DeviceId, b.DeviceId);
        Assert.NotEqual(a.Game.GetUser()!.id, b.Game.GetUser()!.id);
        Assert.NotSame(a.Game, b.Game);

        // A battle against other players needs a name.
        a.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Ada" }));
        b.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Bea" }));
        g.Until(() => a.Game.GetUser()?.name == "Ada" && b.Game.GetUser()?.name == "Bea", "both names");

        a.Net.AddMsg(new MsgClient(MsgType.StartBattlePvp, null));
        b.Net.AddMsg(new MsgClient(MsgType.StartBattlePvp, null));
        g.Until(() => a.Received[MsgType.PrepareBattle] > 0 && b.Received[MsgType.PrepareBattle] > 0, "both in the waiting room");
        g.Step(GameConst.timeStartBattlePvp);
        g.Until(() => a.Game.Mode == GameMode.game && b.Game.Mode == GameMode.game && a.Map.Map != null && b.Map.Map != null, "the battle on both screens");

        // One battle: both build the server's map, and its list names both players.
        var server = g.Server.LastBattleMap!;
        Assert.Equal(server.Size, a.Map.Map!.Size);
        Assert.Equal(server.Size, b.Map.Map!.Size);
        Assert.Equal(1, g.Server.BattleCount);
        g.Until(() => a.Game.Unit != null && b.Game.Unit != null && (a.Game.IsActiveTurn || b.Game.IsActiveTurn), "the first turn");
        Assert.NotEqual(a.Game.Unit!.id, b.Game.Unit!.id);
        var (first, second) = a.Game.IsActiveTurn ? (a, b) : (b, a);
        Assert.False(second.Game.IsActiveTurn);

        // The turn passes: each screen follows its own player's side of it.
        g.Until(() => !first.Game.Commands.IsActions(), "the first turn's playback");
        first.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
        g.Until(() => second.Game.IsActiveTurn && !first.Game.IsActiveTurn, "the second player's turn on both screens");
        // Each client logged only its own side: the other's account never reached its log.
        Assert.DoesNotContain(first.Infos, l => l.Contains("\"name\":\"" + second.Game.GetUser()!.name + "\",\"timeGame\"", StringComparison.Ordinal));
    }
}
