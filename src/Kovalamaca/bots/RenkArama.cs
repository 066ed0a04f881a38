using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Weapon search: a bot wanders, or walks to a pickup of the target colour and takes it.</summary>
public sealed class RenkArama : Behaviour
{
    public float yeniMenzilBelirlemePeriyodu = 10f;
    public float sqrMenzileNeKadarYakinkenYeniMenzilBelirlensin = 25f;
    public float hedefeNeKadarYakinkenAlsin = 0.6f;
    public bool rengeGit;
    public NavMeshAgent ajan = null!;
    public Transform? arananRenk;
    public float zamanlayici;
}
