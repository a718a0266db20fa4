/// <summary>
/// A bot that plays as the local player through the joystick: it holds a virtual finger down and drags
/// it the way it wants to run, exactly as a person's touch would. It chases fighters it out-reaches,
/// runs from longer weapons, picks up what lies around, and keeps clear of water and traps. It decides
/// from what the screen shows and what it saw there a moment ago, so a seeded run plays the same way
/// every time. Its skill sets how quickly it reacts, how true it steers and what it goes for.
/// </summary>
public class AutoPilot : Behaviour
{
    public enum Skill { Novice, Average, Expert }

    /// <summary>How well it plays; <see cref="ApplySkill"/> sets the knobs below from it.</summary>
    public Skill skill = Skill.Average;
    /// <summary>Largest error of its steering, degrees either side.</summary>
    public float steerError;
    /// <summary>Whether it walks to pick-ups out of its way (a novice only takes what lies close).</summary>
    public bool plansPickups = true;
    /// <summary>How close a pick-up must lie to be worth a detour when it plans none, units.</summary>
    public float nearPickup = 2.5f;
    /// <summary>It chases fighters whose reach is at most this share of its own.</summary>
    public float engageReach = 0.9f;
    /// <summary>Whether it prefers strong robots and buff pick-ups (the special power fills on strong kills).</summary>
    public bool huntsStrong;
    private Random? _hand;

    /// <summary>The knobs of a skill: a novice reacts in about 0.4 s and steers loosely, an expert at once.</summary>
    public void ApplySkill(Skill s)
    {
        skill = s;
        switch (s)
        {
            case Skill.Novice:
                decideEvery = 24; steerError = 25f; plansPickups = false; engageReach = 0.8f; huntsStrong = false; break;
            case Skill.Expert:
                decideEvery = 2; steerError = 0f; plansPickups = true; engageReach = 1f; huntsStrong = true; break;
            default:
                decideEvery = 4; steerError = 0f; plansPickups = true; engageReach = 0.9f; huntsStrong = false; break;
        }
    }

    public static bool TryParseSkill(string text, out Skill s)
    {
        switch (text)
        {
            case "novice": s = Skill.Novice; return true;
            case "average": s = Skill.Average; return true;
            case "expert": s = Skill.Expert; return true;
            default: s = Skill.Average; return false;
        }
    }

    /// <summary>Frames between two decisions; the finger stays where it was in between.</summary>
    public int decideEvery = 4;
    /// <summary>How far ahead the bot looks for water, units.</summary>
    public float lookAhead = 3f;
    /// <summary>Where its virtual finger presses, as a fraction of the screen.</summary>
    public Vector2 home = new(0.5f, 0.25f);

    private const int Directions = 16;
    private static readonly Vector3[] Compass = MakeCompass();
    private static readonly Collider[] Hits = new Collider[8];
    /// <summary>Where the nearest pick-up worth running to lies, if any (the arena's sense by default).</summary>
    public static Func<Vector3, Vector3?>? PickupNear = ArenaSense.NearestPickup;
    /// <summary>Whether a point is too close to a trap (the arena's sense by default).</summary>
    public static Func<Vector3, bool>? HazardAt = ArenaSense.NearTrap;
    private bool _pressed;
    private int _frame;
    private Vector3 _heading = Vector3.UnitZ;

    /// <summary>
    /// How long a fighter that left the screen stays in mind where it was last seen, game seconds: a person
    /// remembers the robot that just walked out of view and does not run into it.
    /// </summary>
    public float memory = 1f;

    /// <summary>A fighter as the bot knows it: where it was when last on screen, and when that was.</summary>
    public struct Sighting
    {
        public BaseRole Role;
        public Vector3 Position, Forward;
        public float Reach, Scale, Time;
        public bool Strong;
        /// <summary>Flashing: it cannot be struck yet, and its weapon arms when the flash ends.</summary>
        public bool Immune;
        /// <summary>On screen at the last look (else remembered).</summary>
        public bool OnScreen;
    }

    private readonly List<Sighting> _known = new();
    /// <summary>The fighters the bot knows of at its last decision, seen or remembered.</summary>
    public IReadOnlyList<Sighting> Known => _known;


    private static Vector3[] MakeCompass()
    {
        var c = new Vector3[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            c[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        return c;
    }

    /// <summary>
    /// Plays only until a person takes the controls (a press, an arrow or WASD key, the pad's stick), then
    /// steps aside for the rest of the run: a quick match in the window shows a fight at once and is the
    /// person's as soon as they move.
    /// </summary>
    public bool handOver;

    protected override void Update()
    {
        var stick = InputControl.HasInstance ? InputControl.Instance : null;
        if (handOver && PersonSteers(out bool byPointer))
        {
            // A press has put the person's own base down already; keys and the pad need the finger lifted.
            if (!byPointer && _pressed && stick != null && stick.Inputting) stick.FingerUp(stick.bPos);
            _pressed = false;
            enabled = false;
            return;
        }
        var me = RoleManager.HasInstance ? RoleManager.Instance.localPlayer : null;
        if (stick == null || me == null || !me.Alive || !stick.Interactable || stick.OnInput == null)
        {
            if (_pressed && stick != null && stick.Inputting) stick.FingerUp(stick.bPos);
            _pressed = false;
            return;
        }
        if (!_pressed)
        {
            _pressed = true;
            stick.FingerDown(new Vector2(Screen.width * home.X, Screen.height * home.Y));
            _frame = 0;
        }
        if (_frame++ % Math.Max(1, decideEvery) != 0) return;
        _heading = Decide(me, _heading);
        var aim = _heading;
        if (steerError > 0f)
        {
            // A loose thumb: the drag lands a little off the way it meant, differently each time.
            _hand ??= new Random(EngineRuntime.Current.Seed);
            float a = (float)(_hand.NextDouble() * 2 - 1) * steerError * MathX.Deg2Rad;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            aim = new Vector3(aim.X * c + aim.Z * sn, 0f, aim.Z * c - aim.X * sn);
        }
        var knob = ToKnob(aim, stick.CameraProxy);
        float r = stick.screenLimit > 0f ? stick.screenLimit : 60f;
        stick.Input(stick.bPos + knob * (r * 0.8f));
    }

    private static bool PersonSteers(out bool byPointer)
    {
        byPointer = Input.GetMouseButtonDown(0);
        if (byPointer) return true;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.Right) || Input.GetKey(Key.Up) || Input.GetKey(Key.Down)
            || Input.GetKey(Key.A) || Input.GetKey(Key.D) || Input.GetKey(Key.W) || Input.GetKey(Key.S)) return true;
        if (!Input.gamepadAvailable) return false;
        float x = Input.GetAxis(GamepadAxis.LeftX), y = Input.GetAxis(GamepadAxis.LeftY);
        return x * x + y * y > 0.25f * 0.25f;
    }

    /// <summary>The screen-space knob direction whose camera-relative heading is <paramref name="dir"/>.</summary>
    public static Vector2 ToKnob(Vector3 dir, Transform? camera)
    {
        if (camera == null) return new Vector2(dir.X, dir.Y);
        var right = camera.right;
        right.Y = 0f;
        var fwd = camera.forward;
        fwd.Y = 0f;
        float x = right.LengthSquared() > 1e-8f ? Vector3.Dot(dir, right) / right.LengthSquared() : 0f;
        float y = fwd.LengthSquared() > 1e-8f ? Vector3.Dot(dir, fwd) / fwd.LengthSquared() : 0f;
        var k = new Vector2(x, y);
        return k.LengthSquared() > 1e-10f ? Vector2.Normalize(k) : Vector2.UnitY;
    }

    /// <summary>How far a fighter's weapon reaches from its centre.</summary>
    public static float Reach(BaseRole r)
    {
        float scale = MathF.Min(r.bodySize, GameOtherConfig.Instance.bodySizeLimit);
        return (r.FinalLength + 0.9f) * scale;
    }

    /// <summary>
    /// Updates what the bot knows: every fighter on screen as it is now; one that left the screen stays
    /// where it was last seen for <see cref="memory"/> seconds; one seen dying is forgotten.
    /// </summary>
    public void Look(BaseRole me, Camera? view, float now)
    {
        var roles = RoleManager.Instance.roles;
        for (int k = 0; k < _known.Count; k++)
        {
            var s = _known[k];
            s.OnScreen = false;
            _known[k] = s;
        }
        for (int i = 0; i < roles.Count; i++)
        {
            var o = roles[i];
            if (o == me || !Seen(view, o.transform.position)) continue;
            int at = IndexOf(o);
            if (!o.Alive)
            {
                if (at >= 0) _known.RemoveAt(at);
                continue;
            }
            var seen = new Sighting
            {
                Role = o, Position = o.transform.position, Forward = o.transform.forward, Reach = Reach(o), Scale = MathF.Min(o.bodySize, GameOtherConfig.Instance.bodySizeLimit), Time = now,
                Strong = o.behaviour is RobotBehaviour { Quality: > 0 }, Immune = Flashing(o), OnScreen = true,
            };
            if (at >= 0) _known[at] = seen;
            else _known.Add(seen);
        }
        for (int k = _known.Count - 1; k >= 0; k--)
            if (!_known[k].OnScreen && now - _known[k].Time > memory) _known.RemoveAt(k);
    }

    /// <summary>Whether a fighter is protected, as its flash (or its special power) shows on screen.</summary>
    public static bool Flashing(BaseRole r)
        => r.mountPoint?.boneRoot is { } bones && bones.gameObject.layer == (int)GameLayer.Immuno;

    private int IndexOf(BaseRole r)
    {
        for (int k = 0; k < _known.Count; k++) if (_known[k].Role == r) return k;
        return -1;
    }

    private Vector3 Decide(BaseRole me, Vector3 current)
    {
        var pos = me.transform.position;
        float myReach = Reach(me);
        var world = GameWorld.Instance;
        var view = ViewCamera();
        Look(me, view, Time.time);
        // Under a buff (speed, board, spin) an expert presses on harder.
        bool boosted = huntsStrong && me.BuffControl is { } bc && bc.buffList.Count > 0;
        float engage = boosted ? engageReach * 1.15f : engageReach;
        // While its own flash lasts its weapon is harmless, and a fighter still flashing cannot be struck:
        // closing in on one only puts the two side by side when both arm at once.
        bool unarmed = Flashing(me);

        // The goal: a fighter it out-reaches, taken from behind, else the nearest pick-up, else the middle.
        Vector3? goal = null;
        float best = float.MaxValue;
        for (int i = 0; i < _known.Count; i++)
        {
            var o = _known[i];
            // One on screen must be open to a hit; one remembered is taken to be where it was.
            if (unarmed || o.Immune || (o.OnScreen && !o.Role.CanCollision)) continue;
            var d = o.Position - pos;
            d.Y = 0f;
            float dist = d.Length();
            if (dist > 14f || o.Reach > myReach * engage) continue;
            // Strong robots fill the special gauge: an expert counts them as nearer than they are.
            float rank = huntsStrong && o.Strong ? dist * 0.6f : dist;
            if (rank < best)
            {
                best = rank;
                var back = o.Forward;
                back.Y = 0f;
                // From in front it would meet the other's weapon first: come round to its back (a novice just runs at it).
                var behind = o.Position - MathX.NormalizedOrZero(back) * (myReach * 0.5f);
                goal = plansPickups && Vector3.Dot(MathX.NormalizedOrZero(back), -d) > 0f && dist > myReach ? behind : o.Position;
            }
        }
        goal ??= Pickup(pos, view);
        goal ??= world.CenterPos;

        var toGoal = goal.Value - pos;
        toGoal.Y = 0f;
        var goalDir = toGoal.LengthSquared() > 1e-6f ? Vector3.Normalize(toGoal) : current;

        float bestScore = float.MinValue, bestSafe = float.MinValue;
        var choice = current;
        var safeChoice = current;
        bool anySafe = false;
        for (int c = 0; c < Directions; c++)
        {
            var dir = Compass[c];
            float score = Vector3.Dot(dir, goalDir) * 2f + Vector3.Dot(dir, current) * 0.4f;
            bool safe = true;
            // Water, the arena's edge and traps ahead: a way that leads there is taken only if every way does.
            for (int step = 1; step <= 3; step++)
            {
                var probe = pos + dir * (lookAhead * step / 3f);
                if (InWater(probe) || OffArena(world, probe) || (HazardAt != null && HazardAt(probe))) { safe = false; score -= 12f / step; break; }
            }
            // Weapons close by, seen or just out of view: keep out of the reach of longer ones and away from any head pointed this way.
            for (int i = 0; i < _known.Count; i++)
            {
                var o = _known[i];
                var away = pos - o.Position;
                away.Y = 0f;
                float dist = away.Length();
                if (dist < 1e-4f) continue;
                float theirs = o.Reach;
                float danger = theirs + 2.5f;
                bool longer = theirs >= myReach * 0.9f || o.Immune || unarmed;
                if (dist < danger && (longer || Facing(o.Position, o.Forward, pos)))
                    score += Vector3.Dot(dir, away / dist) * 5f * (1f - dist / danger);
                // Side by side even a short pole (or its handle, which strikes too) sweeps the body as its owner
                // turns: one that is close and not right ahead, where this fighter's own pole would meet it, is
                // given room.
                float close = o.Scale * 2.2f;
                if (dist < close && Vector3.Dot(-away / dist, current) < 0.9f)
                    score += Vector3.Dot(dir, away / dist) * 4f * (1f - dist / close);
            }
            if (score > bestScore) { bestScore = score; choice = dir; }
            if (safe && score > bestSafe) { bestSafe = score; safeChoice = dir; anySafe = true; }
        }
        return anySafe ? safeChoice : choice;
    }

    /// <summary>The camera the player looks through, if there is one.</summary>
    private static Camera? ViewCamera() => CameraControl.HasInstance ? CameraControl.Instance.Main : null;

    /// <summary>
    /// Whether a point is on screen: the bot knows only what a person at the game would see. Without a
    /// camera (a bare test arena) it sees everything.
    /// </summary>
    public static bool Seen(Camera? view, Vector3 p)
    {
        if (view == null) return true;
        var v = view.WorldToViewportPoint(p);
        return v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    /// <summary>The pick-up it goes for: the nearest on screen, only a close one when it plans no route.</summary>
    private Vector3? Pickup(Vector3 pos, Camera? view)
    {
        if (huntsStrong && BuffNear(pos, view) is { } buff) return buff;
        var p = PickupNear?.Invoke(pos);
        if (p == null || !Seen(view, p.Value)) return null;
        float dx = p.Value.X - pos.X, dz = p.Value.Z - pos.Z;
        if (!plansPickups && dx * dx + dz * dz > nearPickup * nearPickup) return null;
        return p;
    }

    /// <summary>A speed medal, board or spin top on screen and clear of traps, the nearest; none when there is none.</summary>
    private static Vector3? BuffNear(Vector3 pos, Camera? view)
    {
        if (!ItemManager.HasInstance) return null;
        var items = ItemManager.Instance.items;
        float best = ArenaSense.PickupRange * ArenaSense.PickupRange;
        Vector3? found = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not BaseItem it || !it.Alive || it.IsDead || it is not (MedalItem or BuffItem)) continue;
            var p = it.transform.position;
            float d = (p.X - pos.X) * (p.X - pos.X) + (p.Z - pos.Z) * (p.Z - pos.Z);
            if (d >= best || !Seen(view, p) || ArenaSense.NearTrap(p)) continue;
            best = d;
            found = p;
        }
        return found;
    }

    /// <summary>Whether a fighter's weapon points roughly at a place.</summary>
    private static bool Facing(Vector3 at, Vector3 forward, Vector3 p)
    {
        var to = p - at;
        to.Y = 0f;
        var f = forward;
        f.Y = 0f;
        return Vector3.Dot(MathX.NormalizedOrZero(to), MathX.NormalizedOrZero(f)) > 0.5f;
    }

    private static bool InWater(Vector3 p)
    {
        int n = Physics.OverlapSphereNonAlloc(new Vector3(p.X, 0.3f, p.Z), 0.6f, Hits, 1 << GameLayers.Water);
        Array.Clear(Hits, 0, n);
        return n > 0;
    }

    private static bool OffArena(GameWorld world, Vector3 p)
    {
        var clamped = world.GetReachPos(p);
        float dx = clamped.X - p.X, dz = clamped.Z - p.Z;
        return dx * dx + dz * dz > 0.25f;
    }
}
