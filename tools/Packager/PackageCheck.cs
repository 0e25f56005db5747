/*
 * Loads a whole zip or gzipped tar into memory as entries, indexes them by name, and runs the
 * checks that the prefix of the rid selects. A failed check adds a sentence to one shared problem
 * list and the run goes on, so a caller sees the failures together and reads an empty list as a
 * pass. An archive that can't be opened or unpacked throws instead. Windows programs are parsed by
 * PeFile, while the ELF, Mach-O and plist checks are done here on the raw bytes.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;

namespace Kerbside.Tools.Packager;

/// <summary>
/// Opens a finished package and checks that a player gets a working game from it: the program
/// for the right system, its libraries, the assets, the licences and the system's own files
/// (desktop entry, windowed exe with icon and version, bundle with Info.plist and icon).
/// Writes the file list beside the archive as ARCHIVE.files.txt.
/// </summary>
static class PackageCheck
{
    /// <summary>
    /// One regular file of the archive, held unpacked: Size is the unpacked length, and Mode keeps
    /// the Unix permission bits that the execute checks test.
    /// </summary>
    sealed record Entry(string Name, long Size, int Mode, byte[] Bytes);

    /// <summary>
    /// Paths are relative because the folder before them differs: the versioned top folder on Linux
    /// and Windows, Contents/Resources inside the macOS bundle. They are samples from the asset
    /// folders, not the full set.
    /// </summary>
    static readonly string[] AssetFiles =
        ["assets/levels/level02.json", "assets/fonts/DejaVuSans.ttf", "assets/fonts/LICENSE-DejaVu.txt", "assets/sounds/engine_loop.wav", "assets/hud/heart.png"];

    /// <summary>
    /// The version must match the package's own text exactly, since it is part of the folder name
    /// on Linux and Windows and is compared with the exe's and the bundle's version.
    /// </summary>
    public static List<string> Run(string archive, string rid, string version, TextWriter output)
    {
        var problems = new List<string>();
        var entries = Read(archive);
        // Names compare by case, as they do on a Linux disk. Two entries with the same name make
        // this throw rather than become a listed problem.
        var files = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

        // Written before the checks, so the list is there to consult when they find problems.
        // Ordinal sorting makes it independent of the order inside the archive.
        using (var list = new StreamWriter(archive + ".files.txt"))
            foreach (var e in entries.OrderBy(e => e.Name, StringComparer.Ordinal)) list.WriteLine($"{e.Size,10} {e.Name}");
        long unpacked = entries.Sum(e => e.Size);
        output.WriteLine($"{Path.GetFileName(archive)}: {entries.Count} files, {Mb(unpacked)} unpacked, {Mb(new FileInfo(archive).Length)} packed (list in {Path.GetFileName(archive)}.files.txt)");

        // Returns null after noting the missing file, so the "is { }" tests below skip the checks
        // on its contents and an absent file is reported once, not again for each property.
        Entry? Need(string name)
        {
            if (files.TryGetValue(name, out var e)) return e;
            problems.Add($"{name} is missing");
            return null;
        }
        void NeedAll(string folder, IEnumerable<string> names)
        {
            foreach (var n in names) Need(folder + n);
        }
        string[] notices = ["LICENSE.txt", "THIRD-PARTY-NOTICES.txt"];

        if (rid.StartsWith("linux-", StringComparison.Ordinal))
        {
            // For version 1.2.0 and rid linux-x64 this is "kerbside-1.2.0-linux-x64/"; a package
            // with another top folder has its required files reported as missing.
            string top = $"kerbside-{version}-{rid}/";
            NeedAll(top, AssetFiles);
            NeedAll(top, notices);
            NeedAll(top, ["libraylib.so", "libe_sqlite3.so", "kerbside.dll"]);
            if (Need(top + "kerbside") is { } program)
            {
                if (!program.Bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x7f, (byte)'E', (byte)'L', (byte)'F']))
                    problems.Add("kerbside is not an ELF program");
                // The mask is octal 111, so an execute bit for owner, group or others is enough.
                // The install script below must have the owner's bit, octal 100.
                if ((program.Mode & 0b001_001_001) == 0) problems.Add("kerbside is not executable");
            }
            if (Need(top + "install-desktop-entry.sh") is { } install && (install.Mode & 0b001_000_000) == 0)
                problems.Add("install-desktop-entry.sh is not executable");
            if (Need(top + "kerbside.png") is { } icon && !IsPng(icon.Bytes)) problems.Add("kerbside.png is not a PNG");
            if (Need(top + "kerbside.desktop") is { } desktop)
            {
                string text = Encoding.UTF8.GetString(desktop.Bytes);
                foreach (var line in new[] { "[Desktop Entry]", "Type=Application", "Exec=", "Icon=kerbside", $"Version=" })
                    if (!text.Contains(line, StringComparison.Ordinal)) problems.Add($"kerbside.desktop has no {line}");
            }
        }
        else if (rid.StartsWith("win-", StringComparison.Ordinal))
        {
            string top = $"kerbside-{version}-{rid}/";
            NeedAll(top, AssetFiles);
            NeedAll(top, notices);
            NeedAll(top, ["raylib.dll", "e_sqlite3.dll", "kerbside.dll"]);
            if (Need(top + "kerbside.exe") is { } exe)
            {
                var pe = PeFile.Read(exe.Bytes);
                if (pe == null) problems.Add("kerbside.exe is not a Windows program");
                else
                {
                    if (pe.Machine != PeFile.MachineAmd64) problems.Add($"kerbside.exe is for machine 0x{pe.Machine:x4}, not x64");
                    if (pe.Subsystem != PeFile.SubsystemWindowsGui)
                        problems.Add($"kerbside.exe is not a windowed program (subsystem {pe.Subsystem}; {PeFile.SubsystemWindowsConsole} is a console program)");
                    // The group entry is what ties the pictures together as an icon, and the
                    // picture must be a PNG because IconFiles writes only PNGs into the ICO. An
                    // icon stored as a bitmap therefore fails here.
                    if (!pe.Resources.ContainsKey(PeFile.ResourceGroupIcon) || !pe.Resources.TryGetValue(PeFile.ResourceIcon, out var firstIcon) || !IsPng(firstIcon))
                        problems.Add("kerbside.exe carries no icon of ours");
                    // VersionText gives null when a string is absent, which differs from the
                    // expected text and so is reported as ''. The comparison is exact: "1.2.0+abc"
                    // fails against "1.2.0".
                    string? product = pe.VersionText("ProductVersion"), description = pe.VersionText("FileDescription");
                    if (product != version) problems.Add($"kerbside.exe's product version is '{product}', not '{version}'");
                    if (description != "Kerbside") problems.Add($"kerbside.exe's description is '{description}'");
                    output.WriteLine($"  kerbside.exe: windowed (subsystem {pe.Subsystem}), x64, icon, version {product}, \"{description}\"");
                }
            }
        }
        else if (rid.StartsWith("osx-", StringComparison.Ordinal))
        {
            const string contents = "Kerbside.app/Contents/";
            NeedAll(contents + "Resources/", AssetFiles);
            NeedAll(contents + "Resources/", notices);
            // The notices are wanted twice: inside the bundle, and beside it at the top of the
            // archive.
            NeedAll("", notices);
            NeedAll(contents + "MacOS/", ["libraylib.dylib", "libe_sqlite3.dylib", "kerbside.dll"]);
            if (Need(contents + "Info.plist") is { } plist)
            {
                var info = ReadPlist(plist.Bytes, problems);
                // A missing key reads as an empty string, so absent and empty values end in the
                // same message.
                string Key(string key) => info.TryGetValue(key, out var v) ? v : "";
                if (Key("CFBundlePackageType") != "APPL") problems.Add("Info.plist: CFBundlePackageType is not APPL");
                if (Key("CFBundleShortVersionString") != version) problems.Add($"Info.plist: CFBundleShortVersionString is '{Key("CFBundleShortVersionString")}', not '{version}'");
                if (Key("CFBundleIdentifier").Length == 0) problems.Add("Info.plist: no CFBundleIdentifier");
                string icon = Key("CFBundleIconFile");
                // The plist may name the icon without its extension: "kerbside" becomes
                // "kerbside.icns". An empty name is left empty so that the next test reports the
                // missing key instead of a missing ".icns" file.
                if (icon.Length > 0 && !icon.EndsWith(".icns", StringComparison.Ordinal)) icon += ".icns";
                if (icon.Length == 0) problems.Add("Info.plist: no CFBundleIconFile");
                else if (Need(contents + "Resources/" + icon) is { } icns && !icns.Bytes.AsSpan().StartsWith("icns"u8))
                    problems.Add($"{icon} is not an ICNS file");
                string exeName = Key("CFBundleExecutable");
                if (exeName.Length == 0) problems.Add("Info.plist: no CFBundleExecutable");
                else if (Need(contents + "MacOS/" + exeName) is { } exe)
                {
                    if ((exe.Mode & 0b001_001_001) == 0) problems.Add($"{exeName} is not executable");
                    // The Mach-O CPU type for arm64, or for x86-64 with any other osx rid.
                    uint cpu = rid == "osx-arm64" ? 0x0100000Cu : 0x01000007u;
                    // The length test must come first: it covers the reads at 0 and 4 here and the
                    // header read in HasCodeSignature, which runs only when this condition is
                    // false. The magic is that of a thin 64-bit file, so a universal binary is
                    // reported too.
                    if (exe.Bytes.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(exe.Bytes) != 0xFEEDFACF
                        || BinaryPrimitives.ReadUInt32LittleEndian(exe.Bytes.AsSpan(4)) != cpu)
                        problems.Add($"{exeName} is not a 64-bit macOS program for {rid}");
                    // Apple silicon runs no code without a signature; the SDK signs the program ad hoc.
                    else if (rid == "osx-arm64" && !HasCodeSignature(exe.Bytes)) problems.Add($"{exeName} carries no code signature");
                }
                output.WriteLine($"  Info.plist: {Key("CFBundleIdentifier")} {Key("CFBundleShortVersionString")}, runs {exeName}, icon {icon}");
            }
        }
        else problems.Add($"no checks for {rid}");
        return problems;
    }

    /// <summary>
    /// Any name not ending in ".zip" is read as a gzipped tar. Directories are left out in both
    /// forms, so the file count covers files only.
    /// </summary>
    static List<Entry> Read(string archive)
    {
        var entries = new List<Entry>();
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var s = e.Open();
                // Zip tools on Unix keep the file mode in the upper 16 bits. The mask drops the
                // file type: 0x81ED becomes 0x1ED, octal 755. Without Unix attributes the mode is
                // 0 and the execute checks fail.
                entries.Add(new Entry(e.FullName, e.Length, (e.ExternalAttributes >> 16) & 0xfff, ReadAll(s)));
            }
        }
        else
        {
            using var file = File.OpenRead(archive);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            for (var e = tar.GetNextEntry(); e != null; e = tar.GetNextEntry())
            {
                // Links are skipped as well, so a required file that is present only as a link
                // counts as missing.
                if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
                // Tar may store names as "./folder/file"; the prefix goes so that they match the
                // names looked up in Run.
                string name = e.Name.StartsWith("./", StringComparison.Ordinal) ? e.Name[2..] : e.Name;
                // An empty file has no data stream. The bytes are copied now because the reader
                // moves past them when it fetches the next entry.
                entries.Add(new Entry(name, e.Length, (int)e.Mode, e.DataStream == null ? [] : ReadAll(e.DataStream)));
            }
        }
        return entries;
    }

    static byte[] ReadAll(Stream s)
    {
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>
    /// Turns the top-level dict into plain text values. Unreadable XML or a missing dict adds a
    /// problem and returns an empty result, after which the key checks in Run report their keys as
    /// well.
    /// </summary>
    static Dictionary<string, string> ReadPlist(byte[] bytes, List<string> problems)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var dict = XDocument.Parse(Encoding.UTF8.GetString(bytes)).Root?.Element("dict");
            if (dict == null)
            {
                problems.Add("Info.plist holds no dict");
                return values;
            }
            // A plist dict is a flat run of key, value, key, value, so each key is held until the
            // element after it arrives.
            XElement? key = null;
            foreach (var e in dict.Elements())
            {
                if (e.Name == "key") key = e;
                else if (key != null)
                {
                    // Booleans are empty elements whose name is the value: a key followed by
                    // <true/> is stored as "true". A repeated key keeps its last value.
                    values[key.Value] = e.Name == "true" || e.Name == "false" ? e.Name.LocalName : e.Value;
                    key = null;
                }
            }
        }
        catch (System.Xml.XmlException e)
        {
            problems.Add("Info.plist is not readable XML: " + e.Message);
        }
        return values;
    }

    /// <summary>Whether a 64-bit Mach-O file's load commands include a code signature.</summary>
    static bool HasCodeSignature(byte[] b)
    {
        // The number of the LC_CODE_SIGNATURE load command.
        const uint codeSignature = 0x1d;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        // The load commands follow the 32-byte header, each starting with its number and its full
        // size, four bytes apiece.
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == codeSignature) return true;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            // A size below the command's own 8-byte head is malformed, and a size of 0 would keep
            // the loop on the same spot.
            if (size < 8) return false;
            at += (int)size;
        }
        return false;
    }

    static bool IsPng(byte[] b) => b.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']);

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine: 1572864 bytes gives "1.5 MB".
    /// </summary>
    static string Mb(long bytes) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MB");
}
