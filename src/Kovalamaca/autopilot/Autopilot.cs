using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Plays the game through the same controls a person uses: it presses the side button on the
/// start screen, steers the player by pressing and dragging the pointer, and presses Continue
/// after a win and Restart after a loss or a draw. Used by the program's --autopilot and
/// --matches options, the soak and the benchmarks.
/// </summary>
public sealed class Autopilot
{
    private const float DragPixels = 60f;
    private const float ResultPause = 1.2f;

    private readonly Side? side;
    private readonly bool steer;
    private int lastSceneLoad = -1;
    private long sceneFrames;
    private bool sidePressed;
    private float resultSeenAt = -1f;
    private bool resultHandled;
    private bool pressing;
    private Vector3 wanderTarget;
    private float nextWanderAt;
    private float skill = 1f;
    private NavMeshAgent? guide;
    private Vector3 lastCheckPosition;
    private float nextStuckCheckAt;
    private float sidestepUntil;
    private Vector3 sidestep;
    private float nextThoughtAt;
    private bool distracted;
    private EnYakinHedefeDonme? pointer;
    private HedefeYolGosterme? trail;
    private Vector3 lastHeading = Vector3.UnitZ;
    private int sidestepSide = 1;

    /// <param name="side">The side to press on the start screen, or null to choose at random for each match.</param>
    /// <param name="steer">Whether to steer the player (off: only the buttons are pressed).</param>
    /// <param name="matches">Matches to play before asking the host to quit; 0 for no limit.</param>
    public Autopilot(Side? side, bool steer, int matches)
    {
        this.side = side;
        this.steer = steer;
        MatchLimit = matches;
    }

    public int MatchLimit { get; }

    /// <summary>
    /// Plays as someone new to the game: it knows nothing of the map and steers only by what the
    /// screen shows. On the traitor side it runs along the trail of marks round the walls while one
    /// shows, else where the target pointer under the player points;
    /// as the traitor it runs straight at the nearest bot; held up by a wall it steps aside for a
    /// moment, as a person would. It always plays sharp.
    /// </summary>
    public bool Newcomer { get; init; }

    /// <summary>
    /// Where its whims come from (skill, distraction, wandering, sidesteps): the game's own random
    /// source when null, as for the program's --autopilot. A separate source makes it a player from
    /// outside the game, whose presses a recording keeps as a person's.
    /// </summary>
    public Rng? Random { get; init; }

    private Rng Choices(Engine engine) => Random ?? engine.Random;

    /// <summary>Matches that have reached a result screen.</summary>
    public int MatchesPlayed { get; private set; }

    /// <summary>Call once before every engine frame.</summary>
    public void BeforeFrame(Engine engine)
    {
        var input = engine.Input;
        if (engine.Scenes.LoadCount != lastSceneLoad)
        {
            lastSceneLoad = engine.Scenes.LoadCount;
            sceneFrames = 0;
            sidePressed = false;
            resultSeenAt = -1f;
            resultHandled = false;
            Release(input);
            // Like people, some matches it plays sharp and some sloppy, so every outcome turns up.
            skill = Choices(engine).NextFloat(0.2f, 1f);
            nextThoughtAt = 0f;
            distracted = false;
            pointer = null;
            trail = null;
            sidestepUntil = 0f;
            nextStuckCheckAt = 0f;
        }
        sceneFrames++;
        var ui = UIKontrol.ui;
        if (!ui.Alive()) return;

        if (!sidePressed && sceneFrames > 3 && ui.citizenObje.Alive() && ui.citizenObje.ActiveInHierarchy)
        {
            bool traitor = side switch
            {
                Side.Traitor => true,
                Side.Citizen => false,
                _ => Choices(engine).NextInt(0, 2) == 1,
            };
            sidePressed = true;
            Tap(engine, traitor ? ui.traitorObje : ui.citizenObje);
            return;
        }

        if (HandleResult(engine, ui)) { Release(input); return; }

        if (steer && OyunKontrol.oyunAkiyor)
        {
            if (Newcomer) SteerByTheScreen(engine);
            else Steer(engine);
        }
        else Release(input);
    }

    private bool HandleResult(Engine engine, UIKontrol ui)
    {
        bool won = ui.continueObje.Alive() && ui.continueObje.ActiveInHierarchy;
        bool lost = ui.retryObje.Alive() && ui.retryObje.ActiveInHierarchy;
        bool draw = ui.drawObje.Alive() && ui.drawObje.ActiveInHierarchy;
        if (!won && !lost && !draw) return false;
        if (resultSeenAt < 0f)
        {
            resultSeenAt = Time.Now;
            MatchesPlayed++;
        }
        if (resultHandled || Time.Now - resultSeenAt < ResultPause) return true;
        if (MatchLimit > 0 && MatchesPlayed >= MatchLimit)
        {
            resultHandled = true;
            engine.RequestQuit();
            return true;
        }
        resultHandled = true;
        Tap(engine, won ? ui.continueObje : lost ? ui.retryObje : ui.drawObje);
        return true;
    }

    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>
    /// Taps the middle of the first button on or under <paramref name="target"/> with the pointer, as
    /// a finger would: the press goes down in the coming frame and comes up in the next, and the
    /// screen's hit test decides what it lands on.
    /// </summary>
    private void Tap(Engine engine, GameObject? target)
    {
        var button = target.Alive() ? target!.GetComponentInChildren<Button>() : null;
        if (button?.Transform is not RectTransform rect)
        {
            Log.Once("autopilot-no-button", $"The autopilot finds no button to press on {(target.Alive() ? target!.Name : "a missing screen")}");
            return;
        }
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) * 0.5f;
        var at = new Vector2(middle.X, middle.Y);
        var input = engine.Input;
        pressing = false;
        input.QueuePointer(true, at);
        input.QueuePointer(false, at);
        input.PointerPosition = at;
        input.PointerHeld = false;
    }

    private void Steer(Engine engine)
    {
        var player = OyunKontrol.oyuncu;
        if (!player.Alive()) { Release(engine.Input); return; }
        var me = player.Position;
        Vector3? direction = null;
        if (Time.Now >= nextThoughtAt)
        {
            nextThoughtAt = Time.Now + 0.5f;
            distracted = Choices(engine).NextValue() < (1f - skill) * 0.7f;
        }
        var tagger = OyunKontrol.ebe;
        bool iAmTagger = tagger.Alive() && tagger == player;

        if (distracted) direction = null;
        else if (OyunKontrol.hainMi && !iAmTagger)
            direction = AlongPath(me, Nearest(me, OyunKontrol.ok.Alive() ? OyunKontrol.ok.hedefListesi : null));
        else if (iAmTagger)
            direction = AlongPath(me, Nearest(me, OyunKontrol.ok.Alive() ? OyunKontrol.ok.dusmanListesi : null));
        else if (tagger.Alive())
            direction = AwayFrom(me, tagger.Position);

        if (direction is null)
        {
            if (Time.Now >= nextWanderAt || Vector3.DistanceSquared(me, wanderTarget) < 4f)
            {
                wanderTarget = new Vector3(Choices(engine).NextFloat(-44f, 44f), 0, Choices(engine).NextFloat(-44f, 44f));
                nextWanderAt = Time.Now + 4f;
            }
            direction = AlongPath(me, wanderTarget) ?? wanderTarget - me;
        }
        Drag(engine, direction.Value);
    }

    private void SteerByTheScreen(Engine engine)
    {
        var player = OyunKontrol.oyuncu;
        if (!player.Alive()) { Release(engine.Input); return; }
        var me = player.Position;
        var tagger = OyunKontrol.ebe;
        bool iAmTagger = tagger.Alive() && tagger == player;
        Vector3? direction = null;
        if (OyunKontrol.hainMi && !iAmTagger) direction = WhatTheGuidanceShows(player);
        else if (iAmTagger)
        {
            // Every bot is on the screen or has a marker at the edge pointing at it.
            var bot = Nearest(me, OyunKontrol.ok.Alive() ? OyunKontrol.ok.dusmanListesi : null);
            if (bot is Vector3 b) direction = b - me;
        }
        else if (tagger.Alive()) direction = AwayFrom(me, tagger.Position);

        var heading = direction ?? lastHeading;
        heading.Y = 0;
        if (heading.LengthSquared() < 1e-6f) heading = lastHeading;
        heading = Vector3.Normalize(heading);
        lastHeading = heading;

        if (Time.Now >= nextStuckCheckAt)
        {
            // Hardly moved while running: a wall is in the way. Step aside, the other way if that
            // did not help last time.
            bool stuck = pressing && Vector3.DistanceSquared(me, lastCheckPosition) < 0.25f;
            if (stuck && Time.Now >= sidestepUntil)
            {
                sidestepSide = Choices(engine).NextInt(0, 2) == 0 ? -sidestepSide : sidestepSide;
                sidestep = Vector3.Cross(Vector3.UnitY, heading) * sidestepSide - heading * 0.4f;
                sidestepUntil = Time.Now + 0.7f;
            }
            lastCheckPosition = me;
            nextStuckCheckAt = Time.Now + 0.5f;
        }
        Drag(engine, Time.Now < sidestepUntil ? sidestep : heading);
    }

    /// <summary>
    /// Where the screen says to go: along the trail round the walls while it shows, else where the
    /// target pointer under the player points.
    /// </summary>
    private Vector3? WhatTheGuidanceShows(Transform player)
    {
        if (!trail.Alive()) trail = player.GameObject.GetComponentInChildren<HedefeYolGosterme>(true);
        if (trail is { gorunur: true } && trail.yolYonu != Vector3.Zero) return trail.yolYonu;
        if (!pointer.Alive()) pointer = player.GameObject.GetComponentInChildren<EnYakinHedefeDonme>(true);
        if (pointer is null || pointer.gostergeImaj is not { Enabled: true }) return null;
        var f = pointer.Transform.Forward;
        return new Vector3(f.X, 0, f.Z);
    }

    private static Vector3? Nearest(Vector3 me, List<GameObject>? targets)
    {
        if (targets is null) return null;
        float best = float.MaxValue;
        Vector3? found = null;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.Alive()) continue;
            var p = t.Transform.Position;
            var d = p - me;
            d.Y = 0;
            float dd = d.LengthSquared();
            if (dd < best) { best = dd; found = p; }
        }
        return found;
    }

    /// <summary>
    /// The way to walk towards <paramref name="target"/> round the walls: a guide agent of the
    /// navigation grid rides on the player and runs a little ahead along its path.
    /// </summary>
    private Vector3? AlongPath(Vector3 me, Vector3? target)
    {
        if (target is not Vector3 goal) return null;
        var straight = goal - me;
        straight.Y = 0;
        if (!guide.Alive())
        {
            var go = new GameObject("AutopilotGuide") { Layer = Physics.IgnoreRaycastLayer };
            go.Transform.Position = me;
            guide = go.AddComponent<NavMeshAgent>(a =>
            {
                a.UpdatePosition = false;
                a.UpdateRotation = false;
                a.Speed = 14f;
                a.Acceleration = 200f;
                a.Radius = 0.01f;
            });
        }
        guide.Transform.Position = me;
        if (Time.Now >= nextStuckCheckAt)
        {
            // Held against an edge or a corner: plan again from where the player really stands,
            // and step aside for a moment, as a person would.
            if (Vector3.DistanceSquared(me, lastCheckPosition) < 0.09f && straight.LengthSquared() > 4f)
            {
                guide.NextPosition = me;
                var side = Vector3.Cross(Vector3.UnitY, straight);
                int coin = Random is null ? Rng.Range(0, 2) : Random.NextInt(0, 2);
                sidestep = (coin == 0 ? side : -side) - straight * 0.3f;
                sidestepUntil = Time.Now + 0.35f;
            }
            lastCheckPosition = me;
            nextStuckCheckAt = Time.Now + 0.5f;
        }
        if (Time.Now < sidestepUntil) return sidestep;
        guide.SetDestination(goal);
        // Nothing in the way: straight there, as a person would. The guide's path may be an old one
        // while its search waits behind a crowd's, and lead away from a goal in plain sight.
        if (StraightIsClear(me, goal)) return straight;
        var ahead = guide.NextPosition - me;
        ahead.Y = 0;
        // Close to the goal, or before the guide has found its way, head straight for it.
        if (straight.LengthSquared() < 4f || ahead.LengthSquared() < 0.04f) return straight;
        return ahead;
    }

    /// <summary>Layers that stand in the way of a run: everything rays hit but the pickups.</summary>
    private const int WayLayers = Physics.DefaultRaycastLayers & ~(1 << MatchTemplates.PickupKatmani);

    /// <summary>Whether a body as wide as the player runs from <paramref name="me"/> to <paramref name="goal"/> without meeting a wall.</summary>
    private static bool StraightIsClear(Vector3 me, Vector3 goal)
    {
        var d = goal - me;
        d.Y = 0;
        float length = d.Length();
        if (length < 1e-3f) return true;
        d /= length;
        var side = new Vector3(d.Z, 0, -d.X) * 0.45f;
        var from = me + new Vector3(0, 0.6f, 0);
        return !Physics.Raycast(from, d, out _, length, WayLayers)
            && !Physics.Raycast(from + side, d, out _, length, WayLayers)
            && !Physics.Raycast(from - side, d, out _, length, WayLayers);
    }

    /// <summary>Away from the tagger, turned towards the open side when a wall is close ahead.</summary>
    private static Vector3 AwayFrom(Vector3 me, Vector3 tagger)
    {
        var away = me - tagger;
        away.Y = 0;
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitZ;
        away = Vector3.Normalize(away);
        // Keep to the middle of the map so the run does not end in a corner.
        var centre = -new Vector3(me.X, 0, me.Z) * 0.02f;
        var best = away + centre;
        float bestScore = float.MinValue;
        for (int k = -3; k <= 3; k++)
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 0.45f));
            float room = Physics.Raycast(me + new Vector3(0, 0.6f, 0), dir, out var hit, 6f) ? hit.Distance : 6f;
            float score = room - MathF.Abs(k) * 0.4f + Vector3.Dot(dir, centre) * 10f;
            if (score > bestScore) { bestScore = score; best = dir; }
        }
        return best;
    }

    private void Drag(Engine engine, Vector3 worldDirection)
    {
        var input = engine.Input;
        var centre = new Vector2(engine.ScreenWidth * 0.5f, engine.ScreenHeight * 0.5f);
        var d = new Vector2(worldDirection.X, worldDirection.Z);
        if (d.LengthSquared() < 1e-6f) { Release(input); return; }
        d = Vector2.Normalize(d);
        if (!pressing)
        {
            // The press lands first; the drag follows from the next frame, as a finger would.
            input.PointerPosition = centre;
            input.PointerHeld = true;
            pressing = true;
            return;
        }
        input.PointerPosition = centre + d * DragPixels;
        input.PointerHeld = true;
    }

    private void Release(InputState input)
    {
        if (!pressing) return;
        input.PointerHeld = false;
        pressing = false;
    }
}
