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

    // The player's colliders inside the volume. A collider switched off, deactivated or destroyed
    // inside ends its overlap without a leaving report, so one found switched off has left too.
    private readonly List<Collider> icerdekiler = new(8);

    /// <summary>How many of the player's colliders are inside the volume.</summary>
    public int IcerdekiSayisi => icerdekiler.Count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (govde is null || !other.CompareTag("Player") || icerdekiler.Contains(other)) return;
        icerdekiler.Add(other);
        GorunumuAyarla();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (icerdekiler.Remove(other)) GorunumuAyarla();
    }

    protected override void Update()
    {
        for (int i = icerdekiler.Count - 1; i >= 0; i--)
            if (KapaliMi(icerdekiler[i])) icerdekiler.RemoveAt(i);
        GorunumuAyarla();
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
