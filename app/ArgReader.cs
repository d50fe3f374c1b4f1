using System.Globalization;

namespace Varnhold.App;

/// <summary>
/// Walks a command line one argument at a time: options (<c>--name</c>, <c>--name value</c> or
/// <c>--name=value</c>) and plain words. Every failure is a <see cref="UsageException"/> that names
/// the option and what it wanted.
/// </summary>
public sealed class ArgReader
{
    private readonly string[] _args;
    private int _next;
    private string? _inlineValue;

    public ArgReader(string[] args) => _args = args;

    /// <summary>The option name (without any "=value") or the plain word just read.</summary>
    public string Current { get; private set; } = "";

    /// <summary>True when <see cref="Current"/> is an option rather than a plain word.</summary>
    public bool IsOption => Current.StartsWith('-') && Current.Length > 1;

    public bool MoveNext()
    {
        if (_inlineValue is not null) throw new UsageException(Current + " takes no value");
        if (_next >= _args.Length) return false;
        string arg = _args[_next++];
        int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        if (eq > 2)
        {
            Current = arg[..eq];
            _inlineValue = arg[(eq + 1)..];
        }
        else
        {
            Current = arg;
        }
        return true;
    }

    /// <summary>The value of the current option: after "=", or the next argument.</summary>
    public string Value(string what)
    {
        if (_inlineValue is not null)
        {
            string v = _inlineValue;
            _inlineValue = null;
            if (v.Length == 0) throw new UsageException($"{Current} needs {what}");
            return v;
        }
        if (_next >= _args.Length || (_args[_next].StartsWith("--", StringComparison.Ordinal) && _args[_next].Length > 2))
            throw new UsageException($"{Current} needs {what}");
        if (_args[_next].Length == 0) throw new UsageException($"{Current} needs {what}, not an empty word");
        return _args[_next++];
    }

    public int IntValue(string what)
    {
        string text = Value(what);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new UsageException($"{Current} expects {what}, got \"{text}\"");
        return v;
    }

    public double NumberValue(string what, double min, double max)
    {
        string text = Value(what);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new UsageException($"{Current} expects {what}, got \"{text}\"");
        if (v < min || v > max)
            throw new UsageException($"{Current} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}, got {text}");
        return v;
    }

    /// <summary>The failure for an argument nothing took.</summary>
    public UsageException Unknown(string verb) => IsOption
        ? new UsageException($"unknown option {Current}" + (verb.Length > 0 ? " for " + verb : ""))
        : new UsageException($"unexpected argument \"{Current}\"" + (verb.Length > 0 ? " for " + verb : ""));
}
