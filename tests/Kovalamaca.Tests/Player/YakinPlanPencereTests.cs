using System.Numerics;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Player;

/// <summary>
/// Every ending's close-up, played as in a match at every window size the HUD is laid out for:
/// from the ending on, the camera never comes inside the character (nothing of it is cut by the
/// near plane), and once it has settled the whole character is on the screen.
/// </summary>
public class YakinPlanPencereTests
{
    public static TheoryData<int, int, string, bool, int> Durumlar
    {
        get
        {
            var d = new TheoryData<int, int, string, bool, int>();
            foreach (var (w, h) in new[] { (540, 960), (1000, 600), (1280, 720), (1080, 1920), (800, 800) })
                foreach (var sonuc in new[] { "kazandi", "olum", "berabere" })
                    // In the open; beside the wall at the edge of the third map, where the follow
                    // camera stands behind the wall at the end; beside a wall on the last map.
                    foreach (var (duvar, sahne) in new[] { (false, 0), (true, 2), (true, 4) })
                        d.Add(w, h, sonuc, duvar, sahne);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Durumlar))]
    public void The_close_up_keeps_the_camera_outside_the_character_and_the_whole_character_in_view(int genislik, int yukseklik, string sonuc, bool duvar, int sahne)
    {
        using var g = new MatchScene(5, characters: 4, width: genislik, height: yukseklik);
        g.Frames(2);
        if (sahne != 0)
        {
            var lk = LevelKontrol.lk!;
            for (int level = 1; level <= 64; level++)
                if (lk.HaritaIndeksi(level) == sahne) { g.Engine.Settings.SetInt("Level", level); break; }
            g.Engine.Scenes.LoadSceneNow(sahne);
            g.Frames(3);
        }
        bool hain = sonuc != "olum";
        g.Ui.UI_Basla(hain);
        Assert.True(g.Bekle(() => OyunKontrol.oyunAkiyor, 40), "the match did not start");
        if (hain) g.Ui.EbelikVer();
        Assert.True(g.Bekle(() => OyunKontrol.ebe.Alive(), 40), "nobody became the traitor");

        var oyuncu = OyunKontrol.oyuncu!;
        var hareket = oyuncu.GameObject.GetComponent<Hareket>()!;
        if (duvar)
        {
            Assert.True(Desktop.ScreenshotTour.DuvarYaniBul(g.Engine, oyuncu.Position, out var yer, out float yaw), "no place beside a wall");
            oyuncu.Position = yer;
            oyuncu.GameObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            hareket.oyuncuMeshParent!.Rotation = QuaternionX.Euler(0f, yaw, 0f);
        }
        g.Frames(60);
        YakinPlanTests.Sonuc(hareket, sonuc);

        var kamera = Camera.Main!;
        var govde = (SkinnedMeshRenderer)hareket.oyuncuMesh!.GameObject.GetComponent<Renderer>()!;
        var hatalar = new List<string>();
        const int kareler = 300;
        for (int i = 0; i < kareler; i++)
        {
            g.Frames();
            g.Engine.BeginDrawnPoses();
            // As drawn: the camera and the body where the window shows them this frame.
            var goz = kamera.Transform.DrawnPosition;
            var bakis = Vector3.Transform(Vector3.UnitZ, kamera.Transform.DrawnRotation);
            float yakin = kamera.NearClipPlane;
            foreach (var parca in govde.Parts)
            {
                var lb = parca.Mesh.LocalBounds;
                var kutu = Bounds.FromTransformedBox(parca.Offset * parca.Bone.DrawnLocalToWorldMatrix, lb.Center, lb.Size);
                var buyuk = new Bounds(kutu.Center, kutu.Size + new Vector3(2f * yakin));
                if (buyuk.Contains(goz)) { hatalar.Add($"frame {i}: the camera at {goz} is inside the {parca.Bone.Name}"); break; }
                if (i < kareler - 60) continue;
                // Settled: every corner of every part in front of the near plane and on the screen.
                for (int k = 0; k < 8; k++)
                {
                    var kose = new Vector3((k & 1) == 0 ? kutu.Min.X : kutu.Max.X, (k & 2) == 0 ? kutu.Min.Y : kutu.Max.Y, (k & 4) == 0 ? kutu.Min.Z : kutu.Max.Z);
                    var v = kamera.DrawnWorldToScreenPoint(kose);
                    if (Vector3.Dot(kose - goz, bakis) <= yakin || v.X < 0 || v.X > genislik || v.Y < 0 || v.Y > yukseklik)
                    {
                        hatalar.Add($"frame {i}: the {parca.Bone.Name} is cut off (corner at {v.X:0},{v.Y:0}, depth {v.Z:0.00})");
                        break;
                    }
                }
            }
            if (hatalar.Count > 3) break;
        }
        Assert.True(hatalar.Count == 0, $"{sonuc} at {genislik}x{yukseklik}{(duvar ? " beside a wall" : "")}:\n" + string.Join("\n", hatalar));
    }
}
