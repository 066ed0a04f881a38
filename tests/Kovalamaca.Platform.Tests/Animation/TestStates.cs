using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Animation;

/// <summary>
/// A tiny state table of made-up clips, enough to drive a rig: "Rest" holds the arms down,
/// "Swing" (bool "swinging") swings them, "Pose" (bool "posing", final) raises them, "Hop" plays
/// once by name and "Bow" once when the integer "bow" changes to 1.
/// </summary>
internal static class TestStates
{
    public static readonly AnimationClip Rest = Still("Rest", 0f, 0.5f);
    public static readonly AnimationClip Swing = new("Swing", 1f, true, SampleSwing);
    public static readonly AnimationClip Pose = Still("Pose", -150f, 1f);
    public static readonly AnimationClip Hop = Still("Hop", -90f, 0.4f, loop: false);
    public static readonly AnimationClip Bow = Still("Bow", 45f, 0.6f, loop: false);

    public static AnimatorStates Table { get; } = new AnimatorStates(Rest)
        .When("posing", Pose, final: true)
        .When("swinging", Swing)
        .OnChangeTo("bow", 1, Bow)
        .OneShot(Hop);

    private static AnimationClip Still(string name, float arms, float length, bool loop = true) =>
        new(name, length, loop, (float _, Quaternion[] p, ref Vector3 _) =>
        {
            p[(int)HumanBone.UpperArmL] = QuaternionX.Euler(arms, 0, 0);
            p[(int)HumanBone.UpperArmR] = QuaternionX.Euler(arms, 0, 0);
        });

    private static void SampleSwing(float t, Quaternion[] p, ref Vector3 hips)
    {
        float s = MathF.Sin(t * MathF.Tau) * 60f;
        p[(int)HumanBone.UpperArmL] = QuaternionX.Euler(s, 0, 0);
        p[(int)HumanBone.UpperArmR] = QuaternionX.Euler(-s, 0, 0);
        hips = new Vector3(0, 0.02f, 0);
    }
}
