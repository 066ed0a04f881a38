using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// A flat arrow under a traitor-side player that turns towards the nearest weapon pickup of the
/// target colour, in the target colour; hidden on the citizen side and once no target is left.
/// </summary>
public sealed class EnYakinHedefeDonme : Behaviour
{
    public const float AramaMesafesi = 200f;

    public Transform? oyuncu;

    /// <summary>Distance to the nearest pickup found this frame.</summary>
    public float uzaklik = AramaMesafesi;
    public Vector3 bakilacakHedefinYonu;
    public Image? gostergeImaj;
    public RectTransform? kendi;
    public Transform? enYakin;

    /// <summary>
    /// The trail round the walls leads now (the straight line is walled off): the arrow, which
    /// still points through the wall, is drawn faint so the trail is the one to follow.
    /// </summary>
    public bool yolOnde;

    /// <summary>Opacity of the arrow while the trail leads.</summary>
    public const float SolukAlfa = 0.3f;

    /// <summary>The match controller's list of target pickups itself, not a copy.</summary>
    public List<GameObject>? hedefListe;

    // The arrow is also drawn in the world by the renderers of the image's object.
    private Renderer[] okParcalari = [];
    private bool basladi;

    protected override void Start()
    {
        var ok = OyunKontrol.ok;
        if (ok.Alive()) hedefListe = ok.hedefListesi;
        kendi = Transform as RectTransform;
        oyuncu = GetComponentInParent<Hareket>(true)?.Transform;
        if (Transform.ChildCount > 0)
        {
            var ilk = Transform.GetChild(0).GameObject;
            gostergeImaj = ilk.GetComponent<Image>();
            okParcalari = ilk.GetComponentsInChildren<Renderer>(true);
        }
        basladi = true;
    }

    protected override void Update() => Yonel();

    /// <summary>
    /// Shown again (after a fall, the player maybe somewhere else by now), the pointer turns at
    /// once, before it is drawn, instead of showing for a frame the heading it was hidden with.
    /// </summary>
    protected override void OnEnable()
    {
        if (basladi) Yonel();
    }

    /// <summary>Shows or hides the arrow and turns it toward the nearest target pickup.</summary>
    private void Yonel()
    {
        uzaklik = AramaMesafesi;
        if (hedefListe is null || hedefListe.Count == 0 || !OyunKontrol.hainMi || !oyuncu.Alive())
        {
            Goster(false);
            return;
        }

        Goster(true);
        Boya(OyunKontrol.hedefRenk);

        var konum = oyuncu.Position;
        for (int i = 0; i < hedefListe.Count; i++)
        {
            var hedef = hedefListe[i];
            if (!hedef.Alive()) continue;
            float d = Vector3.Distance(konum, hedef.Transform.Position);
            if (d < uzaklik)
            {
                uzaklik = d;
                enYakin = hedef.Transform;
            }
        }
        if (!enYakin.Alive()) return;

        bakilacakHedefinYonu = MathX.NormalizedOrZero(enYakin.Position - konum);
        float yaw = MathF.Atan2(bakilacakHedefinYonu.X, bakilacakHedefinYonu.Z) * 57.29578f;
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>Told by the trail each frame whether it leads; the arrow fades or comes back at once.</summary>
    public void YolOndeMi(bool onde)
    {
        if (yolOnde == onde) return;
        yolOnde = onde;
        if (gostergeImaj is not null && gostergeImaj.Enabled) Boya(OyunKontrol.hedefRenk);
    }

    private void Goster(bool acik)
    {
        if (gostergeImaj is not null) gostergeImaj.Enabled = acik;
        for (int i = 0; i < okParcalari.Length; i++) okParcalari[i].Enabled = acik;
    }

    private void Boya(Color renk)
    {
        if (yolOnde) renk = renk.WithAlpha(renk.a * SolukAlfa);
        if (gostergeImaj is not null) gostergeImaj.Color = renk;
        for (int i = 0; i < okParcalari.Length; i++)
        {
            var m = okParcalari[i].Material;
            if (m.Color != renk) m.Color = renk;
        }
    }
}
