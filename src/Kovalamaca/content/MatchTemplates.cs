/*
 * Builds the match's objects in code, each as a `Prefab` that pairs a name with a factory lambda.
 * `MapMatchSettings.Uygula` hands the chat line and the pickup list to the match controller. The
 * three pickups share one factory, `Pickup`, which takes a mesh joined from primitives and a tilt.
 * The ring discs share a single material, while a pickup gets its own.
 */
using System.Numerics;
using Kovalamaca.Platform;
using static Kovalamaca.Content.TemplateParts;

namespace Kovalamaca.Content;

/// <summary>The match's own templates: the chat log line, the ring marker and the three weapon pickups.</summary>
public static class MatchTemplates
{
    /// <summary>
    /// Put on both the root, which holds the trigger, and its model child, so layer masks treat the
    /// two alike.
    /// </summary>
    public const int PickupKatmani = 8;

    /// <summary>One line of the chat log: left-aligned, placed by its left edge.</summary>
    public static Prefab ChatLogLine { get; } = new("ChatLogLine", () =>
    {
        var go = new GameObject("ChatLogLine", rectTransform: true);
        var r = go.RectTransform!;
        r.SetAnchor(Vector2.Zero);
        // The pivot is the left edge at mid-height: placed at (20, 100), the line covers x 20 to
        // 1120 and y 76 to 124.
        r.Pivot = new Vector2(0f, 0.5f);
        r.SizeDelta = new Vector2(1100f, 48f);
        go.AddComponent<Text>(t =>
        {
            t.FontSize = 38f;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleLeft;
            // Keeps the text from catching clicks meant for the UI beneath it.
            t.RaycastTarget = false;
        });
        go.AddComponent<Outline>(o => { o.EffectColor = new Color(0.1f, 0.08f, 0.2f, 0.7f); o.EffectDistance = new Vector2(3f, -3f); });
        return go;
    });

    /// <summary>
    /// Shared by every disc, so changing its colour recolours them together.
    /// </summary>
    private static readonly Material HalkaMalzemesi = new("Halka", new Color(1f, 1f, 1f, 0.55f)) { Transparent = true, Unlit = true };

    /// <summary>The disc on the floor under each starting place (the place itself floats a unit above the ground).</summary>
    public static Prefab RingMarker { get; } = new("RingMarker", () =>
    {
        var go = new GameObject("KarakterAlti");
        var disk = new GameObject("Disk", go.Transform) { Layer = Physics.IgnoreRaycastLayer };
        // With the place one unit up, the disc's centre sits 0.02 above the floor, clear of its
        // surface.
        disk.Transform.LocalPosition = new Vector3(0f, -0.98f, 0f);
        disk.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
        disk.AddComponent<MeshRenderer>(m => { m.Mesh = Mesh.Cylinder; m.SharedMaterial = HalkaMalzemesi; m.CastShadows = false; });
        return go;
    });

    /// <summary>The weapon pickups in order: hammer, pan, boxing glove.</summary>
    public static IReadOnlyList<Prefab> Pickups { get; } =
    [
        new Prefab("cekic", () => Pickup("cekic", Cekic(), QuaternionX.Euler(0f, 0f, 18f))),
        new Prefab("tava", () => Pickup("tava", Tava(), QuaternionX.Euler(-50f, 0f, 0f))),
        new Prefab("boks", () => Pickup("boks", BoksEldiveni(), QuaternionX.Euler(0f, 0f, -12f))),
    ];

    private static GameObject Pickup(string tur, Mesh mesh, Quaternion egim)
    {
        var go = new GameObject(tur) { Layer = PickupKatmani };
        var model = new GameObject("Model", go.Transform) { Layer = PickupKatmani };
        // Only the model is tilted; the root, its trigger and `Obje` stay upright.
        model.Transform.LocalRotation = egim;
        // A new material per call lets one pickup be recoloured without touching the others.
        model.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(tur, Color.White) { Glossiness = 0.55f }; });
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.75f; });
        go.AddComponent<Obje>(o => { o.tur = tur; o.hedefMesh = model; });
        return go;
    }

    /// <summary>
    /// The third part is a cylinder turned to lie along x, capping the head's end at x = 0.25.
    /// </summary>
    private static Mesh Cekic() => new("CekicModel",
        P(PrimitiveType.Cylinder, new Vector3(0f, -0.12f, 0f), new Vector3(0.1f, 0.34f, 0.1f)),
        P(PrimitiveType.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.22f, 0.24f)),
        P(PrimitiveType.Cylinder, new Vector3(0.3f, 0.3f, 0f), new Vector3(0.26f, 0.05f, 0.26f), QuaternionX.Euler(0f, 0f, 90f)),
        P(PrimitiveType.Sphere, new Vector3(0f, -0.48f, 0f), new Vector3(0.14f)));

    /// <summary>
    /// Modelled lying flat; the tilt from `Pickups` raises it. The handle reaches z = -0.07,
    /// overlapping the pan's rim so no gap shows.
    /// </summary>
    private static Mesh Tava() => new("TavaModel",
        P(PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.18f), new Vector3(0.62f, 0.05f, 0.62f)),
        P(PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0.18f), new Vector3(0.5f, 0.02f, 0.5f)),
        P(PrimitiveType.Cube, new Vector3(0f, 0.02f, -0.32f), new Vector3(0.09f, 0.06f, 0.5f)),
        P(PrimitiveType.Sphere, new Vector3(0f, 0.02f, -0.58f), new Vector3(0.11f, 0.08f, 0.11f)));

    /// <summary>
    /// The second sphere, off to +x, makes the thumb; the two cylinders below form the cuff.
    /// </summary>
    private static Mesh BoksEldiveni() => new("BoksModel",
        P(PrimitiveType.Sphere, new Vector3(0f, 0.08f, 0.03f), new Vector3(0.46f, 0.44f, 0.52f)),
        P(PrimitiveType.Sphere, new Vector3(0.2f, 0.02f, 0.12f), new Vector3(0.16f, 0.24f, 0.18f)),
        P(PrimitiveType.Cylinder, new Vector3(0f, -0.2f, -0.01f), new Vector3(0.34f, 0.08f, 0.34f)),
        P(PrimitiveType.Cylinder, new Vector3(0f, -0.32f, -0.01f), new Vector3(0.3f, 0.06f, 0.3f)));
}
