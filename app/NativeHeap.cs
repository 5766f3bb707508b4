using System.Runtime.InteropServices;

namespace Loopmoji.App;

/// <summary>
/// Keeps the C allocator's memory close to what the program uses. glibc serves a large block
/// from an arena once a block as large was freed, and keeps up to twice that free at the
/// top of each thread's arena: the pictures decoded on worker threads left some 50 MB resident
/// that nothing used, for the whole session; a headless run, about 3 MB. With a fixed
/// threshold every large block (a picture, its mipmaps) is mapped on its own and goes back to
/// the system when freed. Other systems' allocators return freed memory by themselves.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3;
    private const int LargeBlockBytes = 256 * 1024;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallOpt(MmapThresholdOption, LargeBlockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without mallopt (musl) has no such threshold to fix.
        }
    }

    private static bool cannotTrim;

    /// <summary>
    /// Gives the system back the pages freed since, wherever they lie in the allocator's heaps:
    /// freeing returns only those at a heap's top, and the pictures, buffers and statements
    /// of a minute of play free many below it.
    /// </summary>
    public static void GiveBackFreedPages()
    {
        if (!OperatingSystem.IsLinux() || cannotTrim)
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without malloc_trim (musl) returns freed pages by itself.
            cannotTrim = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}
