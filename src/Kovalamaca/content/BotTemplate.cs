/*
 * Builds the bot's object tree in code and offers it through one Prefab whose factory is Build.
 * The order follows the references: the rig comes first because hats and weapons hang from its
 * bones, then the label, then physics and navigation, and DusmanKodu last, since it is handed the
 * hat container, body, label, flag and weapons made before it. Hats, weapons, the detection sphere
 * and the agent all start switched off, so other code has to enable whatever a given bot uses.
 */
using System.Numerics;
using Kovalamaca.Platform;

using static Kovalamaca.Content.TemplateParts;

namespace Kovalamaca.Content;

/// <summary>
/// The bot character: a small round-limbed figure with a hat, a name label and hidden weapons.
/// <code>
/// Dusman (tag NPC; DusmanKodu, NavMeshAgent, detection sphere, kinematic body, body capsule)
///   0 Model (Animator)
///       0 Body    skinned body in the bot's colour (dusmanMesh)
///       1 hips    the ragdoll (Vucut): bones with bodies, colliders and joints
///       2 Face    the eyes
///   1 IsimGrubu   screen-space label group: 0 Isim (the name), with the flag beside it
/// </code>
/// Everything on the bot sits on the ignore-ray-cast layer, so the bot's own probes (ground,
/// flee rays) and everyone else's see through bots and hit only the map.
/// </summary>
public static class BotTemplate
{
    /// <summary>Bots run a little slower than the player, so the player can both catch and escape them.</summary>
    public const float KosuHizi = 6.5f;

    /// <summary>Radius of the detection volume the bot tagger chases in.</summary>
    public const float AlgilamaYaricapi = 4.5f;

    public const int BotKatmani = Physics.IgnoreRaycastLayer;

    /// <summary>
    /// Build is passed as a delegate, so when and how often it runs is up to the Prefab.
    /// </summary>
    public static Prefab Prefab { get; } = new("Dusman", Build);

    private static GameObject Build()
    {
        var root = new GameObject("Dusman") { Tag = "NPC", Layer = BotKatmani };

        // Must stay the first child of the root: KovalayanNPC looks for the Animator on child 0
        // when it plays a kick.
        var model = Child("Model", root.Transform, Vector3.Zero);
        model.Layer = BotKatmani;
        var rig = HumanoidRig.Build(model.Transform, "hips");
        rig.AddRagdoll(totalMass: 12f);
        model.AddComponent<Animator>(a => { a.Rig = rig; a.States = CharacterStates.Table; });
        var govde = rig.BodyObject;

        // Comes after the model so that the label group becomes child 1 and leaves index 0 alone.
        var (etiket, bayrak) = Etiket(root.Transform);

        // Hangs from the head bone, 0.42 above its origin, so a hat follows the head through every
        // animation without code of its own.
        var sapkalar = Child("Sapkalar", rig.Head, new Vector3(0, 0.42f, 0));
        foreach (var sapka in SapkaModelleri())
        {
            var s = Child(sapka.Name, sapkalar.Transform, Vector3.Zero);
            s.AddComponent<MeshRenderer>(r => { r.Mesh = sapka; r.Material = new Material("Sapka", new Color(0.7f, 0.5f, 0.5f)); });
            s.SetActive(false);
        }

        // DusmanKodu receives this list in this order. The boxing gloves take two entries, indexes
        // 2 and 3, one for each hand, so a boxer needs both switched on.
        var silahlar = new List<GameObject>
        {
            Silah("Cekic", rig.HandR, Cekic()),
            Silah("Tava", rig.HandR, Tava()),
            Silah("BoksSag", rig.HandR, BoksEldiveni()),
            Silah("BoksSol", rig.HandL, BoksEldiveni()),
        };

        // Kinematic and without gravity because scripts write the position themselves:
        // KovalayanNPC eases the transform toward the agent's next position, and a simulated body
        // would pull against that.
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.FreezeRotation = true;
            rb.Mass = 60f;
        });
        // The centre is half the height, so the capsule runs from 0 to 1.9 and the root's origin
        // lies at the feet. The radius also feeds the catch distance: two unscaled bots touch at
        // 0.4 + 0.4 + 0.25 = 1.05, so the 2-unit minimum applies until a tagger's scale passes
        // 3.375.
        root.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.9f; c.Center = new Vector3(0, 0.95f, 0); });
        // KovalayanNPC reads this radius in Start and derives its give-up distance from it, at
        // scale 1 4.5 + 1 = 5.5 units. The extra unit keeps a target from being dropped right at
        // the edge where it was noticed.
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = AlgilamaYaricapi;
            c.Center = new Vector3(0, 0.9f, 0);
            c.Enabled = false;
        });
        // The agent's radius repeats the capsule's 0.4, so paths are planned for the width of the
        // real body; change the two together.
        root.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = KosuHizi;
            a.Acceleration = 10f;
            a.Radius = 0.4f;
            a.Enabled = false;
        });
        root.AddComponent<DusmanKodu>(d =>
        {
            d.Sapkalar = sapkalar.Transform;
            d.dusmanMesh = govde.Transform;
            d.dusmanIsim = etiket;
            d.dusmanBayrak = bayrak;
            d.silahlar = silahlar;
        });

        // Runs last, when hats, weapons and label exist, because children made without a layer
        // would otherwise keep their own.
        SetLayer(root.Transform, BotKatmani);
        return root;
    }

    // ---- name label ----

    private static (Text etiket, Image bayrak) Etiket(Transform root)
    {
        var grup = new GameObject("IsimGrubu", root, rectTransform: true);
        grup.AddComponent<Canvas>(c => c.SortingOrder = -10);

        // RectTransform is there to be read only because rectTransform is true; without it the
        // forced non-null access below would fail.
        var isim = new GameObject("Isim", grup.Transform, rectTransform: true);
        var isimRect = isim.RectTransform!;
        isimRect.SizeDelta = new Vector2(320, 64);
        var text = isim.AddComponent<Text>(t =>
        {
            t.FontSize = 44f;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleCenter;
            t.FontStyle = FontStyle.Bold;
            t.RaycastTarget = false;
        });
        isim.AddComponent<Outline>(o => { o.EffectColor = new Color(0, 0, 0, 0.9f); o.EffectDistance = new Vector2(2, -2); });

        // A child of the name, so the two move together. The name is 320 wide and reaches 160 left
        // of its middle; the flag, 54 wide and centred at -200, ends at -173, which leaves a gap
        // of 13.
        var bayrakGo = new GameObject("Bayrak", isim.Transform, rectTransform: true);
        var bayrakRect = bayrakGo.RectTransform!;
        bayrakRect.SizeDelta = new Vector2(54, 36);
        bayrakRect.AnchoredPosition = new Vector2(-200, 0);
        var bayrak = bayrakGo.AddComponent<Image>(i => { i.Sprite = new Sprite("flag"); i.RaycastTarget = false; i.CornerRadius = 4f; });
        return (text, bayrak);
    }

    // ---- hats ----

    private static Mesh[] SapkaModelleri() =>
    [
        new Mesh("PartiSapkasi",
            P(PrimitiveType.Cone, new Vector3(0, 0.22f, 0), new Vector3(0.3f, 0.44f, 0.3f)),
            P(PrimitiveType.Sphere, new Vector3(0, 0.46f, 0), new Vector3(0.1f))),
        new Mesh("SilindirSapka",
            P(PrimitiveType.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(0.54f, 0.015f, 0.54f)),
            P(PrimitiveType.Cylinder, new Vector3(0, 0.19f, 0), new Vector3(0.34f, 0.18f, 0.34f)),
            P(PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.35f, 0.025f, 0.35f))),
        new Mesh("Bere",
            P(PrimitiveType.Sphere, new Vector3(0, 0.02f, 0), new Vector3(0.48f, 0.32f, 0.48f)),
            P(PrimitiveType.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(0.49f, 0.04f, 0.49f)),
            P(PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.14f))),
        new Mesh("Tac",
            P(PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.38f, 0.05f, 0.38f)),
            P(PrimitiveType.Cone, new Vector3(0.14f, 0.16f, 0), new Vector3(0.09f, 0.14f, 0.09f)),
            P(PrimitiveType.Cone, new Vector3(-0.14f, 0.16f, 0), new Vector3(0.09f, 0.14f, 0.09f)),
            P(PrimitiveType.Cone, new Vector3(0, 0.16f, 0.14f), new Vector3(0.09f, 0.14f, 0.09f)),
            P(PrimitiveType.Cone, new Vector3(0, 0.16f, -0.14f), new Vector3(0.09f, 0.14f, 0.09f)),
            P(PrimitiveType.Sphere, new Vector3(0, 0.05f, 0.19f), new Vector3(0.06f))),
        new Mesh("Kasket",
            P(PrimitiveType.Sphere, new Vector3(0, 0f, 0), new Vector3(0.47f, 0.26f, 0.47f)),
            P(PrimitiveType.Cube, new Vector3(0, -0.03f, 0.24f), new Vector3(0.3f, 0.025f, 0.2f))),
    ];

    // ---- weapons ----

    private static GameObject Silah(string name, Transform el, Mesh mesh)
    {
        // Parented to a hand bone, so the mesh offsets are measured from the hand and the weapon
        // swings with the arm.
        var go = new GameObject(name, el);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, new Color(0.6f, 0.6f, 0.6f)); });
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The handle is turned 90 degrees about x so that its length runs along z, out of the hand
    /// toward the head centred at 0.55.
    /// </summary>
    private static Mesh Cekic() => new("Cekic",
        P(PrimitiveType.Cylinder, new Vector3(0, 0, 0.2f), new Vector3(0.06f, 0.3f, 0.06f), QuaternionX.Euler(90, 0, 0)),
        P(PrimitiveType.Cube, new Vector3(0, 0, 0.55f), new Vector3(0.36f, 0.2f, 0.2f)));

    /// <summary>
    /// The handle ends at z 0.34 and the disc, 0.24 in radius around 0.56, begins at 0.32, so they
    /// overlap slightly and show no gap.
    /// </summary>
    private static Mesh Tava() => new("Tava",
        P(PrimitiveType.Cube, new Vector3(0, 0, 0.16f), new Vector3(0.06f, 0.04f, 0.36f)),
        P(PrimitiveType.Cylinder, new Vector3(0, 0, 0.56f), new Vector3(0.48f, 0.03f, 0.48f)));

    /// <summary>
    /// Symmetric in x, so one shape serves both hands; each call creates a separate Mesh.
    /// </summary>
    private static Mesh BoksEldiveni() => new("BoksEldiveni",
        P(PrimitiveType.Sphere, new Vector3(0, -0.04f, 0.02f), new Vector3(0.26f, 0.28f, 0.3f)),
        P(PrimitiveType.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.18f, 0.06f, 0.18f)));
}
