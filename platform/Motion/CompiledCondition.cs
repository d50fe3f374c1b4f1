namespace Varnhold.Platform.Motion;

/// <summary>A checked condition by parameter index: the value it wants, and whether the parameter is a trigger (consumed on firing).</summary>
internal readonly record struct CompiledCondition(int Parameter, bool Wanted, bool IsTrigger);
