using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>A weapon pickup: knows its weapon kind and colour, and marks itself when its colour is the target.</summary>
[ExecutionOrder(15)]
public sealed class Obje : Behaviour
{
    public GameObject? hedefMesh;
    public string objeRenkString = "";
    public string tur = "";

    /// <summary>Tags the pickup "Hedef" and lists it as a target when its colour name is <paramref name="hedefString"/>.</summary>
    public void HedefAyarla(string? hedefString)
    {
        if (!string.Equals(objeRenkString, hedefString, StringComparison.Ordinal)) return;
        GameObject.Tag = "Hedef";
        if (OyunKontrol.ok.Alive()) OyunKontrol.ok.hedefListesi.Add(GameObject);
    }

    protected override void OnDestroy()
    {
        if (OyunKontrol.ok.Alive()) OyunKontrol.ok.hedefListesi.Remove(GameObject);
    }
}
