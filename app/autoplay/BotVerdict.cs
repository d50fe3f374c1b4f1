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

    private static Task<string> Run(string file, bool idle)
    {
        var args = new List<string> { "--level-file", file, "--seconds", SECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (idle) args.Add("--idle");
        return AutoplayProcess.FirstLine(args);
    }
}
