using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// The sounds of assets/sounds, read once each into the mixer's format (mono 16-bit samples at
/// <see cref="Mixer.SampleRate"/>, as the shipped files are, so reading them converts nothing). A bad name, a missing file or one that cannot be read logs
/// once and stays silent.
/// </summary>
sealed class ClipBank(string soundsRoot)
{
    readonly Dictionary<string, short[]?> clips = new(StringComparer.Ordinal);

    public short[]? Get(string name)
    {
        if (clips.TryGetValue(name, out var known)) return known;
        short[]? clip = null;
        if (!TextureCache.IsPlainName(name))
            Log.Warning($"Sound clip name '{name}' is not a path inside assets/sounds; it stays silent");
        else
        {
            var path = Path.Combine(soundsRoot, name + ".wav");
            if (!File.Exists(path)) Log.Warning($"Sound clip '{name}' not found at {path}; it stays silent");
            else
            {
                clip = Read(path);
                if (clip == null) Log.Warning($"Sound clip '{name}' could not be read; it stays silent");
            }
        }
        clips[name] = clip;
        return clip;
    }

    static unsafe short[]? Read(string path)
    {
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave)) return null;
        try
        {
            Raylib.WaveFormat(ref wave, Mixer.SampleRate, 16, 1);
            if (wave.SampleCount == 0 || wave.Channels != 1 || wave.SampleSize != 16) return null;
            var clip = new short[wave.SampleCount];
            new ReadOnlySpan<short>(wave.Data, clip.Length).CopyTo(clip);
            return clip;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
