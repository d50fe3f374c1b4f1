using System.Diagnostics.CodeAnalysis;

namespace Varnhold.Data;

/// <summary>
/// Order records an island has dropped, kept for later orders instead of becoming garbage: every
/// order queues some and every arrival and departure drops them, all through play. One store per
/// record type and thread, as an engine runs on one thread. The records themselves make sure
/// one is kept only once.
/// </summary>
internal static class SpareRecords<T> where T : class
{
    [ThreadStatic] private static Stack<T>? _spare;

    /// <summary>A record kept earlier, if there is one.</summary>
    internal static bool TryTake([NotNullWhen(true)] out T? record)
    {
        record = null;
        return _spare is not null && _spare.TryPop(out record);
    }

    /// <summary>Keeps a record nothing holds any more.</summary>
    internal static void Keep(T record) => (_spare ??= new Stack<T>()).Push(record);
}
