using System.Collections;
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Flee steering of a bot that is not the tagger. Far from the tagger the bot roams; within
/// five units it runs straight away, feeling ahead with three rays: a wall ahead turns it hard
/// towards the side with more room, and a narrowing corner makes it give up and run to a
/// random point of the map instead.
/// </summary>
public sealed class Kacis : Behaviour
{
    public float sonsuzMumessiliSayi = 100f;
    public float tehlikeMesafesiKaresi = 25f;
    public float SuKadarMesafedeDuvarYoksaKac = 5f;
    public float hafifSagaBakmaAcisi = 0.3f;
    public float tamSagaDonmeAcisi = 0.6f;
    public float adimBoyu = 5f;
    public float yenidenMenzilBelirlemeSuresi = 2f;
    public NavMeshAgent ajan = null!;
    public Transform? kovalayan;
    public bool kacmaImkanimVar = true;
    public float zamanlayici;
    public RaycastHit KacisYonuBilgisi;
    public RaycastHit HafifSagBilgisi;
    public RaycastHit HafifSolBilgisi;
    public Ray KacisYonu;
    public Ray hafifSol;
    public Ray hafifSag;
    public Vector3 kovalayanaGoreBagilKonum;

    /// <summary>
    /// The feeling rays leave the bot a little above its feet, so that a ray running level with
    /// the floor does not graze the ground it stands on.
    /// </summary>
    internal static readonly Vector3 ProbYuksekligi = new(0, 0.5f, 0);

    private const float PesEtmeMesafesiKaresi = 25f;

    /// <summary>A random point of the map: x and z drawn in [-40, 60], then clamped to [-50, 50].</summary>
    public static Vector3 HaritaIcindePozisyonVer()
    {
        float x = Rng.Range(-40f, 60f);
        float z = Rng.Range(-40f, 60f);
        return new Vector3(MathX.Clamp(x, -50f, 50f), 0f, MathX.Clamp(z, -50f, 50f));
    }

    /// <summary>
    /// Sends a bot's agent to a new point and makes it plan the way there at once, even when the
    /// caller reads the destination back in the same frame (the bots' distance checks do).
    /// </summary>
    internal static void HedefeGonder(NavMeshAgent ajan, Vector3 hedef) => ajan.SetDestination(hedef);

    /// <summary>True when the vertical part of v1 × v2 is negative.</summary>
    public static bool J3kucuktur0(Vector3 v1, Vector3 v2) => v1.Z * v2.X < v1.X * v2.Z;

    /// <summary>
    /// Turns a direction about the vertical by a turn value (not an angle): positive turns right,
    /// negative left; 0.3 is about 36°, 0.6 about 77°. The result is a unit vector.
    /// </summary>
    public static Vector3 YonuDondur(Vector3 v, float a)
    {
        float c = 1f - 2f * a * a;
        return MathX.NormalizedOrZero(new Vector3(c * v.X + 2f * a * v.Z, v.Y, -2f * a * v.X + c * v.Z));
    }

    /// <summary>
    /// With a wall ahead: the turn value away from it. Left when the left ray is open, or when
    /// both rays hit and the right wall is nearer; right otherwise.
    /// </summary>
    public static float DonusDegeri(bool sagVurdu, float sagMesafe, bool solVurdu, float solMesafe, float tamDonus)
    {
        bool solaDon = !solVurdu || (sagVurdu && sagMesafe < solMesafe);
        return solaDon ? -tamDonus : tamDonus;
    }

    /// <summary>
    /// The narrowing-corner test: the walls met by the side rays close in towards each other and
    /// both are nearer than the wall straight ahead. A missed side ray has a zero normal and never passes.
    /// </summary>
    public static bool KoseyeSikistim(in RaycastHit ileri, in RaycastHit sag, in RaycastHit sol) =>
        J3kucuktur0(sag.Normal, sol.Normal) && sol.Distance < ileri.Distance && sag.Distance < ileri.Distance;

    protected override void Start()
    {
        kovalayan = OyunKontrol.ebe;
        ajan = GetComponent<NavMeshAgent>()!;
        if (!ajan.Alive()) return;
        // A bot steers round the player so as not to shove it, but not round a player who is the
        // tagger: a bot that touches that one is caught before it can shove, so it keeps its way.
        ajan.AvoidObstacles = !(kovalayan.Alive() && kovalayan == OyunKontrol.oyuncu);
        Kacmiyor();
        HedefeGonder(ajan, HaritaIcindePozisyonVer());
    }

    protected override void OnDestroy()
    {
        if (ajan.Alive()) Kacmiyor();
    }

    /// <summary>Roaming: the bot walks to a place, and its searches wait behind those of the bots in danger.</summary>
    private void Kacmiyor()
    {
        ajan.Flees = false;
        ajan.Urgency = 0;
    }

    protected override void FixedUpdate()
    {
        if (!ajan.Alive()) return;
        Transform.Position = MathX.Lerp(Transform.Position, ajan.NextPosition, MathF.Min(1f, Time.DeltaTime * 10f));
    }

    protected override void Update()
    {
        zamanlayici += Time.DeltaTime;
        if (!kacmaImkanimVar || !ajan.Alive()) return;

        var konum = Transform.Position;
        float d2 = float.PositiveInfinity;
        if (kovalayan.Alive())
        {
            kovalayanaGoreBagilKonum = konum - kovalayan.Position;
            d2 = kovalayanaGoreBagilKonum.LengthSquared();
        }

        if (!(d2 < tehlikeMesafesiKaresi))
        {
            Kacmiyor();
            if (zamanlayici > yenidenMenzilBelirlemeSuresi)
            {
                zamanlayici = 0f;
                HedefeGonder(ajan, HaritaIcindePozisyonVer());
            }
            return;
        }

        // In danger: its way is planned before the roaming crowd's.
        ajan.Urgency = 1;
        KacisYonu = new Ray(konum + ProbYuksekligi, kovalayanaGoreBagilKonum);
        if (KacisYonu.Direction == Vector3.Zero)
        {
            // The tagger stands right on the bot: there is no way away from it this frame.
            KacisYonuBilgisi = default;
            ajan.SetDestination(konum);
            return;
        }

        if (Physics.Raycast(KacisYonu, out KacisYonuBilgisi, SuKadarMesafedeDuvarYoksaKac))
        {
            hafifSag = new Ray(KacisYonu.Origin, YonuDondur(KacisYonu.Direction, hafifSagaBakmaAcisi));
            bool sagVurdu = Physics.Raycast(hafifSag, out HafifSagBilgisi, sonsuzMumessiliSayi);
            hafifSol = new Ray(KacisYonu.Origin, YonuDondur(KacisYonu.Direction, -hafifSagaBakmaAcisi));
            bool solVurdu = Physics.Raycast(hafifSol, out HafifSolBilgisi, sonsuzMumessiliSayi);

            if (KoseyeSikistim(KacisYonuBilgisi, HafifSagBilgisi, HafifSolBilgisi))
            {
                ajan.Flees = false; // a place to reach, round whatever is in the way
                HedefeGonder(ajan, HaritaIcindePozisyonVer());
                StartCoroutine("SuAnPesEttim");
                return;
            }

            float donus = DonusDegeri(sagVurdu, HafifSagBilgisi.Distance, solVurdu, HafifSolBilgisi.Distance, tamSagaDonmeAcisi);
            KacisYonu.Direction = YonuDondur(KacisYonu.Direction, donus);
        }

        // A way away, not a place: where walls stand between, the bot runs away along the ground instead.
        ajan.Flees = true;
        ajan.SetDestination(konum + adimBoyu * KacisYonu.Direction);
    }

    /// <summary>Gives up fleeing until the bot is within five units of its destination.</summary>
    public IEnumerator SuAnPesEttim()
    {
        kacmaImkanimVar = false;
        while (ajan.Alive() && (Transform.Position - ajan.Destination).LengthSquared() >= PesEtmeMesafesiKaresi)
            yield return null;
        kacmaImkanimVar = true;
    }
}
