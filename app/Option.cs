namespace Varnhold.App;

/// <summary>
/// One option a command takes: how it is spelled, the word that stands for its value in the help
/// (null for a switch), one line of help, and what reading it does with the
/// <see cref="ArgReader"/> standing on it (taking its value, checking it, keeping it).
/// </summary>
/// <param name="Answers">
/// Set for an option that is answered at once instead of running the command (as --version is):
/// what it prints. The rest of the command line is then not read.
/// </param>
public sealed record Option(string Name, string? Value, string Help, Action<ArgReader> Read, Action<TextWriter>? Answers = null)
{
    /// <summary>An option without a value that sets a flag.</summary>
    public static Option Switch(string name, string help, Action set) => new(name, null, help, _ => set());

    /// <summary>How the help spells it: "--level N", "--idle".</summary>
    public string Spelled => Value is null ? Name : Name + " " + Value;

    /// <summary>The same option with <paramref name="note"/> after its help, as "(default 1)": what the option means is shared, its default is the command's.</summary>
    public Option Noting(string note) => this with { Help = Help + " " + note };
}

/// <summary>
/// A command's whole command line: the options it takes, in the order its help lists them, the
/// plain words (when it takes any) and its help text, made from the same table so that the two
/// cannot drift apart. Every command answers --help (and -h) with that text.
/// </summary>
public sealed class CommandLine
{
    /// <summary>Where the help's lines are broken, so that a terminal of the usual width shows them whole.</summary>
    public const int HELP_WIDTH = 100;

    private readonly string _verb;
    private readonly string _before;
    private readonly string _after;
    private readonly List<(string title, Option[] options)> _sections = new();
    private Action<string>? _words;

    /// <param name="verb">The command's name, as the failures name it ("" for the game itself).</param>
    /// <param name="before">The help up to its options: the usage lines and what the command does.</param>
    /// <param name="options">The options, listed under "Options:", with --help added last.</param>
    /// <param name="after">Anything the help says after its options (a blank line comes before it).</param>
    public CommandLine(string verb, string before, IEnumerable<Option> options, string after = "")
    {
        _verb = verb;
        _before = before;
        _after = after;
        Option help = new("--help", null, "show this help", _ => { }, w => w.Write(Help));
        _sections.Add(("Options:", options.Append(help).ToArray()));
    }

    /// <summary>Takes plain words (file names) too, each handed to <paramref name="take"/>; without it a plain word is refused.</summary>
    public CommandLine Words(Action<string> take)
    {
        _words = take;
        return this;
    }

    /// <summary>Lists <paramref name="options"/> under a heading of their own after the others.</summary>
    public CommandLine Section(string title, params Option[] options)
    {
        _sections.Add((title, options));
        return this;
    }

    /// <summary>The help: the text before, every option with its help in one column, then the text after.</summary>
    public string Help
    {
        get
        {
            var w = new StringWriter();
            w.Write(_before);
            int column = 2 + _sections.SelectMany(s => s.options).Max(o => o.Spelled.Length) + 2;
            foreach ((string title, Option[] options) in _sections)
            {
                w.WriteLine();
                w.WriteLine(title);
                foreach (Option o in options) WriteOption(w, o, column);
            }
            if (_after.Length > 0)
            {
                w.WriteLine();
                w.Write(_after);
            }
            return w.ToString().ReplaceLineEndings();
        }
    }

    /// <summary>
    /// Reads <paramref name="args"/> through the table. False when an option was answered at once
    /// (--help, --version), its answer written to <paramref name="stdout"/>: the command then
    /// stops with exit code 0.
    /// </summary>
    /// <exception cref="UsageException">An option nothing takes, a bad value, or a word where none is taken.</exception>
    public bool Read(string[] args, TextWriter stdout)
    {
        var reader = new ArgReader(args);
        while (reader.MoveNext())
        {
            if (!reader.IsOption && _words is not null)
            {
                _words(reader.Current);
                continue;
            }
            Option? option = Find(reader.Current == "-h" ? "--help" : reader.Current);
            if (option is null) throw reader.Unknown(_verb);
            if (option.Answers is { } answer)
            {
                answer(stdout);
                return false;
            }
            option.Read(reader);
        }
        return true;
    }

    private Option? Find(string name)
    {
        foreach ((_, Option[] options) in _sections)
            foreach (Option o in options)
                if (o.Name == name) return o;
        return null;
    }

    private static void WriteOption(TextWriter w, Option o, int column)
    {
        string indent = new(' ', column);
        string line = ("  " + o.Spelled).PadRight(column);
        bool empty = true;
        foreach (string word in o.Help.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!empty && line.Length + 1 + word.Length > HELP_WIDTH)
            {
                w.Write(line + "\n");
                line = indent;
                empty = true;
            }
            line += (empty ? "" : " ") + word;
            empty = false;
        }
        w.Write(line + "\n");
    }
}
