namespace Varnhold.App;

/// <summary>The command line asks for something the program does not take; the message says what, for the user to read.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
