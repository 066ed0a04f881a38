/*
 * Builds the whole HUD of a level as an object tree in code and connects its controls. Build first
 * creates the elements, then adds the components that drive them (UIKontrol, Duraklatma,
 * SesAyarlari, and AyarPaneli on its own panel), and last subscribes the click handlers, since a
 * handler can be bound only once its component exists. Small helpers stack up: Kutu places a
 * rectangle, Yazi and Dugme put a text or a button on one, and the card and panel builders compose
 * those, handing back through out parameters the controls Build still has to bind. Creation order
 * matters as well, because later siblings are meant to lie over earlier ones and some children are
 * found by position or name.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The HUD of a level, laid out for a portrait screen 2160 pixels high (about 1215 wide): every
/// element is a direct child of the canvas root, placed relative to an edge or the centre, and
/// the HUD component scales them all to the real screen height when it wakes.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// The unit of the layout: positions, sizes and font sizes here are written against this
    /// height, and UIKontrol receives it as yuk. The width of 1215 is 2160 * 9 / 16. A different
    /// value would change the scale of the existing numbers, so they would need laying out again.
    /// </summary>
    public const float ReferansYukseklik = 2160f;

    /// <summary>
    /// Besides being a fill and text colour, this is the dark letter colour EtiketRengi weighs
    /// against white, so changing it can also flip which buttons get dark labels.
    /// </summary>
    private static readonly Color Koyu = MapPalettes.Hex("#2B2D42");
    private static readonly Color Kart = new(1f, 1f, 1f, 0.94f);
    private static readonly Color Golge = new(0.1f, 0.08f, 0.2f, 0.9f);
    private static readonly Color Mavi = MapPalettes.Hex("#3A86FF");
    private static readonly Color Kirmizi = MapPalettes.Hex("#FF3B5C");
    private static readonly Color Turkuaz = MapPalettes.Hex("#2EC4B6");
    private static readonly Color Turuncu = MapPalettes.Hex("#FF9F1C");

    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards: from Ust an offset must be
    /// negative to stay on the screen, from Alt positive, and from Orta either sign works.
    /// </summary>
    private static readonly Vector2 Ust = new(0.5f, 1f), Alt = new(0.5f, 0f), Orta = new(0.5f, 0.5f);

    /// <summary>Builds the HUD with its controls bound; returns the HUD component.</summary>
    public static UIKontrol Build(GameObject baslangicNoktasi, Kontrol kontrol)
    {
        // The root carries the HUD, pause and sound components and the start screen's focus group,
        // all added further down once the children they refer to exist.
        var kok = new GameObject("HUD", rectTransform: true);
        kok.AddComponent<Canvas>(c => c.SortingOrder = 10);
        var k = kok.Transform;

        // ---- always there ----
        var chat = Kutu("ChatKonteyner", k, Vector2.Zero, Vector2.Zero, new Vector2(1215f, ReferansYukseklik));
        // With the pivot moved to the same corner as the anchor, the box grows right and up from
        // the lower left of the screen. The position is written again after the pivot, so the box
        // sits exactly on the corner.
        chat.RectTransform!.Pivot = Vector2.Zero;
        chat.RectTransform.AnchoredPosition = Vector2.Zero;

        var pusula = new GameObject("NpcPusulaKonteyner", k, rectTransform: true);
        var pr = pusula.RectTransform!;
        // Anchors at opposite corners stretch the container over its parent. SizeDelta is then
        // what is added to the parent's size, so zero means exactly as large; for the boxes
        // anchored at one point it is the size itself.
        pr.AnchorMin = Vector2.Zero;
        pr.AnchorMax = Vector2.One;
        pr.SizeDelta = Vector2.Zero;
        pr.AnchoredPosition = Vector2.Zero;

        // The colour marks over the pickups, the pointer and the trail, under every text and panel.
        var isaretler = new GameObject("RenkIsaretleri", k, rectTransform: true);
        var ir = isaretler.RectTransform!;
        ir.AnchorMin = Vector2.Zero;
        ir.AnchorMax = Vector2.One;
        ir.SizeDelta = Vector2.Zero;
        ir.AnchoredPosition = Vector2.Zero;
        isaretler.AddComponent<RenkIsaretleri>();

        // Centred 520 below the top edge, the circle spans 450 to 590 and so clears the lines at
        // 330, which reach down to 400.
        var tehlike = Kutu("DangerGosterge", k, Ust, new Vector2(0f, -520f), new Vector2(140f, 140f), gizli: true);
        tehlike.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.Color = Kirmizi.WithAlpha(0.9f); i.RaycastTarget = false; });
        Yazi("Unlem", tehlike.Transform, Orta, Vector2.Zero, new Vector2(140f, 140f), "!", 100f, Color.White, FontStyle.Bold);

        // ---- top of the screen ----
        var level = Kutu("LevelObje", k, Ust, new Vector2(0f, -150f), new Vector2(460f, 120f));
        Panel(level, Koyu.WithAlpha(0.78f), 60f);
        Yazi("LevelYazi", level.Transform, Orta, Vector2.Zero, new Vector2(440f, 110f), "Level 1", 64f, Color.White, FontStyle.Bold);

        // The traitor side's count of bots caught, in the top left corner across from Restart.
        var yakalanan = Yazi("YakalananSayisi", k, new Vector2(0f, 1f), new Vector2(150f, -150f), new Vector2(260f, 110f), "", 80f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);

        var restart = Dugme("RestartObje", k, new Vector2(1f, 1f), new Vector2(-150f, -150f), new Vector2(220f, 100f), "Restart", 44f, Koyu.WithAlpha(0.78f), gizli: true);

        // Several elements share a place: this clock lies over the level badge, and the next two
        // lines lie where the name box is. The clock and the lines start hidden, the badge and the
        // name box visible, so code that shows one has to hide the other or they overlap.
        var kalanSure = Yazi("EbeKalanSure", k, Ust, new Vector2(0f, -160f), new Vector2(700f, 150f), "", 110f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);
        var ebeGeliyor = Yazi("EbeGeliyorText", k, Ust, new Vector2(0f, -330f), new Vector2(1150f, 120f), "", 70f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);
        var renk = Yazi("ColorObje", k, Ust, new Vector2(0f, -330f), new Vector2(1150f, 140f), "", 70f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);

        var nick = Kutu("NickObje", k, Ust, new Vector2(0f, -330f), new Vector2(760f, 130f));
        Panel(nick, Kart, 65f);
        var nickYazi = Yazi("NickYazi", nick.Transform, Orta, Vector2.Zero, new Vector2(700f, 120f), "", 60f, Koyu, FontStyle.Bold);
        var ipucu = Yazi("NickIpucu", nick.Transform, Orta, Vector2.Zero, new Vector2(700f, 120f), "Type your name", 56f, Koyu.WithAlpha(0.45f), FontStyle.Italic);
        // The typed text and the hint are two texts of the same size in the same spot; the field
        // is told which is which, so both must exist before it.
        nick.AddComponent<InputField>(f => { f.CharacterLimit = UIKontrol.NickUzunlugu; f.TextComponent = nickYazi; f.Placeholder = ipucu; });
        // The stick row, the sound row and the Settings button are children of the name box, so
        // they show and hide with it. Their offsets count from its centre: -135 here is 465 below
        // the top of the screen.
        JoystickAyari(nick.Transform, kontrol);
        SesSatiri(nick.Transform, new Vector2(0f, -225f), Color.White, true, out var baslangicSesi, out var baslangicSessiz);
        var ayarDugmesi = Dugme("AyarDugme", nick.Transform, Orta, new Vector2(0f, -330f), new Vector2(320f, 90f), "Settings", 44f, Koyu.WithAlpha(0.85f));

        // ---- middle; the combo line below the player, so the catch phrases have the room above ----
        var lobi = Yazi("OyuncuBekleniyorText", k, Orta, new Vector2(0f, 640f), new Vector2(1100f, 120f), "", 68f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);
        // Takes the same place as the lobby line above, so only one of the two can be readable at
        // a time.
        var ready = Yazi("ReadyObje", k, Orta, new Vector2(0f, 640f), new Vector2(1100f, 220f), "", 150f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);
        var combo = Yazi("ComboObje", k, Orta, new Vector2(0f, -560f), new Vector2(1000f, 200f), "", 120f, new Color(1f, 0.9665772f, 0f), FontStyle.Bold | FontStyle.Italic, cerceve: true, gizli: true);

        // How to move, for a new player, along the bottom while nothing else is there.
        var nasil = Yazi("NasilOynanir", k, Alt, new Vector2(0f, 200f), new Vector2(1150f, 90f), "", 46f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);

        // ---- start screen, at the bottom ----
        var rol = Kutu("RoleTextObje", k, Alt, new Vector2(0f, 440f), new Vector2(1000f, 130f));
        var rolYazi = Yazi("RolYazi", rol.Transform, Orta, Vector2.Zero, new Vector2(1000f, 130f), "Choose your side", 76f, Color.White, FontStyle.Bold, cerceve: true);
        rolYazi.GameObject.AddComponent<TapToStart>();

        // Two cards 500 wide centred at -275 and 275 leave a gap of 50 between them and span 1100
        // minus 50, or 1050, of the 1215 available.
        var citizen = TarafDugmesi("CitizenObje", k, new Vector2(-275f, 200f), "CITIZEN", "Run from the traitor", Mavi);
        var traitor = TarafDugmesi("TraitorObje", k, new Vector2(275f, 200f), "TRAITOR", "Catch everyone", Kirmizi);

        // ---- result screens ----
        var kaybetti = SonucPaneli("RetryObje", k, "You were caught!", "Retry", Turuncu, out var retryDugme, out var tekrar1);
        var berabere = SonucPaneli("DrawObje", k, "Time's up! A draw", "Retry", Turuncu, out var drawDugme, out var tekrar2);
        var kazandi = SonucPaneli("ContinueObje", k, "", "Continue", Turkuaz, out var continueDugme, out var tekrar3);
        // Child 0 is the message because SonucPaneli creates it first; putting anything before it
        // there would make this line colour the wrong object or find no Text. The message itself
        // starts empty on this card.
        kazandi.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color = MapPalettes.Hex("#1E7B34");

        // Said once a run, along the top edge, when the settings cannot be saved (a full disk, no home directory).
        var kayitUyarisi = Yazi("KayitUyarisi", k, Ust, new Vector2(0f, -42f), new Vector2(1150f, 64f), "", 36f, Color.White, FontStyle.Bold, cerceve: true, gizli: true);

        // The tagger's marker, a direct child of the HUD that the tagger role looks up by name.
        var ebeGosterge = GameObject.Instantiate(EffectTemplates.BotIndicator, k);
        ebeGosterge.Name = Ebe.GostergeAdi;

        // Added after the elements it points to, since the initialiser reads them. The pause and
        // settings panels are not listed: they come later and are run by components of their own.
        var ui = kok.AddComponent<UIKontrol>(u =>
        {
            u.continueObje = kazandi;
            u.restartObje = restart.GameObject;
            u.retryObje = kaybetti;
            u.drawObje = berabere;
            u.readyObje = ready.GameObject;
            u.colorObje = renk.GameObject;
            u.levelObje = level;
            u.nickObje = nick;
            u.citizenObje = citizen.GameObject;
            u.traitorObje = traitor.GameObject;
            u.roleTextObje = rol;
            u.dangerGostergeObje = tehlike;
            u.comboObje = combo.GameObject;
            u.ebeGeliyorText = ebeGeliyor;
            u.ebeKalanSure = kalanSure;
            u.oyuncuBekleniyorText = lobi;
            u.npcPusulaKonteyner = pusula;
            u.yuk = ReferansYukseklik;
            u.baslangicNoktasi = baslangicNoktasi;
            u.chatKonteyner = chat;
            u.kayitUyarisi = kayitUyarisi;
            u.yakalananSayisi = yakalanan;
            u.nasilOynanirYazisi = nasil;
        });

        // Name labels and markers keep clear of every text, button and panel of the HUD; the
        // tagger's marker, which must always be seen, may cover the texts (not the clock, the
        // buttons or the cards).
        foreach (var engel in new[]
        {
            restart.GameObject, kalanSure.GameObject, nick, citizen.GameObject, traitor.GameObject, kaybetti, berabere, kazandi,
        })
            engel.AddComponent<ScreenObstacle>();
        // An element is avoided by labels only if it stands in one of these two lists, so a new
        // HUD element has to be added to the one that fits.
        foreach (var yazi in new[]
        {
            tehlike, level, ebeGeliyor.GameObject, renk.GameObject, lobi.GameObject, ready.GameObject, combo.GameObject, rol,
            yakalanan.GameObject, nasil.GameObject,
        })
            yazi.AddComponent<ScreenObstacle>(o => o.MayBeCovered = true);

        // ---- pause, over everything else ----
        var duraklatma = DuraklatmaPaneli(k, out var devamDugme, out var yenidenDugme, out var cikisDugme, out var panelSes);
        // Follows the pause panel for two reasons: it takes that panel as an argument, and it has
        // to lie on top of it when opened from there.
        var ayarlar = AyarPaneliKur(k, kontrol, duraklatma, out var ayarSesi);
        var menu = kok.AddComponent<Duraklatma>(d => { d.duraklatmaPaneli = duraklatma; d.hud = ui; });
        devamDugme.OnClick += menu.UI_Devam;
        yenidenDugme.OnClick += menu.UI_Restart;
        cikisDugme.OnClick += menu.UI_Cikis;

        // One component keeps several copies of the sound controls. The slider and mute arrays
        // have three entries, in the order start screen, pause panel, settings panel; the music
        // and effects arrays have two, because the start screen has no such switches. Labels and
        // backgrounds at the same index belong to the same switch, so keep the arrays in step.
        var ses = kok.AddComponent<SesAyarlari>(s =>
        {
            s.sesSliderlari = [baslangicSesi.Slider, panelSes.Ses.Slider, ayarSesi.Ses.Slider];
            s.sessizYazilari = [baslangicSessiz.Yazi, panelSes.Sessiz.Yazi, ayarSesi.Sessiz.Yazi];
            s.sessizZeminleri = [baslangicSessiz.Dugme.GameObject.GetComponent<Image>()!, panelSes.Sessiz.Dugme.GameObject.GetComponent<Image>()!,
                ayarSesi.Sessiz.Dugme.GameObject.GetComponent<Image>()!];
            // The same colour SesSatiri builds the mute button with, as anahtarAcikRengi is the
            // one Anahtar uses. Change them together, or a switch will not keep the look it was
            // built with.
            s.acikRengi = Koyu.WithAlpha(0.85f);
            s.kapaliRengi = Kirmizi;
            s.muzikYazilari = [panelSes.Muzik.Yazi, ayarSesi.Muzik.Yazi];
            s.efektYazilari = [panelSes.Efekt.Yazi, ayarSesi.Efekt.Yazi];
            s.muzikZeminleri = [panelSes.Muzik.Dugme.GameObject.GetComponent<Image>()!, ayarSesi.Muzik.Dugme.GameObject.GetComponent<Image>()!];
            s.efektZeminleri = [panelSes.Efekt.Dugme.GameObject.GetComponent<Image>()!, ayarSesi.Efekt.Dugme.GameObject.GetComponent<Image>()!];
            s.anahtarAcikRengi = Mavi;
            s.isimAlani = nick.GetComponent<InputField>();
        });
        baslangicSessiz.Dugme.OnClick += ses.UI_Sessiz;
        panelSes.Sessiz.Dugme.OnClick += ses.UI_Sessiz;
        panelSes.Muzik.Dugme.OnClick += ses.UI_Muzik;
        panelSes.Efekt.Dugme.OnClick += ses.UI_Efekt;
        ayarSesi.Sessiz.Dugme.OnClick += ses.UI_Sessiz;
        ayarSesi.Muzik.Dugme.OnClick += ses.UI_Muzik;
        ayarSesi.Efekt.Dugme.OnClick += ses.UI_Efekt;
        ayarDugmesi.OnClick += ayarlar.UI_Ac;
        // The pause panel does not hand this button back, so it is found by name. The search
        // includes inactive objects because the panel is built hidden, and First throws if the
        // name no longer matches. The start screen's button has the same name but lies outside the
        // searched panel, and it opens the settings through a different method.
        var panelAyarDugmesi = duraklatma.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "AyarDugme");
        panelAyarDugmesi.OnClick += ayarlar.UI_DuraklatmadanAc;

        // Menus by keyboard and pad: the start screen, the pause panel, each result card, the settings.
        kok.AddComponent<FocusGroup>(g =>
        {
            // The canvas root is also the parent of the panels and cards, so this group names its
            // start screen controls one by one, while the groups on the panels below set only a
            // first focus. kontrol.ayarSlider was filled in by JoystickAyari, which therefore has
            // to run earlier.
            g.Members.AddRange([nick.GetComponent<InputField>()!, kontrol.ayarSlider!, baslangicSesi.Slider, baslangicSessiz.Dugme, ayarDugmesi,
                citizen, traitor]);
            g.FirstFocus = traitor;
        });
        duraklatma.AddComponent<FocusGroup>(g => g.FirstFocus = devamDugme);
        kaybetti.AddComponent<FocusGroup>(g => g.FirstFocus = retryDugme);
        berabere.AddComponent<FocusGroup>(g => g.FirstFocus = drawDugme);
        kazandi.AddComponent<FocusGroup>(g => g.FirstFocus = continueDugme);

        // The argument is the chosen side: false starts as a citizen, true as the traitor.
        citizen.OnClick += () => ui.UI_Basla(false);
        traitor.OnClick += () => ui.UI_Basla(true);
        // The corner button, a loss and a draw all lead to the same restart; only the win card
        // continues, and all three cards share one replay handler.
        restart.OnClick += ui.UI_Restart;
        retryDugme.OnClick += ui.UI_Restart;
        drawDugme.OnClick += ui.UI_Restart;
        continueDugme.OnClick += ui.UI_Continue;
        tekrar1.OnClick += ui.UI_Replay;
        tekrar2.OnClick += ui.UI_Replay;
        tekrar3.OnClick += ui.UI_Replay;
        return ui;
    }

    // ---- pieces ----

    private static GameObject Kutu(string ad, Transform parent, Vector2 capa, Vector2 konum, Vector2 boyut, bool gizli = false)
    {
        // A new object becomes the last child of its parent, so the order of calls to this helper
        // is the order of the siblings, on which both layering and lookups by child index rely.
        var go = new GameObject(ad, parent, rectTransform: true);
        // Hidden ones are built hidden, so their texts first count as shown when the HUD shows them.
        if (gizli) go.SetActive(false);
        var r = go.RectTransform!;
        // The anchor is a single point, which makes boyut the real size and konum the distance
        // from that point. Anchoring first gives the position its meaning.
        r.SetAnchor(capa);
        r.SizeDelta = boyut;
        r.AnchoredPosition = konum;
        return go;
    }

    /// <summary>
    /// A radius of half the height gives fully round ends, as with 60 on the 120 high level badge.
    /// RaycastTarget is left alone here, unlike in Yazi, so the background is what receives a
    /// press.
    /// </summary>
    private static Image Panel(GameObject go, Color renk, float kose) =>
        go.AddComponent<Image>(i => { i.Sprite = Sprites.Panel; i.Color = renk; i.CornerRadius = kose; });

    /// <summary>
    /// Returns the Text rather than its object; callers that show or hide it go through its
    /// GameObject. With gizli the object is inactive before the Text is even added.
    /// </summary>
    private static Text Yazi(string ad, Transform parent, Vector2 capa, Vector2 konum, Vector2 boyut, string metin,
        float punto, Color renk, FontStyle stil = FontStyle.Normal, bool cerceve = false, bool gizli = false)
    {
        var go = Kutu(ad, parent, capa, konum, boyut, gizli);
        var t = go.AddComponent<Text>(x =>
        {
            x.Content = metin;
            x.FontSize = punto;
            x.Color = renk;
            x.FontStyle = stil;
            x.Alignment = TextAnchor.MiddleCenter;
            // Letters must not catch presses, or a label covering its whole button would take them
            // from the button beneath.
            x.RaycastTarget = false;
        });
        if (cerceve) go.AddComponent<Outline>(o => { o.EffectColor = Golge; o.EffectDistance = new Vector2(4f, -4f); });
        return t;
    }

    /// <summary>
    /// The label is the only text under a button made here, and callers depend on that when they
    /// fetch it with GetComponentInChildren; a second text placed before it would be picked up
    /// instead.
    /// </summary>
    private static Button Dugme(string ad, Transform parent, Vector2 capa, Vector2 konum, Vector2 boyut, string etiket, float punto, Color renk,
        bool gizli = false)
    {
        var go = Kutu(ad, parent, capa, konum, boyut, gizli);
        Panel(go, renk, boyut.Y * 0.5f);
        Yazi("Etiket", go.Transform, Orta, Vector2.Zero, boyut, etiket, punto, EtiketRengi(renk), FontStyle.Bold);
        return SesliDugme(go);
    }

    /// <summary>White or dark letters, whichever stands out more from a button of colour <paramref name="zemin"/>.</summary>
    internal static Color EtiketRengi(Color zemin)
    {
        // Turns an sRGB channel from 0 to 1 into linear light; Lum then weighs the three into a
        // relative luminance, 0 for black and 1 for white. Alpha plays no part, so a translucent
        // button is judged as if it were opaque.
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Lum(Color c) => 0.2126f * L(c.r) + 0.7152f * L(c.g) + 0.0722f * L(c.b);
        float z = Lum(zemin);
        // Contrast ratios of white and of Koyu against the button. For Turuncu the luminance is
        // about 0.46, giving 1.05 / 0.51 = 2.1 for white and 0.51 / 0.078 = 6.6 for dark, so its
        // letters are dark. On Koyu itself dark scores 1 and white wins; a tie goes to white.
        float beyaz = 1.05f / (z + 0.05f), koyu = (z + 0.05f) / (Lum(Koyu) + 0.05f);
        return beyaz >= koyu ? Color.White : Koyu;
    }

    /// <summary>A button that clicks aloud when pressed, before it does its work.</summary>
    private static Button SesliDugme(GameObject go)
    {
        var dugme = go.AddComponent<Button>();
        // Handlers run in the order they were added, so subscribing here, before the button is
        // returned, puts the sound ahead of whatever the caller adds.
        dugme.OnClick += DugmeSesi;
        return dugme;
    }

    private static void DugmeSesi() => Audio.Play(SoundBank.Button);

    private static Button TarafDugmesi(string ad, Transform parent, Vector2 konum, string baslik, string alt, Color renk)
    {
        var boyut = new Vector2(500f, 230f);
        var go = Kutu(ad, parent, Alt, konum, boyut);
        Panel(go, renk, 56f);
        // The title spans 85 down to -25 around the card's centre and the line below it -25 down
        // to -95, so they meet without overlapping inside a card that reaches 115 each way. The
        // letters are white whatever renk is; EtiketRengi is not consulted.
        Yazi("Baslik", go.Transform, Orta, new Vector2(0f, 30f), new Vector2(480f, 110f), baslik, 78f, Color.White, FontStyle.Bold, cerceve: true);
        Yazi("Alt", go.Transform, Orta, new Vector2(0f, -60f), new Vector2(480f, 70f), alt, 40f, new Color(1f, 1f, 1f, 0.9f));
        return SesliDugme(go);
    }

    /// <summary>
    /// A result card: its first child is the message, then the button; under the card, hidden until
    /// the HUD shows it where the program can show a match again, the Replay button.
    /// </summary>
    private static GameObject SonucPaneli(string ad, Transform parent, string mesaj, string dugmeEtiketi, Color dugmeRengi, out Button dugme, out Button tekrar)
    {
        var go = Kutu(ad, parent, Orta, new Vector2(0f, -430f), new Vector2(920f, 560f), gizli: true);
        Panel(go, Kart, 70f);
        // Must stay the first child: Build reaches the message of the win card by index.
        Yazi("Mesaj", go.Transform, Orta, new Vector2(0f, 150f), new Vector2(860f, 150f), mesaj, 96f, Koyu, FontStyle.Bold);
        // How the match went, between the message and the button.
        Yazi(UIKontrol.OzetAdi, go.Transform, Orta, new Vector2(0f, 20f), new Vector2(860f, 80f), "", UIKontrol.OzetPuntosu, Koyu.WithAlpha(0.8f), FontStyle.Bold);
        dugme = Dugme("Dugme", go.Transform, Orta, new Vector2(0f, -150f), new Vector2(560f, 160f), dugmeEtiketi, 76f, dugmeRengi);
        // The card ends 280 below its centre and this button begins at 320, leaving a gap of 40.
        // It is still a child of the card, so it disappears with it, but it also needs switching
        // on separately.
        tekrar = Dugme(UIKontrol.TekrarDugmesiAdi, go.Transform, Orta, new Vector2(0f, -380f), new Vector2(380f, 120f), "Replay", 56f, Koyu.WithAlpha(0.8f), gizli: true);
        return go;
    }

    /// <summary>
    /// The pause panel: a dim curtain over the whole screen (far larger than any screen, so it
    /// covers one at every scale) that swallows presses, and a card with Resume, Restart and Quit.
    /// </summary>
    private static GameObject DuraklatmaPaneli(Transform parent, out Button devam, out Button yeniden, out Button cikis, out PanelSesi ses)
    {
        var perde = Kutu("DuraklatmaPaneli", parent, Orta, Vector2.Zero, new Vector2(40000f, 40000f), gizli: true);
        perde.AddComponent<Image>(i => i.Color = new Color(0.05f, 0.04f, 0.12f, 0.55f));
        // Everything sits inside the curtain, so showing or hiding the curtain does the same for
        // the card. The card reaches 630 below its centre and the last button ends at 595, so
        // another row needs a taller card.
        var kart = Kutu("Kart", perde.Transform, Orta, Vector2.Zero, new Vector2(760f, 1260f));
        Panel(kart, Kart, 70f);
        Yazi("Baslik", kart.Transform, Orta, new Vector2(0f, 450f), new Vector2(700f, 150f), "Paused", 100f, Koyu, FontStyle.Bold);
        devam = Dugme("DevamDugme", kart.Transform, Orta, new Vector2(0f, 270f), new Vector2(560f, 150f), "Resume", 70f, Turkuaz);
        yeniden = Dugme("YenidenDugme", kart.Transform, Orta, new Vector2(0f, 90f), new Vector2(560f, 150f), "Restart", 70f, Turuncu);
        cikis = Dugme("CikisDugme", kart.Transform, Orta, new Vector2(0f, -90f), new Vector2(560f, 150f), "Quit", 70f, Koyu.WithAlpha(0.85f));
        SesSatiri(kart.Transform, new Vector2(0f, -250f), Koyu, false, out var sesSatiri, out var sessiz);
        var muzik = Anahtar("MuzikDugme", kart.Transform, new Vector2(-165f, -400f), "Music: ON");
        var efekt = Anahtar("EfektDugme", kart.Transform, new Vector2(165f, -400f), "Effects: ON");
        ses = new PanelSesi(sesSatiri, sessiz, muzik, efekt);
        // Not among the out parameters: Build looks this button up by its name, which has to stay
        // as it is there.
        Dugme("AyarDugme", kart.Transform, Orta, new Vector2(0f, -540f), new Vector2(400f, 110f), "Settings", 52f, Koyu.WithAlpha(0.85f));
        return perde;
    }

    /// <summary>
    /// The settings panel, over the pause panel: sound (the sound settings' own row and switches),
    /// the stick, colour marks, fullscreen, the keys for moving and pausing, and Back.
    /// </summary>
    private static AyarPaneli AyarPaneliKur(Transform parent, Kontrol kontrol, GameObject duraklatma, out PanelSesi ses)
    {
        var perde = Kutu("AyarPaneli", parent, Orta, Vector2.Zero, new Vector2(40000f, 40000f), gizli: true);
        perde.AddComponent<Image>(i => i.Color = new Color(0.05f, 0.04f, 0.12f, 0.6f));
        var kart = Kutu("Kart", perde.Transform, Orta, Vector2.Zero, new Vector2(1000f, 1900f));
        Panel(kart, Kart, 70f);
        var t = kart.Transform;
        Yazi("Baslik", t, Orta, new Vector2(0f, 820f), new Vector2(900f, 130f), "Settings", 90f, Koyu, FontStyle.Bold);

        SesSatiri(t, new Vector2(0f, 680f), Koyu, false, out var sesSatiri, out var sessiz);
        var muzik = Anahtar("MuzikDugme", t, new Vector2(-165f, 560f), "Music: ON");
        var efekt = Anahtar("EfektDugme", t, new Vector2(165f, 560f), "Effects: ON");
        ses = new PanelSesi(sesSatiri, sessiz, muzik, efekt);

        var satir = Kutu("CubukAyari", t, Orta, new Vector2(0f, 430f), new Vector2(700f, 80f));
        Yazi("Etiket", satir.Transform, Orta, new Vector2(-270f, 0f), new Vector2(180f, 60f), "Stick", 38f, Koyu, FontStyle.Bold);
        var cubukYazi = Yazi("Miktar", satir.Transform, Orta, new Vector2(290f, 0f), new Vector2(120f, 60f), "100", 38f, Koyu, FontStyle.Bold);
        var cubuk = Kutu("Slider", satir.Transform, Orta, new Vector2(10f, 0f), new Vector2(340f, 36f));
        Panel(cubuk, Koyu.WithAlpha(0.15f), 18f);
        // Keep this range equal to the one in JoystickAyari, since both sliders report to the same
        // kontrol method. The range is set before the handler is attached, so setting it reports
        // nothing.
        var cubukSlider = cubuk.AddComponent<Slider>(s => { s.MinValue = 40f; s.MaxValue = 300f; });
        cubukSlider.OnValueChanged += kontrol.DegerDegisti;

        var isaret = Dugme("IsaretDugme", t, Orta, new Vector2(-215f, 290f), new Vector2(410f, 110f), "Colour marks: ON", 42f, Mavi);
        var tamEkran = Dugme("TamEkranDugme", t, Orta, new Vector2(215f, 290f), new Vector2(410f, 110f), "Fullscreen: OFF", 42f, Mavi);

        Yazi("TuslarBaslik", t, Orta, new Vector2(0f, 160f), new Vector2(900f, 80f), "Keys (the arrow keys always move, Escape always pauses)", 36f, Koyu);
        // Both arrays run parallel to KeyBindings.Actions: entry i is the label or the button of
        // action i. The labels are built empty and go to the AyarPaneli component.
        var tusYazilari = new Text?[KeyBindings.Actions.Length];
        var tusDugmeleri = new Button[KeyBindings.Actions.Length];
        // The last case of the switch takes index 4 and anything higher, so a sixth action would
        // land on top of the fifth until it is given a place. Reset keys fills the spot to the
        // right of the fifth.
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            // Up on its own, then Left Down Right beneath it as on a keyboard, then Pause.
            var yer = i switch { 0 => new Vector2(0f, 50f), 1 => new Vector2(0f, -80f), 2 => new Vector2(-310f, -80f), 3 => new Vector2(310f, -80f), _ => new Vector2(-155f, -210f) };
            var d = Dugme("TusDugme" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), t, Orta, yer, new Vector2(290f, 110f), "", 44f, Koyu.WithAlpha(0.85f));
            tusDugmeleri[i] = d;
            tusYazilari[i] = d.GameObject.GetComponentInChildren<Text>(true);
        }
        var sifirla = Dugme("SifirlaDugme", t, Orta, new Vector2(155f, -210f), new Vector2(290f, 110f), "Reset keys", 44f, Turuncu);
        var mesaj = Yazi("Mesaj", t, Orta, new Vector2(0f, -360f), new Vector2(920f, 150f), "", 40f, MapPalettes.Hex("#B3261E"), FontStyle.Bold);
        // Set after creation because Yazi has no option for it; it lets a message wider than 920
        // break into lines.
        mesaj.Wrap = true;
        var geri = Dugme("GeriDugme", t, Orta, new Vector2(0f, -560f), new Vector2(560f, 150f), "Back", 70f, Turkuaz);

        var grup = perde.AddComponent<FocusGroup>(g => g.FirstFocus = geri);
        var panel = perde.AddComponent<AyarPaneli>(a =>
        {
            a.panel = perde;
            a.duraklatmaPaneli = duraklatma;
            a.kontrol = kontrol;
            a.cubukSlider = cubukSlider;
            a.cubukYazi = cubukYazi;
            a.isaretYazi = isaret.GameObject.GetComponentInChildren<Text>(true);
            a.tamEkranYazi = tamEkran.GameObject.GetComponentInChildren<Text>(true);
            a.tusYazilari = tusYazilari;
            a.mesaj = mesaj;
        });
        isaret.OnClick += panel.UI_Isaretler;
        tamEkran.OnClick += panel.UI_TamEkran;
        for (int i = 0; i < tusDugmeleri.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own action. Capturing i
            // instead would share one variable, which equals the array length by the time a button
            // is pressed.
            var eylem = KeyBindings.Actions[i];
            tusDugmeleri[i].OnClick += () => panel.UI_Tus(eylem);
        }
        sifirla.OnClick += panel.UI_TuslariSifirla;
        // Going back through the focus group and pressing the Back button call two different
        // methods of the panel, so a change to how it closes has to consider both.
        grup.OnBack += panel.UI_Geri;
        geri.OnClick += panel.UI_Kapat;
        return panel;
    }

    /// <summary>The sound controls of the pause panel.</summary>
    private readonly record struct PanelSesi(SesSatiriParcalari Ses, Anahtarli Sessiz, Anahtarli Muzik, Anahtarli Efekt);

    private readonly record struct SesSatiriParcalari(Slider Slider);

    /// <summary>A switch: its button and the label that says its state.</summary>
    private readonly record struct Anahtarli(Button Dugme, Text Yazi);

    private static Anahtarli Anahtar(string ad, Transform parent, Vector2 konum, string etiket)
    {
        var dugme = Dugme(ad, parent, Orta, konum, new Vector2(300f, 110f), etiket, 44f, Mavi);
        // The search includes inactive objects because the switches are made inside panels that
        // are still hidden. The result is not null, as Dugme gives each button a label.
        return new Anahtarli(dugme, dugme.GameObject.GetComponentInChildren<Text>(true)!);
    }

    /// <summary>
    /// The sound row: "Sound", the master volume slider (0 to 100) and the mute switch that says
    /// ON or OFF. Under the name on the start screen and on the pause panel.
    /// </summary>
    private static void SesSatiri(Transform parent, Vector2 konum, Color yaziRengi, bool cerceve, out SesSatiriParcalari satirParcalari, out Anahtarli sessiz)
    {
        var satir = Kutu("SesAyari", parent, Orta, konum, new Vector2(700f, 80f));
        Yazi("Etiket", satir.Transform, Orta, new Vector2(-270f, 0f), new Vector2(180f, 60f), "Sound", 38f, yaziRengi, FontStyle.Bold, cerceve: cerceve);
        var cubuk = Kutu("Slider", satir.Transform, Orta, new Vector2(10f, 0f), new Vector2(340f, 36f));
        // cerceve picks the track as well as the outline: a light one for the start screen, where
        // the row lies over the scene, and a faint dark one for the white cards.
        Panel(cubuk, cerceve ? new Color(1f, 1f, 1f, 0.55f) : Koyu.WithAlpha(0.15f), 18f);
        var slider = cubuk.AddComponent<Slider>(s => { s.MinValue = 0f; s.MaxValue = 100f; s.WholeNumbers = true; });
        // Shows the default volume without raising a change, so merely building a row is not taken
        // for the player moving the slider.
        slider.SetValueWithoutNotify(SesAyarlari.VarsayilanSes);
        var dugme = Dugme("SessizDugme", satir.Transform, Orta, new Vector2(290f, 0f), new Vector2(130f, 70f), "ON", 36f, Koyu.WithAlpha(0.85f));
        satirParcalari = new SesSatiriParcalari(slider);
        sessiz = new Anahtarli(dugme, dugme.GameObject.GetComponentInChildren<Text>(true)!);
    }

    /// <summary>The joystick radius setting under the nickname: a slider with its value beside it.</summary>
    private static void JoystickAyari(Transform nick, Kontrol kontrol)
    {
        // Has to agree with the "100" written into the label below: the slider is set silently, so
        // nothing here would correct a label that differs.
        const float ilk = 100f;
        var satir = Kutu("JoystickAyari", nick, Orta, new Vector2(0f, -135f), new Vector2(700f, 70f));
        Yazi("Etiket", satir.Transform, Orta, new Vector2(-270f, 0f), new Vector2(180f, 60f), "Stick", 38f, Color.White, FontStyle.Bold, cerceve: true);
        var miktar = Yazi("Miktar", satir.Transform, Orta, new Vector2(290f, 0f), new Vector2(120f, 60f), "100", 38f, Color.White, FontStyle.Bold, cerceve: true);
        var cubuk = Kutu("Slider", satir.Transform, Orta, new Vector2(10f, 0f), new Vector2(340f, 36f));
        Panel(cubuk, new Color(1f, 1f, 1f, 0.55f), 18f);
        var slider = cubuk.AddComponent<Slider>(s => { s.MinValue = 40f; s.MaxValue = 300f; });
        slider.SetValueWithoutNotify(ilk);
        slider.OnValueChanged += kontrol.DegerDegisti;
        // Kontrol receives the label and the slider of the start screen only; the settings panel's
        // pair goes to AyarPaneli. Build later reads ayarSlider back for the focus group.
        kontrol.miktar = miktar;
        kontrol.ayarSlider = slider;
    }
}
