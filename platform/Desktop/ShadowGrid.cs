namespace Varnhold.Platform.Desktop;

/// <summary>
/// Places the shadows of many casters over many receivers without testing every pair: the
/// receivers are sorted into a grid of cells over the casters' footprint centres, and each caster
/// tests only the receivers over its own cell. Receivers too small to hold any caster's shadow
/// (the other parts of the figures) are left out first. Gives exactly what
/// <see cref="ShadowPlanner.Plan"/> gives; its arrays are kept from frame to frame.
/// </summary>
public sealed class ShadowGrid
{
    /// <summary>Below this many caster-receiver pairs the plain test of every pair is quicker.</summary>
    public const int PAIRS_FOR_GRID = 4096;

    /// <summary>Cells along a side at most.</summary>
    public const int MAX_SIDE = 64;

    private int[] _cellStart = new int[MAX_SIDE * MAX_SIDE + 1];
    private int[] _cellFill = new int[MAX_SIDE * MAX_SIDE];
    private int[] _entries = new int[256];
    private readonly List<int> _everywhere = new();
    private int[] _range = new int[64];

    /// <summary>Adds the shadow of every caster that stands over a receiver.</summary>
    public void Plan(List<WorldBox> casters, List<WorldBox> receivers, List<ShadowBlob> shadows)
    {
        if (casters.Count == 0) return;
        if ((long)casters.Count * receivers.Count < PAIRS_FOR_GRID)
        {
            ShadowPlanner.Plan(casters, receivers, shadows);
            return;
        }

        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        float smallest = float.PositiveInfinity;
        for (int i = 0; i < casters.Count; i++)
        {
            var u = new ShadowPlanner.Under(casters[i]);
            minX = MathF.Min(minX, u.CentreX);
            maxX = MathF.Max(maxX, u.CentreX);
            minZ = MathF.Min(minZ, u.CentreZ);
            maxZ = MathF.Max(maxZ, u.CentreZ);
            smallest = MathF.Min(smallest, u.FootprintArea);
        }
        // Bad numbers in a transform would make the cells meaningless; every pair is tested then.
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
        {
            ShadowPlanner.Plan(casters, receivers, shadows);
            return;
        }

        int side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(casters.Count)), 1, MAX_SIDE);
        float cellX = MathF.Max((maxX - minX) / side, 1e-3f), cellZ = MathF.Max((maxZ - minZ) / side, 1e-3f);
        int cells = side * side;
        Array.Clear(_cellFill, 0, cells);
        _everywhere.Clear();
        if (_range.Length < receivers.Count * 4) _range = new int[Math.Max(receivers.Count * 4, _range.Length * 2)];

        // First pass: which cells each receiver covers, and how many receivers each cell holds.
        for (int r = 0; r < receivers.Count; r++)
        {
            WorldBox box = receivers[r];
            _range[r * 4] = -1;
            var size = box.Size;
            if (size.X * size.Z < smallest) continue;
            if (box.Max.X < minX || box.Min.X > maxX || box.Max.Z < minZ || box.Min.Z > maxZ) continue;
            int x0 = Cell(box.Min.X, minX, cellX, side), x1 = Cell(box.Max.X, minX, cellX, side);
            int z0 = Cell(box.Min.Z, minZ, cellZ, side), z1 = Cell(box.Max.Z, minZ, cellZ, side);
            // A receiver over a good part of the grid is tested by every caster instead of filling every cell.
            if ((x1 - x0 + 1) * (z1 - z0 + 1) * 4 > cells)
            {
                _everywhere.Add(r);
                continue;
            }
            _range[r * 4] = x0;
            _range[r * 4 + 1] = x1;
            _range[r * 4 + 2] = z0;
            _range[r * 4 + 3] = z1;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellFill[z * side + x]++;
        }
        int total = 0;
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c] = total;
            total += _cellFill[c];
            _cellFill[c] = 0;
        }
        _cellStart[cells] = total;
        if (_entries.Length < total) _entries = new int[Math.Max(total, _entries.Length * 2)];

        // Second pass: the receivers of each cell, side by side.
        for (int r = 0; r < receivers.Count; r++)
        {
            int x0 = _range[r * 4];
            if (x0 < 0) continue;
            int x1 = _range[r * 4 + 1], z0 = _range[r * 4 + 2], z1 = _range[r * 4 + 3];
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * side + x;
                    _entries[_cellStart[c] + _cellFill[c]++] = r;
                }
        }

        for (int i = 0; i < casters.Count; i++)
        {
            var under = new ShadowPlanner.Under(casters[i]);
            int c = Cell(under.CentreZ, minZ, cellZ, side) * side + Cell(under.CentreX, minX, cellX, side);
            for (int e = _cellStart[c]; e < _cellStart[c + 1]; e++) under.Consider(receivers[_entries[e]]);
            for (int e = 0; e < _everywhere.Count; e++) under.Consider(receivers[_everywhere[e]]);
            if (under.TryFinish(out ShadowBlob blob)) shadows.Add(blob);
        }
    }

    private static int Cell(float v, float min, float cell, int side) => Math.Clamp((int)MathF.Floor((v - min) / cell), 0, side - 1);
}
