using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// A sound on an object: which clip, whether it plays, pitch and volume. The host mirrors every
/// live source to the sound card each frame; headless runs just keep the state.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Clip name under assets/sounds without extension ("engine", "hit").</summary>
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;
    public bool PlayOnCreate { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Counts every start, so a host can restart a clip that was played again.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The host says a clip that does not loop has played to its end.</summary>
    public void MarkFinished() => IsPlaying = false;

    protected internal override void OnActiveChanged(bool active)
    {
        if (active && PlayOnCreate && !IsPlaying) Play();
        if (!active) IsPlaying = false;
    }

    protected internal override void OnRemoved() => IsPlaying = false;
}
