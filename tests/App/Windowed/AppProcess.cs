using System.Diagnostics;

namespace Varnhold.Tests.Windowed;

/// <summary>Runs the built executable (varnhold.dll beside the tests) as its own process.</summary>
public static class AppProcess
{
    public static (int code, string stdout, string stderr) Run(TimeSpan timeout, params string[] args) =>
        RunIn(null, Path.Combine(AppContext.BaseDirectory, "varnhold.dll"), timeout, args);

    /// <summary>Runs the program in <paramref name="dll"/> from the working folder <paramref name="workDir"/> (the tests' own when null).</summary>
    public static (int code, string stdout, string stderr) RunIn(string? workDir, string dll, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workDir is not null)
        {
            Directory.CreateDirectory(workDir);
            info.WorkingDirectory = workDir;
        }
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("Could not start " + info.FileName);
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"varnhold {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The dotnet the tests run on, so that the app runs on the same runtime.</summary>
    internal static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
