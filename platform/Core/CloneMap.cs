namespace Varnhold.Platform.Core;

/// <summary>Maps the objects and components of a template tree onto those of its fresh clone.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clone's counterpart of a template object, or the object itself when it lies outside the template.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && Map.TryGetValue(original, out object? c) ? (T)c : original!;
}
