namespace Zorvane.Core.Utility;

/// <summary>Operations on any sequence.</summary>
public static class CollectionHelper
{
    /// <summary>Shared by every call and unguarded: use from the main thread only.</summary>
    public static readonly System.Random Random = new();

    /// <summary>A uniformly drawn element among those that satisfy <paramref name="predicate"/> (all, without one).</summary>
    /// <exception cref="ArgumentNullException">The sequence is missing.</exception>
    /// <exception cref="ArgumentOutOfRangeException">No element qualifies.</exception>
    public static T GetRandomItem<T>(this IEnumerable<T> source, Func<T, bool>? predicate = null)
    {
        if (source is null) throw new ArgumentNullException("this");
        T[] items = source as T[] ?? source.ToArray();
        T[] candidates = predicate is null ? items : items.Where(predicate).ToArray();
        if (candidates.Length == 0)
            throw new ArgumentOutOfRangeException(nameof(predicate), "No element of the sequence qualifies for a random pick.");
        return candidates[Random.Next(0, candidates.Length)];
    }

    /// <summary>Calls <paramref name="action"/> with every element in order; without an action the elements are passed over.</summary>
    /// <exception cref="ArgumentNullException">The sequence is missing.</exception>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T>? action)
    {
        if (source is null) throw new ArgumentNullException("this");
        foreach (T item in source) action?.Invoke(item);
    }
}
