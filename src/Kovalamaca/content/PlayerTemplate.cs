using System.Numerics;
using Kovalamaca.Platform;

using static Kovalamaca.Content.TemplateParts;

namespace Kovalamaca.Content;

/// <summary>
/// The player character: a round-limbed figure on a ring marker, with a screen name label,
/// hidden weapons in the hands and the target pointer at its feet.
/// <code>
/// Oyuncu (tag Player; Hareket, HedefToplama, body, body capsule, contact sphere)
///   0 Model        the mesh parent: heading and height over water (Animator)
///       0 Body     the skinned body in the player's colour (oyuncuMesh)
///       1 Hips     the ragdoll (vucut): bones with bodies, colliders and joints;
///                  the facing marker on the chest, the head-top marker
///       2 Face     the eyes
///       3-6 Cekic, Tava, BoksSag, BoksSol  the hidden weapons, each kept on its hand by a
///                  bone follower: outside the ragdoll, which is switched off after a get-up
///   1 AltGosterge  the ring under the feet (altGosterge)
///   2 IsimGrubu    screen-space label group: 0 Isim (the name, isim)
///   3 EnYakinHedefOku  the pointer to the nearest target pickup (altHedefGosterge)
///       0 Ok       the arrow
///       1 YolIzi   the trail of marks along the way round the walls to that pickup
/// </code>
/// Everything sits on the ignore-ray-cast layer, so the player's ground and water probes, cast
/// from inside its own body, see only the map; the ragdoll's bone colliders sit on the ragdoll
/// layer, which never collides with the ignore-ray-cast layer, so the thrown body does not fight
/// the character's own capsule and contact volume.
/// </summary>
public static class PlayerTemplate
{
    public const int OyuncuKatmani = Physics.IgnoreRaycastLayer;

    /// <summary>Layer of the ragdoll's bones.</summary>
    public const int RagdollKatmani = 11;

    /// <summary>Mass of the whole ragdoll: heavy enough that the throw at death is a hop, not a launch.</summary>
    public const float RagdollKutlesi = 40f;

    public static Prefab Prefab { get; } = new("Oyuncu", Build);

    private static GameObject Build()
    {
        var root = new GameObject("Oyuncu") { Tag = "Player", Layer = OyuncuKatmani };

        var model = Child("Model", root.Transform, new Vector3(0f, 0.018f, 0f));
        var animator = model.AddComponent<Animator>(a => a.States = CharacterStates.Table);
        var rig = HumanoidRig.Build(model.Transform, "Hips");
        rig.AddRagdoll(RagdollKutlesi);
        rig.Body.Material = new Material("OyuncuGovde", new Color(0.9f, 0.9f, 0.9f)) { Glossiness = 0.35f };

        // Out of the back: pointing down when the body lies face-up.
        var bakis = Child("BakisPaneli", rig.Chest, new Vector3(0f, 0.1f, 0f));
        bakis.Transform.LocalRotation = QuaternionX.Euler(0f, 180f, 0f);
        var basUcu = Child("BasUcu", rig.Head, new Vector3(0f, 0.46f * rig.Scale, 0f));

        var silahlar = new List<GameObject>
        {
            Silah("Cekic", model.Transform, rig.HandR, Cekic()),
            Silah("Tava", model.Transform, rig.HandR, Tava()),
            Silah("BoksSag", model.Transform, rig.HandR, BoksEldiveni()),
            Silah("BoksSol", model.Transform, rig.HandL, BoksEldiveni()),
        };

        var altGosterge = Child("AltGosterge", root.Transform, new Vector3(0f, 0.03f, 0f));
        altGosterge.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Halka();
            r.SharedMaterial = new Material("OyuncuHalkasi", new Color(1f, 1f, 1f, 0.85f)) { Unlit = true, Transparent = true };
            r.CastShadows = false;
        });

        var isim = Etiket(root.Transform);

        var gosterge = GameObject.Instantiate(EffectTemplates.NearestTargetPointer, root.Transform);
        YolIzi(gosterge.Transform);

        root.AddComponent<Rigidbody>(rb =>
        {
            rb.FreezeRotation = true;
            rb.UseGravity = true;
            rb.Mass = 1f;
            // Run into a wall at an angle, the character slides along it; the floor still grips.
            rb.SlidesOnWalls = true;
        });
        root.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.75f; c.Center = new Vector3(0f, 0.9f, 0f); });
        // Bots steer round the player's body instead of shoving it.
        root.AddComponent<NavMeshObstacle>(o => o.Radius = 0.4f);

        root.AddComponent<Hareket>(h =>
        {
            h.bakisPaneli = bakis.Transform;
            h.altHedefGosterge = gosterge;
            h.basUcuKonumu = basUcu.Transform;
            h.kayitlarim = new Kayit
            {
                SirtUstuEsitlemeAcisi = [.. LyingPoses.FaceUpPose],
                YuzUstuEsitlemeAcisi = [.. LyingPoses.FaceDownPose],
            };
            h.altGosterge = altGosterge;
            h.animatorKontrol = animator;
            h.vucut = rig.Hips.GameObject;
            h.isim = isim;
            h.oyuncuMesh = rig.Body.Transform;
        });
        root.AddComponent<HedefToplama>(t => t.silahlar = silahlar);

        SetLayer(root.Transform, OyuncuKatmani);
        foreach (var kemik in rig.RagdollBones) kemik.GameObject.Layer = RagdollKatmani;
        Physics.IgnoreLayerCollision(OyuncuKatmani, RagdollKatmani, true);
        // The player's own body is what the close-up at the end of a match shows: its limbs keep out of each
        // other as it lands (a bot's corpse, seen from afar among hundreds, does without).
        Physics.IgnoreOwnRagdollCollision(RagdollKatmani, false);
        return root;
    }

    /// <summary>Marks of the trail that leads round the walls to the pointer's pickup.</summary>
    public const int YolIziAdet = 7;

    /// <summary>Width and length of a trail mark's head, world units.</summary>
    public const float IzUcuGenisligi = 0.34f, IzUcuBoyu = 0.78f;

    /// <summary>
    /// The trail along the way to the pointer's pickup: small flat arrowheads on the ground, in
    /// the target colour, placed in the world each frame. It sits under the pointer, so it hides
    /// with it during a fall.
    /// </summary>
    private static void YolIzi(Transform gosterge)
    {
        var iz = new GameObject("YolIzi", gosterge);
        var malzeme = new Material("YolIzi", Color.White) { Unlit = true, Transparent = true };
        var izler = new Transform[YolIziAdet];
        for (int i = 0; i < YolIziAdet; i++)
        {
            var isaret = new GameObject("Iz", iz.Transform);
            // A long, narrow head lying flat, its point ahead: seen from the camera's slant its
            // point stays the sharpest corner whichever way the trail runs (a head as wide as
            // it is long, foreshortened, showed a base corner as its point).
            var uc = Child("IzUcu", isaret.Transform, Vector3.Zero);
            uc.Transform.LocalRotation = QuaternionX.Euler(90f, 0f, 0f);
            uc.Transform.LocalScale = new Vector3(IzUcuGenisligi, IzUcuBoyu, 0.04f);
            uc.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cone; r.SharedMaterial = malzeme; r.CastShadows = false; r.Enabled = false; });
            izler[i] = isaret.Transform;
        }
        iz.AddComponent<HedefeYolGosterme>(y => y.izler = izler);
    }

    private static Text Etiket(Transform root)
    {
        var grup = new GameObject("IsimGrubu", root, rectTransform: true);
        grup.AddComponent<Canvas>(c => c.SortingOrder = -10);
        var isim = new GameObject("Isim", grup.Transform, rectTransform: true);
        isim.RectTransform!.SizeDelta = new Vector2(360, 64);
        var text = isim.AddComponent<Text>(t =>
        {
            t.Content = "You"; // until the side choice puts the nickname here
            t.FontSize = 48f;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleCenter;
            t.FontStyle = FontStyle.Bold;
            t.RaycastTarget = false;
        });
        isim.AddComponent<Outline>(o => { o.EffectColor = new Color(0f, 0f, 0f, 0.9f); o.EffectDistance = new Vector2(2, -2); });
        return text;
    }

    // ---- models ----

    /// <summary>A flat ring of short segments, 1.3 units across.</summary>
    private static Mesh Halka()
    {
        const int parca = 24;
        const float yaricap = 0.65f;
        var parts = new MeshPart[parca];
        for (int i = 0; i < parca; i++)
        {
            float aci = i * 360f / parca;
            float rad = aci / MathX.Rad2Deg;
            var konum = new Vector3(MathF.Sin(rad) * yaricap, 0f, MathF.Cos(rad) * yaricap);
            parts[i] = P(PrimitiveType.Cube, konum, new Vector3(0.19f, 0.02f, 0.07f), QuaternionX.Euler(0f, aci + 90f, 0f));
        }
        return new Mesh("OyuncuHalkasi", parts);
    }

    /// <summary>
    /// A hidden weapon on the model, held in the hand <paramref name="el"/> by a bone follower: the
    /// hands belong to the ragdoll, which is off whenever the character stands, so a weapon under
    /// a hand bone would not be drawn after the first get-up.
    /// </summary>
    private static GameObject Silah(string name, Transform model, Transform el, Mesh mesh)
    {
        var go = new GameObject(name, model);
        go.Transform.SetPositionAndRotation(el.Position, el.Rotation);
        go.AddComponent<BoneFollower>(f => f.Bone = el);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, new Color(0.6f, 0.6f, 0.6f)); });
        go.SetActive(false);
        return go;
    }

    // Held in a fist hanging at the side: the handle runs forward out of the hand.
    private static Mesh Cekic() => new("Cekic",
        P(PrimitiveType.Cylinder, new Vector3(0f, -0.05f, 0.18f), new Vector3(0.06f, 0.3f, 0.06f), QuaternionX.Euler(90f, 0f, 0f)),
        P(PrimitiveType.Cube, new Vector3(0f, -0.05f, 0.5f), new Vector3(0.34f, 0.2f, 0.2f)));

    private static Mesh Tava() => new("Tava",
        P(PrimitiveType.Cube, new Vector3(0f, -0.05f, 0.16f), new Vector3(0.06f, 0.04f, 0.34f)),
        P(PrimitiveType.Cylinder, new Vector3(0f, -0.05f, 0.54f), new Vector3(0.46f, 0.03f, 0.46f)),
        P(PrimitiveType.Cylinder, new Vector3(0f, -0.025f, 0.54f), new Vector3(0.48f, 0.04f, 0.48f)));

    private static Mesh BoksEldiveni() => new("BoksEldiveni",
        P(PrimitiveType.Sphere, new Vector3(0f, -0.06f, 0.02f), new Vector3(0.25f, 0.28f, 0.29f)),
        P(PrimitiveType.Sphere, new Vector3(0.09f, -0.02f, 0.08f), new Vector3(0.1f, 0.12f, 0.12f)),
        P(PrimitiveType.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(0.19f, 0.06f, 0.19f)));
}
