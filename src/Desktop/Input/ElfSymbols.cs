/*
 * Finds functions by walking an ELF file's raw bytes: the file header leads to the section table,
 * a symbol-table section leads to its entries, and that section's link field leads to the strings
 * holding their names. Results share the index of the requested names, and 0 stands for not found,
 * so QuickClicks tests for 0 before it adds the library's load address to a value.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Reads the addresses of named functions from the symbol table of a 64-bit little-endian ELF
/// shared library (the window library keeps its own input functions there, unexported).
/// Anything unexpected gives no addresses, never an exception.
/// </summary>
static class ElfSymbols
{
    /// <summary>
    /// The ELF section type of the full symbol table. The dynamic table has another type and would
    /// not list unexported functions.
    /// </summary>
    const int SymbolTable = 2;

    /// <summary>Each name's value (its offset from where the library is loaded), or 0 where it is not found.</summary>
    public static ulong[] Find(string path, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
        try
        {
            var elf = File.ReadAllBytes(path);
            // After the four magic bytes come class 2 (64-bit) and data encoding 1
            // (little-endian); the offsets and reads below hold only for that layout. The 64-byte
            // minimum covers the whole file header.
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
                || elf[4] != 2 || elf[5] != 1)
                return found;
            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
            if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)elf.Length) return found;
            for (int s = 0; s < sectionCount; s++)
            {
                var header = elf.AsSpan((int)sectionsAt + s * sectionSize, 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
                ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
                // An entry must span the 24 bytes read from it below, and link is the index of the
                // section holding this table's names.
                if (entry < 24 || at + size > (ulong)elf.Length || link >= sectionCount) continue;
                var strings = elf.AsSpan((int)sectionsAt + link * sectionSize, 64);
                ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
                if (stringsAt + stringsSize > (ulong)elf.Length) continue;
                var table = elf.AsSpan((int)stringsAt, (int)stringsSize);
                for (ulong e = at; e + 24 <= at + size; e += entry)
                {
                    var symbol = elf.AsSpan((int)e, 24);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    // Offset 0 means a symbol without a name; a negative value is an offset too
                    // large for an int.
                    if (nameAt <= 0 || nameAt >= table.Length) continue;
                    var rest = table[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end <= 0) continue;
                    var name = rest[..end];
                    // The first non-zero value wins. A symbol listed with value 0 leaves its slot
                    // open for a later entry of the same name.
                    for (int n = 0; n < names.Length; n++)
                        if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                            found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A slice outside the array raises an ArgumentException subtype and ends up here too;
            // names matched before the failure keep their values.
            Kerbside.Engine.Core.Log.Warning($"Could not read the symbols of {path}: {e.Message}");
        }
        return found;
    }
}
