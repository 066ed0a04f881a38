using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A character's animation controller: named bool and int parameters pick states from the
/// game's <see cref="AnimatorStates"/> table, which drive the bones of a <see cref="HumanoidRig"/>.
/// Switched off, or without a table, it leaves the bones alone (to physics); switched on again it
/// blends from wherever the bones are. It runs once per frame after the per-frame calls.
/// <para>State choice: a one-shot started by an integer parameter's change or by <see cref="Play"/>
/// plays to its end and then returns to the state the bool rules pick (the first that holds, else
/// the resting clip); a final rule's state (an ending pose) cuts a one-shot short.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);

    private readonly Transform?[] bones = new Transform?[HumanoidRig.BoneCount];
    private readonly Quaternion[] sample = new Quaternion[HumanoidRig.BoneCount];
    private readonly Quaternion[] from = new Quaternion[HumanoidRig.BoneCount];
    private readonly Quaternion[] output = new Quaternion[HumanoidRig.BoneCount];
    private Vector3 fromHips, outputHips;
    private Vector3 hipsRest;
    private float rigScale = 1f;
    private bool bound, bindFailed, hasOutput, resyncFromBones = true;

    private AnimationClip? current;
    private bool currentIsOneShot;
    private AnimationClip? pendingOneShot;
    private float stateTime, fadeTime;
    private bool fading;
    private HumanoidRig? rig;
    private AnimatorStates? states;

    /// <summary>The state table to play from (the game's); none leaves the bones alone.</summary>
    public AnimatorStates? States
    {
        get => states;
        set
        {
            states = value;
            current = null;
            currentIsOneShot = false;
            pendingOneShot = null;
        }
    }

    /// <summary>The rig to drive; when none is given, the bones are found by name under this object on first use.</summary>
    public HumanoidRig? Rig
    {
        get => rig;
        set { rig = value; bound = false; bindFailed = false; }
    }

    /// <summary>Length of the blend between two states, seconds.</summary>
    public float CrossFadeSeconds { get; set; } = 0.15f;

    /// <summary>Playback speed of the clips (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state played last by name.</summary>
    public string? PlayedState { get; private set; }

    public int PlayCount { get; private set; }

    /// <summary>The state being shown (or blended into); null before the first frame.</summary>
    public string? CurrentState => current?.Name;

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime => stateTime;

    /// <summary>True while a blend into the current state is under way.</summary>
    public bool IsInTransition => fading;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value)
    {
        int old = GetInteger(name);
        ints[name] = value;
        // An integer trigger is set and cleared a frame later by game code, so the request is
        // taken here, when the value changes, rather than read on the next tick.
        if (value != old && states?.Trigger(name, value) is { } shot) pendingOneShot = shot;
    }

    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Plays the named state once, blending in, then returns to the state the parameters pick.</summary>
    public void Play(string stateName)
    {
        PlayedState = stateName;
        PlayCount++;
        var clip = states?.Find(stateName);
        if (clip is null)
        {
            Log.Warn($"Animator on '{Name}' has no state named '{stateName}'");
            return;
        }
        pendingOneShot = clip;
    }

    internal override void OnAttachedInternal() => Engine.Current.Animation.Add(this);

    internal override void OnDetachedInternal() => Engine.Current.Animation.Remove(this);

    protected override void OnEnable() => resyncFromBones = true;

    protected override void OnDisable()
    {
        // A one-shot state cut short by physics taking over is not resumed later.
        if (currentIsOneShot) current = null;
        currentIsOneShot = false;
        fading = false;
    }

    /// <summary>Advances the controller by <paramref name="dt"/> seconds and poses the bones.</summary>
    internal void Tick(float dt)
    {
        if (states is null || !Bind()) return;
        if (!(dt >= 0) || !float.IsFinite(dt)) dt = 0;
        dt *= Speed > 0 ? Speed : 0;

        if (resyncFromBones)
        {
            // Whatever moved the bones while the controller was off, the blend starts from there.
            ReadBones(output, out outputHips);
            hasOutput = true;
            resyncFromBones = false;
            BeginFade();
        }

        stateTime += dt;
        fadeTime += dt;
        ChooseState();

        current!.Sample(stateTime, sample, out var hipsOffset);
        if (fading)
        {
            float w = CrossFadeSeconds > 0 ? MathX.Clamp01(fadeTime / CrossFadeSeconds) : 1f;
            if (w >= 1f) fading = false;
            w = w * w * (3f - 2f * w);
            for (int i = 0; i < output.Length; i++) output[i] = MathX.Nlerp(from[i], sample[i], w);
            outputHips = Vector3.Lerp(fromHips, hipsOffset, w);
        }
        else
        {
            Array.Copy(sample, output, output.Length);
            outputHips = hipsOffset;
        }
        hasOutput = true;
        WriteBones();
    }

    private void ChooseState()
    {
        var wanted = ParameterState();
        if (pendingOneShot is { } shot)
        {
            pendingOneShot = null;
            // An ending pose wins over a one-shot asked for at the same time.
            if (!IsEndPose(wanted)) { Enter(shot, true); return; }
        }
        if (current is null) { Enter(wanted, false); return; }
        if (currentIsOneShot)
        {
            float end = current.Length;
            if (stateTime >= end || IsEndPose(wanted)) Enter(wanted, false);
            return;
        }
        if (!ReferenceEquals(current, wanted)) Enter(wanted, false);
    }

    private bool IsEndPose(AnimationClip clip) => states!.IsFinal(clip);

    private AnimationClip ParameterState()
    {
        var table = states!;
        for (int i = 0; i < table.RuleCount; i++)
        {
            if (GetBool(table.RuleParameter(i))) return table.RuleClip(i);
        }
        return table.Rest;
    }

    private void Enter(AnimationClip clip, bool oneShot)
    {
        current = clip;
        currentIsOneShot = oneShot;
        stateTime = 0;
        BeginFade();
    }

    private void BeginFade()
    {
        if (!hasOutput) { fading = false; return; }
        Array.Copy(output, from, from.Length);
        fromHips = outputHips;
        fadeTime = 0;
        fading = true;
    }

    // ---- bones ----

    private bool Bind()
    {
        if (bound) return true;
        if (bindFailed) return false;
        if (rig is not null)
        {
            for (int i = 0; i < bones.Length; i++) bones[i] = rig.Bones[i];
            hipsRest = rig.HipsRestPosition;
        }
        else
        {
            for (int i = 0; i < bones.Length; i++) bones[i] = null;
            var spine = Transform.FindDescendant(Transform, "spine");
            if (spine?.Parent is null || spine.Parent == Transform)
            {
                bindFailed = true;
                Log.Warn($"Animator on '{Name}' found no skeleton to drive");
                return false;
            }
            bones[0] = spine.Parent;
            for (int i = 1; i < bones.Length; i++)
            {
                var n = HumanoidRig.BoneNames[i];
                bones[i] = Transform.FindDescendant(bones[0]!, n) ?? Transform.FindDescendant(bones[0]!, n.Replace('.', '_'));
            }
            hipsRest = bones[0]!.LocalPosition;
        }
        rigScale = hipsRest.Y > 1e-4f ? hipsRest.Y / 0.8f : 1f;
        bound = true;
        return true;
    }

    private void ReadBones(Quaternion[] pose, out Vector3 hips)
    {
        for (int i = 0; i < pose.Length; i++)
        {
            var b = bones[i];
            pose[i] = b is null || b.IsDestroyed ? Quaternion.Identity : b.LocalRotation;
        }
        var h = bones[0];
        hips = h is null || h.IsDestroyed ? Vector3.Zero : (h.LocalPosition - hipsRest) / rigScale;
    }

    private void WriteBones()
    {
        for (int i = 0; i < output.Length; i++)
        {
            var b = bones[i];
            if (b is null || b.IsDestroyed) continue;
            b.LocalRotation = output[i];
        }
        var h = bones[0];
        if (h is not null && !h.IsDestroyed) h.LocalPosition = hipsRest + outputHips * rigScale;
    }
}
