using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

/// <summary>
/// A tiny level for the tagger: a camera, a HUD with the countdown, combo line, colour
/// announcement and tagger indicator, a match controller, a player and a few bots.
/// </summary>
internal sealed class TaggerScene
{
    /// <summary>
    /// Applied to the player's material during construction, so a test can compare against it to
    /// tell the plain look from a glow.
    /// </summary>
    public static readonly Color PlayerColour = new(0.2f, 0.6f, 0.9f);

    public TestWorld World { get; }
    public OyunKontrol Ok { get; }
    public UIKontrol Ui { get; }
    public Hareket Player { get; }
    public SkinnedMeshRenderer PlayerBody { get; }
    public Animator PlayerModel { get; }
    public RectTransform PlayerLabel { get; }
    public List<DusmanKodu> Bots { get; } = [];
    public Gosterge TaggerIndicator { get; }
    public Text Countdown { get; }
    public GameObject ColourLine { get; }

    public TaggerScene(TestWorld world, int bots = 4, float timeLimit = 10f, float growth = 1.1f, bool traitor = true)
    {
        World = world;
        // Static, so a value from an earlier scene would carry over; it is set here before any
        // component is added.
        OyunKontrol.hainMi = traitor;

        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 30, -20);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();

        var hud = new GameObject("Hud", rectTransform: true);
        hud.AddComponent<Canvas>();
        var combo = new GameObject("Combo", hud.Transform, rectTransform: true);
        combo.AddComponent<Text>();
        combo.AddComponent<Outline>();
        var sure = new GameObject("Sure", hud.Transform, rectTransform: true);
        Countdown = sure.AddComponent<Text>();
        ColourLine = new GameObject("Renk", hud.Transform, rectTransform: true);
        ColourLine.AddComponent<Text>();
        var geliyor = new GameObject("EbeGeliyor", hud.Transform, rectTransform: true);
        var geliyorText = geliyor.AddComponent<Text>();
        var indicator = EffectTemplates.BotIndicator.Instantiate(hud.Transform);
        indicator.Name = Ebe.GostergeAdi;
        TaggerIndicator = indicator.GetComponent<Gosterge>()!;
        // Added after the texts because its fields refer to the objects built above.
        Ui = hud.AddComponent<UIKontrol>(u =>
        {
            u.comboObje = combo;
            u.ebeKalanSure = Countdown;
            u.colorObje = ColourLine;
            u.ebeGeliyorText = geliyorText;
        });

        // Player and bots get the same time limit, so one constructor argument covers a tagger on
        // either side.
        Ok = new GameObject("Oyun").AddComponent<OyunKontrol>(o =>
        {
            o.buyumeKatsayisi = growth;
            o.oyuncuEbelikSuresi = timeLimit;
            o.npcEbelikSuresi = timeLimit;
            o.catchTextListesi = ["Nice!", "Boom!", "Wow!"];
            o.ekSureText = EffectTemplates.CatchText;
            o.dusmanIsimListesi = ["Ada", "Bora", "Cem", "Deniz", "Ece", "Filiz"];
        });

        var player = new GameObject("Player") { Tag = "Player" };
        var model = new GameObject("Model", player.Transform);
        PlayerModel = model.AddComponent<Animator>(a => a.States = CharacterStates.Table);
        var body = new GameObject("Body", model.Transform);
        PlayerBody = body.AddComponent<SkinnedMeshRenderer>();
        PlayerBody.Material.Color = PlayerColour;
        _ = new GameObject("Vucut", player.Transform);
        var labels = new GameObject("Etiketler", player.Transform, rectTransform: true);
        PlayerLabel = new GameObject("Isim", labels.Transform, rectTransform: true).RectTransform!;
        Player = player.AddComponent<Hareket>(h => h.animatorKontrol = PlayerModel);
        OyunKontrol.oyuncu = player.Transform;

        // Bots stand in a row at z = 15, six units apart: four of them get x = -12, -6, 0 and 6.
        // Each goes into both the controller's list and Bots, in the same order.
        for (int i = 0; i < bots; i++)
        {
            var bot = BotTemplate.Prefab.Instantiate(new Vector3(-12 + 6 * i, 0, 15), Quaternion.Identity);
            Ok.dusmanListesi.Add(bot);
            Bots.Add(bot.GetComponent<DusmanKodu>()!);
        }

        world.Frames(1); // everything starts; the match controller sets the combo window
    }

    /// <summary>
    /// Runs one frame after adding the role, so the returned component has already started and a
    /// frame of time has passed.
    /// </summary>
    public Ebe MakeTagger(GameObject who)
    {
        var ebe = who.AddComponent<Ebe>();
        World.Frames(1);
        return ebe;
    }

    /// <summary>The player tagger's trigger touches the bot's root.</summary>
    public static void Touch(Ebe tagger, DusmanKodu bot)
    {
        // Calls the trigger handler directly, so the two need not be near each other; the bot's
        // root must carry the capsule.
        var collider = bot.GameObject.GetComponent<CapsuleCollider>()!;
        tagger.CallTriggerEnter(collider);
    }

    public void FramesFor(double seconds) => World.Frames((int)Math.Round(seconds * 60), 1.0 / 60);
}
