using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>A floating text that rises, fades ever faster and is gone after two seconds.</summary>
public sealed class UcucuText : Behaviour
{
    public const float Omur = 2f;

    /// <summary>Age of the text: the frame times summed since it appeared.</summary>
    public float timer;

    /// <summary>The time of its first frame.</summary>
    public float time;

    /// <summary>Rise speed along its own up axis, pixels of the HUD's design height per second.</summary>
    public int hiz;

    private Text? yazi;
    private Outline? cerceve;

    protected override void Start()
    {
        time = Time.Now;
        yazi = GetComponent<Text>();
        cerceve = GetComponent<Outline>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        if (timer >= Omur)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        // The speed is in the HUD's design pixels: on a smaller screen the phrase rises as far in its share of the screen.
        Transform.Position += Transform.Up * (hiz * UIKontrol.ekranOrani * dt);

        float e = Time.Now - time;
        TextFade.LowerAlpha(yazi, cerceve, 0.25f * e * e);
    }
}
