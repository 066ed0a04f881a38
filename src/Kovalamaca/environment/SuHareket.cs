using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>The water surface's texture sways gently both ways.</summary>
public sealed class SuHareket : Behaviour
{
    public static readonly Vector4 VarsayilanDegerler = new(1f, 32f, 1f, 32f);

    /// <summary>The water's own material.</summary>
    public Material? su;

    /// <summary>
    /// x and z: angular speeds (radians per second) of the horizontal and vertical sway;
    /// y and w: their divisors. Left at zero it takes (1, 32, 1, 32).
    /// </summary>
    public Vector4 degerler;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) su = r.Material;
        else Log.Warn($"Water '{Name}' has no mesh renderer to sway");

        if (degerler.LengthSquared() < 1e-10f) degerler = VarsayilanDegerler;
        if (degerler.Y == 0f || degerler.W == 0f)
        {
            Log.Warn($"Water '{Name}' has a zero sway divisor; using 32 for it");
            if (degerler.Y == 0f) degerler.Y = 32f;
            if (degerler.W == 0f) degerler.W = 32f;
        }
    }

    protected override void Update()
    {
        if (su is null) return;
        float t = Time.Now;
        su.MainTextureOffset = new Vector2(
            MathF.Sin(t * degerler.X) / degerler.Y + 1f,
            MathF.Sin(t * degerler.Z) / degerler.W + 1f);
    }
}
