using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Textures by name, loaded once from assets/&lt;name&gt;.png. A name that is not a plain relative
/// path, or a file that is missing or unreadable, gets one log line and a neutral checker.
/// </summary>
sealed class TextureCache(string assetsRoot) : IDisposable
{
    readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    Texture2D white, missing;
    bool made;

    /// <summary>Plain white, for meshes without a texture.</summary>
    public Texture2D White
    {
        get
        {
            EnsureDefaults();
            return white;
        }
    }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (loaded.TryGetValue(name, out var tex)) return tex;
        tex = Load(name);
        loaded[name] = tex;
        return tex;
    }

    Texture2D Load(string name)
    {
        EnsureDefaults();
        if (!IsPlainName(name))
        {
            Log.Warning($"Texture name '{name}' is not a path inside assets; drawing a placeholder");
            return missing;
        }
        var path = Path.Combine(assetsRoot, name + ".png");
        if (!File.Exists(path))
        {
            Log.Warning($"Texture '{name}' not found at {path}; drawing a placeholder");
            return missing;
        }
        // The smaller copies are made here on the CPU and sent with the picture: a software GL
        // makes them far slower, and the first level drawn would wait for it.
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Texture '{name}' could not be read; drawing a placeholder");
            return missing;
        }
        Raylib.ImageMipmaps(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex))
        {
            Log.Warning($"Texture '{name}' could not be read; drawing a placeholder");
            return missing;
        }
        Smooth(tex.Id);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>
    /// Smooth within the one smaller copy nearest the size drawn, not between two of them: blending
    /// two copies reads twice the pixels, which a software renderer pays for on every pixel of
    /// the town (about a millisecond a frame where walls or a faded house fill the view), and at
    /// the game's distances and fog the two look alike.
    /// </summary>
    static void Smooth(uint id)
    {
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, (int)TextureFilters.LinearMipNearest);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, (int)TextureFilters.Linear);
    }

    /// <summary>
    /// Frees every loaded texture not among <paramref name="kept"/>: what the scenes left behind
    /// (the menu's town, the store's wheels) does not stay in memory for the rest of the run. A name
    /// asked for again later simply loads again.
    /// </summary>
    public int KeepOnly(HashSet<string> kept)
    {
        foreach (var name in loaded.Keys)
            if (!kept.Contains(name)) dropped.Add(name);
        foreach (var name in dropped)
        {
            var tex = loaded[name];
            loaded.Remove(name);
            if (made && (tex.Id == missing.Id || tex.Id == white.Id)) continue;
            Raylib.UnloadTexture(tex);
        }
        int count = dropped.Count;
        dropped.Clear();
        return count;
    }

    readonly List<string> dropped = new(256);

    /// <summary>Letters, digits, '_', '-', ' ', '.' and '/' between parts; no '..', no leading '/'.</summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 200 || name[0] == '/' || name[^1] == '/') return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (char c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ' or '.')) return false;
        }
        return true;
    }

    void EnsureDefaults()
    {
        if (made) return;
        made = true;
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageChecked(64, 64, 16, 16, new Raylib_cs.Color(200, 200, 200, 255), new Raylib_cs.Color(130, 130, 130, 255));
        missing = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureWrap(missing, TextureWrap.Repeat);
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var tex in loaded.Values)
            if (tex.Id != missing.Id && seen.Add(tex.Id)) Raylib.UnloadTexture(tex);
        loaded.Clear();
        if (made)
        {
            Raylib.UnloadTexture(white);
            Raylib.UnloadTexture(missing);
        }
    }
}
