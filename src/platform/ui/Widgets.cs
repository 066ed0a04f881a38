using System.Numerics;

namespace Kovalamaca.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2 }

/// <summary>Something drawn on the canvas with a colour.</summary>
public abstract class Graphic : Behaviour
{
    private bool raycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses stop at this element.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            if (value && IsAttached) GameObject.engine.UIIfAny?.PressablesChanged();
        }
    }

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        GameObject.engine.UIIfAny?.PressablesChanged();
    }

    internal override void OnHierarchyChangedInternal() => GameObject.engine.UIIfAny?.PressablesChanged();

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
    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        GameObject.engine.UIIfAny?.PressablesChanged();
    }

    internal override void OnHierarchyChangedInternal() => GameObject.engine.UIIfAny?.PressablesChanged();

    public event Action? OnClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Held under the pointer; drawn a little darker.</summary>
    public bool Pressed { get; internal set; }

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }
}

/// <summary>
/// A horizontal slider that calls its handlers with the new value. Pressing or dragging on it
/// sets the value under the pointer, from <see cref="MinValue"/> at the left edge of its
/// rectangle to <see cref="MaxValue"/> at the right.
/// </summary>
public sealed class Slider : Behaviour
{
    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        GameObject.engine.UIIfAny?.PressablesChanged();
    }

    internal override void OnHierarchyChangedInternal() => GameObject.engine.UIIfAny?.PressablesChanged();

    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = Constrain(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets the value without telling the handlers.</summary>
    public void SetValueWithoutNotify(float v) => value = Constrain(v);

    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) return value;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = MathX.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v, MidpointRounding.ToEven) : v;
    }

    /// <summary>Takes the value under a screen point, measured along the slider's own width.</summary>
    public void SetFromScreenPoint(Vector2 screenPoint)
    {
        if (!Interactable || Transform is not RectTransform rect) return;
        var (min, size) = rect.Rect;
        if (size.X <= 0) return;
        var local = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
        float t = MathX.Clamp01((local.X - min.X) / size.X);
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}

/// <summary>
/// A field the player types into: focus by click, typing, backspace, a length limit.
/// Its text is shown literally, never read as markup.
/// </summary>
public sealed class InputField : Behaviour
{
    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        GameObject.engine.UIIfAny?.PressablesChanged();
    }

    internal override void OnHierarchyChangedInternal() => GameObject.engine.UIIfAny?.PressablesChanged();

    private string text = "";
    private Text? textComponent;

    /// <summary>Most characters the field holds (whole characters: an emoji counts once); 0 for no limit.</summary>
    public int CharacterLimit { get; set; } = 20;

    /// <summary>The text widget that shows what was typed; always shown literally.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value is not null) { value.RichText = false; value.Content = text; }
        }
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; internal set; }

    /// <summary>A click into the field selects what it holds, so typing replaces it (on by default).</summary>
    public bool SelectAllOnFocus { get; set; } = true;

    /// <summary>The whole text is selected: the next key replaces or clears it.</summary>
    public bool AllSelected { get; internal set; }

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
            if (textComponent is not null) { textComponent.RichText = false; textComponent.Content = text; }
            OnValueChanged?.Invoke(text);
        }
    }

    /// <summary>Types characters at the end (control characters are dropped, the limit holds).</summary>
    public void Append(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty) return;
        if (AllSelected)
        {
            AllSelected = false;
            Content = typed.ToString();
            return;
        }
        Content = string.Concat(text.AsSpan(), typed);
    }

    /// <summary>Removes the last character as the reader sees it (a whole emoji or accented letter).</summary>
    public void Backspace()
    {
        if (AllSelected)
        {
            AllSelected = false;
            Content = "";
            return;
        }
        if (text.Length > 0) Content = UISystem.WithoutLastElement(text);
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
            if (IsControl(element)) continue;
            if (limit > 0 && count >= limit) break;
            // A letter buried under hundreds of combining marks keeps only its first character:
            // no real letter or emoji sequence is that long.
            if (element.Length > MaxElementLength) element = element[..(char.IsHighSurrogate(element[0]) ? 2 : 1)];
            sb.Append(element);
            count++;
        }
        return sb.ToString();
    }

    /// <summary>Longest single character (letter with marks, joined emoji) the field keeps whole.</summary>
    public const int MaxElementLength = 16;

    // A line break pair (CR LF) is one text element of two control characters.
    private static bool IsControl(string element)
    {
        foreach (char c in element)
            if (!char.IsControl(c)) return false;
        return true;
    }
}
