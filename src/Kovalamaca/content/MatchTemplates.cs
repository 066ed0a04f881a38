using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>The match's own templates: chat log line, ring marker and the weapon pickups.</summary>
public static class MatchTemplates
{
    public static Prefab ChatLogLine { get; } = new("ChatLogLine", () =>
    {
        var go = new GameObject("ChatLogLine", rectTransform: true);
        go.AddComponent<Text>();
        return go;
    });

    public static Prefab RingMarker { get; } = new("RingMarker", () => new GameObject("RingMarker"));

    public static IReadOnlyList<Prefab> Pickups { get; } =
    [
        new Prefab("cekic", () => Pickup("cekic")),
        new Prefab("tava", () => Pickup("tava")),
        new Prefab("boks", () => Pickup("boks")),
    ];

    private static GameObject Pickup(string tur)
    {
        var go = new GameObject(tur) { Layer = 8 };
        var mesh = new GameObject("Mesh", go.Transform) { Layer = 8 };
        mesh.AddComponent<MeshRenderer>();
        go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.6f; });
        go.AddComponent<Obje>(o => { o.tur = tur; o.hedefMesh = mesh; });
        return go;
    }
}
