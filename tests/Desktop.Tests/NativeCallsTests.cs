using Raylib_cs;
using TumbleCrate.Desktop.Hosting;

namespace TumbleCrate.Desktop.Tests;

public sealed class NativeCallsTests
{
    [Fact]
    public void A_raylib_export_first_called_after_the_warm_up_bound_it_allocates_nothing()
    {
        foreach (var _ in DesktopHost.BindNativeCalls()) { }

        // An export nothing else in the process calls, and one that needs no window.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var packed = Raylib.ColorToInt(new Color(255, 0, 0, 255));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(unchecked((int)0xFF0000FF), packed);
        Assert.Equal(0, allocated);
    }
}
