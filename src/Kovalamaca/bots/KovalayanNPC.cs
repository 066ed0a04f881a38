using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Chase steering of the bot tagger: it roams until a living character stays inside its
/// detection volume, then runs after that one until it catches it or loses it.
/// </summary>
public sealed class KovalayanNPC : Behaviour
{
    public float yeniMenzilBelirlemePeriyodu = 10f;
    public float sqrAzamiTakipMenzili;
    public float sqrMenzileNeKadarUzakkenYeniMenzilBelirlensin = 25f;
    public float sqrAsgariTakipMenzili = 4f;
    public NavMeshAgent ajan = null!;
    public float radius;
    public float zamanlayici;
    public bool bosGeziyorum = true;
    public float sqrAnlikMesafe;
    public Transform? kovalananKarakter;

    /// <summary>
    /// Gap between the two bodies' surfaces, in world units, within which a grown tagger still
    /// counts as touching its target: the body it pushes stays about that close in front of it.
    /// </summary>
    public const float DokunmaPayi = 0.25f;

    private CapsuleCollider? govde;
    private CapsuleCollider? hedefGovdesi;

    protected override void Start()
    {
        ajan = GetComponent<NavMeshAgent>()!;
        // The tagger runs straight at whoever it chases; everyone else steers round the player.
        if (ajan.Alive()) ajan.AvoidObstacles = false;
        var kure = GetComponent<SphereCollider>();
        if (kure is not null) radius = kure.Radius;
        else Log.Warn($"Tagger '{Name}' has no detection sphere");
        govde = GetComponent<CapsuleCollider>();
    }

    protected override void FixedUpdate()
    {
        if (!ajan.Alive()) return;
        Transform.Position = MathX.Lerp(Transform.Position, ajan.NextPosition, MathF.Min(1f, Time.DeltaTime * 10f));
    }

    protected override void OnTriggerStay(Collider other)
    {
        float r = radius * Transform.LocalScale.X + 1f;
        sqrAzamiTakipMenzili = r * r;
        if (!bosGeziyorum) return;

        var aday = other.GameObject;
        if (aday == GameObject || !YasayanKarakter(aday)) return;

        bosGeziyorum = false;
        kovalananKarakter = aday.Transform;
        hedefGovdesi = aday.GetComponent<CapsuleCollider>();
        Log.Info($"{Name} is chasing {aday.Name}");
    }

    private static bool YasayanKarakter(GameObject aday)
    {
        if (aday.CompareTag("NPC")) return aday.GetComponent<DusmanKodu>() is { botYasiyor: true };
        if (aday.CompareTag("Player")) return aday.GetComponent<Hareket>() is { oyuncuYasiyor: true };
        return false;
    }

    protected override void Update()
    {
        if (!ajan.Alive()) return;

        if (bosGeziyorum)
        {
            ajan.Urgency = 0;
            Gez();
            return;
        }
        ajan.Urgency = 1; // a chase: its way is planned before the roaming crowd's

        var hedef = kovalananKarakter;
        if (hedef.Alive())
        {
            var konum = Transform.Position;
            float d2 = (konum - hedef.Position).LengthSquared();
            sqrAnlikMesafe = d2;
            if (d2 > sqrAzamiTakipMenzili)
            {
                Log.Info($"{Name} lost {hedef.Name}");
            }
            else if (d2 >= YakalamaMesafesiKaresi())
            {
                ajan.SetDestination(hedef.Position);
                return;
            }
            else
            {
                Yakala(hedef, konum);
            }
        }

        bosGeziyorum = true;
        kovalananKarakter = null;
        hedefGovdesi = null;
    }

    /// <summary>
    /// The squared distance between the roots below which the target is caught: 2 units, or, once
    /// the tagger has grown so big that its body holds the target farther off than that, the
    /// distance at which the two bodies touch (their radii at their scales) plus
    /// <see cref="DokunmaPayi"/>. A grown tagger that touches its target catches it.
    /// </summary>
    public float YakalamaMesafesiKaresi()
    {
        float dokunma = YaricapDunyada(govde) + YaricapDunyada(hedefGovdesi) + DokunmaPayi;
        return MathF.Max(sqrAsgariTakipMenzili, dokunma * dokunma);
    }

    /// <summary>A body capsule's radius in world units, as the physics scales it (the larger of x and z).</summary>
    private static float YaricapDunyada(CapsuleCollider? kapsul)
    {
        if (!kapsul.Alive() || !kapsul.Enabled) return 0f;
        var s = kapsul.Transform.LossyScale;
        return MathF.Abs(kapsul.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    private void Gez()
    {
        zamanlayici += Time.DeltaTime;
        if (zamanlayici > yeniMenzilBelirlemePeriyodu)
        {
            zamanlayici = 0f;
            Kacis.HedefeGonder(ajan, Kacis.HaritaIcindePozisyonVer());
        }
        if ((Transform.Position - ajan.Destination).LengthSquared() < sqrMenzileNeKadarUzakkenYeniMenzilBelirlensin)
            zamanlayici = yeniMenzilBelirlemePeriyodu;
    }

    private void Yakala(Transform hedef, Vector3 konum)
    {
        // A tagger whose time ran out earlier in this frame has already ended the match (its chase
        // goes at the end of the frame): a catch now would end it a second time.
        var ebe = GetComponent<Ebe>();
        if (ebe is { SureBitti: true }) return;
        var bot = hedef.GameObject.GetComponent<DusmanKodu>();
        Audio.PlayAt(SoundBank.Catch, hedef.Position);
        if (bot is not null)
        {
            bot.Olum(konum);
            var ok = OyunKontrol.ok;
            if (ebe is not null && ok.Alive()) ebe.Buyu(ok.buyumeKatsayisi);
            if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Animator>() is { } anim)
                anim.Play(Rng.Range(0, 2) == 1 ? "FlyingKick" : "Tekme");
            Log.Info($"{Name} caught {hedef.Name}");
            return;
        }

        hedef.Position += MathX.NormalizedOrZero(hedef.Position - konum);
        hedef.GameObject.GetComponent<Hareket>()?.OyuncuOlum();
        Log.Info($"{Name} caught the player");

        // With nobody else left standing the tagger has won the match outright: it celebrates.
        if (!BaskaBotYasiyor()) GetComponent<DusmanKodu>()?.BotKazandi();
    }

    private bool BaskaBotYasiyor()
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive()) return false;
        foreach (var bot in ok.dusmanListesi)
            if (bot.Alive() && bot != GameObject) return true;
        return false;
    }
}
