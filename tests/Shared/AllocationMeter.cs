namespace Silverback.Testing;

/// <summary>
/// Measures what a steady-state loop allocates on the calling thread. Code that allocates per frame does so in
/// every window; the thread's allocation counter can also jump by part of an allocation quantum when another
/// thread's garbage collection retires this thread's buffer, which shows in one window only. So the quietest of up
/// to three windows is the figure (it stops early at 0).
/// </summary>
public static class AllocationMeter
{
    public static long Quietest(Action window, int windows = 3)
    {
        long quietest = long.MaxValue;
        for (int i = 0; i < windows && quietest != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
