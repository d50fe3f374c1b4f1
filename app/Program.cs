/*
 * Passes the arguments and console streams to Cli.Run, whose result becomes the process's exit
 * code.
 */
namespace Varnhold.App;

public static class Program
{
    public static int Main(string[] args) => Cli.Run(args, Console.Out, Console.Error);
}
