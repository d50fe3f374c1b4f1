using System.Globalization;

namespace Varnhold.App;

/// <summary>
/// The options of one verb: <c>--name value</c> pairs, bare flags and plain arguments. Unknown
/// options and missing or malformed values are refused with the option's name.
/// </summary>
public sealed class CommandOptions
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    private CommandOptions(string verb) => Verb = verb;

    /// <summary>The verb, for messages.</summary>
    public string Verb { get; }

    /// <summary>Arguments that are not options, in order.</summary>
    public List<string> Arguments { get; } = new();

    /// <summary>True when --help was given.</summary>
    public bool Help => _flags.Contains("--help");

    /// <summary>Parses <paramref name="args"/>; <paramref name="valued"/> take a value, <paramref name="flags"/> do not.</summary>
    public static CommandOptions Parse(string verb, string[] args, string[] valued, string[] flags)
    {
        var o = new CommandOptions(verb);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h")
            {
                o._flags.Add("--help");
                continue;
            }
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                o.Arguments.Add(a);
                continue;
            }
            if (flags.Contains(a))
            {
                o._flags.Add(a);
                continue;
            }
            if (!valued.Contains(a)) throw new CommandLineException(verb + ": unknown option " + a);
            if (i + 1 >= args.Length) throw new CommandLineException(verb + ": " + a + " needs a value");
            if (o._values.ContainsKey(a)) throw new CommandLineException(verb + ": " + a + " is given twice");
            o._values[a] = args[++i];
        }
        return o;
    }

    public bool Has(string name) => _values.ContainsKey(name) || _flags.Contains(name);

    public string? String(string name) => _values.TryGetValue(name, out string? v) ? v : null;

    public int? Int(string name)
    {
        string? v = String(name);
        if (v is null) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException(Verb + ": " + name + " must be a whole number (got \"" + v + "\")");
        return n;
    }

    public double? Double(string name)
    {
        string? v = String(name);
        if (v is null) return null;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
            throw new CommandLineException(Verb + ": " + name + " must be a finite number (got \"" + v + "\")");
        return d;
    }
}
