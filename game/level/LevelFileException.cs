namespace Varnhold.Level;

/// <summary>A level file that cannot be played, with where and why: the file, the key or island, and the rule.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string where, string rule)
        : base(Compose(file, where, rule))
    {
        File = file;
        Where = where;
        Rule = rule;
    }

    /// <summary>The level file.</summary>
    public string File { get; }

    /// <summary>The key path (such as <c>islands[2].x</c>) or the island (<c>island "b"</c>); empty for the file as a whole.</summary>
    public string Where { get; }

    /// <summary>The rule that was broken.</summary>
    public string Rule { get; }

    private static string Compose(string file, string where, string rule) =>
        where.Length == 0 ? file + ": " + rule : file + ": " + where + ": " + rule;
}
