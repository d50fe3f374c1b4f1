namespace Varnhold.Platform.Physics;

/// <summary>
/// One item per thread, for records kept while work is spread over Jitter2's workers: every
/// thread adds to its own item with no lock and no counter shared with the others (one shared
/// list or counter, touched by every thread for every record, cost more than the work), and the
/// game's thread goes over all of them once the threads are done. A thread finds its item
/// through a field of its own after the first time; it takes one made beforehand when there is
/// one, so that a measured run need not allocate.
/// </summary>
internal sealed class PerThread<T> where T : class
{
    private sealed class Slot(PerThread<T> owner, int generation, T item)
    {
        internal readonly PerThread<T> Owner = owner;
        internal readonly int Generation = generation;
        internal readonly T Item = item;
        internal int Thread; // 0 while no thread has taken it
    }

    [ThreadStatic] private static Slot? t_slot;

    private readonly List<Slot> _slots = new();
    private readonly Func<T> _make;
    private int _generation;

    internal PerThread(Func<T> make) => _make = make;

    /// <summary>The calling thread's item, made or taken the first time it asks.</summary>
    internal T Mine
    {
        get
        {
            Slot? slot = t_slot;
            // A thread may also serve another owner, or hold an item from before a renewal.
            if (slot is null || slot.Owner != this || slot.Generation != _generation) slot = t_slot = Claim();
            return slot.Item;
        }
    }

    private Slot Claim()
    {
        int thread = Environment.CurrentManagedThreadId;
        lock (_slots)
        {
            foreach (Slot s in _slots)
                if (s.Thread == thread) return s;
            foreach (Slot s in _slots)
            {
                if (s.Thread != 0) continue;
                s.Thread = thread;
                return s;
            }
            var made = new Slot(this, _generation, _make()) { Thread = thread };
            _slots.Add(made);
            return made;
        }
    }

    /// <summary>Forgets every thread's item and makes <paramref name="count"/> fresh ones now, for threads to take.</summary>
    internal void Renew(int count)
    {
        lock (_slots)
        {
            _generation++;
            _slots.Clear();
            for (int i = 0; i < count; i++) _slots.Add(new Slot(this, _generation, _make()));
        }
    }

    /// <summary>Calls <paramref name="action"/> on every item made so far; for when the threads are done with them.</summary>
    internal void ForEach<TState>(TState state, Action<TState, T> action)
    {
        lock (_slots)
        {
            foreach (Slot s in _slots) action(state, s.Item);
        }
    }
}
