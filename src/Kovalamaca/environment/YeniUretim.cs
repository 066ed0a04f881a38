using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// A level-design tool: its command "Uret" replaces the listed walls by fresh walls made from
/// a template, each fitted to the size and place of the old wall's world bounds.
/// </summary>
public sealed class YeniUretim : Behaviour
{
    /// <summary>The walls to replace.</summary>
    public List<Transform> duvarlar = [];

    /// <summary>The new wall.</summary>
    public Prefab? uretilecek;

    /// <summary>Parent of the new walls.</summary>
    public Transform? Konteynir;

    /// <summary>The design-time command "Uret".</summary>
    public void Uret() => Uretme();

    private void Uretme()
    {
        if (uretilecek is null)
        {
            Log.Warn($"'{Name}' has no wall template to rebuild the walls with");
            return;
        }
        foreach (var eski in duvarlar)
        {
            if (!eski.Alive() || eski.GameObject.Layer != DuvarKirma.DuvarKatmani) continue;
            var gorunum = eski.GameObject.GetComponent<MeshRenderer>();
            if (gorunum is null)
            {
                Log.Warn($"Wall '{eski.Name}' has no mesh renderer to measure; left as it is");
                continue;
            }
            var sinir = gorunum.Bounds;
            var yeni = GameObject.Instantiate(uretilecek);
            yeni.Transform.LocalScale = sinir.Size;
            yeni.Transform.Position = sinir.Center;
            yeni.Transform.SetParent(Konteynir, true);
            yeni.Name = "Duvar";
            GameObject.DestroyImmediate(eski.GameObject);
        }
    }

    /// <summary>
    /// The same rebuild on wall records of a map file: every wall on layer 4 becomes an upright,
    /// unturned wall that fills the old wall's world bounds and is named "Duvar"; any other record
    /// comes back as it was. The order of the records is kept.
    /// </summary>
    public static List<DuvarKaydi> Yenile(IReadOnlyList<DuvarKaydi> kayitlar)
    {
        var sonuc = new List<DuvarKaydi>(kayitlar.Count);
        foreach (var k in kayitlar)
        {
            if (k.Katman != DuvarKirma.DuvarKatmani)
            {
                sonuc.Add(k);
                continue;
            }
            var m = Matrix4x4.CreateFromQuaternion(QuaternionX.Euler(k.Aci)) * Matrix4x4.CreateTranslation(k.Merkez);
            var sinir = Bounds.FromTransformedBox(m, Vector3.Zero, k.Boyut);
            sonuc.Add(k with { Isim = "Duvar", Merkez = sinir.Center, Boyut = sinir.Size, Aci = Vector3.Zero });
        }
        return sonuc;
    }
}

/// <summary>One wall of a map file: a box of <paramref name="Boyut"/> at <paramref name="Merkez"/>, turned by Euler <paramref name="Aci"/> degrees.</summary>
public readonly record struct DuvarKaydi(string Isim, Vector3 Merkez, Vector3 Boyut, Vector3 Aci, int Katman);
