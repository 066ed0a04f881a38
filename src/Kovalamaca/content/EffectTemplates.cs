using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>The game's effect templates: bursts, floating texts, broken walls and markers.</summary>
public static class EffectTemplates
{
    /// <summary>The burst at every pickup when a weapon is taken; the game sets its start colour.</summary>
    public static Prefab PickupBurst { get; } = new("PickupBurst", () =>
    {
        var go = new GameObject("PickupBurst");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 28;
            p.StartSize = 0.28f;
            p.StartSpeed = 6f;
            p.Lifetime = 1.1f;
            p.GravityModifier = 0.9f;
            p.SpreadAngle = 70f;
        });
        return go;
    });

    /// <summary>A colourful confetti burst for a win.</summary>
    public static Prefab Confetti { get; } = new("Confetti", () =>
    {
        var go = new GameObject("Confetti");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.RandomHue = true;
            p.BurstCount = 90;
            p.StartSize = 0.18f;
            p.StartSpeed = 9f;
            p.Lifetime = 3.2f;
            p.GravityModifier = 0.35f;
            p.SpreadAngle = 35f;
        });
        return go;
    });

    /// <summary>The floating catch phrase: a HUD text with an outline that rises and fades.</summary>
    public static Prefab CatchText { get; } = new("CatchText", () =>
    {
        var go = new GameObject("CatchText", rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(900f, 160f);
        go.AddComponent<Text>(t =>
        {
            t.FontSize = 80f;
            t.FontStyle = FontStyle.Bold | FontStyle.Italic;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        go.AddComponent<Outline>(o =>
        {
            o.EffectColor = new Color(0.08f, 0.05f, 0.15f, 1f);
            o.EffectDistance = new Vector2(4f, -4f);
        });
        go.AddComponent<UcucuText>();
        go.AddComponent<ScreenLabel>(l => { l.Priority = UIKontrol.YaziEtiketOnceligi; l.Push = LabelPush.Up | LabelPush.Horizontal; l.KeepInside = true; l.Steps = 12; });
        return go;
    });

    /// <summary>Grid of the broken wall: columns across, rows up, one layer deep.</summary>
    public const int ParcaSutun = 4, ParcaSatir = 3;

    /// <summary>
    /// The pieces of a broken wall. The root is scaled to half the wall's size, so the pieces
    /// fill the local box from -1 to 1 on every axis; each piece flies free and shrinks away.
    /// </summary>
    public static Prefab BrokenWall { get; } = new("BrokenWall", () =>
    {
        var root = new GameObject("BrokenWall");
        float w = 2f / ParcaSutun, h = 2f / ParcaSatir;
        for (int sira = 0; sira < ParcaSatir; sira++)
        {
            // Every other row is shifted by half a brick, like a laid wall.
            float kaydir = (sira % 2 == 0) ? 0f : w * 0.25f;
            for (int sutun = 0; sutun < ParcaSutun; sutun++)
            {
                var parca = new GameObject("Parca", root.Transform);
                float x = -1f + w * (sutun + 0.5f) + (sutun == ParcaSutun - 1 ? 0f : kaydir);
                float y = -1f + h * (sira + 0.5f);
                parca.Transform.LocalPosition = new Vector3(x, y, 0f);
                parca.Transform.LocalScale = new Vector3(w * 0.94f, h * 0.94f, 1.9f);
                parca.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, (sutun + sira) % 3 * 4f - 4f);
                var mr = parca.AddComponent<MeshRenderer>();
                mr.Mesh = Mesh.Cube;
                parca.AddComponent<BoxCollider>();
                parca.AddComponent<Rigidbody>(rb => rb.Mass = 4f);
                parca.AddComponent<Kuculme>();
            }
        }
        return root;
    });

    /// <summary>
    /// A bot's off-screen marker: an arrow that turns to the bot, with an upright "!" over it.
    /// </summary>
    public static Prefab BotIndicator { get; } = new("BotIndicator", () =>
    {
        var go = new GameObject("npcUiPusulasi", rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(110f, 110f);
        // Red by default, for the tagger's indicator; the lobby colours each bot's marker.
        go.AddComponent<Image>(i =>
        {
            i.Sprite = OkResmi();
            i.Color = new Color(1f, 0.22f, 0.2f, 0.9f);
            i.RaycastTarget = false;
        });
        go.AddComponent<Gosterge>();

        // The mark sits at the centre, where the arrow's turn does not move it; a bot writes its
        // name into it, so it is wide enough for a name.
        var unlem = new GameObject("Unlem", go.Transform, rectTransform: true);
        unlem.RectTransform!.SizeDelta = new Vector2(360f, 90f);
        unlem.AddComponent<Text>(t =>
        {
            t.Content = "!";
            t.Color = Color.White;
            t.FontSize = 52f;
            t.FontStyle = FontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        // A dark outline keeps the mark readable on an arrow of its own colour.
        unlem.AddComponent<Outline>(o =>
        {
            o.EffectColor = new Color(0.05f, 0.05f, 0.1f, 0.85f);
            o.EffectDistance = new Vector2(3f, -3f);
        });
        return go;
    });

    /// <summary>The arrow under a traitor-side player that turns to the nearest target pickup.</summary>
    public static Prefab NearestTargetPointer { get; } = new("NearestTargetPointer", () =>
    {
        var go = new GameObject("EnYakinHedefOku", rectTransform: true);
        go.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        go.AddComponent<EnYakinHedefeDonme>();

        // Flat on the ground, pointing along the pointer's forward axis, a little ahead of the feet.
        var ok = new GameObject("Ok", go.Transform, rectTransform: true);
        ok.RectTransform!.SizeDelta = new Vector2(1f, 1f);
        ok.AddComponent<Image>(i =>
        {
            i.Sprite = OkResmi();
            i.RaycastTarget = false;
        });
        var malzeme = new Material("PointerArrow", Color.White) { Unlit = true, Transparent = true };
        var govde = new GameObject("OkGovde", ok.Transform);
        govde.Transform.LocalPosition = new Vector3(0f, 0f, 1.25f);
        govde.Transform.LocalScale = new Vector3(0.22f, 0.03f, 0.7f);
        govde.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = malzeme; r.CastShadows = false; });
        var uc = new GameObject("OkUcu", ok.Transform);
        uc.Transform.LocalPosition = new Vector3(0f, 0f, 1.8f);
        uc.Transform.LocalRotation = QuaternionX.Euler(90f, 0f, 0f);
        uc.Transform.LocalScale = new Vector3(0.55f, 0.45f, 0.06f);
        uc.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cone; r.SharedMaterial = malzeme; r.CastShadows = false; });
        return go;
    });

    private static Sprite OkResmi() => Sprites.Arrow;
}
