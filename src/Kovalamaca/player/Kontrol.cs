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

    /// <summary>The radius-tuning slider, set to the saved radius on the first frame.</summary>
    public Slider? ayarSlider;

    /// <summary>Settings key of the joystick radius the player chose.</summary>
    public const string YaricapAnahtari = "StickRadius";

    // A changed radius is saved once the drag that changes it ends, not at every step of it.
    private bool kaydedilecek;

    protected override void Start()
    {
        parcaDuvar = parcaDuvarPref;
        JoyVektoru = Vector2.Zero;
        fazlalik = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        ilkNokta = ikincikNokta = Vector2.Zero - fazlalik;
        KayitliYaricapiYukle();
    }

    /// <summary>The radius saved by an earlier game, shown on the slider and used; a bad saved value is ignored.</summary>
    private void KayitliYaricapiYukle()
    {
        if (!Settings.HasKey(YaricapAnahtari)) return;
        string kayitli = Settings.GetString(YaricapAnahtari);
        if (!float.TryParse(kayitli, NumberStyles.Float, CultureInfo.InvariantCulture, out float deger) || !float.IsFinite(deger))
        {
            Log.Warn($"Saved joystick radius '{kayitli}' is not a number; keeping {hiz.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        if (ayarSlider is not null)
        {
            ayarSlider.SetValueWithoutNotify(deger);
            deger = ayarSlider.Value; // within the slider's range
        }
        Uygula(deger);
    }

    private void Kaydet()
    {
        kaydedilecek = false;
        Settings.SetString(YaricapAnahtari, hiz.ToString("R", CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (kaydedilecek) Kaydet();
    }

    protected override void OnApplicationQuit()
    {
        if (kaydedilecek) Kaydet();
    }

    protected override void Update()
    {
        EkranMerkeziniGuncelle();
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
        if (kaydedilecek && !Input.GetMouseButton(0)) Kaydet();
    }

    /// <summary>
    /// A window that changes size moves the screen centre; the anchor and the pointer keep their
    /// places on the screen.
    /// </summary>
    private void EkranMerkeziniGuncelle()
    {
        var merkez = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        if (merkez == fazlalik) return;
        var kayma = fazlalik - merkez;
        ilkNokta += kayma;
        ikincikNokta += kayma;
        fazlalik = merkez;
    }

    private static Vector2 Isaretci()
    {
        var p = Input.MousePosition;
        var v = new Vector2(p.X, p.Y);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
    }

    /// <summary>
    /// Radius-tuning control: shows the value rounded (halves to even) and uses it as the radius;
    /// it is saved with the settings when the press that changes it ends.
    /// </summary>
    public void DegerDegisti(float deger)
    {
        if (!float.IsFinite(deger))
        {
            Log.Warn($"Joystick radius {deger} ignored: not a number");
            return;
        }
        Uygula(deger);
        kaydedilecek = true;
    }

    private void Uygula(float deger)
    {
        if (miktar.Alive()) miktar.Content = MathX.RoundToInt(deger).ToString(CultureInfo.InvariantCulture);
        hiz = deger;
    }
}
