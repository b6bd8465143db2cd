/*
 * Looks up function symbols by name in an ELF file that is read whole into memory. Read checks the
 * header, walks the section headers to each symbol table, and resolves names through the string
 * table that section links to. A name that is not found is simply absent from the result, while a
 * malformed file throws InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Morvale.Client.Engine;

/// <summary>Reads the values of named function symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Section type 2 is the full symbol table, which also lists functions the library does not
    /// export.
    /// </summary>
    private const uint SymTab = 2;
    private const int FunctionType = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file: " + path);
        ulong shoff = U64(f, 0x28);
        int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < shnum; s++)
        {
            int h = Checked(f, shoff + (ulong)(s * shentsize), 64);
            if (U32(f, h + 4) != SymTab)
                continue;
            ulong off = U64(f, h + 0x18), size = U64(f, h + 0x20), entsize = U64(f, h + 0x38);
            int link = (int)U32(f, h + 0x28);
            int sh = Checked(f, shoff + (ulong)(link * shentsize), 64);
            ulong strOff = U64(f, sh + 0x18), strSize = U64(f, sh + 0x20);
            Checked(f, strOff, (int)strSize);
            Checked(f, off, (int)size);
            // An entry size under 24 skips the table, so zero cannot loop forever; size 72 with
            // 24-byte entries visits 0, 24 and 48.
            for (ulong e = 0; entsize >= 24 && e + entsize <= size; e += entsize)
            {
                int at = (int)(off + e);
                uint name = U32(f, at);
                // The type is the low four bits; the high four hold the binding, so 0x12, a global
                // function, passes.
                if ((f[at + 4] & 0xF) != FunctionType || name >= strSize)
                    continue;
                int start = (int)(strOff + name);
                int end = Array.IndexOf(f, (byte)0, start);
                if (end < 0)
                    continue;
                string n = Encoding.ASCII.GetString(f, start, end - start);
                // If a name occurs twice, the later entry wins.
                if (wanted.Contains(n))
                    found[n] = U64(f, at + 8);
            }
        }
        return found;
    }

    private static int Checked(byte[] f, ulong offset, int length)
    {
        // Subtracting instead of adding keeps a huge offset from wrapping past the check; a
        // negative length casts to a huge value and is rejected.
        if (offset > (ulong)f.Length || (ulong)length > (ulong)f.Length - offset)
            throw new InvalidDataException("ELF section outside the file");
        return (int)offset;
    }

    private static ushort U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(at));

    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at));

    private static ulong U64(byte[] f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(at));
}
