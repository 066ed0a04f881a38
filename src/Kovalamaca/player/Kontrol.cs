using System.Globalization;
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The invisible floating joystick: a press anywhere anchors it, dragging gives a unit direction
/// and the anchor trails the pointer at the joystick radius. The direction goes to
/// <see cref="Hareket.hareketDegeri"/> every frame. Also publishes the broken-wall pieces.
/// </summary>
public sealed class Kontrol : Behaviour
{
    /// <summary>Joystick anchor, pixels from the screen centre.</summary>
    public Vector2 ilkNokta;

    /// <summary>Pointer position, pixels from the screen centre.</summary>
    public Vector2 ikincikNokta;

    /// <summary>Template of the pieces a broken wall falls apart into.</summary>
    public Prefab? parcaDuvarPref;

    /// <summary>Shows the joystick radius setting.</summary>
    public Text? miktar;

    /// <summary>The broken-wall pieces, published on the first frame.</summary>
    public static Prefab? parcaDuvar;

    /// <summary>The screen centre (half the width and height).</summary>
    public Vector2 fazlalik;

    /// <summary>The last joystick output.</summary>
    public Vector2 JoyVektoru;

    /// <summary>Joystick radius in reference pixels (scaled by the HUD factor).</summary>
    public float hiz = 100f;

    protected override void Start()
    {
        parcaDuvar = parcaDuvarPref;
        JoyVektoru = Vector2.Zero;
        fazlalik = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        ilkNokta = ikincikNokta = Vector2.Zero - fazlalik;
    }

    protected override void Update()
    {
        Vector2 cikis = Vector2.Zero;
        if (Input.GetMouseButtonDown(0))
        {
            ilkNokta = ikincikNokta = Isaretci() - fazlalik;
        }
        if (Input.GetMouseButton(0))
        {
            ikincikNokta = Isaretci() - fazlalik;
            float r = MathF.Max(0f, hiz * UIKontrol.ekranOrani);
            if (!float.IsFinite(r)) r = 0f;
            var fark = ikincikNokta - ilkNokta;
            if (fark.Length() > r)
                ilkNokta = ikincikNokta - MathX.NormalizedOrZero(fark) * r;
            cikis = MathX.NormalizedOrZero(ikincikNokta - ilkNokta);
        }
        JoyVektoru = cikis;
        Hareket.hareketDegeri = new Vector3(cikis.X, cikis.Y, 0f);
    }

    private static Vector2 Isaretci()
    {
        var p = Input.MousePosition;
        var v = new Vector2(p.X, p.Y);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
    }

    /// <summary>Radius-tuning control: shows the value rounded (halves to even) and uses it as the radius.</summary>
    public void DegerDegisti(float deger)
    {
        if (!float.IsFinite(deger))
        {
            Log.Warn($"Joystick radius {deger} ignored: not a number");
            return;
        }
        if (miktar.Alive()) miktar.Content = MathX.RoundToInt(deger).ToString(CultureInfo.InvariantCulture);
        hiz = deger;
    }
}
