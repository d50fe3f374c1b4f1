namespace Varnhold.Platform.Physics;

/// <summary>Orders colliders by when they joined the world, so that query results come in the same order every run.</summary>
internal sealed class RegistrationOrder : IComparer<Collider>
{
    internal static readonly RegistrationOrder Instance = new();

    public int Compare(Collider? x, Collider? y) => (x?._registration ?? 0).CompareTo(y?._registration ?? 0);
}
