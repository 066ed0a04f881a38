using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Makes its object a wall breaker: the first wall (layer 4, with a mesh renderer) it touches
/// bursts into loose pieces pushed away from it, the wall's door drops, and the breaker is spent.
/// </summary>
public sealed class DuvarKirma : Behaviour
{
    public const int DuvarKatmani = 4;
    public const float ItmeKuvveti = 1000f;

    private bool kirdi;
    private readonly List<Rigidbody> parcalar = [];

    protected override void OnCollisionEnter(Collision collision) => DuvariKir(collision.GameObject);

    protected override void OnTriggerEnter(Collider other) => DuvariKir(other.GameObject);

    /// <summary>Breaks <paramref name="duvar"/> if it is a wall and this breaker is still armed.</summary>
    public bool DuvariKir(GameObject? duvar)
    {
        if (kirdi || !duvar.Alive() || duvar.IsDestroyRequested || duvar.Layer != DuvarKatmani) return false;
        var gorunum = duvar.GetComponent<MeshRenderer>();
        if (gorunum is null) return false;

        kirdi = true;
        var sinir = gorunum.Bounds;
        ParcalariSac(sinir, KendiMalzemesi(duvar, gorunum));

        duvar.GetComponent<DuvarKapi>()?.KapiyiDusur();

        GameObject.Destroy(duvar);
        NavMesh.Rebake(sinir);
        GameObject.Destroy(this);
        return true;
    }

    /// <summary>
    /// The wall's own opaque material: a wall that is see-through at the moment it breaks throws
    /// pieces in the material it had before it turned, not in the see-through one.
    /// </summary>
    private static Material KendiMalzemesi(GameObject duvar, MeshRenderer gorunum)
    {
        var malzeme = gorunum.SharedMaterial;
        if (!malzeme.Transparent) return malzeme;
        foreach (var bakis in GameObject.FindObjectsOfType<DuvarSeffaflastir>())
            if (bakis.AsilMalzeme(duvar.Transform) is { } asil) return asil;
        return malzeme;
    }

    private void ParcalariSac(Bounds sinir, Material duvarMalzemesi)
    {
        var sablon = Kontrol.parcaDuvar;
        if (sablon is null)
        {
            Log.Warn("No broken-wall template is registered; the wall vanishes without pieces");
            return;
        }

        var parcaObjesi = GameObject.Instantiate(sablon);
        parcaObjesi.Transform.LocalScale = sinir.Size * 0.5f;
        parcaObjesi.Transform.Position = sinir.Center;

        // Every piece gets the same push, along the line from the wall's centre to the breaker.
        var itme = MathX.NormalizedOrZero(Transform.Position - sinir.Center) * ItmeKuvveti;
        parcalar.Clear();
        parcaObjesi.GetComponentsInChildren(parcalar, true);
        foreach (var parca in parcalar)
        {
            parca.AddForce(itme, ForceMode.Force);
            foreach (var r in parca.GameObject.GetComponentsInChildren<MeshRenderer>(true))
                r.SharedMaterial = duvarMalzemesi;
            parca.Transform.SetParent(null, true);
        }
        parcalar.Clear();
    }
}
