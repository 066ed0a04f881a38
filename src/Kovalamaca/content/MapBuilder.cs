using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// Builds a level scene from a map: the level controller, light, floor and base, walls with
/// their doors, water, raised blocks and stairs, trees, pickup sockets, the match controller,
/// the spawn point, the camera, the joystick, the HUD and the ad start-up.
/// </summary>
public static class MapBuilder
{
    /// <summary>
    /// Layer given to each wall box. The door in front of a wall is not put on it.
    /// </summary>
    public const int DuvarKatmani = 4;

    /// <summary>Camera offset from the player while following; the camera itself makes it 1.25 times longer.</summary>
    public static readonly Vector3 KameraUzaklik = new(0f, 8f, -6f);

    /// <summary>Camera offset from the spawn point before the match.</summary>
    public static readonly Vector3 KameraBaslaUzaklik = new(0f, 11f, -8f);

    /// <summary>Builds the level of <paramref name="harita"/>; its match controller records its results in <paramref name="oturum"/>.</summary>
    /// <summary>The thinnest walls of the maps the game ships: a thrown body that could cross half of one in a step is swept.</summary>
    public const float ThinnestWall = 0.8f;

    public static void Build(MapData harita, IReadOnlyList<int> levelSirasi, int haritaAdet, GameSession oturum)
    {
        Physics.ThinnestWall = ThinnestWall;
        int karakterSayisi = oturum.CharactersFor(MapMatchSettings.KarakterSayisi);
        var palet = MapPalettes.Palet;
        new GameObject("LevelKontrol").AddComponent<LevelKontrol>(l =>
        {
            l.levelSirasi = new List<int>(levelSirasi);
            l.haritaAdet = haritaAdet;
            l.palet = palet;
        });

        Isik();
        Zemin(harita, palet);
        var duvarlar = new GameObject("Duvarlar");
        foreach (var d in harita.Walls) Duvar(d, duvarlar.Transform, palet);
        var sular = new GameObject("Sular");
        foreach (var s in harita.Water) Su(s, sular.Transform);
        var yukseltiler = new GameObject("Yukseltiler");
        foreach (var b in harita.Raised)
            Kutu("Yukselti", MapVec.V3(b.Position), MapVec.V3(b.Size), 0f, yukseltiler.Transform, palet.baseMaterial).Tag = DuvarSeffaflastir.YukseltiEtiketi;
        foreach (var m in harita.Stairs) Merdiven(m, yukseltiler.Transform, palet.baseMaterial);
        var agaclar = new GameObject("Agaclar");
        foreach (var a in harita.Trees) Agac(MapVec.V2(a), agaclar.Transform);

        var haritaGo = new GameObject("Harita");
        var soketler = new List<GameObject>(harita.Sockets.Count);
        for (int i = 0; i < harita.Sockets.Count; i++)
        {
            var soket = new GameObject("Soket " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), haritaGo.Transform);
            soket.Transform.Position = MapVec.V3(harita.Sockets[i]);
            soketler.Add(soket);
        }
        haritaGo.AddComponent<HaritaBilgi>(h => h.soketler = soketler);

        var objeler = new GameObject("Objeler");
        new GameObject("OyunKontrol").AddComponent<OyunKontrol>(ok =>
        {
            MapMatchSettings.Uygula(ok, objeler);
            ok.karakterSayisi = karakterSayisi;
            ok.oturum = oturum;
        });

        var spawnKonum = MapVec.V2(harita.Spawn.Position);
        var spawn = new GameObject("BaslangicNoktasi");
        spawn.Transform.Position = new Vector3(spawnKonum.X, 0f, spawnKonum.Y);
        spawn.Transform.Rotation = QuaternionX.Euler(0f, harita.Spawn.Yaw, 0f);
        spawn.AddComponent<BaslangicNoktasi>(b =>
        {
            b.dusmanPrefab = BotTemplate.Prefab;
            b.oyuncuPrefab = PlayerTemplate.Prefab;
            b.npcUiPusulasi = EffectTemplates.BotIndicator;
            b.bayrakListesi.AddRange(FlagSprites.All);
            b.karakterAltiPrefab = MatchTemplates.RingMarker;
            b.karakterlerMerkezdenUzaklik = HalkaYaricapi(karakterSayisi);
        });

        KilavuzOkuKur(spawn.Transform);
        Kamera(spawn.Transform, palet);

        var kontrol = new GameObject("Kontrol").AddComponent<Kontrol>(k => k.parcaDuvarPref = EffectTemplates.BrokenWall);

        HudBuilder.Build(spawn, kontrol);

        new GameObject("Reklam").AddComponent<ReklamKod>();
    }

    /// <summary>
    /// Radius of the starting ring: 2 units, widened for big matches so neighbours keep a body's width
    /// apart; a crowd too big for one ring stands on rows of rings from 2 units out.
    /// </summary>
    public static float HalkaYaricapi(int karakterSayisi) =>
        karakterSayisi > BaslangicNoktasi.TekHalkaSiniri ? BaslangicNoktasi.IcHalkaYaricapi : MathF.Max(2f, 0.18f * karakterSayisi);

    private static void Isik()
    {
        var isik = new GameObject("Directional Light");
        isik.Transform.Rotation = QuaternionX.Euler(50f, -30f, 0f);
        isik.AddComponent<Light>(l => { l.Color = new Color(1f, 0.96f, 0.9f); l.Intensity = 1.05f; });
        // Ambient light is a static render setting and belongs to no object in the scene, so it is
        // assigned directly.
        RenderSettings.AmbientColor = new Color(0.52f, 0.54f, 0.62f);
    }

    private static void Zemin(MapData h, Palet palet)
    {
        // The first entry is the width along X and the second the depth along Z; both must be
        // present.
        float w = h.Floor[0], d = h.Floor[1];
        // The base: a plinth a little wider than the floor, its rim showing round the arena.
        Kutu("Base", new Vector3(0f, -1.1f, 0f), new Vector3(w + 6f, 2f, d + 6f), 0f, null, palet.baseMaterial);
        // Half a unit thick and centred at -0.25, so its upper face is exactly at 0. The base
        // below reaches up to -0.1, so the floor is sunk into it and the two upper faces do not
        // coincide. The rim shows 3 units on each side.
        var zemin = Kutu("Zemin", new Vector3(0f, -0.25f, 0f), new Vector3(w, 0.5f, d), 0f, null, palet.zeminMaterial);
        zemin.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>A static box with a shared material.</summary>
    private static GameObject Kutu(string ad, Vector3 merkez, Vector3 boyut, float yaw, Transform? parent, Material malzeme)
    {
        var go = new GameObject(ad, parent);
        go.Transform.Position = merkez;
        go.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);
        // Size comes from scaling a unit cube, and the collider is left at its default size so
        // that it follows the same scale. Position is in world space but scale is local, so a
        // parent must be unscaled.
        go.Transform.LocalScale = boyut;
        go.AddComponent<BoxCollider>();
        go.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = malzeme; });
        return go;
    }

    private static void Duvar(MapWall d, Transform parent, Palet palet)
    {
        var duvar = Kutu("Duvar", d.Konum, d.Boyut, d.Yaw, parent, palet.duvarMaterial);
        duvar.Tag = "Duvar";
        duvar.Layer = DuvarKatmani;
        // The door is a separate top-level object that the wall knows through DuvarKapi. As a
        // child it would be stretched by the wall's scale.
        if (d.Door) duvar.AddComponent<DuvarKapi>(k => k.BuDuvarinKapisi = Kapi(d));
    }

    /// <summary>
    /// A door on the wall's front face: a panel on a hinge at its left edge, held to the world by
    /// the joint with its gravity off, springing back when pushed. It drops when its wall breaks.
    /// </summary>
    private static GameObject Kapi(MapWall d)
    {
        var boyut = d.Boyut;
        // The door takes 60% of the wall's width and 85% of its height, up to a limit: a wall 2
        // wide and 2 high gets a door of 1.2 by 1.7, one 4 wide and 3 high gets 1.6 by 2.2.
        float genislik = MathF.Min(1.6f, boyut.X * 0.6f);
        float yukseklik = MathF.Min(2.2f, boyut.Y * 0.85f);
        const float kalinlik = 0.12f;
        var donme = QuaternionX.Euler(0f, d.Yaw, 0f);
        // The front of a wall is its local -Z side; at yaw 0 this is (0, 0, -1).
        var on = Vector3.Transform(-Vector3.UnitZ, donme);
        // Moves out by half the wall, half the panel and 0.06 of clearance. For a wall 0.5 thick
        // that is 0.25 + 0.06 + 0.06 = 0.37 from its centre.
        var merkez = new Vector3(d.Konum.X, 0f, d.Konum.Z) + on * (boyut.Z * 0.5f + kalinlik * 0.5f + 0.06f);
        // Height is counted from the floor and not from the wall's centre; the lower edge hangs
        // 0.03 above the ground so the door can swing without rubbing.
        merkez.Y = yukseklik * 0.5f + 0.03f;

        var kapi = new GameObject("Kapi");
        kapi.Transform.Position = merkez;
        kapi.Transform.Rotation = donme;
        // The scale is on this child alone. The door's root stays unscaled, so the knob, the
        // collider and the joint's anchor can be given in plain world units.
        var panel = new GameObject("Panel", kapi.Transform);
        panel.Transform.LocalScale = new Vector3(genislik, yukseklik, kalinlik);
        panel.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = MapPalettes.Kapi; });
        var tokmak = new GameObject("Tokmak", kapi.Transform);
        // On the side away from the hinge, with its centre 0.084 in front of the door's middle,
        // just beyond the panel's face at 0.06.
        tokmak.Transform.LocalPosition = new Vector3(genislik * 0.35f, 0f, -kalinlik * 0.7f);
        tokmak.Transform.LocalScale = new Vector3(0.14f);
        tokmak.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = MapPalettes.Govde; });

        kapi.AddComponent<BoxCollider>(c => c.Size = new Vector3(genislik, yukseklik, kalinlik));
        kapi.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 25f; r.AngularDrag = 2f; });
        kapi.AddComponent<ConfigurableJoint>(j =>
        {
            j.Hinge = true;
            j.Axis = Vector3.UnitY;
            // The left edge at mid-height; a door 1.6 wide turns about x = -0.8. It must follow
            // the panel's width, or the door would swing about a point off its edge.
            j.Anchor = new Vector3(-genislik * 0.5f, 0f, 0f);
            j.AngularYZDrive = new JointDrive { PositionSpring = 400f, PositionDamper = 40f, MaximumForce = 2000f };
        });
        return kapi;
    }

    private static void Su(MapWater s, Transform parent)
    {
        var konum = MapVec.V2(s.Position);
        var boyut = MapVec.V2(s.Size);
        var su = new GameObject("Su", parent) { Tag = "Respawn" };
        // With a height of 0.3 the surface ends at 0.02, just above the floor, so water shows over
        // it without the two faces coinciding.
        su.Transform.Position = new Vector3(konum.X, -0.13f, konum.Y);
        su.Transform.LocalScale = new Vector3(boyut.X, 0.3f, boyut.Y);
        su.AddComponent<BoxCollider>();
        su.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cube;
            r.SharedMaterial = MapPalettes.Su;
            r.CastShadows = false;
        });
        su.AddComponent<SuHareket>();
    }

    private static void Merdiven(MapStairs m, Transform parent, Material malzeme)
    {
        var donme = QuaternionX.Euler(0f, m.Yaw, 0f);
        var ileri = Vector3.Transform(Vector3.UnitZ, donme);
        var bas = MapVec.V2(m.Position);
        // At least one step, which also keeps the division below from dividing by zero.
        int adim = Math.Max(1, m.Steps);
        float basamak = m.Height / adim;
        for (int i = 0; i < adim; i++)
        {
            // Each step is a solid block from the floor to its own top. With a height of 2 and 4
            // steps the tops are at 0.5, 1, 1.5 and 2.
            float ust = basamak * (i + 1);
            // Position marks the foot of the flight, and Depth is the depth of one step, not of
            // the whole flight. Steps 0.4 deep have their centres 0.2, 0.6, 1.0 and so on along
            // the climb.
            var merkez = new Vector3(bas.X, ust * 0.5f, bas.Y) + ileri * (m.Depth * (i + 0.5f));
            var tas = Kutu("Basamak", merkez, new Vector3(m.Width, ust, m.Depth), m.Yaw, parent, malzeme);
            // The steps are only what one sees: a body walks up the ramp underneath them.
            GameObject.DestroyImmediate(tas.GetComponent<BoxCollider>());
        }
        Rampa(m, bas, ileri, parent);
    }

    /// <summary>
    /// One sloped box under a flight of steps, from the floor at its foot to the top of the last
    /// step, so a running character (a capsule pushed flat) and the navigation grid both go up it.
    /// </summary>
    private static void Rampa(MapStairs m, Vector2 bas, Vector3 ileri, Transform parent)
    {
        var (orta, donme, boyut) = RampaKutusu(m, bas, ileri);
        var rampa = new GameObject("Rampa", parent);
        rampa.Transform.Position = orta;
        rampa.Transform.Rotation = donme;
        rampa.AddComponent<BoxCollider>().Size = boyut;
    }

    /// <summary>Where the ramp under a flight of steps lies: its centre, its turn and its size.</summary>
    private static (Vector3 Orta, Quaternion Donme, Vector3 Boyut) RampaKutusu(MapStairs m, Vector2 bas, Vector3 ileri)
    {
        const float kalinlik = 0.4f;
        float yol = m.Depth * Math.Max(1, m.Steps);
        float egim = MathF.Atan2(m.Height, yol);
        float boy = MathF.Sqrt(yol * yol + m.Height * m.Height);
        var donme = QuaternionX.Euler(-egim * MathX.Rad2Deg, m.Yaw, 0f);
        var ust = Vector3.Transform(Vector3.UnitY, donme);
        var orta = new Vector3(bas.X, m.Height * 0.5f, bas.Y) + ileri * (yol * 0.5f) - ust * (kalinlik * 0.5f);
        return (orta, donme, new Vector3(m.Width, kalinlik, boy + 0.1f));
    }

    /// <summary>
    /// The static colliders <see cref="Kur"/> gives a map, as the navigation grid sees them: the base,
    /// the floor, walls, water, raised blocks, the ramps under the stairs and the tree trunks (doors
    /// swing on bodies of their own, crowns are triggers). Built with the same sizes and turns as
    /// the scene, so a grid baked from them is the grid the bots walk on.
    /// </summary>
    internal static List<StaticBox> StatikKutular(MapData h)
    {
        var kutular = new List<StaticBox>(4 + h.Walls.Count + h.Water.Count + h.Raised.Count + h.Stairs.Count + h.Trees.Count);
        static StaticBox Kutu(Vector3 merkez, Vector3 boyut, Quaternion donme) =>
            new(Matrix4x4.CreateScale(boyut) * Matrix4x4.CreateFromQuaternion(donme) * Matrix4x4.CreateTranslation(merkez), Vector3.One);
        float w = h.Floor[0], d = h.Floor[1];
        kutular.Add(Kutu(new Vector3(0f, -1.1f, 0f), new Vector3(w + 6f, 2f, d + 6f), QuaternionX.Euler(0f, 0f, 0f)));
        kutular.Add(Kutu(new Vector3(0f, -0.25f, 0f), new Vector3(w, 0.5f, d), QuaternionX.Euler(0f, 0f, 0f)));
        foreach (var duvar in h.Walls) kutular.Add(Kutu(duvar.Konum, duvar.Boyut, QuaternionX.Euler(0f, duvar.Yaw, 0f)));
        foreach (var su in h.Water)
            kutular.Add(Kutu(new Vector3(su.Position[0], -0.13f, su.Position[1]), new Vector3(su.Size[0], 0.3f, su.Size[1]), Quaternion.Identity));
        foreach (var b in h.Raised) kutular.Add(Kutu(MapVec.V3(b.Position), MapVec.V3(b.Size), QuaternionX.Euler(0f, 0f, 0f)));
        foreach (var m in h.Stairs)
        {
            var (orta, donme, boyut) = RampaKutusu(m, MapVec.V2(m.Position), Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(0f, m.Yaw, 0f)));
            kutular.Add(new StaticBox(Matrix4x4.CreateFromQuaternion(donme) * Matrix4x4.CreateTranslation(orta), boyut));
        }
        foreach (var a in h.Trees)
            kutular.Add(new StaticBox(Matrix4x4.CreateScale(new Vector3(0.45f, 1.8f, 0.45f)) * Matrix4x4.CreateTranslation(new Vector3(0f, 0.9f, 0f))
                * Matrix4x4.CreateTranslation(new Vector3(a[0], 0f, a[1])), Vector3.One));
        return kutular;
    }

    private static void Agac(Vector2 konum, Transform parent)
    {
        var agac = new GameObject("Agac", parent);
        agac.Transform.Position = new Vector3(konum.X, 0f, konum.Y);
        var govde = new GameObject("Govde", agac.Transform);
        govde.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        govde.Transform.LocalScale = new Vector3(0.45f, 1.8f, 0.45f);
        govde.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = MapPalettes.Govde; });
        // The trunk is the solid part of a tree; the crown has only a trigger.
        govde.AddComponent<BoxCollider>();

        var tepe = new GameObject("Tepe", agac.Transform) { Layer = Physics.IgnoreRaycastLayer };
        tepe.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        tepe.Transform.LocalScale = new Vector3(2.6f, 2.2f, 2.6f);
        tepe.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = MapPalettes.Yaprak; });
        // A trigger does not stop bodies. Its centre is in the crown's scaled space: -0.45 × 2.2
        // lowers it by 0.99, to 1.71 above the floor, nearer to the characters than the crown's
        // middle.
        tepe.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.95f; c.Center = new Vector3(0f, -0.45f, 0f); });
        tepe.AddComponent<ObjeTransparan>(o => o.seffafMat = MapPalettes.SeffafYaprak);
    }

    /// <summary>A bobbing arrow over the player's starting place, pointing down at it.</summary>
    private static void KilavuzOkuKur(Transform spawn)
    {
        var malzeme = new Material("KilavuzOku", MapPalettes.Hex("#FFD166")) { Emission = 0.4f };
        var ok = new GameObject("KilavuzOku", spawn) { Layer = Physics.IgnoreRaycastLayer };
        // Two units along the spawn's forward, the same distance Kamera uses for the player's
        // place.
        ok.Transform.LocalPosition = new Vector3(0f, 3.6f, 2f);
        // Turns local Z to point straight down, so the shaft and tip are laid out along Z and a
        // larger Z is lower.
        ok.Transform.LocalRotation = QuaternionX.Euler(90f, 0f, 0f);
        var sap = new GameObject("Sap", ok.Transform) { Layer = Physics.IgnoreRaycastLayer };
        sap.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.5f);
        sap.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = malzeme; r.CastShadows = false; });
        var uc = new GameObject("Uc", ok.Transform) { Layer = Physics.IgnoreRaycastLayer };
        uc.Transform.LocalPosition = new Vector3(0f, 0f, 0.42f);
        // Lays the cone's own Y axis along the arrow's Z, so it follows the shaft's direction.
        uc.Transform.LocalRotation = QuaternionX.Euler(90f, 0f, 0f);
        uc.Transform.LocalScale = new Vector3(0.42f, 0.36f, 0.42f);
        uc.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cone; r.SharedMaterial = malzeme; r.CastShadows = false; });
        ok.AddComponent<KilavuzOku>();
    }

    private static void Kamera(Transform spawn, Palet palet)
    {
        var oyuncuYeri = spawn.Position + spawn.Forward * 2f;
        // The same 1.25 that the follow camera applies by itself, giving (0, 10, -7.5); the two
        // factors must agree for the camera to start at its following distance.
        var takipUzakligi = KameraUzaklik * 1.25f;
        var kamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        kamera.Transform.Position = oyuncuYeri + takipUzakligi;
        // Looks back along the offset, straight at the player's place. The offset is in world axes
        // and does not turn with the spawn's yaw.
        kamera.Transform.Rotation = QuaternionX.LookRotation(-takipUzakligi, Vector3.UnitY);
        kamera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.BackgroundColor = new Color(0.62f, 0.82f, 0.96f); });
        kamera.AddComponent<KameraTakip>(k =>
        {
            k.baslangicKonum = spawn;
            // Passed without the 1.25, since the component lengthens it itself.
            k.uzaklik = KameraUzaklik;
            k.baslaUzaklik = KameraBaslaUzaklik;
        });
        kamera.AddComponent<DuvarSeffaflastir>(d =>
        {
            d.transparanDuvar = MapPalettes.SeffafDuvar;
            // The same material Duvar puts on the walls, next to the see-through one; a change of
            // wall material has to reach both places.
            d.tempMaterial = palet.duvarMaterial;
        });
    }
}
