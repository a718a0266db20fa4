using BenchmarkDotNet.Running;

namespace Brawlor.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/Brawlor.Bench -- --filter '*'</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
