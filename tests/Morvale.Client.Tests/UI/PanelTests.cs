/*
 * Opens the interface's panels in a test world and compares their labels, colours and visibility,
 * and the messages sent to the server, with what the player should see. A test usually sets the
 * user or passes in a server message, shows a panel, steps frames of 0.05 seconds and reads the
 * rows the panel has built. Clicks and keys go through the same world, and what they send is
 * collected with TakeSent. Panels that are filled twice must replace their rows, which several
 * tests check by counting the visible children.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Client.Tests.UI;

public class PanelTests
{
    [Fact]
    public void The_name_entry_sends_nothing_for_an_empty_name_and_sends_a_typed_name_on_enter()
    {
        using var u = new UiWorld();
        u.ui.ShowPanelEnterName();
        u.Step();
        var entry = u.ui.panelEnterName!.GetComponent<UIPanelEnterName>()!;
        // The button's handler and the Enter key are both tried on the empty field: neither may
        // send a message or close the panel.
        entry.OnOk();
        u.Key(Key.Enter);
        Assert.Empty(u.TakeSent());
        Assert.True(u.ui.panelEnterName.IsShown);

        // The field has the keys as soon as the panel opens.
        u.w.backend.TypeText("Ada");
        u.Step();
        u.Key(Key.Enter);
        var m = Assert.Single(u.TakeSent());
        Assert.Equal((MsgType.SetName, "{\"name\":\"Ada\"}"), (m.type, m.json));
        Assert.False(u.ui.panelEnterName.IsShown);
    }

    [Fact]
    public void Keys_typed_into_the_name_within_one_frame_edit_in_the_order_they_were_pressed()
    {
        using var u = new UiWorld();
        u.ui.ShowPanelEnterName();
        u.Step();
        var field = u.ui.panelEnterName!.GetComponent<UIPanelEnterName>()!.inputField!;
        u.w.backend.TypeText("Abc");
        for (int i = 0; i < 3; i++)
            u.w.backend.PressKey(Key.Backspace);
        // All nine inputs wait for one frame, so text and keys must be replayed in one sequence.
        // If the text went in first, "AbcXyz" less three characters would leave "Abc".
        u.w.backend.TypeText("Xyz");
        u.Step();
        Assert.Equal("Xyz", field.Text);

        // The caret keys keep their place in the order too: "Xyz", Home, "Q", End, "!" in one frame.
        u.w.backend.PressKey(Key.Home);
        u.w.backend.TypeText("Q");
        u.w.backend.PressKey(Key.End);
        u.w.backend.TypeText("!");
        u.Step();
        // Home puts the caret before X, so Q goes in front, and End moves it back for the "!".
        // With the text applied before the keys the result would be "XyzQ!".
        Assert.Equal("QXyz!", field.Text);
    }

    [Fact]
    public void Game_keys_typed_into_a_focused_field_only_type()
    {
        using var u = new UiWorld();
        u.mode = GameMode.game;
        u.ui.StartBattle();
        // It must be the player's own turn, or the end-turn key would do nothing even without a
        // focused field and the test would prove nothing.
        u.ui.UpdateSignTurn(true);
        u.ui.ShowPanelEnterName();
        u.Step();
        var field = u.ui.panelEnterName!.GetComponent<UIPanelEnterName>()!.inputField!;
        Assert.True(field.IsFocused);
        // A real keystroke reaches the game both as text and as a key press, so both are fed in.
        // Only the text may end up in the field.
        u.w.backend.TypeText("S");
        u.w.backend.PressKey(Key.S);
        u.w.backend.PressKey(GameSettings.Keys.Get(GameAction.Screenshot));
        u.Step();
        u.w.backend.TypeText(" ");
        u.w.backend.PressKey(UIManager.EndTurnKey);
        u.Step();
        Assert.Equal("S ", field.Text);
        Assert.Empty(u.w.backend.Screenshots);
        Assert.Empty(u.TakeSent());

        // Without the focus the same keys act on the game.
        Ui.Focused = null;
        u.Key(GameSettings.Keys.Get(GameAction.Screenshot));
        // The battle's state is the same as before, so the screenshot and the message show that it
        // was the focus that held these keys back.
        u.Key(UIManager.EndTurnKey);
        Assert.Single(u.w.backend.Screenshots);
        Assert.Equal(MsgType.EndTurn, Assert.Single(u.TakeSent()).type);
    }

    [Fact]
    public void Player_information_shows_the_record_with_play_time_in_hours_to_one_decimal()
    {
        using var u = new UiWorld();
        // Play time is kept in seconds: 5400 / 3600 gives the 1.5 h shown below.
        u.user = new User { id = 7, name = "Ada", rating = 1210, countBattles = 12, countWin = 7, countLose = 5, countKills = 19, timeGame = 5400 };
        u.ui.OnInfo();
        var info = u.ui.panelUserInfo!.GetComponent<UIPanelUserInfo>()!;
        Assert.Equal(
            new[] { "Ada", "Rating: 1210", "Battles: 12", "Wins: 7", "Loses: 5", "Kills: 19", "Time game: 1.5 h" },
            new[] { info.textName, info.textRating, info.textBattles, info.textWins, info.textLoses, info.textKills, info.textTime }.Select(l => l!.Text));
        Assert.Equal("12.5", UIPanelUserInfo.Hours(45000));
    }

    [Fact]
    public void The_rating_table_counts_places_from_one_and_paints_the_players_own_row_green()
    {
        using var u = new UiWorld();
        var list = new UserRatingList();
        list.List!.Add(new UserRatingListItem { userId = 3, name = "Bea", rating = 1500 });
        list.List!.Add(new UserRatingListItem { userId = 7, name = "Ada", rating = 1210 });
        u.ui.UpdateRating(list);
        // The second call repeats the same list and must replace the rows; appending would leave
        // four.
        u.ui.UpdateRating(list);
        u.Step();
        var rows = u.ui.panelRating!.items.Select(o => o.GetComponent<UIPanelRatingItem>()!).ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal(2, u.ui.panelRating.rootItems!.Children.Count(c => c.IsShown));
        Assert.Equal(("1", "Bea", "1500"), (rows[0].textPlace!.Text, rows[0].textName!.Text, rows[0].textRating!.Text));
        Assert.All(new[] { rows[0].textPlace, rows[0].textName, rows[0].textRating }, l => Assert.Equal(Color.White, l!.Color));
        // The green row is found by user id 7, not by its place. All three labels of the row are
        // painted.
        Assert.All(new[] { rows[1].textPlace, rows[1].textName, rows[1].textRating }, l => Assert.Equal(new Color(0f, 1f, 0f, 1f), l!.Color));
        Assert.Equal("2", rows[1].textPlace!.Text);
    }

    /// <summary>
    /// Looks the rows up afresh on each call. After UpdateStock an earlier list may hold rows of
    /// the old panel, so call this again.
    /// </summary>
    private static List<UIStockItem> Stock(UiWorld u) =>
        u.ui.panelStock!.GetComponent<UIPanelStock>()!.items.Select(o => o.GetComponent<UIStockItem>()!).ToList();

    [Fact]
    public void The_stock_always_marks_the_standard_rounds_and_asks_the_server_to_change_the_others()
    {
        using var u = new UiWorld();
        // Each triple is item type, count and whether it is selected.
        u.user = UiWorld.Player((0, 1, false), (2, 5, true), (3, 1, false));
        u.ui.OnStock();
        u.Step();
        var entries = Stock(u);
        Assert.Equal(new[] { "Rifle rounds", "Marksman rounds", "Field medkit" }, entries.Select(e => e.itemName!.Text));
        Assert.Equal(new[] { UIStockItem.UnlimitedText, "5", "1" }, entries.Select(e => e.itemCount!.Text));
        // What each does, from the catalogue the server's rules read.
        Assert.Equal(new[] { "Damage 25–75 · range 16 · spread 15°", "Damage 40–120 · range 16 · spread 5°", "Heals 50 HP" },
            entries.Select(e => e.itemEffect!.Text));
        // Standard rounds, type 0, are marked although their own flag is false. They also show the
        // unlimited text in place of their count of 1.
        Assert.Equal(new[] { true, true, false }, entries.Select(e => e.panelOver!.IsShown));
        Assert.Same(ItemManager.instance!.items[2].sprite, entries[1].image!.Sprite);

        u.Click(entries[0].GetComponent<UIButton>()!);
        // Standard rounds cannot be deselected, so clicking them sends nothing.
        Assert.Empty(u.TakeSent());
        u.Click(entries[1].GetComponent<UIButton>()!);
        entries[2].OnSelect();
        // The message body is the bare item type. The current mark decides which message goes out:
        // type 2 was selected, type 3 was not.
        Assert.Equal(new[] { (MsgType.UnselectItem, "2"), (MsgType.SelectItem, "3") }, u.TakeSent().Select(m => (m.type, m.json)));
        // A click only asks. The mark stays as it was until the server's list changes it.
        Assert.True(entries[1].panelOver!.IsShown);

        // The server's new list rebuilds the panel.
        u.user.Items![1].isSelect = false;
        u.ui.UpdateStock();
        u.Step();
        Assert.False(Stock(u)[1].panelOver!.IsShown);
        // Three visible children after the rebuild mean that the old rows are gone, not lying
        // under the new ones.
        Assert.Equal(3, u.ui.panelStock!.GetComponent<UIPanelStock>()!.rootItems!.Children.Count(c => c.IsShown));
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 4 })]
    [InlineData(false, new[] { 3 })]
    public void The_item_choice_offers_rounds_to_shoot_and_items_to_use_other_types_only_when_selected(bool shot, int[] offered)
    {
        using var u = new UiWorld();
        // For a shot, 0 is offered although unselected, and 1 and 4 because they are selected
        // rounds; 2 is left out as unselected and 3 as a medkit. Type 9 is selected but has no
        // catalogue entry, so neither choice offers it.
        u.user = UiWorld.Player((0, 1, false), (1, 3, true), (2, 4, false), (3, 2, true), (4, 6, true), (9, 1, true));
        u.ui.StartBattle();
        u.ui.ShowSelectItem(shot);
        u.Step();
        var entries = u.ui.panelSelectItem!.GetComponent<UIPanelSelectItem>()!.items.Select(o => o.GetComponent<UISelectItem>()!).ToList();
        Assert.Equal(offered, entries.Select(e => e.id));
        foreach (var e in entries)
        {
            Assert.Equal(e.id == 0, e.imageUnlimit!.IsShown);
            Assert.Equal(e.id != 0, e.textCount!.Object.IsShown);
        }
        // The choice of items to use has a single entry here, so there is no second one to read.
        if (shot)
            Assert.Equal("3", entries[1].textCount!.Text);

        // Cleared first, so that a true value afterwards can only come from the click on the
        // entry.
        u.ui.isWindowClick = false;
        u.Click(entries[0].GetComponent<UIButton>()!);
        Assert.True(u.ui.isWindowClick);
    }

    [Fact]
    public void A_normal_waiting_room_counts_down_to_zero_and_a_lone_pvp_player_waits_still()
    {
        using var u = new UiWorld();
        var room = u.ui.panelPrepareBattle!;
        var one = new List<MsgServerPrepareBattleItem> { new() { userId = 7, userName = "Ada" } };
        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 2f, BattleType = BattleType.normal, List = one });
        Assert.Equal("2.0", room.textTime!.Text);
        u.Step(10);
        Assert.Equal("1.5", room.textTime.Text);
        // Sixty frames are 3 s, twice the 1.5 s left, so the display must stop at zero and not go
        // negative.
        u.Step(60);
        Assert.Equal("0.0", room.textTime.Text);
        Assert.Equal(new[] { "Ada" }, room.items.Select(o => o.GetComponentInChildren<UILabel>()!.Text));

        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 10f, BattleType = BattleType.pvp, List = one });
        // A lone player in a pvp room has nobody to start against, so a whole second passes
        // without moving the clock.
        u.Step(20);
        Assert.Equal("10.0", room.textTime.Text);
        var two = new List<MsgServerPrepareBattleItem>(one) { new() { userId = 8, userName = "Bea" } };
        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 10f, BattleType = BattleType.pvp, List = two });
        u.Step(20);
        // With a second player the countdown runs: 20 frames take 1 s off the 10.
        Assert.Equal("9.0", room.textTime.Text);
    }

    [Fact]
    public void A_lone_pvp_player_is_told_the_room_waits_for_an_opponent_and_for_how_long()
    {
        using var u = new UiWorld();
        var room = u.ui.panelPrepareBattle!;
        var one = new List<MsgServerPrepareBattleItem> { new() { userId = 7, userName = "Ada" } };
        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 10f, BattleType = BattleType.pvp, List = one });
        // Twenty frames make a second, so this is 75 s, or 1:15. The extra frame keeps rounding in
        // the summed time from showing 1:14.
        u.Step(20 * 75 + 1);
        Assert.Equal(("Waiting for an opponent…", "Waited 1:15"), (room.textStarts!.Text, room.textWaited!.Text));
        Assert.True(room.textWaited.Object.IsShown);

        // An opponent came: the countdown runs and the waiting line goes.
        var two = new List<MsgServerPrepareBattleItem>(one) { new() { userId = 8, userName = "Bea" } };
        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 10f, BattleType = BattleType.pvp, List = two });
        u.Step();
        Assert.Equal(UIPanelPrepareBattle.StartsText, room.textStarts.Text);
        Assert.False(room.textWaited.Object.IsShown);

        // A new room counts its wait from nothing.
        room.Object.SetShown(false);
        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 10f, BattleType = BattleType.pvp, List = one });
        // The wait restarts because the panel was hidden in between. Counting on from before would
        // show well over a minute.
        u.Step(20 * 3 + 1);
        Assert.Equal("Waited 0:03", room.textWaited.Text);
    }

    [Fact]
    public void Closing_the_waiting_room_leaves_it_and_brings_the_battle_button_back()
    {
        using var u = new UiWorld();
        u.ui.ShowPrepareBattlePanel(new MsgServerPrepareBattle { time = 5f });
        Assert.False(u.ui.buttonBattle!.IsShown);
        u.Step();
        u.Key(Key.Escape);
        // Single also checks that Esc sent the leave message once and nothing else. The message
        // has no content, so its body is the JSON null.
        Assert.Equal((MsgType.ExitBattle, "null"), u.TakeSent().Select(m => (m.type, m.json)).Single());
        Assert.False(u.ui.panelPrepareBattle!.Object.IsShown);
        Assert.True(u.ui.buttonBattle.IsShown);
    }

    [Fact]
    public void The_participants_list_highlights_the_entry_at_the_index()
    {
        using var u = new UiWorld();
        u.ui.StartBattle();
        u.ui.UpdateBattleList(new List<string> { "Ada", "Bea", "Cid" }, 1);
        // Same names, new index: the rows must be rebuilt without leftovers and the highlight must
        // move from Bea to Cid.
        u.ui.UpdateBattleList(new List<string> { "Ada", "Bea", "Cid" }, 2);
        u.Step();
        var labels = u.ui.battleList!.items.Select(o => o.GetComponent<UILabel>()!).ToList();
        Assert.Equal(new[] { "Ada", "Bea", "Cid" }, labels.Select(l => l.Text));
        Assert.Equal(new[] { Color.White, Color.White, new Color(0f, 1f, 0f, 1f) }, labels.Select(l => l.Color));
        // The template the rows are made from must stay hidden, or it would show as an extra
        // entry.
        Assert.False(u.ui.battleList.prefabItem!.IsShown);
    }

    /// <summary>
    /// The last value serves for both red and blue, with green always 1: 0 gives pure green and 1
    /// gives white.
    /// </summary>
    [Theory]
    [InlineData(true, "You won", 0f)]
    [InlineData(false, "You lost", 1f)]
    public void The_result_panel_says_won_in_green_or_lost_in_white_with_kills_and_score(bool win, string text, float red)
    {
        using var u = new UiWorld();
        u.ui.ShowBattleResult(win, 3, 140);
        var r = u.ui.panelBattleResult!;
        Assert.True(r.Object.IsShown);
        Assert.Equal(text, r.textResult!.Text);
        Assert.Equal(new Color(red, 1f, red, 1f), r.textResult.Color);
        Assert.Equal("Enemies killed: 3", r.textKilled!.Text);
        Assert.Equal("Scores: 140", r.textScore!.Text);
        r.OnOk();
        Assert.False(r.Object.IsShown);
    }

    [Fact]
    public void Every_item_type_the_server_sends_has_a_name_a_picture_and_a_description()
    {
        // The world is not used directly, but building it sets up the ItemManager instance read
        // below.
        using var u = new UiWorld();
        var catalogue = new ItemInfo();
        var items = ItemManager.instance!.items;
        // The client's list must be as long as the shared catalogue, so an item type added there
        // without a client entry fails here.
        Assert.Equal(catalogue.Items!.Count, items.Count);
        Assert.All(items, i =>
        {
            Assert.False(string.IsNullOrWhiteSpace(i.name));
            Assert.False(string.IsNullOrWhiteSpace(i.desc));
            Assert.NotNull(i.sprite);
        });
        Assert.Equal(items.Count, items.Select(i => i.name).Distinct().Count());
        // A type outside the catalogue gives null instead of throwing, so callers have to check
        // for it.
        Assert.Null(ItemManager.instance.Get(9));
    }
}
