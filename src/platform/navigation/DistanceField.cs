namespace Kovalamaca.Platform;

/// <summary>
/// Walking distances over the navigation grid from one source cell to every cell it connects to
/// (eight neighbours, no corner cutting; straight steps cost 2, diagonal ones 3, so a unit is
/// about 2 / cell size). One field serves every agent that runs from the source (up the field)
/// or towards it (down the field) with no search of its own. The arrays are the field's and are
/// reused: filling it allocates nothing once they have grown to the grid's size.
/// <para>A fill is owed, not done, when it is asked for: the distances are worked out the first time
/// one is read. A source that moves on before anyone asks the way costs nothing; the distances read
/// are the same as if they had been worked out at once, as long as the grid is not changed while a
/// fill is owed (<see cref="Settle"/> first).</para>
/// </summary>
internal sealed class DistanceField
{
    public const int Unreached = int.MaxValue;
    private const int Straight = 2;
    private const int Diagonal = 3;
    private const int Buckets = 4; // more than the dearest step: a step never lands in the bucket being emptied

    private NavGrid? sized;
    private NavGrid? owed; // the grid of a fill asked for and not yet worked out
    private int[] dist = [];
    private readonly int[][] bucket = new int[Buckets][];
    private readonly int[] bucketCount = new int[Buckets];

    /// <summary>The cell the field was filled from; -1 before the first fill.</summary>
    public int Source { get; private set; } = -1;

    /// <summary>The grid version it was filled at.</summary>
    public int Version { get; private set; } = -1;

    public int DistanceAt(int cell)
    {
        if (Source < 0) return Unreached;
        Settle();
        return cell >= 0 && cell < dist.Length ? dist[cell] : Unreached;
    }

    public void Forget()
    {
        Source = -1;
        owed = null;
    }

    /// <summary>Asks for the field from <paramref name="source"/> (a walkable cell) on <paramref name="grid"/>; worked out when first read.</summary>
    public void Fill(NavGrid grid, int source, int version)
    {
        Source = source;
        Version = version;
        owed = grid;
    }

    /// <summary>Works out a fill that is owed, now: before its grid changes.</summary>
    public void Settle()
    {
        if (owed is not { } grid) return;
        owed = null;
        Compute(grid, Source);
    }

    private void Compute(NavGrid grid, int source)
    {
        int n = grid.CellCount;
        if (!ReferenceEquals(sized, grid) || dist.Length < n)
        {
            sized = grid;
            if (dist.Length < n)
            {
                dist = new int[n];
                for (int b = 0; b < Buckets; b++) bucket[b] = new int[n];
            }
        }
        Array.Fill(dist, Unreached, 0, n);
        if (!grid.IsWalkable(source)) return;
        for (int b = 0; b < Buckets; b++) bucketCount[b] = 0;
        dist[source] = 0;
        bucket[0][bucketCount[0]++] = source;
        int w = grid.Width;
        int pending = 1;
        // Dial's algorithm: cells are taken in order of distance from a ring of buckets.
        for (int d = 0; pending > 0; d++)
        {
            int bi = d % Buckets;
            var list = bucket[bi];
            // Cells of this distance may be added while it is emptied only by a zero step, which there is not.
            for (int k = 0; k < bucketCount[bi]; k++)
            {
                int c = list[k];
                pending--;
                if (dist[c] != d) continue; // reached again more cheaply since it was filed here
                (int cz, int cx) = Math.DivRem(c, w);
                int steps = grid.StepsFrom(c);
                for (int dir = 0; dir < 8; dir++)
                {
                    if ((steps & (1 << dir)) == 0) continue;
                    int nb = (cz + NavGrid.Dz[dir]) * w + cx + NavGrid.Dx[dir];
                    int nd = d + (dir < 4 ? Straight : Diagonal);
                    if (nd >= dist[nb]) continue;
                    dist[nb] = nd;
                    int nbi = nd % Buckets;
                    bucket[nbi][bucketCount[nbi]++] = nb;
                    pending++;
                }
            }
            bucketCount[bi] = 0;
        }
    }

    /// <summary>
    /// Walks from <paramref name="from"/> down the field (towards the source) or up it (away), one
    /// neighbour at a time, into <paramref name="cells"/>; stops at the source, at a cell with no
    /// neighbour further the chosen way, or after <paramref name="maxCells"/> cells. Returns the count.
    /// </summary>
    public int Trace(NavGrid grid, int from, bool uphill, int maxCells, int[] cells)
    {
        int count = 0;
        if (DistanceAt(from) == Unreached || maxCells <= 0 || cells.Length == 0) return 0;
        int w = grid.Width;
        int c = from;
        cells[count++] = c;
        while (count < maxCells && count < cells.Length)
        {
            int here = dist[c];
            if (!uphill && here == 0) break;
            int best = -1;
            int bestD = here;
            int cx = c % w, cz = c / w;
            for (int dir = 0; dir < 8; dir++)
            {
                if (!grid.CanStep(c, dir)) continue;
                int nb = (cz + NavGrid.Dz[dir]) * w + cx + NavGrid.Dx[dir];
                int nd = dist[nb];
                if (nd == Unreached) continue;
                if (uphill ? nd > bestD : nd < bestD)
                {
                    bestD = nd;
                    best = nb;
                }
            }
            if (best < 0) break;
            c = best;
            cells[count++] = c;
        }
        return count;
    }
}
