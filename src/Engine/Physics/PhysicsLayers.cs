namespace Kerbside.Engine.Physics;

/// <summary>Collision layers 0 to 31 of colliders, and the masks that ray casts take.</summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    /// <summary>Colliders on this layer are skipped by ray casts with the default mask.</summary>
    public const int IgnoreRaycast = 2;
    public const int Count = 32;

    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>Which layers collide with which. All pairs collide until told otherwise.</summary>
public sealed class LayerMatrix
{
    readonly uint[] collides = new uint[PhysicsLayers.Count];

    public LayerMatrix()
    {
        for (int i = 0; i < collides.Length; i++) collides[i] = uint.MaxValue;
    }

    /// <summary>No pair of layers is kept apart (the broad phase then asks nothing).</summary>
    internal bool AllCollide { get; private set; } = true;

    public void Ignore(int a, int b, bool ignore = true)
    {
        if ((uint)a >= PhysicsLayers.Count || (uint)b >= PhysicsLayers.Count) return;
        if (ignore)
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
        else
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        AllCollide = Array.TrueForAll(collides, row => row == uint.MaxValue);
    }

    public bool Collide(int a, int b) => (collides[a] & (1u << b)) != 0;
}
