/*
 * Parses a Windows program from its bytes alone, so the check runs on any system. Read walks from
 * the DOS header to the PE header, the section table and the resource tree, and keeps the first
 * data found for each resource type; VersionText later searches the version data kept there. I32
 * and U16 give 0 outside the array, so a cut-off header yields zero fields.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kerbside.Tools.Packager;

/// <summary>What a Windows program's header says: machine, subsystem, resource types and version text.</summary>
sealed class PeFile
{
    public const ushort MachineAmd64 = 0x8664;
    public const ushort SubsystemWindowsGui = 2;
    public const ushort SubsystemWindowsConsole = 3;
    public const int ResourceIcon = 3;
    public const int ResourceGroupIcon = 14;
    public const int ResourceVersion = 16;

    public ushort Machine { get; private init; }
    public ushort Subsystem { get; private init; }
    /// <summary>Resource type id to the bytes of its first entry.</summary>
    public Dictionary<int, byte[]> Resources { get; } = [];

    /// <summary>Null when the bytes are not a PE file.</summary>
    public static PeFile? Read(byte[] b)
    {
        // 0x40 is the least length that holds the four-byte PE header position at 0x3c.
        if (b.Length < 0x40 || b[0] != 'M' || b[1] != 'Z') return null;
        int pe = I32(b, 0x3c);
        // 24 is the 4-byte signature plus the 20-byte COFF header.
        if (pe < 0 || pe + 24 > b.Length || I32(b, pe) != 0x4550) return null; // "PE\0\0"
        int coff = pe + 4;
        int sections = U16(b, coff + 2);
        int optionalSize = U16(b, coff + 16);
        int opt = coff + 20;
        bool plus = U16(b, opt) == 0x20b;
        // The subsystem lies at 68 in both the 32-bit and the 64-bit (0x20b) header; only the
        // later fields shift, which moves the directories from 96 to 112.
        var file = new PeFile { Machine = U16(b, coff), Subsystem = U16(b, opt + 68) };
        int dirs = opt + (plus ? 112 : 96);
        // Directories are 8 bytes each, and the resource one has index 2.
        int resourceRva = I32(b, dirs + 2 * 8);
        var table = new List<(int Va, int Size, int Raw)>();
        for (int i = 0; i < sections; i++)
        {
            int s = opt + optionalSize + 40 * i;
            table.Add((I32(b, s + 12), I32(b, s + 16), I32(b, s + 20)));
        }
        // Maps a memory address to a file position through the section holding it: with va 0x3000
        // and raw 0x1A00, 0x3010 gives 0x1A10. An address in no section's file data gives -1.
        int Offset(int rva)
        {
            foreach (var (va, size, raw) in table)
                if (rva >= va && rva < va + size) return raw + rva - va;
            return -1;
        }
        int root = Offset(resourceRva);
        // A program without resources is still valid: its header fields are set and Resources
        // stays empty.
        if (resourceRva == 0 || root < 0) return file;
        foreach (var (id, typeDir) in Entries(b, root, root))
        {
            // Type, then name, then language: follow the first entry down to its data.
            int at = typeDir;
            for (int level = 0; level < 2 && at >= 0; level++)
            {
                // An empty directory gives -1, which ends the descent and leaves the type out.
                var first = Entries(b, root, at).FirstOrDefault((-1, -1));
                at = first.Item2;
            }
            if (at < 0) continue;
            // The data entry holds a memory address, unlike the directory offsets, so it needs
            // mapping.
            int dataRva = I32(b, at), dataSize = I32(b, at + 4);
            int data = Offset(dataRva);
            if (data >= 0 && data + dataSize <= b.Length) file.Resources[id] = b[data..(data + dataSize)];
        }
        return file;
    }

    /// <summary>A resource directory's entries: id and the file offset of what each points at.</summary>
    static IEnumerable<(int Id, int Target)> Entries(byte[] b, int root, int dir)
    {
        int named = U16(b, dir + 12), ids = U16(b, dir + 14);
        for (int i = 0; i < named + ids; i++)
        {
            int e = dir + 16 + 8 * i;
            int id = I32(b, e), target = I32(b, e + 4);
            // The top bit only marks a subdirectory and is masked off; the rest counts from the
            // resource root, not from this directory.
            yield return (id, root + (target & 0x7fffffff));
        }
    }

    /// <summary>A string value of the version resource (FileDescription, ProductVersion, …), or null.</summary>
    public string? VersionText(string key)
    {
        if (!Resources.TryGetValue(ResourceVersion, out var v)) return null;
        string text = Encoding.Unicode.GetString(v);
        // The terminator in the search stops a key from matching the start of a longer one.
        int at = text.IndexOf(key + "\0", StringComparison.Ordinal);
        if (at < 0) return null;
        // Skips the key's terminator and the zero padding that aligns the value.
        at += key.Length;
        while (at < text.Length && text[at] == '\0') at++;
        int end = text.IndexOf('\0', at);
        return end < 0 ? null : text[at..end];
    }

    static int I32(byte[] b, int at) => at >= 0 && at + 4 <= b.Length ? BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at)) : 0;
    static ushort U16(byte[] b, int at) => at >= 0 && at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at)) : (ushort)0;
}
