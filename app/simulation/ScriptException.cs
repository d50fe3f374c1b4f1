namespace Varnhold.App;

/// <summary>A script that cannot be run, with the file, its line and position, and what is wrong.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
