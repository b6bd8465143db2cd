/*
 * Pins the wire form of the client and server envelopes and of the texts inside them. Most tests
 * write an envelope into a NetDataWriter, read it back into a fresh one and compare the fields;
 * the others feed hand-written hex to an envelope's Read or to GameUtil.ReadString and expect a
 * ProtocolException. The stream overloads of GameUtil run over a MemoryStream and also over
 * ForwardOnlyStream, which hides its length and hands out small pieces. Tests share no state, so
 * their order is free.
 */
using LiteNetLib.Utils;
using Morvale.Data.Net;

namespace Morvale.Data.Tests;

public class EnvelopeTests
{
    /// <summary>
    /// The spaces only set counts and units apart for the eye. Convert.FromHexString throws on
    /// them, so they go first; an empty text gives an empty array.
    /// </summary>
    private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    private static byte[] Encoded(string text)
    {
        var writer = new NetDataWriter();
        GameUtil.WriteString(writer, text);
        return writer.CopyData();
    }

    /// <summary>
    /// The count is in UTF-16 units, neither characters nor bytes: "a\U0001F600" is two characters
    /// but three units, because U+1F600 becomes the pair D83D DE00, written low byte first as 3DD8
    /// 00DE.
    /// </summary>
    [Theory]
    [InlineData("map", "03000000 6D00 6100 7000")]
    [InlineData("", "00000000")]
    [InlineData("\u00E9<", "02000000 E900 3C00")]
    [InlineData("a\U0001F600", "03000000 6100 3DD8 00DE")]
    public void Texts_are_a_unit_count_then_little_endian_utf16_units(string text, string hex)
    {
        Assert.Equal(Bytes(hex), Encoded(text));

        // The BinaryWriter overload must give the same bytes as the NetDataWriter one, so both are
        // held to one expected value.
        var stream = new MemoryStream();
        GameUtil.WriteString(new BinaryWriter(stream), text);
        Assert.Equal(Bytes(hex), stream.ToArray());
    }

    /// <summary>
    /// The size is 4 + 8 × 2 bytes for "end_turn" plus 4 + 4 × 2 for "null", 32 in all. A null body
    /// travels as the four-letter JSON text, not as an empty text.
    /// </summary>
    [Fact]
    public void End_turn_without_body_is_32_bytes()
    {
        var writer = new NetDataWriter();

        new MsgClient(MsgType.EndTurn, null).Write(writer);

        Assert.Equal(
            Bytes("08000000 6500 6E00 6400 5F00 7400 7500 7200 6E00 04000000 6E00 7500 6C00 6C00"),
            writer.CopyData());
    }

    [Fact]
    public void Client_envelope_reads_back_type_and_json_but_not_the_sender()
    {
        // The sender is set to 7 so that a written userId would show up on the other side, where 0
        // is expected.
        var sent = new MsgClient(MsgType.SelectItem, 3) { userId = 7 };
        var writer = new NetDataWriter();
        sent.Write(writer);

        var received = new MsgClient();
        received.Read(new NetDataReader(writer));

        Assert.Equal(("select_item", "3"), (received.type, received.json));
        Assert.Equal(0u, received.userId);
        Assert.Null(received.address);
        Assert.Equal(3, received.GetBody<int>());
    }

    [Fact]
    public void Server_envelope_reads_back_type_and_json_but_not_the_addressee()
    {
        var body = new MsgServerMap { size = new Vector2w(33, 38), seed = 99 };
        var writer = new NetDataWriter();
        new MsgServer(12, MsgType.Map, body).Write(writer);

        var received = new MsgServer();
        received.Read(new NetDataReader(writer));

        // The body comes back through its JSON text, so the exact text is pinned too: fields in
        // the order size, seed, and no spaces.
        Assert.Equal(MsgType.Map, received.type);
        Assert.Equal("""{"size":{"x":33,"y":38},"seed":99}""", received.json);
        Assert.Equal(0u, received.userId);
        MsgServerMap map = received.GetBody<MsgServerMap>()!;
        Assert.Equal((new Vector2w(33, 38), 99), (map.size, map.seed));
    }

    [Fact]
    public void Texts_are_read_from_the_readers_position_within_a_larger_buffer()
    {
        // Two bytes in front and one behind stand for foreign data. Reading from index 0 would
        // take AA BB as part of the count.
        var writer = new NetDataWriter();
        writer.Put((byte)0xAA);
        writer.Put((byte)0xBB);
        new MsgClient(MsgType.Move, new Vector2w(5, 2)).Write(writer);
        writer.Put((byte)0xCC);
        byte[] framed = writer.CopyData();

        // The third argument is where the payload ends, not its length.
        var reader = new NetDataReader(framed, 2, framed.Length - 1);
        var received = new MsgClient();
        received.Read(reader);

        Assert.Equal((MsgType.Move, """{"x":5,"y":2}"""), (received.type, received.json));
        // Zero bytes left means both texts were read up to the given end, and the trailing CC was
        // never part of the payload.
        Assert.Equal(0, reader.AvailableBytes);
    }

    [Fact]
    public void Every_character_survives_the_wire_unchanged()
    {
        // Lone surrogates and noncharacters included: the wire carries units, not characters.
        string text = new(Enumerable.Range(0, 0x10000).Select(i => (char)i).ToArray());
        var writer = new NetDataWriter();
        // The type has 65,536 units, one more than a 16-bit count can hold. Both texts start with
        // U+0000, so a form that ended texts at a zero unit would return them empty.
        var sent = new MsgServer { type = text, json = text[..100] };
        sent.Write(writer);

        var received = new MsgServer();
        received.Read(new NetDataReader(writer));

        Assert.Equal(text, received.type);
        Assert.Equal(text[..100], received.json);
    }

    /// <summary>
    /// Each row breaks one step of reading. "03000000 6D00 6100" promises 3 units, 6 bytes, but
    /// holds 4 bytes; FFFFFF7F is int.MaxValue, whose double no longer fits an int. The last two
    /// rows carry a complete type "map" and fail only at the json, which catches a Read that stores
    /// the type before the json is known to be good.
    /// </summary>
    public static TheoryData<string, string> UnreadablePayloads => new()
    {
        { "no count", "" },
        { "count cut short", "030000" },
        { "negative count", "FFFFFFFF" },
        { "most negative count", "00000080" },
        { "count past the end", "03000000 6D00 6100" },
        { "odd byte left", "02000000 6D00 61" },
        { "huge count", "FFFFFF7F 6D00" },
        { "no json text", "03000000 6D00 6100 7000" },
        { "json count past the end", "03000000 6D00 6100 7000 05000000 6E00" },
    };

    [Theory]
    [MemberData(nameof(UnreadablePayloads))]
    public void An_unreadable_payload_is_refused_and_leaves_the_envelope_unchanged(string what, string hex)
    {
        // The preset values are what a failed Read must leave behind, so neither field may be
        // assigned until both texts have been read.
        var client = new MsgClient { type = "before", json = "{}" };
        var server = new MsgServer { type = "before", json = "{}" };

        // Record.Exception is used instead of Assert.Throws so that a failure can name the row and
        // show the exception that did come.
        Exception? clientError = Record.Exception(() => client.Read(new NetDataReader(Bytes(hex))));
        Exception? serverError = Record.Exception(() => server.Read(new NetDataReader(Bytes(hex))));

        Assert.True(clientError is ProtocolException, $"{what}: {clientError}");
        Assert.True(serverError is ProtocolException, $"{what}: {serverError}");
        Assert.Equal(("before", "{}"), (client.type, client.json));
        Assert.Equal(("before", "{}"), (server.type, server.json));
    }

    [Fact]
    public void A_huge_count_allocates_nothing_like_its_size()
    {
        // The count asks for int.MaxValue units, about 4 GB, while two units follow. It has to be
        // refused before a buffer of that size is made.
        byte[] payload = Bytes("FFFFFF7F 6D00 6100");
        var reader = new NetDataReader(payload);

        // This counter covers the current thread only, so tests running beside this one do not
        // disturb the difference. The 64 KB limit leaves room for the exception itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ProtocolException>(() => GameUtil.ReadString(reader));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Stream_texts_read_back_across_several_chunks()
    {
        // 20,000 units are 40,000 bytes. The short "map" in front shows that reading one text
        // stops at its end and leaves the next one whole.
        string text = new('x', 20000);
        var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        GameUtil.WriteString(writer, "map");
        GameUtil.WriteString(writer, text);

        // The second source gives at most 7 bytes a call, an odd number, so a single read can end
        // in the middle of a two-byte unit.
        foreach (Stream source in new Stream[] { new MemoryStream(stream.ToArray()), new ForwardOnlyStream(stream.ToArray()) })
        {
            var reader = new BinaryReader(source);
            Assert.Equal("map", GameUtil.ReadString(reader));
            Assert.Equal(text, GameUtil.ReadString(reader));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("0300")]
    [InlineData("FFFFFFFF")]
    [InlineData("03000000 6D00 6100")]
    [InlineData("FFFFFF7F 6D00 6100")]
    public void Unreadable_stream_texts_are_refused_without_a_large_allocation(string hex)
    {
        // ForwardOnlyStream throws when asked for its length, so there a count cannot be compared
        // with what is left; memory use must stay small even though the shortage shows only once
        // the data runs out.
        foreach (Stream source in new Stream[] { new MemoryStream(Bytes(hex)), new ForwardOnlyStream(Bytes(hex)) })
        {
            var reader = new BinaryReader(source);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Throws<ProtocolException>(() => GameUtil.ReadString(reader));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
        }
    }

    // A stream that cannot tell its length, like a socket.
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private readonly MemoryStream inner = new(data);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Length and Position throw rather than return a made-up number, so a reader that relies
        /// on them without asking CanSeek fails the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        // Hands out at most 7 bytes a call, as a network stream may.
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, 7));

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
