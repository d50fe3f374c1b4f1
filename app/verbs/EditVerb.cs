using Varnhold.Editor;
using Varnhold.Level;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>
/// <c>edit [FILE]</c>: the level editor. With <c>--script</c> it applies editor actions headless
/// and writes the level to <c>--out</c> at each <c>save</c> step; the editor's verdict on the level
/// (playable, or the rules it breaks in <c>validate</c>'s words) is printed at the end.
/// </summary>
public static class EditVerb
{
    private const string ABOUT = """
        Usage: varnhold edit [FILE] [--script F --out LEVEL.json] [OPTIONS]

        Opens the level editor on FILE (a level file; a new level without one). With --script,
        applies the editor actions of F headless (docs/editor.md) and writes the level to --out
        at each "save" step, then prints whether the level can be played or the rules it breaks.
        """ + "\n";

    private sealed class EditOptions : VerbOptions
    {
        public readonly CommonOptions Common = new();
        public string? File, Script, Output;

        public override CommandLine Line => new CommandLine("edit", ABOUT,
        [
            new Option("--script", "F", "editor actions to apply, as JSON: {\"steps\": [...]}", r => Script = r.Value("a script file")),
            new Option("--out", "FILE", "where a save step writes the level (needed with --script)", r => Output = r.Value("a level file to write")),
            .. Common.Options,
        ]).Words(word =>
        {
            if (File is not null) throw new UsageException("edit takes one level file, not \"" + word + "\" too");
            File = word;
        });

        public override void Check()
        {
            if (Script is null) return;
            if (Output is null || Output.Length == 0) throw new UsageException("edit --script needs --out LEVEL.json, where its save steps write the level");
            SharedOptions.CheckOutput("--out", Output);
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<EditOptions>(args, stdout, stderr, options => options.Script is { } script
            ? Headless(options.File, script, options.Output!, stdout, stderr)
            : Window(options.File, options.Common, stderr));

    /// <summary>Applies the editor actions of <paramref name="script"/> to the level, saving it to <paramref name="output"/> at each save step.</summary>
    private static int Headless(string? file, string script, string output, TextWriter stdout, TextWriter stderr)
    {

        LevelEditor editor;
        try
        {
            editor = file is null
                ? new LevelEditor(fileName: output)
                : LevelEditor.Open(ReadText(file, LevelLimits.MAX_CHARACTERS * 4L), file);
        }
        catch (Exception e) when (e is LevelFileException or ScriptException)
        {
            stderr.WriteLine(e.Message);
            return Cli.EXIT_FAILED;
        }
        editor.FileName = output;

        EditorScript steps;
        try
        {
            steps = EditorScript.Parse(ReadText(script, EditorScript.MAX_BYTES), script);
            steps.Apply(editor, () => editor.Save(output));
        }
        catch (ScriptException e)
        {
            stderr.WriteLine(e.Message);
            return Cli.EXIT_FAILED;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("varnhold: " + output + " could not be written (" + e.Message + ")");
            return Cli.EXIT_FAILED;
        }

        if (editor.IsPlayable) stdout.WriteLine("playable " + output + " (" + editor.Document.Islands.Count + " islands)");
        else foreach (LevelFileException p in editor.Problems) stdout.WriteLine(p.Message);
        return Cli.EXIT_OK;
    }

    /// <summary>
    /// The editor in a window, on <paramref name="file"/> (made on the first save when it does not
    /// exist yet). A file that is not a level opens as a message over a new level, and is not
    /// saved over unless the designer saves.
    /// </summary>
    private static int Window(string? file, CommonOptions common, TextWriter stderr)
    {
        string? content = GameLaunch.LocateContent(null);
        if (content is null)
        {
            stderr.WriteLine("varnhold: no content folder found beside the program or above the current folder");
            return Cli.EXIT_FAILED;
        }
        Platform.Motion.AnimatorController.ContentFolder = content;
        LevelEditor editor = new(fileName: file ?? "new level");
        string? notice = null;
        if (file is not null && File.Exists(file))
        {
            try
            {
                editor = LevelEditor.Open(ReadText(file, LevelLimits.MAX_CHARACTERS * 4L), file);
            }
            catch (Exception e) when (e is LevelFileException or ScriptException)
            {
                notice = "Not opened: " + e.Message;
            }
        }
        using var session = new AppSession(common);
        Platform.Core.Engine engine = session.Engine;
        // A new level is kept with the player's own levels, where the levels page finds it.
        if (file is null)
        {
            file = LevelLibrary.NewPath(engine.DataFolder.Path, "level");
            try { Directory.CreateDirectory(LevelLibrary.FolderIn(engine.DataFolder.Path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { notice = "Levels cannot be kept here: " + e.Message; }
            editor.FileName = file;
        }
        engine.Settings = PlayerSettings.Open(PlayerSettings.PathFor(common.ConfigDir), engine.Log, engine.DataFolder.HeldByAnotherCopy).Settings;
        var host = new Platform.Desktop.DesktopHost(engine, new Platform.Desktop.DesktopOptions
        {
            Size = common.Window,
            SizeAsked = common.WindowAsked,
            Fullscreen = common.Fullscreen,
            Settings = engine.Settings,
            Sound = false,
        });
        EditorSession editing = EditorSession.Start(engine, editor, file, BotVerdict.Judge, notice);
        editing.Quit = host.RequestClose;
        PlayVerb.AskBeforeClosing(host, () => editing.GameObject is null ? null : editing);
        host.Run();
        return Cli.EXIT_OK;
    }

    /// <summary>A regular file's text, refused past <paramref name="limit"/> bytes before a byte is read.</summary>
    private static string ReadText(string path, long limit)
    {
        try
        {
            // Never through a link, into a FIFO or a device.
            return Varnhold.Platform.Core.SafeFile.ReadAllText(path, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path + ": " + Varnhold.Platform.Core.SafeFile.WhyUnreadable(e));
        }
    }
}
