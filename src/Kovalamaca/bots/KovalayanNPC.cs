using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Chase steering of the bot tagger.</summary>
public sealed class KovalayanNPC : Behaviour
{
    public float yeniMenzilBelirlemePeriyodu = 10f;
    public float sqrAzamiTakipMenzili;
    public float sqrMenzileNeKadarUzakkenYeniMenzilBelirlensin = 25f;
    public float sqrAsgariTakipMenzili = 4f;
    public NavMeshAgent ajan = null!;
    public float radius;
    public float zamanlayici;
    public bool bosGeziyorum = true;
    public float sqrAnlikMesafe;
    public Transform? kovalananKarakter;
}
