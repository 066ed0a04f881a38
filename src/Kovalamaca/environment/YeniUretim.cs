using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// A level-design tool: its command "Uret" replaces the listed walls by fresh walls made from
/// a template, each fitted to the size and place of the old wall's world bounds.
/// </summary>
public sealed class YeniUretim : Behaviour
{
    /// <summary>The walls to replace.</summary>
    public List<Transform> duvarlar = [];

    /// <summary>The new wall.</summary>
    public Prefab? uretilecek;

    /// <summary>Parent of the new walls.</summary>
    public Transform? Konteynir;

    /// <summary>The design-time command "Uret".</summary>
    public void Uret() => Uretme();

    private void Uretme()
    {
        if (uretilecek is null)
        {
            Log.Warn($"'{Name}' has no wall template to rebuild the walls with");
            return;
        }
        foreach (var eski in duvarlar)
        {
            if (!eski.Alive() || eski.GameObject.Layer != DuvarKirma.DuvarKatmani) continue;
            var gorunum = eski.GameObject.GetComponent<MeshRenderer>();
            if (gorunum is null)
            {
                Log.Warn($"Wall '{eski.Name}' has no mesh renderer to measure; left as it is");
                continue;
            }
            var sinir = gorunum.Bounds;
            var yeni = GameObject.Instantiate(uretilecek);
            yeni.Transform.LocalScale = sinir.Size;
            yeni.Transform.Position = sinir.Center;
            yeni.Transform.SetParent(Konteynir, true);
            yeni.Name = "Duvar";
            GameObject.DestroyImmediate(eski.GameObject);
        }
    }

    /// <summary>
    /// The same rebuild on the walls of a map file: every wall becomes an unturned wall that fills
    /// the old wall's world bounds (full size, centred on them); a wall's door stays with it.
    /// The order of the walls is kept and the given records are left as they were.
    /// </summary>
    public static List<MapWall> Yenile(IReadOnlyList<MapWall> kayitlar)
    {
        var sonuc = new List<MapWall>(kayitlar.Count);
        foreach (var k in kayitlar)
        {
            var m = Matrix4x4.CreateFromQuaternion(QuaternionX.Euler(0f, k.Yaw, 0f)) * Matrix4x4.CreateTranslation(k.Konum);
            var sinir = Bounds.FromTransformedBox(m, Vector3.Zero, k.Boyut);
            sonuc.Add(new MapWall
            {
                Position = [sinir.Center.X, sinir.Center.Y, sinir.Center.Z],
                Size = [sinir.Size.X, sinir.Size.Y, sinir.Size.Z],
                Yaw = 0f,
                Door = k.Door,
            });
        }
        return sonuc;
    }
}
