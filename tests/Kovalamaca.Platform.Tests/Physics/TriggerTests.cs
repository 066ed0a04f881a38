/*
 * Checks which overlap calls trigger colliders raise, on whom, in what order and how often, by
 * stepping a small physics world and reading back the text each ContactLog collected. A test
 * creates its TestWorld first, then its objects, places them by writing transforms and calls
 * Steps, which is when overlaps are found. A log entry is a verb and the other object's name, such
 * as "enter Gate". The first step of an overlap gives an enter and a stay, a later one gives a
 * stay, and the first step apart gives one exit. The nested Gate fixture serves the tests that
 * need one trigger and one mover.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

public sealed class TriggerTests
{
    /// <summary>
    /// A static trigger gate and a kinematic mover whose collider sits on a child of the body.
    /// Every object carries a log.
    /// </summary>
    private sealed class Gate
    {
        public readonly GameObject Trigger;
        public readonly GameObject Mover;
        public readonly GameObject MoverShape;
        public readonly ContactLog TriggerLog;
        public readonly ContactLog MoverLog;
        public readonly ContactLog ShapeLog;

        /// <summary>
        /// The sphere has its own object under the kinematic body, so a report to the collider's
        /// object can be told from one to the body's object. At x = -5 the sphere ends at -4.5,
        /// well clear of the gate's face at -1. A TestWorld must exist before this runs, because
        /// the objects are made without naming one.
        /// </summary>
        public Gate()
        {
            Trigger = PhysicsScene.StaticBox("Gate", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
            TriggerLog = Trigger.AddComponent<ContactLog>();
            Mover = new GameObject("Mover");
            Mover.Transform.Position = new Vector3(-5, 0, 0);
            Mover.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            MoverLog = Mover.AddComponent<ContactLog>();
            MoverShape = new GameObject("MoverShape", Mover.Transform);
            MoverShape.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            ShapeLog = MoverShape.AddComponent<ContactLog>();
        }

        /// <summary>
        /// Only writes the pose; the next step finds the change. The sphere of radius 0.5 lies
        /// inside the gate at x = 0 and begins at 4.5 when x = 5, clear of the face at 1.
        /// </summary>
        public void MoveTo(float x) => Mover.Transform.Position = new Vector3(x, 0, 0);
    }

    [Fact]
    public void Overlap_enters_once_stays_every_step_and_exits_once_on_every_object_involved()
    {
        using var world = new TestWorld();
        var g = new Gate();
        world.Steps(2);
        Assert.Empty(g.TriggerLog.Events);

        g.MoveTo(0);
        // Five steps inside must give one enter and five stays. The three steps after leaving must
        // give a single exit, so the later two add nothing.
        world.Steps(5);
        g.MoveTo(5);
        world.Steps(3);

        // The trigger hears about the mover's collider; the collider's object and the body's object hear about the gate.
        Assert.Equal(["enter MoverShape", "stay MoverShape", "stay MoverShape", "stay MoverShape", "stay MoverShape", "stay MoverShape", "exit MoverShape"],
            g.TriggerLog.Events);
        Assert.Equal(["enter Gate", "stay Gate", "stay Gate", "stay Gate", "stay Gate", "stay Gate", "exit Gate"], g.ShapeLog.Events);
        // The mover's own object has no collider, so these entries can reach it only through the
        // body that owns the child's sphere.
        Assert.Equal(g.ShapeLog.Events, g.MoverLog.Events);
    }

    [Fact]
    public void A_moving_trigger_reports_static_solids_and_other_triggers()
    {
        using var world = new TestWorld();
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var wallLog = wall.AddComponent<ContactLog>();
        PhysicsScene.StaticBox("Zone", new Vector3(-3, 0, 0), new Vector3(1, 4, 4), trigger: true);
        var sensor = new GameObject("Sensor");
        sensor.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 1; c.IsTrigger = true; });
        var sensorLog = sensor.AddComponent<ContactLog>();

        // The sphere now spans 1.5 to 3.5 and the wall 2.5 to 3.5. At -2.5 it spans -3.5 to -1.5,
        // clear of the wall and over the zone, so the second step both ends one overlap and starts
        // another.
        sensor.Transform.Position = new Vector3(2.5f, 0, 0);
        world.Steps(1);
        sensor.Transform.Position = new Vector3(-2.5f, 0, 0);
        world.Steps(1);

        // Within the second step the exit comes before the new enter, and the wall gets no stay in
        // the step that ends it.
        Assert.Equal(["enter Wall", "stay Wall", "exit Wall", "enter Zone", "stay Zone"], sensorLog.Events);
        Assert.Equal(["enter Sensor", "stay Sensor", "exit Sensor"], wallLog.Events);
    }

    /// <summary>
    /// Compares the reports with a brute-force distance check over every listener and every other
    /// sphere. The fixed seed makes the layout repeat from run to run.
    /// </summary>
    [Fact]
    public void In_a_crowd_of_triggers_each_listener_hears_exactly_the_ones_it_overlaps()
    {
        using var world = new TestWorld();
        var random = new Random(5);
        var bodies = new List<(GameObject Go, float Radius, ContactLog? Log)>();
        for (int n = 0; n < 80; n++)
        {
            // Mostly small spheres and a few wide ones, which reach triggers whose boxes start far to their right.
            float radius = n % 10 == 0 ? 3f : 0.3f + 0.9f * random.NextSingle();
            var go = new GameObject($"T{n}");
            go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = true; });
            // Listeners are n = 0, 3, 6 and so on, 27 of the 80; the others carry null and matter
            // only as things to be heard.
            bodies.Add((go, radius, n % 3 == 0 ? go.AddComponent<ContactLog>() : null));
        }

        // The second round scatters the same bodies again, so overlaps left over from the first
        // must be dropped and new ones found.
        for (int round = 0; round < 2; round++)
        {
            foreach (var b in bodies)
                b.Go.Transform.Position = new Vector3(14 * random.NextSingle(), 2 * random.NextSingle(), 14 * random.NextSingle());
            // Clearing after the move and before the step leaves only this round's step in the
            // logs.
            foreach (var b in bodies) b.Log?.Events.Clear();
            world.Steps(1);
            foreach (var b in bodies)
            {
                if (b.Log is null) continue;
                // A stay is logged for new and continuing overlaps alike, so the stays of one step
                // name the whole current set, while exits name pairs that ended. Cutting five
                // characters turns "stay T12" into "T12", and whole names are compared, so T1 is
                // not mistaken for T12.
                var heard = b.Log.Events.Where(e => e.StartsWith("stay ", StringComparison.Ordinal)).Select(e => e[5..]).ToHashSet();
                foreach (var other in bodies)
                {
                    if (other.Go == b.Go) continue;
                    // Negative when the spheres overlap: radii 3 and 0.5 with centres 3.2 apart
                    // give -0.3.
                    float gap = Vector3.Distance(b.Go.Transform.Position, other.Go.Transform.Position) - b.Radius - other.Radius;
                    if (MathF.Abs(gap) < 0.01f) continue; // touching: either answer is right
                    // The comparison binds tighter than the equality, so this reads (gap < 0) ==
                    // heard. It fails for a missed overlap and for a false report alike.
                    Assert.True(gap < 0 == heard.Contains(other.Go.Name),
                        $"round {round}: {b.Go.Name} and {other.Go.Name} are {gap:0.00} apart, heard: {heard.Contains(other.Go.Name)}");
                }
            }
        }
    }

    /// <summary>
    /// Each text is both the test case's label and the key the test branches on; "destroy object"
    /// is the one that falls to the default branch.
    /// </summary>
    public static TheoryData<string> Endings => ["disable collider", "deactivate object", "destroy object"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_collider_that_goes_away_ends_its_overlap_silently_and_coming_back_enters_afresh(string ending)
    {
        using var world = new TestWorld();
        var g = new Gate();
        g.MoveTo(0);
        world.Steps(2);
        Assert.Equal(1, g.TriggerLog.Count("enter"));

        // Fetched while the object is still whole, because the same collider is switched on again
        // further down.
        var shape = g.MoverShape.GetComponent<SphereCollider>()!;
        switch (ending)
        {
            case "disable collider": shape.Enabled = false; break;
            case "deactivate object": g.MoverShape.SetActive(false); break;
            default: GameObject.Destroy(g.MoverShape); world.Frames(1, 0.001); break;
        }
        // Counted after the ending, so a stay reported during the destroy case's short frame
        // belongs to the baseline and not to the three steps that follow.
        int stays = g.TriggerLog.Count("stay");
        world.Steps(3);

        Assert.Equal(0, g.TriggerLog.Count("exit"));
        Assert.Equal(stays, g.TriggerLog.Count("stay"));
        Assert.Equal(0, g.MoverLog.Count("exit"));
        // A destroyed object cannot be brought back, so the second half is for the other two
        // cases.
        if (ending == "destroy object") return;

        // The mover still stands at x = 0, so the next step overlaps at once. It must count as a
        // second enter, not as the old overlap carried on.
        if (ending == "disable collider") shape.Enabled = true; else g.MoverShape.SetActive(true);
        world.Steps(1);
        Assert.Equal(2, g.TriggerLog.Count("enter"));
        Assert.Equal(2, g.MoverLog.Count("enter"));
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_calls_but_the_others_on_the_object_do()
    {
        using var world = new TestWorld();
        var g = new Gate();
        // Two logs on one object: only this one is disabled, so a check made per object instead of
        // per behaviour would show up here.
        var second = g.Trigger.AddComponent<ContactLog>();
        second.Enabled = false;
        g.MoveTo(0);
        world.Steps(1);
        Assert.Empty(second.Events);
        Assert.Equal(["enter MoverShape", "stay MoverShape"], g.TriggerLog.Events);
    }

    [Fact]
    public void A_growing_sphere_trigger_reaches_farther_objects()
    {
        using var world = new TestWorld();
        var tagger = new GameObject("Tagger");
        tagger.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        tagger.AddComponent<SphereCollider>(c => { c.Radius = 1; c.IsTrigger = true; });
        var log = tagger.AddComponent<ContactLog>();
        var bot = PhysicsScene.Body("Bot", new Vector3(3, 0, 0), kinematic: true);
        world.Steps(3);
        Assert.Empty(log.Events);

        // Scale 3 turns the radius of 1 into a reach of 3, as far as the bot's centre at x = 3.
        // Neither object is moved, so the change of scale alone has to start the overlap.
        tagger.Transform.LocalScale = new Vector3(3);
        world.Steps(1);
        Assert.Equal(["enter Bot", "stay Bot"], log.Events);
        Assert.True(bot.Alive());
    }

    [Fact]
    public void A_walking_trigger_grows_and_shrinks_with_its_parents_scale()
    {
        using var world = new TestWorld();
        var holder = new GameObject("Holder");
        var tagger = new GameObject("Tagger");
        tagger.Transform.SetParent(holder.Transform, false);
        tagger.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        tagger.AddComponent<SphereCollider>(c => { c.Radius = 1; c.IsTrigger = true; });
        var log = tagger.AddComponent<ContactLog>();
        PhysicsScene.Body("Bot", new Vector3(0, 0, 3), kinematic: true);
        // Shared by all the Walk calls, so the trigger carries on from where it was and never
        // jumps back between them.
        float x = 0;
        void Walk(int steps)
        {
            // It moves every step, as a character does, while its size only changes now and then.
            for (int i = 0; i < steps; i++)
            {
                x += 0.01f;
                tagger.Transform.LocalPosition = new Vector3(x, 0, 0);
                world.Steps(1);
            }
        }

        Walk(3);
        Assert.Empty(log.Events);

        // The collider's own local scale stays 1; the reach of 3 comes from the parent. The bot's
        // centre at z = 3 is then about on the sphere's surface, so both steps overlap.
        holder.Transform.LocalScale = new Vector3(3);
        Walk(2);
        Assert.Equal(["enter Bot", "stay Bot", "stay Bot"], log.Events);

        log.Events.Clear();
        holder.Transform.LocalScale = Vector3.One;
        // Two steps but one entry: the first step after the shrink reports the exit and the second
        // has nothing to say.
        Walk(2);
        Assert.Equal(["exit Bot"], log.Events);
    }

    [Fact]
    public void Switching_a_collider_to_trigger_at_run_time_stops_contacts_and_starts_overlaps()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var box = PhysicsScene.Body("Box", new Vector3(0, 0.5f, 0));
        var log = box.AddComponent<ContactLog>();
        world.Steps(20);
        // First proves that the box rests on the floor as a solid, so that the fall below comes
        // from the switch and not from a floor that never held it.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        box.GetComponent<BoxCollider>()!.IsTrigger = true;
        world.Steps(20);
        Assert.True(box.Transform.Position.Y < 0, "a trigger does not rest on the floor");
        Assert.Contains("enter Floor", log.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_report_no_overlap()
    {
        using var world = new TestWorld();
        var g = new Gate();
        // Layers go on the objects that hold the colliders; the mover's body object keeps its own
        // layer, so the pair is judged by the collider's object.
        g.Trigger.Layer = 11;
        g.MoverShape.Layer = 2;
        Physics.IgnoreLayerCollision(2, 11);
        g.MoveTo(0);
        world.Steps(2);
        Assert.Empty(g.TriggerLog.Events);

        // Passing false lifts the rule again. Nothing moves in between, so the pair must be found
        // from where it already stands.
        Physics.IgnoreLayerCollision(2, 11, false);
        world.Steps(1);
        Assert.Equal(1, g.TriggerLog.Count("enter"));
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_goes_on_staying()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        PhysicsScene.Body("Crate", new Vector3(0, 0.5f, 0));
        world.Steps(200); // long enough to fall asleep
        // Taken as a baseline after the long wait; the ten further steps must then add exactly one
        // stay each, with no second enter and no exit.
        int stays = log.Count("stay");
        world.Steps(10);

        Assert.Equal(stays + 10, log.Count("stay"));
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
    }

    [Fact]
    public void A_contact_call_that_switches_a_collider_off_and_casts_a_ray_spares_the_rest_of_the_reports()
    {
        using var world = new TestWorld();
        var gate = PhysicsScene.StaticBox("Gate", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        PhysicsScene.Body("First", new Vector3(-1, 0, 0), size: 0.5f, kinematic: true);
        var second = PhysicsScene.Body("Second", new Vector3(1, 0, 0), size: 0.5f, kinematic: true);
        PhysicsScene.Body("Third", new Vector3(0, 0, 1), size: 0.5f, kinematic: true);
        var bouncer = gate.AddComponent<Bouncer>(b => b.Victim = second.GetComponent<BoxCollider>());
        // An unarmed step gets the three enters out of the way, so after the clear only stays can
        // follow.
        world.Steps(1);
        bouncer.Reports.Clear();
        bouncer.Armed = true;
        world.Steps(2);

        // The first report of the step switches Second off: it is not reported again, the others are, once each.
        Assert.Equal(["stay First", "stay Third", "stay First", "stay Third"], bouncer.Reports);
    }
    // A sphere trigger of radius 1 at the origin and a kinematic body whose collider sits on a turned child,
    // placed with its nearest surface a little inside or a little outside the sphere.
    public static TheoryData<string, Vector3, bool> SphereNeighbours => new()
    {
        { "sphere", new Vector3(1.45f, 0, 0), true },      // radius 0.5: surfaces 0.05 apart inside
        { "sphere", new Vector3(1.55f, 0, 0), false },
        { "capsule", new Vector3(0, 1.25f, 0), true },    // lying along z (turned), radius 0.3: reach 1.3 sideways
        { "capsule", new Vector3(0, 1.35f, 0), false },
        { "capsule", new Vector3(0, 1.25f, 0.9f), true },  // beside the end of its straight part
        { "capsule", new Vector3(0, 1.35f, 0.9f), false },
        { "capsule", new Vector3(0, 0, 2.25f), true },    // off its end: straight half 1, then the cap 0.3
        { "capsule", new Vector3(0, 0, 2.35f), false },
        { "box", new Vector3(1.45f, 0, 0), true },        // turned 45 degrees about y: a corner points at the sphere
        { "box", new Vector3(1.75f, 0, 0), false },
        { "box", new Vector3(0, 1.45f, 0), true },        // a face: half height 0.5
        { "box", new Vector3(0, 1.55f, 0), false },
    };

    /// <summary>
    /// Each row puts the surface just inside or just outside the sphere. A capsule at y = 1.25
    /// comes down to 0.95 and touches; at 1.35 it stops at 1.05. At z = 0.9 its straight part still
    /// spans -0.1 to 1.9, so the distance is unchanged. The box at x = 1.75 has its edge at 1.043
    /// and misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereNeighbours))]
    public void A_sphere_trigger_reports_a_shape_exactly_while_it_reaches_into_the_sphere(string shape, Vector3 at, bool touches)
    {
        using var world = new TestWorld();
        var sensor = new GameObject("Sensor");
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        var log = sensor.AddComponent<ContactLog>();
        var body = new GameObject("Body");
        body.Transform.Position = at;
        body.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var part = new GameObject("Part", body.Transform);
        switch (shape)
        {
            case "sphere":
                part.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                break;
            case "capsule":
                // Height 2.6 with radius 0.3: a straight part of 2, turned to lie along z.
                part.Transform.LocalRotation = QuaternionX.Euler(90, 0, 0);
                part.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2.6f; });
                break;
            default:
                // A unit cube turned 45 degrees: its corner edge reaches 0.707 towards x.
                part.Transform.LocalRotation = QuaternionX.Euler(0, 45, 0);
                part.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                break;
        }
        world.Steps(2);
        // Two steps have run, so a touching row also requires that the second step did not enter
        // again.
        Assert.Equal(touches, log.Count("enter") == 1);
    }
}
