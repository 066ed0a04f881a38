/*
 * Moves a bot by giving its navigation agent destinations and drawing the transform after the
 * agent's simulated position in FixedUpdate. Start picks one random target pickup only if rengeGit
 * is already set, so the flag has to be set before then; without it Update keeps choosing random
 * points. Arrival at the pickup leads to SilahiAl, which runs at most once per bot, empties the
 * pickup list shared through OyunKontrol.ok and gives the bot the tagger role.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Weapon search, from the end of the countdown until someone becomes the tagger: the bot
/// wanders from one random point of the map to the next, or walks to a pickup of the target
/// colour, takes it and becomes the tagger.
/// </summary>
public sealed class RenkArama : Behaviour
{
    public float yeniMenzilBelirlemePeriyodu = 10f;
    public float sqrMenzileNeKadarYakinkenYeniMenzilBelirlensin = 25f;
    /// <summary>
    /// Compared with a squared distance, so 0.6 means about 0.77 units.
    /// </summary>
    public float hedefeNeKadarYakinkenAlsin = 0.6f;
    public bool rengeGit;
    public NavMeshAgent ajan = null!;
    public Transform? arananRenk;
    public float zamanlayici;

    private bool alindi;

    protected override void Start()
    {
        ajan = GetComponent<NavMeshAgent>()!;
        if (!ajan.Alive())
        {
            Log.Warn($"Bot '{Name}' has no navigation agent");
            return;
        }
        // Position is left to FixedUpdate; if the agent wrote it as well, the two would compete
        // over the transform.
        ajan.UpdatePosition = false;

        if (!rengeGit) return;
        var ok = OyunKontrol.ok;
        if (!ok.Alive() || ok.hedefListesi.Count == 0)
        {
            Log.Warn($"Bot '{Name}' was sent for a weapon but no pickup has the target colour; it wanders instead");
            rengeGit = false;
            return;
        }
        arananRenk = HedefTransform(ok.hedefListesi[Rng.Range(0, ok.hedefListesi.Count)]);
        if (arananRenk.Alive()) Kacis.HedefeGonder(ajan, arananRenk.Position);
    }

    protected override void FixedUpdate()
    {
        if (!ajan.Alive()) return;
        // A step of 0.02 s closes a fifth of the gap. The cap at 1 keeps a step longer than 0.1 s
        // from overshooting the agent.
        Transform.Position = MathX.Lerp(Transform.Position, ajan.NextPosition, MathF.Min(1f, Time.DeltaTime * 10f));
    }

    protected override void Update()
    {
        if (!ajan.Alive()) return;
        zamanlayici += Time.DeltaTime;

        if (!rengeGit)
        {
            if (zamanlayici > yeniMenzilBelirlemePeriyodu)
            {
                zamanlayici = 0f;
                Kacis.HedefeGonder(ajan, Kacis.HaritaIcindePozisyonVer());
            }
            // Within 5 units of the point the timer is filled up, so the next Update exceeds the
            // period and picks a new point without waiting it out.
            if ((Transform.Position - ajan.Destination).LengthSquared() < sqrMenzileNeKadarYakinkenYeniMenzilBelirlensin)
                zamanlayici = yeniMenzilBelirlemePeriyodu;
            return;
        }

        if (alindi || !((Transform.Position - ajan.Destination).LengthSquared() < hedefeNeKadarYakinkenAlsin)) return;
        if (!arananRenk.Alive())
        {
            // Someone else took the pickups first; the tagger role will end this search.
            return;
        }
        SilahiAl();
    }

    private void SilahiAl()
    {
        // Set first because Update keeps running while the bot stands at the pickup, and a second
        // pass would lower the colour count again.
        alindi = true;
        var ok = OyunKontrol.ok;
        var obje = arananRenk!.GameObject.GetComponent<Obje>();

        if (ok.Alive())
        {
            if (obje is not null)
            {
                // The two lists run in parallel: a colour's index in the names is its index in the
                // counts. An unknown colour gives -1 and changes nothing.
                int i = ok.objeRenkStringListesi.IndexOf(obje.objeRenkString);
                if (i >= 0 && i < ok.objeRenkAdetListesi.Count) ok.objeRenkAdetListesi[i]--;
            }

            // One bot taking a weapon removes every listed pickup, each with its parent if it has
            // one. The list is emptied after the loop, since changing it inside would break the
            // enumeration.
            foreach (var item in ok.mevcutObjeListesi)
            {
                var pickup = HedefTransform(item);
                if (!pickup.Alive()) continue;
                if (ok.hedefAlmaEfekt is not null)
                {
                    var efekt = GameObject.Instantiate(ok.hedefAlmaEfekt, pickup.Position, Quaternion.Identity);
                    var ps = efekt.GetComponentInChildren<ParticleSystem>(true);
                    if (ps is not null) ps.StartColor = PickupRengi(pickup) - new Color(0, 0, 0, 0.3f);
                }
                if (pickup.Parent is { } kap) GameObject.Destroy(kap.GameObject);
                else GameObject.Destroy(pickup.GameObject);
            }
            ok.mevcutObjeListesi.Clear();
        }

        // The chosen pickup may already count as dead after the loop; the sound then comes from
        // the bot's own position.
        Audio.PlayAt(SoundBank.Pickup, arananRenk.Alive() ? arananRenk.Position : Transform.Position);
        var dk = GetComponent<DusmanKodu>();
        if (dk is not null)
        {
            dk.EbeOl();
            dk.SilahAc(arananRenk);
        }
        Log.Info($"{Name} took the weapon");
    }

    private static Transform? HedefTransform(GameObject? pickup) => pickup.Alive() ? pickup.Transform : null;

    private static Color PickupRengi(Transform pickup)
    {
        var obje = pickup.GameObject.GetComponent<Obje>();
        var r = obje is not null && obje.hedefMesh.Alive() ? obje.hedefMesh.GetComponent<Renderer>() : null;
        return r?.Material.Color ?? Color.White;
    }
}
