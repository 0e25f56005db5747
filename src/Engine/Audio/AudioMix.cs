namespace Kerbside.Engine.Audio;

/// <summary>Which volume slider a sound answers to.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// The player's volume sliders, 0 to 1. The settings write them, the host multiplies every sound's
/// own volume by master × its channel. One per runtime (a service), so a change is heard at once.
/// </summary>
public sealed class AudioMix
{
    float master = 1f, music = 1f, effects = 1f;

    public float Master { get => master; set => master = Unit(value); }
    public float Music { get => music; set => music = Unit(value); }
    public float Effects { get => effects; set => effects = Unit(value); }

    /// <summary>The factor a sound on <paramref name="channel"/> is played at.</summary>
    public float Gain(AudioChannel channel) => master * (channel == AudioChannel.Music ? music : effects);

    static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
