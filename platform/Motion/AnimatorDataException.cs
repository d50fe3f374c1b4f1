namespace Varnhold.Platform.Motion;

/// <summary>
/// A controller description that cannot be used: says in which file (or controller), where inside
/// it (a path such as <c>$.transitions[2].to</c>) and what is wrong.
/// </summary>
public sealed class AnimatorDataException : Exception
{
    public AnimatorDataException(string source, string where, string problem)
        : base(source + ": " + where + ": " + problem)
    {
        Origin = source;
        Where = where;
        Problem = problem;
    }

    /// <summary>The file, or the controller's name when it was built in code.</summary>
    public string Origin { get; }

    /// <summary>Where inside the description the fault is.</summary>
    public string Where { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }

    /// <summary>The same fault seen from one level up: <paramref name="prefix"/> goes in front of the path.</summary>
    internal AnimatorDataException Under(string prefix, string source) =>
        new(source, Join(prefix, Where), Problem);

    internal static string Join(string prefix, string where) =>
        where.Length == 0 ? prefix : where[0] == '[' ? prefix + where : prefix + "." + where;
}
