using System.Diagnostics.CodeAnalysis;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// The .NET runtime keeps a table of the type checks it has answered (an object "is" a type, a
/// cast in shared generic code such as GetComponent), and makes it a larger table, a new array of
/// up to 98 KB, whenever it fills. In a run started straight into a level that happens mid-level,
/// the first time a new path casts: one frame of tens of KB. Asking it enough distinct questions
/// once, as the program starts, grows it to its largest, after which it only ever replaces entries.
/// </summary>
public static class CastTable
{
    /// <summary>Type pairs enough to grow the table to its largest (4,096 entries take about 2,400).</summary>
    const int Types = 1000;

    static readonly Type[] Questions =
    [
        typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(ICloneable), typeof(IComparable),
        typeof(IFormattable), typeof(System.Runtime.Serialization.ISerializable), typeof(IEquatable<string>), typeof(IConvertible),
    ];

    /// <summary>On a low-priority thread of its own, so the start does not wait for it.</summary>
    public static void GrowInBackground() =>
        new Thread(Grow) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "cast table" }.Start();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the number of types matters, not which.")]
    public static void Grow()
    {
        Type[] types;
        try
        {
            types = typeof(object).Assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t != null)!;
        }
        int asked = 0;
        for (int i = 0; i < types.Length && asked < Types; i++)
        {
            var type = types[i];
            if (!type.IsClass || type.ContainsGenericParameters) continue;
            asked++;
            foreach (var question in Questions) _ = question.IsAssignableFrom(type);
        }
    }
}
