using System.Buffers.Binary;
using Kerbside.Desktop;
using Raylib_cs;

namespace Kerbside.Tools.Packager;

/// <summary>
/// The game's icon in the forms the systems want: a PNG for the Linux desktop entry, an ICO for
/// the Windows program and an ICNS for the macOS bundle. Both containers hold PNG pictures.
/// </summary>
static class IconFiles
{
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>ICNS picture types by size; all of these may hold a PNG.</summary>
    static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void WriteAll(string folder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Directory.CreateDirectory(folder);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var b) ? b : pngs[size] = DrawPng(size);

        File.WriteAllBytes(Path.Combine(folder, "kerbside.png"), Png(256));
        File.WriteAllBytes(Path.Combine(folder, "kerbside.ico"), Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        File.WriteAllBytes(Path.Combine(folder, "kerbside.icns"), Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size))).ToList()));
        Console.WriteLine($"wrote kerbside.png, kerbside.ico and kerbside.icns into {folder}");
    }

    /// <summary>Drawn four times larger and shrunk, so the round parts come out smooth.</summary>
    static byte[] DrawPng(int size)
    {
        var image = WindowIcon.Draw(size * 4);
        Raylib.ImageResize(ref image, size, size);
        string temp = Path.Combine(Path.GetTempPath(), $"kerbside-icon-{Environment.ProcessId}-{size}.png");
        try
        {
            if (!Raylib.ExportImage(image, temp)) throw new IOException("could not write " + temp);
            return File.ReadAllBytes(temp);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(temp);
        }
    }

    static byte[] Ico(List<(int Size, byte[] Png)> pictures)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon, not cursor
        w.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    static byte[] Icns(List<(string Type, byte[] Png)> pictures)
    {
        int total = 8 + pictures.Sum(p => 8 + p.Png.Length);
        var bytes = new byte[total];
        int at = 0;
        void Header(string type, int length)
        {
            for (int i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), length);
            at += 8;
        }
        Header("icns", total);
        foreach (var (type, png) in pictures)
        {
            Header(type, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }
}
