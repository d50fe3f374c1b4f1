namespace Varnhold.App;

/// <summary>One step of a simulation script: what to do at a game time, with where it stands in the file.</summary>
public sealed record ScriptStep(int Index, double At, string Do, float X, float Y, float Angle, string Name, int Line, int Position);
