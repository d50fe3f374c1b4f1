namespace Varnhold.App;

/// <summary>
/// What one command reads from its command line: fields its <see cref="Line"/> fills as the
/// options come, and the checks that need all of them read. <see cref="Cli.Run{T}"/> reads
/// them and runs the command.
/// </summary>
public abstract class VerbOptions
{
    /// <summary>The command's options and help; each reading sets one of the fields.</summary>
    public abstract CommandLine Line { get; }

    /// <summary>What needs every option read: options that cannot go together, or one the command needs.</summary>
    /// <exception cref="UsageException">The options do not make a run.</exception>
    public virtual void Check() { }
}
