using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// A fluent script over the headless host: load a scene, run for a while, touch, drag, release,
/// hold keys, and check what happened. Screen positions are pixels, origin bottom-left, y up.
/// </summary>
public sealed class GameDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;
    public Runtime Runtime => Host.Runtime;
    public InputState Input => Host.Input;

    public GameDriver Load(int buildIndex)
    {
        Host.LoadScene(buildIndex);
        return this;
    }

    public GameDriver Load(string name)
    {
        Host.LoadScene(name);
        return this;
    }

    public GameDriver Run(float seconds)
    {
        Host.RunSeconds(seconds);
        return this;
    }

    public GameDriver Frames(int count)
    {
        Host.Frames(count);
        return this;
    }

    /// <summary>Puts a finger down and runs the frame that sees it begin.</summary>
    public GameDriver TouchAt(float x, float y, int finger = 0)
    {
        Input.ReportFinger(finger, new Vector2(x, y));
        Input.ReportMousePosition(new Vector2(x, y));
        if (finger == 0) Input.ReportMouseButton(MouseButton.Left, true);
        Host.Frame();
        return this;
    }

    public GameDriver TouchAt(Vector2 p, int finger = 0) => TouchAt(p.X, p.Y, finger);

    /// <summary>Moves a finger that is down in even steps over <paramref name="frames"/> frames.</summary>
    public GameDriver DragTo(float x, float y, int frames = 10, int finger = 0)
    {
        var from = Input.TryGetFinger(finger, out var t) ? t.Position : new Vector2(x, y);
        var to = new Vector2(x, y);
        frames = Math.Max(frames, 1);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Input.ReportFinger(finger, p);
            Input.ReportMousePosition(p);
            Host.Frame();
        }
        return this;
    }

    public GameDriver DragTo(Vector2 p, int frames = 10, int finger = 0) => DragTo(p.X, p.Y, frames, finger);

    /// <summary>Lifts a finger and runs the frame that sees it end.</summary>
    public GameDriver Release(int finger = 0)
    {
        Input.ReportFingerUp(finger);
        if (finger == 0) Input.ReportMouseButton(MouseButton.Left, false);
        Host.Frame();
        return this;
    }

    /// <summary>A tap: down for one frame, then up.</summary>
    public GameDriver Tap(float x, float y, int finger = 0) => TouchAt(x, y, finger).Release(finger);

    public GameDriver Tap(Vector2 p, int finger = 0) => Tap(p.X, p.Y, finger);

    public GameDriver KeyDown(Key key)
    {
        Input.ReportKey(key, true);
        return this;
    }

    public GameDriver KeyUp(Key key)
    {
        Input.ReportKey(key, false);
        return this;
    }

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public GameDriver Press(Key key)
    {
        Input.ReportKey(key, true);
        Host.Frame();
        Input.ReportKey(key, false);
        Host.Frame();
        return this;
    }

    public GameDriver Tilt(float x, float y = 0f)
    {
        Input.Acceleration = new Vector3(x, y, -1f);
        return this;
    }

    public GameDriver Do(Action action)
    {
        action();
        return this;
    }

    public GameDriver Expect(Func<bool> condition, string what)
    {
        if (!condition()) throw new DriverExpectationException("expected " + what);
        return this;
    }

    /// <summary>Runs until the condition holds, failing after <paramref name="maxSeconds"/>.</summary>
    public GameDriver RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, maxSeconds)) throw new DriverExpectationException($"expected {what} within {maxSeconds} s");
        return this;
    }

    public GameObject Object(string name) =>
        Runtime.Find(name) ?? throw new DriverExpectationException($"no active object named \"{name}\"");
}

public sealed class DriverExpectationException(string message) : Exception(message);
