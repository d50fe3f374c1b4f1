using Varnhold.Platform.Desktop;

namespace Varnhold.App;

/// <summary>The options every windowed command takes.</summary>
public sealed class CommonOptions
{
    public CommonOptions()
    {
        Options = new[]
        {
            SharedOptions.DataDir(d => DataDir = d).Noting("(also VARNHOLD_DATA_DIR)"),
            new Option("--config-dir", "DIR", "keep settings.json in DIR (also VARNHOLD_CONFIG_DIR)", r => ConfigDir = r.Value("a folder")),
            SharedOptions.Window(size =>
            {
                Window = size;
                WindowAsked = true;
            }).Noting("(default: as last closed, else 16:9 at 2/3 of the monitor)"),
            SharedOptions.Fullscreen(() => Fullscreen = true),
            SharedOptions.Seed(n => Seed = n).Noting("(default: from the clock)"),
            SharedOptions.NoAnalytics(() => NoAnalytics = true),
            Option.Switch("--verbose", "echo every log line to the console (else warnings, errors and the start line)", () => Verbose = true),
        };
    }

    /// <summary>These options, for a command's table; reading one sets the property it names.</summary>
    public IReadOnlyList<Option> Options { get; }

    public string? DataDir { get; private set; }
    public string? ConfigDir { get; private set; }
    public WindowSize Window { get; private set; } = WindowSize.Default;

    /// <summary>True when --window was given, so the size asked wins over the one remembered.</summary>
    public bool WindowAsked { get; private set; }
    public bool Fullscreen { get; private set; }
    public int? Seed { get; private set; }
    public bool NoAnalytics { get; private set; }

    /// <summary>True to echo every log line to the console, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Takes the current option when it is one of these; false leaves it to the caller.</summary>
    public bool TryRead(ArgReader args)
    {
        Option? option = Options.FirstOrDefault(o => o.Name == args.Current);
        option?.Read(args);
        return option is not null;
    }
}
