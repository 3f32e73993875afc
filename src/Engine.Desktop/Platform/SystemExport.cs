using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>A function of a system library that Raylib does not expose, looked up by its library's names in turn.</summary>
internal static class SystemExport
{
    /// <summary>The export's address in the first of the libraries that opens and has it; 0 where none does.</summary>
    public static nint Find(string symbol, params string[] libraries)
    {
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, symbol, out var f))
                return f;
        return 0;
    }
}
