/*
 * Registers one live socket holder in a static field, where pickup placement finds it.
 */
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>The map's pickup sockets; one per map scene.</summary>
public sealed class HaritaBilgi : Behaviour
{
    /// <summary>
    /// Pickup placement takes this same list, not a copy, and removes each socket it uses.
    /// </summary>
    public List<GameObject> soketler = [];

    public static HaritaBilgi? harita;

    protected override void Awake()
    {
        if (harita.Alive() && harita != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        harita = this;
    }
}
