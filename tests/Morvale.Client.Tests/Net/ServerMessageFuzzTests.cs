/*
 * Feeds broken server messages to a scripted client and watches its log for failures. Corpus
 * supplies valid pairs of type and JSON, Mutate damages one in one of eight ways and Wire turns it
 * into envelope bytes, which the test queues on the peer in batches, one frame each. After each
 * frame CheckNoFailure reads the log lines added since the last check. All choices come from one
 * seeded Random passed along, so adding, removing or reordering a draw, or changing a table's
 * length, changes every message after it.
 */
using System.Globalization;
using System.Text;
using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests.Net;

/// <summary>
/// Valid server messages, mutated at random (seeded), through the client's whole read path:
/// the peer's data, the envelope, the checks, the handlers, playback and drawing. No exception may
/// leave a frame, no handler may fail on what got through, and the client still applies a normal
/// message at the end. MORVALE_FUZZ_MESSAGES sets how many (a few thousand run in seconds).
/// </summary>
public class ServerMessageFuzzTests(ITestOutputHelper output)
{
    private const int DefaultMessages = 20_000;
    /// <summary>
    /// The default run thus takes 20,000 / 16 = 1,250 frames, and then whatever the queue still
    /// needs.
    /// </summary>
    private const int PerFrame = 16;

    /// <summary>
    /// Raw JSON text, put in place of a number or a string value with no quoting added. Some fit
    /// the syntax but not the type, as 9999999999 is past 32 bits and 1e39 past a float; NaN is not
    /// JSON at all.
    /// </summary>
    private static readonly string[] extremes =
        ["0", "-1", "1", "12", "13", "20", "100", "101", "255", "256", "257", "32767", "-32768", "65536", "2147483647", "-2147483648", "9999999999", "1e39", "-0.5", "NaN", "null", "\"\"", "[]", "{}", "true"];

    /// <summary>
    /// Spliced in as they stand, at any position. The lone halves of a surrogate pair come both as
    /// a raw character and, for the high one, as a six-character JSON escape, which take different
    /// ways through the parser.
    /// </summary>
    private static readonly string[] insertions =
        ["\n", "\r", "\u001b", "\u0007", "\0", "\uD800", "\uDC00", "\"", "\\", "{", "}", "[", "]", ",", ":", "\\u0000", "\\uD800", "\u2028", "é"];

    /// <summary>
    /// NumberStyles.None takes digits only, so an unset variable, "-5", "20,000" or " 5" falls back
    /// to the default, and so does 0.
    /// </summary>
    private static int Count =>
        int.TryParse(Environment.GetEnvironmentVariable("MORVALE_FUZZ_MESSAGES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultMessages;

    // What a server sends in a hangar and in a battle on a 20 x 20 map.
    private static List<(string type, string json)> Corpus()
    {
        // A command's values are all strings, numbers and positions included, and a key may
        // repeat: several "m" entries make up one path.
        string Cmd(params GameCmdItem[] items) => GameJson.Write(new MsgServerGameCmd { Cmd = new GameCmd { items = items.ToList() } });
        GameCmdItem Item(string kind, params (string t, string v)[] values) =>
            new() { cmd = kind, val = values.Select(v => new GameCmdItemVal(v.t, v.v)).ToList() };
        var user = new User { id = 7, name = "Ada", rating = 40, countBattles = 3, countWin = 1, countLose = 2, countKills = 4, timeGame = 5400 };
        user.Items!.Add(new Item { type = 0, count = 1, isSelect = true });
        user.Items.Add(new Item { type = 3, count = 2, isSelect = true });
        var rating = new UserRatingList();
        for (int i = 0; i < 5; i++)
            rating.List!.Add(new UserRatingListItem { userId = (uint)(7 + i), name = "P" + i, rating = 50 - i });
        // The test picks evenly among these twelve entries, so commands, with two of them, come up
        // twice as often as any other type.
        return
        [
            (MsgType.User, GameJson.Write(user)),
            (MsgType.RatingList, GameJson.Write(rating)),
            (MsgType.Items, GameJson.Write(new MsgServerInvent { Items = user.Items })),
            (MsgType.PrepareBattle, GameJson.Write(new MsgServerPrepareBattle { time = 10, BattleType = BattleType.pvp, List = [new() { userId = 7, userName = "Ada" }, new() { userId = 8, userName = "Bob" }] })),
            (MsgType.Map, GameJson.Write(new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })),
            (MsgType.Unit, GameJson.Write(new Unit { id = 1, userId = 7, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })),
            (MsgType.TurnActive, GameJson.Write(new MsgServerBool { val = true })),
            (MsgType.TimeBattle, GameJson.Write(new MsgServerInt { val = 30 })),
            (MsgType.Cmd, Cmd(
                Item(GameCmdKind.BattleList, ("i", "0"), ("n", "Ada"), ("n", "Bot 1")),
                Item(GameCmdKind.UnitVisible, ("id", "1"), ("player", "1"), ("pos", "2,2")),
                Item(GameCmdKind.UnitVisible, ("id", "2"), ("player", "0"), ("pos", "6,5")),
                Item(GameCmdKind.OpenDoors, ("p", "4,4"), ("p", "9,1")))),
            (MsgType.Cmd, Cmd(
                Item(GameCmdKind.UnitMove, ("id", "2"), ("player", "0"), ("m", "6,6"), ("m", "7,7"), ("h", "7,7")),
                Item(GameCmdKind.Shot, ("pos1", "2,2"), ("pos2", "6,5")),
                Item(GameCmdKind.Damage, ("pos", "6,5"), ("d", "37")),
                Item(GameCmdKind.Switch, ("pos", "4,4"), ("v", "0")),
                Item(GameCmdKind.UnitHide, ("id", "2")))),
            (MsgType.BattleResult, GameJson.Write(new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 2, scores = 30 } })),
            (MsgType.ExitBattle, "null"),
        ];
    }

    [Fact]
    public void Mutated_server_messages_never_stop_the_client()
    {
        int count = Count;
        // The fixed seed lets a failing run be repeated with the same message count.
        var random = new Random(27);
        var corpus = Corpus();
        using var s = new ScriptedClient().Connect();
        // How many log lines have been checked so far.
        int lines = 0;
        var kinds = new Dictionary<string, int>();
        // How long the run took, for the output only.
#pragma warning disable RS0030
        var real = TimeProvider.System;
#pragma warning restore RS0030
        var start = real.GetTimestamp();
        // No increment here: the inner loop advances sent and also stops at count, so 20 messages
        // go out as a frame of 16 and one of 4.
        for (int sent = 0; sent < count;)
        {
            for (int i = 0; i < PerFrame && sent < count; i++, sent++)
            {
                var (type, json) = corpus[random.Next(corpus.Count)];
                var (kind, bytes) = Mutate(random, type, json, corpus);
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                s.Peer.ReceiveBytes(bytes);
            }
            s.Step();
            lines = CheckNoFailure(s, lines);
        }
        // Messages may still be waiting after the last batch. The bound ends the loop if the queue
        // never empties, and the check after it covers what these frames logged.
        for (int i = 0; i < 5_000 && s.Client.Net.IncomingWaiting > 0; i++)
            s.Step();
        CheckNoFailure(s, lines);
        output.WriteLine($"{count} messages in {real.GetElapsedTime(start).TotalSeconds:0.0} s: " + string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => k.Key + " " + k.Value)));
        output.WriteLine($"applied: {s.Client.Lines.Infos.Count(l => l.StartsWith("In message ", StringComparison.Ordinal))}, connected: {s.Client.Net.IsConnected}, frames: {s.Client.Engine.frameCount}");
        output.WriteLine($"dropped by the checks: {s.Client.Lines.Errors.Count(l => l.StartsWith("Dropped \"", StringComparison.Ordinal))}, unreadable: {s.Client.Lines.Errors.Count(l => l.Contains(" skipped: ", StringComparison.Ordinal) || l.StartsWith("Dropped an unreadable", StringComparison.Ordinal))}");

        // Still answering: a fresh account is taken as it comes.
        s.Frame(p => p.Receive(MsgType.User, new User { id = 7, name = "Still" }));
        // The account need not be applied in the frame that receives it, so it gets up to 200
        // more.
        for (int i = 0; i < 200 && s.Client.Game.GetUser()?.name != "Still"; i++)
            s.Step();
        Assert.Equal("Still", s.Client.Game.GetUser()?.name);
    }

    // A handler or a command that failed on what the checks let through is a gap in them.
    private static int CheckNoFailure(ScriptedClient s, int from)
    {
        var all = s.Client.Lines.Lines;
        // Starts where the last check ended, so each line is read once, not the whole log again
        // every frame.
        for (int i = from; i < all.Count; i++)
        {
            var text = all[i].text;
            Assert.False(text.Contains("\" failed: ", StringComparison.Ordinal) || text.Contains(" failed and is dropped: ", StringComparison.Ordinal), text);
        }
        // The caller passes this back as the next starting point.
        return all.Count;
    }

    /// <summary>
    /// Returns the damaged message as bytes, with a label that only feeds the tally in the output.
    /// The result is not always invalid: another body may be the same one, and two bit flips may
    /// cancel out.
    /// </summary>
    private static (string kind, byte[] bytes) Mutate(Random random, string type, string json, List<(string type, string json)> corpus)
    {
        switch (random.Next(8))
        {
            case 0:
                {
                    // A number, a value or a key swapped for something at or past a limit.
                    var tokens = NumberSpans(json);
                    // A body such as the bare null of ExitBattle has no span to replace, so it
                    // gets an insertion instead.
                    if (tokens.Count == 0)
                        goto case 1;
                    var (at, len) = tokens[random.Next(tokens.Count)];
                    return ("number", Wire(type, json[..at] + extremes[random.Next(extremes.Length)] + json[(at + len)..]));
                }
            case 1:
                {
                    // The upper bound is exclusive, so the extra one lets the insertion also land
                    // after the last character.
                    int at = random.Next(json.Length + 1);
                    return ("inserted", Wire(type, json[..at] + insertions[random.Next(insertions.Length)] + json[at..]));
                }
            case 2:
                {
                    // Removes 1 to 20 characters, never past the end: at the last character the
                    // minimum is 1 and the length can only be 1.
                    int at = random.Next(json.Length), len = random.Next(1, Math.Min(20, json.Length - at) + 1);
                    return ("cut", Wire(type, json.Remove(at, len)));
                }
            case 3:
                {
                    int at = random.Next(json.Length), len = random.Next(1, json.Length - at + 1);
                    var part = json.Substring(at, len);
                    // Puts 2 to 39 copies in front of the original part, so it stands 3 to 40
                    // times in a row; a long part makes a long message.
                    return ("repeated", Wire(type, json.Insert(at, string.Concat(Enumerable.Repeat(part, random.Next(2, 40))))));
                }
            case 4:
                // The body of another message under this type.
                return ("other body", Wire(type, corpus[random.Next(corpus.Count)].json));
            case 5:
                // One time in three the type gets something appended; otherwise it is cut to a
                // shorter prefix, which may be empty.
                return ("type", Wire(random.Next(3) == 0 ? type + insertions[random.Next(insertions.Length)] : type[..random.Next(type.Length)], json));
            case 6:
                {
                    var bytes = Wire(type, json);
                    int flips = random.Next(1, 6);
                    // Works on the whole envelope, so a flip can hit a length, the type or the
                    // JSON.
                    for (int i = 0; i < flips; i++)
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    return ("bits", bytes);
                }
            default:
                {
                    var bytes = Wire(type, json);
                    // A length field claiming too much or too little, or the payload cut short.
                    if (random.Next(2) == 0)
                    {
                        // The envelope is a four-byte length, the type at two bytes a character,
                        // then the same for the JSON. The second length therefore starts at 4 + 2
                        // * type.Length, which is 16 for "time_b".
                        int field = random.Next(2) == 0 ? 0 : 4 + 2 * type.Length;
                        BitConverter.TryWriteBytes(bytes.AsSpan(field, 4), random.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => 0, _ => random.Next(1, 100_000) });
                        return ("length", bytes);
                    }
                    // Keeps from none to all but one of the bytes, so the empty payload is covered
                    // too.
                    return ("short", bytes[..random.Next(bytes.Length)]);
                }
        }
    }

    /// <summary>
    /// Writes through MsgServer itself, so the bytes have the layout the client reads. CopyData
    /// gives a new array of just the written bytes, which Mutate may then change in place.
    /// </summary>
    private static byte[] Wire(string type, string json)
    {
        var w = new NetDataWriter();
        new MsgServer { type = type, json = json }.Write(w);
        return w.CopyData();
    }

    // Where the numbers, the literals and the string values of a JSON text are.
    private static List<(int at, int len)> NumberSpans(string json)
    {
        // For {"id":7,"name":"Ada"} the spans are (6, 1) for the 7 and (15, 5) for "Ada" with its
        // quotes.
        var spans = new List<(int, int)>();
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (c == '-' || char.IsAsciiDigit(c))
            {
                int start = i;
                // Leaves i on the number's last character, so the outer loop goes on just after
                // it.
                while (i + 1 < json.Length && (char.IsAsciiDigit(json[i + 1]) || json[i + 1] is '.' or 'e' or 'E' or '-' or '+'))
                    i++;
                spans.Add((start, i - start + 1));
            }
            else if (c == '"')
            {
                int start = i;
                // Jumps to the closing quote, so digits inside a string are not taken as numbers.
                // The first quote found counts as the closing one, so the corpus strings must hold
                // no escaped quotes.
                i = json.IndexOf('"', i + 1);
                if (i < 0)
                    break;
                // A value (after a colon) rather than a key.
                if (start > 0 && json[start - 1] == ':')
                    spans.Add((start, i - start + 1));
            }
        }
        return spans;
    }
}
