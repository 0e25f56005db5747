namespace Kerbside.Tools.LevelGen;

/// <summary>
/// Writes every level file from its description (Levels.cs). "levelgen" writes them into
/// assets/levels; "levelgen --check" only says which shipped files differ from what it would write.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        string? folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindLevelsFolder();
        if (folder == null)
        {
            Console.Error.WriteLine("levelgen: no assets/levels folder found; name one");
            return 2;
        }
        int differing = 0;
        foreach (var (name, text) in LevelFiles.Build())
        {
            string path = Path.Combine(folder, name);
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            if (same) continue;
            differing++;
            if (check) Console.WriteLine($"differs: {path}");
            else File.WriteAllText(path, text);
        }
        Console.WriteLine(check ? $"{differing} level files differ" : $"{differing} level files written to {folder}");
        return check && differing > 0 ? 1 : 0;
    }

    /// <summary>assets/levels above the working folder or the program.</summary>
    public static string? FindLevelsFolder()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets", "levels");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
