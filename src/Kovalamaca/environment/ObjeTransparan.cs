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

    // The player has more than one collider (body and contact sphere): the prop stays
    // see-through until the last of them has left.
    private int icerdekiler;

    protected override void OnTriggerEnter(Collider other)
    {
        if (govde is null || !other.CompareTag("Player")) return;
        icerdekiler++;
        if (seffafMat is not null) govde.SharedMaterial = seffafMat;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (govde is null || !other.CompareTag("Player")) return;
        if (icerdekiler > 0) icerdekiler--;
        if (icerdekiler == 0 && tempMat is not null) govde.SharedMaterial = tempMat;
    }
}
