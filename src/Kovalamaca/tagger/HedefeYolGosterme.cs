using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The way round the walls to the pickup the target pointer points at: when the straight line
/// to it is walled off, a trail of small arrowheads in the target colour runs along the ground
/// from the player's feet the way a person would walk there, flowing towards the pickup. It
/// shows when the pointer does (traitor side, target pickups left) and only while the straight
/// way is blocked; the pointer alone says where to go when it is not. The way is planned when the
/// target changes, when the map changes, when the player leaves it or has come a few units since
/// (checked four times a second) and every second; in between the marks follow the player along the planned corners.
/// </summary>
[ExecutionOrder(5)]
public sealed class HedefeYolGosterme : Behaviour
{
    /// <summary>Marks of the trail, nearest first; placed in world space each frame.</summary>
    public Transform[] izler = [];

    /// <summary>Distance between two marks along the way, world units.</summary>
    public float izAraligi = 1.3f;

    /// <summary>Distance along the way from the feet to the first mark (clear of the pointer's arrow).</summary>
    public float ilkIzMesafesi = 2.2f;

    /// <summary>Speed at which the marks flow along the way, units per second.</summary>
    public float akisHizi = 1.6f;

    /// <summary>Seconds between two checks that the player is still on the planned way (planned anew when not).</summary>
    public float planlamaAraligi = 0.25f;

    /// <summary>Seconds after which the way is planned anew even if the player kept to it (a shorter one may have opened).</summary>
    public float tamPlanlamaAraligi = 1f;

    /// <summary>Distance from where the way was planned after which it is planned anew (another way may be shorter from here).</summary>
    public float yenidenPlanlamaMesafesi = 3f;

    /// <summary>A corner this close (horizontally) counts as passed.</summary>
    public float koseyiGecmeMesafesi = 0.6f;

    /// <summary>The pointer whose target the way leads to; found on the first frame.</summary>
    public EnYakinHedefeDonme? gosterge;

    /// <summary>The player: the transform of the nearest <see cref="Hareket"/> up the parents.</summary>
    public Transform? oyuncu;

    /// <summary>Unit horizontal direction the guidance leads in now: to the next corner of the way, or straight at the target when the way is clear.</summary>
    public Vector3 yolYonu;

    /// <summary>The straight way to the target is walled off: the trail shows.</summary>
    public bool yolKapali;

    /// <summary>The trail is on the ground this frame.</summary>
    public bool gorunur;

    private readonly Vector3[] koseler = new Vector3[32];
    private int koseSayisi;
    private int ilkKose;
    private float sonrakiPlan;
    private float sonrakiTamPlan;
    private int planSurumu = -1;
    private Vector3 planKonumu;
    private Transform? planlananHedef;
    private Renderer?[] izRenderleri = [];
    private Vector3[] izOlcekleri = [];

    protected override void Start()
    {
        oyuncu = GetComponentInParent<Hareket>(true)?.Transform;
        gosterge = GetComponentInParent<EnYakinHedefeDonme>(true)
            ?? (oyuncu is null ? null : oyuncu.GameObject.GetComponentInChildren<EnYakinHedefeDonme>(true));
        izRenderleri = new Renderer?[izler.Length];
        izOlcekleri = new Vector3[izler.Length];
        for (int i = 0; i < izler.Length; i++)
        {
            izRenderleri[i] = izler[i].GameObject.GetComponentInChildren<Renderer>(true);
            izOlcekleri[i] = izler[i].LocalScale;
        }
        Goster(false);
    }

    protected override void Update()
    {
        var ok = OyunKontrol.ok;
        var hedefler = ok.Alive() ? ok.hedefListesi : null;
        var hedef = gosterge is null ? null : gosterge.enYakin;
        if (hedefler is null || hedefler.Count == 0 || !OyunKontrol.hainMi || !oyuncu.Alive() || !hedef.Alive())
        {
            yolKapali = false;
            planlananHedef = null;
            Goster(false);
            return;
        }

        var konum = oyuncu.Position;
        if (hedef != planlananHedef || NavMesh.Version != planSurumu || Time.Now >= sonrakiTamPlan) Planla(konum, hedef);
        else
        {
            GecilenKoseleriAt(konum);
            if (Time.Now >= sonrakiPlan)
            {
                // Planning costs a path search; seeing whether the next corner is still in a straight
                // line costs a few cells. Plan again only when the player has left the way.
                sonrakiPlan = Time.Now + planlamaAraligi;
                if (koseSayisi == 0 || YatayUzaklikKaresi(konum, planKonumu) > yenidenPlanlamaMesafesi * yenidenPlanlamaMesafesi
                    || !NavMesh.CanWalkStraight(konum, koseler[ilkKose]))
                    Planla(konum, hedef);
            }
        }

        var duz = hedef.Position - konum;
        duz.Y = 0f;
        yolKapali = koseSayisi - ilkKose > 1;
        var ileri = yolKapali ? koseler[ilkKose] - konum : duz;
        ileri.Y = 0f;
        yolYonu = MathX.NormalizedOrZero(ileri);

        if (!yolKapali)
        {
            Goster(false);
            return;
        }
        Goster(true);
        Boya(OyunKontrol.hedefRenk);
        IzleriYerlestir(konum);
    }

    private void Planla(Vector3 konum, Transform hedef)
    {
        sonrakiPlan = Time.Now + planlamaAraligi;
        sonrakiTamPlan = Time.Now + tamPlanlamaAraligi;
        planlananHedef = hedef;
        planSurumu = NavMesh.Version;
        planKonumu = konum;
        int n = NavMesh.CalculatePath(konum, hedef.Position, koseler);
        // Off the walkable ground (over water, mid-fall) the last way stays until the next planning.
        if (n == 0) return;
        koseSayisi = Math.Min(n, koseler.Length);
        ilkKose = 0;
    }

    private void GecilenKoseleriAt(Vector3 konum)
    {
        float sinir = koseyiGecmeMesafesi * koseyiGecmeMesafesi;
        while (koseSayisi - ilkKose > 1 && YatayUzaklikKaresi(konum, koseler[ilkKose]) < sinir) ilkKose++;
    }

    private static float YatayUzaklikKaresi(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Puts the marks along the way from the feet, each turned along its stretch of the way.</summary>
    private void IzleriYerlestir(Vector3 konum)
    {
        float faz = izAraligi <= 0f ? 0f : Time.Now * akisHizi % izAraligi;
        var onceki = konum;
        int kose = ilkKose;
        float geride = 0f; // length of the way behind the stretch from onceki to koseler[kose]
        for (int i = 0; i < izler.Length; i++)
        {
            var iz = izler[i];
            float mesafe = ilkIzMesafesi + faz + i * izAraligi;
            bool yerlesti = false;
            while (kose < koseSayisi)
            {
                var sonraki = koseler[kose];
                float uzunluk = MathF.Sqrt(YatayUzaklikKaresi(onceki, sonraki));
                if (mesafe <= geride + uzunluk && uzunluk > 1e-4f)
                {
                    float t = (mesafe - geride) / uzunluk;
                    var p = Vector3.Lerp(onceki, sonraki, t);
                    // On a slope (the ramp under a flight of steps) the steps one sees stand up to a
                    // step above the walked surface: the marks ride above them there.
                    float ustu = MathF.Abs(sonraki.Y - onceki.Y) > 0.05f ? 0.18f : 0.07f;
                    iz.Position = new Vector3(p.X, p.Y + ustu, p.Z);
                    iz.Rotation = QuaternionX.Euler(0f, MathX.Yaw(sonraki.X - onceki.X, sonraki.Z - onceki.Z), 0f);
                    // The far marks fade out smaller, so the trail has a near end and a far end.
                    float k = 1f - 0.35f * (mesafe - ilkIzMesafesi) / MathF.Max(1f, izler.Length * izAraligi);
                    iz.LocalScale = izOlcekleri[i] * k;
                    yerlesti = true;
                    break;
                }
                geride += uzunluk;
                onceki = sonraki;
                kose++;
            }
            // Past the pickup the trail ends.
            IzGoster(i, yerlesti);
        }
    }

    private void IzGoster(int i, bool acik)
    {
        var r = izRenderleri[i];
        if (r is not null && r.Enabled != acik) r.Enabled = acik;
    }

    private void Goster(bool acik)
    {
        gorunur = acik;
        if (gosterge is not null) gosterge.YolOndeMi(acik);
        for (int i = 0; i < izRenderleri.Length; i++) IzGoster(i, acik);
    }

    /// <summary>The marks share one material: it takes the target colour.</summary>
    private void Boya(Color renk)
    {
        for (int i = 0; i < izRenderleri.Length; i++)
        {
            var r = izRenderleri[i];
            if (r is not null && r.SharedMaterial.Color != renk) r.SharedMaterial.Color = renk;
        }
    }
}
