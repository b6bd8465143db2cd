/*
 * Pins down the exact JSON that GameJson produces for the protocol's records, and which texts it
 * accepts back. Expected texts are written out as literals, so renaming, reordering or adding a
 * written field fails here. Bad input must end in ProtocolException, while a value that cannot be
 * written ends in ArgumentException. The tests share no state and can run in any order.
 */
using Morvale.Data.Net;

namespace Morvale.Data.Tests;

public class RecordJsonTests
{
    [Fact]
    public void Unit_is_written_with_its_json_fields_only_in_order()
    {
        // The fields from isBot to hidePos get values other than their defaults, so one that
        // slipped into the JSON would be noticed. The dead field is not set, yet is expected as 0:
        // default values are written, not skipped.
        var unit = new Unit
        {
            id = 2,
            userId = 17,
            pos = new Vector2w(4, 9),
            health = 100,
            actionPoint = 12,
            isBot = true,
            countAction = 3,
            botName = "bot",
            isHide = true,
            hAp = 5,
            hidePos = new Vector2w(1, 1),
        };
        unit.AddUnitVisible(7);

        Assert.Equal(
            """{"id":2,"userId":17,"pos":{"x":4,"y":9},"health":100,"actionPoint":12,"dead":0}""",
            GameJson.Write(unit));
    }

    [Fact]
    public void New_user_has_an_empty_name_a_unit_without_position_and_no_items()
    {
        // The User constructor supplies the empty name, the Unit and the empty list. A missing
        // position is written as null and not left out.
        Assert.Equal(
            """{"id":0,"name":"","timeGame":0,"rating":0,"Unit":{"id":0,"userId":0,"pos":null,"health":0,"actionPoint":0,"dead":0},"countBattles":0,"countWin":0,"countLose":0,"countKills":0,"Items":[]}""",
            GameJson.Write(new User()));
    }

    [Fact]
    public void User_leaves_out_every_server_side_field()
    {
        // Fields such as connected, State, battleId and BattleResult are filled in here and must
        // not appear in the text. Unit is a written field, so its null must appear.
        var user = new User
        {
            id = 5,
            name = "Ann",
            connected = true,
            timeDisconnect = 3.5f,
            timeGame = 1.5,
            curTimeGame = 9,
            rating = -3,
            State = UserState.battle,
            battleId = 8,
            countBattles = 1,
            countWin = 2,
            countLose = 3,
            countKills = 4,
            BattleResult = new BattleResult { killed = 1, scores = 2 },
            Unit = null,
        };
        user.Items!.Add(new Item { type = 2, count = 5, isSelect = true });

        Assert.Equal(
            """{"id":5,"name":"Ann","timeGame":1.5,"rating":-3,"Unit":null,"countBattles":1,"countWin":2,"countLose":3,"countKills":4,"Items":[{"type":2,"count":5,"isSelect":true}]}""",
            GameJson.Write(user));
    }

    [Fact]
    public void Game_cmd_is_written_as_nested_lists_of_texts()
    {
        var cmd = new GameCmd();
        // The kind and the keys are short texts on the wire: dmg, pos and d. The values are texts
        // too, so the damage is "37" in quotes, not a number.
        var dmg = new GameCmdItem { cmd = GameCmdKind.Damage };
        dmg.val!.Add(new GameCmdItemVal(GameCmdKey.Pos, "4,9"));
        dmg.val.Add(new GameCmdItemVal(GameCmdKey.Damage, "37"));
        cmd.items!.Add(dmg);

        Assert.Equal(
            """{"items":[{"cmd":"dmg","val":[{"t":"pos","v":"4,9"},{"t":"d","v":"37"}]}]}""",
            GameJson.Write(cmd));
    }

    public static TheoryData<string, string> Escapes => new()
    {
        { "Andr\u00E9", "\"Andr\\u00E9\"" },
        { "a<b>c", "\"a\\u003Cb>c\"" },
        { "q\"b\\s/", "\"q\\\"b\\\\s/\"" },
        { "\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"" },
        { "\u0000\u0001\u001F", "\"\\u0000\\u0001\\u001F\"" },
        { "~\u007F\u0080", "\"~\\u007F\\u0080\"" },
        { "&'+`", "\"&'+`\"" },
        { "\u00FF\u2028\uE000\uFFFF", "\"\\u00FF\\u2028\\uE000\\uFFFF\"" },
        { "\u0436\u4E2D", "\"\\u0436\\u4E2D\"" },
        { "\U0001F600", "\"\\uD83D\\uDE00\"" },
        { "", "\"\"" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Texts_are_escaped_exactly_the_games_way(string text, string expected)
    {
        Assert.Equal(expected, GameJson.Write(text));
        Assert.Equal(text, GameJson.Read<string>(expected));
    }

    [Fact]
    public void A_name_with_escapes_survives_a_record()
    {
        var body = new MsgClientName { name = "<\u00E9>" };

        string json = GameJson.Write(body);

        Assert.Equal("""{"name":"\u003C\u00E9>"}""", json);
        Assert.Equal("<\u00E9>", GameJson.Read<MsgClientName>(json)!.name);
    }

    [Fact]
    public void Enumerations_travel_by_member_name()
    {
        var prepare = new MsgServerPrepareBattle { time = 2.5f, BattleType = BattleType.pvp };
        // 4000000000 is above int.MaxValue (2147483647) but fits a uint, so an id handled as a
        // signed int would fail here.
        prepare.List!.Add(new MsgServerPrepareBattleItem { userId = 4000000000, userName = "Bo" });

        string json = GameJson.Write(prepare);

        Assert.Equal("""{"time":2.5,"BattleType":"pvp","List":[{"userId":4000000000,"userName":"Bo"}]}""", json);
        MsgServerPrepareBattle read = GameJson.Read<MsgServerPrepareBattle>(json)!;
        Assert.Equal(BattleType.pvp, read.BattleType);
        Assert.Equal(4000000000u, read.List![0].userId);
        // Checks the same rule on a second enumeration, ItemType, and shows that zero and false
        // fields are written as well.
        Assert.Equal("""{"damageMin":0,"damageMax":0,"offset":0,"ItemType":"item","medic":50,"isExplosion":false,"countSplinter":0,"rangeSplinter":0}""",
            GameJson.Write(new ItemInfo().Items[3]));
    }

    /// <summary>
    /// Near misses of a valid name: wrong case, a number, a number in quotes, a combined list and
    /// null. Enum.Parse would accept "1" and "normal, pvp", so the reader cannot simply rely on it.
    /// </summary>
    [Theory]
    [InlineData("""{"BattleType":"PVP"}""")]
    [InlineData("""{"BattleType":"Pvp"}""")]
    [InlineData("""{"BattleType":1}""")]
    [InlineData("""{"BattleType":"1"}""")]
    [InlineData("""{"BattleType":"normal, pvp"}""")]
    [InlineData("""{"BattleType":null}""")]
    public void An_enumeration_is_read_only_from_its_exact_name(string json)
    {
        Assert.Throws<ProtocolException>(() => GameJson.Read<MsgServerPrepareBattle>(json));
    }

    [Theory]
    [InlineData(null, "null")]
    [InlineData(3, "3")]
    [InlineData(-12, "-12")]
    [InlineData(true, "true")]
    public void Bare_bodies_are_bare_json_values(object? body, string expected)
    {
        Assert.Equal(expected, GameJson.WriteObject(body));
    }

    [Fact]
    public void A_cell_body_is_a_bare_vector_object()
    {
        Assert.Equal("""{"x":5,"y":2}""", GameJson.WriteObject(new Vector2w(5, 2)));
        // 32767 is the largest 16-bit signed value; a coordinate of 40000 is refused in the
        // malformed cases below. The read that follows has y before x, so key order does not
        // matter on input.
        Assert.Equal("""{"x":-3,"y":32767}""", GameJson.Write(new Vector2w(-3, 32767)));
        Vector2w read = GameJson.Read<Vector2w>("""{"y":-7,"x":1}""")!;
        Assert.Equal(new Vector2w(1, -7), read);
    }

    [Fact]
    public void Types_outside_the_protocol_are_refused_on_writing()
    {
        // A type the protocol does not know is the caller's mistake, hence ArgumentException and
        // not the ProtocolException used for bad input.
        Assert.Throws<ArgumentException>(() => GameJson.WriteObject(new Uri("http://localhost")));
        Assert.Throws<ArgumentException>(() => GameJson.WriteObject(new MsgGame(EMsgGame.getUser, 1)));
    }

    [Fact]
    public void A_number_json_cannot_carry_is_refused_and_the_next_write_is_unharmed()
    {
        // JSON has no form for NaN. The failure comes while the record is being written, and the
        // second write shows that no half-written text is carried over into the next result.
        Assert.Throws<ArgumentException>(() => GameJson.Write(new MsgServerPrepareBattle { time = float.NaN }));

        Assert.Equal("""{"val":7}""", GameJson.Write(new MsgServerInt { val = 7 }));
    }

    [Fact]
    public void Missing_keys_keep_constructor_values_and_unknown_keys_are_ignored()
    {
        // Key names are case-sensitive, so ID and Name count as unknown: id stays 9 and name keeps
        // its empty default. The nested value of extra has to be skipped whole. The keys connected
        // and battleId name real members of User but are not JSON fields, so input cannot set
        // them.
        User user = GameJson.Read<User>("""{"id":9,"extra":{"deep":[1,{"a":null}]},"ID":4,"Name":"x","connected":true,"battleId":3}""")!;

        Assert.Equal(9u, user.id);
        Assert.Equal("", user.name);
        Assert.NotNull(user.Unit);
        Assert.NotNull(user.Items);
        Assert.Empty(user.Items);
        Assert.False(user.connected);
        Assert.Equal(0u, user.battleId);
    }

    [Fact]
    public void Unit_without_position_reads_as_absent_with_no_one_in_sight()
    {
        // The keys unitVisible, isBot and hidePos are ignored although Unit has such state. The
        // visibility check must also work on a unit that has just been read.
        Unit unit = GameJson.Read<Unit>("""{"id":3,"health":55,"unitVisible":[1,2],"isBot":true,"hidePos":{"x":1,"y":1}}""")!;

        Assert.Null(unit.pos);
        Assert.Equal(55, unit.health);
        Assert.False(unit.IsUnitVisible(1));
        Assert.False(unit.isBot);
        Assert.Null(unit.hidePos);
    }

    [Fact]
    public void Null_values_read_as_absent()
    {
        // An explicit null replaces the constructor's value, unlike a missing key, which keeps it.
        // Code that uses a body after reading must therefore expect null lists, names and nested
        // records.
        Assert.Null(GameJson.Read<User>("null"));
        Assert.Null(GameJson.Read<MsgServerGameCmd>("""{"Cmd":null}""")!.Cmd);
        Assert.Null(GameJson.Read<MsgServerInvent>("""{"Items":null}""")!.Items);
        Assert.Null(GameJson.Read<User>("""{"name":null}""")!.name);
    }

    [Fact]
    public void A_wrapped_rating_list_is_not_the_rating_body()
    {
        const string wrapped = """{"list":{"List":[{"userId":1,"name":"A","rating":10}]}}""";
        const string bare = """{"List":[{"userId":1,"name":"A","rating":10}]}""";

        // The wrapper's key is list in lower case, which is unknown to UserRatingList. Reading the
        // wrong shape therefore raises no error and gives the constructor's empty list.
        Assert.Empty(GameJson.Read<UserRatingList>(wrapped)!.List!);
        UserRatingListItem row = Assert.Single(GameJson.Read<UserRatingList>(bare)!.List!);
        Assert.Equal("A", row.name);
        Assert.Equal(wrapped, GameJson.Write(new MsgServerRatingList { list = GameJson.Read<UserRatingList>(bare) }));
    }

    [Fact]
    public void Every_body_reads_back_what_was_written()
    {
        // The values reach for the edges: a negative coordinate, a non-ASCII name with '<', and
        // below them int.MinValue, uint.MaxValue and a null name.
        var user = new User { id = 12, name = "\u00C5sa <3", timeGame = 1234.25, rating = 77, countKills = 9 };
        user.Unit!.pos = new Vector2w(-1, 300);
        user.Items!.Add(new Item { type = 1, count = 3, isSelect = true });
        user.Items.Add(new Item { type = 4, count = 1 });
        var cmd = new GameCmd();
        cmd.items!.Add(new GameCmdItem { cmd = GameCmdKind.UnitMove, val = [new("id", "3"), new("m", "4,5")] });
        AssertReadsBack(user);
        AssertReadsBack(new MsgClientAttack { itemId = 2, pos = new Vector2w(7, 8) });
        AssertReadsBack(new MsgServerBool { val = true });
        AssertReadsBack(new MsgServerInt { val = int.MinValue });
        AssertReadsBack(new MsgServerMap { size = new Vector2w(40, 32), seed = -123456789 });
        AssertReadsBack(new MsgServerGameCmd { Cmd = cmd });
        AssertReadsBack(new MsgServerInvent { Items = user.Items });
        AssertReadsBack(new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 2, scores = 150 } });
        AssertReadsBack(new UserRatingList { List = [new UserRatingListItem { userId = uint.MaxValue, name = null, rating = 1 }] });
    }

    // Equal JSON after a round trip means every field in JSON came back.
    private static void AssertReadsBack<T>(T body)
    {
        string json = GameJson.Write(body);
        // Compares texts, so the records need no equality of their own. A field that is never
        // written goes unnoticed here; the exact texts in the tests above cover that.
        Assert.Equal(json, GameJson.Write(GameJson.Read<T>(json)));
    }

    /// <summary>
    /// In order: a fraction and a negative number for an unsigned id, a number in quotes, a
    /// trailing comma, text after the value, a nested number out of range, an object in place of a
    /// list, a comment, empty input and an escaped unpaired surrogate.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":-1}")]
    [InlineData("{\"id\":\"1\"}")]
    [InlineData("{\"id\":1,}")]
    [InlineData("{\"id\":1} x")]
    [InlineData("{\"Unit\":{\"pos\":{\"x\":40000}}}")]
    [InlineData("{\"Items\":{}}")]
    [InlineData("{/*c*/\"id\":1}")]
    [InlineData("")]
    [InlineData("{\"name\":\"\\uD800\"}")]
    public void Malformed_json_is_a_protocol_exception(string json)
    {
        Assert.Throws<ProtocolException>(() => GameJson.Read<User>(json));
    }

    /// <summary>
    /// In the last case above the surrogate is spelled as an escape in plain ASCII. Here the
    /// unpaired character itself stands in the text, and it must be refused in the same way.
    /// </summary>
    [Fact]
    public void Json_text_with_a_lone_surrogate_is_a_protocol_exception()
    {
        // Built in code: theory data would not carry an unpaired surrogate intact.
        string json = "{\"name\":\"a" + '\uD800' + "\"}";

        Assert.Throws<ProtocolException>(() => GameJson.Read<User>(json));
    }
}
