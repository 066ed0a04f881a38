/*
 * Drives an Animator on a built HumanoidRig through simulated frames and checks which state it
 * enters, how the bones move and when it leaves them alone. Most tests open a Scene, which owns a
 * TestWorld with one character, then set parameters or call Play, advance with Frames or RunUntil,
 * and read CurrentState, StateTime or a Pose snapshot. Wherever a change should show in the state,
 * at least one frame is stepped before the assertion. The last tests build their TestWorld by
 * hand, because they need another model, rig size or order of construction.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.CharacterAnimation;

public class AnimatorTests
{
    /// <summary>A character model with its rig and controller in a fresh world.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world already exists when the
        /// constructor makes its GameObjects, which are not told which world they belong to.
        /// </summary>
        public readonly TestWorld World = new();
        public readonly HumanoidRig Rig;
        public readonly Animator Anim;

        /// <summary>
        /// The rig is built before the Animator is added, so no controller is there to take it
        /// during Build. With assignRig false the constructor leaves Anim.Rig alone, and the
        /// controller has to find its bones itself.
        /// </summary>
        public Scene(bool assignRig = true)
        {
            var root = new GameObject("Karakter");
            var model = new GameObject("Model", root.Transform);
            Rig = HumanoidRig.Build(model.Transform, "vucut");
            Rig.AddRagdoll();
            Anim = model.AddComponent<Animator>(a => a.States = CharacterStates.Table);
            if (assignRig) Anim.Rig = Rig;
        }

        public void Frames(int n) => World.Frames(n);

        /// <summary>
        /// ToArray copies the rotations at once, so a snapshot keeps its values while later frames
        /// move the bones. It follows the order of Rig.Bones, which lets Change pair two snapshots
        /// by index; positions, such as that of the hips, are not part of it.
        /// </summary>
        public Quaternion[] Pose() => Rig.Bones.Select(b => b.LocalRotation).ToArray();

        /// <summary>Largest turn of any bone between two poses, degrees.</summary>
        public static float Change(Quaternion[] a, Quaternion[] b) =>
            a.Zip(b).Max(p => QuaternionX.Angle(p.First, p.Second));

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Each row holds the bools to set, separated by spaces, and the state expected. The rows with
    /// several bools pin the priority: Dance wins over Draw, Draw over Water, and Water and Jump
    /// over Run. No row sets Zipla together with Suda, so the order of those two is left open.
    /// </summary>
    public static TheoryData<string, string> ParameterStates => new()
    {
        { "", CharacterClips.Idle },
        { "Kosuyor", CharacterClips.Run },
        { "Kosma", CharacterClips.Run },
        { "Suda", CharacterClips.Water },
        { "Suda Kosuyor", CharacterClips.Water },
        { "Suda Kosma", CharacterClips.Water },
        { "Zipla", CharacterClips.Jump },
        { "Zipla Kosuyor", CharacterClips.Jump },
        { "Draw", CharacterClips.Draw },
        { "Draw Suda Kosma", CharacterClips.Draw },
        { "Dans", CharacterClips.Dance },
        { "Dans Draw Kosuyor", CharacterClips.Dance },
    };

    [Theory]
    [MemberData(nameof(ParameterStates))]
    public void The_parameters_pick_the_state(string setBools, string state)
    {
        using var s = new Scene();
        // RemoveEmptyEntries turns the empty string of the first row into no names at all. A plain
        // Split would return one empty name and set a bool called "".
        foreach (var name in setBools.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.Anim.SetBool(name, true);
        s.Frames(2);
        Assert.Equal(state, s.Anim.CurrentState);
    }

    [Fact]
    public void Parameters_read_back_and_default_to_false_and_zero()
    {
        using var s = new Scene();
        Assert.False(s.Anim.GetBool("Kosuyor"));
        Assert.Equal(0, s.Anim.GetInteger("KalkmaDurum"));
        s.Anim.SetBool("Kosuyor", true);
        // No frame is run in this test: a value must read back as soon as it is set.
        s.Anim.SetInteger("KalkmaDurum", 2);
        Assert.True(s.Anim.GetBool("Kosuyor"));
        Assert.Equal(2, s.Anim.GetInteger("KalkmaDurum"));
    }

    [Fact]
    public void A_running_character_swings_its_legs_and_bobs()
    {
        using var s = new Scene();
        s.Anim.SetBool("Kosuyor", true);
        var thigh = new List<float>();
        var hips = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            s.Frames(1);
            // Turns the straight-down direction by the thigh's local rotation and keeps its Z
            // part, the forward or backward reach. For a turn about X alone this is the sine of
            // the angle, so the limit of 0.5 stands for 30 degrees each way.
            thigh.Add(Vector3.Transform(-Vector3.UnitY, s.Rig.UpperLegL.LocalRotation).Z);
            hips.Add(s.Rig.Hips.LocalPosition.Y);
        }
        Assert.True(thigh.Max() > 0.5f && thigh.Min() < -0.5f, "the thigh swings forward and back");
        Assert.True(hips.Max() - hips.Min() > 0.02f, "the hips bob");
    }

    [Theory]
    [InlineData("Tekme")]
    [InlineData("FlyingKick")]
    public void A_kick_plays_once_and_the_character_runs_on(string kick)
    {
        using var s = new Scene();
        s.Anim.SetBool("Kosma", true);
        // Kosma stays set for the whole test, so Run is the state to come back to once the kick is
        // over.
        s.Frames(10);

        s.Anim.Play(kick);
        s.Frames(1);
        Assert.Equal(kick, s.Anim.CurrentState);
        Assert.Equal(kick, s.Anim.PlayedState);
        float length = CharacterClips.Get(kick)!.Length;
        // The wait allows the clip's length plus half a second. Its result is not checked here,
        // because a kick that never ended would fail the next assertion.
        s.World.RunUntil(() => s.Anim.CurrentState != kick, length + 0.5);
        Assert.Equal(CharacterClips.Run, s.Anim.CurrentState);
        // A state time near zero shows that Run has just been entered, and did not carry on the
        // time spent in the kick.
        Assert.InRange(s.Anim.StateTime, 0f, 0.1f);
    }

    [Fact]
    public void The_kick_lifts_the_right_leg_forward()
    {
        using var s = new Scene();
        s.Frames(5);
        s.Anim.Play("Tekme");
        float highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            // The peak may fall on any frame, so the highest value is kept. The limit of 0.7 lies
            // just under the 0.8 at which the hips of this rig stand.
            highest = MathF.Max(highest, s.Rig.FootR.Position.Y);
        }
        Assert.True(highest > 0.7f, $"the kicking foot comes up to the hips, got {highest}");
    }

    [Fact]
    public void An_unknown_state_is_logged_and_ignored()
    {
        using var s = new Scene();
        s.Frames(2);
        s.Anim.Play("Uçmak");
        s.Frames(2);
        Assert.Equal(CharacterClips.Idle, s.Anim.CurrentState);
    }

    [Fact]
    public void Winning_cuts_a_kick_short_and_dances()
    {
        using var s = new Scene();
        s.Frames(2);
        s.Anim.Play("FlyingKick");
        s.Frames(3);
        s.Anim.SetBool("Dans", true);
        // The kick is only three frames old, so Dans has to break it off within a single frame.
        // Kosma, by contrast, lets a kick play out.
        s.Frames(1);
        Assert.Equal(CharacterClips.Dance, s.Anim.CurrentState);
    }

    [Theory]
    [InlineData(1, CharacterClips.GetUpFaceUp)]
    [InlineData(2, CharacterClips.GetUpFaceDown)]
    public void A_get_up_set_and_cleared_at_once_still_plays_to_the_end_and_ends_standing(int durum, string state)
    {
        using var s = new Scene();
        s.Frames(2);
        var lying = durum == 1 ? LyingPoses.FaceUpPose : LyingPoses.FaceDownPose;

        // The ragdoll: controller off, bones aligned to the lying pose by the game.
        s.Anim.Enabled = false;
        // The lying poses are indexed like RagdollBones, one rotation for each bone in the same
        // order.
        for (int i = 0; i < lying.Count; i++) s.Rig.RagdollBones[i].LocalRotation = lying[i];
        s.Rig.Hips.LocalPosition = durum == 1 ? LyingPoses.FaceUpHipsPosition : LyingPoses.FaceDownHipsPosition;
        s.Frames(3);
        var before = s.Pose();

        // As the game does it: enable, set the get-up and clear it again before the next tick.
        s.Anim.Enabled = true;
        s.Anim.SetInteger("KalkmaDurum", durum);
        // When the next tick comes the value is 0 again, so the controller must react to the
        // change itself. Looking at the value on the tick would miss the get-up.
        s.Anim.SetInteger("KalkmaDurum", 0);
        s.Frames(1);
        Assert.Equal(state, s.Anim.CurrentState);
        Assert.True(Scene.Change(before, s.Pose()) < 10f, "the get-up starts from the lying pose");
        Assert.True(s.Rig.Hips.LocalPosition.Y < 0.3f);

        s.World.RunUntil(() => s.Anim.CurrentState != state, 2);
        Assert.Equal(CharacterClips.Idle, s.Anim.CurrentState);
        s.Frames(20);
        // One decimal of precision rounds both sides, so hips from about 0.75 to 0.85 pass as
        // standing.
        Assert.Equal(0.8f, s.Rig.Hips.LocalPosition.Y, 1);
        Assert.True(s.Rig.Head.Position.Y > 1.3f, "standing up");
    }

    [Fact]
    public void Setting_the_get_up_to_the_value_it_already_has_does_not_start_it_again()
    {
        using var s = new Scene();
        s.Anim.SetInteger("KalkmaDurum", 1);
        s.Frames(1);
        Assert.Equal(CharacterClips.GetUpFaceUp, s.Anim.CurrentState);
        s.World.RunUntil(() => s.Anim.CurrentState != CharacterClips.GetUpFaceUp, 2);
        // The integer was never cleared and still holds 1, so this call changes nothing. Only a
        // change of value may start a get-up.
        s.Anim.SetInteger("KalkmaDurum", 1);
        s.Frames(1);
        Assert.Equal(CharacterClips.Idle, s.Anim.CurrentState);
    }

    [Fact]
    public void A_disabled_controller_leaves_the_bones_to_physics()
    {
        using var s = new Scene();
        s.Anim.SetBool("Kosuyor", true);
        s.Frames(10);
        s.Anim.Enabled = false;
        s.Rig.UpperArmL.LocalRotation = QuaternionX.Euler(0, 0, -80);
        s.Rig.Hips.LocalPosition = new Vector3(0.3f, 0.2f, 0.1f);
        var pose = s.Pose();

        s.Frames(30);

        // Exact equality, without a tolerance: a controller that still wrote to the bones would
        // show up even if it moved them a little.
        Assert.Equal(pose, s.Pose());
        Assert.Equal(new Vector3(0.3f, 0.2f, 0.1f), s.Rig.Hips.LocalPosition);
    }

    [Fact]
    public void An_inactive_model_is_not_animated_either()
    {
        using var s = new Scene();
        s.Frames(5);
        // Here the GameObject is switched off while the component stays enabled, the other way in
        // which animation must stop.
        s.Anim.GameObject.SetActive(false);
        s.Rig.Head.LocalRotation = QuaternionX.Euler(40, 0, 0);
        s.Frames(10);
        Assert.True(QuaternionX.Angle(QuaternionX.Euler(40, 0, 0), s.Rig.Head.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Changing_state_blends_without_a_jump()
    {
        using var s = new Scene();
        s.Anim.SetBool("Kosuyor", true);
        s.World.RunUntil(() => s.Anim.StateTime >= 0.46f, 2); // the arms far out of their rest
        var prev = s.Pose();
        s.Anim.SetBool("Kosuyor", false);

        float worst = 0;
        for (int i = 0; i < 20; i++)
        {
            s.Frames(1);
            var now = s.Pose();
            // Each pose is compared with the one a frame earlier, so a snap shows as one large
            // step, while a blend spreads the same turn over many small ones.
            worst = MathF.Max(worst, Scene.Change(prev, now));
            prev = now;
        }
        Assert.Equal(CharacterClips.Idle, s.Anim.CurrentState);
        Assert.False(s.Anim.IsInTransition);
        Assert.True(worst < 15f, $"no bone turns more than 15 degrees in a frame, got {worst}");
    }

    [Fact]
    public void Switched_back_on_it_blends_from_where_physics_left_the_bones()
    {
        using var s = new Scene();
        s.Frames(10);
        s.Anim.Enabled = false;
        s.Rig.UpperLegR.LocalRotation = QuaternionX.Euler(-90, 0, 0);
        s.Frames(2);
        var before = s.Pose();

        s.Anim.Enabled = true;
        s.Frames(1);
        // The right thigh was left 90 degrees from rest, so jumping straight to Idle would turn it
        // far more than 20 degrees in this frame.
        Assert.True(Scene.Change(before, s.Pose()) < 20f);
        s.Frames(30);
        Assert.True(QuaternionX.Angle(s.Rig.UpperLegR.LocalRotation, Quaternion.Identity) < 10f);
    }

    [Fact]
    public void Without_a_rig_reference_it_finds_the_bones_by_name()
    {
        using var s = new Scene(assignRig: false);
        s.Anim.SetBool("Kosma", true);
        float widest = 0;
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            widest = MathF.Max(widest, QuaternionX.Angle(s.Rig.UpperLegL.LocalRotation, Quaternion.Identity));
        }
        Assert.True(widest > 30f);
    }

    [Fact]
    public void A_rig_built_under_a_controller_is_taken_by_it()
    {
        using var w = new TestWorld();
        var model = new GameObject("Model");
        var anim = model.AddComponent<Animator>(a => a.States = CharacterStates.Table);
        // The controller is there before the rig and nobody assigns Rig, so Build itself has to
        // hand the new rig to the Animator above it.
        var rig = HumanoidRig.Build(model.Transform);
        Assert.Same(rig, anim.Rig);
        HumanoidRig.Build(model.Transform, "ikinci"); // a second rig does not take it away
        Assert.Same(rig, anim.Rig);
    }

    [Fact]
    public void A_model_without_a_skeleton_keeps_its_parameters_and_does_nothing_else()
    {
        using var w = new TestWorld();
        var anim = new GameObject("Bos").AddComponent<Animator>(a => a.States = CharacterStates.Table);
        anim.SetBool("Kosma", true);
        anim.Play("Tekme");
        w.Frames(3);
        Assert.True(anim.GetBool("Kosma"));
        // With no bones to move, no state is entered, even after Play; the bool is still stored.
        Assert.Null(anim.CurrentState);
    }

    [Fact]
    public void The_clips_blend_to_any_rig_size()
    {
        using var w = new TestWorld();
        var model = new GameObject("Buyuk");
        var rig = HumanoidRig.Build(model.Transform, height: 3.6f);
        var anim = model.AddComponent<Animator>(a => a.States = CharacterStates.Table);
        anim.Rig = rig;
        anim.SetInteger("KalkmaDurum", 2);
        w.Frames(10);
        // Early in the get-up the hips are low, at twice the height of the standard rig's.
        Assert.InRange(rig.Hips.LocalPosition.Y, 0.3f, 0.9f);
        w.Frames(120);
        // Twice the 0.8 of the standard rig, as this one is built at 3.6 instead of 1.8. The 120
        // frames before leave time for the get-up to finish.
        Assert.Equal(1.6f, rig.Hips.LocalPosition.Y, 1);
    }
}
