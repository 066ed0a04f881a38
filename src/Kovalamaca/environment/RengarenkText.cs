using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Rainbow colours on a UI text or on a renderer's material (the tagger, the winners).
/// A renderer gets its own colour back when the last of its rainbows is removed: the tagger's
/// glow and the winner's can be on one body at once, and the role's end leaves the winner glowing.
/// </summary>
public sealed class RengarenkText : Behaviour
{
    /// <summary>What carries the colour.</summary>
    public enum RengeSahipSey
    {
        renderer = 0,
        UIelement = 1,
    }

    /// <summary>The plain colour under the rainbow; put back when the last rainbow on the object goes.</summary>
    public Color tempColor;

    /// <summary>The winner's glow, added by the win screen: its own, so the tagger role's end leaves it on.</summary>
    public bool kazananIcin;

    // A rainbow that left before this one started handed its plain colour over.
    private bool duzRenkDevralindi;

    public bool UItextICerir;
    public bool RendererIcerir;
    public Text? text;
    public Material? material;

    protected override void Start()
    {
        text = GetComponent<Text>();
        UItextICerir = text is not null;
        var r = GetComponent<Renderer>();
        RendererIcerir = r is not null;
        if (r is not null)
        {
            material = r.Material;
            // Under another rainbow the material already cycles: its plain colour is that one's.
            if (!duzRenkDevralindi) tempColor = DigerRengarenk()?.tempColor ?? material.Color;
        }
    }

    /// <summary>Another rainbow on the same renderer, still on, that knows the plain colour; null if none.</summary>
    private RengarenkText? DigerRengarenk()
    {
        foreach (var diger in GameObject.GetComponents<RengarenkText>())
        {
            if (diger != this && !diger.IsDestroyed && (diger.RendererIcerir || diger.duzRenkDevralindi)) return diger;
        }
        return null;
    }

    /// <summary>The hue at time <paramref name="t"/>: a triangle wave 0 → 1 → 0 every two seconds.</summary>
    public static float Ton(float t)
    {
        float h = t % 2f;
        if (h < 0f) h += 2f;
        return h > 1f ? 2f - h : h;
    }

    protected override void Update()
    {
        float h = Ton(Time.Now);
        if (UItextICerir && text is not null)
        {
            text.Color = Color.HSVToRGB(h, 1f, 1f);
        }
        else if (RendererIcerir && material is not null)
        {
            material.Color = Color.HSVToRGB(h, 0.8f, 0.8f);
        }
    }

    protected override void OnDestroy()
    {
        if (!RendererIcerir || material is null) return;
        // Another rainbow goes on: it keeps the colour moving and restores the plain one when it goes.
        foreach (var diger in GameObject.GetComponents<RengarenkText>())
        {
            if (diger == this || diger.IsDestroyed) continue;
            diger.tempColor = tempColor;
            diger.duzRenkDevralindi = true;
            return;
        }
        material.Color = tempColor;
    }
}
