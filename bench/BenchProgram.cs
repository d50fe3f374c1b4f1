namespace Varnhold.Bench;

/// <summary>The benchmark as a program of its own: <c>dotnet run --project bench -c Release -- --soldiers 2000</c>.</summary>
public static class BenchProgram
{
    public static int Main(string[] args) => BenchCommand.Run(args, Console.Out, Console.Error);
}
