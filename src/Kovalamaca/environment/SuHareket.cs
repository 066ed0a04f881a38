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

    // The pools on the map now, by their boxes: whether a character stands in water is a look-up, not a ray.
    private static readonly List<SuHareket> Havuzlar = [];
    private Bounds kutu;
    private bool kayitli;

    /// <summary>How far above a pool's surface a character still counts as in it (its feet sink in).</summary>
    public const float YuzeyPayi = 0.5f;

    /// <summary>
    /// Whether a character's root at <paramref name="p"/> stands in water: over a pool's footprint, no
    /// higher than just above its surface (a raised block beside a pool is not water).
    /// </summary>
    public static bool SudaMi(Vector3 p)
    {
        for (int i = Havuzlar.Count - 1; i >= 0; i--)
        {
            var h = Havuzlar[i];
            if (!h.IsActiveAndEnabled)
            {
                // A pool of an engine or scene that is gone.
                h.kayitli = false;
                Havuzlar.RemoveAt(i);
                continue;
            }
            var b = h.kutu;
            if (p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z && p.Y <= b.Max.Y + YuzeyPayi && p.Y >= b.Min.Y - 2f)
                return true;
        }
        return false;
    }

    /// <summary>The pools known now, to be put back with <see cref="HavuzlarKoy"/> (a second game in the process keeps its own).</summary>
    internal static SuHareket[] HavuzlarAl() => [.. Havuzlar];

    internal static void HavuzlarKoy(SuHareket[] havuzlar)
    {
        Havuzlar.Clear();
        Havuzlar.AddRange(havuzlar);
    }

    protected override void OnEnable()
    {
        if (kayitli) return;
        var c = GetComponent<Collider>();
        kutu = c is not null ? c.Bounds : new Bounds(Transform.Position, Transform.LossyScale);
        Havuzlar.Add(this);
        kayitli = true;
    }

    protected override void OnDisable()
    {
        if (!kayitli) return;
        Havuzlar.Remove(this);
        kayitli = false;
    }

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
