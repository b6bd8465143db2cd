using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Client.Tests.UI;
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
    public void A_battle_whose_connection_drops_stays_on_screen_under_the_notice_with_its_panels_closed()
    {
        InBattle();
        var ui = UIManager.instance!;
        ui.SetActionPanel(Offer.Walk(new Vector2w(3, 3)), s.Client.Game.Unit!);
        Assert.True(ui.actionPanel!.Object.IsShown);
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        s.Step();
        // The server may keep the seat: the battle waits for the next login, but a Move pressed
        // meanwhile would only queue a stale request.
        Assert.Equal(GameMode.game, s.Client.Game.Mode);
        Assert.NotEmpty(s.Client.Map.objects);
        Assert.False(ui.actionPanel.Object.IsShown);
        Assert.True(ui.panelConnection!.IsShown);
        Assert.Contains("The connection to the server is lost: the battle waits for it", s.Client.Infos);
    }

    [Fact]
    public void A_waiting_room_closes_when_the_connection_drops()
    {
        s.Frame(p => p
            .Receive(MsgType.User, new User { id = 1, name = "Ada" })
            .Receive(MsgType.PrepareBattle, new MsgServerPrepareBattle { time = 10 }));
        var room = UIManager.instance!.panelPrepareBattle!.Object;
        Assert.True(room.IsShown);
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        Assert.False(room.IsShown);
        Assert.Contains("The connection to the server is lost: the waiting room is left", s.Client.Infos);
    }

    [Fact]
    public void A_drop_in_the_hangar_only_waits_for_the_next_connection()
    {
        s.Frame(p => p.Receive(MsgType.User, new User { id = 1, name = "Ada" }));
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.DoesNotContain(s.Client.Infos, l => l.Contains("The connection to the server is lost", StringComparison.Ordinal));
        Assert.NotNull(s.Client.Game.GetUser());
    }

    [Theory]
    [InlineData(null, "Morvale")]
    [InlineData("", "Morvale")]
    [InlineData("Ada", "Morvale - Ada")]
    public void The_window_title_names_the_player_once_known(string? name, string title) =>
        Assert.Equal(title, GameWindow.TitleFor(name));
}
