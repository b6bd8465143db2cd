using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Morvale.Data.Replay;

/// <summary>
/// The replay file: the four letters "MVRP", a 16-bit version, the 32-bit length of the body
/// once expanded, then the body compressed with Brotli. Every integer is little-endian.
/// The body holds, in order: the map's width and height (16 bits each), its seed (32 bits), the
/// box count (16 bits) and each box code (32 bits), the map's fingerprint, the player's name, the
/// start time (64-bit milliseconds since 1970), the battle kind (one byte), the envelope count
/// (32 bits) and each envelope: its milliseconds after the start (32 bits), its type and its JSON
/// text. A text is a 32-bit count of UTF-8 bytes, then the bytes.
/// </summary>
/// <remarks>
/// Files come from anyone a player shares them with, so every count is checked against its limit
/// and against the bytes that are left before anything is allocated for it, and the map is built
/// again to check the fingerprint, so a replay never plays on a map other than its own.
/// </remarks>
public static class ReplayFormat
{
    /// <summary>The version this build writes, and the only one it reads.</summary>
    public const ushort Version = 1;

    /// <summary>
    /// Bytes of a file, compressed. A 60-turn battle takes some tens of kilobytes; 4 MB leaves
    /// room for the longest battle a server lets run and keeps a hostile file from filling memory.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Bytes of the body once expanded: JSON shrinks some ten to thirty times, and no more is ever allocated.</summary>
    public const int MaxBodyBytes = 32 << 20;

    /// <summary>Envelopes of one replay; a long battle sends a few thousand.</summary>
    public const int MaxEnvelopes = 200_000;

    /// <summary>Bytes of one envelope's JSON: the largest message a client takes (a first "cmd" on the largest map) is well below.</summary>
    public const int MaxJsonBytes = 2 << 20;

    /// <summary>Bytes of a message type; the game's longest has 14.</summary>
    public const int MaxTypeBytes = 32;

    /// <summary>Bytes of the player's name: 16 characters of up to four bytes each.</summary>
    public const int MaxNameBytes = 64;

    /// <summary>Characters of the map's fingerprint: 64 bits in hexadecimal.</summary>
    public const int HashChars = 16;

    /// <summary>Map sides in cells, as a battle map can have them.</summary>
    public const int MaxMapSide = FR.GridSize;

    private const int headerBytes = 10;
    private static readonly byte[] magic = "MVRP"u8.ToArray();
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file form of <paramref name="replay"/>.</summary>
    /// <exception cref="ArgumentException">The replay is past one of the limits, or holds a text that is not valid Unicode.</exception>
    public static byte[] Write(ReplayFile replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, strictUtf8, leaveOpen: true))
        {
            w.Write(replay.size.x);
            w.Write(replay.size.y);
            w.Write(replay.seed);
            w.Write(checked((ushort)replay.boxes.Count));
            foreach (int code in replay.boxes)
                w.Write(code);
            Text(w, replay.hash, HashChars, "hash");
            Text(w, replay.playerName, MaxNameBytes, "player name");
            w.Write(replay.startedUnixMillis);
            w.Write((byte)replay.battleType);
            if (replay.envelopes.Count > MaxEnvelopes)
                throw new ArgumentException($"{replay.envelopes.Count} envelopes; a replay holds at most {MaxEnvelopes}.", nameof(replay));
            w.Write(replay.envelopes.Count);
            foreach (var e in replay.envelopes)
            {
                w.Write(e.Millis);
                Text(w, e.Type, MaxTypeBytes, "type");
                Text(w, e.Json, MaxJsonBytes, "body");
            }
        }
        if (body.Length > MaxBodyBytes)
            throw new ArgumentException($"The replay is {body.Length} bytes expanded; at most {MaxBodyBytes} are read back.", nameof(replay));

        return Pack(body.GetBuffer().AsSpan(0, (int)body.Length));
    }

    /// <summary>The header and the compressed form of an expanded body.</summary>
    internal static byte[] Pack(ReadOnlySpan<byte> raw)
    {
        var packed = new byte[headerBytes + BrotliEncoder.GetMaxCompressedLength(raw.Length)];
        // Quality 5 packs JSON nearly as tight as 11 at a fraction of the time.
        if (!BrotliEncoder.TryCompress(raw, packed.AsSpan(headerBytes), out int written, quality: 5, window: 22))
            throw new InvalidOperationException("Brotli could not compress the replay.");
        magic.CopyTo(packed, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(packed.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(6), raw.Length);
        Array.Resize(ref packed, headerBytes + written);
        if (packed.Length > MaxFileBytes)
            throw new ArgumentException($"The replay is {packed.Length} bytes; at most {MaxFileBytes} are read back.", nameof(raw));
        return packed;
    }

    /// <summary>The expanded body of a file that <see cref="Pack"/> made, for tests that change it.</summary>
    internal static byte[] Unpack(ReadOnlySpan<byte> file)
    {
        var raw = new byte[BinaryPrimitives.ReadInt32LittleEndian(file[6..])];
        BrotliDecoder.TryDecompress(file[headerBytes..], raw, out _);
        return raw;
    }

    /// <summary>The replay in <paramref name="file"/>, with its map checked against its fingerprint.</summary>
    /// <exception cref="ReplayFormatException">The bytes are not a replay this build can play; the message says why.</exception>
    public static ReplayFile Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < headerBytes || !file[..4].SequenceEqual(magic))
            throw new ReplayFormatException("Not a replay file.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != Version)
            throw new ReplayFormatException($"The replay is of version {version}; this game plays version {Version} only.");
        if (file.Length > MaxFileBytes)
            throw new ReplayFormatException($"The replay is {file.Length} bytes; at most {MaxFileBytes} are read.");
        int rawLength = BinaryPrimitives.ReadInt32LittleEndian(file[6..]);
        if (rawLength < 0 || rawLength > MaxBodyBytes)
            throw new ReplayFormatException($"The replay announces {rawLength} bytes; at most {MaxBodyBytes} are read.");

        var raw = new byte[rawLength];
        if (!BrotliDecoder.TryDecompress(file[headerBytes..], raw, out int written) || written != rawLength)
            throw new ReplayFormatException("The replay is damaged or cut short: its data does not expand to the length it announces.");

        var replay = ReadBody(raw);
        CheckMap(replay);
        return replay;
    }

    private static ReplayFile ReadBody(byte[] raw)
    {
        var r = new BodyReader(raw);
        var replay = new ReplayFile();
        short x = r.Short(), y = r.Short();
        if (x < 1 || x > MaxMapSide || y < 1 || y > MaxMapSide)
            throw new ReplayFormatException($"The replay's map is {x}x{y}; a map has 1 to {MaxMapSide} cells a side.");
        replay.size = new Vector2w(x, y);
        replay.seed = r.Int();
        int boxCount = r.UShort();
        int mostBoxes = MapBoxes.MaxCount(x, y);
        if (boxCount > mostBoxes)
            throw new ReplayFormatException($"The replay's map has {boxCount} boxes; a {x}x{y} map takes at most {mostBoxes}.");
        r.Need(4L * boxCount, "box list");
        replay.boxes = new List<int>(boxCount);
        for (int i = 0; i < boxCount; i++)
            replay.boxes.Add(r.Int());
        replay.hash = r.Text(HashChars, "map fingerprint");
        replay.playerName = r.Text(MaxNameBytes, "player name");
        replay.startedUnixMillis = r.Long();
        byte kind = r.Byte();
        if (!Enum.IsDefined((BattleType)kind))
            throw new ReplayFormatException($"The replay's battle kind {kind} is not one this game knows.");
        replay.battleType = (BattleType)kind;
        int count = r.Int();
        if (count < 0 || count > MaxEnvelopes)
            throw new ReplayFormatException($"The replay announces {count} messages; at most {MaxEnvelopes} are read.");
        // Each envelope takes at least its time and two empty texts.
        r.Need(12L * count, "messages");
        replay.envelopes = new List<ReplayEnvelope>(count);
        uint last = 0;
        for (int i = 0; i < count; i++)
        {
            uint millis = r.UInt();
            if (millis < last)
                throw new ReplayFormatException($"Message {i} of the replay comes before the one ahead of it.");
            last = millis;
            string type = r.Text(MaxTypeBytes, "message type");
            string json = r.Text(MaxJsonBytes, "message body");
            replay.envelopes.Add(new ReplayEnvelope(millis, type, json));
        }
        if (!r.AtEnd)
            throw new ReplayFormatException("The replay has data past its last message.");
        return replay;
    }

    private static void CheckMap(ReplayFile replay)
    {
        string ours;
        try
        {
            ours = MapHash.TextOf(MapBoxes.Build(replay.size, replay.seed, replay.boxes));
        }
        catch (Exception e) when (e is ArgumentException or MapGenerationException)
        {
            throw new ReplayFormatException($"The replay's map cannot be built: {e.Message}", e);
        }
        if (!string.Equals(ours, replay.hash, StringComparison.OrdinalIgnoreCase))
            throw new ReplayFormatException($"The replay's map does not match its fingerprint (file {Printable(replay.hash)}, built {ours}): it was made by another version of the map, or changed.");
    }

    // A file's text goes into a message; keep it short and printable.
    private static string Printable(string text) =>
        new(text.Take(HashChars).Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());

    private static void Text(BinaryWriter w, string text, int maxBytes, string what)
    {
        byte[] bytes;
        try
        {
            bytes = strictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"The {what} is not valid Unicode.", e);
        }
        if (bytes.Length > maxBytes)
            throw new ArgumentException($"The {what} is {bytes.Length} bytes; a replay holds at most {maxBytes}.");
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    /// <summary>Reads the expanded body, checking every count against what is left before using it.</summary>
    private ref struct BodyReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly bool AtEnd => at == data.Length;

        public void Need(long bytes, string what)
        {
            if (bytes > data.Length - at)
                throw new ReplayFormatException($"The replay is cut short in its {what}.");
        }

        public byte Byte()
        {
            Need(1, "header");
            return data[at++];
        }

        public short Short() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public string Text(int maxBytes, string what)
        {
            int length = Int();
            if (length < 0 || length > maxBytes)
                throw new ReplayFormatException($"The replay's {what} is {length} bytes long; at most {maxBytes} are read.");
            var bytes = Take(length, what);
            try
            {
                return strictUtf8.GetString(bytes);
            }
            catch (DecoderFallbackException e)
            {
                throw new ReplayFormatException($"The replay's {what} is not valid UTF-8.", e);
            }
        }

        private ReadOnlySpan<byte> Take(int count, string what = "data")
        {
            Need(count, what);
            var span = data.Slice(at, count);
            at += count;
            return span;
        }
    }
}
