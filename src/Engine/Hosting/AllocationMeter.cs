using System.Runtime;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// What a stretch of steady frames allocates on this thread, for the checks that the frame loop allocates
/// nothing. The thread's allocated-bytes counter also moves for two things that are not the frames' doing:
/// a background collection, started by any thread, drops every thread's half-used allocation buffer when it
/// has marked the heap and counts the unused rest as allocated (a few KB, at a moment no test can choose);
/// and a method compiled on this thread (a first call, a long loop swapped for its optimised form mid-run)
/// allocates for the compiler. So a pass starts after a blocking full collection, which waits for a running
/// background one, and a pass in which another full collection began or this thread compiled is run again.
/// The figure of an undisturbed pass stands, whatever it is: code that allocates shows it in every pass.
/// </summary>
public static class AllocationMeter
{
    /// <summary>
    /// Bytes <paramref name="pass"/> allocated on this thread in an undisturbed run (the last run's when every one
    /// was disturbed). <paramref name="prepare"/> runs before each pass, outside the measurement (waiting for the
    /// clock's next tick, say), so every pass starts where the first did.
    /// </summary>
    public static long SteadyBytes(Action pass, Action? prepare = null, int attempts = 5)
    {
        long allocated = 0;
        for (int attempt = 0; attempt < Math.Max(attempts, 1); attempt++)
        {
            prepare?.Invoke();
            int fullBefore = GC.CollectionCount(2);
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Exactly our own full collection, and nothing compiled here: nothing but the pass moved the counter.
            bool undisturbed = GC.CollectionCount(2) == fullBefore + 1
                && JitInfo.GetCompiledMethodCount(currentThread: true) == compiledBefore;
            if (allocated == 0 || undisturbed) return allocated;
        }
        return allocated;
    }
}
