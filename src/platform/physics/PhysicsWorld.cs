using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Kovalamaca.Platform;

/// <summary>
/// The physics of one engine: rigid bodies, colliders and joints over a rigid-body world, stepped every
/// 0.02 s after every behaviour's FixedUpdate; triggers and contacts reported to the behaviours of both
/// objects after the step.
/// <para>Bodies: a collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent;
/// a collider without one is static. Dynamic bodies write their world pose into their transform after each
/// step; moving a dynamic body's transform by code (its local pose) teleports it. Kinematic bodies follow
/// their transform by velocity (a large jump, a new parent or turning kinematic teleports them).
/// Inactive objects, disabled colliders and destroyed components leave the world.</para>
/// <para>Triggers: a trigger collider takes no part in contacts. While it overlaps another collider (solid or
/// trigger; at least one of the two on a rigid body; not on the same body; their layers not ignored),
/// OnTriggerEnter is called once in the first step, OnTriggerStay in every step of the overlap (the first
/// included) and OnTriggerExit once in the first step without it. Each call goes to the enabled behaviours
/// on both colliders' objects and on their rigid bodies' objects (when different), with the other side's
/// collider as the argument. A collider that is disabled, deactivated or destroyed ends its overlaps
/// silently; enabled again, it enters afresh.</para>
/// <para>Friction: every surface has <see cref="Friction"/>, except a wall against a body that slides on walls.</para>
/// <para>Solid contacts: OnCollisionEnter once when two colliders start touching, on both sides in the same way.</para>
/// <para>Only pairs with a listener on a side are looked for: a collider whose object or body's object has a
/// behaviour with contact callbacks (enabled or not).</para>
/// <para>Order: callbacks come after the step, pair by pair in the order the colliders were created.</para>
/// <para>Ray casts: see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>: triggers and layer 2
/// are never hit, and a ray starting inside a shape skips that shape.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Sub-steps per physics step: enough for stable ragdolls at 0.02 s.</summary>
    public const int SubstepCount = 4;

    /// <summary>
    /// Solver passes in each sub-step: velocity iterations, then relaxation iterations (the library's own
    /// default is 6 and 4). With four sub-steps, 4 and 2 hold a ragdoll's joints and a resting body as
    /// firmly to the eye, for about a tenth less of the step.
    /// </summary>
    public const int SolverIterations = 4, RelaxIterations = 2;

    /// <summary>A kinematic body jumping further than this in one step is placed, not swept.</summary>
    public const float TeleportDistance = 2.5f;

    /// <summary>
    /// How thick the thinnest static walls of the scene are, as the game that built it says (0 when
    /// it does not): a body that crosses half of that and its own half thickness in one step is swept.
    /// </summary>
    public float ThinnestWall { get; set; }

    /// <summary>
    /// Bodies faster than this (units per second) use continuous collision detection, if they also cross
    /// more than half the thinnest wall and half their own thinnest extent in one step. Slower ones move under 0.3 units a step: into a
    /// wall of <see cref="ThinnestWall"/> by less than its half, so the contact pushes them back
    /// out on the side they came from. Sweeping costs more than the rest of a step, and a kicked ragdoll
    /// skidding over the ground is no faster than this for most of its slide.
    /// </summary>
    public const float FastSpeed = 15f;

    /// <summary>
    /// Friction of every surface (the library's own default is a slippery 0.2): a thrown ragdoll
    /// skids a few metres on the ground, not across the level.
    /// </summary>
    public const float Friction = 0.6f;

    /// <summary>
    /// The least upward part of a contact's normal for the surface to count as floor (about 45
    /// degrees of slope): steeper surfaces are walls, which have no grip on a body that
    /// <see cref="Rigidbody.SlidesOnWalls"/>.
    /// </summary>
    public const float WallSlope = 0.7f;

    /// <summary>
    /// A dynamic body that falls this far below the world's origin has left the level (thrown over a wall,
    /// through a gap): it stops there and sleeps instead of falling, and being swept, for ever.
    /// </summary>
    public const float FallLimit = -50f;

    /// <summary>A body this far from the origin has blown up: it is put back where its object was and stopped.</summary>
    public const float FarAway = 10_000f;

    /// <summary>
    /// A limp ragdoll's bones rest once they turn slower than this (radians a second) and move slower than
    /// <see cref="RagdollRestSpeed"/> for <see cref="RagdollRestSeconds"/>: a pile of them sleeps soon after it
    /// lands instead of twitching awake.
    /// </summary>
    public const float RagdollRestTurn = 1f;

    /// <summary>See <see cref="RagdollRestTurn"/>; units a second.</summary>
    public const float RagdollRestSpeed = 0.5f;

    /// <summary>See <see cref="RagdollRestTurn"/>.</summary>
    public const float RagdollRestSeconds = 0.5f;

    /// <summary>No shape is bigger than this (units, its largest size): a collider scaled past it is held at it.</summary>
    public const float MaxShapeSize = 1_000f;

    private readonly Engine engine;
    private readonly uint[] ignoredMask = new uint[32];
    private World? world;
    private long sequence;
    private long stepCount;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        beginCollide = OnBeginCollide;
        preSubStep = OnPreSubStep;
    }

    /// <summary>
    /// Frees the rigid-body world, which keeps its bodies, contacts and constraints in native
    /// memory; the engine does it when it is disposed. A later step or query starts an empty world.
    /// </summary>
    public void Dispose()
    {
        world?.Dispose();
        world = null;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            ignoredMask[a] |= 1u << b;
            ignoredMask[b] |= 1u << a;
        }
        else
        {
            ignoredMask[a] &= ~(1u << b);
            ignoredMask[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (ignoredMask[a & 31] & (1u << (b & 31))) != 0;

    // Layers whose ragdolls' bones do not collide with the other bones of their own ragdoll (all, to begin with).
    private uint ownRagdollIgnored = uint.MaxValue;

    /// <summary>
    /// Whether the bones of one limp ragdoll on <paramref name="layer"/> collide with each other. Off for every
    /// layer unless set: the joints' limits keep the pose, and a pile of corpses costs far less without it.
    /// Takes effect at the next step.
    /// </summary>
    public void IgnoreOwnRagdollCollision(int layer, bool ignore)
    {
        if (ignore) ownRagdollIgnored |= 1u << (layer & 31);
        else ownRagdollIgnored &= ~(1u << (layer & 31));
    }

    private bool OwnRagdollIgnored(ColliderEntry e) => (ownRagdollIgnored & (1u << (e.Layer & 31))) != 0;

    private bool LayersIgnored(ColliderEntry a, ColliderEntry b) =>
        (ignoredMask[a.Layer & 31] & (1u << (b.Layer & 31))) != 0;

    /// <summary>Number of bodies in the rigid-body world (rigid bodies and static colliders); for tests and benchmarks.</summary>
    public int BodyCount => world is null ? 0 : world.RigidBodies.Count - 1;

    private World EnsureWorld()
    {
        if (world is not null) return world;
        world = new World
        {
            SubstepCount = SubstepCount,
            // The default solver walks contacts in the order they were made and broken, which follows
            // object hash codes and so the state of the process: two runs of one seed would part after the
            // first ragdoll lands. Solving each group of touching bodies in a fixed order keeps them equal.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(this),
            SolverIterations = (SolverIterations, RelaxIterations),
        };
        world.PreSubStep += preSubStep;
        return world;
    }

    /// <summary>Decides which shape pairs the solver sees: no triggers, no ignored layer pairs, no joined bodies.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        // Runs inside the step; reads only, so it is safe on any thread.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not TaggedShape a || proxyB is not TaggedShape b) return true;
            // Only a dynamic body can be pushed: other pairs never make contacts (and are many: every
            // bone of every living character against the floor and its neighbours).
            if (a.RigidBody.Data.MotionType != MotionType.Dynamic && b.RigidBody.Data.MotionType != MotionType.Dynamic) return false;
            var ea = a.Entry;
            var eb = b.Entry;
            if (ea.BuiltTrigger || eb.BuiltTrigger) return false;
            if (owner.LayersIgnored(ea, eb)) return false;
            var oa = ea.Owner;
            var ob = eb.Owner;
            if (oa is not null && ob is not null)
            {
                // The bones of one ragdoll keep their pose by their joints' limits, not by touching each other.
                if (oa.Ragdoll is { } ga && ReferenceEquals(ga, ob.Ragdoll) && owner.OwnRagdollIgnored(ea)) return false;
                if (oa.Partners.Contains(ob)) return false;
            }
            // A living character (a kinematic body) walks through a limp ragdoll instead of shoving it and
            // keeping the whole pile awake.
            if (oa?.Ragdoll is not null && b.RigidBody.Data.MotionType == MotionType.Kinematic) return false;
            if (ob?.Ragdoll is not null && a.RigidBody.Data.MotionType == MotionType.Kinematic) return false;
            return true;
        }
    }

    private static MotionType MotionOf(Rigidbody rb) => rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
