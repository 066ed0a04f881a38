using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A* over the navigation grid (eight neighbours, no corner cutting) followed by string
/// pulling: the cell path is shortened to the corners where the straight line of sight breaks.
/// All working arrays belong to the finder and are reused, so planning allocates nothing once
/// the arrays have grown to the grid's size.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private NavGrid? sized;
    // What a search knows of each cell, kept together: a cell's neighbours are looked at all at once.
    private struct Node
    {
        public float G;
        public float F;
        public int Parent;
        public int Seen;    // generation in which the cell was reached
        public int Closed;  // generation in which the cell was expanded
        public int HeapPos;
    }

    private Node[] nodes = [];
    private int[] heap = [];
    private float[] heapF = []; // f of the cell at each place of the heap, beside it: the heap compares without a look-up
    private int heapCount;
    private int generation;
    private int[] cellPath = [];

    public int LastExpanded { get; private set; }

    private void Fit(NavGrid grid)
    {
        if (ReferenceEquals(sized, grid)) return;
        sized = grid;
        int n = grid.CellCount;
        if (nodes.Length < n)
        {
            nodes = new Node[n];
            heap = new int[n];
            heapF = new float[n];
            cellPath = new int[n];
        }
        else Array.Clear(nodes);
        generation = 0;
    }

    private static float Heuristic(int ax, int az, int bx, int bz)
    {
        int dx = Math.Abs(ax - bx);
        int dz = Math.Abs(az - bz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Plans from <paramref name="start"/> (a point in the walkable cell <paramref name="startCell"/>
    /// or next to it) to <paramref name="goal"/> (a point in <paramref name="goalCell"/>) and writes
    /// the corners to walk, the goal last, into <paramref name="corners"/>; returns their number.
    /// The corners array grows when needed.
    /// </summary>
    public int Plan(NavGrid grid, Vector3 start, int startCell, Vector3 goal, int goalCell, ref Vector3[] corners)
    {
        Fit(grid);
        int n = Search(grid, startCell, goalCell, out bool complete);
        if (!complete) goal = grid.CellCenter(cellPath[n - 1]);
        return Smooth(grid, start, goal, n, ref corners);
    }

    /// <summary>
    /// The corners of a path whose cells were found elsewhere (walking a distance field): the cells from
    /// <paramref name="start"/>'s to the goal's, pulled straight as a searched path is.
    /// </summary>
    public int FromCells(NavGrid grid, Vector3 start, Vector3 goal, int[] cells, int n, bool reversed, ref Vector3[] corners)
    {
        Fit(grid);
        for (int i = 0; i < n; i++) cellPath[i] = reversed ? cells[n - 1 - i] : cells[i];
        return Smooth(grid, start, goal, n, ref corners);
    }

    /// <summary>Fills <see cref="cellPath"/> from start to goal (or to the closest cell reached); returns its length.</summary>
    private int Search(NavGrid grid, int start, int goal, out bool complete)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 1;
        }
        int gen = generation;
        heapCount = 0;
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        var nd = nodes;
        ref var s0 = ref nd[start];
        s0.G = 0;
        s0.Parent = -1;
        s0.Seen = gen;
        s0.F = Heuristic(start % w, start / w, gx, gz);
        Push(start);
        int best = start;
        float bestH = s0.F;
        int expanded = 0;
        complete = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goal) { best = c; complete = true; break; }
            ref var nc = ref nd[c];
            nc.Closed = gen;
            // No cap on the cells looked at: each is closed once, so a search ends within the grid, and
            // one cut short would walk a bot to the wall nearest its goal in a maze and leave it there.
            expanded++;
            float h = nc.F - nc.G;
            if (h < bestH) { bestH = h; best = c; }
            (int cz, int cx) = Math.DivRem(c, w);
            int steps = grid.StepsFrom(c);
            for (int d = 0; d < 8; d++)
            {
                if ((steps & (1 << d)) == 0) continue;
                int nx = cx + NavGrid.Dx[d], nz = cz + NavGrid.Dz[d];
                int nb = nz * w + nx;
                ref var nn = ref nd[nb];
                if (nn.Closed == gen) continue;
                float ng = nc.G + (d < 4 ? 1f : Diagonal);
                if (nn.Seen == gen)
                {
                    if (ng >= nn.G) continue;
                    nn.G = ng;
                    nn.Parent = c;
                    nn.F = ng + Heuristic(nx, nz, gx, gz);
                    SiftUp(nn.HeapPos);
                }
                else
                {
                    nn.Seen = gen;
                    nn.G = ng;
                    nn.Parent = c;
                    nn.F = ng + Heuristic(nx, nz, gx, gz);
                    Push(nb);
                }
            }
        }
        LastExpanded = expanded;
        int len = 0;
        for (int c = best; c >= 0; c = nd[c].Parent) len++;
        int i = len;
        for (int c = best; c >= 0; c = nd[c].Parent) cellPath[--i] = c;
        return len;
    }

    private int Smooth(NavGrid grid, Vector3 start, Vector3 goal, int n, ref Vector3[] corners)
    {
        int count = 0;
        var anchor = start;
        if (n == 1)
        {
            Add(ref corners, ref count, goal);
            return count;
        }
        int startOwn = grid.CellAt(start);
        bool stepOn = startOwn != cellPath[0] || !grid.IsWalkable(startOwn);
        if (stepOn)
        {
            // Standing beside the grid (pushed into a wall's margin): step onto it first.
            anchor = grid.CellCenter(cellPath[0]);
            Add(ref corners, ref count, anchor);
        }
        int i = 1;
        while (i < n)
        {
            int j = i;
            while (j + 1 < n && grid.LineOfSight(anchor, PointOf(grid, j + 1, n, goal))) j++;
            var p = PointOf(grid, j, n, goal);
            Add(ref corners, ref count, p);
            anchor = p;
            i = j + 1;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            if (stepOn) Tighten(grid, corners[0], corners, 1, count);
            else Tighten(grid, start, corners, 0, count);
        }
        return count;
    }

    /// <summary>
    /// Pulls each inner corner towards the straight line between its neighbours as far as the line
    /// of sight on both sides allows, so paths round wall ends closely instead of at cell centres.
    /// </summary>
    private static void Tighten(NavGrid grid, Vector3 start, Vector3[] corners, int first, int count)
    {
        var prev = start;
        for (int k = first; k < count - 1; k++)
        {
            var c = corners[k];
            var next = corners[k + 1];
            var chord = next - prev;
            chord.Y = 0f;
            float len2 = chord.LengthSquared();
            var target = prev;
            if (len2 > 1e-8f)
            {
                float t = MathX.Clamp01(((c.X - prev.X) * chord.X + (c.Z - prev.Z) * chord.Z) / len2);
                target = prev + chord * t;
            }
            float lo = 0f, hi = 1f;
            for (int it = 0; it < 6; it++)
            {
                float mid = 0.5f * (lo + hi);
                var q = Lerp2(c, target, mid);
                if (grid.LineOfSight(prev, q) && grid.LineOfSight(q, next)) lo = mid; else hi = mid;
            }
            if (lo > 0f)
            {
                var q = Lerp2(c, target, lo);
                int cell = grid.CellAt(q);
                if (grid.IsWalkable(cell)) corners[k] = new Vector3(q.X, grid.SurfaceOf(cell), q.Z);
            }
            prev = corners[k];
        }
    }

    private static Vector3 Lerp2(Vector3 a, Vector3 b, float t) => new(a.X + (b.X - a.X) * t, a.Y, a.Z + (b.Z - a.Z) * t);

    private Vector3 PointOf(NavGrid grid, int i, int n, Vector3 goal) => i == n - 1 ? goal : grid.CellCenter(cellPath[i]);

    private static void Add(ref Vector3[] corners, ref int count, Vector3 p)
    {
        if (count == corners.Length) Array.Resize(ref corners, Math.Max(8, count * 2));
        corners[count++] = p;
    }

    // ---- binary heap on f, with positions for decrease-key ----

    private void Push(int c)
    {
        heap[heapCount] = c;
        nodes[c].HeapPos = heapCount;
        SiftUp(heapCount++);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            nodes[heap[0]].HeapPos = 0;
            SiftDown(0);
        }
        return top;
    }

    // Both sifts read the cell's f afresh (it may have just fallen) and write it beside the cell where it comes to rest.
    private void SiftUp(int i)
    {
        int c = heap[i];
        float fc = nodes[c].F;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= fc) break;
            heap[i] = heap[p];
            heapF[i] = heapF[p];
            nodes[heap[i]].HeapPos = i;
            i = p;
        }
        heap[i] = c;
        heapF[i] = fc;
        nodes[c].HeapPos = i;
    }

    private void SiftDown(int i)
    {
        int c = heap[i];
        float fc = nodes[c].F;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapF[r] < heapF[l] ? r : l;
            if (heapF[m] >= fc) break;
            heap[i] = heap[m];
            heapF[i] = heapF[m];
            nodes[heap[i]].HeapPos = i;
            i = m;
        }
        heap[i] = c;
        heapF[i] = fc;
        nodes[c].HeapPos = i;
    }
}
