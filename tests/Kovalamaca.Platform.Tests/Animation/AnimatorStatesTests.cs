/*
 * Checks which state an Animator reports as its rules, one-shots and ending poses compete, using
 * the shared TestStates table. Each test builds a Model, sets parameters or asks for a state by
 * name, then runs frames of its TestWorld before reading CurrentState, since the assertions
 * concern what the frames make of the requests. The expected names depend on the contents and rule
 * order of that table, so a change there can break these tests.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Animation;

/// <summary>How an animator plays from the table a game gives it: rules in order, one-shots, ending poses.</summary>
public class AnimatorStatesTests
{
    /// <summary>
    /// Owns a test world with one rigged, animated object in it; disposing the model disposes the
    /// world, hence the using at each creation.
    /// </summary>
    private sealed class Model : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly HumanoidRig Rig;
        public readonly Animator Anim;

        public Model(AnimatorStates? states)
        {
            var model = new GameObject("Model");
            Rig = HumanoidRig.Build(model.Transform);
            Anim = model.AddComponent<Animator>(a => a.States = states);
        }

        public void Dispose() => World.Dispose();
    }

    public static TheoryData<string, string> Rules => new()
    {
        { "", "Rest" },
        { "swinging", "Swing" },
        { "posing", "Pose" },
        { "posing swinging", "Pose" }, // the first rule that holds wins
        { "unknown", "Rest" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_first_rule_that_holds_picks_the_state(string parameters, string expected)
    {
        using var m = new Model(TestStates.Table);
        // Every listed parameter is set before a frame runs, so "posing swinging" makes two rules
        // hold at once and tests their order.
        foreach (var p in parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries)) m.Anim.SetBool(p, true);
        m.World.Frames(2);
        Assert.Equal(expected, m.Anim.CurrentState);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("trigger")]
    public void A_one_shot_plays_to_its_end_then_the_rules_pick_again(string how)
    {
        using var m = new Model(TestStates.Table);
        m.Anim.SetBool("swinging", true);
        m.World.Frames(2);
        // The two ways of starting use different one-shots: Play asks for Hop by name, while bow =
        // 1 triggers Bow.
        var shot = how == "play" ? TestStates.Hop : TestStates.Bow;
        if (how == "play") m.Anim.Play("Hop");
        else m.Anim.SetInteger("bow", 1);
        m.World.Frames(1);
        Assert.Equal(shot.Name, m.Anim.CurrentState);
        m.World.RunUntil(() => m.Anim.CurrentState != shot.Name, 2);
        // "swinging" stayed true throughout the one-shot, so the rules return to Swing, not Rest.
        Assert.Equal("Swing", m.Anim.CurrentState);
        // A time near zero shows that Swing began afresh instead of counting on from before the
        // one-shot.
        Assert.InRange(m.Anim.StateTime, 0f, 0.1f);
    }

    [Fact]
    public void An_integer_starts_its_one_shot_only_when_it_changes()
    {
        using var m = new Model(TestStates.Table);
        m.World.Frames(1);
        m.Anim.SetInteger("bow", 1);
        m.World.Frames(1);
        Assert.Equal("Bow", m.Anim.CurrentState);
        // Bow must be over first, or the repeated value below could not be told from the first one
        // still playing.
        m.World.RunUntil(() => m.Anim.CurrentState == "Rest", 2);
        m.Anim.SetInteger("bow", 1); // set again, unchanged: nothing new
        m.World.Frames(2);
        Assert.Equal("Rest", m.Anim.CurrentState);
        m.Anim.SetInteger("bow", 2); // a value the table does not know
        m.World.Frames(2);
        Assert.Equal("Rest", m.Anim.CurrentState);
    }

    [Fact]
    public void An_ending_pose_cuts_a_one_shot_short_and_wins_over_one_asked_for_with_it()
    {
        using var m = new Model(TestStates.Table);
        m.World.Frames(1);
        m.Anim.Play("Hop");
        m.World.Frames(2);
        Assert.Equal("Hop", m.Anim.CurrentState);
        m.Anim.SetBool("posing", true);
        m.World.Frames(1);
        Assert.Equal("Pose", m.Anim.CurrentState);

        // "posing" is still true here, so the new request must lose to the pose.
        m.Anim.Play("Hop");
        m.World.Frames(1);
        Assert.Equal("Pose", m.Anim.CurrentState);
    }

    [Fact]
    public void Without_a_table_the_bones_are_left_alone_and_an_unknown_state_plays_nothing()
    {
        using (var bare = new Model(null))
        {
            // Taken before any frame runs, to compare exactly with the rotation after five.
            var before = bare.Rig.UpperArmL.LocalRotation;
            bare.Anim.SetBool("swinging", true);
            bare.Anim.Play("Hop");
            bare.World.Frames(5);
            Assert.Null(bare.Anim.CurrentState);
            Assert.Equal(before, bare.Rig.UpperArmL.LocalRotation);
        }

        using var m = new Model(TestStates.Table);
        m.World.Frames(1);
        m.Anim.Play("NoSuchState");
        m.World.Frames(1);
        Assert.Equal("Rest", m.Anim.CurrentState);
    }
}
