/*
 * Builds a fixed test scene in code and keeps it moving with a few small behaviours. Install
 * registers Build as the only scene and loads it; Build then sets up camera, light, walls and
 * props, calls Figure eight times and ends with Hud. Box and UiObject are the shared helpers for
 * world objects and for HUD elements. After that the Demo behaviours do the work in their Update
 * methods, taking their pace from Time and finding what they move on their own object or in fields
 * that Figure filled in.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// A scene that shows everything the window draws (<c>--demo</c>): a floor, walls, a see-through
/// wall, water, eight walking figures of fifteen parts, confetti, and a HUD with rich text,
/// images, sprites, flags, a button, a slider and a text field.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Figure indexes this table directly with 0 to 7, so it needs at least eight entries; the wall
    /// colours wrap round its length instead.
    /// </summary>
    private static readonly Color[] Pastels =
    [
        new(1f, 0.62f, 0.66f), new(0.62f, 0.82f, 1f), new(0.7f, 0.93f, 0.7f), new(1f, 0.86f, 0.55f),
        new(0.8f, 0.7f, 1f), new(1f, 0.72f, 0.5f), new(0.55f, 0.9f, 0.88f), new(0.98f, 0.75f, 0.9f),
    ];

    /// <summary>
    /// Makes the engine current first, because Build creates its objects and reads Screen and
    /// RenderSettings without naming an engine. Index 0 is the one scene in the list set just
    /// before.
    /// </summary>
    public static void Install(Engine engine)
    {
        engine.MakeCurrent();
        engine.Scenes.SetBuildList([new SceneDefinition("Demo", () => Build(engine))]);
        engine.Scenes.LoadSceneNow(0);
    }

    /// <summary>
    /// Places one mesh in the world, a cube unless another is given. The material is shared, not
    /// made per box, so changing it later changes every box that was given the same one. The
    /// renderer is returned for callers that add more to the object, as the water does.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 pos, Vector3 scale, Material mat, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Cube;
        r.SharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Order matters in a few places only: materials come before the boxes that use them, and a
    /// renderer or particle system is added before the behaviour that looks it up.
    /// </summary>
    private static void Build(Engine engine)
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.62f, 0.8f, 0.96f);
        // The camera stands 13 up and looks at a point 16 ahead of it on the floor, so it looks
        // down at about 39 degrees. That point is also the centre of the circle the figures walk.
        camGo.Transform.Position = new Vector3(0, 13f, -13f);
        camGo.Transform.LookAt(new Vector3(0, 0, 3f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = QuaternionX.Euler(55f, -35f, 0f);
        RenderSettings.AmbientColor = new Color(0.5f, 0.52f, 0.6f);

        // The box is centred at -0.25 and 0.5 thick, which puts its top at height 0 for a unit
        // cube. Walls, figures and water take their heights from that level.
        var floor = new Material("Floor", new Color(0.96f, 0.93f, 0.88f)) { MainTexture = TextureKind.Checker, MainTextureScale = new Vector2(8, 12) };
        Box("Floor", new Vector3(0, -0.25f, 3), new Vector3(18, 0.5f, 26), floor);

        // Walls round the edge and a maze of short walls: about sixty.
        var wallMats = new Material[4];
        // Takes every other pastel: 0, 2, 4 and 6.
        for (int i = 0; i < wallMats.Length; i++) wallMats[i] = new Material("Wall" + i, Pastels[i * 2 % Pastels.Length]);
        // Runs on through both wall loops to deal the four materials in turn. As it grows by two
        // per pass, opposite walls never get the same material in one pass: 0 and 1, then 2 and 3,
        // then 0 and 1 again.
        int n = 0;
        // Nine pieces from x = -8.5 to 8.5; a step of 2.125 with pieces 2 wide leaves gaps of
        // 0.125.
        for (int i = 0; i < 9; i++)
        {
            Box("Wall", new Vector3(-8.5f + i * 2.125f, 0.5f, -9.5f), new Vector3(2f, 1f, 0.4f), wallMats[n++ % 4]);
            Box("Wall", new Vector3(-8.5f + i * 2.125f, 0.5f, 15.5f), new Vector3(2f, 1f, 0.4f), wallMats[n++ % 4]);
        }
        // Twelve pieces a side from z = -8.5 to 14.6, with gaps of 0.1, joining the front and back
        // rows.
        for (int i = 0; i < 12; i++)
        {
            Box("Wall", new Vector3(-8.8f, 0.5f, -8.5f + i * 2.1f), new Vector3(0.4f, 1f, 2f), wallMats[n++ % 4]);
            Box("Wall", new Vector3(8.8f, 0.5f, -8.5f + i * 2.1f), new Vector3(0.4f, 1f, 2f), wallMats[n++ % 4]);
        }
        for (int i = 0; i < 14; i++)
        {
            // Five columns 3 apart and, through the integer division, rows 6.5 apart; odd blocks
            // are pushed 1.5 further back. Block 7 is in column 2 of row 1, so x = 0 and z = -4 +
            // 6.5 + 1.5 = 4.
            float x = -6f + (i % 5) * 3f, z = -4f + (i / 5) * 6.5f + (i % 2) * 1.5f;
            // Blocks 0, 3, 6 and so on are turned to run along z, the rest along x.
            bool along = i % 3 != 0;
            Box("Block", new Vector3(x, 0.45f, z), along ? new Vector3(1.8f, 0.9f, 0.4f) : new Vector3(0.4f, 0.9f, 1.8f), wallMats[i % 4]);
        }
        // See-through needs both the alpha of 0.4 and the Transparent flag.
        var glass = new Material("Glass", new Color(0.75f, 0.9f, 1f, 0.4f)) { Transparent = true, Glossiness = 0.8f };
        Box("See-through wall", new Vector3(0, 1f, -1.5f), new Vector3(5f, 2f, 0.3f), glass);

        var waterMat = new Material("Water", new Color(0.45f, 0.74f, 0.95f)) { MainTexture = TextureKind.Water, MainTextureScale = new Vector2(2, 2), Glossiness = 0.9f };
        // Lifted 0.02 above the floor's top, since two surfaces at the same height would flicker
        // through each other.
        var water = Box("Water", new Vector3(4.5f, 0.02f, 10f), new Vector3(0.6f, 1f, 0.5f), waterMat, Mesh.Plane);
        // Must sit on the object that holds the MeshRenderer, because DemoWater looks for it there
        // on every update.
        water.GameObject.AddComponent<DemoWater>();

        // Props: spheres, capsules, cylinders, cones.
        Box("Ball", new Vector3(-5f, 0.6f, 10f), new Vector3(1.2f), new Material("Ball", Pastels[3]) { Glossiness = 0.7f }, Mesh.Sphere);
        Box("Pillar", new Vector3(6.5f, 1f, -6f), new Vector3(0.8f, 1f, 0.8f), new Material("Pillar", Pastels[6]), Mesh.Cylinder);
        Box("Cone", new Vector3(-6.5f, 0.5f, -6f), new Vector3(1f), new Material("Cone", Pastels[5]), Mesh.Cone);
        Box("Capsule", new Vector3(-2.5f, 1f, 12f), new Vector3(0.8f), new Material("Capsule", Pastels[4]), Mesh.Capsule);

        // Eight is tied to the table of pastels and to the spacing of an eighth of a turn in
        // Figure; a change here needs both changed.
        for (int i = 0; i < 8; i++) Figure(i);

        var confetti = new GameObject("Confetti");
        confetti.Transform.Position = new Vector3(0, 1.5f, 5f);
        // DestroyWhenDone is off so that the object outlives its first burst; DemoConfetti plays
        // this same system again and again.
        confetti.AddComponent<ParticleSystem>(p => { p.RandomHue = true; p.BurstCount = 80; p.DestroyWhenDone = false; p.StartSpeed = 7f; p.SpreadAngle = 40f; });
        confetti.AddComponent<DemoConfetti>();

        Hud(engine);
    }

    /// <summary>A walking figure: fifteen parts on a small rig, all in one body colour.</summary>
    private static void Figure(int index)
    {
        var root = new GameObject("Figure" + index);
        // Spreads the figures evenly round a circle of radius 5 about (0, 0, 3). Figure 2 gets a
        // quarter turn and stands at (5, 0, 3). DemoWalker repeats the same formula, so a figure
        // does not jump at its first update.
        float angle = index * MathF.Tau / 8f;
        root.Transform.Position = new Vector3(MathF.Sin(angle) * 5f, 0, 3f + MathF.Cos(angle) * 5f);
        var rig = new GameObject("Rig", root.Transform);
        // Makes an empty joint whose position is relative to its parent, so offsets add up along
        // the chain: hips at 0.9, chest at 1.35, head at 1.9. Turning a joint carries along
        // whatever hangs from it.
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var b = new GameObject(name, parent).Transform;
            b.LocalPosition = at;
            return b;
        }
        var hips = Bone("Hips", rig.Transform, new Vector3(0, 0.9f, 0));
        var chest = Bone("Chest", hips, new Vector3(0, 0.45f, 0));
        var head = Bone("Head", chest, new Vector3(0, 0.55f, 0));
        var armL = Bone("ArmL", chest, new Vector3(-0.42f, 0.25f, 0));
        var armR = Bone("ArmR", chest, new Vector3(0.42f, 0.25f, 0));
        var legL = Bone("LegL", hips, new Vector3(-0.18f, -0.1f, 0));
        var legR = Bone("LegR", hips, new Vector3(0.18f, -0.1f, 0));
        var body = new GameObject("Body", root.Transform);
        // One renderer draws all the parts with one material, and each part follows the joint it
        // is added to. The count is three for hips, chest and head, two small spheres on the face,
        // three for each arm and two for each leg: fifteen.
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterial = new Material("Body" + index, Pastels[index]);
        skin.AddPart(hips, Mesh.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.62f, 0.3f, 0.45f));
        skin.AddPart(chest, Mesh.Capsule, new Vector3(0, 0.05f, 0), new Vector3(0.7f, 0.35f, 0.5f));
        skin.AddPart(head, Mesh.Sphere, new Vector3(0, 0.12f, 0), new Vector3(0.62f));
        skin.AddPart(head, Mesh.Sphere, new Vector3(-0.11f, 0.18f, 0.27f), new Vector3(0.1f));
        skin.AddPart(head, Mesh.Sphere, new Vector3(0.11f, 0.18f, 0.27f), new Vector3(0.1f));
        // Offsets run downwards from the shoulder joint, so turning that joint swings the whole
        // arm.
        foreach (var arm in new[] { armL, armR })
        {
            skin.AddPart(arm, Mesh.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.18f, 0.22f, 0.18f));
            skin.AddPart(arm, Mesh.Capsule, new Vector3(0, -0.52f, 0), new Vector3(0.16f, 0.18f, 0.16f));
            skin.AddPart(arm, Mesh.Sphere, new Vector3(0, -0.75f, 0), new Vector3(0.2f));
        }
        foreach (var leg in new[] { legL, legR })
        {
            skin.AddPart(leg, Mesh.Capsule, new Vector3(0, -0.25f, 0), new Vector3(0.22f, 0.25f, 0.22f));
            // The foot reaches forward by 0.06 and ends just above the floor: 0.9 - 0.1 - 0.72
            // puts its centre at 0.08, and half its height is 0.07.
            skin.AddPart(leg, Mesh.Cube, new Vector3(0, -0.72f, 0.06f), new Vector3(0.22f, 0.14f, 0.34f));
        }
        // A separate object with its own renderer, because it needs a colour of its own; as a
        // child of the head joint it still moves with the figure.
        var hat = new GameObject("Hat", head);
        hat.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        hat.Transform.LocalScale = new Vector3(0.45f, 0.35f, 0.45f);
        var hatColor = Pastels[index];
        // Keeps only the hue of the body colour; the hat's saturation and brightness are fixed, so
        // it is a darker shade of the same hue.
        Color.RGBToHSV(hatColor, out float h, out _, out _);
        hat.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cone; r.SharedMaterial = new Material("Hat", Color.HSVToRGB(h, 0.3f, 0.7f)); });
        // Hands over the starting angle and the four joints to swing. The walker goes on the root,
        // so its moves carry the rig and the body together.
        root.AddComponent<DemoWalker>(w => { w.Angle = angle; w.LegL = legL; w.LegR = legR; w.ArmL = armL; w.ArmR = armR; });
    }

    /// <summary>
    /// Creates a HUD element placed relative to an anchor in its parent, where (0, 0) is the bottom
    /// left corner and (1, 1) the top right. Elements hung from the top therefore have a negative
    /// y. Asking for a rect transform is what makes the null-forgiving access below hold.
    /// </summary>
    private static RectTransform UiObject(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        var rt = go.RectTransform!;
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    private static void Hud(Engine engine)
    {
        var canvasGo = new GameObject("Canvas", rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;
        // Scales the whole layout from a design 960 high: 1 at 960, 2 at 1920. It is read once,
        // while the scene is built, and takes no account of the width.
        float k = Screen.Height / 960f;

        var panel = UiObject("Title panel", root, new Vector2(0.5f, 1f), new Vector2(0, -70 * k), new Vector2(440 * k, 100 * k));
        panel.GameObject.AddComponent<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.82f); i.CornerRadius = 22 * k; });
        var title = UiObject("Title", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420 * k, 90 * k));
        title.GameObject.AddComponent<Text>(t =>
        {
            // The size tag carries its number as text, so the scaled size is written out as a
            // whole number, independent of the culture: 30 at k = 1, 45 at k = 1.5.
            t.Content = "<color=#FF6F91>Kova</color><color=#4D96FF>lamaca</color> <size=" + (30 * k).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "><i>demo</i></size>";
            t.FontSize = 52 * k;
            t.Color = new Color(0.2f, 0.22f, 0.3f);
            t.FontStyle = FontStyle.Bold;
        });

        var line = UiObject("Traitor line", root, new Vector2(0.5f, 1f), new Vector2(0, -160 * k), new Vector2(500 * k, 50 * k));
        line.GameObject.AddComponent<Text>(t =>
        {
            // Mixes a colour tag, a bold tag and Turkish letters such as ğ, ş, ı and İ in one
            // line, so a missing glyph or a wrong width after a style change shows up at once.
            t.Content = "Traitor is <color=#" + Pastels[0].ToHexRGB() + ">Çağrı Şimşek</color>! <b>ğüşıöç İĞÜŞÖÇ</b>";
            t.FontSize = 30 * k;
        });
        line.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.1f, 0.1f, 0.2f, 0.85f); o.EffectDistance = new Vector2(2 * k, -2 * k); });

        var literal = UiObject("Nick", root, new Vector2(0.5f, 1f), new Vector2(0, -205 * k), new Vector2(500 * k, 40 * k));
        // With RichText off the tags have to appear as plain characters, the opposite of the line
        // above it.
        literal.GameObject.AddComponent<Text>(t => { t.Content = "Nick shown as typed: <b>not bold</b>"; t.RichText = false; t.FontSize = 24 * k; t.Color = new Color(0.15f, 0.2f, 0.35f); });

        var flags = FlagSprites.All;
        for (int i = 0; i < 8; i++)
        {
            // A step of 62 with flags 52 wide leaves gaps of 10, and the eight fit a window 540
            // wide: the last one is placed at 474, both at k = 1.
            var f = UiObject("Flag", root, new Vector2(0f, 0f), new Vector2(40 * k + i * 62 * k, 300 * k), new Vector2(52 * k, 34 * k));
            // Read into a local of the loop body so that the callback captures this pass's sprite
            // and not the loop counter, which all passes share.
            var sprite = flags[i];
            f.GameObject.AddComponent<Image>(im => im.Sprite = sprite);
        }

        var arrow = UiObject("Arrow", root, new Vector2(1f, 0.5f), new Vector2(-50 * k, 0), new Vector2(50 * k, 60 * k));
        // The same middle angle that DemoSpin swings round; its first update replaces this
        // rotation.
        arrow.LocalRotation = QuaternionX.Euler(0, 0, -90f);
        arrow.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Arrow; i.Color = new Color(1f, 0.35f, 0.4f); });
        arrow.GameObject.AddComponent<DemoSpin>();
        var ring = UiObject("Ring", root, new Vector2(0f, 0.5f), new Vector2(50 * k, 0), new Vector2(60 * k, 60 * k));
        ring.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Ring; i.Color = new Color(1f, 0.8f, 0.2f); });
        // A child of the ring, so its anchor of one half centres it there and it follows if the
        // ring is moved.
        var warn = UiObject("Warning", ring, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24 * k, 40 * k));
        warn.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Exclamation; i.Color = new Color(1f, 0.8f, 0.2f); });

        var button = UiObject("Button", root, new Vector2(0.5f, 0f), new Vector2(0, 110 * k), new Vector2(300 * k, 86 * k));
        button.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.36f, 0.8f, 0.5f); i.CornerRadius = 30 * k; });
        button.GameObject.AddComponent<Button>();
        var label = UiObject("Label", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300 * k, 86 * k));
        label.GameObject.AddComponent<Text>(t => { t.Content = "Continue"; t.FontSize = 40 * k; t.FontStyle = FontStyle.Bold; });
        label.GameObject.AddComponent<Outline>(o => o.EffectDistance = new Vector2(2 * k, -2 * k));

        var slider = UiObject("Slider", root, new Vector2(0.5f, 0f), new Vector2(0, 200 * k), new Vector2(320 * k, 30 * k));
        // Sets the starting position without raising the slider's change notification.
        slider.GameObject.AddComponent<Slider>(s => s.SetValueWithoutNotify(0.4f));

        var field = UiObject("Name field", root, new Vector2(0.5f, 0f), new Vector2(0, 250 * k), new Vector2(320 * k, 56 * k));
        var fieldText = UiObject("Text", field, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(296 * k, 50 * k));
        // The text is created before the input field because the field has to be given the
        // component it writes into.
        var typed = fieldText.GameObject.AddComponent<Text>(t => { t.FontSize = 28 * k; t.Color = new Color(0.15f, 0.17f, 0.25f); t.Alignment = TextAnchor.MiddleLeft; });
        var input = field.GameObject.AddComponent<InputField>(f => f.TextComponent = typed);
        // Set only once TextComponent is linked. The sample holds a "<", the character that opens
        // a tag in rich text.
        input.Content = "Oyuncu <3";
        // Comes last, when the field has its text, so that the scene opens with the field focused.
        engine.UI.Focus(input);
    }
}

/// <summary>Walks a demo figure round a circle and swings its limbs.</summary>
internal sealed class DemoWalker : Behaviour
{
    /// <summary>
    /// Position on the circle in radians, 0 being the far side at +z. Figure sets the start; it
    /// then grows without being wrapped, which sine and cosine do not mind.
    /// </summary>
    public float Angle;
    /// <summary>
    /// Joints to swing; one left null is skipped in Update.
    /// </summary>
    public Transform? LegL, LegR, ArmL, ArmR;

    protected override void Update()
    {
        // Scaled by the frame time, so the pace does not depend on the frame rate: 0.35 radians a
        // second, about 18 seconds a round.
        Angle += Time.DeltaTime * 0.35f;
        var centre = new Vector3(0, 0, 3f);
        var pos = centre + new Vector3(MathF.Sin(Angle) * 5f, 0, MathF.Cos(Angle) * 5f);
        Transform.Position = pos;
        // The quarter turn makes the figure face along its path and not away from the centre. At
        // angle 0 it stands at (0, 0, 8) and is moving towards +x, which is a heading of 90
        // degrees.
        Transform.Rotation = QuaternionX.Euler(0, Angle * MathX.Rad2Deg + 90f, 0);
        // Swings up to 35 degrees either way, a full step cycle taking about 0.8 seconds. The
        // angle term puts neighbours 135 degrees of phase apart, so the figures do not march in
        // step.
        float swing = MathF.Sin(Time.Now * 7f + Angle * 3f) * 35f;
        if (LegL is not null) LegL.LocalRotation = QuaternionX.Euler(swing, 0, 0);
        if (LegR is not null) LegR.LocalRotation = QuaternionX.Euler(-swing, 0, 0);
        // Arms take the opposite sign to the leg on their own side, as in a natural walk, and the
        // tilt of 8 degrees holds them clear of the body.
        if (ArmL is not null) ArmL.LocalRotation = QuaternionX.Euler(-swing, 0, -8f);
        if (ArmR is not null) ArmR.LocalRotation = QuaternionX.Euler(swing, 0, 8f);
    }
}

/// <summary>Scrolls the water texture.</summary>
internal sealed class DemoWater : Behaviour
{
    protected override void Update()
    {
        // The offset belongs to the shared material, so it would scroll on every object using it;
        // in this scene only the water does.
        var m = GetComponent<MeshRenderer>()!.SharedMaterial;
        // Worked out from the total time and not added up frame by frame, so uneven frames cause
        // no drift.
        m.MainTextureOffset = new Vector2(Time.Now * 0.05f, Time.Now * 0.03f);
    }
}

/// <summary>Throws a new burst of confetti every two seconds.</summary>
internal sealed class DemoConfetti : Behaviour
{
    /// <summary>
    /// The time of the next burst, on the clock of Time.Now.
    /// </summary>
    private float next = 2f;

    protected override void Update()
    {
        if (Time.Now < next) return;
        // Counted from now and not from the missed moment: a frame arriving at 2.3 sets the next
        // burst to 4.3, so a long stall brings one burst and no run of late ones.
        next = Time.Now + 2f;
        GetComponent<ParticleSystem>()!.Play();
    }
}

/// <summary>Turns a HUD element slowly about the screen axis.</summary>
internal sealed class DemoSpin : Behaviour
{
    /// <summary>
    /// Swings between -120 and -60 degrees, there and back in about 6.3 seconds, and overwrites
    /// whatever local rotation the element had.
    /// </summary>
    protected override void Update() => Transform.LocalRotation = QuaternionX.Euler(0, 0, -90f + MathF.Sin(Time.Now) * 30f);
}
