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
    /// <summary>Distinct pairs enough to grow the table to its largest (4,096 entries take about 2,400).</summary>
    const int Pairs = 3000;

    /// <summary>
    /// Types every run has loaded by now; with their interfaces and bases they give a few hundred,
    /// so no type is loaded for the questions alone (loading all of the core library's cost MBs).
    /// </summary>
    static readonly Type[] Seeds =
    [
        typeof(int), typeof(long), typeof(short), typeof(byte), typeof(uint), typeof(ulong), typeof(float),
        typeof(double), typeof(char), typeof(bool), typeof(string), typeof(object), typeof(TimeSpan),
        typeof(DateTime), typeof(Exception), typeof(InvalidOperationException), typeof(ArgumentException),
        typeof(int[]), typeof(string[]), typeof(List<string>), typeof(Dictionary<string, int>),
    ];

    /// <summary>On a low-priority thread of its own, so the start does not wait for it.</summary>
    public static void GrowInBackground() =>
        new Thread(Grow) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "cast table" }.Start();

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only how many pairs are asked matters: an interface trimmed away is one pair fewer.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only how many pairs are asked matters: an interface trimmed away is one pair fewer.")]
    public static void Grow()
    {
        var types = new HashSet<Type>();
        foreach (var seed in Seeds)
        {
            for (var t = seed; t != null; t = t.BaseType) types.Add(t);
            foreach (var face in seed.GetInterfaces()) types.Add(face);
        }
        var all = new Type[types.Count];
        types.CopyTo(all);
        int asked = 0;
        for (int i = 0; i < all.Length && asked < Pairs; i++)
            for (int j = 0; j < all.Length && asked < Pairs; j++)
            {
                if (i == j) continue;
                _ = all[i].IsAssignableFrom(all[j]);
                asked++;
            }
    }
}
