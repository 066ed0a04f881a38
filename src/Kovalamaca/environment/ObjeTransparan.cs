using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>A prop that turns see-through while the player stands inside its trigger volume.</summary>
public sealed class ObjeTransparan : Behaviour
{
    /// <summary>The see-through material.</summary>
    public Material? seffafMat;

    /// <summary>The prop's own material, taken at start.</summary>
    public Material? tempMat;

    private Renderer? govde;

    protected override void Start()
    {
        govde = GetComponent<Renderer>();
        if (govde is null)
        {
            Log.Warn($"Prop '{Name}' has no renderer to make see-through");
            return;
        }
        tempMat = govde.SharedMaterial;
    }

    // The player's colliders inside the volume, each with the physics step that last reported
    // it there. A collider switched off, deactivated or destroyed inside ends its overlap without
    // a leaving report, so the prop does not count arrivals and departures: a collider that is
    // switched off, or that the last physics step no longer found inside, has left.
    private readonly List<Collider> icerdekiler = new(8);
    private readonly List<int> gorulenAdim = new(8);
    private int adim;

    /// <summary>How many of the player's colliders are inside the volume.</summary>
    public int IcerdekiSayisi => icerdekiler.Count;

    protected override void OnTriggerEnter(Collider other) => Gordu(other);

    protected override void OnTriggerStay(Collider other) => Gordu(other);

    protected override void OnTriggerExit(Collider other)
    {
        int i = icerdekiler.IndexOf(other);
        if (i < 0) return;
        Cikar(i);
        GorunumuAyarla();
    }

    protected override void FixedUpdate()
    {
        // The stays of the last step came after the previous FixedUpdate: whatever they did not
        // report is no longer inside.
        for (int i = icerdekiler.Count - 1; i >= 0; i--)
            if (gorulenAdim[i] != adim || KapaliMi(icerdekiler[i])) Cikar(i);
        adim++;
        GorunumuAyarla();
    }

    protected override void Update()
    {
        for (int i = icerdekiler.Count - 1; i >= 0; i--)
            if (KapaliMi(icerdekiler[i])) Cikar(i);
        GorunumuAyarla();
    }

    private void Gordu(Collider other)
    {
        if (govde is null || !other.CompareTag("Player")) return;
        int i = icerdekiler.IndexOf(other);
        if (i < 0)
        {
            icerdekiler.Add(other);
            gorulenAdim.Add(adim);
        }
        else gorulenAdim[i] = adim;
        GorunumuAyarla();
    }

    private void Cikar(int i)
    {
        icerdekiler.RemoveAt(i);
        gorulenAdim.RemoveAt(i);
    }

    /// <summary>A collider that takes no part in the physics any more: gone, switched off or on an inactive object.</summary>
    private static bool KapaliMi(Collider c) => !c.Alive() || !c.Enabled || !c.GameObject.ActiveInHierarchy;

    private void GorunumuAyarla()
    {
        if (govde is null) return;
        var istenen = icerdekiler.Count > 0 ? seffafMat : tempMat;
        if (istenen is not null && govde.SharedMaterial != istenen) govde.SharedMaterial = istenen;
    }
}
