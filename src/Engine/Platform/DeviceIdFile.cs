using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

/// <summary>A random device id, made on the first run and kept in a small file in the data folder.</summary>
public static class DeviceIdFile
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string path)
    {
        string? text = null;
        bool existed = File.Exists(path);
        if (existed)
        {
            try { text = File.ReadAllText(path).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Device id file {path} cannot be read ({e.Message}); using a new device id for this run");
                return NewId();
            }
            if (IsValid(text)) return text;
        }

        string id = NewId();
        if (existed) Log.Warning($"Device id file {path} held no valid id; made a new device id");
        else Log.Info($"Made a new device id in {path}");
        Write(path, id);
        return id;
    }

    /// <summary>32 lower-case hex digits.</summary>
    public static bool IsValid(string? id)
    {
        if (id == null || id.Length != 32) return false;
        foreach (char c in id)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    static string NewId() => Guid.NewGuid().ToString("N");

    static void Write(string path, string id)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Write beside and move over, so a crash never leaves half an id.
            string temp = path + ".new";
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id file {path} cannot be written ({e.Message}); the id lasts this run only");
        }
    }
}
