/*
 * Checks when the engine calls a behaviour's methods and when objects and components come into
 * being and disappear. The Journal behaviours write each call into one shared list, and the tests
 * compare that list with the expected order after running frames. Awake comes as soon as a
 * component is added to an active object, Start and Update come with the frames, and destruction
 * waits for a frame's end. A second test class covers required components and look-ups through the
 * object tree.
 */
using System.Collections;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

/// <summary>A behaviour that writes every engine call into a shared journal.</summary>
public class Journal : Behaviour
{
    /// <summary>
    /// Static, so that calls on different objects form a single sequence. It outlives a test, so it
    /// has to be emptied before each one.
    /// </summary>
    public static readonly List<string> Lines = [];
    /// <summary>
    /// Set in the callback passed to AddComponent, which runs before Awake; that is why even the
    /// Awake line carries the label.
    /// </summary>
    public string Label = "";

    protected override void Awake() => Lines.Add($"{Label}.Awake");
    protected override void Start() => Lines.Add($"{Label}.Start");
    protected override void Update() => Lines.Add($"{Label}.Update");
    protected override void FixedUpdate() => Lines.Add($"{Label}.Fixed");
    protected override void OnDestroy() => Lines.Add($"{Label}.Destroy");
    protected override void OnApplicationQuit() => Lines.Add($"{Label}.Quit");
}

/// <summary>
/// Lower orders run first. A plain Journal has no attribute and falls between -5 and 100.
/// </summary>
[ExecutionOrder(100)]
public sealed class LateJournal : Journal;

[ExecutionOrder(-5)]
public sealed class EarlyJournal : Journal;

/// <summary>
/// Creates another behaviour from within its own Start, so that a component appears while the
/// engine is still working through the starts.
/// </summary>
public sealed class Spawner : Behaviour
{
    public bool Spawned;

    protected override void Start()
    {
        Journal.Lines.Add("Spawner.Start");
        if (Spawned) return;
        Spawned = true;
        new GameObject("child").AddComponent<Journal>(j => j.Label = "Spawned");
    }
}

public class LifeCycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this empties the journal before
    /// every one.
    /// </summary>
    public LifeCycleTests() => Journal.Lines.Clear();

    [Fact]
    public void Calls_run_in_execution_order_then_creation_order()
    {
        using var w = new TestWorld();
        new GameObject("a").AddComponent<LateJournal>(j => j.Label = "late");
        new GameObject("b").AddComponent<Journal>(j => j.Label = "plain");
        new GameObject("c").AddComponent<EarlyJournal>(j => j.Label = "early");
        // Awake runs inside AddComponent, so it follows the order of creation and ignores the
        // execution order.
        Assert.Equal(["late.Awake", "plain.Awake", "early.Awake"], Journal.Lines);
        Journal.Lines.Clear();

        w.Engine.Frame(0.02); // exactly one physics step
        // Each phase finishes for all behaviours before the next begins, and the execution order
        // applies anew within each phase.
        Assert.Equal(
        [
            "early.Start", "plain.Start", "late.Start",
            "early.Fixed", "plain.Fixed", "late.Fixed",
            "early.Update", "plain.Update", "late.Update",
        ], Journal.Lines);
    }

    [Fact]
    public void A_component_created_during_the_start_pass_starts_in_the_same_pass()
    {
        using var w = new TestWorld();
        new GameObject("s").AddComponent<Spawner>();
        // At about 0.0167 seconds this frame is shorter than a physics step of 0.02, so no Fixed
        // line is expected.
        w.Engine.Frame(1 / 60.0);
        Assert.Equal(["Spawner.Start", "Spawned.Awake", "Spawned.Start", "Spawned.Update"], Journal.Lines);
    }

    [Fact]
    public void A_component_added_in_update_waits_for_the_next_frame_to_start()
    {
        using var w = new TestWorld();
        var go = new GameObject("x");
        w.Frames(1);
        var j = go.AddComponent<Journal>(c => c.Label = "late-added");
        Assert.Equal(["late-added.Awake"], Journal.Lines);
        w.Frames(1);
        // Fixed lines are filtered out because whether a frame holds a physics step depends on the
        // time built up so far, which is not the subject here.
        Assert.Equal(["late-added.Awake", "late-added.Start", "late-added.Update"], Journal.Lines.Where(l => !l.EndsWith(".Fixed")));
        Assert.True(j.Alive());
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_reads_as_absent()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var j = child.AddComponent<Journal>(c => c.Label = "child");
        w.Frames(1);
        Journal.Lines.Clear();

        // Destroy only marks the parent; the child and its component go with it when the next
        // frame ends.
        GameObject.Destroy(parent);
        Assert.True(parent.Alive());
        Assert.Equal("child", parent.Transform.GetChild(0).Name); // still readable in this step
        w.Frames(1);
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.False(j.Alive());
        Assert.Contains("child.Destroy", Journal.Lines);
        // Looks only at the lines from the destruction onwards, since an Update earlier in that
        // same frame is allowed.
        Assert.DoesNotContain("child.Update", Journal.Lines.Skip(Journal.Lines.IndexOf("child.Destroy")));
        Assert.Null(GameObject.Find("child"));
    }

    [Fact]
    public void Delayed_destruction_happens_after_its_time()
    {
        using var w = new TestWorld();
        var go = new GameObject("x");
        GameObject.Destroy(go, 0.5f);
        // At 60 frames a second, 29 frames make about 0.483 seconds, still short of 0.5; the
        // thirtieth reaches it.
        w.Frames(29);
        Assert.True(go.Alive());
        w.Frames(1);
        Assert.False(go.Alive());
    }

    [Fact]
    public void Removing_a_component_keeps_the_object()
    {
        using var w = new TestWorld();
        var go = new GameObject("x");
        var j = go.AddComponent<Journal>();
        GameObject.Destroy(j);
        Assert.NotNull(go.GetComponent<Journal>()); // until the end of the frame
        w.Frames(1);
        Assert.Null(go.GetComponent<Journal>());
        Assert.True(go.Alive());
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_get_no_calls_while_inactive()
    {
        using var w = new TestWorld();
        var go = new GameObject("x");
        // Switched off before the component is added, because on an active object Awake would run
        // at once.
        go.SetActive(false);
        go.AddComponent<Journal>(j => j.Label = "j");
        w.Frames(2);
        Assert.Empty(Journal.Lines);
        go.SetActive(true);
        w.Frames(1);
        Assert.Equal(["j.Awake", "j.Start", "j.Update"], Journal.Lines.Where(l => !l.EndsWith(".Fixed")));
    }

    [Fact]
    public void Application_quit_reaches_every_live_behaviour()
    {
        using var w = new TestWorld();
        new GameObject("a").AddComponent<Journal>(j => j.Label = "a");
        w.Frames(1);
        w.Engine.Quit();
        // No frame runs after Quit, so the call must have reached the behaviour before Quit
        // returned.
        Assert.Contains("a.Quit", Journal.Lines);
    }
}

[RequireComponent(typeof(Rigidbody))]
public sealed class NeedsBody : Behaviour;

public class ComponentLookupTests
{
    [Fact]
    public void A_required_component_is_added_first_and_look_ups_cover_children_and_parents()
    {
        using var w = new TestWorld();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var needs = mid.AddComponent<NeedsBody>();
        Assert.NotNull(mid.GetComponent<Rigidbody>());
        // The required body has to come earlier in the component list, so that it is already there
        // when the component that needs it is set up.
        Assert.True(mid.Components.ToList().IndexOf(mid.GetComponent<Rigidbody>()!) < mid.Components.ToList().IndexOf(needs));

        Assert.Same(needs, root.GetComponentInChildren<NeedsBody>());
        Assert.Same(needs, leaf.GetComponentInParent<NeedsBody>());
        leaf.SetActive(false);
        leaf.AddComponent<Journal>();
        // The journal sits on the inactive leaf, which a look-up skips unless it is told to
        // include inactive objects.
        Assert.Null(root.GetComponentInChildren<Journal>());
        Assert.NotNull(root.GetComponentInChildren<Journal>(includeInactive: true));
        Assert.Same(needs, GameObject.FindObjectOfType<NeedsBody>());
    }
}
