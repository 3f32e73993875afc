using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
    // Or, on a shared machine: -- --interleaved ClassName [rounds] (see Interleaved).
    public static void Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--interleaved")
        {
            Interleaved.Run(args[1], args.Length > 2 && int.TryParse(args[2], out int n) ? n : 60);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
