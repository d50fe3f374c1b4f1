using Varnhold.Bench;

namespace Varnhold.App;

/// <summary><c>bench</c>: plays the generated stress level and prints what a frame costs; the benchmark itself lives in bench/.</summary>
public static class BenchVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => BenchCommand.Run(args, stdout, stderr);
}
