using Kerbside.Engine.Core;

namespace Kerbside.Engine.Animation;

/// <summary>
/// The animation component of an object: holds its clips and plays one by name, moving the
/// object's local pose every frame in game time (a paused game holds the pose).
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    List<AnimationClip> clips = [];
    AnimationClip? playing;

    /// <summary>The clip that plays when the object starts, if <see cref="PlayAutomatically"/>.</summary>
    public string? DefaultClip { get; set; }
    public bool PlayAutomatically { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Seconds into the clip that plays.</summary>
    public float ClipTime { get; private set; }

    public bool IsPlaying => playing != null;
    public string? CurrentClip => playing?.Name;
    public IReadOnlyList<AnimationClip> Clips => clips;

    public void AddClip(AnimationClip clip)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == clip.Name)
            {
                clips[i] = clip;
                return;
            }
        clips.Add(clip);
        DefaultClip ??= clip.Name;
    }

    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return clips[i];
        return null;
    }

    public bool IsPlayingClip(string name) => playing != null && playing.Name == name;

    /// <summary>Plays a clip from its start; an unknown name is logged and changes nothing.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning($"{Name}: no animation clip named \"{name}\"");
            return false;
        }
        playing = clip;
        ClipTime = 0f;
        Apply(clip, 0f);
        return true;
    }

    public void Stop() => playing = null;

    protected override void OnStarted()
    {
        if (PlayAutomatically && DefaultClip != null && playing == null) Play(DefaultClip);
    }

    protected override void OnFrame()
    {
        var clip = playing;
        if (clip == null) return;
        ClipTime += Time.DeltaTime * Speed;
        if (clip.Wrap == AnimationWrap.Loop)
        {
            ClipTime %= clip.Length;
            if (ClipTime < 0f) ClipTime += clip.Length;
        }
        else if (ClipTime >= clip.Length)
        {
            ClipTime = clip.Length;
            playing = null;
        }
        Apply(clip, ClipTime);
    }

    void Apply(AnimationClip clip, float time)
    {
        if (clip.HasPositions) Transform.LocalPosition = clip.PositionAt(time);
        if (clip.HasRotations) Transform.LocalEulerAngles = clip.RotationAt(time);
    }

    protected internal override void OnCopied(Component original)
    {
        // A copy has the same clips (they do not change) in a list of its own, and plays on its own.
        clips = [.. clips];
        playing = null;
        ClipTime = 0f;
    }
}
