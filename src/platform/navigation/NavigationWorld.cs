using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Plans and simulates every navigation agent of one engine over the map's grid. The grid is
/// baked from the scene's static colliders the first time it is needed after each scene load,
/// and re-baked locally when a static collider goes away (destroyed, disabled, deactivated,
/// turned into a trigger or given a rigid body) or when <see cref="Rebake"/> is called. Without
/// any static geometry agents walk straight at their destinations.
/// </summary>
public sealed partial class NavigationWorld : IFrameSystem
{
    /// <summary>How far the simulation may run ahead of an object that its owner moves.</summary>
    public const float MaxLead = 1f;

    /// <summary>An object this far from its simulation was moved by someone else: the agent starts again from it.</summary>
    public const float ResyncDistance = 3f;

    private const float RetryBakeSeconds = 2f;
    private const int RigidbodyChecksPerFrame = 16;
    /// <summary>Seconds of a clear way before an agent that stopped short because someone stood at its destination walks the rest.</summary>
    private const float CrowdClearSeconds = 0.5f;

    /// <summary>
    /// Grid cells the path searches of one frame may expand. A search that would go over waits in a
    /// queue for a later frame (served in the order they asked), its agent walking its last path
    /// meanwhile (one without a path stands); a frame always serves at least the first search waiting.
    /// </summary>
    public const int SearchCellsPerFrame = 4000;

    /// <summary>
    /// A destination that moved less than this from where the agent's path was searched to, and is
    /// in sight of the path's last corner, only moves the path's end: no new search.
    /// </summary>
    public const float PathReuseDistance = 2f;

    private readonly Engine engine;
    private readonly List<NavMeshAgent> agents = [];
    private readonly GridPathfinder finder = new();
    private readonly Queue<NavMeshAgent> searchQueue = new();
    private readonly Queue<NavMeshAgent> urgentQueue = new(); // served before the others: agents in a chase

    /// <summary>Seconds between refills of the distance field from its source, at most (it is refilled only when the source moved to another cell).</summary>
    public const float FieldRefreshSeconds = 0.1f;

    private readonly DistanceField distances = new();
    private double fieldTime = double.NegativeInfinity;
    private int[] traceScratch = new int[64];
    private int cellsThisFrame;
    private int searchesThisFrame;

    /// <summary>Cells the path searches of the last frame expanded (queries included), and how many searches they were; for tests.</summary>
    internal int CellsLastFrame { get; private set; }

    internal int SearchesLastFrame { get; private set; }

    /// <summary>Agents whose path search waits in the queue.</summary>
    internal int SearchesWaiting => searchQueue.Count + urgentQueue.Count;

    /// <summary>
    /// What the crowd runs from and chases towards (the tagger), or null. A field of walking distances from
    /// it is kept over the grid: an agent that <see cref="NavMeshAgent.Flees"/> and cannot run straight to
    /// its destination runs up the field, and this object's own agent reaches a destination it cannot walk
    /// straight to down the field, neither with a search of its own.
    /// </summary>
    public Transform? FieldSource { get; set; }

    internal DistanceField Field => distances;
    private Vector3[] pathScratch = new Vector3[16];

    private NavGrid? grid;
    // The grid last baked from scratch and the boxes it was baked from; never changed after its bake.
    private NavGrid? lastBake;
    private NavBox[] lastBakeBoxes = [];
    private int bakedLoadCount = int.MinValue;
    private double lastBakeTime;
    private int version;

    // The static colliders the grid was baked from, with the boxes they had then.
    private readonly List<Collider> baked = [];
    private readonly List<NavBox> bakedBoxes = [];
    private readonly List<Collider> scratchColliders = [];
    private readonly List<Bounds> goneAreas = [];
    private int rigidbodyCursor;

    // Separation scratch.
    private Vector3[] push = new Vector3[16];
    private float[] crowd = new float[16];
    private int[] hashHead = new int[64];
    private int[] hashNext = new int[16];
    private int[] visitMark = new int[16];

    internal NavigationWorld(Engine engine)
    {
        this.engine = engine;
        engine.RegisterFrameSystem(this);
    }

    void IFrameSystem.AfterUpdate(float dt) => Tick(dt);

    /// <summary>True when the current map has a baked grid (it has static geometry).</summary>
    public bool HasGrid
    {
        get { EnsureGrid(); return grid is not null; }
    }

    /// <summary>Counts every bake and re-bake; agents re-plan when it changes.</summary>
    public int Version => version;

    internal NavGrid? Grid
    {
        get { EnsureGrid(); return grid; }
    }

    internal int AgentCount => agents.Count;

    // ---- registry ----

    internal void Add(NavMeshAgent agent)
    {
        if (agent.registryIndex >= 0) return;
        agent.registryIndex = agents.Count;
        agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent)
    {
        int i = agent.registryIndex;
        if (i < 0) return;
        int last = agents.Count - 1;
        if (i != last)
        {
            agents[i] = agents[last];
            agents[i].registryIndex = i;
        }
        agents.RemoveAt(last);
        agent.registryIndex = -1;
    }

    // ---- queries ----

    /// <summary>Whether an agent standing at <paramref name="from"/> can walk to <paramref name="to"/>
    /// (to within a unit of it, when it lies in a wall's margin). Always true on a map without a grid.</summary>
    public bool IsReachable(Vector3 from, Vector3 to)
    {
        EnsureGrid();
        if (grid is null) return MathX.IsFinite(from) && MathX.IsFinite(to);
        int a = StartCell(from);
        if (a < 0) return false;
        int b = grid.Nearest(to, grid.ComponentOf(a), MaxLead);
        return b >= 0;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (on the grid's surface); <paramref name="p"/> itself without a grid.</summary>
    public Vector3 NearestWalkable(Vector3 p)
    {
        EnsureGrid();
        if (grid is null) return p;
        int cell = grid.CellAt(p);
        if (grid.IsWalkable(cell)) return new Vector3(p.X, grid.SurfaceOf(cell), p.Z);
        int n = grid.Nearest(p, -1);
        return n >= 0 ? grid.ClampIntoCell(n, p) : p;
    }

    /// <summary>
    /// Plans the way an agent standing at <paramref name="from"/> would walk to <paramref name="to"/>
    /// (moved onto ground it can reach, as a destination is) and writes its corners, the end last, into
    /// <paramref name="corners"/>, as many as fit. Returns the number of corners of the whole path: 1
    /// when the way is straight, 0 when <paramref name="from"/> is nowhere near walkable ground. On a
    /// map without a grid the way is the straight line. Allocates nothing once its working arrays
    /// have grown to the grid's size; costs one path search.
    /// </summary>
    public int CalculatePath(Vector3 from, Vector3 to, Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length == 0 || !MathX.IsFinite(from) || !MathX.IsFinite(to)) return 0;
        EnsureGrid();
        if (grid is null)
        {
            corners[0] = to;
            return 1;
        }
        int start = StartCell(from);
        if (start < 0) return 0;
        int comp = grid.ComponentOf(start);
        int cell = grid.CellAt(to);
        Vector3 goal;
        if (cell >= 0 && grid.ComponentOf(cell) == comp) goal = new Vector3(to.X, grid.SurfaceOf(cell), to.Z);
        else
        {
            cell = grid.Nearest(to, comp);
            if (cell < 0) return 0;
            goal = grid.ClampIntoCell(cell, to);
        }
        int n = finder.Plan(grid, from, start, goal, cell, ref pathScratch);
        cellsThisFrame += finder.LastExpanded;
        searchesThisFrame++;
        Array.Copy(pathScratch, corners, Math.Min(n, corners.Length));
        return n;
    }

    /// <summary>
    /// Whether an agent standing at <paramref name="from"/> (or on the walkable ground nearest to it,
    /// when it stands in a wall's margin) can walk in a straight line to <paramref name="to"/>, keeping
    /// clear of walls. Always true on a map without a grid. Much cheaper than planning a path.
    /// </summary>
    public bool CanWalkStraight(Vector3 from, Vector3 to)
    {
        if (!MathX.IsFinite(from) || !MathX.IsFinite(to)) return false;
        EnsureGrid();
        return grid is null || grid.LineOfSight(Snap(from), to);
    }

    /// <summary>A point on walkable ground under or beside <paramref name="p"/>, preferring ground near its height.</summary>
    internal Vector3 Snap(Vector3 p)
    {
        EnsureGrid();
        if (grid is null) return p;
        int cell = StartCell(p);
        if (cell < 0) return p;
        return grid.CellAt(p) == cell ? new Vector3(p.X, grid.SurfaceOf(cell), p.Z) : grid.ClampIntoCell(cell, p);
    }

    private int StartCell(Vector3 p)
    {
        var g = grid!;
        int cell = g.CellAt(p);
        if (g.IsWalkable(cell) && MathF.Abs(g.SurfaceOf(cell) - p.Y) < NavGrid.AgentHeight) return cell;
        return g.Nearest(p, -1, float.PositiveInfinity, 2f);
    }

    internal Vector3 DestinationOf(NavMeshAgent a)
    {
        EnsureGrid();
        if (grid is null) return a.requested;
        Resolve(a);
        return a.resolved;
    }

    /// <summary>Moves the agent's requested destination onto ground it can reach.</summary>
    private void Resolve(NavMeshAgent a)
    {
        if (a.resolvedValid && a.resolvedVersion == version) return;
        var g = grid!;
        a.resolvedValid = true;
        a.resolvedVersion = version;
        int start = StartCell(a.NextPosition);
        if (start < 0)
        {
            a.resolved = a.requested;
            a.resolvedCell = -1;
            return;
        }
        int comp = g.ComponentOf(start);
        int cell = g.CellAt(a.requested);
        if (cell >= 0 && g.ComponentOf(cell) == comp)
        {
            a.resolved = new Vector3(a.requested.X, g.SurfaceOf(cell), a.requested.Z);
            a.resolvedCell = cell;
            return;
        }
        cell = g.Nearest(a.requested, comp);
        a.resolvedCell = cell;
        a.resolved = cell >= 0 ? g.ClampIntoCell(cell, a.requested) : a.NextPosition;
    }

    // ---- baking ----

    private void EnsureGrid()
    {
        int loads = engine.Scenes.LoadCount;
        if (bakedLoadCount == loads && (grid is not null || Time.NowAsDouble - lastBakeTime < RetryBakeSeconds)) return;
        bakedLoadCount = loads;
        lastBakeTime = Time.NowAsDouble;
        distances.Settle();
        CollectStatic();
        grid = BakeOrReuse();
        version++;
        if (grid is not null)
            Log.Info($"Navigation grid baked: {grid.Width} x {grid.Depth} cells from {baked.Count} static colliders, {grid.ComponentCount} walkable regions");
    }

    /// <summary>
    /// The grid of the static colliders just collected. The next match on a map stands the same
    /// boxes where they stood, so it gets a copy of the grid first baked from them instead of a bake
    /// (a bake of a whole map costs more than the rest of its loading); the copy is changed as walls
    /// go, the grid it was copied from never. Boxes that differ in any bit are baked afresh.
    /// </summary>
    private NavGrid? BakeOrReuse()
    {
        if (lastBake is not null && lastBakeBoxes.Length == bakedBoxes.Count)
        {
            bool same = true;
            for (int i = 0; i < lastBakeBoxes.Length && same; i++) same = lastBakeBoxes[i].Same(bakedBoxes[i]);
            if (same) return lastBake.Copy();
        }
        var fresh = NavGrid.Bake(bakedBoxes);
        lastBake = fresh;
        lastBakeBoxes = [.. bakedBoxes];
        return fresh?.Copy();
    }

    private static bool IsStaticObstacle(Collider c) =>
        !c.IsDestroyed && !c.IsDestroyRequested && c.Enabled && !c.IsTrigger
        && c.GameObject.ActiveInHierarchy && c.AttachedRigidbody is null;

    private void CollectStatic()
    {
        baked.Clear();
        bakedBoxes.Clear();
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.IsDestroyRequested || !go.ActiveInHierarchy) continue;
            scratchColliders.Clear();
            go.GetComponents(scratchColliders);
            for (int k = 0; k < scratchColliders.Count; k++)
            {
                var c = scratchColliders[k];
                if (!IsStaticObstacle(c)) continue;
                var box = c is BoxCollider bc
                    ? new NavBox(bc.Transform.LocalToWorldMatrix, bc.Center, bc.Size)
                    : new NavBox(c.Bounds.Min, c.Bounds.Max);
                if (!MathX.IsFinite(box.Min) || !MathX.IsFinite(box.Max)) continue;
                baked.Add(c);
                bakedBoxes.Add(box);
            }
        }
        scratchColliders.Clear();
        rigidbodyCursor = 0;
    }

    /// <summary>Rebuilds the grid around <paramref name="area"/> from the current static colliders
    /// (after a wall was removed or added); every agent re-plans.</summary>
    public void Rebake(Bounds area)
    {
        int before = version;
        EnsureGrid();
        if (version != before || grid is null) return; // a fresh bake already sees the current scene
        goneAreas.Clear();
        goneAreas.Add(area);
        RebakeAreas();
    }

    private void RebakeAreas()
    {
        distances.Settle(); // an owed field is of the grid as it was
        CollectStatic();
        for (int i = 0; i < goneAreas.Count; i++)
        {
            var area = goneAreas[i];
            // Cells just outside the box change their clearance too.
            area.Extents += new Vector3(NavGrid.AgentRadius + grid!.CellSize, 0, NavGrid.AgentRadius + grid.CellSize);
            goneAreas[i] = area;
            grid.Rebake(area, bakedBoxes);
        }
        version++;
        // Only the agents whose way runs through a changed place plan again: a wall that went away leaves
        // every other path as walkable as it was.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.pathVersion == version - 1 && !PathCrosses(a, goneAreas)) a.pathVersion = version;
        }
        goneAreas.Clear();
    }

    /// <summary>
    /// Whether the rest of an agent's path (from where it stands) passes over any of the areas, or the
    /// straight line to its destination does (a wall gone from there may open a shorter way).
    /// </summary>
    private static bool PathCrosses(NavMeshAgent a, List<Bounds> areas)
    {
        for (int i = 0; i < areas.Count; i++)
            if (SegmentMeetsBox(a.nextPosition, a.requested, areas[i])) return true;
        var from = a.nextPosition;
        for (int k = a.cornerIndex; k <= a.cornerCount; k++)
        {
            var to = k < a.cornerCount ? a.corners[k] : a.requested;
            for (int i = 0; i < areas.Count; i++)
                if (SegmentMeetsBox(from, to, areas[i])) return true;
            from = to;
        }
        return false;
    }

    /// <summary>Whether the segment's horizontal shadow meets the box's footprint (slab test).</summary>
    private static bool SegmentMeetsBox(Vector3 p, Vector3 q, Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        return Slab(p.X, q.X - p.X, box.Min.X, box.Max.X, ref t0, ref t1)
            && Slab(p.Z, q.Z - p.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
    }

    private static bool Slab(float p, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return p >= min && p <= max;
        float a = (min - p) / d, b = (max - p) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Finds static colliders that stopped being obstacles since the bake and re-bakes where they stood.</summary>
    private void PollStatic()
    {
        if (grid is null) return;
        for (int i = 0; i < baked.Count; i++)
        {
            var c = baked[i];
            if (c.IsDestroyed || c.IsDestroyRequested || !c.Enabled || c.IsTrigger || !c.GameObject.ActiveInHierarchy)
                AddGone(i);
        }
        // Gaining a rigid body (a door that starts to fall) is a costlier look-up: a few colliders each frame.
        int checks = Math.Min(RigidbodyChecksPerFrame, baked.Count);
        for (int k = 0; k < checks; k++)
        {
            if (rigidbodyCursor >= baked.Count) rigidbodyCursor = 0;
            var c = baked[rigidbodyCursor++];
            if (!c.IsDestroyed && c.AttachedRigidbody is not null) AddGone(rigidbodyCursor - 1);
        }
        if (goneAreas.Count > 0) RebakeAreas();
    }

    private void AddGone(int index)
    {
        var b = bakedBoxes[index];
        var area = Bounds.FromMinMax(b.Min, b.Max);
        for (int i = 0; i < goneAreas.Count; i++)
            if (goneAreas[i].Center == area.Center && goneAreas[i].Extents == area.Extents) return;
        goneAreas.Add(area);
    }

    // ---- the frame ----

    private void Tick(float dt)
    {
        if (agents.Count == 0)
        {
            cellsThisFrame = 0;
            searchesThisFrame = 0;
            return;
        }
        EnsureGrid();
        PollStatic();
        RefreshField();
        ServeSearches();
        PrepareSteering();
        for (int i = 0; i < agents.Count; i++) Step(agents[i], dt);
        Separate(dt);
        for (int i = 0; i < agents.Count; i++) Apply(agents[i], dt);
        // The queries of the coming frame's behaviours count against the searching of its agents.
        CellsLastFrame = cellsThisFrame;
        SearchesLastFrame = searchesThisFrame;
        cellsThisFrame = 0;
        searchesThisFrame = 0;
    }

    private void Place(NavMeshAgent a, Vector3 p)
    {
        a.nextPosition = Snap(p);
        a.placed = true;
        a.replan = true;
        a.resolvedValid = false;
    }

    private void Step(NavMeshAgent a, float dt)
    {
        if (!a.placed) Place(a, a.Transform.Position);
        else if (!a.UpdatePosition && Horizontal(a.nextPosition - a.Transform.Position, true) > ResyncDistance)
            Place(a, a.Transform.Position); // someone else moved the object: start again from it
        if (a.hasDestination && !a.walking && a.resolvedVersion != version && grid is not null)
        {
            // The map changed under an agent that had stopped short of its destination: it may get closer now.
            var before = a.resolved;
            a.resolvedValid = false;
            Resolve(a);
            if (Vector3.DistanceSquared(before, a.resolved) > 1e-4f) a.walking = true;
        }
        if (!a.hasDestination || !a.walking)
        {
            a.speedNow = 0f;
            a.Velocity = Vector3.Zero;
        }
        else
        {
            if (a.goalChanged || !a.resolvedValid || a.resolvedVersion != version || a.pathVersion != version || a.replan || a.cornerCount == 0) Plan(a);
            if (a.searchQueued && a.cornerIndex >= a.cornerCount)
            {
                // No path left to walk while its search waits: it stands.
                a.speedNow = 0f;
                a.Velocity = Vector3.Zero;
            }
            else Advance(a, dt);
        }
        if (!a.UpdatePosition) KeepNearObject(a);
    }

    /// <summary>Keeps the simulation within reach of an object that its owner moves (and that walls or crowds may hold back).</summary>
    private void KeepNearObject(NavMeshAgent a)
    {
        var t = a.Transform.Position;
        var np = a.nextPosition;
        float dx = np.X - t.X, dz = np.Z - t.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= MaxLead) return;
        float k = MaxLead / d;
        var p = new Vector3(t.X + dx * k, np.Y, t.Z + dz * k);
        if (grid is not null)
        {
            int cell = grid.CellAt(p);
            if (grid.IsWalkable(cell)) p.Y = grid.HeightAt(p);
        }
        a.nextPosition = p;
        if (a.walking && a.cornerIndex < a.cornerCount && grid is not null && !grid.LineOfSight(p, a.corners[a.cornerIndex]))
            a.replan = true;
    }

    /// <summary>Fills the distance field again when its source has moved to another cell (at most every <see cref="FieldRefreshSeconds"/>) or the grid changed.</summary>
    private void RefreshField()
    {
        var src = FieldSource;
        if (grid is null || src is null || src.IsDestroyed)
        {
            distances.Forget();
            return;
        }
        int cell = StartCell(src.Position);
        if (cell < 0)
        {
            distances.Forget();
            return;
        }
        if (distances.Source == cell && distances.Version == version) return;
        double now = Time.NowAsDouble;
        if (distances.Source >= 0 && distances.Version == version && now - fieldTime < FieldRefreshSeconds) return;
        fieldTime = now;
        distances.Fill(grid, cell, version);
    }

    /// <summary>Carries out the waiting path searches, the urgent first, each queue oldest first, as far as this frame's cells allow.</summary>
    private void ServeSearches()
    {
        bool first = true;
        while ((urgentQueue.Count > 0 || searchQueue.Count > 0) && (first || cellsThisFrame < SearchCellsPerFrame))
        {
            var a = urgentQueue.Count > 0 ? urgentQueue.Dequeue() : searchQueue.Dequeue();
            if (!a.searchQueued) continue; // it found its way without the search meanwhile
            a.searchQueued = false;
            if (a.registryIndex < 0 || !a.hasDestination) continue;
            first = false;
            a.walking = true; // it may have come to the end of its last path while it waited
            a.replan = true; // whatever it walks now, the search is what it asked for
            Plan(a, served: true);
        }
    }

    private void Plan(NavMeshAgent a, bool served = false)
    {
        if (a.searchQueued && !served && !CanGoWithoutSearch(a)) return; // its search is already waiting; it walks its last path
        int previousGoal = a.pathGoalCell;
        bool pathCurrent = a.pathVersion == version && !a.replan && a.cornerIndex < a.cornerCount;
        a.replan = false;
        a.goalChanged = false;
        a.pathVersion = version;
        if (grid is null)
        {
            a.corners[0] = a.requested;
            a.cornerCount = 1;
            a.cornerIndex = 0;
            a.pathGoalCell = -1;
            return;
        }
        Resolve(a);
        int goal = a.resolvedCell;
        int start = StartCell(a.nextPosition);
        if (goal < 0 || start < 0)
        {
            // Nowhere to stand: walk straight.
            a.corners[0] = a.resolved;
            a.cornerCount = 1;
            a.cornerIndex = 0;
            a.pathGoalCell = -1;
            return;
        }
        if (pathCurrent && goal == previousGoal)
        {
            // Same goal cell on an unchanged grid: only the end point moves.
            a.corners[a.cornerCount - 1] = a.resolved;
            return;
        }
        if (pathCurrent && NearSearchedGoal(a))
        {
            // The destination moved a little, and the last stretch still runs straight to it.
            a.corners[a.cornerCount - 1] = a.resolved;
            a.pathGoalCell = goal;
            return;
        }
        if (grid.LineOfSight(a.nextPosition, a.resolved))
        {
            // The straight way is clear: no search.
            SetStraight(a, goal);
            return;
        }
        if (FollowField(a, start, goal)) return;
        bool urgent = a.Urgency > 0;
        var queue = urgent ? urgentQueue : searchQueue;
        if (!served && (queue.Count > 0 || (!urgent && urgentQueue.Count > 0) || cellsThisFrame >= SearchCellsPerFrame))
        {
            // This frame's searching is spent, or others asked first: wait in turn.
            if (!a.searchQueued) queue.Enqueue(a);
            a.searchQueued = true;
            return;
        }
        a.searchQueued = false;
        a.cornerCount = finder.Plan(grid, a.nextPosition, start, a.resolved, goal, ref a.corners);
        cellsThisFrame += finder.LastExpanded;
        searchesThisFrame++;
        a.cornerIndex = 0;
        a.pathGoalCell = goal;
        a.searchedGoal = a.resolved;
    }

    /// <summary>Whether the agent, its search waiting, can now go without it: straight, or along the field.</summary>
    private bool CanGoWithoutSearch(NavMeshAgent a)
    {
        if (grid is null || !a.goalChanged) return false;
        Resolve(a);
        if (a.resolvedCell < 0) return false;
        if (grid.LineOfSight(a.nextPosition, a.resolved)) return true;
        return distances.Source >= 0 && (a.Flees || ReferenceEquals(a.Transform, FieldSource));
    }

    private static void SetStraight(NavMeshAgent a, int goal)
    {
        a.searchQueued = false;
        a.corners[0] = a.resolved;
        a.cornerCount = 1;
        a.cornerIndex = 0;
        a.pathGoalCell = goal;
        a.searchedGoal = a.resolved;
    }

    /// <summary>
    /// Plans without a search over the distance field, when it serves the agent: one that flees runs up it as far as
    /// its destination lies; the field's own source walks down it from its destination, reversed.
    /// </summary>
    private bool FollowField(NavMeshAgent a, int start, int goal)
    {
        var g = grid!;
        if (distances.Source < 0 || distances.Version != version) return false;
        bool own = ReferenceEquals(a.Transform, FieldSource);
        if (!own && !a.Flees) return false;
        int n;
        Vector3 end;
        if (own)
        {
            if (distances.DistanceAt(goal) == DistanceField.Unreached) return false;
            int most = g.CellCount;
            if (traceScratch.Length < most) traceScratch = new int[most];
            n = distances.Trace(g, goal, uphill: false, most, traceScratch);
            if (n == 0) return false;
            end = a.resolved;
        }
        else
        {
            if (distances.DistanceAt(start) == DistanceField.Unreached) return false;
            float far = Horizontal(a.resolved - a.nextPosition, true);
            int most = Math.Max(2, (int)MathF.Ceiling(far / g.CellSize) + 1);
            if (traceScratch.Length < most) traceScratch = new int[Math.Max(most, traceScratch.Length * 2)];
            n = distances.Trace(g, start, uphill: true, most, traceScratch);
            if (n < 2) return false; // nowhere further from the source: cornered
            end = g.CellCenter(traceScratch[n - 1]);
        }
        a.searchQueued = false;
        a.cornerCount = finder.FromCells(g, a.nextPosition, end, traceScratch, n, reversed: own, ref a.corners);
        a.cornerIndex = 0;
        // A way up the field ends short of the destination: never stretched to it as a path to that cell would be.
        a.pathGoalCell = own ? goal : -2;
        a.searchedGoal = a.resolved;
        return true;
    }

    private bool NearSearchedGoal(NavMeshAgent a)
    {
        if (Horizontal(a.resolved - a.searchedGoal, true) > PathReuseDistance) return false;
        var from = a.cornerCount - 2 >= a.cornerIndex ? a.corners[a.cornerCount - 2] : a.nextPosition;
        return grid!.LineOfSight(from, a.resolved);
    }

    private void Advance(NavMeshAgent a, float dt)
    {
        bool flat = grid is not null;
        var pos = a.nextPosition;
        float remaining = PathLength(a, pos, flat);
        float stop = MathF.Max(0f, a.StoppingDistance);
        float left = remaining - stop;
        if (left <= 1e-3f || dt <= 0f)
        {
            if (left <= 1e-3f) Arrive(a, remaining);
            else a.Velocity = Vector3.Zero;
            return;
        }
        float accel = a.Acceleration > 0f ? a.Acceleration : 0f;
        float top = MathF.Max(0f, a.Speed);
        // Fast enough to stop at the end with the agent's own deceleration.
        float brake = MathF.Sqrt(2f * accel * left);
        float desired = MathF.Min(top, brake);
        float speed = a.speedNow < desired ? MathF.Min(desired, a.speedNow + accel * dt) : desired;
        if (accel == 0f) speed = MathF.Min(top, a.speedNow);
        a.speedNow = speed;
        float move = MathF.Min(speed * dt, left);
        var start = pos;
        var dir = Vector3.Zero;
        SkipReachedCorners(a, pos, flat);
        bool steered = TrySteer(a, ref pos, move, dt, out dir);
        while (!steered && move > 0f && a.cornerIndex < a.cornerCount)
        {
            var target = a.corners[a.cornerIndex];
            var delta = target - pos;
            if (flat) delta.Y = 0f;
            float d = delta.Length();
            if (d <= move)
            {
                pos = flat ? new Vector3(target.X, pos.Y, target.Z) : target;
                move -= d;
                if (d > 1e-6f) dir = delta / d;
                a.cornerIndex++;
            }
            else
            {
                dir = delta / d;
                pos += dir * move;
                move = 0f;
            }
        }
        if (flat)
        {
            float h = grid!.HeightAt(pos);
            if (!float.IsNaN(h)) pos.Y = h;
        }
        a.nextPosition = pos;
        a.Velocity = dir * speed;
        a.remaining = steered ? PathLength(a, pos, flat) : MathF.Max(0f, remaining - Horizontal(pos - start, flat));
        if (a.cornerIndex >= a.cornerCount || a.remaining - stop <= 1e-3f) Arrive(a, a.remaining);
    }

    /// <summary>
    /// A corner within the agent's radius counts as reached once the next one is in sight: agents that
    /// crowd round the same wall end push each other off the exact point, and would wait there for ever.
    /// </summary>
    private void SkipReachedCorners(NavMeshAgent a, Vector3 pos, bool flat)
    {
        if (grid is null) return;
        float r = MathF.Max(a.Radius, 0.1f);
        while (a.cornerIndex < a.cornerCount - 1
            && Horizontal(a.corners[a.cornerIndex] - pos, flat) < r
            && grid.LineOfSight(pos, a.corners[a.cornerIndex + 1]))
            a.cornerIndex++;
    }

    private static float Horizontal(Vector3 v, bool flat) => flat ? MathF.Sqrt(v.X * v.X + v.Z * v.Z) : v.Length();

    private static float PathLength(NavMeshAgent a, Vector3 from, bool flat)
    {
        float sum = 0f;
        var p = from;
        for (int i = a.cornerIndex; i < a.cornerCount; i++)
        {
            sum += Horizontal(a.corners[i] - p, flat);
            p = a.corners[i];
        }
        return sum;
    }

    private static void Arrive(NavMeshAgent a, float remaining)
    {
        if (a.StoppingDistance <= 0f && a.cornerCount > 0 && remaining <= 1e-3f)
        {
            var end = a.corners[a.cornerCount - 1];
            a.nextPosition = new Vector3(end.X, end.Y, end.Z);
        }
        a.walking = false;
        a.crowdedOut = false;
        a.speedNow = 0f;
        a.remaining = 0f;
        a.Velocity = Vector3.Zero;
    }

    // ---- keeping agents apart ----

    /// <summary>Pushes overlapping agents apart a little each frame, using a spatial hash so the work grows with the number of agents.</summary>
    private void Separate(float dt)
    {
        int n = agents.Count;
        if (n < 1 || dt <= 0f) return;
        if (push.Length < n)
        {
            int size = Math.Max(n, push.Length * 2);
            push = new Vector3[size];
            crowd = new float[size];
            hashNext = new int[size];
            visitMark = new int[size];
        }
        int buckets = hashHead.Length;
        while (buckets < 2 * n) buckets *= 2;
        if (buckets != hashHead.Length) hashHead = new int[buckets];
        Array.Fill(hashHead, -1);
        float cell = 0.1f;
        for (int i = 0; i < n; i++) cell = MathF.Max(cell, 2f * agents[i].Radius);
        float inv = 1f / cell;
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].nextPosition;
            int h = Hash((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Z * inv), buckets);
            hashNext[i] = hashHead[h];
            hashHead[h] = i;
            push[i] = Vector3.Zero;
            crowd[i] = 0f;
            visitMark[i] = -1;
        }
        float k = MathX.Clamp01(dt * 10f) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var ai = agents[i];
            var pi = ai.nextPosition;
            int cx = (int)MathF.Floor(pi.X * inv), cz = (int)MathF.Floor(pi.Z * inv);
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                    for (int j = hashHead[Hash(cx + ox, cz + oz, buckets)]; j >= 0; j = hashNext[j])
                    {
                        if (j <= i || visitMark[j] == i) continue;
                        visitMark[j] = i;
                        var aj = agents[j];
                        var pj = aj.nextPosition;
                        if (MathF.Abs(pi.Y - pj.Y) > 1f) continue;
                        float dx = pj.X - pi.X, dz = pj.Z - pi.Z;
                        float reach = ai.Radius + aj.Radius;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach) continue;
                        float d = MathF.Sqrt(d2);
                        Vector3 dir;
                        if (d < 1e-4f)
                        {
                            // Exactly on top of each other: split along a direction that depends on the pair.
                            float angle = (i * 7 + j * 13) * 2.39996323f;
                            dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                        }
                        else dir = new Vector3(dx / d, 0f, dz / d);
                        var shove = dir * ((reach - d) * k);
                        push[i] -= shove;
                        push[j] += shove;
                        crowd[i] = MathF.Max(crowd[i], reach);
                        crowd[j] = MathF.Max(crowd[j], reach);
                    }
        }
        if (obstacleCount > 0)
        {
            // An agent that steers round obstacles does not stand in one's disc: it is put out sideways, at the
            // rim (the obstacle, the player, is not pushed by the crowd). Not when it is going there, and not
            // where walls leave no room beside it (it walks on through then, as it steers).
            for (int i = 0; i < n; i++)
            {
                var a = agents[i];
                if (!a.AvoidObstacles) continue;
                var p = a.nextPosition + push[i];
                var goal = a.cornerCount > 0 ? a.corners[a.cornerCount - 1] : a.requested;
                for (int o = 0; o < obstacleCount; o++)
                {
                    var q = obstacleAt[o];
                    if (MathF.Abs(q.Y - p.Y) > 1f) continue;
                    float reach = obstacleRadius[o] + a.Radius;
                    float dx = p.X - q.X, dz = p.Z - q.Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float gx = goal.X - q.X, gz = goal.Z - q.Z;
                    if (a.hasDestination && gx * gx + gz * gz < reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    var dir = d < 1e-4f ? new Vector3(1f, 0f, 0f) : new Vector3(dx / d, 0f, dz / d);
                    var v = a.Velocity;
                    float speed2 = v.X * v.X + v.Z * v.Z;
                    if (speed2 > 1e-4f)
                    {
                        // Sideways to its walk: never back the way it came.
                        float along = (dir.X * v.X + dir.Z * v.Z) / speed2;
                        var side = new Vector3(dir.X - v.X * along, 0f, dir.Z - v.Z * along);
                        float len = side.Length();
                        dir = len > 1e-3f ? side / len : new Vector3(-v.Z, 0f, v.X) / MathF.Sqrt(speed2);
                    }
                    push[i] += dir * (reach - d);
                    p = a.nextPosition + push[i];
                    crowd[i] = MathF.Max(crowd[i], 1e-3f);
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (crowd[i] <= 0f)
            {
                // Whoever stood at the goal has gone: after a moment of a clear way, walk the rest.
                if (a.crowdedOut && a.hasDestination && !a.walking && (a.clearFor += dt) >= CrowdClearSeconds)
                {
                    a.crowdedOut = false;
                    a.walking = true;
                    a.replan = true;
                }
                continue;
            }
            a.clearFor = 0f;
            // Someone already stands at the goal: close enough, stop here instead of pushing in.
            if (a.walking && a.remaining - MathF.Max(0f, a.StoppingDistance) < crowd[i])
            {
                Arrive(a, a.remaining);
                a.crowdedOut = true;
            }
            ApplyPush(a, push[i]);
        }
    }

    private static int Hash(int x, int z, int buckets) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)(buckets - 1));

    private void ApplyPush(NavMeshAgent a, Vector3 shove)
    {
        var from = a.nextPosition;
        var to = from + shove;
        if (grid is not null)
        {
            if (!CanShove(from, ref to) && !CanShove(from, ref to, keepZ: true) && !CanShove(from, ref to, keepX: true)) return;
            if (a.walking && a.cornerIndex < a.cornerCount && !grid.LineOfSight(to, a.corners[a.cornerIndex])) a.replan = true;
        }
        a.nextPosition = to;
    }

    /// <summary>Whether a shove keeps the agent on ground connected to where it stands (optionally along one axis only).</summary>
    private bool CanShove(Vector3 from, ref Vector3 to, bool keepX = false, bool keepZ = false)
    {
        var g = grid!;
        var p = new Vector3(keepX ? from.X : to.X, from.Y, keepZ ? from.Z : to.Z);
        int a = g.CellAt(from), b = g.CellAt(p);
        if (b < 0 || !g.IsWalkable(b)) return false;
        if (a != b && (a < 0 || !g.IsWalkable(a) || g.ComponentOf(a) != g.ComponentOf(b) || !g.LineOfSight(from, p))) return false;
        p.Y = g.HeightAt(p);
        to = p;
        return true;
    }

    private static void Apply(NavMeshAgent a, float dt)
    {
        var t = a.Transform;
        if (a.UpdatePosition) t.Position = a.nextPosition;
        if (!a.UpdateRotation) return;
        var v = a.Velocity;
        if (v.X * v.X + v.Z * v.Z < 0.01f) return;
        float current = QuaternionX.ToEuler(t.Rotation).Y;
        float wanted = MathX.Yaw(v.X, v.Z);
        float diff = ((wanted - current) % 360f + 540f) % 360f - 180f;
        float maxTurn = MathF.Max(0f, a.AngularSpeed) * dt;
        float yaw = current + MathX.Clamp(diff, -maxTurn, maxTurn);
        t.Rotation = QuaternionX.Euler(0f, yaw, 0f);
    }
}
