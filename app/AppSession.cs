using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>An engine set up from the command line, with its log going to the console and to varnhold.log in the data folder.</summary>
public sealed class AppSession : IDisposable
{
    private readonly FileLogSink _file;

    public AppSession(CommonOptions options)
    {
        Engine = new Engine(new EngineOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed,
            AnalyticsEnabled = !options.NoAnalytics,
            ScreenWidth = options.Window.Width,
            ScreenHeight = options.Window.Height,
        });
        _file = new FileLogSink(Engine.DataFolder.File("varnhold.log"));
        Engine.Log.AddSink(_file);
        Engine.Log.AddSink(new ConsoleLogSink());
        Engine.Log.Info("Varnhold " + Cli.Version + "; data folder " + Engine.DataFolder.Path);
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        _file.Dispose();
    }
}
