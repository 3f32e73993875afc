using System.Diagnostics;

namespace Game.Tests.Services.Native;

/// <summary>Builds a small shared library from C source in a temporary folder with the machine's C compiler.</summary>
internal static class NativeTestLibrary
{
    /// <summary>The C compiler on the search path (cc, else gcc), or null when there is none.</summary>
    public static readonly string? Compiler = Find("cc") ?? Find("gcc");

    private static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Compiles <paramref name="source"/> into "lib{name}.so" under <paramref name="folder"/> and returns its path.</summary>
    public static string Build(string folder, string name, string source)
    {
        var c = Path.Combine(folder, name + ".c");
        var so = Path.Combine(folder, "lib" + name + ".so");
        File.WriteAllText(c, source);
        var start = new ProcessStartInfo(Compiler ?? throw new InvalidOperationException("no C compiler"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "-shared", "-fPIC", "-O1", "-o", so, c }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("the C compiler did not finish in 60 s");
        }
        Assert.True(process.ExitCode == 0, "the C compiler failed: " + errors.Result);
        return so;
    }
}

/// <summary>A test that needs the machine's C compiler; skipped, saying so, where there is none.</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public NativeFactAttribute()
    {
        if (NativeTestLibrary.Compiler == null) Skip = "no C compiler (cc or gcc) on the search path to build the test's native library";
    }
}
