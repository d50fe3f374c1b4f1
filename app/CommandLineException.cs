namespace Varnhold.App;

/// <summary>A command line the verb cannot run, with the message to show.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
