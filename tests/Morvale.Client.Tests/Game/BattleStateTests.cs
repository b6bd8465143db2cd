/*
 * Calls BattleState directly, without a client or a server, in the order a battle would report its
 * events: turns, sightings, shots, damage and departures. The expected log is compared word for
 * word, so a change of wording in BattleState has to be made here too.
 */
using Morvale.Client.Game;
using Morvale.Data;

namespace Morvale.Client.Tests.Game;

/// <summary>The battle state on its own: the log's words, the recap of the turns the player waited through, names.</summary>
public class BattleStateTests
{
    /// <summary>
    /// Names belong to unit numbers by position: unit 2 takes the second entry, "Bot 2". Unit 1 is
    /// the player and is called "You" in place of "Ann".
    /// </summary>
    private static BattleState Battle()
    {
        var b = new BattleState();
        b.Reset(new Vector2w(30, 30), 7, null);
        b.SetBattleList(new List<string> { "Ann", "Bot 2", "Bot 3" }, 0);
        b.SetPlayer(new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 });
        b.UnitSeen(1, true, new Vector2w(2, 2));
        return b;
    }

    private static List<string> Lines(BattleState b) => b.Log.Select(l => l.text).ToList();

    [Fact]
    public void The_recap_tells_every_enemy_turn_the_player_waited_through_and_empty_turns_leave_no_lines()
    {
        var b = Battle();
        // This turn stays empty, so its "Your turn" line gives way to "Enemy turn" and is missing
        // from the expected log.
        b.SetTurn(true);
        b.SetTurn(false);
        // Bot 2's turn: it comes into sight and hits; Bot 3's: it shows, misses and walks off.
        b.UnitSeen(2, false, new Vector2w(6, 2));
        b.Shot(new Vector2w(6, 2), new Vector2w(2, 2));
        b.Damage(new Vector2w(2, 2), 20);
        // The turn passes from one enemy to the next. It was not the player's before either, so no
        // second "Enemy turn" line appears.
        b.SetTurn(false);
        b.UnitSeen(3, false, new Vector2w(2, 6));
        b.Shot(new Vector2w(2, 6), new Vector2w(2, 2));
        // Damage of 0 reports a miss, and the player's health stays at 80.
        b.Damage(new Vector2w(2, 2), 0);
        b.UnitGone(3);
        // The recap sums up both enemy turns: one hit for 20 and one miss. Bot 3 came and went, so
        // it stands in both lists.
        b.SetTurn(true);
        Assert.Equal(new[]
        {
            "Enemy turn",
            "Bot 2 comes into sight",
            "Bot 2 hits you for 20",
            "Bot 3 comes into sight",
            "Bot 3 misses you",
            "Bot 3 goes out of sight",
            "Your turn: while you waited, you took 20 in 1 hit; 1 miss; in sight: Bot 2, Bot 3; out of sight: Bot 3",
        }, Lines(b));
        Assert.Equal(80, b.PlayerHealth);

        // Rounds in which nothing is seen leave one bare turn line; what the player does in its turn is no recap.
        b.SetTurn(false);
        b.SetTurn(true);
        b.SetTurn(false);
        // Three empty turns have passed, yet a single line follows the recap, because each new
        // turn line replaces an empty one before it.
        Assert.Equal("Enemy turn", Lines(b)[^1]);
        Assert.StartsWith("Your turn: while you waited", Lines(b)[^2]);
        b.SetTurn(true);
        // The door gives the player's turn a line of its own, so its heading stays. The empty
        // enemy turn after it vanishes and leaves nothing to recap.
        b.Door(new Vector2w(3, 2), true);
        b.SetTurn(false);
        b.SetTurn(true);
        Assert.Equal(new[] { "Your turn", "You open a door", "Your turn" }, Lines(b).TakeLast(3));
    }

    [Fact]
    public void The_players_own_shots_name_the_weapon_and_a_kill_names_the_killer()
    {
        var b = Battle();
        b.SetTurn(true);
        b.UnitSeen(2, false, new Vector2w(6, 2));
        // The weapon is named in the line of a hit but not in that of a miss.
        b.OwnWeapon = "Rifle rounds";
        b.Shot(new Vector2w(2, 2), new Vector2w(6, 2));
        b.Damage(new Vector2w(6, 2), 0);
        b.Shot(new Vector2w(2, 2), new Vector2w(6, 2));
        b.Damage(new Vector2w(6, 2), 120);
        // The unit leaves after a hit for 120, so the log tells a kill and not "goes out of
        // sight". The second call returns false and adds no line.
        Assert.True(b.UnitGone(2));
        Assert.False(b.UnitGone(2));
        // Skips the turn heading and the line about Bot 2 coming into sight.
        Assert.Equal(new[] { "You miss Bot 2", "You hit Bot 2 with Rifle rounds for 120", "You killed Bot 2" }, Lines(b).Skip(2));
        // The dead unit keeps its entry in Units but no longer occupies its cell.
        Assert.True(b.Units[2].isDead);
        Assert.Null(b.UnitAt(new Vector2w(6, 2)));
    }

    [Fact]
    public void Units_without_an_entry_in_the_list_go_by_their_number_and_a_new_battle_forgets_everything()
    {
        var b = Battle();
        Assert.Equal(("You", "Bot 3", "Unit 7"), (b.NameOf(1), b.NameOf(3), b.NameOf(7)));
        // Fills the doors, the log and the seats first, so that finding them empty after Reset
        // proves something.
        b.Door(new Vector2w(4, 4), true);
        b.Seat("Bea", "left", 0);
        b.Reset(new Vector2w(20, 20), 8, null);
        Assert.Empty(b.Units);
        Assert.Empty(b.Doors);
        Assert.Empty(b.Log);
        Assert.Empty(b.Seats);
        Assert.Empty(b.Names);
        Assert.Null(b.Player);
    }
}
