namespace Varnhold.Platform.Motion;

/// <summary>A named parameter of a controller; a bool starts at <paramref name="DefaultValue"/>, a trigger unset.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue = false);
