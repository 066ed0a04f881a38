using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

// Trigger overlaps and collision starts, found after each step and reported to the behaviours.
public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders, the one created first in <see cref="A"/>.</summary>
    private readonly struct Pair : IComparable<Pair>
    {
        public readonly ColliderEntry A;
        public readonly ColliderEntry B;
        // The creation numbers kept in the pair: sorting thousands of pairs a step reads no collider.
        private readonly long seqA, seqB;

        /// <summary>The pair of two colliders, the one created first in <see cref="A"/>.</summary>
        public Pair(ColliderEntry x, ColliderEntry y)
        {
            (A, B) = x.Seq < y.Seq ? (x, y) : (y, x);
            seqA = A.Seq;
            seqB = B.Seq;
        }

        /// <summary>Orders pairs by their colliders' creation, first collider first.</summary>
        public int CompareTo(Pair other) => seqA != other.seqA ? seqA.CompareTo(other.seqA) : seqB.CompareTo(other.seqB);
    }

    private struct CollisionRecord
    {
        public ColliderEntry A;
        public ColliderEntry B;
        public Vector3 Point;
        public Vector3 NormalAtoB;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    private sealed class PairOrder : IComparer<Pair>, IComparer<CollisionRecord>
    {
        public int Compare(Pair x, Pair y) => x.CompareTo(y);

        public int Compare(CollisionRecord x, CollisionRecord y) =>
            x.A.Seq != y.A.Seq ? x.A.Seq.CompareTo(y.A.Seq) : x.B.Seq.CompareTo(y.B.Seq);
    }

    private enum ContactKind { Enter, Stay, Exit }

    /// <summary>Two colliders by their creation numbers, the first created first: a pair's name from step to step.</summary>
    private readonly struct PairKey(long a, long b) : IEquatable<PairKey>
    {
        private readonly long a = a, b = b;

        public bool Equals(PairKey other) => a == other.a && b == other.b;

        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);

        public override int GetHashCode() => (int)(a * 0x9E3779B1L ^ b * 0x85EBCA77L ^ (b >> 32));

        public static PairKey Of(in Pair p) => new(p.A.Seq, p.B.Seq);
    }

    private static readonly PairOrder Order = new();
    private static readonly Comparison<CollisionRecord> RecordComparison = Order.Compare;
    // The trigger overlaps of the last step in the colliders' creation order, and for each the number of
    // the step that last found it; the overlaps found for the first time in this step, to be merged in.
    private List<Pair> livePairs = [];
    private List<Pair> nextLivePairs = [];
    private readonly Dictionary<PairKey, int> pairSeen = [];
    private readonly List<Pair> newPairs = [];
    private int pairStep;
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<CollisionRecord> collisions = [];
    private readonly HashSet<ArbiterKey> collisionKeys = [];
    private readonly List<Collision> collisionPool = [];
    private readonly Action<Arbiter> beginCollide;

    private bool delivering;

    // Contact listeners: colliders whose own object or body's object has a behaviour with a trigger or
    // collision callback. Only pairs with one of them on a side are searched and reported.
    private int listenerVersion;
    private int listenerVersionSeen = -1;

    /// <summary>A behaviour with contact callbacks joined or left an object: who listens is looked at again.</summary>
    internal void OnContactListenersChanged() => listenerVersion++;

    private static bool ListensFor(ColliderEntry e)
    {
        var go = e.C.GameObject;
        if (HasContactListener(go)) return true;
        return e.Owner is { } owner && owner.Rb.IsAttached && owner.Rb.GameObject != go && HasContactListener(owner.Rb.GameObject);
    }

    private static bool HasContactListener(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.typeInfo.HasContacts && !b.IsDestroyed) return true;
        return false;
    }

    // The solid colliders with a listener, and whether some trigger has none: such a trigger does not
    // search for its overlaps itself, the listening solids look for it.
    private readonly List<ColliderEntry> listeningSolids = [];
    private bool deafTriggers;
    private bool listenSetDirty = true;

    private void RefreshListeners()
    {
        if (listenerVersionSeen != listenerVersion)
        {
            listenerVersionSeen = listenerVersion;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].Live) colliders[i].Listens = ListensFor(colliders[i]);
            listenSetDirty = true;
        }
        if (!listenSetDirty) return;
        listenSetDirty = false;
        listeningSolids.Clear();
        deafTriggers = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Live) continue;
            if (c.BuiltTrigger) deafTriggers |= !c.Listens;
            else if (c.Listens) listeningSolids.Add(c);
        }
    }

    /// <summary>Overlaps with a collider that is gone or switched off end without a report.</summary>
    private void ForgetEndedPairs()
    {
        // A query from inside a contact call must not change the list being reported.
        if (delivering) return;
        var live = livePairs;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.A.Live && p.B.Live) live[kept++] = p;
            else pairSeen.Remove(PairKey.Of(p));
        }
        if (kept < live.Count) live.RemoveRange(kept, live.Count - kept);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (!collisionKeys.Add(key)) return; // both bodies raise it
        if (!byShapeId.TryGetValue(key.Key1, out var e1) || !byShapeId.TryGetValue(key.Key2, out var e2)) return;
        if (!e1.Listens && !e2.Listens) return; // nobody would hear of it
        uint used = data.UsageMask;
        ref var contact = ref data.Contact0;
        if ((used & 1) == 0)
        {
            if ((used & 2) != 0) contact = ref data.Contact1;
            else if ((used & 4) != 0) contact = ref data.Contact2;
            else if ((used & 8) != 0) contact = ref data.Contact3;
        }
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var record = new CollisionRecord
        {
            A = e1,
            B = e2,
            Point = (Vector3)b1.Position + (Vector3)contact.RelativePosition1,
            NormalAtoB = contact.Normal,
            VelocityA = b1.Velocity,
            VelocityB = b2.Velocity,
        };
        if (e1.Seq > e2.Seq)
        {
            (record.A, record.B) = (record.B, record.A);
            (record.VelocityA, record.VelocityB) = (record.VelocityB, record.VelocityA);
            record.NormalAtoB = -record.NormalAtoB;
        }
        collisions.Add(record);
    }

    // Each trigger's pose and box in this step, by its place in the trigger list.
    private JBoundingBox[] triggerBoxes = new JBoundingBox[16];
    private JQuaternion[] triggerRotations = new JQuaternion[16];
    private JVector[] triggerPositions = new JVector[16];
    // The built triggers by the left edge of their boxes, for the sweep that pairs triggers with each other.
    private int[] sweepTriggers = new int[16];
    private float[] sweepLeft = new float[16];
    private readonly List<int> deafTriggerIndices = [];
    private readonly List<int> hugeDeafTriggers = [];

    private void FindTriggerPairs()
    {
        pairStep++;
        newPairs.Clear();
        var tree = world!.DynamicTree;
        int count = triggers.Count;
        if (triggerBoxes.Length < count)
        {
            int n = Math.Max(count, 2 * triggerBoxes.Length);
            triggerBoxes = new JBoundingBox[n];
            triggerRotations = new JQuaternion[n];
            triggerPositions = new JVector[n];
            sweepTriggers = new int[n];
            sweepLeft = new float[n];
        }
        deafTriggerIndices.Clear();
        int swept = 0;
        bool sweepable = true;
        for (int i = 0; i < count; i++)
        {
            var t = triggers[i];
            if (t.Shape is null || !t.BuiltTrigger) continue;
            var tj = t.J!;
            triggerRotations[i] = tj.Orientation;
            triggerPositions[i] = tj.Position;
            t.Shape.CalculateBoundingBox(triggerRotations[i], triggerPositions[i], out triggerBoxes[i]);
            if (!t.Listens) deafTriggerIndices.Add(i);
            float left = triggerBoxes[i].Min.X;
            if (!float.IsFinite(left) || !float.IsFinite(triggerBoxes[i].Max.X)) sweepable = false;
            sweepTriggers[swept] = i;
            sweepLeft[swept++] = left;
        }
        for (int i = 0; i < count; i++)
        {
            var t = triggers[i];
            if (t.Shape is null || !t.BuiltTrigger || !t.Listens) continue;
            var tj = t.J!;
            JQuaternion tq = triggerRotations[i];
            JVector tp = triggerPositions[i];
            ref var box = ref triggerBoxes[i];
            // The solids, from the library's tree.
            candidates.Clear();
            tree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not TaggedShape s) continue;
                var o = s.Entry;
                if (o == t || o.Shape != s || o.BuiltTrigger) continue;
                var oj = o.J!;
                if (oj == tj) continue;                              // one body
                if (t.Owner is null && o.Owner is null) continue;      // two static colliders
                if (LayersIgnored(t, o)) continue;
                JQuaternion oq = oj.Orientation;
                JVector op = oj.Position;
                // Boxes apart by more than a hair: the shapes cannot touch (the tree's boxes are enlarged, so
                // most candidates end here, far cheaper than the exact test).
                s.CalculateBoundingBox(oq, op, out JBoundingBox obox);
                if (Apart(box, obox)) continue;
                if (!Overlap(t, tq, tp, o, oq, op)) continue;
                Found(new Pair(t, o));
            }
            if (sweepable) continue;
            // The other triggers, one by one (a box that is not a number cannot be swept).
            for (int k = 0; k < count; k++)
            {
                var o = triggers[k];
                if (k == i || o.Shape is null || !o.BuiltTrigger) continue;
                if (o.Listens && o.Seq < t.Seq) continue;            // that trigger finds this pair itself
                if (Apart(box, triggerBoxes[k])) continue;
                if (o.J == tj) continue;
                if (t.Owner is null && o.Owner is null) continue;
                if (LayersIgnored(t, o)) continue;
                if (!Overlap(t, tq, tp, o, triggerRotations[k], triggerPositions[k])) continue;
                Found(new Pair(t, o));
            }
        }
        if (sweepable) SweepTriggerPairs(swept);
        if (deafTriggerIndices.Count > 0 && listeningSolids.Count > 0) FindDeafTriggerPairs();
        // Only the overlaps that began in this step are put in order; the others keep theirs.
        if (newPairs.Count > 1) CollectionsMarshal.AsSpan(newPairs).Sort();
    }

    /// <summary>
    /// The overlaps of triggers with each other. Every living character carries a trigger, so there are
    /// hundreds: sorted by their boxes' left edges, each is only compared with those whose boxes start before
    /// its own ends. A pair is looked at from the side of a trigger that listens (the one made first when both do).
    /// </summary>
    private void SweepTriggerPairs(int n)
    {
        const float margin = 1e-3f; // as in Apart
        Array.Sort(sweepLeft, sweepTriggers, 0, n);
        for (int a = 0; a < n; a++)
        {
            int ia = sweepTriggers[a];
            float right = triggerBoxes[ia].Max.X + margin;
            for (int b = a + 1; b < n && sweepLeft[b] <= right; b++)
            {
                int ib = sweepTriggers[b];
                var x = triggers[ia];
                var y = triggers[ib];
                if (!x.Listens && !y.Listens) continue;
                bool fromX = x.Listens && (!y.Listens || x.Seq < y.Seq);
                int i = fromX ? ia : ib, k = fromX ? ib : ia;
                var t = fromX ? x : y;
                var o = fromX ? y : x;
                if (Apart(triggerBoxes[i], triggerBoxes[k])) continue;
                if (o.J == t.J) continue;
                if (t.Owner is null && o.Owner is null) continue;
                if (LayersIgnored(t, o)) continue;
                if (!Overlap(t, triggerRotations[i], triggerPositions[i], o, triggerRotations[k], triggerPositions[k])) continue;
                Found(new Pair(t, o));
            }
        }
    }

    private void Found(Pair pair)
    {
        ref int seen = ref CollectionsMarshal.GetValueRefOrAddDefault(pairSeen, PairKey.Of(pair), out bool known);
        seen = pairStep;
        if (!known) newPairs.Add(pair);
    }

    // A coarse grid over the ground plane for the triggers nobody listens to (the listening solids look
    // them up in it): bucket heads by hashed cell, entries chained, rebuilt each step.
    private const float DeafCell = 4f;
    private const int DeafBuckets = 1024;
    private readonly int[] deafHead = new int[DeafBuckets];
    private int[] deafNext = new int[64];
    private int[] deafTrigger = new int[64];
    private int[] deafSeen = new int[16];
    private int deafStamp;

    private static int DeafBucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) % DeafBuckets);

    /// <summary>The grid cells a box covers; false when it covers too many to list (it is dealt with one by one).</summary>
    private static bool DeafCells(in JBoundingBox b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(Math.Clamp(b.Min.X, -1e6f, 1e6f) / DeafCell);
        z0 = (int)MathF.Floor(Math.Clamp(b.Min.Z, -1e6f, 1e6f) / DeafCell);
        x1 = (int)MathF.Floor(Math.Clamp(b.Max.X, -1e6f, 1e6f) / DeafCell);
        z1 = (int)MathF.Floor(Math.Clamp(b.Max.Z, -1e6f, 1e6f) / DeafCell);
        return x1 - x0 <= 8 && z1 - z0 <= 8 && float.IsFinite(b.Min.X) && float.IsFinite(b.Max.Z);
    }

    /// <summary>The overlaps of triggers without a listener, found from the listening solid colliders' side.</summary>
    private void FindDeafTriggerPairs()
    {
        Array.Fill(deafHead, -1);
        int used = 0;
        if (deafSeen.Length < triggers.Count) deafSeen = new int[Math.Max(triggers.Count, 2 * deafSeen.Length)];
        hugeDeafTriggers.Clear();
        for (int n = 0; n < deafTriggerIndices.Count; n++)
        {
            int ti = deafTriggerIndices[n];
            if (!DeafCells(triggerBoxes[ti], out int x0, out int z0, out int x1, out int z1))
            {
                hugeDeafTriggers.Add(ti); // too big for the grid: every solid looks at it
                continue;
            }
            for (int cx = x0; cx <= x1; cx++)
                for (int cz = z0; cz <= z1; cz++)
                {
                    if (used == deafNext.Length)
                    {
                        Array.Resize(ref deafNext, 2 * used);
                        Array.Resize(ref deafTrigger, 2 * used);
                    }
                    int bucket = DeafBucket(cx, cz);
                    deafTrigger[used] = ti;
                    deafNext[used] = deafHead[bucket];
                    deafHead[bucket] = used++;
                }
        }
        for (int i = 0; i < listeningSolids.Count; i++)
        {
            var o = listeningSolids[i];
            if (o.Shape is not { } os || o.BuiltTrigger) continue;
            var oj = o.J!;
            JQuaternion oq = oj.Orientation;
            JVector op = oj.Position;
            os.CalculateBoundingBox(oq, op, out JBoundingBox obox);
            if (++deafStamp == int.MaxValue)
            {
                Array.Clear(deafSeen);
                deafStamp = 1;
            }
            if (DeafCells(obox, out int x0, out int z0, out int x1, out int z1))
            {
                for (int cx = x0; cx <= x1; cx++)
                    for (int cz = z0; cz <= z1; cz++)
                        for (int en = deafHead[DeafBucket(cx, cz)]; en >= 0; en = deafNext[en])
                            DeafCandidate(deafTrigger[en], o, oj, oq, op, obox);
                for (int n = 0; n < hugeDeafTriggers.Count; n++) DeafCandidate(hugeDeafTriggers[n], o, oj, oq, op, obox);
            }
            else
            {
                // A solid too big for the grid looks at every such trigger.
                for (int n = 0; n < deafTriggerIndices.Count; n++) DeafCandidate(deafTriggerIndices[n], o, oj, oq, op, obox);
            }
        }
    }

    private void DeafCandidate(int ti, ColliderEntry o, RigidBody oj, in JQuaternion oq, in JVector op, in JBoundingBox obox)
    {
        if (deafSeen[ti] == deafStamp) return;
        deafSeen[ti] = deafStamp;
        var t = triggers[ti];
        if (Apart(triggerBoxes[ti], obox)) return;
        if (oj == t.J) return;
        if (t.Owner is null && o.Owner is null) return;
        if (LayersIgnored(t, o)) return;
        if (!Overlap(t, triggerRotations[ti], triggerPositions[ti], o, oq, op)) return;
        Found(new Pair(t, o));
    }

    /// <summary>Whether two colliders' shapes overlap at the given body poses.</summary>
    private static bool Overlap(ColliderEntry a, in JQuaternion aq, in JVector ap, ColliderEntry b, in JQuaternion bq, in JVector bp)
    {
        // Most trigger tests are of a sphere against a sphere, a capsule or a box: exact formulas, many
        // times cheaper than the general test.
        if (a.Geometry.Kind == ShapeKind.Sphere) return SphereOverlap(a, aq, ap, b, bq, bp);
        if (b.Geometry.Kind == ShapeKind.Sphere) return SphereOverlap(b, bq, bp, a, aq, ap);
        RigidBodyShape sa = a.Shape!;
        RigidBodyShape sb = b.Shape!;
        return NarrowPhase.Overlap(sa, sb, aq, bq, ap, bp);
    }

    private static bool SphereOverlap(ColliderEntry sphere, in JQuaternion sq, in JVector sp, ColliderEntry other, in JQuaternion oq, in JVector op)
    {
        var bodyQ = (Quaternion)sq;
        var centre = (Vector3)sp + Vector3.Transform((Vector3)sphere.Shape!.Translation, bodyQ);
        float r = sphere.Geometry.Dimensions.X;
        var otherQ = (Quaternion)oq;
        var oc = (Vector3)op + Vector3.Transform((Vector3)other.Shape!.Translation, otherQ);
        var d = other.Geometry.Dimensions;
        switch (other.Geometry.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float reach = r + d.X;
                    return Vector3.DistanceSquared(centre, oc) <= reach * reach;
                }
            case ShapeKind.Capsule:
                {
                    // Distance from the centre to the capsule's straight part (along its own y axis).
                    var axis = Vector3.Transform(Vector3.UnitY, otherQ * other.Geometry.Rotation);
                    float half = 0.5f * d.Y;
                    float along = Math.Clamp(Vector3.Dot(centre - oc, axis), -half, half);
                    float reach = r + d.X;
                    return Vector3.DistanceSquared(centre, oc + axis * along) <= reach * reach;
                }
            case ShapeKind.Box:
                {
                    // The centre in the box's own axes, then the nearest point of the box to it.
                    var local = Vector3.Transform(centre - oc, Quaternion.Conjugate(otherQ * other.Geometry.Rotation));
                    var h = 0.5f * d;
                    var nearest = Vector3.Clamp(local, -h, h);
                    return Vector3.DistanceSquared(local, nearest) <= r * r;
                }
            default:
                {
                    RigidBodyShape sa = sphere.Shape;
                    RigidBodyShape sb = other.Shape;
                    return NarrowPhase.Overlap(sa, sb, sq, oq, sp, op);
                }
        }
    }

    private static bool Apart(in JBoundingBox a, in JBoundingBox b)
    {
        const float margin = 1e-3f;
        return a.Min.X > b.Max.X + margin || b.Min.X > a.Max.X + margin
            || a.Min.Y > b.Max.Y + margin || b.Min.Y > a.Max.Y + margin
            || a.Min.Z > b.Max.Z + margin || b.Min.Z > a.Max.Z + margin;
    }

    private void DeliverContacts()
    {
        delivering = true;
        try
        {
            DeliverTriggers();
            DeliverCollisions();
        }
        finally
        {
            delivering = false;
        }
        ForgetEndedPairs();
    }

    /// <summary>
    /// Walks the overlaps of the last step and the new ones together, in the colliders' creation order:
    /// an old one found again stays, one not found again exits, a new one enters and stays.
    /// </summary>
    private void DeliverTriggers()
    {
        var live = livePairs;
        var added = newPairs;
        var next = nextLivePairs;
        next.Clear();
        int i = 0, k = 0;
        while (i < live.Count || k < added.Count)
        {
            if (k >= added.Count || (i < live.Count && Order.Compare(live[i], added[k]) < 0))
            {
                var p = live[i++];
                var key = PairKey.Of(p);
                if (pairSeen.TryGetValue(key, out int seen) && seen == pairStep)
                {
                    next.Add(p);
                    SendPair(p, ContactKind.Stay);
                }
                else
                {
                    pairSeen.Remove(key);
                    SendPair(p, ContactKind.Exit);
                }
            }
            else
            {
                var p = added[k++];
                next.Add(p);
                SendPair(p, ContactKind.Enter);
                SendPair(p, ContactKind.Stay);
            }
        }
        added.Clear();
        livePairs = next;
        nextLivePairs = live;
        live.Clear();
    }

    private void DeliverCollisions()
    {
        if (collisions.Count > 1) CollectionsMarshal.AsSpan(collisions).Sort(RecordComparison);
        for (int n = 0; n < collisions.Count; n++)
        {
            var r = collisions[n];
            if (!r.A.Reportable || !r.B.Reportable) continue;
            var forA = Pooled(2 * n);
            forA.Set(r.B.C, r.Point, -r.NormalAtoB, r.VelocityA - r.VelocityB);
            SendCollision(r.A, forA);
            if (!r.A.Reportable || !r.B.Reportable) continue;
            var forB = Pooled(2 * n + 1);
            forB.Set(r.A.C, r.Point, r.NormalAtoB, r.VelocityB - r.VelocityA);
            SendCollision(r.B, forB);
        }
        collisions.Clear();
    }

    private Collision Pooled(int index)
    {
        while (collisionPool.Count <= index) collisionPool.Add(new Collision(null!));
        return collisionPool[index];
    }

    private void SendPair(Pair p, ContactKind kind)
    {
        if (!p.A.Reportable || !p.B.Reportable) return;
        SendTrigger(p.A, p.B.C, kind);
        if (!p.A.Reportable || !p.B.Reportable) return;
        SendTrigger(p.B, p.A.C, kind);
    }

    /// <summary>To the collider's object and, when it is another one, to its rigid body's object.</summary>
    private void SendTrigger(ColliderEntry side, Collider other, ContactKind kind)
    {
        var go = side.C.GameObject;
        SendTrigger(go, other, kind);
        if (side.Owner is { } owner && owner.Rb.IsAttached && owner.Rb.GameObject != go) SendTrigger(owner.Rb.GameObject, other, kind);
    }

    private void SendTrigger(GameObject go, Collider other, ContactKind kind)
    {
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.typeInfo.HasContacts || !b.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case ContactKind.Enter:
                    engine.CallContact(b, static (x, c) => x.CallTriggerEnter(c), other, "OnTriggerEnter");
                    break;
                case ContactKind.Stay:
                    engine.CallContact(b, static (x, c) => x.CallTriggerStay(c), other, "OnTriggerStay");
                    break;
                default:
                    engine.CallContact(b, static (x, c) => x.CallTriggerExit(c), other, "OnTriggerExit");
                    break;
            }
        }
    }

    private void SendCollision(ColliderEntry side, Collision collision)
    {
        var go = side.C.GameObject;
        SendCollision(go, collision);
        if (side.Owner is { } owner && owner.Rb.IsAttached && owner.Rb.GameObject != go) SendCollision(owner.Rb.GameObject, collision);
    }

    private void SendCollision(GameObject go, Collision collision)
    {
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.typeInfo.HasContacts || !b.IsActiveAndEnabled) continue;
            engine.CallContact(b, static (x, c) => x.CallCollisionEnter(c), collision, "OnCollisionEnter");
        }
    }
}
