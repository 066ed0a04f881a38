namespace Kovalamaca.Platform;

/// <summary>Fading a text together with its outline, as floating and combo texts do.</summary>
public static class TextFade
{
    /// <summary>Takes <paramref name="drop"/> off the alpha of the text's colour and of the outline's colour (no clamping).</summary>
    public static void LowerAlpha(Text? text, Outline? outline, float drop)
    {
        if (text is not null)
        {
            var c = text.Color;
            text.Color = c.WithAlpha(c.a - drop);
        }
        if (outline is not null)
        {
            var c = outline.EffectColor;
            outline.EffectColor = c.WithAlpha(c.a - drop);
        }
    }
}
