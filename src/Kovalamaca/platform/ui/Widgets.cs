using System.Numerics;

namespace Kovalamaca.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2 }

/// <summary>Something drawn on the canvas with a colour.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => (RectTransform)Transform;
}

/// <summary>
/// A line or block of text. With <see cref="RichText"/> on, the tags &lt;color=#RRGGBB&gt;,
/// &lt;size=N&gt;, &lt;i&gt; and &lt;b&gt; are read; text from a player is shown literally with it off.
/// </summary>
public sealed class Text : Graphic
{
    private string text = "";
    private string? traced;

    public string Content
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            if (IsActiveAndEnabled) TraceNow();
        }
    }

    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public FontStyle FontStyle { get; set; }

    public bool RichText { get; set; } = true;

    /// <summary>Long lines wrap inside the rectangle's width.</summary>
    public bool Wrap { get; set; }

    protected override void OnEnable() => TraceNow();

    private void TraceNow()
    {
        if (traced == text) return;
        traced = text;
        if (text.Length > 0) Engine.Current.Trace.Text(Name, text);
    }
}

/// <summary>A named picture the renderer knows how to draw (our own procedural sprites).</summary>
public sealed class Sprite(string name)
{
    public string Name { get; } = name;

    /// <summary>Colours of a flag's stripes, for flag sprites.</summary>
    public Color[] Stripes { get; init; } = [];

    /// <summary>Stripes run from top to bottom instead of left to right.</summary>
    public bool HorizontalStripes { get; init; }

    public override string ToString() => Name;
}

/// <summary>A picture on the canvas: a sprite tinted with the colour, or a plain rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of rounded corners in pixels for plain rectangles.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>Draws the text or image of its object again, offset underneath in its own colour.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1, -1);
}

/// <summary>A pressable control that calls its handlers when clicked.</summary>
public sealed class Button : Behaviour
{
    public event Action? OnClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Held under the pointer; drawn a little darker.</summary>
    public bool Pressed { get; internal set; }

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }
}

/// <summary>A horizontal slider that calls its handlers with the new value.</summary>
public sealed class Slider : Behaviour
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = MathX.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without telling the handlers.</summary>
    public void SetValueWithoutNotify(float v) => value = MathX.Clamp(v, MinValue, MaxValue);

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
}

/// <summary>
/// A field the player types into: focus by click, typing, backspace, a length limit.
/// Its text is shown literally, never read as markup.
/// </summary>
public sealed class InputField : Behaviour
{
    private string text = "";

    public int CharacterLimit { get; set; } = 20;

    /// <summary>The text widget that shows what was typed.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown greyed while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    public bool IsFocused { get; internal set; }

    public event Action<string>? OnValueChanged;

    public event Action<string>? OnEndEdit;

    public string Content
    {
        get => text;
        set
        {
            var clean = Sanitize(value ?? "", CharacterLimit);
            if (clean == text) return;
            text = clean;
            if (TextComponent is not null) { TextComponent.RichText = false; TextComponent.Content = text; }
            OnValueChanged?.Invoke(text);
        }
    }

    internal void EndEdit() => OnEndEdit?.Invoke(text);

    /// <summary>Drops control characters and cuts to the limit (counting whole characters, not halves of pairs).</summary>
    public static string Sanitize(string s, int limit)
    {
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, Math.Max(limit, 0) * 2));
        int count = 0;
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (element.Length == 1 && char.IsControl(element[0])) continue;
            if (limit > 0 && count >= limit) break;
            sb.Append(element);
            count++;
        }
        return sb.ToString();
    }
}
