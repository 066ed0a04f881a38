using System.Collections;
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Flee steering of a bot that is not the tagger.</summary>
public sealed class Kacis : Behaviour
{
    public float sonsuzMumessiliSayi = 100f;
    public float tehlikeMesafesiKaresi = 25f;
    public float SuKadarMesafedeDuvarYoksaKac = 5f;
    public float hafifSagaBakmaAcisi = 0.3f;
    public float tamSagaDonmeAcisi = 0.6f;
    public float adimBoyu = 5f;
    public float yenidenMenzilBelirlemeSuresi = 2f;
    public NavMeshAgent ajan = null!;
    public Transform? kovalayan;
    public bool kacmaImkanimVar = true;
    public float zamanlayici;
    public RaycastHit KacisYonuBilgisi;
    public RaycastHit HafifSagBilgisi;
    public RaycastHit HafifSolBilgisi;
    public Ray KacisYonu;
    public Ray hafifSol;
    public Ray hafifSag;
    public Vector3 kovalayanaGoreBagilKonum;

    /// <summary>A random point of the map: x and z drawn in [-40, 60], then clamped to [-50, 50].</summary>
    public static Vector3 HaritaIcindePozisyonVer() =>
        new(MathF.Min(Rng.Range(-40f, 60f), 50f), 0f, MathF.Min(Rng.Range(-40f, 60f), 50f));

    /// <summary>True when the vertical part of v1 × v2 is negative.</summary>
    public static bool J3kucuktur0(Vector3 v1, Vector3 v2) => v1.Z * v2.X < v1.X * v2.Z;

    public IEnumerator SuAnPesEttim()
    {
        yield break;
    }
}
