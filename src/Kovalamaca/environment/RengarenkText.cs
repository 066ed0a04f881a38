using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Rainbow colours on a UI text or on a renderer's material (the tagger, the winners).
/// A renderer gets its own colour back when the component is removed.
/// </summary>
public sealed class RengarenkText : Behaviour
{
    /// <summary>What carries the colour.</summary>
    public enum RengeSahipSey
    {
        renderer = 0,
        UIelement = 1,
    }

    /// <summary>The material colour when the component started; put back on removal.</summary>
    public Color tempColor;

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
            tempColor = material.Color;
        }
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
        if (RendererIcerir && material is not null) material.Color = tempColor;
    }
}
