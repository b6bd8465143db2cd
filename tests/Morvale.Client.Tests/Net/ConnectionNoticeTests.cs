using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

/// <summary>What the connection notice tells the player while offline, and what the panels that need the account say meanwhile.</summary>
public class ConnectionNoticeTests
{
    private static UIConnectionNotice Notice() => UIManager.instance!.panelConnection!.GetComponent<UIConnectionNotice>()!;

    [Fact]
    public void Offline_the_notice_names_the_address_the_reason_in_words_and_the_countdown_and_try_now_connects_at_once()
    {
        using var s = new ScriptedClient(dt: 0.5f);
        s.Step();
        var notice = Notice();
        Assert.True(UIManager.instance!.panelConnection!.IsShown);
        Assert.Equal(UIManager.ConnectingText, notice.textTitle!.Text);
        Assert.Equal("game.example:45678  ·  next try in 10 s", notice.textDetail!.Text);
        Assert.Equal(UIConnectionNotice.TryNowText, notice.textButton!.Text);

        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "ConnectionFailed"));
        s.Step(4);
        Assert.Equal("game.example:45678  ·  No answer from the server  ·  next try in 8 s", notice.textDetail.Text);

        // "Try now": the next frame makes the attempt, and the countdown starts again from 10.
        notice.button!.InvokeClick();
        s.Step();
        Assert.Equal(2, s.Peers.Attempts.Count);
        Assert.EndsWith("next try in 10 s", notice.textDetail.Text);
        s.Step(19);
        Assert.Equal(2, s.Peers.Attempts.Count);
        s.Step();
        Assert.Equal(3, s.Peers.Attempts.Count);
    }

    [Theory]
    [InlineData("Timeout", "The server stopped answering")]
    [InlineData("RemoteConnectionClose", "The server closed the connection")]
    [InlineData(NetManager.WrongIdentifierReason, "The server runs another version of the game")]
    [InlineData("Cannot resolve nowhere: no such host", "Cannot resolve nowhere: no such host")]
    public void Reasons_read_as_words(string reason, string words) => Assert.Equal(words, ConnectionWords.Reason(reason));

    [Fact]
    public void Panels_that_need_the_account_say_so_before_it_arrives_and_fill_in_after()
    {
        using var s = new ScriptedClient(dt: 0.5f);
        s.Step();
        var ui = UIManager.instance!;
        ui.OnInfo();
        ui.OnStock();
        s.Step();
        var info = ui.panelUserInfo!.GetComponent<UIPanelUserInfo>()!;
        var stock = ui.panelStock!.GetComponent<UIPanelStock>()!;
        Assert.Equal((UIManager.NoAccountTitle, UIManager.NoAccountText), (info.textName!.Text, info.textRating!.Text));
        Assert.True(stock.textNoAccount!.Object.IsShownInHierarchy);

        s.Connect();
        var user = new User { id = 3, name = "Ann", rating = 1010 };
        user.Items!.Add(new Item { type = 0, count = 1 });
        s.Frame(p => p.Receive(MsgType.User, user));
        ui.panelUserInfo.SetShown(false);
        ui.panelStock.SetShown(false);
        ui.OnInfo();
        ui.OnStock();
        s.Step();
        Assert.Equal(("Ann", "Rating: 1010"), (info.textName.Text, info.textRating.Text));
        Assert.False(stock.textNoAccount.Object.IsShown);
        Assert.Single(stock.items);
    }

    [Fact]
    public void The_notice_covers_no_panels_header_in_the_hangar_or_the_battle()
    {
        using var s = new ScriptedClient(dt: 0.5f);
        s.Step();
        var ui = UIManager.instance!;
        ui.OnInfo();
        ui.OnStock();
        s.Step();
        AssertClear(ui);
        ui.StartBattle();
        s.Step();
        AssertClear(ui);
        Assert.Contains(ui.Object.GetComponentsInChildren<UILabel>(), l => l.Object.Parent?.Name == "Header" && l.Object.IsShownInHierarchy);
    }

    private static void AssertClear(UIManager ui)
    {
        var notice = ui.panelConnection!;
        Assert.True(notice.IsShownInHierarchy);
        var n = notice.GetComponent<UIRect>()!.ScreenRect;
        var headers = ui.Object.GetComponentsInChildren<UILabel>()
            .Where(l => (l.Object.Name == "Title" || l.Object.Parent?.Name == "Header") && l.Object.IsShownInHierarchy && !IsWithin(l.Object, notice))
            .ToList();
        Assert.NotEmpty(headers);
        foreach (var h in headers)
        {
            var r = h.Rect.ScreenRect;
            bool overlaps = r.x < n.x + n.w && n.x < r.x + r.w && r.y < n.y + n.h && n.y < r.y + r.h;
            Assert.False(overlaps, $"the notice {n} covers the header \"{h.Text}\" at {r}");
        }
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }
}
