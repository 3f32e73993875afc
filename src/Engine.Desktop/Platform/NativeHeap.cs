namespace Engine.Desktop;

/// <summary>
/// The C heap under the window: a software GL driver bins a frame's triangles into blocks it takes from it and
/// gives back when the frame is drawn. With glibc's default, memory freed at the top of the heap goes back to the
/// system as soon as 128 KB of it is free, so a frame of many instances (some 23 MB of blocks for 40,000 plants)
/// grows the heap again page by page, and every page faults and is zeroed anew, frame after frame: a quarter of
/// such a frame's time. Kept up to <see cref="KeptTop"/>, the next frame takes the same pages again. Nothing is
/// changed where the C library has no <c>mallopt</c> (not glibc).
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>How much free memory the top of the heap keeps before it is handed back.</summary>
    public const int KeptTop = 64 << 20;

    private const int TrimThreshold = -1;

    /// <summary>Sets the heap's trim threshold once; false where it could not be set.</summary>
    public static bool KeepFreedTop()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)SystemExport.Find("mallopt", "libc.so.6", "libc.so");
        return mallopt != null && mallopt(TrimThreshold, KeptTop) == 1;
    }
}
