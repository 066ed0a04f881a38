using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>The bones of a character's skeleton, in the order the animation clips use.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    UpperArmL, LowerArmL, HandL,
    UpperArmR, LowerArmR, HandR,
    UpperLegL, LowerLegL, FootL,
    UpperLegR, LowerLegR, FootR,
}

/// <summary>
/// A character's skeleton and skinned body, built in code: a chunky, big-headed figure standing
/// on y = 0 of its parent and facing +z (its right hand on +x). Every bone's rest rotation is the
/// identity with the limbs hanging straight down, so an animation pose is just a set of local
/// rotations. Built under a model object it adds, in this order:
/// <code>
/// parent
///   Body      the skinned body in one material (its colour is the character's colour)
///   {name}    the hips, root of the skeleton (the ragdoll body once AddRagdoll ran)
///   Face      the eyes, a second skinned renderer in a dark material
/// </code>
/// The body parts follow the bones whether or not the bone objects are active: the renderers sit
/// outside the skeleton, so switching the ragdoll off does not hide the character.
/// </summary>
public sealed class HumanoidRig
{
    public const int BoneCount = 17;

    /// <summary>Standing height at which <see cref="Build"/>'s proportions are authored.</summary>
    public const float ReferenceHeight = 1.8f;

    private readonly Transform[] bones = new Transform[BoneCount];
    private readonly List<Transform> ragdollBones = [];

    private HumanoidRig(float height) => Height = height;

    /// <summary>Standing height of the character in its parent's units.</summary>
    public float Height { get; }

    /// <summary>Size of this rig relative to <see cref="ReferenceHeight"/>.</summary>
    public float Scale => Height / ReferenceHeight;

    /// <summary>Every bone, indexed by <see cref="HumanBone"/>.</summary>
    public IReadOnlyList<Transform> Bones => bones;

    public Transform this[HumanBone bone] => bones[(int)bone];

    public Transform Hips => bones[(int)HumanBone.Hips];
    public Transform Spine => bones[(int)HumanBone.Spine];
    public Transform Chest => bones[(int)HumanBone.Chest];
    public Transform Neck => bones[(int)HumanBone.Neck];
    public Transform Head => bones[(int)HumanBone.Head];
    public Transform UpperArmL => bones[(int)HumanBone.UpperArmL];
    public Transform LowerArmL => bones[(int)HumanBone.LowerArmL];
    public Transform HandL => bones[(int)HumanBone.HandL];
    public Transform UpperArmR => bones[(int)HumanBone.UpperArmR];
    public Transform LowerArmR => bones[(int)HumanBone.LowerArmR];
    public Transform HandR => bones[(int)HumanBone.HandR];
    public Transform UpperLegL => bones[(int)HumanBone.UpperLegL];
    public Transform LowerLegL => bones[(int)HumanBone.LowerLegL];
    public Transform FootL => bones[(int)HumanBone.FootL];
    public Transform UpperLegR => bones[(int)HumanBone.UpperLegR];
    public Transform LowerLegR => bones[(int)HumanBone.LowerLegR];
    public Transform FootR => bones[(int)HumanBone.FootR];

    /// <summary>The object carrying <see cref="Body"/>.</summary>
    public GameObject BodyObject => Body.GameObject;

    /// <summary>The skinned body: one material, so its colour is the character's colour.</summary>
    public SkinnedMeshRenderer Body { get; private set; } = null!;

    /// <summary>The eyes, in a material of their own; null on a rig found by <see cref="Find"/> without one.</summary>
    public SkinnedMeshRenderer? Face { get; private set; }

    /// <summary>Where the hips stand in their parent when the character is upright.</summary>
    public Vector3 HipsRestPosition { get; private set; }

    /// <summary>
    /// The bones that carry a rigid body, in the order a depth-first search from the hips finds
    /// them (the order of <see cref="RagdollBoneOrder"/>); empty until <see cref="AddRagdoll"/>.
    /// </summary>
    public IReadOnlyList<Transform> RagdollBones => ragdollBones;

    /// <summary>The twelve ragdoll bones, in depth-first order from the hips.</summary>
    public static IReadOnlyList<HumanBone> RagdollBoneOrder { get; } =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Head,
        HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.UpperArmR, HumanBone.LowerArmR,
        HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.UpperLegR, HumanBone.LowerLegR,
    ];

    /// <summary>Object names of the bones, indexed by <see cref="HumanBone"/> (the hips take the name given to Build).</summary>
    public static IReadOnlyList<string> BoneNames { get; } =
    [
        "hips", "spine", "chest", "neck", "head",
        "upperArm.L", "lowerArm.L", "hand.L",
        "upperArm.R", "lowerArm.R", "hand.R",
        "upperLeg.L", "lowerLeg.L", "foot.L",
        "upperLeg.R", "lowerLeg.R", "foot.R",
    ];

    private static readonly HumanBone?[] ParentOf =
    [
        null, HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Neck,
        HumanBone.Chest, HumanBone.UpperArmL, HumanBone.LowerArmL,
        HumanBone.Chest, HumanBone.UpperArmR, HumanBone.LowerArmR,
        HumanBone.Hips, HumanBone.UpperLegL, HumanBone.LowerLegL,
        HumanBone.Hips, HumanBone.UpperLegR, HumanBone.LowerLegR,
    ];

    /// <summary>The parent bone of <paramref name="bone"/>, or null for the hips.</summary>
    public static HumanBone? Parent(HumanBone bone) => ParentOf[(int)bone];

    // Rest positions at the reference height, each relative to the parent bone (hips: to the parent object).
    private static readonly Vector3[] RestOffsets =
    [
        new(0, 0.80f, 0), new(0, 0.10f, 0), new(0, 0.20f, 0), new(0, 0.20f, 0), new(0, 0.04f, 0),
        new(-0.29f, 0.14f, 0), new(0, -0.26f, 0), new(0, -0.24f, 0),
        new(0.29f, 0.14f, 0), new(0, -0.26f, 0), new(0, -0.24f, 0),
        new(-0.12f, -0.06f, 0), new(0, -0.34f, 0), new(0, -0.32f, 0),
        new(0.12f, -0.06f, 0), new(0, -0.34f, 0), new(0, -0.32f, 0),
    ];

    /// <summary>
    /// Builds the skeleton and the skinned body under <paramref name="parent"/>. The hips object is
    /// named <paramref name="name"/>; the other bones are named as in <see cref="BoneNames"/>. An
    /// <see cref="Animator"/> on the parent without a rig gets this one.
    /// </summary>
    public static HumanoidRig Build(Transform parent, string name = "Hips", float height = ReferenceHeight)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!(height > 0) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "A character needs a positive height");
        var rig = new HumanoidRig(height);
        float k = rig.Scale;

        var bodyObject = new GameObject("Body", parent);
        bodyObject.Layer = parent.GameObject.Layer;
        rig.Body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        rig.Body.SharedMaterial = new Material("Body", new Color(0.9f, 0.9f, 0.9f)) { Glossiness = 0.35f };

        for (int i = 0; i < BoneCount; i++)
        {
            var p = ParentOf[i];
            var go = new GameObject(i == 0 ? name : BoneNames[i], p is null ? parent : rig.bones[(int)p.Value]);
            go.Layer = parent.GameObject.Layer;
            go.Transform.LocalPosition = RestOffsets[i] * k;
            rig.bones[i] = go.Transform;
        }
        rig.HipsRestPosition = rig.Hips.LocalPosition;

        var faceObject = new GameObject("Face", parent);
        faceObject.Layer = parent.GameObject.Layer;
        rig.Face = faceObject.AddComponent<SkinnedMeshRenderer>();
        rig.Face.SharedMaterial = new Material("Eyes", new Color(0.07f, 0.07f, 0.09f)) { Glossiness = 0.9f };
        rig.Face.CastShadows = false;

        rig.AddBodyParts(k);
        // A controller already on the model drives this rig without looking for it by name.
        if (parent.GameObject.GetComponent<Animator>() is { Rig: null } animator) animator.Rig = rig;
        return rig;
    }

    private void AddBodyParts(float k)
    {
        var body = Body;
        void Part(HumanBone bone, Mesh mesh, Vector3 offset, Vector3 scale) => body.AddPart(this[bone], mesh, offset * k, scale * k);

        // Torso: a soft bean of pelvis, belly and chest.
        Part(HumanBone.Hips, Mesh.Sphere, new(0, 0.0f, 0), new(0.46f, 0.34f, 0.34f));
        Part(HumanBone.Spine, Mesh.Capsule, new(0, 0.07f, 0), new(0.47f, 0.16f, 0.35f));
        Part(HumanBone.Chest, Mesh.Capsule, new(0, 0.08f, 0), new(0.51f, 0.18f, 0.36f));
        // A big round head.
        Part(HumanBone.Head, Mesh.Sphere, new(0, 0.22f, 0), new(0.50f, 0.48f, 0.48f));
        foreach (var (upper, lower, hand) in new[]
                 {
                     (HumanBone.UpperArmL, HumanBone.LowerArmL, HumanBone.HandL),
                     (HumanBone.UpperArmR, HumanBone.LowerArmR, HumanBone.HandR),
                 })
        {
            Part(upper, Mesh.Capsule, new(0, -0.12f, 0), new(0.17f, 0.21f, 0.17f));
            Part(lower, Mesh.Capsule, new(0, -0.11f, 0), new(0.15f, 0.19f, 0.15f));
            Part(hand, Mesh.Sphere, new(0, -0.05f, 0), new(0.17f, 0.17f, 0.17f));
        }
        foreach (var (upper, lower, foot) in new[]
                 {
                     (HumanBone.UpperLegL, HumanBone.LowerLegL, HumanBone.FootL),
                     (HumanBone.UpperLegR, HumanBone.LowerLegR, HumanBone.FootR),
                 })
        {
            Part(upper, Mesh.Capsule, new(0, -0.16f, 0), new(0.22f, 0.27f, 0.22f));
            Part(lower, Mesh.Capsule, new(0, -0.15f, 0), new(0.19f, 0.245f, 0.19f));
            // Rounded shoes whose soles touch the ground.
            Part(foot, Mesh.Sphere, new(0, -0.015f, 0.05f), new(0.20f, 0.13f, 0.30f));
        }

        if (Face is { } face)
        {
            foreach (float x in new[] { -0.095f, 0.095f })
                face.AddPart(Head, Mesh.Sphere, new Vector3(x, 0.25f, 0.215f) * k, new Vector3(0.07f, 0.10f, 0.05f) * k);
        }
    }

    /// <summary>
    /// Finds a rig under <paramref name="root"/> by bone names (also accepting "_" for "." in the
    /// side suffix), or null when the skeleton is incomplete. The hips are the parent of the
    /// object named "spine".
    /// </summary>
    public static HumanoidRig? Find(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var spine = Transform.FindDescendant(root, "spine");
        if (spine?.Parent is null) return null;
        var rig = new HumanoidRig(ReferenceHeight);
        rig.bones[0] = spine.Parent;
        for (int i = 1; i < BoneCount; i++)
        {
            var t = Transform.FindDescendant(rig.bones[0], BoneNames[i]) ?? Transform.FindDescendant(rig.bones[0], BoneNames[i].Replace('.', '_'));
            if (t is null) return null;
            rig.bones[i] = t;
        }
        rig.HipsRestPosition = rig.Hips.LocalPosition;
        rig.Body = root.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        for (int i = 0; i < RagdollBoneOrder.Count; i++)
        {
            if (rig[RagdollBoneOrder[i]].GameObject.GetComponent<Rigidbody>() is not null)
                rig.ragdollBones.Add(rig[RagdollBoneOrder[i]]);
        }
        return rig;
    }

    // ---- ragdoll ----

    private readonly record struct RagdollPart(HumanBone Bone, float MassShare, float Swing, float Twist);

    private static readonly RagdollPart[] RagdollParts =
    [
        new(HumanBone.Hips, 0.15f, 0, 0),
        new(HumanBone.Spine, 0.12f, 20, 15),
        new(HumanBone.Chest, 0.15f, 20, 15),
        new(HumanBone.Head, 0.10f, 40, 45),
        new(HumanBone.UpperArmL, 0.05f, 80, 40),
        new(HumanBone.LowerArmL, 0.04f, 70, 30),
        new(HumanBone.UpperArmR, 0.05f, 80, 40),
        new(HumanBone.LowerArmR, 0.04f, 70, 30),
        new(HumanBone.UpperLegL, 0.09f, 60, 25),
        new(HumanBone.LowerLegL, 0.06f, 70, 10),
        new(HumanBone.UpperLegR, 0.09f, 60, 25),
        new(HumanBone.LowerLegR, 0.06f, 70, 10),
    ];

    /// <summary>
    /// Makes the skeleton a ragdoll: the twelve main bones get a kinematic rigid body, a collider
    /// sized to their body part and (all but the hips) a character joint to the parent bone's body.
    /// The colliders are left enabled; the character code decides when the ragdoll is physical.
    /// While kinematic (the character animated) the bones stay out of the physics world: living limbs
    /// push nothing and no trigger sees them; the character's root colliders stand for it. Turned
    /// dynamic they join the world at their animated pose and speed.
    /// </summary>
    public void AddRagdoll(float totalMass = 10f)
    {
        if (ragdollBones.Count > 0) return;
        if (!(totalMass > 0)) totalMass = 10f;
        float k = Scale;
        var bodies = new Dictionary<HumanBone, Rigidbody>();
        foreach (var part in RagdollParts)
        {
            var go = this[part.Bone].GameObject;
            AddCollider(go, part.Bone, k);
            var rb = go.AddComponent<Rigidbody>(r =>
            {
                r.Mass = totalMass * part.MassShare;
                r.IsKinematic = true;
                r.OutOfWorldWhileKinematic = true;
                r.Drag = 0.05f;
                r.AngularDrag = 0.5f;
            });
            bodies[part.Bone] = rb;
            var parentBone = Parent(part.Bone);
            while (parentBone is not null && !bodies.ContainsKey(parentBone.Value)) parentBone = Parent(parentBone.Value);
            if (parentBone is { } pb)
            {
                var connected = bodies[pb];
                go.AddComponent<CharacterJoint>(j =>
                {
                    j.ConnectedBody = connected;
                    j.SwingLimit = part.Swing;
                    j.LowTwistLimit = -part.Twist;
                    j.HighTwistLimit = part.Twist;
                    j.Axis = Vector3.UnitY;
                });
            }
            ragdollBones.Add(this[part.Bone]);
        }
    }

    private static void AddCollider(GameObject go, HumanBone bone, float k)
    {
        switch (bone)
        {
            case HumanBone.Hips:
                go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.40f, 0.26f, 0.28f) * k; });
                break;
            case HumanBone.Spine:
                go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.40f, 0.20f, 0.28f) * k; c.Center = new Vector3(0, 0.09f, 0) * k; });
                break;
            case HumanBone.Chest:
                go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.44f, 0.28f, 0.30f) * k; c.Center = new Vector3(0, 0.10f, 0) * k; });
                break;
            case HumanBone.Head:
                go.AddComponent<SphereCollider>(c => { c.Radius = 0.24f * k; c.Center = new Vector3(0, 0.22f, 0) * k; });
                break;
            case HumanBone.UpperArmL or HumanBone.UpperArmR:
                Capsule(go, 0.075f * k, 0.34f * k, -0.13f * k);
                break;
            case HumanBone.LowerArmL or HumanBone.LowerArmR:
                Capsule(go, 0.07f * k, 0.36f * k, -0.15f * k); // the hand included
                break;
            case HumanBone.UpperLegL or HumanBone.UpperLegR:
                Capsule(go, 0.095f * k, 0.42f * k, -0.16f * k);
                break;
            case HumanBone.LowerLegL or HumanBone.LowerLegR:
                Capsule(go, 0.085f * k, 0.40f * k, -0.17f * k); // the foot included
                break;
        }
    }

    private static void Capsule(GameObject go, float radius, float height, float centerY) =>
        go.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Center = new Vector3(0, centerY, 0); });
}
