using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// An off-screen marker on the HUD for one character: while the character is beyond or near the
/// screen border the marker sits on the border on its side, its arrow turned to the character's
/// direction from the player and its "!" upright; well inside the screen it hides.
/// </summary>
[ExecutionOrder(1000)]
public sealed class Gosterge : Behaviour
{
    /// <summary>The exclamation mark: the first child.</summary>
    public RectTransform? unlem;
    public RectTransform? gosterge;
    public Image? gostergeImaj;
    public Text? unlemImaj;
    public RectTransform? mainCanvas;

    /// <summary>The character tracked; none leaves the marker where it is.</summary>
    public Transform? hedef;
    public Transform? oyuncu;

    /// <summary>Pixel margin between the marker and the screen border.</summary>
    public float padding = 90f;

    public Vector2 yon;
    public Vector3 vektor;
    public Vector3 targetPositionScreenPoint;
    public Vector3 aci = Vector3.Zero;
    public Vector2 gidilecekKonum = Vector2.Zero;

    /// <summary>Pixel margin inside which the target counts as near the edge.</summary>
    public float borderSize = 40f;
    public float ekranOrani;
    public float genislik;
    public float yukseklik;

    /// <summary>Alternation flag: the marker works every second frame.</summary>
    public bool ikiFPSteBir = true;
    public Camera? main;

    /// <summary>The tagger's marker goes first in the label layout, before even the player's own label.</summary>
    public const float EbeGostergesiOnceligi = UIKontrol.OyuncuEtiketOnceligi + 1f;

    /// <summary>The marker's place in the screen's label layout, next to the bots' name labels.</summary>
    private ScreenLabel? etiketDuzeni;
    private bool yerlesti;
    private bool ebeninGostergesi;

    protected override void Awake()
    {
        // A marker shows nothing until it has been placed: a bot joining the lobby must not
        // flash its marker at the screen's centre, where a new marker starts.
        if (GetComponent<Image>() is { } resim) resim.Enabled = false;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Text>() is { } yazi) yazi.Enabled = false;
        etiketDuzeni = GetComponent<ScreenLabel>() ?? GameObject.AddComponent<ScreenLabel>();
        etiketDuzeni.Push = LabelPush.Both;
        etiketDuzeni.KeepInside = true; // a name beside a marker on the border must not run off the screen
        etiketDuzeni.Priority = UIKontrol.BotEtiketOnceligi;
    }

    protected override void Start()
    {
        main = Camera.Main;
        ekranOrani = UIKontrol.ekranOrani;
        genislik = Screen.Width;
        yukseklik = Screen.Height;
        ebeninGostergesi = Name == Ebe.GostergeAdi;
        // A citizen must always see where the tagger is: its marker outranks every label and text.
        if (ebeninGostergesi && etiketDuzeni is not null)
        {
            etiketDuzeni.Urgent = true;
            etiketDuzeni.Priority = EbeGostergesiOnceligi;
        }

        if (Transform.ChildCount > 0)
        {
            var ilk = Transform.GetChild(0);
            unlem = ilk as RectTransform;
            unlemImaj = ilk.GameObject.GetComponent<Text>();
        }
        oyuncu = OyunKontrol.oyuncu;
        gosterge = Transform as RectTransform;
        mainCanvas = Transform.Parent as RectTransform;
        gostergeImaj = GetComponent<Image>();

        borderSize *= ekranOrani;
        Transform.LocalScale *= ekranOrani;
        if (Transform.Parent is { } ust) ust.LocalScale = Vector3.One;

        Kapatma();
    }

    /// <summary>Hides the arrow and the mark; the marker itself stays active and keeps moving.</summary>
    public void Kapatma()
    {
        if (gostergeImaj is not null) gostergeImaj.Enabled = false;
        if (unlemImaj is not null) unlemImaj.Enabled = false;
    }

    private void Acma()
    {
        if (gostergeImaj is not null) gostergeImaj.Enabled = true;
        if (unlemImaj is not null) unlemImaj.Enabled = true;
    }

    protected override void Update()
    {
        if (!hedef.Alive()) return;
        if (!ikiFPSteBir)
        {
            ikiFPSteBir = true;
            return;
        }
        ikiFPSteBir = false;

        if (!main.Alive())
        {
            main = Camera.Main;
            if (!main.Alive()) return;
        }
        float dt = Time.DeltaTime;
        var hedefKonum = hedef.Position;

        var p = main.WorldToScreenPoint(hedefKonum);
        targetPositionScreenPoint = p;
        var v = main.WorldToViewportPoint(hedefKonum);

        // A target behind the camera is off the screen wherever its mirrored point falls.
        float b = borderSize;
        if (p.X <= b || p.X >= genislik - b || p.Y <= b || p.Y >= yukseklik - b || v.Z < 0f) Acma();
        else Kapatma();

        if (v.Z < 0f) v = Vector3FixEdge(Vector3Invert(v));
        targetPositionScreenPoint = v;

        var s = main.ViewportToScreenPoint(v);
        KeepCameraInside(new Vector2(s.X, s.Y));
        // The tagger's marker, which must be seen, may also step in from its border (off the clock or Restart).
        if (etiketDuzeni is not null) etiketDuzeni.Push = ebeninGostergesi ? LabelPush.Both : KenarBoyunca(new Vector2(s.X, s.Y));

        if (gosterge is not null)
        {
            // The first placement puts the marker straight on its border; after that it glides.
            var a = yerlesti ? gosterge.AnchoredPosition : gidilecekKonum;
            gosterge.AnchoredPosition = a + (gidilecekKonum - a) * MathX.Clamp01(10f * dt);
            yerlesti = true;
        }

        if (!oyuncu.Alive()) oyuncu = OyunKontrol.oyuncu;
        if (oyuncu.Alive())
        {
            var d = hedefKonum - oyuncu.Position;
            vektor = d;
            yon = MathX.NormalizedOrZero(new Vector2(d.X, d.Z));
            if (etiketDuzeni is not null)
                etiketDuzeni.Priority = ebeninGostergesi ? EbeGostergesiOnceligi : UIKontrol.BotEtiketOnceligi - d.Length();
        }

        aci = new Vector3(0f, 0f, -MathF.Atan2(yon.X, yon.Y) * 57.29578f);
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, QuaternionX.Euler(aci), 5f * dt);

        if (unlem is not null) unlem.LocalEulerAngles = -Transform.LocalEulerAngles;
    }

    /// <summary>Places the marker's goal at the screen point, kept <see cref="padding"/> pixels inside the border.</summary>
    private void KeepCameraInside(Vector2 reference)
    {
        int w = Screen.Width, h = Screen.Height;
        gidilecekKonum = new Vector2(
            Sinirla(reference.X, padding, genislik - padding) - w / 2,
            Sinirla(reference.Y, padding, yukseklik - padding) - h / 2);
    }

    private static float Sinirla(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    /// <summary>
    /// A marker on the top or bottom border may step aside along it, one on the left or right
    /// border up or down: moved into the screen, a marker would point at nothing.
    /// </summary>
    private LabelPush KenarBoyunca(Vector2 ekranNoktasi)
    {
        bool yatayKenar = ekranNoktasi.Y <= padding || ekranNoktasi.Y >= yukseklik - padding;
        bool dikeyKenar = ekranNoktasi.X <= padding || ekranNoktasi.X >= genislik - padding;
        if (yatayKenar == dikeyKenar) return LabelPush.Both;
        return yatayKenar ? LabelPush.Horizontal : LabelPush.Vertical;
    }

    /// <summary>The viewport point mirrored through the screen centre, depth dropped.</summary>
    private static Vector3 Vector3Invert(Vector3 viewport_position) =>
        new(1f - viewport_position.X, 1f - viewport_position.Y, 0f);

    /// <summary>Pushes a mirrored point onto the right or top edge when its largest coordinate dominates.</summary>
    public static Vector3 Vector3FixEdge(Vector3 vector)
    {
        float h = Vector3Max(vector);
        float l = Vector3Min(vector);
        float q = DirectionPreference(l, h);
        if (q == h)
        {
            if (vector.X == h) vector.X = 1f;
            if (vector.Y == h) vector.Y = 1f;
        }
        if (q == l)
        {
            vector.X = MathF.Abs(vector.X) == l ? 0f : MathF.Abs(vector.X);
            vector.Y = MathF.Abs(vector.Y) == l ? 0f : MathF.Abs(vector.Y);
        }
        return vector;
    }

    private static float Vector3Max(Vector3 vector) => vector.X > vector.Y ? vector.X : vector.Y;

    private static float Vector3Min(Vector3 vector)
    {
        float m = vector.X <= 0f ? vector.X : 0f;
        return vector.Y <= m ? vector.Y : m;
    }

    private static float DirectionPreference(float lowerValue, float highestValue)
    {
        float a = MathF.Abs(lowerValue), b = MathF.Abs(highestValue);
        return a > b ? a : b;
    }
}
