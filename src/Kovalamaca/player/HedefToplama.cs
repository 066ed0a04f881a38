using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The player's weapon pickup on the traitor side: touching a pickup of the target colour makes
/// the player the tagger, clears every pickup from the map with a burst and puts the matching
/// weapon, in the target colour, in the player's hands. Drops the shown weapons when the role ends.
/// </summary>
public sealed class HedefToplama : Behaviour
{
    /// <summary>
    /// The carried weapons, hidden until picked: 0 hammer, 1 pan, 2 and 3 the boxing gloves. Each
    /// is kept on its hand by a bone follower, so it shows whether the ragdoll is on or off.
    /// </summary>
    public List<GameObject> silahlar = [];

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Hedef")) return;
        // Several physics steps can run in one frame before the pickups are gone: one pickup only.
        if (GetComponent<Ebe>().Alive()) return;
        var ok = OyunKontrol.ok;
        if (!ok.Alive()) return;
        var obje = other.GetComponentInParent<Obje>();
        if (!obje.Alive())
        {
            Log.Warn($"Pickup '{other.GameObject.Name}' has no pickup component");
            return;
        }

        int k = ok.objeRenkStringListesi.IndexOf(obje.objeRenkString);
        if (k >= 0 && k < ok.objeRenkAdetListesi.Count) ok.objeRenkAdetListesi[k]--;
        else Log.Warn($"Pickup colour '{obje.objeRenkString}' is not among the map's colours");

        GameObject.AddComponent<Ebe>();
        Audio.PlayAt(SoundBank.Pickup, obje.Transform.Position);

        var liste = ok.mevcutObjeListesi;
        for (int i = 0; i < liste.Count; i++)
        {
            var obj = liste[i];
            if (!obj.Alive()) continue;
            var konum = obj.Transform.Position;
            if (ok.hedefAlmaEfekt is not null)
            {
                var efekt = GameObject.Instantiate(ok.hedefAlmaEfekt, konum, System.Numerics.Quaternion.Identity);
                var ps = efekt.GetComponentInChildren<ParticleSystem>(true);
                var renderer = obj.GetComponent<Obje>()?.hedefMesh?.GetComponent<Renderer>();
                if (ps is not null && renderer is not null)
                    ps.StartColor = renderer.Material.Color - new Color(0, 0, 0, 0.3f);
            }
            var kap = obj.Transform.Parent;
            if (kap is not null) GameObject.Destroy(kap.GameObject);
        }
        liste.Clear();

        SilahlariGoster(obje.tur);
    }

    private void SilahlariGoster(string tur)
    {
        switch (tur)
        {
            case "cekic": Goster(0); break;
            case "tava": Goster(1); break;
            case "boks": Goster(2); Goster(3); break;
        }
    }

    private void Goster(int i)
    {
        if (i >= silahlar.Count || !silahlar[i].Alive())
        {
            Log.Warn($"The player has no weapon {i}");
            return;
        }
        var silah = silahlar[i];
        silah.SetActive(true);
        // In the hand from the first drawn frame, not where the hand was when last carried.
        silah.GetComponent<BoneFollower>()?.Follow();
        var renderer = silah.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is not null) renderer.Material.Color = OyunKontrol.hedefRenk;
    }

    /// <summary>Makes the player the tagger without a pickup.</summary>
    public void EbeOl()
    {
        if (GetComponent<Ebe>().Alive()) return;
        GameObject.AddComponent<Ebe>();
    }

    /// <summary>Drops the shown weapons: each falls loose onto the map with its own body and box.</summary>
    public void SilahlariBirak()
    {
        for (int i = 0; i < silahlar.Count; i++)
        {
            var silah = silahlar[i];
            if (!silah.Alive() || !silah.ActiveSelf) continue;
            // Let go of the hand: the weapon's own body moves it from now on.
            if (silah.GetComponent<BoneFollower>() is { } tutan) GameObject.DestroyImmediate(tutan);
            silah.Transform.SetParent(null, true);
            silah.AddComponent<Rigidbody>();
            var kutu = silah.AddComponent<BoxCollider>();
            var mr = silah.GetComponent<MeshRenderer>();
            if (mr is not null)
            {
                var b = mr.Mesh.LocalBounds;
                kutu.Center = b.Center;
                kutu.Size = b.Size;
            }
        }
    }
}
