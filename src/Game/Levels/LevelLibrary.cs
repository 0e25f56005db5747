using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Game.Levels;

/// <summary>
/// Reads the level files "levelNN.json" (NN the scene index) from a folder. A missing or broken
/// file is logged and replaced by a plain straight street to a bay, so the level still plays.
/// </summary>
public sealed class LevelLibrary
{
    public const string FolderName = "levels";
    /// <summary>A level file is tens of kilobytes; past this it is not one, and reading it would only stall the load.</summary>
    public const long MaxFileBytes = 16L << 20;
    readonly string? folder;

    public LevelLibrary(string? folder) => this.folder = folder;

    /// <summary>The levels folder under the game's assets, or none.</summary>
    public static LevelLibrary FromAssets()
    {
        string? root = ResourceFolders.FindAssetsRoot();
        return new LevelLibrary(root == null ? null : Path.Combine(root, FolderName));
    }

    public static string FileName(int sceneIndex) => $"level{sceneIndex:00}.json";

    public LevelData Load(int sceneIndex)
    {
        if (folder == null)
        {
            Log.Error($"No levels folder: scene {sceneIndex} is a plain street");
            return LevelCheck.Fallback();
        }
        string path = Path.Combine(folder, FileName(sceneIndex));
        string text;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                Log.Error($"Level file {path} is larger than {MaxFileBytes >> 20} MiB: scene {sceneIndex} is a plain street");
                return LevelCheck.Fallback();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level file {path} cannot be read ({e.Message}): scene {sceneIndex} is a plain street");
            return LevelCheck.Fallback();
        }
        return Parse(text, path);
    }

    /// <summary>The level in <paramref name="json"/>; <paramref name="source"/> names it in log lines.</summary>
    public static LevelData Parse(string json, string source)
    {
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, LevelDataJson.Default.LevelData);
        }
        catch (JsonException e)
        {
            Log.Error($"Level file {source} is not valid level data ({e.Message}): using a plain street");
            return LevelCheck.Fallback();
        }
        if (data == null)
        {
            Log.Error($"Level file {source} is empty: using a plain street");
            return LevelCheck.Fallback();
        }
        return LevelBounds.Apply(LevelCheck.Repair(data, source), source);
    }
}
