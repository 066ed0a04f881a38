using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// On the camera: every wall (tag "Duvar") that stands between the view and the player turns
/// see-through, up to the first thing that is not a wall, and a wall gets the wall material
/// back once it no longer hides the player. A raised block (tag "Yukselti") in front of the
/// player does the same; the one the player stands on does not.
/// </summary>
[ExecutionOrder(20)]
public sealed class DuvarSeffaflastir : Behaviour
{
    public const int EnCokDuvar = 8;

    /// <summary>Tag of the raised blocks, which fade like walls when they hide the player.</summary>
    public const string YukseltiEtiketi = "Yukselti";

    /// <summary>A block hit this close to the player's feet is the one the player stands on.</summary>
    public const float AyakAltiMesafesi = 0.35f;

    public Transform? oyuncu;

    /// <summary>The see-through wall material.</summary>
    public Material? transparanDuvar;

    /// <summary>The nearest wall made see-through, or none.</summary>
    public Transform? tempDuvar;

    /// <summary>The material a wall gets back when it stops being see-through.</summary>
    public Material? tempMaterial;

    private readonly List<Transform> seffaflar = new(EnCokDuvar);
    private readonly List<Transform> buKare = new(EnCokDuvar);
    // The material each see-through wall had before it turned see-through, beside it in the lists.
    private readonly List<Material?> asillar = new(EnCokDuvar);
    private readonly List<Material?> buKareAsil = new(EnCokDuvar);

    /// <summary>The walls see-through now, nearest first.</summary>
    public IReadOnlyList<Transform> SeffafDuvarlar => seffaflar;

    /// <summary>
    /// The opaque material <paramref name="duvar"/> had before this view made it see-through, or
    /// none when it is not see-through here. A wall broken while see-through shows it on its pieces.
    /// </summary>
    public Material? AsilMalzeme(Transform duvar)
    {
        int i = seffaflar.IndexOf(duvar);
        return i < 0 ? null : asillar[i] ?? tempMaterial;
    }

    protected override void Start()
    {
        oyuncu = OyunKontrol.oyuncu;
    }

    protected override void Update()
    {
        if (!OyunKontrol.oyunaGirdi) return;
        if (!oyuncu.Alive())
        {
            oyuncu = OyunKontrol.oyuncu;
            if (!oyuncu.Alive()) return;
        }

        // Only what stands before the player hides it; the characters themselves are not hit by
        // rays, so the view ends at the player.
        var baslangic = Transform.Position;
        var yon = oyuncu.Position - baslangic;
        float kalan = yon.Length();
        if (!Physics.Raycast(baslangic, yon, out var hit, kalan)) hit = default;

        buKare.Clear();
        var birim = MathX.NormalizedOrZero(yon);
        var nokta = baslangic;
        // Walk along the view: each wall hit is noted and the ray goes on from its far side,
        // until something that is not a wall is hit or the player is reached.
        while (hit.GameObject is { } obje && Saklar(obje, hit.Point, oyuncu.Position))
        {
            if (!buKare.Contains(obje.Transform)) buKare.Add(obje.Transform);
            if (buKare.Count >= EnCokDuvar || hit.Collider is null) break;
            float cikis = CikisMesafesi(hit.Collider.Bounds, nokta, birim) + 0.01f;
            nokta += birim * cikis;
            kalan -= cikis;
            if (kalan <= 0f || !Physics.Raycast(nokta, birim, out hit, kalan)) break;
        }

        for (int i = 0; i < seffaflar.Count; i++)
            if (!buKare.Contains(seffaflar[i])) GeriVer(seffaflar[i]);
        buKareAsil.Clear();
        for (int i = 0; i < buKare.Count; i++)
        {
            var r = Gorunum(buKare[i]);
            int once = seffaflar.IndexOf(buKare[i]);
            // A wall see-through already keeps the material noted when it turned; a wall turning
            // now notes its own (unless it is already drawn see-through, then the wall material).
            var asil = once >= 0 ? asillar[once]
                : r is null || r.SharedMaterial == transparanDuvar || r.SharedMaterial.Transparent ? tempMaterial : r.SharedMaterial;
            buKareAsil.Add(asil);
            if (r is not null && transparanDuvar is not null) r.SharedMaterial = transparanDuvar;
        }
        seffaflar.Clear();
        seffaflar.AddRange(buKare);
        asillar.Clear();
        asillar.AddRange(buKareAsil);
        tempDuvar = seffaflar.Count > 0 ? seffaflar[0] : null;
    }

    private static bool Saklar(GameObject obje, Vector3 nokta, Vector3 ayak) =>
        obje.CompareTag("Duvar") || (obje.CompareTag(YukseltiEtiketi) && Vector3.Distance(nokta, ayak) > AyakAltiMesafesi);

    private void GeriVer(Transform duvar)
    {
        if (!duvar.Alive()) return;
        var r = Gorunum(duvar);
        if (r is not null && tempMaterial is not null) r.SharedMaterial = tempMaterial;
    }

    private static Renderer? Gorunum(Transform duvar) =>
        duvar.Alive() ? duvar.GameObject.GetComponent<Renderer>() ?? duvar.GameObject.GetComponentInChildren<Renderer>(true) : null;

    /// <summary>How far along the ray from <paramref name="o"/> in direction <paramref name="d"/> it leaves the box.</summary>
    private static float CikisMesafesi(Bounds b, Vector3 o, Vector3 d)
    {
        float cikis = float.PositiveInfinity;
        Eksen(o.X, d.X, b.Min.X, b.Max.X, ref cikis);
        Eksen(o.Y, d.Y, b.Min.Y, b.Max.Y, ref cikis);
        Eksen(o.Z, d.Z, b.Min.Z, b.Max.Z, ref cikis);
        return float.IsFinite(cikis) ? MathF.Max(cikis, 0f) : 0f;
    }

    private static void Eksen(float o, float d, float min, float max, ref float cikis)
    {
        if (MathF.Abs(d) < 1e-8f) return;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        float uzak = MathF.Max(t1, t2);
        if (uzak < cikis) cikis = uzak;
    }
}
