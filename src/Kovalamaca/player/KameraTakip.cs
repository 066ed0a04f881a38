using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The follow camera on the main camera: a fixed framing of the spawn area before the match,
/// a smoothed follow at a fixed offset during it, a hold while the player gets up and a slow
/// close-up of the player at the end, from a point that sees the whole character, framed so the
/// character stands above the result card. Runs in the physics step.
/// </summary>
[ExecutionOrder(10)]
public sealed class KameraTakip : Behaviour
{
    /// <summary>Follow targets: 0 the player's root, 1 its mesh parent (filled on the first frame).</summary>
    public List<Transform> bakmaKonumlari = [];

    /// <summary>The current follow target.</summary>
    public Transform? oyuncu;

    /// <summary>Anchor of the pre-match framing.</summary>
    public Transform? baslangicKonum;

    /// <summary>Offset of the camera from the target.</summary>
    public Vector3 uzaklik;

    /// <summary>Offset of the camera from <see cref="baslangicKonum"/> before the match.</summary>
    public Vector3 baslaUzaklik;

    /// <summary>Follow smoothing rate per second.</summary>
    public float hiz = 10f;

    /// <summary>Desired camera position of the current step.</summary>
    public Vector3 kameraKonum;

    /// <summary>Holds the normal follow (position and rotation).</summary>
    public bool yukariToparla;

    /// <summary>Close-up mode.</summary>
    public bool dansSahnesi;

    /// <summary>Pre-match framing.</summary>
    public bool baslangic = true;

    /// <summary>The camera's rest orientation, taken on the first frame.</summary>
    public Quaternion quaternion = Quaternion.Identity;

    /// <summary>Layers that block the close-up's view: everything but the ragdoll bones and the weapon pickups.</summary>
    public int engelKatmanlari = Physics.DefaultRaycastLayers & ~(1 << RagdollKatmani) & ~(1 << PickupKatmani);

    /// <summary>
    /// The close-up's offset from the character's feet in use: <see cref="uzaklik"/> where nothing
    /// stands in the way, otherwise the nearest clear point found around the character (both
    /// lengthened as much as a grown character has grown).
    /// </summary>
    public Vector3 yakinPlanUzaklik;

    /// <summary>The close-up point in use sees the character (false: no clear point was found).</summary>
    public bool yakinPlanAcik;

    /// <summary>From the close-up point in use the whole character fits above the result card.</summary>
    public bool yakinPlanSigiyor;

    /// <summary>Layer of the characters' ragdoll bones.</summary>
    public const int RagdollKatmani = 11;

    /// <summary>Layer of the weapon pickups.</summary>
    public const int PickupKatmani = 8;

    /// <summary>How far the camera keeps from any surface, world units.</summary>
    public const float KameraPayi = 0.4f;

    /// <summary>How far the character may overflow the free part of the screen before the point in use is given up.</summary>
    public const float TutmaPayi = 1.02f;

    /// <summary>How much of the free part of the screen a newly chosen point may fill: room for the pose to change.</summary>
    public const float SecmePayi = 0.95f;

    /// <summary>Seconds between checks that the close-up point still sees the character.</summary>
    public const float KontrolAraligi = 0.2f;

    /// <summary>Free part of the screen (viewport heights) when no HUD tells otherwise.</summary>
    public const float VarsayilanAlt = 0.45f, VarsayilanUst = 0.9f;

    /// <summary>Space kept between the character and the result card or the top strip, in viewport heights.</summary>
    public const float BantPayi = 0.01f;

    /// <summary>A close-up point to try: a turn from the set heading (degrees), a rise and a distance factor.</summary>
    private readonly record struct Aday(float Yon, float Yukseklik, float Uzaklik, float Bedel);

    /// <summary>
    /// The points tried, cheapest first: the set one, then turned round the character, higher, farther
    /// or nearer, and last from high above (over a wall that hems the character in).
    /// </summary>
    private static readonly Aday[] Adaylar = AdaylariKur();

    private static readonly Vector3[] Eksenler =
        [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private Camera? kamera;
    private bool yakinPlanHazir;
    private int secilenAday = -1;
    private float sonrakiKontrol;
    private Vector3 sonKontrolAyagi;
    private Transform? konuHedefi;
    private Renderer? konuGovdesi;
    private Vector3 konuAyagi, konuMerkezi, konuBasi;
    private float konuYariGenislik, konuYaricap;
    private float konuOlcegi = 1f;
    private Bounds[] konuParcalari = [];
    private int konuParcaSayisi, konuKoseSayisi;

    protected override void Start()
    {
        uzaklik *= 1.25f;
        var hedef = OyunKontrol.oyuncu;
        if (hedef.Alive())
        {
            bakmaKonumlari.Add(hedef);
            if (hedef.ChildCount > 0) bakmaKonumlari.Add(hedef.GetChild(0));
        }
        else
        {
            Log.Warn("Follow camera found no player to follow");
        }
        quaternion = Transform.Rotation;
        oyuncu = bakmaKonumlari.Count > 0 ? bakmaKonumlari[0] : null;
        BaslangicKadraji();
    }

    protected override void FixedUpdate()
    {
        var hedef = oyuncu;
        bool hedefVar = hedef.Alive();
        var hedefKonum = hedefVar ? hedef!.Position : Vector3.Zero;
        if (hedefVar && !MathX.IsFinite(hedefKonum)) return;

        if (baslangic)
        {
            BaslangicKadraji();
            return;
        }
        if (!hedefVar) return;

        float dt = Time.DeltaTime;
        if (!dansSahnesi) yakinPlanHazir = false;
        kameraKonum = hedefKonum + uzaklik;

        if (!yukariToparla)
        {
            Transform.Position = MathX.Lerp(Transform.Position, kameraKonum, dt * hiz);
            Transform.Rotation = MathX.Nlerp(Transform.Rotation, quaternion, MathX.Clamp01(dt * 5f));
        }

        if (dansSahnesi) YakinPlan(hedef!, dt);
    }

    /// <summary>Switches the follow target to entry <paramref name="i"/> of <see cref="bakmaKonumlari"/>.</summary>
    public void KarakterDegsis(int i)
    {
        if (i < 0 || i >= bakmaKonumlari.Count)
        {
            Log.Warn($"Follow camera has no target {i}");
            return;
        }
        oyuncu = bakmaKonumlari[i];
    }

    private void BaslangicKadraji()
    {
        if (!baslangicKonum.Alive()) return;
        var p = baslangicKonum.Position;
        Transform.Position = p + baslaUzaklik;
        var bak = p + new Vector3(0, 0, 2f);
        if (Vector3.DistanceSquared(bak, Transform.Position) > 1e-8f) Transform.LookAt(bak);
    }

    // ---- the close-up ----

    /// <summary>
    /// The close-up: the camera drifts slowly toward the close-up point and frames the character
    /// in the upper part of the screen, above the result card. The point is the offset set at the
    /// outcome when nothing stands between it and the character; otherwise the nearest clear
    /// point around the character (another heading, higher, farther or nearer). The character's
    /// body is followed, so a thrown one stays in the picture.
    /// </summary>
    private void YakinPlan(Transform hedef, float dt)
    {
        if (!KonuyuOlc(hedef)) return;
        if (!yakinPlanHazir || Time.Now >= sonrakiKontrol || Vector3.DistanceSquared(konuAyagi, sonKontrolAyagi) > 0.09f)
        {
            // The point in use is kept while it sees the character and the character nearly fits, so
            // a dance does not toss the camera between two points.
            if (!yakinPlanHazir || !NoktaUygun(konuAyagi + yakinPlanUzaklik, out float tasma) || tasma > TutmaPayi) YakinPlanSec();
            yakinPlanHazir = true;
            sonKontrolAyagi = konuAyagi;
            sonrakiKontrol = Time.Now + KontrolAraligi;
        }
        kameraKonum = konuAyagi + yakinPlanUzaklik;

        var konum = MathX.Lerp(Transform.Position, kameraKonum, dt);
        // On the way there, whatever comes between the character and the camera pulls it in; but
        // never into the character itself (nor so near that the view cuts into it).
        var yon = konum - konuMerkezi;
        float uzak = yon.Length();
        float enAz = EnAzUzaklik();
        bool kesme = false;
        if (uzak < 1e-4f)
        {
            kesme = true;
        }
        else
        {
            var birim = yon / uzak;
            float oda = Physics.Raycast(konuMerkezi, birim, out var hit, MathF.Max(uzak, enAz) + KameraPayi, engelKatmanlari)
                ? hit.Distance - KameraPayi : float.PositiveInfinity;
            float mesafe = MathF.Min(uzak, oda);
            if (mesafe < enAz)
            {
                // Too near the character on this side: out to where it is clear of it, when there is
                // room; else straight to the close-up point, which sees the character from clear of
                // every surface (without one, the camera stays out of the character behind the wall,
                // which fades).
                if (oda >= enAz || !yakinPlanAcik) mesafe = enAz;
                else kesme = true;
            }
            konum = konuMerkezi + birim * mesafe;
        }
        if (kesme)
        {
            konum = kameraKonum;
            // A cut, not a move: drawn at the new point at once, never on the way through the character.
            Transform.MarkCut();
        }
        Transform.Position = konum;

        if (Kadraj(konum, out var bakis, out _)) Transform.Rotation = QuaternionX.LookRotation(bakis);
    }

    /// <summary>Picks <see cref="yakinPlanUzaklik"/>: the set offset when it is clear, else the cheapest clear one.</summary>
    private void YakinPlanSec()
    {
        // A grown tagger is framed from as much farther away as it has grown.
        var o = uzaklik * konuOlcegi;
        float r0 = MathF.Sqrt(o.X * o.X + o.Z * o.Z);
        float yon0 = r0 > 1e-4f ? MathF.Atan2(o.X, o.Z) : 0f;
        if (r0 < 0.5f * konuOlcegi) r0 = 0.5f * konuOlcegi;
        int secilen = -1;
        bool sigan = false;
        // A point that still sees the character but no longer frames it well (a dance widens the
        // pose) gives way first to one from the same side, so the camera does not swing round.
        if (yakinPlanHazir && secilenAday >= 0)
        {
            float yon = Adaylar[secilenAday].Yon;
            for (int i = 0; i < Adaylar.Length && !sigan; i++)
                if (Adaylar[i].Yon == yon && NoktaUygun(konuAyagi + AdayUzaklik(i, yon0, r0, o), out float t) && t <= SecmePayi)
                    (secilen, sigan) = (i, true);
        }
        for (int i = 0; i < Adaylar.Length && !sigan; i++)
        {
            if (!NoktaUygun(konuAyagi + AdayUzaklik(i, yon0, r0, o), out float tasma)) continue;
            if (tasma <= SecmePayi) (secilen, sigan) = (i, true);
            // A clear point where the character does not fit whole is kept only until one where it does.
            else if (secilen < 0) secilen = i;
        }
        secilenAday = secilen;
        yakinPlanUzaklik = secilen >= 0 ? AdayUzaklik(secilen, yon0, r0, o) : o;
        yakinPlanAcik = secilen >= 0;
        yakinPlanSigiyor = sigan;
    }

    /// <summary>The offset of candidate <paramref name="i"/>; the first is the set offset itself.</summary>
    private Vector3 AdayUzaklik(int i, float yon0, float r0, Vector3 o) =>
        i == 0 ? o : AdayUzaklik(Adaylar[i], yon0, r0, o.Y, konuOlcegi);

    private static Vector3 AdayUzaklik(Aday a, float yon0, float r0, float h0, float olcek)
    {
        float yon = yon0 + a.Yon * MathX.Deg2Rad;
        float r = r0 * a.Uzaklik;
        return new Vector3(MathF.Sin(yon) * r, h0 + a.Yukseklik * olcek, MathF.Cos(yon) * r);
    }

    /// <summary>
    /// Whether a camera at <paramref name="nokta"/> sees the character: rays from its feet, middle,
    /// head and sides reach the point, and the point keeps clear of every surface. <paramref name="tasma"/>
    /// tells how far the character overflows the free part of the screen from there (1 or less: it fits).
    /// </summary>
    private bool NoktaUygun(Vector3 nokta, out float tasma)
    {
        tasma = float.PositiveInfinity;
        if (!MathX.IsFinite(nokta)) return false;
        var yatay = new Vector3(nokta.X - konuMerkezi.X, 0f, nokta.Z - konuMerkezi.Z);
        var sag = MathX.NormalizedOrZero(new Vector3(yatay.Z, 0f, -yatay.X)) * konuYariGenislik;
        // The feet are seen from a little below the point too and from either side, so an edge the
        // view just clears does not hide them once the body sways.
        var ayak = konuAyagi + new Vector3(0f, 0.1f, 0f);
        if (!Gorur(ayak, nokta) || !Gorur(ayak, nokta - new Vector3(0f, 0.25f, 0f)) || !Gorur(ayak + sag, nokta) ||
            !Gorur(ayak - sag, nokta) || !Gorur(konuMerkezi, nokta) || !Gorur(konuBasi, nokta) ||
            !Gorur(konuMerkezi + sag, nokta) || !Gorur(konuMerkezi - sag, nokta))
            return false;
        for (int i = 0; i < Eksenler.Length; i++)
            if (Physics.Raycast(nokta, Eksenler[i], out _, KameraPayi, engelKatmanlari)) return false;
        Kadraj(nokta, out _, out tasma);
        return true;
    }

    private bool Gorur(Vector3 kaynak, Vector3 nokta)
    {
        var yon = nokta - kaynak;
        float uzak = yon.Length();
        return uzak < 1e-4f || !Physics.Raycast(kaynak, yon, out _, uzak, engelKatmanlari);
    }

    /// <summary>
    /// The view from <paramref name="kamera"/> that puts the character's box across the screen's
    /// middle and between the result card's top and the top strip; <paramref name="tasma"/> tells
    /// how far the body overflows that part (1 or less: it fits whole). False when the camera is level with the body.
    /// </summary>
    private bool Kadraj(Vector3 kamera, out Vector3 bakis, out float tasma)
    {
        bakis = Vector3.UnitZ;
        tasma = float.PositiveInfinity;
        var duz = new Vector3(konuMerkezi.X - kamera.X, 0f, konuMerkezi.Z - kamera.Z);
        float duzUzunluk = duz.Length();
        if (duzUzunluk < 1e-3f) duz = Vector3.UnitZ; else duz /= duzUzunluk;
        var sag = new Vector3(duz.Z, 0f, -duz.X);

        // Angles below the horizon of the body's highest and lowest corners.
        float enAlt = float.NegativeInfinity, enUst = float.PositiveInfinity;
        for (int i = 0; i < konuKoseSayisi; i++)
        {
            var k = Kose(i) - kamera;
            float ileri = Vector3.Dot(k, duz);
            if (ileri < 0.05f) return false;
            float aci = MathF.Atan2(-k.Y, ileri);
            enAlt = MathF.Max(enAlt, aci);
            enUst = MathF.Min(enUst, aci);
        }
        float yarim = MathF.Tan(KameraAcisi() * 0.5f * MathX.Deg2Rad);
        SerbestBant(out float altV, out float ustV);
        float altAci = MathF.Atan((2f * altV - 1f) * yarim);
        float ustAci = MathF.Atan((2f * ustV - 1f) * yarim);
        // Pitch down by this much: the lowest corner lands at the band's foot, the highest at its head, or both equally over.
        float egim = MathX.Clamp((enAlt + altAci + enUst + ustAci) * 0.5f, -1.3f, 1.45f);
        bakis = new Vector3(duz.X * MathF.Cos(egim), -MathF.Sin(egim), duz.Z * MathF.Cos(egim));

        // How much the body overflows: its height against the band's, its width against the screen's middle nine tenths.
        tasma = (enAlt - enUst) / MathF.Max(1e-3f, ustAci - altAci);
        float genis = yarim * EkranOrani() * 0.9f;
        for (int i = 0; i < konuKoseSayisi; i++)
        {
            var k = Kose(i) - kamera;
            float derinlik = Vector3.Dot(k, bakis);
            if (derinlik < 0.35f)
            {
                tasma = float.PositiveInfinity;
                break;
            }
            tasma = MathF.Max(tasma, MathF.Abs(Vector3.Dot(k, sag)) / (derinlik * genis));
        }
        return true;
    }

    /// <summary>Corner <paramref name="i"/> % 8 of the body's part <paramref name="i"/> / 8.</summary>
    private Vector3 Kose(int i)
    {
        var b = konuParcalari[i >> 3];
        var min = b.Min;
        var max = b.Max;
        return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>
    /// Measures the character: the box round its visible body (the target's first child, or the
    /// body found under the target), its feet, middle and head. Without a body, a standing figure
    /// on the target. False when the target is not a finite point.
    /// </summary>
    private bool KonuyuOlc(Transform hedef)
    {
        if (!ReferenceEquals(konuHedefi, hedef))
        {
            konuHedefi = hedef;
            konuGovdesi = null;
            if (hedef.ChildCount > 0) konuGovdesi = hedef.GetChild(0).GameObject.GetComponent<Renderer>();
            konuGovdesi ??= hedef.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        }
        Bounds kutu;
        konuParcaSayisi = 0;
        if (konuGovdesi is SkinnedMeshRenderer beden && beden.Alive() && beden.Parts.Count > 0)
        {
            // Each part's own box: tighter round a body than one box round all of it.
            var parcalar = beden.Parts;
            if (konuParcalari.Length < parcalar.Count) konuParcalari = new Bounds[parcalar.Count];
            kutu = default;
            for (int i = 0; i < parcalar.Count; i++)
            {
                var p = parcalar[i];
                var lb = p.Mesh.LocalBounds;
                var pb = Bounds.FromTransformedBox(p.Offset * p.Bone.LocalToWorldMatrix, lb.Center, lb.Size);
                konuParcalari[i] = pb;
                if (i == 0) kutu = pb; else kutu.Encapsulate(pb);
            }
            konuParcaSayisi = parcalar.Count;
        }
        else
        {
            kutu = konuGovdesi.Alive() ? konuGovdesi!.Bounds
                : new Bounds(hedef.Position + new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 0.6f));
            if (konuParcalari.Length < 1) konuParcalari = new Bounds[1];
            konuParcalari[0] = kutu;
            konuParcaSayisi = 1;
        }
        if (!MathX.IsFinite(kutu.Center) || !MathX.IsFinite(kutu.Extents)) return false;
        kutu = YuzeyUstu(kutu);
        konuKoseSayisi = konuParcaSayisi * 8;
        float olcek = hedef.LossyScale.Y;
        konuOlcegi = float.IsFinite(olcek) ? MathX.Clamp(olcek, 1f, 10f) : 1f;
        var min = kutu.Min;
        var max = kutu.Max;
        konuMerkezi = kutu.Center;
        konuYaricap = kutu.Extents.Length();
        konuAyagi = new Vector3(konuMerkezi.X, min.Y, konuMerkezi.Z);
        konuBasi = new Vector3(konuMerkezi.X, MathF.Max(min.Y, max.Y - 0.15f), konuMerkezi.Z);
        konuYariGenislik = MathF.Max(0.05f, MathF.Min(kutu.Extents.X, kutu.Extents.Z) * 0.8f);
        return true;
    }

    /// <summary>
    /// What of the body shows above the ground or water it stands in: a character standing in a pool
    /// sinks into it by as much as it has grown, and its sunk feet lie below the water and the floor,
    /// where no view reaches them. The body's boxes are cut at the surface under the middle of the
    /// body, so the close-up looks for a view of what shows.
    /// </summary>
    private Bounds YuzeyUstu(Bounds kutu)
    {
        var tepe = new Vector3(kutu.Center.X, kutu.Max.Y, kutu.Center.Z);
        if (!Physics.Raycast(tepe, -Vector3.UnitY, out var hit, kutu.Size.Y + 0.5f, engelKatmanlari)) return kutu;
        float yuzey = hit.Point.Y;
        if (!(yuzey > kutu.Min.Y) || yuzey >= kutu.Max.Y - 0.2f) return kutu;
        for (int i = 0; i < konuParcaSayisi; i++)
        {
            var b = konuParcalari[i];
            float alt = MathF.Min(MathF.Max(b.Min.Y, yuzey), b.Max.Y);
            konuParcalari[i] = Bounds.FromMinMax(new Vector3(b.Min.X, alt, b.Min.Z), b.Max);
        }
        return Bounds.FromMinMax(new Vector3(kutu.Min.X, yuzey, kutu.Min.Z), kutu.Max);
    }

    /// <summary>
    /// The part of the screen the character may take, in viewport heights: above the result card
    /// on show and below the lines at the top (the level, the colour or tagger line, the timer)
    /// that are on show.
    /// </summary>
    private static void SerbestBant(out float alt, out float ust)
    {
        alt = VarsayilanAlt;
        ust = VarsayilanUst;
        var ui = UIKontrol.ui;
        float h = Screen.Height;
        if (!ui.Alive() || h <= 0f) return;
        if (KartUstu(ui!.continueObje, out float y) || KartUstu(ui.retryObje, out y) || KartUstu(ui.drawObje, out y))
            alt = y / h + BantPayi;
        UstSerit(ui.levelObje, h, ref ust);
        UstSerit(ui.colorObje, h, ref ust);
        UstSerit(ui.ebeGeliyorText.Alive() ? ui.ebeGeliyorText!.GameObject : null, h, ref ust);
        UstSerit(ui.ebeKalanSure.Alive() ? ui.ebeKalanSure!.GameObject : null, h, ref ust);
        if (ust - alt < 0.2f) ust = MathF.Min(1f, alt + 0.2f);
    }

    /// <summary>Lowers <paramref name="ust"/> under a line at the top of the screen when it is on show.</summary>
    private static void UstSerit(GameObject? serit, float h, ref float ust)
    {
        if (!serit.Alive() || !serit!.ActiveInHierarchy || serit.RectTransform is not { } r) return;
        Span<Vector3> koseler = stackalloc Vector3[4];
        r.GetWorldCorners(koseler);
        float altKenar = MathF.Min(MathF.Min(koseler[0].Y, koseler[1].Y), MathF.Min(koseler[2].Y, koseler[3].Y)) / h;
        // Only what hangs in the upper part counts: a line lower down is not a ceiling.
        if (altKenar > 0.6f) ust = MathF.Min(ust, altKenar - BantPayi);
    }

    /// <summary>The top edge (screen pixels) of a result card on show.</summary>
    private static bool KartUstu(GameObject? kart, out float ust)
    {
        ust = 0f;
        if (!kart.Alive() || !kart!.ActiveInHierarchy || kart.RectTransform is not { } r) return false;
        Span<Vector3> koseler = stackalloc Vector3[4];
        r.GetWorldCorners(koseler);
        ust = MathF.Max(MathF.Max(koseler[0].Y, koseler[1].Y), MathF.Max(koseler[2].Y, koseler[3].Y));
        return true;
    }

    /// <summary>
    /// How near the camera may come to the middle of the character: outside the box round its body,
    /// with the camera's near plane and a little more clear of it.
    /// </summary>
    private float EnAzUzaklik()
    {
        float yakin = kamera.Alive() || (kamera = GetComponent<Camera>()).Alive() ? kamera!.NearClipPlane : 0.3f;
        return konuYaricap + yakin + 0.1f;
    }

    private float KameraAcisi()
    {
        if (!kamera.Alive()) kamera = GetComponent<Camera>();
        return kamera.Alive() ? kamera!.FieldOfView : 60f;
    }

    private static float EkranOrani() => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    private static Aday[] AdaylariKur()
    {
        var liste = new List<Aday>();
        float[] donusler = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];
        // Rise (world units), distance factor and what the change costs, next to a turn of 30 degrees costing 1.
        (float Yukselme, float Carpan, float Bedel)[] boylar =
        [
            (0f, 1f, 0f), (0f, 1.35f, 0.8f), (1.5f, 1f, 1.1f), (1.5f, 1.35f, 1.6f), (0f, 0.75f, 1.4f),
            (1f, 0.6f, 2.2f), (3.5f, 0.55f, 3.2f), (5f, 0.3f, 4.5f),
        ];
        foreach (float d in donusler)
            foreach (var (yukselme, carpan, bedel) in boylar)
                liste.Add(new Aday(d, yukselme, carpan, MathF.Abs(d) / 30f + bedel));
        liste.Sort((a, b) => a.Bedel.CompareTo(b.Bedel));
        return [.. liste];
    }
}
