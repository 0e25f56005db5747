using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// A sound an object plays. The engine keeps only the state (clip, playing, pitch, volume, loop);
/// the desktop host mirrors it to the sound card and reports when a clip that does not loop ends.
/// </summary>
public sealed class AudioSource : Component
{
    float pitch = 1f;
    float volume = 1f;

    /// <summary>Name of the sound as found in assets/sounds ("engine", "hit").</summary>
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Music follows the music slider, everything else the effects slider.</summary>
    public AudioChannel Channel { get; set; }
    /// <summary>Starts by itself when its object comes alive (music, ambience).</summary>
    public bool PlayOnCreate { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Counts the starts, so a host can tell a restart from a sound that kept playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Playback speed and pitch together: 1 as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The host heard a clip that does not loop play to its end.</summary>
    public void ReportFinished()
    {
        if (!Loop) IsPlaying = false;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active && PlayOnCreate && !IsPlaying) Play();
        if (!active) IsPlaying = false;
    }

    protected internal override void OnRemoved() => IsPlaying = false;
}
