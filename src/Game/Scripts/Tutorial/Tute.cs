using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// A pointer that bobs up and down beside a button until the player has opened the settings once
/// ("ShowTute" = 1), then removes itself.
/// </summary>
public class Tute : Behaviour
{
    /// <summary>Bobbing height, in local units.</summary>
    public int hight = 10;
    /// <summary>Local height of the middle of the bobbing.</summary>
    public float yCenter;

    /// <summary>Units a second the pointer travels.</summary>
    const float Speed = 20f;

    protected override void OnFrame()
    {
        if (Runtime.Service<IKeyValueStore>().GetInt(Keys.ShowTute, 0) == 1)
        {
            GameObject.Destroy();
            return;
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, yCenter + Offset(Time.Now, hight), p.Z);
    }

    /// <summary>Height above <see cref="yCenter"/> at time t: a triangle wave between −h/2 and h/2, starting at the bottom.</summary>
    public static float Offset(float t, int h)
    {
        // A pointer without height stands still.
        if (h <= 0) return 0f;
        float period = 2f * h;
        float r = Math.Clamp(Speed * t - period * MathF.Floor(Speed * t / period), 0f, period);
        float p = h - MathF.Abs(r - h);
        return p - h / 2f;
    }
}
