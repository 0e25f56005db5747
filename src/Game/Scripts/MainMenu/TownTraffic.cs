using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>A car of the menu's backdrop town, driving round the block clockwise (seen from above) for ever.</summary>
public class TownTraffic : Behaviour
{
    /// <summary>The middle of the block it drives round.</summary>
    public Vector3 centre;
    /// <summary>Half the side of the square it drives.</summary>
    public float halfSize = 10f;
    /// <summary>Units per second of game time.</summary>
    public float speed = 6f;
    /// <summary>How far along the loop it is, from the south-west corner.</summary>
    public float travelled;

    protected override void OnStarted() => Place();

    protected override void OnFrame()
    {
        float loop = 8f * halfSize;
        if (loop <= 0f) return;
        travelled = (travelled + speed * Time.DeltaTime) % loop;
        if (travelled < 0f) travelled += loop;
        Place();
    }

    void Place()
    {
        float side = 2f * halfSize;
        float along = side <= 0f ? 0f : travelled % (4f * side);
        int leg = side <= 0f ? 0 : Math.Min((int)(along / side), 3);
        float t = along - leg * side - halfSize;
        float h = halfSize;
        // Legs: west side going north, north side going east, east side going south, south side going west.
        var (offset, yaw) = leg switch
        {
            0 => (new Vector3(-h, 0f, t), 0f),
            1 => (new Vector3(t, 0f, h), 90f),
            2 => (new Vector3(h, 0f, -t), 180f),
            _ => (new Vector3(-t, 0f, -h), 270f),
        };
        var scale = Transform.LocalScale;
        Transform.LocalPosition = centre + offset + new Vector3(0f, scale.Y * 0.5f + 0.1f, 0f);
        Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
    }
}
