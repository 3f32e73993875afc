using System.Reflection;
using System.Runtime.InteropServices;

namespace Game.Services.Voice;

/// <summary>
/// The publisher's native voice library, loaded through the runtime's native library loader: each entry is the
/// library's export of that name, called through the binding's declaration of it.
/// </summary>
public sealed class TolmarNativeLibrary : ITolmarLibrary
{
    private readonly nint m_handle;

    private TolmarNativeLibrary(nint handle, string location)
    {
        m_handle = handle;
        Location = location;
    }

    /// <summary>Where the library was found: the file given, or the name the loader resolved.</summary>
    public string Location { get; }

    /// <summary>
    /// Loads the library from <paramref name="path"/>, or by its name "Tolmar" (the loader adds the platform's
    /// prefix and suffix) when none is given; null with the reason when it cannot be loaded.
    /// </summary>
    public static TolmarNativeLibrary? TryLoad(string? path, out string reason)
    {
        reason = "";
        try
        {
            if (path != null)
            {
                if (NativeLibrary.TryLoad(path, out var byPath)) return new TolmarNativeLibrary(byPath, path);
                reason = $"\"{path}\" did not load";
                return null;
            }
            if (NativeLibrary.TryLoad(TolmarNative.LibName, typeof(TolmarNativeLibrary).Assembly, null, out var byName))
                return new TolmarNativeLibrary(byName, TolmarNative.LibName);
            reason = "not on the library path";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            reason = e.Message;
            return null;
        }
    }

    public Delegate? FindEntry(string name)
    {
        var type = typeof(TolmarNative).GetNestedType(name + "_fn", BindingFlags.Public);
        if (type == null || !NativeLibrary.TryGetExport(m_handle, name, out var address)) return null;
        return Marshal.GetDelegateForFunctionPointer(address, type);
    }
}
