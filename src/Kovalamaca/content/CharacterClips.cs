/*
 * Creates every character clip once, in the static constructor, and hands them out by name through
 * Get. Looping cycles and the jump are sampler functions that compute a pose from the time t,
 * while kicks and get-ups are lists of key poses gathered in a Keys object and turned into a clip
 * by its Build. Both kinds write bone rotations into an array indexed by HumanBone through Set,
 * and give the hips as an offset from their standing position. No clip moves the character's root,
 * so a leap lifts the figure but not the object that carries it.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The characters' animations, authored in code for the humanoid rig; <see cref="CharacterStates"/>
/// says which parameter plays which. Angles are in degrees about
/// each bone's local axes (the limbs hang along -y): a negative x swings a limb forward, a
/// positive z swings it toward +x (out for the right side, in for the left).
/// </summary>
public static class CharacterClips
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Water = "Water";
    public const string Dance = "Dance";
    public const string Draw = "Draw";
    public const string Jump = "Jump";
    /// <summary>
    /// KovalayanNPC asks for "Tekme" and "FlyingKick" as literal strings, so renaming either value
    /// here has to be matched there.
    /// </summary>
    public const string Kick = "Tekme";
    public const string FlyingKick = "FlyingKick";
    public const string GetUpFaceUp = "GetUpFaceUp";
    public const string GetUpFaceDown = "GetUpFaceDown";

    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Filled by the static constructor and only read afterwards; names are matched exactly,
    /// including case.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> All = new(StringComparer.Ordinal);

    /// <summary>
    /// Static field initialisers run before this body, so All and HipsRest, declared further down,
    /// are ready when the clips are built. Each length given here is repeated as the divisor inside
    /// its sampler; if the two differ, a loop no longer ends on the pose it started from and jumps
    /// at the seam.
    /// </summary>
    static CharacterClips()
    {
        Add(new AnimationClip(Idle, 3f, true, SampleIdle));
        Add(new AnimationClip(Run, 0.62f, true, SampleRun));
        Add(new AnimationClip(Water, 1.6f, true, SampleWater));
        Add(new AnimationClip(Dance, 1.2f, true, SampleDance));
        Add(new AnimationClip(Draw, 2.4f, true, SampleDraw));
        // The one sampled clip that does not loop: SampleJump ends in a standing pose instead of
        // returning to its start in a cycle.
        Add(new AnimationClip(Jump, 0.8f, false, SampleJump));
        Add(KickClip());
        Add(FlyingKickClip());
        Add(GetUpClip(GetUpFaceUp, faceUp: true));
        Add(GetUpClip(GetUpFaceDown, faceUp: false));
    }

    /// <summary>
    /// Assigning through the indexer means a second clip with the same name silently replaces the
    /// first instead of throwing.
    /// </summary>
    private static void Add(AnimationClip clip) => All[clip.Name] = clip;

    /// <summary>The clip of that name, or null.</summary>
    public static AnimationClip? Get(string name) => All.TryGetValue(name, out var c) ? c : null;

    private static Quaternion E(float x, float y, float z) => QuaternionX.Euler(x, y, z);

    /// <summary>
    /// Replaces the bone's whole rotation, so a second Set on the same bone in one pose wins and
    /// nothing adds up. A bone that is never set keeps whatever the array already held.
    /// </summary>
    private static void Set(Quaternion[] p, HumanBone b, float x, float y, float z) => p[(int)b] = E(x, y, z);

    /// <summary>
    /// Keeps the positive half of a wave. Pos(s) and Pos(-s) are therefore never above zero
    /// together, which is how the cycles below give the left and right limbs alternate turns.
    /// </summary>
    private static float Pos(float v) => v > 0 ? v : 0;

    // ---- cycles ----

    private static void SampleIdle(float t, Quaternion[] p, ref Vector3 hips)
    {
        // One breath per 3 seconds. At t = 0.75 s is 1, the spine leans 3.5 degrees and the chest
        // goes 1.5 the other way, which keeps the trunk from visibly nodding.
        float s = MathF.Sin(t / 3f * Tau);
        Set(p, HumanBone.Spine, 2 + 1.5f * s, 0, 0);
        Set(p, HumanBone.Chest, -1.5f * s, 0, 0);
        Set(p, HumanBone.Head, -2 + 1.5f * s, 0, 1.5f * s);
        Set(p, HumanBone.UpperArmL, 2, 0, -7 - 2 * s);
        Set(p, HumanBone.UpperArmR, 2, 0, 7 + 2 * s);
        Set(p, HumanBone.LowerArmL, -10, 0, 0);
        Set(p, HumanBone.LowerArmR, -10, 0, 0);
        Set(p, HumanBone.UpperLegL, 0, 0, -2);
        Set(p, HumanBone.UpperLegR, 0, 0, 2);
        // The constant pulls the bob downward, so the hips move between -0.010 and +0.002 and the
        // legs are hardly stretched beyond standing.
        hips = new Vector3(0, 0.006f * s - 0.004f, 0);
    }

    private static void SampleRun(float t, Quaternion[] p, ref Vector3 hips)
    {
        // One turn of the angle is a full cycle of two steps in 0.62 seconds. Both sides use the
        // same sine with opposite signs, half a cycle apart: at t = 0.155 s is 1, the left thigh
        // is 45 degrees forward and the right 45 back.
        float a = t / 0.62f * Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        // Legs: the left thigh forward while sin > 0; the knee folds as the foot swings back up.
        Set(p, HumanBone.UpperLegL, -45 * s, 0, -2);
        Set(p, HumanBone.UpperLegR, 45 * s, 0, 2);
        // The cosine is at its peak when the thigh passes the vertical on its way forward, so the
        // knee is folded most, 85 degrees, just as that foot must clear the ground. It never
        // straightens past 15.
        Set(p, HumanBone.LowerLegL, 15 + 70 * Pos(c), 0, 0);
        Set(p, HumanBone.LowerLegR, 15 + 70 * Pos(-c), 0, 0);
        Set(p, HumanBone.FootL, -10 * s, 0, 0);
        Set(p, HumanBone.FootR, 10 * s, 0, 0);
        // Arms swing against the legs, elbows bent.
        Set(p, HumanBone.UpperArmL, 50 * s, 0, -10);
        Set(p, HumanBone.UpperArmR, -50 * s, 0, 10);
        Set(p, HumanBone.LowerArmL, -75, 0, 0);
        Set(p, HumanBone.LowerArmR, -75, 0, 0);
        // Lean in, twist the hips with the stride and the chest against it.
        Set(p, HumanBone.Hips, 6, 8 * s, 0);
        Set(p, HumanBone.Spine, 6, -5 * s, 0);
        Set(p, HumanBone.Chest, 2, -7 * s, 0);
        Set(p, HumanBone.Head, -10, 4 * s, 0);
        // The absolute value gives two bobs per cycle, one for each step: highest, +0.01, as the
        // legs pass each other and lowest, -0.03, when they are spread widest.
        hips = new Vector3(0, -0.03f + 0.04f * MathF.Abs(c), 0);
    }

    private static void SampleWater(float t, Quaternion[] p, ref Vector3 hips)
    {
        // s2 runs at exactly twice the speed of s, so both are back at their start after 1.6
        // seconds and the loop closes without a jump.
        float a = t / 1.6f * Tau;
        float s = MathF.Sin(a), s2 = MathF.Sin(2 * a);
        // Arms raised and paddling, legs treading water.
        Set(p, HumanBone.UpperArmL, -150 + 15 * s, 0, -35 - 10 * s2);
        Set(p, HumanBone.UpperArmR, -150 - 15 * s, 0, 35 + 10 * s2);
        Set(p, HumanBone.LowerArmL, -25 - 15 * s2, 0, 0);
        Set(p, HumanBone.LowerArmR, -25 + 15 * s2, 0, 0);
        // The legs kick in opposition. With s2 at 1 the left thigh is 30 degrees forward with its
        // knee at 50, while the right is 10 back with its knee at 20.
        Set(p, HumanBone.UpperLegL, -20 * s2 - 10, 0, -4);
        Set(p, HumanBone.UpperLegR, 20 * s2 - 10, 0, 4);
        Set(p, HumanBone.LowerLegL, 35 + 15 * s2, 0, 0);
        Set(p, HumanBone.LowerLegR, 35 - 15 * s2, 0, 0);
        Set(p, HumanBone.Spine, -4, 0, 3 * s);
        Set(p, HumanBone.Head, -12, 10 * s, 0);
        hips = new Vector3(0, 0.05f * s, 0);
    }

    private static void SampleDance(float t, Quaternion[] p, ref Vector3 hips)
    {
        // One sway to each side per 1.2 seconds, with s steering the sway and s2 the hops.
        float a = t / 1.2f * Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a), s2 = MathF.Sin(2 * a);
        // Arms up and waving, hips swaying, a hop on every beat.
        Set(p, HumanBone.UpperArmL, -165 + 10 * c, 0, -25 - 20 * s);
        // The sway term has the same sign on both arms, unlike the mirrored base angle, so the
        // arms swing to one side together: at s = 1 the left is at -45 and the right at 5.
        Set(p, HumanBone.UpperArmR, -165 - 10 * c, 0, 25 - 20 * s);
        Set(p, HumanBone.LowerArmL, -20 - 20 * Pos(s), 0, 0);
        Set(p, HumanBone.LowerArmR, -20 - 20 * Pos(-s), 0, 0);
        Set(p, HumanBone.Hips, 0, 12 * s, 8 * s);
        // Spine and chest tilt against the hips, -6 and -4 against +8, so the upper body stays
        // nearly upright while the hips swing.
        Set(p, HumanBone.Spine, 0, 0, -6 * s);
        Set(p, HumanBone.Chest, -4, -8 * s, -4 * s);
        Set(p, HumanBone.Head, -8, 0, 12 * c);
        Set(p, HumanBone.UpperLegL, -35 * Pos(s), 0, -4);
        Set(p, HumanBone.UpperLegR, -35 * Pos(-s), 0, 4);
        Set(p, HumanBone.LowerLegL, 55 * Pos(s), 0, 0);
        Set(p, HumanBone.LowerLegR, 55 * Pos(-s), 0, 0);
        // The absolute value of the doubled sine peaks four times per loop, which makes a hop
        // every 0.3 seconds, between -0.02 and +0.05.
        hips = new Vector3(0, 0.07f * MathF.Abs(s2) - 0.02f, 0);
    }

    private static void SampleDraw(float t, Quaternion[] p, ref Vector3 hips)
    {
        // Only the positive half of the doubled sine counts as lift, so one 2.4-second loop holds
        // two shrugs, from 0 to 0.6 and from 1.2 to 1.8, with a pause of equal length after each.
        float a = t / 2.4f * Tau;
        float s = MathF.Sin(a), lift = Pos(MathF.Sin(2 * a));
        // A shrug: forearms out with the palms up, the head tilted, the shoulders going up and down.
        Set(p, HumanBone.UpperArmL, -10, 0, -28 - 10 * lift);
        Set(p, HumanBone.UpperArmR, -10, 0, 28 + 10 * lift);
        Set(p, HumanBone.LowerArmL, -85, -50, 0);
        Set(p, HumanBone.LowerArmR, -85, 50, 0);
        Set(p, HumanBone.HandL, 0, -30, 0);
        Set(p, HumanBone.HandR, 0, 30, 0);
        Set(p, HumanBone.Spine, -3 - 2 * lift, 0, 0);
        Set(p, HumanBone.Chest, -4 - 3 * lift, 0, 0);
        // The tilt is 14 give or take 3, so the head wavers but stays leaning to the same side.
        Set(p, HumanBone.Head, -6, 6 * s, 14 + 3 * s);
        Set(p, HumanBone.UpperLegL, 0, 0, -4);
        Set(p, HumanBone.UpperLegR, 0, 0, 4);
        hips = new Vector3(0, 0.01f * lift, 0);
    }

    private static void SampleJump(float t, Quaternion[] p, ref Vector3 hips)
    {
        // Take-off, a tucked hop with the arms up, and a landing that ends standing.
        float u = t / 0.8f;
        // Half a sine wave over the middle of the clip: zero until u = 0.15, at its peak at u =
        // 0.45, which is 0.36 seconds in, and zero again from u = 0.75.
        float air = u < 0.15f ? 0 : u > 0.75f ? 0 : MathF.Sin((u - 0.15f) / 0.6f * MathF.PI);
        // Rises from 0 to 1 during take-off, is 0 in the air, and falls from 1 at touchdown to 0
        // at the end.
        float crouch = u < 0.15f ? u / 0.15f : u > 0.75f ? 1f - (u - 0.75f) / 0.25f : 0;
        // Guards times outside the clip: at u = 1.1 the landing formula gives -0.4, which would
        // bend the joints backward, and the clamp turns it into plain standing.
        crouch = MathX.Clamp01(crouch);
        // The thighs and knees tuck by different amounts, left more than right, so the hop does
        // not look mirrored.
        Set(p, HumanBone.UpperLegL, -30 * crouch - 55 * air, 0, -4);
        Set(p, HumanBone.UpperLegR, -30 * crouch - 45 * air, 0, 4);
        Set(p, HumanBone.LowerLegL, 55 * crouch + 85 * air, 0, 0);
        Set(p, HumanBone.LowerLegR, 55 * crouch + 75 * air, 0, 0);
        Set(p, HumanBone.Hips, 10 * crouch, 0, 0);
        Set(p, HumanBone.UpperArmL, 30 * crouch - 150 * air, 0, -10 - 25 * air);
        Set(p, HumanBone.UpperArmR, 30 * crouch - 150 * air, 0, 10 + 25 * air);
        Set(p, HumanBone.LowerArmL, -20 - 20 * air, 0, 0);
        Set(p, HumanBone.LowerArmR, -20 - 20 * air, 0, 0);
        Set(p, HumanBone.Head, -10 * air, 0, 0);
        hips = new Vector3(0, -0.07f * crouch + 0.45f * air, 0);
    }

    // ---- key-pose clips ----

    private sealed class Keys
    {
        /// <summary>
        /// The three lists run in parallel: entry i of each belongs to the same key, and Add
        /// appends to all of them together to keep it so.
        /// </summary>
        public readonly List<float> Times = [];
        public readonly List<Quaternion[]> Poses = [];
        public readonly List<Vector3> Hips = [];

        /// <summary>
        /// Returns the very array it stored, so callers fill in the pose after adding it. Every key
        /// starts from straight bones and inherits nothing from the key before: a bone left out
        /// returns to straight by that time. Keys are not sorted, so they have to be added in
        /// rising time.
        /// </summary>
        public Quaternion[] Add(float time, Vector3 hips)
        {
            var pose = new Quaternion[HumanoidRig.BoneCount];
            // A default Quaternion is all zeros and not a valid rotation, so each bone is set to
            // identity first.
            for (int i = 0; i < pose.Length; i++) pose[i] = Quaternion.Identity;
            Times.Add(time);
            Poses.Add(pose);
            Hips.Add(hips);
            return pose;
        }

        /// <summary>
        /// The clip does not loop. The lists are copied into new arrays, but the pose arrays inside
        /// them are passed on as they are.
        /// </summary>
        public AnimationClip Build(string name) => new(name, false, [.. Times], [.. Poses], [.. Hips]);
    }

    /// <summary>
    /// Sets no thigh angles, so both legs hang straight from the hips with the knees slightly bent.
    /// Used for the first and last key alike, so a kick leaves the body as it found it.
    /// </summary>
    private static void RunPose(Quaternion[] p)
    {
        // A mid-stride pose to start and end the kicks from.
        Set(p, HumanBone.UpperArmL, 10, 0, -10);
        Set(p, HumanBone.UpperArmR, -10, 0, 10);
        Set(p, HumanBone.LowerArmL, -70, 0, 0);
        Set(p, HumanBone.LowerArmR, -70, 0, 0);
        Set(p, HumanBone.Spine, 6, 0, 0);
        Set(p, HumanBone.LowerLegL, 15, 0, 0);
        Set(p, HumanBone.LowerLegR, 15, 0, 0);
    }

    /// <summary>
    /// A standing kick of 0.72 seconds. The speed lies in the spacing of the keys: the right thigh
    /// goes from 25 to -100 degrees, 125 in all, between 0.14 and 0.3.
    /// </summary>
    private static AnimationClip KickClip()
    {
        var k = new Keys();
        RunPose(k.Add(0f, new Vector3(0, 0.01f, 0)));
        // Wind up: the right leg draws back, the arms open.
        var p = k.Add(0.14f, new Vector3(0, -0.01f, 0));
        Set(p, HumanBone.UpperLegR, 25, 0, 4);
        Set(p, HumanBone.LowerLegR, 70, 0, 0);
        Set(p, HumanBone.UpperLegL, -8, 0, -3);
        Set(p, HumanBone.LowerLegL, 20, 0, 0);
        Set(p, HumanBone.UpperArmL, -20, 0, -40);
        Set(p, HumanBone.UpperArmR, 20, 0, 40);
        Set(p, HumanBone.LowerArmL, -40, 0, 0);
        Set(p, HumanBone.LowerArmR, -40, 0, 0);
        Set(p, HumanBone.Spine, 8, 0, 0);
        // The kick: the right leg snaps straight forward and up, the body leans back.
        p = k.Add(0.3f, new Vector3(0, 0.01f, -0.04f));
        Set(p, HumanBone.UpperLegR, -100, 0, 4);
        Set(p, HumanBone.LowerLegR, 5, 0, 0);
        Set(p, HumanBone.FootR, -25, 0, 0);
        Set(p, HumanBone.UpperLegL, 5, 0, -3);
        Set(p, HumanBone.LowerLegL, 15, 0, 0);
        // The hips turn -10 about y and the chest +10, so the leg gets the twist while the
        // shoulders keep facing forward.
        Set(p, HumanBone.Hips, -12, -10, 0);
        Set(p, HumanBone.Spine, -10, 0, 0);
        Set(p, HumanBone.Chest, -6, 10, 0);
        Set(p, HumanBone.UpperArmL, -40, 0, -60);
        Set(p, HumanBone.UpperArmR, 30, 0, 55);
        Set(p, HumanBone.LowerArmL, -50, 0, 0);
        Set(p, HumanBone.LowerArmR, -30, 0, 0);
        // Hold a moment, then pull the leg back.
        p = k.Add(0.42f, new Vector3(0, 0.01f, -0.04f));
        // Only 10 degrees short of the strike, 0.12 seconds later, which reads as a held kick
        // instead of an instant rebound.
        Set(p, HumanBone.UpperLegR, -90, 0, 4);
        Set(p, HumanBone.LowerLegR, 15, 0, 0);
        Set(p, HumanBone.Hips, -10, -8, 0);
        Set(p, HumanBone.Spine, -8, 0, 0);
        Set(p, HumanBone.UpperArmL, -35, 0, -55);
        Set(p, HumanBone.UpperArmR, 25, 0, 50);
        Set(p, HumanBone.LowerArmL, -50, 0, 0);
        Set(p, HumanBone.LowerArmR, -30, 0, 0);
        p = k.Add(0.56f, new Vector3(0, 0.0f, 0));
        // Hips, spine and chest are left out on purpose of the pose: without a value they are
        // straight again, which takes back the backward lean.
        Set(p, HumanBone.UpperLegR, -35, 0, 3);
        Set(p, HumanBone.LowerLegR, 60, 0, 0);
        Set(p, HumanBone.UpperArmL, -10, 0, -25);
        Set(p, HumanBone.UpperArmR, 10, 0, 25);
        Set(p, HumanBone.LowerArmL, -60, 0, 0);
        Set(p, HumanBone.LowerArmR, -60, 0, 0);
        RunPose(k.Add(0.72f, new Vector3(0, 0.01f, 0)));
        return k.Build(Kick);
    }

    /// <summary>
    /// A leaping kick of 0.95 seconds, a little longer than the standing one to make room for the
    /// crouch before and the landing after.
    /// </summary>
    private static AnimationClip FlyingKickClip()
    {
        var k = new Keys();
        RunPose(k.Add(0f, new Vector3(0, 0.01f, 0)));
        // Crouch to spring.
        var p = k.Add(0.16f, new Vector3(0, -0.09f, 0));
        Set(p, HumanBone.UpperLegL, -45, 0, -4);
        Set(p, HumanBone.UpperLegR, -45, 0, 4);
        Set(p, HumanBone.LowerLegL, 80, 0, 0);
        Set(p, HumanBone.LowerLegR, 80, 0, 0);
        Set(p, HumanBone.Hips, 20, 0, 0);
        Set(p, HumanBone.UpperArmL, 40, 0, -15);
        Set(p, HumanBone.UpperArmR, 40, 0, 15);
        Set(p, HumanBone.LowerArmL, -30, 0, 0);
        Set(p, HumanBone.LowerArmR, -30, 0, 0);
        // In the air, the body tipped aside and the right leg shooting out, the left tucked.
        p = k.Add(0.42f, new Vector3(0.05f, 0.5f, 0.05f));
        // The head turns +35 and +25 against the hips' -35 and -35, so the face does not tip over
        // with the body.
        Set(p, HumanBone.Hips, -10, -35, -35);
        Set(p, HumanBone.Spine, 0, 0, -10);
        Set(p, HumanBone.Chest, 0, 20, -8);
        Set(p, HumanBone.Head, 0, 35, 25);
        Set(p, HumanBone.UpperLegR, -95, 0, 20);
        Set(p, HumanBone.LowerLegR, 0, 0, 0);
        Set(p, HumanBone.FootR, -20, 0, 0);
        Set(p, HumanBone.UpperLegL, -70, 0, -10);
        Set(p, HumanBone.LowerLegL, 110, 0, 0);
        Set(p, HumanBone.UpperArmL, -60, 0, -75);
        Set(p, HumanBone.UpperArmR, 10, 0, 70);
        Set(p, HumanBone.LowerArmL, -40, 0, 0);
        Set(p, HumanBone.LowerArmR, -20, 0, 0);
        p = k.Add(0.56f, new Vector3(0.04f, 0.42f, 0.04f));
        // Nearly the strike pose again, with the hips only 0.08 lower, so the figure seems to hang
        // in the air before it drops to the landing key 0.2 seconds later.
        Set(p, HumanBone.Hips, -8, -30, -30);
        Set(p, HumanBone.Chest, 0, 15, -6);
        Set(p, HumanBone.Head, 0, 30, 20);
        Set(p, HumanBone.UpperLegR, -90, 0, 18);
        Set(p, HumanBone.LowerLegR, 10, 0, 0);
        Set(p, HumanBone.UpperLegL, -65, 0, -10);
        Set(p, HumanBone.LowerLegL, 105, 0, 0);
        Set(p, HumanBone.UpperArmL, -55, 0, -70);
        Set(p, HumanBone.UpperArmR, 10, 0, 65);
        // Land in a crouch and run on.
        p = k.Add(0.76f, new Vector3(0, -0.08f, 0));
        Set(p, HumanBone.UpperLegL, -50, 0, -5);
        Set(p, HumanBone.UpperLegR, -35, 0, 5);
        Set(p, HumanBone.LowerLegL, 75, 0, 0);
        Set(p, HumanBone.LowerLegR, 70, 0, 0);
        Set(p, HumanBone.Hips, 18, 0, 0);
        Set(p, HumanBone.UpperArmL, -20, 0, -35);
        Set(p, HumanBone.UpperArmR, -20, 0, 35);
        Set(p, HumanBone.LowerArmL, -40, 0, 0);
        Set(p, HumanBone.LowerArmR, -40, 0, 0);
        RunPose(k.Add(0.95f, new Vector3(0, 0.01f, 0)));
        return k.Build(FlyingKick);
    }

    /// <summary>Hips height of the standing rig at the reference height.</summary>
    private static readonly Vector3 HipsRest = new(0, 0.8f, 0);

    /// <summary>
    /// Starts from the lying pose, face up or face down, passes two keys of its own at 0.3 and 0.6,
    /// then shares the rise and the final stand, so both versions last 0.95 seconds. Hip positions
    /// are written as heights above the ground and HipsRest is subtracted to get the offset: 0.2
    /// becomes -0.6.
    /// </summary>
    private static AnimationClip GetUpClip(string name, bool faceUp)
    {
        var k = new Keys();
        var lying = LyingPoses.ForEveryBone(faceUp);
        var start = k.Add(0f, (faceUp ? LyingPoses.FaceUpHipsPosition : LyingPoses.FaceDownHipsPosition) - HipsRest);
        // Copies the values over the identities in the stored key, so the array from LyingPoses is
        // not shared with the clip. It must not hold more than BoneCount entries, or the copy
        // throws.
        Array.Copy(lying, start, lying.Length);
        if (faceUp)
        {
            // Lying on the back, head toward -z: sit up with the hands behind, knees up...
            var p = k.Add(0.3f, new Vector3(0, 0.2f, 0.02f) - HipsRest);
            Set(p, HumanBone.Hips, -20, 0, 0);
            Set(p, HumanBone.Spine, 20, 0, 0);
            Set(p, HumanBone.Chest, 10, 0, 0);
            Set(p, HumanBone.Head, 5, 0, 0);
            Set(p, HumanBone.UpperArmL, 20, 0, -25);
            Set(p, HumanBone.UpperArmR, 20, 0, 25);
            Set(p, HumanBone.LowerArmL, -10, 0, 0);
            Set(p, HumanBone.LowerArmR, -10, 0, 0);
            Set(p, HumanBone.UpperLegL, -110, 0, -6);
            Set(p, HumanBone.UpperLegR, -110, 0, 6);
            Set(p, HumanBone.LowerLegL, 120, 0, 0);
            Set(p, HumanBone.LowerLegR, 120, 0, 0);
            // The foot angle cancels the sum of the joints above it: -20 - 110 + 120 = -10 for
            // hips, thigh and shin, so +10 sets the sole level. Change one of them and the foot
            // has to follow.
            Set(p, HumanBone.FootL, 10, 0, 0);
            Set(p, HumanBone.FootR, 10, 0, 0);
            // ...rock forward over the feet into a crouch...
            p = k.Add(0.6f, new Vector3(0, 0.42f, 0.15f) - HipsRest);
            Set(p, HumanBone.Hips, 30, 0, 0);
            Set(p, HumanBone.Spine, 10, 0, 0);
            Set(p, HumanBone.Head, -20, 0, 0);
            Set(p, HumanBone.UpperArmL, -45, 0, -15);
            Set(p, HumanBone.UpperArmR, -45, 0, 15);
            Set(p, HumanBone.LowerArmL, -30, 0, 0);
            Set(p, HumanBone.LowerArmR, -30, 0, 0);
            Set(p, HumanBone.UpperLegL, -110, 0, -5);
            Set(p, HumanBone.UpperLegR, -110, 0, 5);
            Set(p, HumanBone.LowerLegL, 120, 0, 0);
            Set(p, HumanBone.LowerLegR, 120, 0, 0);
            // The same sum now gives 30 - 110 + 120 = 40, hence -40 to keep the soles flat while
            // the body rocks forward.
            Set(p, HumanBone.FootL, -40, 0, 0);
            Set(p, HumanBone.FootR, -40, 0, 0);
        }
        else
        {
            // Lying on the front, head toward +z: push up on the hands, knees drawn in...
            var p = k.Add(0.3f, new Vector3(0, 0.44f, -0.02f) - HipsRest);
            Set(p, HumanBone.Hips, 65, 0, 0);
            Set(p, HumanBone.Spine, -5, 0, 0);
            Set(p, HumanBone.Head, -25, 0, 0);
            Set(p, HumanBone.UpperArmL, -55, 0, -12);
            Set(p, HumanBone.UpperArmR, -55, 0, 12);
            Set(p, HumanBone.LowerArmL, -20, 0, 0);
            Set(p, HumanBone.LowerArmR, -20, 0, 0);
            Set(p, HumanBone.UpperLegL, -55, 0, -6);
            Set(p, HumanBone.UpperLegR, -55, 0, 6);
            Set(p, HumanBone.LowerLegL, 110, 0, 0);
            Set(p, HumanBone.LowerLegR, 110, 0, 0);
            // Here the sum is 65 - 55 + 110 = 120 and the foot adds 30 more: the weight is on
            // hands and knees, so the soles are not meant to lie flat yet.
            Set(p, HumanBone.FootL, 30, 0, 0);
            Set(p, HumanBone.FootR, 30, 0, 0);
            // ...kneel up into a crouch...
            p = k.Add(0.6f, new Vector3(0, 0.47f, 0.05f) - HipsRest);
            Set(p, HumanBone.Hips, 40, 0, 0);
            Set(p, HumanBone.Spine, 5, 0, 0);
            Set(p, HumanBone.Head, -25, 0, 0);
            Set(p, HumanBone.UpperArmL, -40, 0, -15);
            Set(p, HumanBone.UpperArmR, -40, 0, 15);
            Set(p, HumanBone.LowerArmL, -20, 0, 0);
            Set(p, HumanBone.LowerArmR, -20, 0, 0);
            Set(p, HumanBone.UpperLegL, -120, 0, -5);
            Set(p, HumanBone.UpperLegR, -120, 0, 5);
            Set(p, HumanBone.LowerLegL, 120, 0, 0);
            Set(p, HumanBone.LowerLegR, 120, 0, 0);
            // From this key on the feet carry the body, and 40 - 120 + 120 - 40 = 0 makes the
            // soles level.
            Set(p, HumanBone.FootL, -40, 0, 0);
            Set(p, HumanBone.FootR, -40, 0, 0);
        }
        // ...rise out of the crouch...
        var rise = k.Add(0.78f, new Vector3(0, 0.70f, 0.06f) - HipsRest);
        Set(rise, HumanBone.Hips, 12, 0, 0);
        Set(rise, HumanBone.Head, -10, 0, 0);
        Set(rise, HumanBone.UpperArmL, -20, 0, -12);
        Set(rise, HumanBone.UpperArmR, -20, 0, 12);
        Set(rise, HumanBone.LowerArmL, -25, 0, 0);
        Set(rise, HumanBone.LowerArmR, -25, 0, 0);
        Set(rise, HumanBone.UpperLegL, -50, 0, -3);
        Set(rise, HumanBone.UpperLegR, -50, 0, 3);
        Set(rise, HumanBone.LowerLegL, 55, 0, 0);
        Set(rise, HumanBone.LowerLegR, 55, 0, 0);
        // 12 - 50 + 55 = 17, so -17 keeps the feet flat while the legs straighten.
        Set(rise, HumanBone.FootL, -17, 0, 0);
        Set(rise, HumanBone.FootR, -17, 0, 0);
        // ...and stand up straight.
        var stand = k.Add(0.95f, Vector3.Zero);
        // These arm angles are those of SampleIdle at t = 0, so going over to idle moves the arms
        // hardly at all.
        Set(stand, HumanBone.UpperArmL, 2, 0, -7);
        Set(stand, HumanBone.UpperArmR, 2, 0, 7);
        Set(stand, HumanBone.LowerArmL, -10, 0, 0);
        Set(stand, HumanBone.LowerArmR, -10, 0, 0);
        return k.Build(name);
    }
}
