using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Hosting;

/// <summary>Runs the game without a window: fixed frame times, scripted input, nothing drawn.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(BuildList? buildList = null, IKeyValueStore? store = null, bool rethrow = true)
    {
        Runtime = new Runtime(buildList) { RethrowBehaviourExceptions = rethrow };
        Store = store ?? new MemoryKeyValueStore();
        Runtime.SetService(Store);
        Runtime.SetService(new AudioMix());
    }

    public Runtime Runtime { get; }
    public IKeyValueStore Store { get; }
    public InputState Input => Runtime.Input;

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public void Frame() => Runtime.RunFrame(FrameDelta);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameDelta);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Asks for a scene and runs the frame at whose end it loads.</summary>
    public void LoadScene(int buildIndex)
    {
        Runtime.Scenes.Load(buildIndex);
        Frame();
    }

    public void LoadScene(string name)
    {
        Runtime.Scenes.Load(name);
        Frame();
    }

    public void SetScreenSize(float width, float height) => Input.ScreenSize = new Vector2(width, height);
}
