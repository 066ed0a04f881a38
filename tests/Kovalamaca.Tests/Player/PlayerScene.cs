using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

/// <summary>
/// A tiny match for player tests: a fresh engine, an idle match controller, a main camera with
/// the follow camera, the joystick, and the player made from the real template (not yet started).
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public TestWorld World { get; }
    public OyunKontrol Ok { get; }
    public Camera Kamera { get; }
    public KameraTakip Takip { get; }
    public Kontrol Joystick { get; }
    public GameObject Oyuncu { get; }
    public Hareket Hareket { get; }
    public Animator Animator => Hareket.animatorKontrol!;
    public Rigidbody Govde => Oyuncu.GetComponent<Rigidbody>()!;
    public InputState Girdi => World.Engine.Input;

    public PlayerScene(Vector3? oyuncuKonumu = null, bool yer = true)
    {
        World = new TestWorld();

        var okGo = new GameObject("OyunKontrol");
        Ok = okGo.AddComponent<OyunKontrol>();
        Ok.Enabled = false;
        OyunKontrol.ok = Ok;

        if (yer)
        {
            // A floor whose top is at y = 0.
            var zemin = new GameObject("Zemin");
            zemin.Transform.Position = new Vector3(0, -0.5f, 0);
            zemin.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        }

        var kameraGo = new GameObject("Kamera") { Tag = Camera.MainCameraTag };
        kameraGo.Transform.Position = new Vector3(0, 10, -7.5f);
        kameraGo.Transform.LookAt(Vector3.Zero);
        Kamera = kameraGo.AddComponent<Camera>();
        Takip = kameraGo.AddComponent<KameraTakip>(k => k.uzaklik = new Vector3(0, 8, -6));

        Joystick = new GameObject("Kontrol").AddComponent<Kontrol>();

        Oyuncu = PlayerTemplate.Prefab.Instantiate(oyuncuKonumu ?? Vector3.Zero, Quaternion.Identity);
        Hareket = Oyuncu.GetComponent<Hareket>()!;
        OyunKontrol.oyuncu = Oyuncu.Transform;
    }

    /// <summary>Pointer position as pixels from the screen centre.</summary>
    public void Isaretci(float x, float y, bool basili = true)
    {
        Girdi.PointerPosition = new Vector2(Screen.Width * 0.5f + x, Screen.Height * 0.5f + y);
        Girdi.PointerHeld = basili;
    }

    public void Frames(int n = 1, double saniye = TestWorld.Frame60) => World.Frames(n, saniye);

    /// <summary>
    /// Starts play and runs the player to the right (a press, then a drag) until it falls, for at
    /// most <paramref name="saniye"/> seconds, then lets go of the pointer. Returns whether it fell.
    /// </summary>
    public bool SagaKosupDus(double saniye)
    {
        OyunKontrol.oyunAkiyor = true;
        Isaretci(0, 0);
        Frames();
        Isaretci(40, 0);
        bool dustu = World.RunUntil(() => !Hareket.adamYerde, saniye);
        Isaretci(40, 0, basili: false);
        return dustu;
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
