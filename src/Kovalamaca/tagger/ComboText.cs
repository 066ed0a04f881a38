using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// A breathing combo text: once the player's combo window has lapsed it fades out and switches
/// itself off, and it ends the player's combo count.
/// </summary>
public sealed class ComboText : Behaviour
{
    /// <summary>When the current fade began.</summary>
    public float destroyTime;

    /// <summary>Time of the last catch, used while the player is not the tagger.</summary>
    public float comboZaman;

    public bool alphaBaslat;
    public Transform? oyuncu;

    private Text? yazi;
    private Outline? cerceve;

    protected override void Start()
    {
        oyuncu = OyunKontrol.oyuncu;
        alphaBaslat = true;
        yazi = GetComponent<Text>();
        cerceve = GetComponent<Outline>();
    }

    protected override void Update()
    {
        float now = Time.Now;
        var ok = OyunKontrol.ok;
        float tolerans = ok.Alive() ? ok.comboTolerans : 2f;
        if (!oyuncu.Alive()) oyuncu = OyunKontrol.oyuncu;
        var ebe = oyuncu.Alive() ? oyuncu.GameObject.GetComponent<Ebe>() : null;

        bool gecti = ebe is not null ? now - ebe.comboZaman > tolerans : now - comboZaman > tolerans;
        if (gecti)
        {
            if (alphaBaslat)
            {
                destroyTime = now;
                alphaBaslat = false;
            }
            if (ebe is not null) ebe.comboAdet = 0;

            float e = now - destroyTime;
            TextFade.LowerAlpha(yazi, cerceve, e * e / 3f);
            if (e > 1f)
            {
                alphaBaslat = true;
                GameObject.SetActive(false);
            }
        }

        float p = 1f + MathF.Sin(6f * now) / 10f;
        Transform.LocalScale = new Vector3(p, p, p);
    }
}
