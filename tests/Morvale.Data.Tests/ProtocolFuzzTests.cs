/*
 * Feeds random and damaged input to the envelope reader and the JSON body readers, and demands
 * that it is either read or refused with a ProtocolException, within an allocation limit that
 * grows with its length. Both tests start from ValidBodies: one wraps those texts with
 * EnvelopeBytes and damages the bytes, the other damages the text itself. ReadBody holds the body
 * checks for both, so the text of an envelope that was read is tried as a body too. Each test
 * draws from one Random of its own, so a round depends on the draws before it.
 */
using System.Text;
using LiteNetLib.Utils;
using Morvale.Data.Net;

namespace Morvale.Data.Tests;

// Seeded, bounded fuzzing of everything that reads network input. A failure names the seed and
// round, so it can be replayed.
public class ProtocolFuzzTests
{
    /// <summary>
    /// Adding a draw, or changing the length of snippets, bodyReaders or ValidBodies, changes what
    /// a noted seed and round replays.
    /// </summary>
    private const int seed = 5_2026;
    private const int envelopeRounds = 100_000;
    private const int bodyRounds = 100_000;

    // Allowance for an exception and its message, beyond what grows with the input.
    private const long fixedAllowance = 48 * 1024;

    /// <summary>
    /// MutateText inserts these at random places. They aim at the edges of a JSON reader: numbers
    /// past the range of a double or a 64-bit integer, cut escapes, surrogates alone or in the
    /// wrong order, property names without a value, nesting 70 or 200 levels deep, and a long run
    /// of small objects.
    /// </summary>
    private static readonly string[] snippets =
    [
        "null", "true", "false", "-", "0", "-0", "1e999", "-1e999", "1.5", "4294967296", "99999999999999999999",
        "\"", "\\", "\\u", "\\uD800", "\\uDC00\\uD800", "\\u00E9", "\\n", "{", "}", "[", "]", ",", ":", "\"pvp\"",
        "\"normal\"", "\"PVP\"", "{\"x\":1,\"y\":2}", "{\"x\":70000}", "[]", "{}", "\"List\":", "\"Items\":",
        "\"Unit\":", "\"BattleType\":", "\"pos\":", "\"val\":", "\uD800", "\uDFFF", "\u00E9", "<", "\0",
        new string('[', 200), new string('{', 70), string.Concat(Enumerable.Repeat("{\"a\":", 70)),
        string.Concat(Enumerable.Repeat("{},", 300)),
    ];

    /// <summary>
    /// A reader is not matched to the text it gets, so a body of one type is often read as another;
    /// that too must end in a value or a ProtocolException.
    /// </summary>
    private static readonly Func<string, object?>[] bodyReaders =
    [
        json => GameJson.Read<User>(json),
        json => GameJson.Read<Unit>(json),
        json => GameJson.Read<UserRatingList>(json),
        json => GameJson.Read<MsgServerInvent>(json),
        json => GameJson.Read<MsgServerPrepareBattle>(json),
        json => GameJson.Read<MsgServerMap>(json),
        json => GameJson.Read<MsgServerBool>(json),
        json => GameJson.Read<MsgServerInt>(json),
        json => GameJson.Read<MsgServerGameCmd>(json),
        json => GameJson.Read<MsgServerBattleResult>(json),
        json => GameJson.Read<MsgServerRatingList>(json),
        json => GameJson.Read<MsgClientName>(json),
        json => GameJson.Read<MsgClientAttack>(json),
        json => GameJson.Read<Vector2w>(json),
        json => GameJson.Read<int>(json),
        json => GameJson.Read<MsgServerReplayList>(json),
        json => GameJson.Read<MsgServerReplay>(json),
        json => GameJson.Read<MsgClientReplay>(json),
    ];

    [Fact]
    public void Random_and_mutated_envelopes_raise_nothing_but_protocol_exceptions()
    {
        var random = new Random(seed);
        // Select passes each body's index along, which EnvelopeBytes uses to pick the message
        // type.
        byte[][] valid = ValidBodies().Select(EnvelopeBytes).ToArray();

        for (int round = 0; round < envelopeRounds; round++)
        {
            // One round in ten is pure noise of 0 to 63 bytes. The rest stay close to a valid
            // envelope, so that damage gets past the first length check more often.
            byte[] payload = random.Next(10) == 0
                ? RandomBytes(random, random.Next(64))
                : MutateBytes(random, valid[random.Next(valid.Length)]);
            var reader = new NetDataReader(payload);
            var envelope = new MsgServer();

            // The counter covers this thread only, so tests running in parallel do not disturb the
            // difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Exception? error = Record.Exception(() => envelope.Read(reader));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Described only on failure: building the text every round would dominate the run.
            string Where() => $"seed {seed} round {round} payload {Convert.ToHexString(payload)}";
            Check(error is null or ProtocolException, () => $"{Where()}: {error}");
            // A payload of 100 bytes may cost 49,152 + 400 bytes. A reader that allocated by a
            // forged count before comparing it with the bytes left would break this limit.
            Check(allocated <= fixedAllowance + 4L * payload.Length, () => $"{Where()}: {allocated} bytes allocated");
            // A null envelope tells the stream check that the buffer reader refused the payload.
            Check(SameAsFromStream(payload, error is null ? envelope : null), () => $"{Where()}: the stream reader disagrees");
            if (error is null)
            {
                // What was read writes back to exactly the bytes it came from.
                var writer = new NetDataWriter();
                envelope.Write(writer);
                // Bytes after the envelope are left unread and do not count: with 60 bytes and 10
                // still available, the first 50 are compared.
                Assert.Equal(payload.AsSpan(0, payload.Length - reader.AvailableBytes).ToArray(), writer.CopyData());
                ReadBody(envelope.json, bodyReaders[random.Next(bodyReaders.Length)], Where);
            }
        }
    }

    [Fact]
    public void Random_and_mutated_json_bodies_raise_nothing_but_protocol_exceptions()
    {
        var random = new Random(seed + 1);
        string[] valid = ValidBodies();

        for (int round = 0; round < bodyRounds; round++)
        {
            string json = random.Next(10) == 0
                ? RandomText(random, random.Next(48))
                : MutateText(random, valid[random.Next(valid.Length)]);
            // The readers take turns, so each of the 18 gets at least 5,555 of the 100,000 rounds.
            ReadBody(json, bodyReaders[round % bodyReaders.Length], () => $"seed {seed + 1} round {round} json {Escaped(json)}");
        }
    }

    /// <summary>
    /// The caller passes where as a function, so its description of the round is built only if a
    /// check fails.
    /// </summary>
    private static void ReadBody(string json, Func<string, object?> read, Func<string> where)
    {
        object? body = null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? error = Record.Exception(() => body = read(json));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Check(error is null or ProtocolException, () => $"{where()}: {error}");
        // The limit is per character, since a short text can stand for many objects: 1,000
        // characters may cost 49,152 + 64,000 bytes.
        Check(allocated <= fixedAllowance + 64L * json.Length, () => $"{where()}: {allocated} bytes allocated");
        if (error is null)
        {
            // Whatever was accepted can be written again and reads back to the same text.
            string written = GameJson.WriteObject(body);
            // The comparison is with the first written text and not with the input, which may
            // differ in spacing or escapes and still mean the same. This second read is outside
            // Record.Exception, so refusing our own output fails the test.
            Assert.Equal(written, GameJson.WriteObject(read(written)));
        }
    }

    // The stream codec must accept and refuse exactly what the buffer codec does.
    private static bool SameAsFromStream(byte[] payload, MsgServer? fromBuffer)
    {
        var reader = new BinaryReader(new MemoryStream(payload));
        try
        {
            // The type comes before the json, in the order the envelope is laid out; swapping the
            // two reads would compare the wrong strings.
            string type = GameUtil.ReadString(reader);
            string json = GameUtil.ReadString(reader);
            return fromBuffer != null && fromBuffer.type == type && fromBuffer.json == json;
        }
        catch (ProtocolException)
        {
            // Both refusing counts as agreement. Any other exception type is not caught here and
            // fails the test by itself.
            return fromBuffer == null;
        }
    }

    private static void Check(bool condition, Func<string> failure)
    {
        if (!condition)
        {
            Assert.Fail(failure());
        }
    }

    /// <summary>
    /// The texts are written by GameJson itself, so they are well formed before mutation. They
    /// include non-ASCII letters, markup and control characters, a bare number and null, to
    /// exercise escaping and bodies that are not objects.
    /// </summary>
    private static string[] ValidBodies()
    {
        var user = new User { id = 3, name = "Zo\u00EB <x>", timeGame = 12.75, rating = 40 };
        // Unit, Items and the lists below are used without being set here, so this relies on the
        // constructors having filled them.
        user.Unit!.pos = new Vector2w(4, 9);
        user.Items!.Add(new Item { type = 1, count = 2, isSelect = true });
        user.Items.Add(new Item { type = 3, count = 1 });
        var cmd = new GameCmd();
        cmd.items!.Add(new GameCmdItem { cmd = GameCmdKind.UnitMove, val = [new("id", "2"), new("player", "1"), new("m", "4,5")] });
        cmd.items.Add(new GameCmdItem { cmd = GameCmdKind.Damage, val = [new("pos", "4,9"), new("d", "37")] });
        var prepare = new MsgServerPrepareBattle { time = 9.5f, BattleType = BattleType.pvp };
        prepare.List!.Add(new MsgServerPrepareBattleItem { userId = 3, userName = "Zo\u00EB" });

        object?[] bodies =
        [
            user,
            user.Unit,
            new UserRatingList { List = [new UserRatingListItem { userId = 1, name = "A", rating = 5 }] },
            new MsgServerInvent { Items = user.Items },
            prepare,
            new MsgServerMap { size = new Vector2w(35, 31), seed = 1234 },
            new MsgServerBool { val = true },
            new MsgServerInt { val = 29 },
            new MsgServerGameCmd { Cmd = cmd },
            new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 1, scores = 20 } },
            new MsgClientName { name = "token-\u0001" },
            new MsgClientAttack { itemId = 4, pos = new Vector2w(6, 6) },
            new Vector2w(5, 2),
            3,
            null,
        ];
        return bodies.Select(GameJson.WriteObject).ToArray();
    }

    private static byte[] EnvelopeBytes(string json, int index)
    {
        var writer = new NetDataWriter();
        // The type only cycles through ServerTypes by index and need not fit the body. The
        // initializer sets json after the constructor has run, so the ready text replaces whatever
        // the null body gave.
        new MsgServer(0, MsgType.ServerTypes[index % MsgType.ServerTypes.Count], null) { json = json }.Write(writer);
        return writer.CopyData();
    }

    /// <summary>
    /// Applies one to four mutations in a row to a copy, so the shared valid envelopes stay intact
    /// for later rounds.
    /// </summary>
    private static byte[] MutateBytes(Random random, byte[] source)
    {
        var bytes = new List<byte>(source);
        int mutations = 1 + random.Next(4);
        for (int m = 0; m < mutations; m++)
        {
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(6))
            {
                // The guard here and on case 4 sends an empty list to the default branch, which
                // appends bytes; an earlier truncation at position 0 can leave it empty.
                case 0 when bytes.Count > 0:
                    // Exactly one bit flips, so this mutation by itself always changes the byte.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    // A count word anywhere: negative, huge, or just past what is left.
                    int count = random.Next(4) switch
                    {
                        0 => -random.Next(1, int.MaxValue),
                        1 => int.MaxValue - random.Next(16),
                        2 => (bytes.Count - at) / 2 + random.Next(-2, 3),
                        _ => random.Next(64),
                    };
                    // With 40 bytes left from the chosen position, the third choice gives a count
                    // of 18 to 22.
                    byte[] word = BitConverter.GetBytes(count);
                    for (int i = 0; i < 4; i++)
                    {
                        // Near the end only the part of the word that fits is written; the length
                        // stays the same.
                        if (at + i < bytes.Count)
                        {
                            bytes[at + i] = word[i];
                        }
                    }

                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.InsertRange(at, RandomBytes(random, 1 + random.Next(8)));
                    break;
                case 4 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8)));
                    break;
                default:
                    bytes.AddRange(RandomBytes(random, 1 + random.Next(8)));
                    break;
            }
        }

        return bytes.ToArray();
    }

    private static string MutateText(Random random, string source)
    {
        var text = new StringBuilder(source);
        int mutations = 1 + random.Next(4);
        for (int m = 0; m < mutations; m++)
        {
            // The position may equal the length, so that insertions can also land at the very end.
            // There span is 0, which makes removing and doubling do nothing, and case 0 falls
            // through to the default insertion.
            int at = random.Next(text.Length + 1);
            int span = Math.Min(text.Length - at, 1 + random.Next(12));
            switch (random.Next(6))
            {
                case 0 when at < text.Length:
                    text[at] = RandomChar(random);
                    break;
                case 1:
                    text.Insert(at, snippets[random.Next(snippets.Length)]);
                    break;
                case 2:
                    text.Remove(at, span);
                    break;
                case 3:
                    // Doubles a stretch of up to 12 characters in place, which can yield repeated
                    // properties, brackets or digits.
                    text.Insert(at, text.ToString(at, span));
                    break;
                case 4:
                    text.Length = at;
                    break;
                default:
                    text.Insert(at, RandomChar(random));
                    break;
            }
        }

        return text.ToString();
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        byte[] bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string RandomText(Random random, int length)
    {
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            text.Append(RandomChar(random));
        }

        return text.ToString();
    }

    /// <summary>
    /// Three draws in four come from characters common in JSON, to get further into the parser than
    /// noise would. The fourth is any UTF-16 unit, unpaired surrogates and control characters
    /// included.
    /// </summary>
    private static char RandomChar(Random random)
    {
        const string jsonish = "{}[]\",:\\ 0123456789-+.eEtrufalsn\"xyidvT";
        return random.Next(4) == 0 ? (char)random.Next(0x10000) : jsonish[random.Next(jsonish.Length)];
    }

    private static string Escaped(string text) =>
        string.Concat(text.Select(c => c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:X4}"));
}
