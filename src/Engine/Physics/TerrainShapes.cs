using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The physics shapes of a terrain's triangles, made only for the few in the world at once: a
/// snow field of a hundred thousand triangles keeps about a thousand shapes, not one each
/// (about 12 MB less). A shape lent out for a triangle takes that triangle's index and the very
/// identity number it would have had had every triangle got a shape of its own when the ground was
/// made, so the physics pairs, orders and solves contacts exactly as it would with a shape each.
/// </summary>
sealed class TerrainShapes
{
    readonly TriangleMesh mesh;
    readonly ulong firstId;
    /// <summary>One shape per triangle, made up front, when this Jitter2 lets no shape take another triangle.</summary>
    readonly TriangleShape[]? everyOne;
    readonly Stack<TriangleShape> spare;
    readonly int room;
    static bool loggedOverflow;

    /// <summary>
    /// Shapes for the <paramref name="count"/> triangles of a grid, <paramref name="room"/> of
    /// them made now; when this Jitter2 lets no shape take another triangle, one for each triangle
    /// of <paramref name="mesh"/>, which must then be the whole grid.
    /// </summary>
    public TerrainShapes(TriangleMesh mesh, int count, int room)
    {
        this.mesh = mesh;
        Count = count;
        this.room = room = Math.Clamp(room, 1, Math.Max(count, 1));
        spare = new Stack<TriangleShape>(room);
        if (count == 0) return;
        // The first shape is triangle 0's in every case, made just as a shape each would make it.
        var first = new TriangleShape(mesh, 0);
        firstId = first.ShapeId;
        if (!CanRetarget)
        {
            everyOne = new TriangleShape[count];
            everyOne[0] = first;
            for (int t = 1; t < count; t++) everyOne[t] = new TriangleShape(mesh, t);
            return;
        }
        var made = new TriangleShape[room];
        made[0] = first;
        for (int i = 1; i < room; i++) made[i] = new TriangleShape(mesh, 0);
        // The identity numbers of the triangles without a shape of their own yet, taken now, so
        // whatever the level makes next numbers as it did with every triangle made.
        if (count > room) World.RequestId(count - room);
        for (int i = room - 1; i >= 0; i--) spare.Push(made[i]);
    }

    public int Count { get; }

    /// <summary>The shape for a triangle going into the world, reading the mesh at <paramref name="index"/>.</summary>
    public TriangleShape Lend(int triangle, int index)
    {
        if (everyOne != null) return everyOne[triangle];
        if (!spare.TryPop(out var shape))
        {
            // More ground near bodies than room was made for: one more shape (taking an identity
            // number the level's later objects would have had).
            if (!loggedOverflow) Log.Warning($"More than {room} ground triangles near bodies at once: making more");
            loggedOverflow = true;
            shape = new TriangleShape(mesh, index);
        }
        IndexOf(shape) = index;
        IdOf(shape) = firstId + (ulong)triangle;
        return shape;
    }

    /// <summary>A shape the world no longer holds, free for another triangle.</summary>
    public void Return(TriangleShape shape)
    {
        if (everyOne == null) spare.Push(shape);
    }

    static bool? canRetarget;

    /// <summary>Whether this Jitter2 keeps a triangle shape's triangle and identity where they can be set.</summary>
    public static bool CanRetarget
    {
        get
        {
            if (canRetarget is { } known) return known;
            // A shape never made, so no identity number is used up finding out.
            var probe = (TriangleShape)RuntimeHelpers.GetUninitializedObject(typeof(TriangleShape));
            try
            {
                IndexOf(probe) = 0;
                IdOf(probe) = 0;
                canRetarget = true;
            }
            catch (MissingFieldException)
            {
                canRetarget = false;
                Log.Warning("This Jitter2 lets no triangle shape be reused: the ground keeps one shape per triangle");
            }
            return canRetarget.Value;
        }
    }

    // A shape's triangle and identity are fixed when Jitter2 makes it; a spare shape takes the
    // next triangle's before it goes into the world.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(TriangleShape.Index))]
    static extern ref int IndexOf(TriangleShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    static extern ref ulong IdOf(Shape shape);
}
