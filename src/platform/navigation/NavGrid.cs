using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// One static collider as the grid sees it: its world bounds and, for a turned box, the box itself
/// (centre, unit axes and half sizes), so that ramps and walls at an angle count as they stand.
/// </summary>
internal readonly struct NavBox
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;
    public readonly bool Oriented;
    private readonly Vector3 center, u0, u1, u2, half;

    public NavBox(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
        Oriented = false;
        center = u0 = u1 = u2 = half = default;
    }

    /// <summary>A box of local <paramref name="localCenter"/> and full <paramref name="size"/> under a transform matrix.</summary>
    public NavBox(Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        var b = Bounds.FromTransformedBox(m, localCenter, size);
        Min = b.Min;
        Max = b.Max;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        Oriented = lx > 1e-6f && ly > 1e-6f && lz > 1e-6f && !(Aligned(ax) && Aligned(ay) && Aligned(az));
        center = Vector3.Transform(localCenter, m);
        if (Oriented)
        {
            u0 = ax / lx; u1 = ay / ly; u2 = az / lz;
            half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
        }
        else u0 = u1 = u2 = half = default;
    }

    /// <summary>Whether the two are the very same box, bit for bit (a grid baked from either is the same grid).</summary>
    public bool Same(in NavBox o) =>
        Oriented == o.Oriented && Bits(Min, o.Min) && Bits(Max, o.Max) && Bits(center, o.center)
        && Bits(u0, o.u0) && Bits(u1, o.u1) && Bits(u2, o.u2) && Bits(half, o.half);

    private static bool Bits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Aligned(Vector3 v)
    {
        float ax = MathF.Abs(v.X), ay = MathF.Abs(v.Y), az = MathF.Abs(v.Z);
        float big = MathF.Max(ax, MathF.Max(ay, az));
        return ax + ay + az - big <= big * 1e-4f;
    }

    /// <summary>Where the vertical line through (x, z) runs inside the box; false when it misses.</summary>
    public bool VerticalSpan(float x, float z, out float bottom, out float top)
    {
        if (!Oriented)
        {
            bottom = Min.Y;
            top = Max.Y;
            return true;
        }
        bottom = float.NegativeInfinity;
        top = float.PositiveInfinity;
        var d = new Vector3(x - center.X, -center.Y, z - center.Z);
        return Clip(d, u0, half.X, ref bottom, ref top) && Clip(d, u1, half.Y, ref bottom, ref top) && Clip(d, u2, half.Z, ref bottom, ref top);
    }

    // The line is d + (0, y, 0); along axis u it stays inside while |dot(d, u) + y u.y| <= e.
    private static bool Clip(Vector3 d, Vector3 u, float e, ref float bottom, ref float top)
    {
        float a = Vector3.Dot(d, u);
        if (MathF.Abs(u.Y) < 1e-6f) return MathF.Abs(a) <= e;
        float y0 = (-e - a) / u.Y, y1 = (e - a) / u.Y;
        if (y0 > y1) (y0, y1) = (y1, y0);
        bottom = MathF.Max(bottom, y0);
        top = MathF.Min(top, y1);
        return bottom <= top;
    }

    /// <summary>Squared distance from a point to the box.</summary>
    public float DistanceSquared(Vector3 p)
    {
        var d = p - center;
        float e0 = MathF.Max(MathF.Abs(Vector3.Dot(d, u0)) - half.X, 0f);
        float e1 = MathF.Max(MathF.Abs(Vector3.Dot(d, u1)) - half.Y, 0f);
        float e2 = MathF.Max(MathF.Abs(Vector3.Dot(d, u2)) - half.Z, 0f);
        return e0 * e0 + e1 * e1 + e2 * e2;
    }
}

/// <summary>
/// A 2.5D walkable-height grid over a map's static geometry. Each cell holds the height of the
/// surface an agent can stand on there (the highest top with head room above it, passing under
/// lintels and bridges), whether an agent of the standard radius fits on it, and which
/// of its eight neighbours it can step to. Neighbours connect when their heights differ by less
/// than a step, so agents climb ramps and stairs but never walk off an edge. Cells that reach
/// each other share a component number.
/// </summary>
/// <remarks>
/// Box colliders count as the boxes they are, turned or not; other shapes count as their world
/// bounds, which block a little more than the shapes themselves.
/// </remarks>
internal sealed class NavGrid
{
    public const float DefaultCellSize = 0.5f;

    /// <summary>Largest height difference an agent steps over.</summary>
    public const float StepHeight = 0.6f;

    /// <summary>Free height an agent needs above the surface it stands on.</summary>
    public const float AgentHeight = 1.8f;

    /// <summary>Clearance kept from walls and edges.</summary>
    public const float AgentRadius = 0.5f;

    /// <summary>Something this far or less above walkable ground is a roof agents walk under, not a floor.</summary>
    public const float MaxOverhead = 4f;

    private const int MaxCells = 1 << 20;
    private const int TileSize = 16;

    // Neighbour directions: 0..3 orthogonal (+x, +z, -x, -z), 4..7 diagonal.
    internal static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];

    // The two orthogonal directions each diagonal passes between.
    private static readonly int[] DiagA = [0, 2, 2, 0];
    private static readonly int[] DiagB = [1, 1, 3, 3];

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int CellCount => Width * Depth;

    private readonly float[] surface;
    private readonly bool[] walkable;
    private readonly byte[] links;
    private readonly int[] component;
    private readonly int[] floodQueue;
    private readonly int[] erodeDx;
    private readonly int[] erodeDz;
    private readonly int erodeReach;

    // Per-cell scratch while rasterising.
    private float[] spanBottom = new float[8];
    private float[] spanTop = new float[8];
    private readonly List<int> tileBoxes = [];

    private NavGrid(float originX, float originZ, int width, int depth, float cell)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cell;
        int n = width * depth;
        surface = new float[n];
        Array.Fill(surface, float.NaN);
        walkable = new bool[n];
        links = new byte[n];
        component = new int[n];
        Array.Fill(component, -1);
        floodQueue = new int[n];

        // A cell is too close to an obstacle cell when the obstacle's square comes within the radius of its centre.
        erodeReach = (int)MathF.Ceiling(AgentRadius / cell + 0.5f);
        var ox = new List<int>();
        var oz = new List<int>();
        for (int dz = -erodeReach; dz <= erodeReach; dz++)
            for (int dx = -erodeReach; dx <= erodeReach; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                float gx = MathF.Max(MathF.Abs(dx) - 0.5f, 0f) * cell;
                float gz = MathF.Max(MathF.Abs(dz) - 0.5f, 0f) * cell;
                if (gx * gx + gz * gz < AgentRadius * AgentRadius - 1e-6f) { ox.Add(dx); oz.Add(dz); }
            }
        erodeDx = [.. ox];
        erodeDz = [.. oz];
    }

    /// <summary>A grid of its own with the same cells as this one, to change without changing this one.</summary>
    public NavGrid Copy() => new(this);

    private NavGrid(NavGrid from)
    {
        OriginX = from.OriginX;
        OriginZ = from.OriginZ;
        Width = from.Width;
        Depth = from.Depth;
        CellSize = from.CellSize;
        surface = (float[])from.surface.Clone();
        walkable = (bool[])from.walkable.Clone();
        links = (byte[])from.links.Clone();
        component = (int[])from.component.Clone();
        floodQueue = new int[from.floodQueue.Length];
        // Worked out from the cell size alone and only read.
        erodeDx = from.erodeDx;
        erodeDz = from.erodeDz;
        erodeReach = from.erodeReach;
        ComponentCount = from.ComponentCount;
    }

    /// <summary>Bakes a grid over the boxes; null when there is nothing to stand on.</summary>
    public static NavGrid? Bake(IReadOnlyList<NavBox> boxes)
    {
        if (boxes.Count == 0) return null;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            minX = MathF.Min(minX, b.Min.X); minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X); maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        float cell = DefaultCellSize;
        int width, depth;
        float ox, oz;
        while (true)
        {
            // Aligned to whole cells so walls on round coordinates fall on cell borders; one empty cell of margin.
            ox = MathF.Floor(minX / cell) * cell - cell;
            oz = MathF.Floor(minZ / cell) * cell - cell;
            width = (int)MathF.Ceiling((maxX - ox) / cell) + 1;
            depth = (int)MathF.Ceiling((maxZ - oz) / cell) + 1;
            if ((long)width * depth <= MaxCells) break;
            cell *= 2f;
        }
        if (cell != DefaultCellSize)
            Log.Warn($"The map is {maxX - minX:0} x {maxZ - minZ:0} units; its navigation grid uses {cell:0.##}-unit cells");
        var grid = new NavGrid(ox, oz, width, depth, cell);
        grid.Rebuild(0, 0, width - 1, depth - 1, boxes);
        return grid;
    }

    // ---- cells ----

    public int Index(int cx, int cz) => cz * Width + cx;

    public bool InGrid(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    /// <summary>The cell under a point, or -1 off the grid.</summary>
    public int CellAt(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return -1;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        return InGrid(cx, cz) ? Index(cx, cz) : -1;
    }

    public bool IsWalkable(int cell) => cell >= 0 && walkable[cell];

    public float SurfaceOf(int cell) => surface[cell];

    public int ComponentOf(int cell) => cell >= 0 ? component[cell] : -1;

    public bool CanStep(int cell, int dir) => (links[cell] & (1 << dir)) != 0;

    /// <summary>The directions one can step in from the cell, one bit each (bit d: <see cref="Dx"/>[d], <see cref="Dz"/>[d]).</summary>
    public int StepsFrom(int cell) => links[cell];

    public Vector3 CellCenter(int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        return new Vector3(OriginX + (cx + 0.5f) * CellSize, surface[cell], OriginZ + (cz + 0.5f) * CellSize);
    }

    /// <summary>
    /// The surface height under <paramref name="p"/>, blended between the centres of the cell it is
    /// in and of neighbours within a step of it, so heights rise smoothly along ramps; NaN off the grid.
    /// </summary>
    public float HeightAt(Vector3 p)
    {
        int own = CellAt(p);
        if (own < 0) return float.NaN;
        float h0 = surface[own];
        if (float.IsNaN(h0)) return h0;
        float u = (p.X - OriginX) / CellSize - 0.5f, v = (p.Z - OriginZ) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(u), z0 = (int)MathF.Floor(v);
        float fx = u - x0, fz = v - z0;
        float sum = 0f, weight = 0f;
        for (int k = 0; k < 4; k++)
        {
            int cx = x0 + (k & 1), cz = z0 + (k >> 1);
            float wgt = ((k & 1) == 1 ? fx : 1f - fx) * ((k >> 1) == 1 ? fz : 1f - fz);
            float h = InGrid(cx, cz) ? surface[Index(cx, cz)] : float.NaN;
            if (float.IsNaN(h) || MathF.Abs(h - h0) >= StepHeight) h = h0;
            sum += h * wgt;
            weight += wgt;
        }
        return weight > 0f ? sum / weight : h0;
    }

    /// <summary>The point of the cell nearest to <paramref name="p"/>, on its surface.</summary>
    public Vector3 ClampIntoCell(int cell, Vector3 p)
    {
        int cx = cell % Width, cz = cell / Width;
        float inset = CellSize * 0.01f;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        return new Vector3(
            MathX.Clamp(p.X, x0 + inset, x0 + CellSize - inset),
            surface[cell],
            MathX.Clamp(p.Z, z0 + inset, z0 + CellSize - inset));
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> horizontally, among cells of
    /// <paramref name="onlyComponent"/> (any walkable cell when negative) within
    /// <paramref name="maxDistance"/>; -1 if there is none. With a height weight, cells whose
    /// surface lies more than a step above or below the point count as farther away.
    /// </summary>
    public int Nearest(Vector3 p, int onlyComponent, float maxDistance = float.PositiveInfinity, float heightWeight = 0f)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return -1;
        int px = MathX.Clamp(CellX(p.X), 0, Width - 1);
        int pz = MathX.Clamp(CellZ(p.Z), 0, Depth - 1);
        int best = -1;
        float bestCost = maxDistance < float.PositiveInfinity ? maxDistance * maxDistance : float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r lies at least (r - 1) cells from the point's own (clamped) cell.
            float ringMin = MathF.Max(0, r - 1) * CellSize;
            if (ringMin * ringMin > bestCost) break;
            int x0 = px - r, x1 = px + r, z0 = pz - r, z1 = pz + r;
            for (int cz = z0; cz <= z1; cz++)
            {
                if ((uint)cz >= (uint)Depth) continue;
                bool edgeRow = cz == z0 || cz == z1;
                int step = edgeRow ? 1 : x1 - x0;
                for (int cx = x0; cx <= x1; cx += Math.Max(step, 1))
                {
                    if ((uint)cx >= (uint)Width) continue;
                    int c = Index(cx, cz);
                    if (!walkable[c]) continue;
                    if (onlyComponent >= 0 && component[c] != onlyComponent) continue;
                    var q = ClampIntoCell(c, p);
                    float dx = q.X - p.X, dz = q.Z - p.Z;
                    float cost = dx * dx + dz * dz;
                    if (heightWeight > 0 && float.IsFinite(p.Y))
                    {
                        float dy = MathF.Max(0f, MathF.Abs(surface[c] - p.Y) - StepHeight) * heightWeight;
                        cost += dy * dy;
                    }
                    if (cost < bestCost) { bestCost = cost; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether an agent walks in a straight line from <paramref name="a"/> to <paramref name="b"/>
    /// over walkable, connected cells (corners are passed only where the diagonal step is allowed).
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ux = (a.X - OriginX) / CellSize, uz = (a.Z - OriginZ) / CellSize;
        float vx = (b.X - OriginX) / CellSize, vz = (b.Z - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(ux), cz = (int)MathF.Floor(uz);
        int tx = (int)MathF.Floor(vx), tz = (int)MathF.Floor(vz);
        if (!InGrid(cx, cz) || !InGrid(tx, tz)) return false;
        if (!walkable[Index(cx, cz)]) return false;
        float dx = vx - ux, dz = vz - uz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = sx > 0 ? (cx + 1 - ux) / dx : sx < 0 ? (ux - cx) / -dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - uz) / dz : sz < 0 ? (uz - cz) / -dz : float.PositiveInfinity;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int diag = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        int guard = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            int c = Index(cx, cz);
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!CanStep(c, diag)) return false;
                cx += sx; cz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!CanStep(c, dirX)) return false;
                cx += sx; tMaxX += tDeltaX;
            }
            else
            {
                if (!CanStep(c, dirZ)) return false;
                cz += sz; tMaxZ += tDeltaZ;
            }
        }
        return cx == tx && cz == tz;
    }

    // ---- baking ----

    /// <summary>Recomputes the cells touching <paramref name="area"/> from <paramref name="boxes"/> (the current static geometry).</summary>
    public void Rebake(Bounds area, IReadOnlyList<NavBox> boxes)
    {
        int x0 = Math.Max(0, CellX(area.Min.X)), z0 = Math.Max(0, CellZ(area.Min.Z));
        int x1 = Math.Min(Width - 1, CellX(area.Max.X)), z1 = Math.Min(Depth - 1, CellZ(area.Max.Z));
        if (x0 > x1 || z0 > z1) return;
        Rebuild(x0, z0, x1, z1, boxes);
    }

    private void Rebuild(int x0, int z0, int x1, int z1, IReadOnlyList<NavBox> boxes)
    {
        Rasterise(x0, z0, x1, z1, boxes);
        // Clearance depends on surfaces up to the erosion reach away; steps on the clearance of neighbours.
        int e = erodeReach;
        int ex0 = Math.Max(0, x0 - e), ez0 = Math.Max(0, z0 - e);
        int ex1 = Math.Min(Width - 1, x1 + e), ez1 = Math.Min(Depth - 1, z1 + e);
        Erode(ex0, ez0, ex1, ez1, boxes);
        Link(Math.Max(0, ex0 - 1), Math.Max(0, ez0 - 1), Math.Min(Width - 1, ex1 + 1), Math.Min(Depth - 1, ez1 + 1));
        LabelComponents();
    }

    private void Rasterise(int x0, int z0, int x1, int z1, IReadOnlyList<NavBox> boxes)
    {
        for (int tz = z0; tz <= z1; tz += TileSize)
            for (int tx = x0; tx <= x1; tx += TileSize)
            {
                int cx1 = Math.Min(x1, tx + TileSize - 1), cz1 = Math.Min(z1, tz + TileSize - 1);
                float minX = OriginX + tx * CellSize, maxX = OriginX + (cx1 + 1) * CellSize;
                float minZ = OriginZ + tz * CellSize, maxZ = OriginZ + (cz1 + 1) * CellSize;
                tileBoxes.Clear();
                for (int i = 0; i < boxes.Count; i++)
                {
                    var b = boxes[i];
                    if (b.Max.X > minX && b.Min.X < maxX && b.Max.Z > minZ && b.Min.Z < maxZ) tileBoxes.Add(i);
                }
                for (int cz = tz; cz <= cz1; cz++)
                    for (int cx = tx; cx <= cx1; cx++)
                        surface[Index(cx, cz)] = StandingHeight(cx, cz, boxes);
            }
    }

    private float StandingHeight(int cx, int cz, IReadOnlyList<NavBox> boxes)
    {
        float minX = OriginX + cx * CellSize, maxX = minX + CellSize;
        float minZ = OriginZ + cz * CellSize, maxZ = minZ + CellSize;
        int n = 0;
        for (int k = 0; k < tileBoxes.Count; k++)
        {
            var b = boxes[tileBoxes[k]];
            if (!(b.Max.X > minX && b.Min.X < maxX && b.Max.Z > minZ && b.Min.Z < maxZ)) continue;
            // Level boxes count wherever they overlap the cell; turned ones where they stand over its centre.
            if (!b.VerticalSpan(minX + CellSize * 0.5f, minZ + CellSize * 0.5f, out float bottom, out float top)) continue;
            if (n == spanTop.Length)
            {
                Array.Resize(ref spanTop, n * 2);
                Array.Resize(ref spanBottom, n * 2);
            }
            // Insertion by top, lowest first.
            int j = n++;
            while (j > 0 && spanTop[j - 1] > top)
            {
                spanTop[j] = spanTop[j - 1];
                spanBottom[j] = spanBottom[j - 1];
                j--;
            }
            spanTop[j] = top;
            spanBottom[j] = bottom;
        }
        // The highest top with head room above it, unless it belongs to something agents walk under
        // (a lintel or a bridge with head room beneath it over ground close below).
        for (int i = n - 1; i >= 0; i--)
        {
            float t = spanTop[i];
            if (Blocked(t, n)) continue;
            float below = float.NaN;
            for (int j = 0; j < n; j++)
                if (spanTop[j] <= spanBottom[i] + 1e-4f && (float.IsNaN(below) || spanTop[j] > below)) below = spanTop[j];
            if (!float.IsNaN(below))
            {
                float gap = spanBottom[i] - below;
                if (gap >= AgentHeight && gap <= MaxOverhead && !Blocked(below, n)) continue;
            }
            return t;
        }
        return float.NaN;
    }

    private bool Blocked(float t, int n)
    {
        for (int j = 0; j < n; j++)
            if (spanBottom[j] < t + AgentHeight && spanTop[j] > t + StepHeight) return true;
        return false;
    }

    /// <summary>
    /// Decides which cells an agent fits on: no geometry rising above the surface within the agent's
    /// radius of the cell's centre (measured against the boxes themselves), and no drop or hole
    /// among the cells that close.
    /// </summary>
    private void Erode(int x0, int z0, int x1, int z1, IReadOnlyList<NavBox> boxes)
    {
        const float r = AgentRadius;
        for (int tz = z0; tz <= z1; tz += TileSize)
            for (int tx = x0; tx <= x1; tx += TileSize)
            {
                int cx1 = Math.Min(x1, tx + TileSize - 1), cz1 = Math.Min(z1, tz + TileSize - 1);
                float minX = OriginX + tx * CellSize - r, maxX = OriginX + (cx1 + 1) * CellSize + r;
                float minZ = OriginZ + tz * CellSize - r, maxZ = OriginZ + (cz1 + 1) * CellSize + r;
                tileBoxes.Clear();
                for (int i = 0; i < boxes.Count; i++)
                {
                    var b = boxes[i];
                    if (b.Max.X > minX && b.Min.X < maxX && b.Max.Z > minZ && b.Min.Z < maxZ) tileBoxes.Add(i);
                }
                for (int cz = tz; cz <= cz1; cz++)
                    for (int cx = tx; cx <= cx1; cx++)
                    {
                        int c = Index(cx, cz);
                        walkable[c] = Fits(cx, cz, c, boxes);
                    }
            }
    }

    private bool Fits(int cx, int cz, int c, IReadOnlyList<NavBox> boxes)
    {
        float h = surface[c];
        if (float.IsNaN(h)) return false;
        for (int k = 0; k < erodeDx.Length; k++)
        {
            int nx = cx + erodeDx[k], nz = cz + erodeDz[k];
            if (!InGrid(nx, nz)) return false;
            float hn = surface[Index(nx, nz)];
            if (float.IsNaN(hn) || h - hn >= StepHeight) return false;
        }
        float x = OriginX + (cx + 0.5f) * CellSize, z = OriginZ + (cz + 0.5f) * CellSize;
        const float r2 = AgentRadius * AgentRadius - 1e-6f;
        for (int k = 0; k < tileBoxes.Count; k++)
        {
            var b = boxes[tileBoxes[k]];
            if (!(b.Max.Y > h + StepHeight && b.Min.Y < h + AgentHeight)) continue;
            float dx = MathF.Max(MathF.Max(b.Min.X - x, x - b.Max.X), 0f);
            float dz = MathF.Max(MathF.Max(b.Min.Z - z, z - b.Max.Z), 0f);
            if (dx * dx + dz * dz >= r2) continue;
            if (!b.Oriented) return false;
            // A turned box: is any of it near the agent's body, from knee to head?
            if (b.DistanceSquared(new Vector3(x, h + StepHeight + 0.05f, z)) < r2
                || b.DistanceSquared(new Vector3(x, h + 0.5f * (StepHeight + AgentHeight), z)) < r2
                || b.DistanceSquared(new Vector3(x, h + AgentHeight - 0.05f, z)) < r2)
                return false;
        }
        return true;
    }

    private bool Joins(int a, int b) => walkable[b] && MathF.Abs(surface[a] - surface[b]) < StepHeight;

    private void Link(int x0, int z0, int x1, int z1)
    {
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = Index(cx, cz);
                int bits = 0;
                if (walkable[c])
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = cx + Dx[d], nz = cz + Dz[d];
                        if (InGrid(nx, nz) && Joins(c, Index(nx, nz))) bits |= 1 << d;
                    }
                links[c] = (byte)bits;
            }
        // Diagonals only where both orthogonal ways round are open too: no cutting corners.
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = Index(cx, cz);
                int bits = links[c] & 0x0F;
                if (bits != 0)
                    for (int d = 4; d < 8; d++)
                    {
                        int a = DiagA[d - 4], b = DiagB[d - 4];
                        if ((bits & (1 << a)) == 0 || (bits & (1 << b)) == 0) continue;
                        int ca = Index(cx + Dx[a], cz + Dz[a]);
                        int cb = Index(cx + Dx[b], cz + Dz[b]);
                        int nx = cx + Dx[d], nz = cz + Dz[d];
                        int cd = Index(nx, nz);
                        if (Joins(c, cd) && Joins(ca, cd) && Joins(cb, cd)) bits |= 1 << d;
                    }
                links[c] = (byte)bits;
            }
    }

    private void LabelComponents()
    {
        Array.Fill(component, -1);
        int next = 0;
        for (int start = 0; start < component.Length; start++)
        {
            if (!walkable[start] || component[start] >= 0) continue;
            int head = 0, tail = 0;
            floodQueue[tail++] = start;
            component[start] = next;
            while (head < tail)
            {
                int c = floodQueue[head++];
                int cx = c % Width, cz = c / Width;
                for (int d = 0; d < 4; d++)
                {
                    if (!CanStep(c, d)) continue;
                    int n = Index(cx + Dx[d], cz + Dz[d]);
                    if (component[n] >= 0) continue;
                    component[n] = next;
                    floodQueue[tail++] = n;
                }
            }
            next++;
        }
        ComponentCount = next;
    }

    public int ComponentCount { get; private set; }
}
