using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly StaticRayGrid _grid = new();
    private readonly int[] _outsideCounts = new int[32];
    private int _outsideMask;
    private int _gridLayers;

    /// <summary>
    /// Layers whose static colliders are also kept in a grid over x and z, so that ray casts that
    /// can only meet them skip Jitter2's world tree (which also holds every moving body). A cast
    /// takes the grid by itself whenever no collider outside it lies on a layer of the cast's mask
    /// (no rigid body, no static collider of another layer); its answer is the one the tree would
    /// give. None until the game names the layers its many short casts aim at.
    /// </summary>
    public int StaticGridLayers
    {
        get => _gridLayers;
        set
        {
            if (_gridLayers == value) return;
            _gridLayers = value;
            for (int i = 0; i < _bodies.Count; i++)
            {
                List<Collider> colliders = _bodies[i].Colliders;
                for (int c = 0; c < colliders.Count; c++) Classify(colliders[c]);
            }
        }
    }

    /// <summary>Off, every cast goes through the world tree; the benchmark compares the two, tests check they agree.</summary>
    internal bool StaticGridEnabled { get; set; } = true;

    /// <summary>Static colliders in the ray grid; for tests and the benchmark.</summary>
    internal int StaticGridCount => _grid.Count;

    /// <summary>True when a cast with this mask is answered by the grid.</summary>
    internal bool UsesStaticGrid(int layerMask) => StaticGridEnabled && (layerMask & _outsideMask) == 0;

    /// <summary>Puts a registered collider in the grid or among the colliders outside it, as its body and layer say.</summary>
    private void Classify(Collider c)
    {
        Unclassify(c);
        int layer = c.GameObject.Layer;
        // A collider on a layer no mask can name is never hit.
        if ((uint)layer >= 32u) return;
        if (c._host!.Owner is null && (_gridLayers & (1 << layer)) != 0)
        {
            c._gridSlot = _grid.Add(c, c._shape!);
            return;
        }
        if (_outsideCounts[layer]++ == 0) _outsideMask |= 1 << layer;
        c._outsideLayer = layer;
    }

    private void Unclassify(Collider c)
    {
        if (c._gridSlot >= 0)
        {
            _grid.Remove(c._gridSlot);
            c._gridSlot = -1;
        }
        int layer = c._outsideLayer;
        if (layer >= 0)
        {
            if (--_outsideCounts[layer] == 0) _outsideMask &= ~(1 << layer);
            c._outsideLayer = -1;
        }
    }

    /// <summary>A registered collider's object changed its layer.</summary>
    internal void LayerChanged(Collider c)
    {
        if (_disposed || c._host is null) return;
        Classify(c);
    }

    /// <summary>A collider in the grid turned into a trigger or back.</summary>
    internal void TriggerChanged(Collider c)
    {
        if (!_disposed && c._gridSlot >= 0) _grid.Refilter(c._gridSlot);
    }

    /// <summary>A static body was placed anew: its collider's cells follow.</summary>
    private void PlaceInGrid(PhysicsBody pb)
    {
        List<Collider> colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c._gridSlot >= 0) _grid.Update(c._gridSlot, c._shape!);
        }
    }

    private void ClearRayGrid()
    {
        _grid.Clear();
        Array.Clear(_outsideCounts);
        _outsideMask = 0;
    }
}
