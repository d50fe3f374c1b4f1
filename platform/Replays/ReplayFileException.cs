namespace Varnhold.Platform.Replays;

/// <summary>A replay file that cannot be played, with where in it the fault is.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string file, int line, int column, string problem)
        : base(file + (line > 0 ? ":" + line + ":" + column : "") + ": " + problem)
    {
        File = file;
        Line = line;
        Column = column;
    }

    public string File { get; }

    /// <summary>1-based line of the fault.</summary>
    public int Line { get; }

    /// <summary>1-based character of the fault on its line.</summary>
    public int Column { get; }
}
