using Varnhold.App;

namespace Varnhold.Tests.CommandLine;

/// <summary>Runs the executable's own entry with a command line and keeps what it printed.</summary>
internal static class CliRun
{
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
