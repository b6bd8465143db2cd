using System.Buffers.Binary;
using System.Runtime.InteropServices;
using LiteNetLib.Utils;
using Morvale.Data.Net;

namespace Morvale.Data;

// The game's text encoding: a signed 32-bit little-endian count of UTF-16 code units, then the
// units as little-endian 16-bit values. No terminator, no byte-order mark.
public static partial class GameUtil
{
    // Bytes per round when a stream cannot tell its length up front.
    private const int streamChunkBytes = 8192;

    // The longest string the runtime can hold; a longer count cannot be honoured by any payload.
    private const int maxTextUnits = 0x3FFFFFDF;

    /// <summary>Appends <paramref name="inStr"/> in the game's text encoding to <paramref name="outMsg"/>.</summary>
    public static void WriteString(NetDataWriter outMsg, string inStr)
    {
        ArgumentNullException.ThrowIfNull(outMsg);
        ArgumentNullException.ThrowIfNull(inStr);
        Span<byte> countBytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(countBytes, inStr.Length);
        outMsg.Put(countBytes);
        if (BitConverter.IsLittleEndian)
        {
            outMsg.Put(MemoryMarshal.AsBytes(inStr.AsSpan()));
            return;
        }

        byte[] units = new byte[2 * inStr.Length];
        for (int i = 0; i < inStr.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(units.AsSpan(2 * i), inStr[i]);
        }

        outMsg.Put(units);
    }

    /// <summary>Reads one text in the game's text encoding from <paramref name="inMsg"/>.</summary>
    /// <exception cref="ProtocolException">
    /// The count is missing, negative, or announces more code units than the payload holds;
    /// nothing is allocated for such a count and the reader's position is then unspecified.
    /// </exception>
    public static string ReadString(NetDataReader inMsg)
    {
        ArgumentNullException.ThrowIfNull(inMsg);
        if (!inMsg.TryGetInt(out int count))
        {
            throw new ProtocolException($"Text count missing: {inMsg.AvailableBytes} bytes left.");
        }

        CheckCount(count, inMsg.AvailableBytes);
        if (count == 0)
        {
            return string.Empty;
        }

        string text = DecodeUnits(inMsg.RawData.AsSpan(inMsg.Position, count * 2));
        inMsg.SkipBytes(count * 2);
        return text;
    }

    /// <summary>Writes <paramref name="inStr"/> in the game's text encoding to a byte stream.</summary>
    public static void WriteString(BinaryWriter outWriter, string inStr)
    {
        ArgumentNullException.ThrowIfNull(outWriter);
        ArgumentNullException.ThrowIfNull(inStr);
        outWriter.Write(inStr.Length);
        if (BitConverter.IsLittleEndian)
        {
            outWriter.Write(MemoryMarshal.AsBytes(inStr.AsSpan()));
            return;
        }

        foreach (char c in inStr)
        {
            outWriter.Write((ushort)c);
        }
    }

    /// <summary>Reads one text in the game's text encoding from a byte stream.</summary>
    /// <exception cref="ProtocolException">
    /// The count is negative, or the stream ends before the count or the announced code units.
    /// Memory grows only with the bytes actually read.
    /// </exception>
    public static string ReadString(BinaryReader inReader)
    {
        ArgumentNullException.ThrowIfNull(inReader);
        Span<byte> countBytes = stackalloc byte[4];
        if (ReadFully(inReader, countBytes) < countBytes.Length)
        {
            throw new ProtocolException("Text count missing: the stream ended.");
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(countBytes);
        Stream stream = inReader.BaseStream;
        long available = stream.CanSeek ? stream.Length - stream.Position : long.MaxValue;
        CheckCount(count, available);
        if (count == 0)
        {
            return string.Empty;
        }

        // Grow with what arrives, so a huge count on a short stream costs nothing.
        long total = 2L * count;
        byte[] bytes = new byte[(int)Math.Min(total, streamChunkBytes)];
        int filled = 0;
        while (filled < total)
        {
            if (filled == bytes.Length)
            {
                Array.Resize(ref bytes, (int)Math.Min(total, 2L * bytes.Length));
            }

            int read = ReadFully(inReader, bytes.AsSpan(filled));
            filled += read;
            if (filled < bytes.Length)
            {
                throw new ProtocolException($"Text cut short: {count} code units announced, {filled / 2} present.");
            }
        }

        return DecodeUnits(bytes);
    }

    private static void CheckCount(int count, long availableBytes)
    {
        if (count < 0)
        {
            throw new ProtocolException($"Negative text count {count}.");
        }

        if (count > availableBytes / 2 || count > maxTextUnits)
        {
            throw new ProtocolException($"Text count {count} exceeds the {availableBytes} bytes left.");
        }
    }

    private static string DecodeUnits(ReadOnlySpan<byte> units)
    {
        // A byte copy, so the payload's alignment does not matter.
        return string.Create(units.Length / 2, units, static (chars, source) =>
        {
            if (BitConverter.IsLittleEndian)
            {
                source.CopyTo(MemoryMarshal.AsBytes(chars));
                return;
            }

            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(source.Slice(2 * i, 2));
            }
        });
    }

    // Reads until the span is full or the stream ends; returns the bytes read.
    private static int ReadFully(BinaryReader reader, Span<byte> buffer)
    {
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = reader.Read(buffer[filled..]);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        return filled;
    }
}
