namespace Varnhold.App;

/// <summary>
/// A command of the executable: its name, one line for the usage, and what runs it (returning the
/// exit code). A hidden command works but is left out of the usage: it is there for tests and the release script.
/// </summary>
public sealed record Verb(string Name, string Summary, Func<string[], TextWriter, TextWriter, int> Run, bool Hidden = false);
