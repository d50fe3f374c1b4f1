using System.Diagnostics;

namespace Varnhold.App;

/// <summary>
/// The bot's verdict on a level being edited: the level is played by <c>autoplay</c> in a
/// process of its own (so that the editor's window and its engine are left alone), once by the
/// bot and once by a player who never moves, and the two first lines are put together.
/// </summary>
public static class BotVerdict
{
    /// <summary>Longest game time each run plays before it calls the level undecided.</summary>
    public const int SECONDS = 180;

    /// <summary>Plays <paramref name="levelText"/> and says "Bot: win after 9.37 s, 2 moves; idling: lose after 16 s, 0 moves".</summary>
    public static async Task<string> Judge(string levelText)
    {
        string folder = Path.Combine(Path.GetTempPath(), "varnhold-verdict-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "level.json");
            await File.WriteAllTextAsync(file, levelText);
            Task<string> bot = Run(file, idle: false);
            Task<string> idle = Run(file, idle: true);
            return "Bot: " + await bot + "; idling: " + await idle;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static async Task<string> Run(string file, bool idle)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // Started as "dotnet varnhold.dll", the program is the library beside this one.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BotVerdict).Assembly.GetName().Name + ".dll"));
        foreach (string a in new[] { "autoplay", "--level-file", file, "--seconds", SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (idle) start.ArgumentList.Add("--idle");
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("autoplay could not be started");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string first = (await process.StandardOutput.ReadLineAsync())?.Trim() ?? "";
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        string err = (await errors).Trim();
        return first.Length > 0 ? first : "could not play (" + (err.Length > 80 ? err[..80] + "…" : err) + ")";
    }
}
