using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Varnhold.Platform.Physics;

/// <summary>Collects tree query candidates into a reused list; a struct, so the query allocates nothing.</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> _list;

    internal ProxySink(List<IDynamicTreeProxy> list) => _list = list;

    public void Add(in IDynamicTreeProxy item) => _list.Add(item);
}
