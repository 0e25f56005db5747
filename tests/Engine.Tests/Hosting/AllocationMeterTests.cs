/*
 * Checks AllocationMeter.SteadyBytes with a pass that allocates an array of 1000 bytes and with
 * one that allocates nothing.
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Hosting;

public class AllocationMeterTests
{
    /// <summary>
    /// Storing results in a static field keeps the work observable, so it cannot be optimised away.
    /// </summary>
    static object? kept;

    [Fact]
    public void A_pass_that_allocates_is_counted_and_a_quiet_one_reads_nothing()
    {
        int prepared = 0;
        long allocating = AllocationMeter.SteadyBytes(() => kept = new byte[1000], () => prepared++);
        Assert.InRange(allocating, 1000, 2000);
        Assert.InRange(prepared, 1, 5);

        int sum = 0;
        void Quiet()
        {
            for (int i = 0; i < 100; i++) sum += i;
        }
        Quiet();
        Assert.Equal(0, AllocationMeter.SteadyBytes(Quiet));
        kept = sum;
    }
}
