using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

public class ConnectionLossTests : IDisposable
{
    private readonly ScriptedClient s = new ScriptedClient().Connect();

    public void Dispose() => s.Dispose();

    private void InBattle()
    {
        s.Frame(p => p
            .Receive(MsgType.User, new User { id = 1, name = "Ada" })
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
    }

    [Fact]
    public void A_battle_whose_connection_drops_is_left_with_what_was_still_waiting_from_it()
    {
        InBattle();
        // A batch that arrived with the drop: it belongs to the battle that is gone.
        s.Frame(p => p
            .Receive(MsgType.TimeBattle, new MsgServerInt { val = 12 })
            .Status(NetConnectionStatus.Disconnected, "Timeout"));
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.False(s.Client.Game.IsActiveTurn);
        Assert.Empty(s.Client.Map.objects);
        Assert.True(UIManager.instance!.PanelMenu!.IsShown);
        Assert.False(UIManager.instance.PanelGame!.IsShown);
        s.Step();
        Assert.True(UIManager.instance.panelConnection!.IsShown);
        Assert.Contains("The connection to the server is lost: the battle is left", s.Client.Infos);
        Assert.DoesNotContain(s.Client.Infos, l => l.StartsWith("In message time_b", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drop_in_the_hangar_only_waits_for_the_next_connection()
    {
        s.Frame(p => p.Receive(MsgType.User, new User { id = 1, name = "Ada" }));
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.DoesNotContain(s.Client.Infos, l => l.Contains("the battle is left", StringComparison.Ordinal));
        Assert.NotNull(s.Client.Game.GetUser());
    }

    [Theory]
    [InlineData(null, "Morvale")]
    [InlineData("", "Morvale")]
    [InlineData("Ada", "Morvale - Ada")]
    public void The_window_title_names_the_player_once_known(string? name, string title) =>
        Assert.Equal(title, GameWindow.TitleFor(name));
}
