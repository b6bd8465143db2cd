/*
 * Tests the replay file format by writing one sample replay, damaging it in known or random ways,
 * and reading it back. Sample supplies the replay, With alters a copy of the packed file, and the
 * local Repack alters the unpacked body and packs it again, so that a fault reaches the body's
 * reader instead of stopping at the decompression. Damaged input must end in a
 * ReplayFormatException, while a replay that cannot be stored must be refused by Write with an
 * ArgumentException.
 */
using System.Buffers.Binary;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Data.Tests.Replay;

public class ReplayFormatTests
{
    private const int fuzzSeed = 32_2027;
    private const int fuzzRounds = 3_000;

    /// <summary>
    /// The hash comes from a map built with the same size, seed and boxes that the replay stores,
    /// because Read compares them. The name takes 9 bytes in UTF-8 but 6 chars, which exposes a
    /// mix-up of the two lengths. Envelope times never fall, though equal ones are allowed, and the
    /// last one sets LengthMillis to 30000.
    /// </summary>
    internal static ReplayFile Sample()
    {
        var size = new Vector2w(30, 26);
        var boxes = MapBoxes.Choose(size, new Random(7));
        var map = MapBoxes.Build(size, 1234, boxes);
        var replay = new ReplayFile
        {
            size = size,
            seed = 1234,
            boxes = boxes,
            hash = MapHash.TextOf(map),
            playerName = "Zoë 🦊",
            startedUnixMillis = 1_798_848_000_000,
            battleType = BattleType.pvp,
        };
        replay.envelopes.Add(new ReplayEnvelope(0, MsgType.Map, GameJson.WriteObject(new MsgServerMap { size = size, seed = 1234, boxes = boxes, hash = replay.hash })));
        replay.envelopes.Add(new ReplayEnvelope(0, MsgType.TurnActive, "{\"val\":true}"));
        replay.envelopes.Add(new ReplayEnvelope(1500, MsgType.Cmd, "{\"Cmd\":{\"List\":[]}}"));
        replay.envelopes.Add(new ReplayEnvelope(1500, "", ""));
        replay.envelopes.Add(new ReplayEnvelope(30_000, MsgType.ExitBattle, "null"));
        return replay;
    }

    [Fact]
    public void A_written_replay_reads_back_field_for_field()
    {
        var replay = Sample();
        var back = ReplayFormat.Read(ReplayFormat.Write(replay));

        Assert.Equal((replay.size.x, replay.size.y, replay.seed), (back.size.x, back.size.y, back.seed));
        Assert.Equal(replay.boxes, back.boxes);
        Assert.Equal(replay.hash, back.hash);
        Assert.Equal(replay.playerName, back.playerName);
        Assert.Equal(replay.startedUnixMillis, back.startedUnixMillis);
        Assert.Equal(replay.battleType, back.battleType);
        Assert.Equal(replay.envelopes, back.envelopes);
        Assert.Equal(30_000u, back.LengthMillis);
    }

    /// <summary>
    /// Each first value selects a fault in the switch of the test below; each second is a fragment
    /// the exception message must contain, so rewording a message in the reader means changing it
    /// here.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "empty", "Not a replay file" },
        { "magic", "Not a replay file" },
        { "version", "version 2; this game plays version 1 only" },
        { "hash", "does not match its fingerprint" },
        { "announced", "announces 2147483647 bytes" },
        { "cut", "damaged or cut short" },
        { "map size", "a map has 1 to 256 cells a side" },
        { "message count", "announces -1 messages" },
        { "trailing", "data past its last message" },
        { "kind", "battle kind 9" },
        { "time order", "comes before the one ahead of it" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_is_not_a_playable_replay_is_refused_with_its_reason(string fault, string expected)
    {
        var file = ReplayFormat.Write(Sample());
        byte[] Repack(Action<byte[]> change)
        {
            var raw = ReplayFormat.Unpack(file);
            change(raw);
            return ReplayFormat.Pack(raw);
        }
        // Offset of the battle kind in the unpacked body: 51 bytes plus 4 for each box, with the
        // sample's 9-byte name. The message count follows at kindAt + 1. A change to the body's
        // layout ahead of this point must be carried into this sum and into the "hash" case.
        int kindAt = 2 + 2 + 4 + 2 + 4 * Sample().boxes.Count + 4 + 16 + 4 + System.Text.Encoding.UTF8.GetByteCount(Sample().playerName) + 8;
        byte[] bad = fault switch
        {
            "empty" => [],
            "magic" => [.. "MVRQ"u8, .. file.AsSpan(4)],
            "version" => With(file, f => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(4), 2)),
            "hash" => Repack(raw => raw[2 + 2 + 4 + 2 + 4 * Sample().boxes.Count + 4] ^= 1),
            "announced" => With(file, f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(6), int.MaxValue)),
            "cut" => file[..^7],
            "map size" => Repack(raw => BinaryPrimitives.WriteInt16LittleEndian(raw, 300)),
            "message count" => Repack(raw => BinaryPrimitives.WriteInt32LittleEndian(raw.AsSpan(kindAt + 1), -1)),
            "trailing" => ReplayFormat.Pack([.. ReplayFormat.Unpack(file), 0]),
            "kind" => Repack(raw => raw[kindAt] = 9),
            "time order" => ReplayFormat.Write(WithEnvelopes(new ReplayEnvelope(5, "a", ""), new ReplayEnvelope(4, "b", ""))),
            _ => throw new ArgumentException(fault),
        };

        // Assert.Throws wants this exact type, so a derived exception fails too.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(bad));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused()
    {
        var file = ReplayFormat.Write(Sample());
        for (int length = 0; length < file.Length; length++)
            Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(file.AsSpan(0, length)));
    }

    [Fact]
    public void Mutated_files_and_bodies_raise_nothing_but_a_format_exception()
    {
        var random = new Random(fuzzSeed);
        var file = ReplayFormat.Write(Sample());
        var raw = ReplayFormat.Unpack(file);
        for (int round = 0; round < fuzzRounds; round++)
        {
            // Half the rounds change the packed file, half the body under a sound compression,
            // so the body's own reader meets the changes too.
            bool inBody = round % 2 == 1;
            // Cloned each round, so changes never pile up from one round to the next.
            var bytes = (byte[])(inBody ? raw : file).Clone();
            int changes = 1 + random.Next(4);
            for (int c = 0; c < changes; c++)
            {
                // Changes to the packed file stay within its first 64 bytes, which keeps the
                // header a frequent target; a body is hit anywhere.
                int at = random.Next(inBody ? bytes.Length : Math.Min(bytes.Length, 64));
                bytes[at] = random.Next(3) switch
                {
                    0 => (byte)random.Next(256),
                    1 => 0xFF,
                    _ => (byte)(bytes[at] ^ (1 << random.Next(8))),
                };
            }
            var input = inBody ? ReplayFormat.Pack(bytes) : bytes;
            try
            {
                // A read that succeeds is fine, since a change can leave the bytes as they were or
                // still valid.
                ReplayFormat.Read(input);
            }
            catch (ReplayFormatException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"Round {round} (seed {fuzzSeed}) threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    [Fact]
    public void A_replay_past_a_limit_is_not_written()
    {
        var longName = Sample();
        // Each 'n' is one byte in UTF-8, so this name is exactly one byte over the limit.
        longName.playerName = new string('n', ReplayFormat.MaxNameBytes + 1);
        // Half of a surrogate pair has no UTF-8 form. Write must raise a plain ArgumentException
        // for it, as the encoder's own EncoderFallbackException is a derived type and would fail
        // the assertion.
        var loneSurrogate = WithEnvelopes(new ReplayEnvelope(0, "cmd", "\uD800"));

        Assert.Throws<ArgumentException>(() => ReplayFormat.Write(longName));
        Assert.Throws<ArgumentException>(() => ReplayFormat.Write(loneSurrogate));
    }

    private static ReplayFile WithEnvelopes(params ReplayEnvelope[] envelopes)
    {
        var replay = Sample();
        replay.envelopes = envelopes.ToList();
        return replay;
    }

    private static byte[] With(byte[] file, Action<byte[]> change)
    {
        var copy = (byte[])file.Clone();
        change(copy);
        return copy;
    }
}
