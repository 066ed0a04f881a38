using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The bot on its root object: its name and label, its weapons, water watch, and every change
/// of role (weapon search, flee, tagger, death, victory dance).
/// </summary>
public sealed class DusmanKodu : Behaviour
{
    public Transform Sapkalar = null!;
    public Transform? secilmisSapka;
    public Animator animator = null!;
    public GameObject Vucut = null!;
    public Transform vucutTr = null!;
    public Transform dusmanMesh = null!;
    public NavMeshAgent ajan = null!;
    public Text dusmanIsim = null!;
    public Image? dusmanBayrak;
    public RectTransform dusmanIsimRectTransformu = null!;
    public bool botYasiyor = true;
    public bool ebeyim;
    public Vector3 isimKonumu;
    public float isimOffset = 2f;
    public GameObject? buBotunGostergesi;
    public Camera? kamera;
    public Ray ray;
    public RaycastHit asagiHedef;
    internal List<GameObject> silahlar = [];
    public bool degisim;
    public Vector3 ikiYukari;
    public Vector3 offsetVek;

    public void RenkAramayaBasla() { }

    public void Dur() { }

    public void EbedegilsenEbedenKac() { }

    public void EbeOl() { }

    public void SilahAc(Transform other) { }

    public void SilahlariBirak() { }

    public void Olum(Vector3 vurulanKonum) { }

    public void BotKazandi() { }

    public void OyunKazanildi() { }

    public void KonfetiPatlat() { }
}
