using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Where a sound from the world seems to come from: its loudness falls off with its distance from
/// the listener (the camera), and it pans towards the side of the screen it is on.
/// </summary>
public readonly record struct SoundPlacement(float Gain, float Pan)
{
    /// <summary>Up to this far from the camera (world units) a sound plays at full loudness: the player and what is near it.</summary>
    public const float FullDistance = 16f;

    /// <summary>The quietest a sound of the map gets, however far away, so nothing that happens is lost.</summary>
    public const float MinGain = 0.12f;

    /// <summary>How far a sound straight to one side pans (1 would leave the other ear silent).</summary>
    public const float MaxPan = 0.8f;

    public static readonly SoundPlacement Centre = new(1f, 0f);

    /// <summary>
    /// The placement of a sound at <paramref name="source"/> heard from <paramref name="listener"/>
    /// whose right is <paramref name="right"/> (a unit vector): gain FullDistance / distance beyond
    /// FullDistance (never under <see cref="MinGain"/>), pan the side-ways share of the direction.
    /// </summary>
    public static SoundPlacement Of(Vector3 source, Vector3 listener, Vector3 right)
    {
        var offset = source - listener;
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || !float.IsFinite(offset.Z)) return Centre;
        float d = offset.Length();
        float gain = d <= FullDistance ? 1f : MathF.Max(MinGain, FullDistance / d);
        float pan = 0f;
        var flatRight = MathX.NormalizedOrZero(right);
        if (d > 1e-4f && flatRight != Vector3.Zero)
            pan = Math.Clamp(Vector3.Dot(offset / d, flatRight), -1f, 1f) * MaxPan;
        return new SoundPlacement(gain, pan);
    }
}
