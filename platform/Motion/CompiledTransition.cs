namespace Varnhold.Platform.Motion;

/// <summary>A checked transition by indices; <see cref="ExitTime"/> is negative when there is none.</summary>
internal readonly record struct CompiledTransition(int To, CompiledCondition[] Conditions, float ExitTime);
