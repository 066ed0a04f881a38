using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Local avoidance: a walking agent that finds an obstacle's disc or another agent on the stretch
/// of path just ahead steers along the tangent past it, on one side, until its way is clear,
/// instead of walking into it. Agents look each other up in a spatial hash, so the work grows
/// with the number of agents, not with its square.
/// </summary>
public sealed partial class NavigationWorld
{
    /// <summary>Room an agent keeps between its own disc and what it steers round, in world units:
    /// arms swing out, and an object that trails its simulation cuts a curve a little short.</summary>
    public const float AvoidClearance = 0.4f;

    /// <summary>How far ahead an agent looks for obstacles, in seconds of walking at its top speed (at least a unit).</summary>
    public const float AvoidLookAheadSeconds = 0.5f;

    /// <summary>How far ahead, in world units, an agent looks for other agents to steer round.</summary>
    public const float AgentLookAhead = 1.5f;

    /// <summary>Seconds an agent keeps steering round the same thing before it gives up and keeps to its path
    /// (no room to pass, or two agents that cannot get by each other); it steers again once its way is clear.</summary>
    public const float AvoidPatienceSeconds = 1.5f;

    private readonly List<NavMeshObstacle> obstacles = [];
    private Vector3[] obstacleAt = new Vector3[4];
    private float[] obstacleRadius = new float[4];
    private int obstacleCount;

    // Agents by position, for steering: cells large enough that a 3 x 3 look-up sees everyone in reach.
    private int[] steerHead = new int[64];
    private int[] steerNext = new int[16];
    private float steerInv = 1f;

    internal int ObstacleCount => obstacles.Count;

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.registryIndex >= 0) return;
        o.registryIndex = obstacles.Count;
        obstacles.Add(o);
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        int i = o.registryIndex;
        if (i < 0) return;
        int last = obstacles.Count - 1;
        if (i != last)
        {
            obstacles[i] = obstacles[last];
            obstacles[i].registryIndex = i;
        }
        obstacles.RemoveAt(last);
        o.registryIndex = -1;
    }

    /// <summary>Takes this frame's obstacle discs and files the agents by position, before any agent steps.</summary>
    private void PrepareSteering()
    {
        obstacleCount = obstacles.Count;
        if (obstacleAt.Length < obstacleCount)
        {
            int size = Math.Max(obstacleCount, obstacleAt.Length * 2);
            obstacleAt = new Vector3[size];
            obstacleRadius = new float[size];
        }
        for (int i = 0; i < obstacleCount; i++)
        {
            obstacleAt[i] = obstacles[i].Center;
            obstacleRadius[i] = obstacles[i].WorldRadius;
        }

        int n = agents.Count;
        if (steerNext.Length < n) steerNext = new int[Math.Max(n, steerNext.Length * 2)];
        int buckets = steerHead.Length;
        while (buckets < 2 * n) buckets *= 2;
        if (buckets != steerHead.Length) steerHead = new int[buckets];
        Array.Fill(steerHead, -1);
        float maxRadius = 0.05f;
        for (int i = 0; i < n; i++) maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        float cell = AgentLookAhead + 2f * maxRadius + AvoidClearance;
        steerInv = 1f / cell;
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].NextPosition; // its object's position until it is placed
            int h = Hash((int)MathF.Floor(p.X * steerInv), (int)MathF.Floor(p.Z * steerInv), buckets);
            steerNext[i] = steerHead[h];
            steerHead[h] = i;
        }
    }

    /// <summary>
    /// When something stands on the stretch of path ahead, moves the agent <paramref name="move"/>
    /// along the tangent past it instead of along the path, and says so. Nothing in the way, or no
    /// walkable room on either side: false, and the agent walks its path.
    /// </summary>
    private bool TrySteer(NavMeshAgent a, ref Vector3 pos, float move, float dt, out Vector3 dir)
    {
        dir = Vector3.Zero;
        if (move <= 0f || a.cornerIndex >= a.cornerCount) { StopSteering(a, pos); return false; }
        var corner = a.corners[a.cornerIndex];
        float cx = corner.X - pos.X, cz = corner.Z - pos.Z;
        float len = MathF.Sqrt(cx * cx + cz * cz);
        if (len < 1e-4f) { StopSteering(a, pos); return false; }
        float dx = cx / len, dz = cz / len;
        var goal = a.corners[a.cornerCount - 1];

        var best = new Blocker { Gap = float.PositiveInfinity };
        if (a.AvoidObstacles && obstacleCount > 0)
        {
            float look = MathF.Max(1f, MathF.Max(0f, a.Speed) * AvoidLookAheadSeconds);
            for (int i = 0; i < obstacleCount; i++)
                Consider(ref best, pos, dx, dz, len, goal, obstacleAt[i], obstacleRadius[i] + a.Radius + AvoidClearance, look);
        }
        if (agents.Count > 1)
        {
            int buckets = steerHead.Length;
            int hx = (int)MathF.Floor(pos.X * steerInv), hz = (int)MathF.Floor(pos.Z * steerInv);
            float closing = 0.5f * a.speedNow;
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                    for (int j = steerHead[Hash(hx + ox, hz + oz, buckets)]; j >= 0; j = steerNext[j])
                    {
                        if (j == a.registryIndex) continue;
                        var b = agents[j];
                        // One walking the same way at a fair pace is followed, not overtaken.
                        var v = b.Velocity;
                        if (v.X * dx + v.Z * dz >= closing && closing > 0f) continue;
                        Consider(ref best, pos, dx, dz, len, goal, b.NextPosition, b.Radius + a.Radius + AvoidClearance, AgentLookAhead);
                    }
        }
        if (float.IsPositiveInfinity(best.Gap)) { StopSteering(a, pos); return false; }
        a.steerTime += dt;
        if (a.steerTime > AvoidPatienceSeconds)
        {
            // It has not got by: walk on until the way is clear.
            RejoinPath(a, pos);
            return false;
        }

        // Pass on the side away from it, and keep to that side while steering round.
        if (a.steerSide == 0) a.steerSide = dz * best.Rx - dx * best.Rz > 0f ? -1 : 1;
        if (a.Flees && FieldSource is { IsDestroyed: false } source)
        {
            // Running from the source: pass on the side that leads further from it, and never steer back
            // towards it (the crowd's shoves sort out a bot boxed in from behind).
            var from = source.Position;
            float ax = pos.X - from.X, az = pos.Z - from.Z;
            var right = Tangent(best, 1);
            var left = Tangent(best, -1);
            float r = right.X * ax + right.Z * az, l = left.X * ax + left.Z * az;
            if (MathF.Max(r, l) < 0f) { RejoinPath(a, pos); return false; }
            a.steerSide = r >= l ? 1 : -1;
        }
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var tangent = Tangent(best, a.steerSide);
            var to = new Vector3(pos.X + tangent.X * move, pos.Y, pos.Z + tangent.Z * move);
            if (grid is null || CanShove(pos, ref to))
            {
                a.offPath = true;
                pos = to;
                dir = tangent;
                return true;
            }
            a.steerSide = -a.steerSide; // a wall on that side: try the other
        }
        // Walls on both sides: no room to pass, so the agent keeps to its path.
        a.steerSide = 0;
        RejoinPath(a, pos);
        return false;
    }

    private void StopSteering(NavMeshAgent a, Vector3 pos)
    {
        a.steerSide = 0;
        a.steerTime = 0f;
        RejoinPath(a, pos);
    }

    /// <summary>After steering off its path, an agent that can no longer see its next corner plans again (once, not every steered step).</summary>
    private void RejoinPath(NavMeshAgent a, Vector3 pos)
    {
        if (!a.offPath) return;
        a.offPath = false;
        if (grid is not null && a.cornerIndex < a.cornerCount && !grid.LineOfSight(pos, a.corners[a.cornerIndex])) a.replan = true;
    }

    private struct Blocker
    {
        public float Gap, Rx, Rz, Dist, R;
    }

    /// <summary>Keeps the nearest disc (centre <paramref name="q"/>, reach <paramref name="r"/>) that the stretch towards the corner runs into.</summary>
    private static void Consider(ref Blocker best, Vector3 pos, float dx, float dz, float len, Vector3 goal, Vector3 q, float r, float look)
    {
        if (MathF.Abs(q.Y - pos.Y) > 1f) return;
        float gx = goal.X - q.X, gz = goal.Z - q.Z;
        if (gx * gx + gz * gz < r * r) return; // it stands where the agent is going: go there anyway
        float rx = q.X - pos.X, rz = q.Z - pos.Z;
        float dist = MathF.Sqrt(rx * rx + rz * rz);
        float gap = dist - r;
        if (gap > look || gap >= best.Gap) return;
        float t = rx * dx + rz * dz;
        if (t <= 0f) return; // beside or behind
        float tc = MathF.Min(t, len);
        float ex = rx - dx * tc, ez = rz - dz * tc;
        if (ex * ex + ez * ez >= r * r) return;
        best = new Blocker { Gap = gap, Rx = rx, Rz = rz, Dist = dist, R = r };
    }

    /// <summary>The way past a disc: along the tangent from the agent's position, or round and out when already on it.</summary>
    private static Vector3 Tangent(in Blocker b, int side)
    {
        if (b.Dist < 1e-4f) return new Vector3(side, 0f, 0f);
        float ux = b.Rx / b.Dist, uz = b.Rz / b.Dist;
        float angle = b.Dist > b.R
            ? MathF.Asin(b.R / b.Dist)
            : MathF.PI * 0.5f + (b.R - b.Dist) / b.R * MathF.PI * 0.25f;
        angle *= side; // positive turns right (+z towards +x)
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(ux * c + uz * s, 0f, -ux * s + uz * c);
    }
}
