using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The follow camera on the main camera: a fixed framing of the spawn area before the match,
/// a smoothed follow at a fixed offset during it, a hold while the player gets up and a slow
/// close-up of the player at the end. Runs in the physics step.
/// </summary>
[ExecutionOrder(10)]
public sealed class KameraTakip : Behaviour
{
    /// <summary>Follow targets: 0 the player's root, 1 its mesh parent (filled on the first frame).</summary>
    public List<Transform> bakmaKonumlari = [];

    /// <summary>The current follow target.</summary>
    public Transform? oyuncu;

    /// <summary>Anchor of the pre-match framing.</summary>
    public Transform? baslangicKonum;

    /// <summary>Offset of the camera from the target.</summary>
    public Vector3 uzaklik;

    /// <summary>Offset of the camera from <see cref="baslangicKonum"/> before the match.</summary>
    public Vector3 baslaUzaklik;

    /// <summary>Follow smoothing rate per second.</summary>
    public float hiz = 10f;

    /// <summary>Desired camera position of the current step.</summary>
    public Vector3 kameraKonum;

    /// <summary>Holds the normal follow (position and rotation).</summary>
    public bool yukariToparla;

    /// <summary>Close-up mode.</summary>
    public bool dansSahnesi;

    /// <summary>Pre-match framing.</summary>
    public bool baslangic = true;

    /// <summary>The camera's rest orientation, taken on the first frame.</summary>
    public Quaternion quaternion = Quaternion.Identity;

    protected override void Start()
    {
        uzaklik *= 1.25f;
        var hedef = OyunKontrol.oyuncu;
        if (hedef.Alive())
        {
            bakmaKonumlari.Add(hedef);
            if (hedef.ChildCount > 0) bakmaKonumlari.Add(hedef.GetChild(0));
        }
        else
        {
            Log.Warn("Follow camera found no player to follow");
        }
        quaternion = Transform.Rotation;
        oyuncu = bakmaKonumlari.Count > 0 ? bakmaKonumlari[0] : null;
        BaslangicKadraji();
    }

    protected override void FixedUpdate()
    {
        var hedef = oyuncu;
        bool hedefVar = hedef.Alive();
        var hedefKonum = hedefVar ? hedef!.Position : Vector3.Zero;
        if (hedefVar && !MathX.IsFinite(hedefKonum)) return;

        if (baslangic)
        {
            BaslangicKadraji();
            return;
        }
        if (!hedefVar) return;

        float dt = Time.DeltaTime;
        kameraKonum = hedefKonum + uzaklik;

        if (!yukariToparla)
        {
            Transform.Position = MathX.Lerp(Transform.Position, kameraKonum, dt * hiz);
            Transform.Rotation = MathX.Nlerp(Transform.Rotation, quaternion, MathX.Clamp01(dt * 5f));
        }

        if (dansSahnesi)
        {
            Transform.Position = MathX.Lerp(Transform.Position, kameraKonum, dt);
            var bakilan = hedef!.ChildCount > 0 ? hedef.GetChild(0).Position : hedefKonum;
            if (MathX.IsFinite(bakilan) && Vector3.DistanceSquared(bakilan, Transform.Position) > 1e-8f)
                Transform.LookAt(bakilan);
        }
    }

    /// <summary>Switches the follow target to entry <paramref name="i"/> of <see cref="bakmaKonumlari"/>.</summary>
    public void KarakterDegsis(int i)
    {
        if (i < 0 || i >= bakmaKonumlari.Count)
        {
            Log.Warn($"Follow camera has no target {i}");
            return;
        }
        oyuncu = bakmaKonumlari[i];
    }

    private void BaslangicKadraji()
    {
        if (!baslangicKonum.Alive()) return;
        var p = baslangicKonum.Position;
        Transform.Position = p + baslaUzaklik;
        var bak = p + new Vector3(0, 0, 2f);
        if (Vector3.DistanceSquared(bak, Transform.Position) > 1e-8f) Transform.LookAt(bak);
    }
}
