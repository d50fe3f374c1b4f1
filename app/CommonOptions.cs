/*
 * Collects the shared settings while a command walks its arguments: the command calls
 * ArgReader.MoveNext and offers the argument to TryRead, which draws any value from that same
 * reader. An option given twice keeps its last value, and one not given keeps its default.
 */
using Varnhold.Platform.Desktop;

namespace Varnhold.App;

/// <summary>The options every windowed command takes.</summary>
public sealed class CommonOptions
{
    /// <summary>
    /// The closing quotes' indent is stripped from each line, leaving two spaces before an option.
    /// A raw string ends without a line break, so one is added for the text printed next.
    /// </summary>
    public const string HELP = """
          --data-dir DIR   keep the save, log and analytics files in DIR (also VARNHOLD_DATA_DIR)
          --config-dir DIR keep settings.json in DIR (also VARNHOLD_CONFIG_DIR)
          --window WxH     window size in pixels (default: as last closed, else 16:9 at 2/3 of the monitor)
          --fullscreen     cover the screen with a borderless window
          --seed N         seed of the random numbers (default: from the clock)
          --no-analytics   switch the analytics off
        """ + "\n";

    public string? DataDir { get; private set; }
    public string? ConfigDir { get; private set; }
    public WindowSize Window { get; private set; } = WindowSize.Default;

    /// <summary>True when --window was given, so the size asked wins over the one remembered.</summary>
    public bool WindowAsked { get; private set; }
    public bool Fullscreen { get; private set; }
    public int? Seed { get; private set; }
    public bool NoAnalytics { get; private set; }

    /// <summary>Takes the current option when it is one of these; false leaves it to the command.</summary>
    public bool TryRead(ArgReader args)
    {
        switch (args.Current)
        {
            case "--data-dir":
                DataDir = args.Value("a folder");
                return true;
            case "--window":
                string text = args.Value("a size WIDTHxHEIGHT such as 540x960");
                // Nothing is stored until the size parses, so Window and WindowAsked change
                // together or not at all.
                if (!WindowSize.TryParse(text, out WindowSize size, out string? error))
                    throw new UsageException("--window: " + error);
                Window = size;
                WindowAsked = true;
                return true;
            case "--config-dir":
                ConfigDir = args.Value("a folder");
                return true;
            // "--fullscreen=yes" matches here too, but its unread value makes the next MoveNext
            // throw.
            case "--fullscreen":
                Fullscreen = true;
                return true;
            case "--seed":
                // Negative seeds work: in "--seed -5" only a word starting with "--" would count
                // as the next option.
                Seed = args.IntValue("a whole number");
                return true;
            case "--no-analytics":
                NoAnalytics = true;
                return true;
            default:
                return false;
        }
    }
}
