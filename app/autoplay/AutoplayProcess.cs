using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Varnhold.App;

/// <summary>
/// Runs <c>autoplay</c> in a process of its own and reads its first line, so that a window's
/// engine (the editor's, the levels page's) and the physics pool of the caller are left alone and
/// many runs can go side by side.
/// </summary>
public static partial class AutoplayProcess
{
    /// <summary>The first line of <c>autoplay</c> with <paramref name="args"/>, or "could not play (…)" with what it said on its error stream.</summary>
    public static async Task<string> FirstLine(IEnumerable<string> args, CancellationToken cancel = default)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // Started as "dotnet varnhold.dll", the program is the library beside this one.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(AutoplayProcess).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add("autoplay");
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("autoplay could not be started");
        using CancellationTokenRegistration stop = cancel.Register(() =>
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        });
        Task<string> errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        string first = (await process.StandardOutput.ReadLineAsync(CancellationToken.None))?.Trim() ?? "";
        await process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        await process.WaitForExitAsync(CancellationToken.None);
        cancel.ThrowIfCancellationRequested();
        string err = (await errors).Trim();
        return first.Length > 0 ? first : "could not play (" + (err.Length > 80 ? err[..80] + "…" : err) + ")";
    }

    /// <summary>An outcome line read back: "win after 9.37 s, 2 moves" → (win, 9.37, 2); null for anything else.</summary>
    public static (string Outcome, double Seconds, int Moves)? Parse(string line)
    {
        Match m = OutcomeLine().Match(line);
        if (!m.Success) return null;
        return (m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^(win|lose|undecided) after ([\d.]+) s, (\d+) moves")]
    private static partial Regex OutcomeLine();
}
