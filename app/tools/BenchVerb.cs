using Varnhold.Bench;
using Varnhold.Level;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary><c>bench</c>: plays the generated stress level (or a shipped one with the bot) and prints what a frame costs; the benchmark itself lives in bench/.</summary>
public static class BenchVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => BenchCommand.Run(args, stdout, stderr, LoadLevel);

    /// <summary>Level N as a launch into it starts it, with the autoplay bot at the controls.</summary>
    public static LevelPlayer LoadLevel(Engine engine, string contentFolder, int level)
    {
        LevelCatalog catalog;
        try
        {
            catalog = GameLaunch.LoadCatalog(contentFolder, level);
        }
        catch (UsageException e)
        {
            throw new ArgumentException(e.Message);
        }
        GameLaunch.Install(engine, catalog);
        GameLaunch.Start(engine, level);
        var bot = new AutoplayBot(engine);
        return new LevelPlayer(bot.Pointer, bot.PrepareFrame, () => bot.Decided?.Outcome ?? AutoplayResult.UNDECIDED);
    }
}
