namespace Varnhold.App;

/// <summary>A command of the executable: its name, one line for the usage, and what runs it (returning the exit code).</summary>
public sealed record Verb(string Name, string Summary, Func<string[], TextWriter, TextWriter, int> Run);
