using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The player character: runs in the joystick's direction while the match is on, turns its
/// visible part toward the travel direction, sinks its mesh over water, keeps its name label over
/// its head, falls off edges as a ragdoll and gets up again, and plays out the three match
/// outcomes (death, win, draw).
/// </summary>
[ExecutionOrder(100)]
public sealed class Hareket : Behaviour
{
    /// <summary>Joystick direction (x, y, 0), rewritten in place into the velocity while moving.</summary>
    public static Vector3 hareketDegeri;

    /// <summary>Target heading (Euler degrees; only the yaw is used).</summary>
    public Vector3 donmeAcisi;

    /// <summary>Marker on the body whose forward axis points out of the back.</summary>
    public Transform? bakisPaneli;

    /// <summary>The target marker, hidden during a fall.</summary>
    public GameObject? altHedefGosterge;

    /// <summary>Marker at the top of the head.</summary>
    public Transform? basUcuKonumu;

    /// <summary>Recorded lying poses the get-up blends into.</summary>
    public Kayit? kayitlarim;

    /// <summary>The ring marker under the feet.</summary>
    public GameObject? altGosterge;

    /// <summary>The character's animation controller.</summary>
    public Animator? animatorKontrol;

    /// <summary>The ragdoll body; its position anchors the name label.</summary>
    public GameObject? vucut;

    /// <summary>The name label on the screen.</summary>
    public Text? isim;

    /// <summary>Height above the body at which the label is anchored.</summary>
    public float isimOffset = 2f;

    /// <summary>Last computed screen position of the label anchor (pixels, depth).</summary>
    public Vector3 isimKonumu;

    /// <summary>The label's rectangle.</summary>
    public RectTransform? isimRectTransformu;

    /// <summary>Run speed, units per second.</summary>
    public float hiz = 10f;

    /// <summary>Heading blend factor per second.</summary>
    public float donmeHiz = 10f;

    /// <summary>The visible mesh (the mesh parent's first child).</summary>
    public Transform? oyuncuMesh;

    /// <summary>Alive.</summary>
    public bool oyuncuYasiyor;

    /// <summary>The root's own rigid body.</summary>
    public Rigidbody? rb;

    /// <summary>The ragdoll's rigid bodies, in hierarchy order.</summary>
    public Rigidbody[] bones = [];

    /// <summary>The root's first child: the character's heading.</summary>
    public Transform? oyuncuMeshParent;

    /// <summary>May move.</summary>
    public bool hareketEdebilir = true;

    /// <summary>Upright and able to fall.</summary>
    public bool adamYerde = true;

    /// <summary>A fall or get-up is under way.</summary>
    public bool ayagaKalkmaBool;

    /// <summary>A press is held that counts as running.</summary>
    public bool fareBasiliyor;

    /// <summary>Pose blend rate of the get-up.</summary>
    public float rotationSpeed = 3f;

    /// <summary>Yaw of the fallen body, degrees.</summary>
    public float dusulenAci;

    /// <summary>Get-up alignment: 0 none, 1 face-up, 2 face-down.</summary>
    public byte ayagaKalkmaDurumu;

    /// <summary>Over water.</summary>
    public bool degisim;

    private Collider[] vucutColliders = [];
    private Transform? isimGrubu;
    private CapsuleCollider? govdeCollider;

    private static readonly Vector3 SirtUstuHedef = new(-0.02f, 0.2f, 0.0453f);
    private static readonly Vector3 YuzUstuHedef = new(0f, 0.1426f, -0.044f);

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        govdeCollider = GetComponent<CapsuleCollider>();
        oyuncuYasiyor = true;

        oyuncuMeshParent = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (oyuncuMeshParent is not null && oyuncuMeshParent.ChildCount > 0) oyuncuMesh = oyuncuMeshParent.GetChild(0);

        if (vucut.Alive())
        {
            bones = vucut.GetComponentsInChildren<Rigidbody>(true);
            vucutColliders = vucut.GetComponentsInChildren<Collider>(true);
        }

        if (isim.Alive())
        {
            isimRectTransformu = isim.Rect;
            isimRectTransformu.LocalScale *= UIKontrol.ekranOrani;
            // A label group carried inside the character must not turn or grow with it.
            var grup = isimRectTransformu.Parent;
            if (grup is not null && grup != Transform && grup.IsChildOf(Transform)) isimGrubu = grup;
        }

        altGosterge?.SetActive(false);

        for (int i = 0; i < bones.Length; i++) bones[i].IsKinematic = true;
        for (int i = 0; i < vucutColliders.Length; i++) vucutColliders[i].Enabled = false;

        if (kayitlarim is not null && (kayitlarim.SirtUstuEsitlemeAcisi.Count < bones.Length || kayitlarim.YuzUstuEsitlemeAcisi.Count < bones.Length))
            Log.Warn($"The recorded get-up poses cover fewer than the {bones.Length} ragdoll bones");
    }

    // ---- movement ----

    protected override void Update()
    {
        if (OyunKontrol.oyunAkiyor)
        {
            if (rb is not null) rb.IsKinematic = false;
            if (hareketEdebilir && !ayagaKalkmaBool)
            {
                if (fareBasiliyor)
                {
                    HareketEtme();
                    rb?.AddForce(new Vector3(0f, -1f, 0f) * Time.DeltaTime * 1000f, ForceMode.Force);
                    KarakterDonme();
                }
                Animasyon();
            }
            if (ayagaKalkmaDurumu != 0) ToparlanmaKontrol();
        }
        SuKontrol();
        // The run's velocity is written every frame, and the floor's friction between two writes would
        // only slow it, by more at a lower frame rate: the floor grips a character that is not running.
        if (rb is not null) rb.GripsFloor = !(OyunKontrol.oyunAkiyor && hareketEdebilir && !ayagaKalkmaBool && fareBasiliyor);
    }

    private void HareketEtme()
    {
        var joy = hareketDegeri;
        hareketDegeri = new Vector3(joy.X * hiz, 0f, joy.Y * hiz);
        float dikey = rb?.Velocity.Y ?? 0f;
        hareketDegeri.Y = float.IsNaN(dikey) ? 0f : dikey;
        if (!MathX.IsFinite(hareketDegeri))
        {
            // A bad speed must not reach the body: stand still this frame.
            hareketDegeri = Vector3.Zero;
        }
        BasamagaCik();
        DuvaraDayan();
        if (rb is not null) rb.Velocity = hareketDegeri;
    }

    /// <summary>
    /// Highest ledge the character steps up onto, world units, as high as a step the bots walk up.
    /// It does not grow with the character: the lowest wall of a map is not much higher than three
    /// such steps, and a grown tagger must not climb it.
    /// </summary>
    public const float BasamakYuksekligi = 0.6f;

    /// <summary>
    /// Steps up onto a low ledge the character runs into (the side of a ramp, a low block): the
    /// capsule's round foot rides over small bumps by itself but stops at anything higher than
    /// its own radius. When the run is held up and there is ground to stand on just ahead, no
    /// higher than a step, the character is put on it.
    /// </summary>
    private void BasamagaCik()
    {
        if (rb is null) return;
        var yon = new Vector3(hareketDegeri.X, 0f, hareketDegeri.Z);
        float istenen = yon.Length();
        if (istenen < 0.5f) return;
        yon /= istenen;
        var simdiki = rb.Velocity;
        // Moving freely the way it is steered: nothing holds it.
        if (simdiki.X * yon.X + simdiki.Z * yon.Z > istenen * 0.3f) return;
        if (MathF.Abs(simdiki.Y) > 1f) return; // in the air
        float olcek = MathF.Abs(Transform.LocalScale.X);
        var ayak = Transform.Position;
        var ileri = ayak + yon * ((govdeCollider?.Radius ?? 0.4f) * olcek + 0.25f);
        float tepe = BasamakYuksekligi + 0.05f;
        if (!Physics.Raycast(ileri + new Vector3(0f, tepe, 0f), -Vector3.UnitY, out var hit, tepe)) return;
        float yukseklik = hit.Point.Y - ayak.Y;
        if (hit.Normal.Y < PhysicsWorld.WallSlope || yukseklik < 0.08f || yukseklik > BasamakYuksekligi) return;
        // Room for the body up there.
        if (Physics.Raycast(hit.Point + new Vector3(0f, 0.05f, 0f), Vector3.UnitY, out _, 1.7f * olcek)) return;
        Transform.Position = new Vector3(ayak.X + yon.X * 0.1f, hit.Point.Y + 0.02f, ayak.Z + yon.Z * 0.1f);
    }

    /// <summary>Horizontal turns (degrees from the travel direction) of the rays that look for a wall the body presses on.</summary>
    private static readonly float[] DuvarIsinAcilari = [0f, 45f, -45f, 90f, -90f];

    private static readonly Vector3[] DuvarIsinYonleri = new Vector3[DuvarIsinAcilari.Length];

    /// <summary>
    /// A wall stops the character at every size. The body's round foot grows with it, and a grown
    /// body pressed on the top edge of a wall lower than its foot would be lifted over it by the
    /// push of the contact: the run is kept out of any fixed face the body touches that rises
    /// more than a step above the ground in front of it, and goes on along the face.
    /// </summary>
    private void DuvaraDayan()
    {
        var yatay = new Vector3(hareketDegeri.X, 0f, hareketDegeri.Z);
        float hiz2 = yatay.LengthSquared();
        if (hiz2 < 0.0001f) return;
        var yon = yatay / MathF.Sqrt(hiz2);
        float r = (govdeCollider?.Radius ?? 0.4f) * MathF.Abs(Transform.LocalScale.X);
        if (!(r > 0f) || !float.IsFinite(r)) return;
        var ayak = Transform.Position;
        var kaynak = ayak + new Vector3(0f, BasamakYuksekligi + 0.05f, 0f);
        for (int i = 0; i < DuvarIsinAcilari.Length; i++)
        {
            float aci = DuvarIsinAcilari[i] / MathX.Rad2Deg;
            float sin = MathF.Sin(aci), cos = MathF.Cos(aci);
            DuvarIsinYonleri[i] = new Vector3(yon.X * cos + yon.Z * sin, 0f, yon.Z * cos - yon.X * sin);
        }
        for (int i = 0; i < DuvarIsinYonleri.Length; i++)
        {
            if (!Physics.Raycast(kaynak, DuvarIsinYonleri[i], out var hit, r + 0.02f)) continue;
            var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            float nUzunluk = n.Length();
            // Only a fixed, steep face: doors swing and characters are pushed.
            if (hit.Rigidbody is not null || MathF.Abs(hit.Normal.Y) >= PhysicsWorld.WallSlope || nUzunluk < 0.01f) continue;
            n /= nUzunluk;
            float iceri = hareketDegeri.X * n.X + hareketDegeri.Z * n.Z;
            if (iceri >= 0f || !DuvarMi(hit.Point, n, ayak.Y, r)) continue;
            hareketDegeri.X -= n.X * iceri;
            hareketDegeri.Z -= n.Z * iceri;
        }
    }

    /// <summary>
    /// Whether the face at <paramref name="nokta"/> (outward normal <paramref name="n"/>) rises more
    /// than a step above the ground just in front of it: the side of a stair's step is no wall.
    /// </summary>
    private static bool DuvarMi(Vector3 nokta, Vector3 n, float ayakY, float r)
    {
        var onu = new Vector3(nokta.X + n.X * 0.05f, ayakY + BasamakYuksekligi + 0.05f, nokta.Z + n.Z * 0.05f);
        float zemin = Physics.Raycast(onu, -Vector3.UnitY, out var alt, BasamakYuksekligi + 1f) ? alt.Point.Y : ayakY;
        float tavan = ayakY + MathF.Max(3.6f * r, 2f);
        var arkasi = new Vector3(nokta.X - n.X * 0.05f, tavan, nokta.Z - n.Z * 0.05f);
        // From inside something taller than the body the ray stops at once: the face is that tall.
        float tepe = Physics.Raycast(arkasi, -Vector3.UnitY, out var ust, tavan - ayakY + 1f) ? ust.Point.Y : ayakY;
        if (ust.Distance <= 0f) tepe = tavan;
        return tepe - zemin > BasamakYuksekligi;
    }

    private void KarakterDonme()
    {
        if (!Input.GetMouseButton(0) || oyuncuMeshParent is null) return;
        if (hareketDegeri.Length() != 0f)
            donmeAcisi = new Vector3(0f, MathX.Yaw(hareketDegeri.X, hareketDegeri.Z), 0f);
        oyuncuMeshParent.Rotation = MathX.Nlerp(oyuncuMeshParent.Rotation, QuaternionX.Euler(donmeAcisi), MathX.Clamp01(donmeHiz * Time.DeltaTime));
    }

    private void Animasyon()
    {
        if (OyunKontrol.oyunAkiyor && (Input.GetMouseButtonDown(0) || (Input.GetMouseButton(0) && !fareBasiliyor)))
        {
            animatorKontrol?.SetBool("Kosuyor", true);
            fareBasiliyor = true;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            animatorKontrol?.SetBool("Kosuyor", false);
            fareBasiliyor = false;
        }
    }

    private void SuKontrol()
    {
        if (!Physics.Raycast(Transform.Position + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out var hit) || ayagaKalkmaBool) return;
        if (oyuncuMeshParent is null) return;
        if (hit.GameObject is { } su && su.CompareTag("Respawn"))
        {
            if (degisim) return;
            degisim = true;
            animatorKontrol?.SetBool("Suda", true);
            oyuncuMeshParent.LocalPosition = new Vector3(0f, SudaYukseklik(Transform.LocalScale.X), 0f);
        }
        else
        {
            if (degisim)
            {
                degisim = false;
                animatorKontrol?.SetBool("Suda", false);
            }
            oyuncuMeshParent.LocalPosition = new Vector3(0f, 0.018f, 0f);
        }
    }

    /// <summary>
    /// Local height of the mesh parent over water for a character of local scale <paramref name="olcek"/>:
    /// the visible part sinks by as much as the character has grown beyond scale 1, in world units.
    /// The local height is scaled with the character, so it is that depth divided by the scale (at
    /// scale 4 a height of 1.018 - 4 in the character's own units would sink it 12 units, under the floor).
    /// </summary>
    public static float SudaYukseklik(float olcek) =>
        olcek > 0f && float.IsFinite(olcek) ? (1.018f - olcek) / olcek : 1.018f - olcek;

    protected override void FixedUpdate()
    {
        IsimYerlestir();
        if (inisBekleniyor) InisKontrol();
        if (inisSesiBekleniyor) DususunInisiniDinle();
        if (OyunKontrol.oyunAkiyor && oyuncuYasiyor && adamYerde) KarakterYerdeMi();
    }

    private void IsimYerlestir()
    {
        var kamera = Camera.Main;
        if (kamera is null || !vucut.Alive() || isimRectTransformu is null) return;
        var konum = kamera.WorldToScreenPoint(vucut.Transform.Position + new Vector3(0f, isimOffset, 0f));
        if (!MathX.IsFinite(konum)) return;
        if (isimGrubu is not null)
        {
            var olcek = Transform.LossyScale;
            isimGrubu.Rotation = Quaternion.Identity;
            isimGrubu.LocalScale = new Vector3(Ters(olcek.X), Ters(olcek.Y), Ters(olcek.Z));
        }
        isimKonumu = konum;
        isimRectTransformu.Position = MathX.Lerp(isimRectTransformu.Position, isimKonumu, Time.DeltaTime * 50f);
        isimRectTransformu.Rotation = Quaternion.Identity;
    }

    private static float Ters(float v) => v == 0f || !float.IsFinite(v) ? 1f : 1f / v;

    // ---- fall and recovery ----

    /// <summary>How far below the root the ground may lie for the character to count as standing, world units.</summary>
    public const float ZeminDerinligi = 0.9f;

    /// <summary>A fall is not begun again this close (world units) to where the last one began while no ground has been found since.</summary>
    public const float TekrarDusmeMesafesi = 0.3f;

    /// <summary>Rays cast down round the rim of the capsule's foot, besides the one under the root.</summary>
    public const int AyakIsinSayisi = 12;

    /// <summary>Horizontal unit directions of the rays round the foot.</summary>
    private static readonly Vector3[] AyakYonleri = AyakYonleriniKur();

    private static Vector3[] AyakYonleriniKur()
    {
        var yonler = new Vector3[AyakIsinSayisi];
        for (int i = 0; i < yonler.Length; i++)
        {
            float aci = i * MathF.Tau / yonler.Length;
            yonler[i] = new Vector3(MathF.Sin(aci), 0f, MathF.Cos(aci));
        }
        return yonler;
    }

    // Where the last fall began; kept until ground is found under the feet again.
    private Vector3 sonDususKonumu;
    private bool sonDususVar;

    /// <summary>
    /// Whether something lies under the character's feet no deeper than <paramref name="derinlik"/>
    /// below the root: the ray under the root, then rays round the rim of the capsule's round foot,
    /// so a character whose root is just past the edge of a block, its foot still on the block,
    /// stands. The rim rays start at the height of the foot's centre, above any edge the foot can
    /// rest on.
    /// </summary>
    public bool AyakYerde(float derinlik = ZeminDerinligi)
    {
        var kok = Transform.Position;
        if (Physics.Raycast(kok + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out _, 0.1f + derinlik)) return true;
        float r = (govdeCollider?.Radius ?? 0.4f) * MathF.Abs(Transform.LocalScale.X);
        if (!(r > 0f) || !float.IsFinite(r)) return false;
        float ic = r * 0.95f;
        for (int i = 0; i < AyakYonleri.Length; i++)
        {
            var kaynak = kok + AyakYonleri[i] * ic + new Vector3(0f, r, 0f);
            if (Physics.Raycast(kaynak, -Vector3.UnitY, out _, r + derinlik)) return true;
        }
        return false;
    }

    /// <summary>Ground check: with nothing under the feet the character falls as a ragdoll and gets up later.</summary>
    public void KarakterYerdeMi()
    {
        var kok = Transform.Position;
        if (AyakYerde())
        {
            sonDususVar = false;
            return;
        }
        if (OyunKontrol.ebe == Transform) return;
        if (!adamYerde) return;
        // The last fall began here and the get-up left the character where it was: whatever holds
        // it up is out of reach of the rays, and falling again would only repeat that fall for good.
        // Once it moves away (a real drop moves it down at once) it falls as usual.
        if (sonDususVar && Vector3.DistanceSquared(kok, sonDususKonumu) < TekrarDusmeMesafesi * TekrarDusmeMesafesi) return;

        float t = 1.5f;
        bool zeminVar = Physics.Raycast(kok + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit);
        if (zeminVar)
        {
            float d = Vector3.Distance(kok, hit.Point);
            t = MathF.Sqrt(2f * d / 9.81f) - 0.5f;
            if (hit.GameObject is { } su && su.CompareTag("Respawn")) return;
        }

        sonDususKonumu = kok;
        sonDususVar = true;
        Invoke(nameof(RagdollBasla), 0f);
        altGosterge?.SetActive(false);
        altHedefGosterge?.SetActive(false);
        hareketEdebilir = false;
        adamYerde = false;
        if (ayagaKalkmaBool && !IsInvoking(nameof(AyagaKalk)))
        {
            // A new fall in the last moment of a get-up (its animation back on, its end not yet run): that
            // get-up is over and would hand control back in the middle of this fall, and without a get-up of
            // its own the player would lie limp for good while the body sinks through the floor.
            CancelInvoke(nameof(HareketBoolAta));
            CancelInvoke(nameof(KalkmaSonlandir));
            KalkmaSonlandir();
        }
        if (!ayagaKalkmaBool)
        {
            Invoke(nameof(AyagaKalk), t);
            fareBasiliyor = false;
        }
        ayagaKalkmaBool = true;
    }

    /// <summary>Goes limp and is thrown forward and down.</summary>
    public void RagdollBasla()
    {
        Audio.PlayAt(SoundBank.Fall, Transform.Position);
        inisSesiBekleniyor = true;
        oncekiDusmeHizi = 0f;
        animatorKontrol?.SetBool("Kosuyor", false);
        for (int i = 0; i < bones.Length; i++) bones[i].Velocity = Vector3.Zero;
        if (rb is not null) rb.IsKinematic = true;
        if (govdeCollider is not null) govdeCollider.IsTrigger = true;
        if (animatorKontrol is not null) animatorKontrol.Enabled = false;
        if (!vucut.Alive()) return;
        vucut.SetActive(true);
        var ileri = oyuncuMeshParent?.Forward ?? Vector3.UnitZ;
        var vrb = vucut.GetComponent<Rigidbody>();
        vucutGovdesi = vrb;
        if (vrb is not null) vrb.Velocity = (new Vector3(0f, -1f, 0f) * 5f + ileri * 3f) * 10f;
    }

    /// <summary>Start of the get-up: brings the character to where its body lies and decides face-up or face-down.</summary>
    public void AyagaKalk()
    {
        var mp = oyuncuMeshParent;
        if (mp is null || !vucut.Alive()) return;
        if (oyuncuMesh is not null)
        {
            mp.Position = oyuncuMesh.Position;
            oyuncuMesh.LocalPosition = Vector3.Zero;
        }
        Transform.Position = mp.Position;
        mp.LocalPosition = Vector3.Zero;

        var vt = vucut.Transform;
        vt.EulerAngles += mp.EulerAngles;
        mp.EulerAngles = Vector3.Zero;

        if (basUcuKonumu is not null)
        {
            var yon = basUcuKonumu.Position - vt.Position;
            yon.Y = 0f;
            yon = MathX.NormalizedOrZero(yon);
            dusulenAci = MathX.Yaw(yon.X, yon.Z);
        }

        vucut.SetActive(false);
        if (rb is not null) rb.IsKinematic = false;
        if (govdeCollider is not null) govdeCollider.IsTrigger = false;

        float a = bakisPaneli is null ? float.NaN : AciBulma(-bakisPaneli.Forward, Vector3.UnitY);
        float y;
        if (a < 90f)
        {
            ayagaKalkmaDurumu = 1;
            y = dusulenAci + 180f;
        }
        else
        {
            ayagaKalkmaDurumu = 2;
            y = dusulenAci;
        }

        var e = mp.EulerAngles;
        mp.EulerAngles = new Vector3(e.X, e.Y + y, e.Z);
        var ve = vt.EulerAngles;
        vt.EulerAngles = new Vector3(ve.X, ve.Y - y, ve.Z);

        Invoke(nameof(AnimasyonuAcma), 0.5f);
    }

    /// <summary>Angle in degrees between two unit vectors.</summary>
    public float AciBulma(Vector3 bir, Vector3 iki)
    {
        // Rounding can push the dot product of two unit vectors just past 1, where the angle is
        // not a number and a body lying exactly face-up would be taken for face-down.
        float d = Vector3.Dot(bir, iki);
        if (d > 1f && d < 1.0001f) d = 1f;
        else if (d < -1f && d > -1.0001f) d = -1f;
        return MathF.Acos(d) * MathX.Rad2Deg;
    }

    /// <summary>Blends the bones toward the recorded lying pose and the body toward its resting place.</summary>
    public void ToparlanmaKontrol()
    {
        if (ayagaKalkmaDurumu != 1 && ayagaKalkmaDurumu != 2) return;
        if (kayitlarim is null || !vucut.Alive()) return;
        var poz = ayagaKalkmaDurumu == 1 ? kayitlarim.SirtUstuEsitlemeAcisi : kayitlarim.YuzUstuEsitlemeAcisi;
        var hedef = ayagaKalkmaDurumu == 1 ? SirtUstuHedef : YuzUstuHedef;
        float dt = Time.DeltaTime;
        float k = MathX.Clamp01(dt * rotationSpeed);
        var vt = vucut.Transform;
        int n = Math.Min(bones.Length, poz.Count);
        for (int i = 0; i < n; i++)
        {
            var bt = bones[i].Transform;
            bt.LocalRotation = MathX.Nlerp(bt.LocalRotation, poz[i], k);
            vt.LocalPosition = MathX.MoveTowards(vt.LocalPosition, hedef, dt * 0.33f);
        }
    }

    /// <summary>Animation back on: the get-up animation that matches the lying side plays.</summary>
    public void AnimasyonuAcma()
    {
        if (animatorKontrol is not null)
        {
            animatorKontrol.Enabled = true;
            if (ayagaKalkmaDurumu == 2) animatorKontrol.SetInteger("KalkmaDurum", 2);
            else if (ayagaKalkmaDurumu == 1) animatorKontrol.SetInteger("KalkmaDurum", 1);
        }
        var kt = KameraTakibi();
        if (kt is not null) kt.yukariToparla = true;
        Invoke(nameof(HareketBoolAta), 0.5f);
        Invoke(nameof(KalkmaSonlandir), 0f);
        adamYerde = true;
        ayagaKalkmaDurumu = 0;
    }

    /// <summary>Control returns; the camera follows again and the markers show.</summary>
    public void HareketBoolAta()
    {
        hareketEdebilir = true;
        var kt = KameraTakibi();
        if (kt is not null) kt.yukariToparla = false;
        altGosterge?.SetActive(true);
        altHedefGosterge?.SetActive(true);
    }

    /// <summary>The get-up animation has been picked: back to the normal states.</summary>
    public void KalkmaSonlandir()
    {
        animatorKontrol?.SetInteger("KalkmaDurum", 0);
        ayagaKalkmaBool = false;
    }

    /// <summary>Turns collisions between layers 2 and 11 back on.</summary>
    public void CarpismaAc() => Physics.IgnoreLayerCollision(2, 11, false);

    /// <summary>Gives every active configurable joint in the scene the standard spring drive.</summary>
    public void KapilariSifirla()
    {
        var surus = new JointDrive { PositionSpring = 50f, PositionDamper = 0f, MaximumForce = 1000000f };
        foreach (var eklem in GameObject.FindObjectsOfType<ConfigurableJoint>()) eklem.AngularYZDrive = surus;
    }

    // ---- outcomes ----

    /// <summary>The player is caught: thrown up as a ragdoll; the match is lost.</summary>
    public void OyuncuOlum()
    {
        if (!oyuncuYasiyor) return;
        KalkmayiBirak();
        if (vucut.Alive())
        {
            var vrb = vucut.GetComponent<Rigidbody>();
            if (vrb is not null) vrb.IsKinematic = false;
        }
        for (int i = 0; i < bones.Length; i++) bones[i].IsKinematic = false;
        for (int i = 0; i < vucutColliders.Length; i++)
        {
            vucutColliders[i].Enabled = true;
            vucutColliders[i].IsTrigger = false;
        }
        KameraTakibi()?.KarakterDegsis(1);
        if (animatorKontrol is not null) animatorKontrol.Enabled = false;
        vucut?.SetActive(true);
        hareketEdebilir = false;
        // Caught in the air, the root drops with its capsule solid and comes to rest on the ground below.
        if (rb is not null) rb.IsKinematic = false;
        if (vucut.Alive()) vucut.GetComponent<Rigidbody>()?.AddForce(Transform.Up * 10000f, ForceMode.Force);
        oyuncuYasiyor = false;
        altGosterge?.SetActive(false);
        KameraKonumuAyarla();
        if (OyunKontrol.ok.Alive()) OyunKontrol.ok.OyuncuKaybetti();
    }

    /// <summary>The player wins: a dance in a close-up, with confetti.</summary>
    public void OyuncuKazandi()
    {
        KalkmayiBirak();
        OyunKontrol.kazanan = Transform;
        KameraKonumuAyarla();
        hareketEdebilir = false;
        YerdeDur();
        if (animatorKontrol is not null) animatorKontrol.Enabled = true;
        vucut?.SetActive(false);
        animatorKontrol?.SetBool("Dans", true);
        if (OyunKontrol.ok.Alive()) OyunKontrol.ok.OyuncuKazandi();
        altGosterge?.SetActive(false);
        var ebe = GetComponent<Ebe>();
        if (ebe.Alive()) GameObject.Destroy(ebe);
        KameraTakibi()?.KarakterDegsis(1);
        KonfetiPatlat();
    }

    /// <summary>The player's own time as tagger ran out: a draw pose in a close-up.</summary>
    public void OyuncuBerabere()
    {
        KalkmayiBirak();
        KameraKonumuAyarla();
        hareketEdebilir = false;
        YerdeDur();
        if (animatorKontrol is not null) animatorKontrol.Enabled = true;
        vucut?.SetActive(false);
        animatorKontrol?.SetBool("Draw", true);
        if (OyunKontrol.ok.Alive()) OyunKontrol.ok.OyuncuBerabere();
        altGosterge?.SetActive(false);
        if (UIKontrol.ui.Alive()) UIKontrol.ui.TumKarakterleriDurdur();
        KameraTakibi()?.KarakterDegsis(1);
    }

    /// <summary>
    /// An outcome that comes during a fall ends the get-up: its later steps would hand control
    /// back, release the camera from the close-up and fold away the body of a thrown player.
    /// </summary>
    private void KalkmayiBirak()
    {
        CancelInvoke(nameof(RagdollBasla));
        CancelInvoke(nameof(AyagaKalk));
        CancelInvoke(nameof(AnimasyonuAcma));
        CancelInvoke(nameof(HareketBoolAta));
        CancelInvoke(nameof(KalkmaSonlandir));
        ayagaKalkmaDurumu = 0;
        if (ayagaKalkmaBool)
        {
            // The fall is over: no get-up animation, and the capsule no longer lets the root sink through the floor.
            animatorKontrol?.SetInteger("KalkmaDurum", 0);
            ayagaKalkmaBool = false;
        }
        if (govdeCollider is not null) govdeCollider.IsTrigger = false;
    }

    /// <summary>How near the ground (world units below the root) counts as landed after an outcome.</summary>
    public const float InisPayi = 0.1f;

    // An outcome came while the character was in the air: it drops until its feet reach the ground.
    private bool inisBekleniyor;

    /// <summary>
    /// The win and the draw hold the character still where it stands. One that comes in the air (in
    /// a fall, or stepping down a ledge) lets the character drop first, its capsule solid, onto the
    /// ground below, and holds it there; with no ground anywhere below, it is held where it is.
    /// </summary>
    private void YerdeDur()
    {
        if (rb is null) return;
        bool havada = !AyakYerde(InisPayi) && Physics.Raycast(Transform.Position + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out _);
        rb.IsKinematic = !havada;
        inisBekleniyor = havada;
    }

    /// <summary>After an outcome in the air: once the feet are on the ground the character is held there.</summary>
    // A fall's landing, for its thud: from the fall's start until the body (limp, or whole again
    // after the get-up) stops dropping at once, as it does when it hits the ground.
    private bool inisSesiBekleniyor;
    private float oncekiDusmeHizi;
    private Rigidbody? vucutGovdesi;

    /// <summary>Downward speed (units a second) above which a sudden stop counts as hitting the ground.</summary>
    public const float InisSesiHizi = 3f;

    private void DususunInisiniDinle()
    {
        float vy;
        Vector3 nerede;
        if (vucut.Alive() && vucut.ActiveSelf && vucutGovdesi.Alive())
        {
            vy = vucutGovdesi.Velocity.Y;
            nerede = vucutGovdesi.Transform.Position;
        }
        else if (rb is not null && !rb.IsKinematic)
        {
            vy = rb.Velocity.Y;
            nerede = Transform.Position;
        }
        else return;
        if (oncekiDusmeHizi < -InisSesiHizi && vy > -1f)
        {
            inisSesiBekleniyor = false;
            Audio.PlayAt(SoundBank.Land, nerede);
        }
        oncekiDusmeHizi = vy;
    }

    private void InisKontrol()
    {
        // Held once it has stopped on the ground, not while it still drops the last few centimetres.
        if (rb is null || MathF.Abs(rb.Velocity.Y) > 0.1f || !AyakYerde(InisPayi)) return;
        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        inisBekleniyor = false;
        // A hard landing presses the capsule a little into the floor before the floor pushes it back:
        // the feet are put on the surface itself.
        var kok = Transform.Position;
        if (Physics.Raycast(kok + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, 0.5f + InisPayi))
            Transform.Position = new Vector3(kok.X, hit.Point.Y, kok.Z);
    }

    private void KameraKonumuAyarla()
    {
        var kt = KameraTakibi();
        if (kt is null) return;
        kt.yukariToparla = true;
        kt.dansSahnesi = true;
        var f = oyuncuMeshParent?.Forward ?? Transform.Forward;
        var n = MathX.NormalizedOrZero(new Vector3(-f.X, 0f, -f.Z));
        var u = kt.uzaklik;
        kt.uzaklik = new Vector3(u.Z * n.X * 0.5f, u.Y * 0.25f, u.Z * n.Z * 0.5f);
    }

    private void KonfetiPatlat()
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive() || ok.konfetiPrefab is null) return;
        var p = Transform.Position;
        GameObject.Instantiate(ok.konfetiPrefab, p + new Vector3(-1.5f, 6.5f, 0f), Quaternion.Identity);
        GameObject.Instantiate(ok.konfetiPrefab, p + new Vector3(0f, 6.5f, -1.5f), Quaternion.Identity);
    }

    private static KameraTakip? KameraTakibi()
    {
        var kamera = Camera.Main;
        return kamera is null ? null : kamera.GetComponent<KameraTakip>();
    }
}
