namespace TumbleCrate.Testing;

internal static class Allocations
{
    /// <summary>
    /// The fewest bytes this thread allocated over <paramref name="rounds"/> runs of what <paramref name="prepare"/>
    /// sets up afresh each time and hands back to be measured. A cost of the code under test shows in every round; a
    /// one-off from outside it, which now and then lands early in a loaded test run (0.9-5.5 KB, never seen alone; by
    /// all signs the runtime's tiered compilation, since none came with it turned off), shows in one.
    /// </summary>
    public static long LeastOf(int rounds, Func<Action> prepare)
    {
        var least = long.MaxValue;
        for (var round = 0; round < rounds; round++)
        {
            var measured = prepare();
            var before = GC.GetAllocatedBytesForCurrentThread();
            measured();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
