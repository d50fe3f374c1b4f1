namespace Varnhold.Platform.Physics;

/// <summary>
/// A trigger overlap between two colliders, keyed by their registrations (lower first), so that a
/// collider that left the world and came back makes a new pair.
/// </summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    internal TriggerPair(Collider x, Collider y)
    {
        if (x._registration <= y._registration)
        {
            A = x;
            B = y;
        }
        else
        {
            A = y;
            B = x;
        }
        RegistrationA = A._registration;
        RegistrationB = B._registration;
    }

    internal Collider A { get; }
    internal Collider B { get; }
    internal int RegistrationA { get; }
    internal int RegistrationB { get; }

    /// <summary>Both colliders are still in the world under the registrations the pair was made with.</summary>
    internal bool IsCurrent => A.TakesPart && B.TakesPart && A._registration == RegistrationA && B._registration == RegistrationB;

    public bool Equals(TriggerPair other) => RegistrationA == other.RegistrationA && RegistrationB == other.RegistrationB;

    public override bool Equals(object? obj) => obj is TriggerPair other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(RegistrationA, RegistrationB);

    /// <summary>Orders pairs by registration, so that reports come in the same order every run.</summary>
    internal static int Compare(TriggerPair x, TriggerPair y)
    {
        int c = x.RegistrationA.CompareTo(y.RegistrationA);
        return c != 0 ? c : x.RegistrationB.CompareTo(y.RegistrationB);
    }
}
