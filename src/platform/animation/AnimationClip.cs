using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>Writes the pose of a clip at <paramref name="time"/>: one local rotation per <see cref="HumanBone"/>
/// and the hips' offset from their rest position, in units of a 1.8-unit character.</summary>
public delegate void PoseSampler(float time, Quaternion[] pose, ref Vector3 hipsOffset);

/// <summary>
/// A named animation of the humanoid rig: a procedural cycle or a list of key poses. Sampling
/// writes into arrays the caller owns, so playing a clip allocates nothing.
/// </summary>
public sealed class AnimationClip
{
    private readonly PoseSampler? sampler;
    private readonly float[]? keyTimes;
    private readonly Quaternion[][]? keyPoses;
    private readonly Vector3[]? keyHips;

    /// <summary>A clip computed by <paramref name="sampler"/>.</summary>
    public AnimationClip(string name, float length, bool loop, PoseSampler sampler)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        this.sampler = sampler;
    }

    /// <summary>A clip that eases from key pose to key pose; the last key's time is the clip's length.</summary>
    public AnimationClip(string name, bool loop, float[] times, Quaternion[][] poses, Vector3[] hipsOffsets)
    {
        if (times.Length == 0 || times.Length != poses.Length || times.Length != hipsOffsets.Length)
            throw new ArgumentException("Every key needs a time, a pose and a hips offset", nameof(times));
        for (int i = 0; i < poses.Length; i++)
        {
            if (poses[i].Length != HumanoidRig.BoneCount) throw new ArgumentException("A key pose has one rotation per bone", nameof(poses));
            if (i > 0 && !(times[i] > times[i - 1])) throw new ArgumentException("Key times must increase", nameof(times));
        }
        Name = name;
        Length = MathF.Max(times[^1], 1e-3f);
        Loop = loop;
        keyTimes = times;
        keyPoses = poses;
        keyHips = hipsOffsets;
    }

    public string Name { get; }

    /// <summary>Length in seconds; a looping clip repeats with this period.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Samples the clip at <paramref name="time"/> seconds (wrapped when looping, held at the end otherwise).</summary>
    public void Sample(float time, Quaternion[] pose, out Vector3 hipsOffset)
    {
        if (!float.IsFinite(time) || time < 0) time = 0;
        time = Loop ? time % Length : MathF.Min(time, Length);
        hipsOffset = Vector3.Zero;
        if (sampler is not null)
        {
            for (int i = 0; i < pose.Length; i++) pose[i] = Quaternion.Identity;
            sampler(time, pose, ref hipsOffset);
            return;
        }

        var times = keyTimes!;
        int k = 0;
        while (k < times.Length - 1 && time > times[k + 1]) k++;
        if (k >= times.Length - 1 || time <= times[0])
        {
            int at = time <= times[0] ? 0 : times.Length - 1;
            Array.Copy(keyPoses![at], pose, pose.Length);
            hipsOffset = keyHips![at];
            return;
        }
        float u = (time - times[k]) / (times[k + 1] - times[k]);
        u = u * u * (3f - 2f * u); // ease in and out of every key
        var a = keyPoses![k];
        var b = keyPoses[k + 1];
        for (int i = 0; i < pose.Length; i++) pose[i] = MathX.Nlerp(a[i], b[i], u);
        hipsOffset = Vector3.Lerp(keyHips![k], keyHips[k + 1], u);
    }

    public override string ToString() => Name;
}
