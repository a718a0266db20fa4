/// <summary>
/// A bot that plays as the local player through the joystick: it holds a virtual finger down and drags
/// it the way it wants to run, exactly as a person's touch would. It chases fighters it out-reaches,
/// runs from longer weapons, picks up what lies around, and keeps clear of water and traps. It decides
/// from the arena's state alone, so a seeded run plays the same way every time.
/// </summary>
public class AutoPilot : Behaviour
{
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
        var knob = ToKnob(_heading, stick.CameraProxy);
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

    private Vector3 Decide(BaseRole me, Vector3 current)
    {
        var pos = me.transform.position;
        float myReach = Reach(me);
        var roles = RoleManager.Instance.roles;
        var world = GameWorld.Instance;

        // The goal: a fighter it out-reaches, taken from behind, else the nearest pick-up, else the middle.
        Vector3? goal = null;
        float best = float.MaxValue;
        for (int i = 0; i < roles.Count; i++)
        {
            var o = roles[i];
            if (o == me || !o.CanCollision) continue;
            var d = o.transform.position - pos;
            d.Y = 0f;
            float dist = d.Length();
            if (dist > 14f || Reach(o) > myReach * 0.9f) continue;
            if (dist < best)
            {
                best = dist;
                var back = o.transform.forward;
                back.Y = 0f;
                // From in front it would meet the other's weapon first: come round to its back.
                var behind = o.transform.position - MathX.NormalizedOrZero(back) * (myReach * 0.5f);
                goal = Vector3.Dot(MathX.NormalizedOrZero(back), -d) > 0f && dist > myReach ? behind : o.transform.position;
            }
        }
        goal ??= PickupNear?.Invoke(pos);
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
            // Weapons close by: keep out of the reach of longer ones and away from any head pointed this way.
            for (int i = 0; i < roles.Count; i++)
            {
                var o = roles[i];
                if (o == me || !o.Alive) continue;
                var away = pos - o.transform.position;
                away.Y = 0f;
                float dist = away.Length();
                if (dist < 1e-4f) continue;
                float theirs = Reach(o);
                float danger = theirs + 2.5f;
                bool longer = theirs >= myReach * 0.9f;
                if (dist < danger && (longer || Facing(o, pos)))
                    score += Vector3.Dot(dir, away / dist) * 5f * (1f - dist / danger);
            }
            if (score > bestScore) { bestScore = score; choice = dir; }
            if (safe && score > bestSafe) { bestSafe = score; safeChoice = dir; anySafe = true; }
        }
        return anySafe ? safeChoice : choice;
    }

    /// <summary>Whether a fighter's weapon points roughly at a place.</summary>
    private static bool Facing(BaseRole o, Vector3 p)
    {
        var to = p - o.transform.position;
        to.Y = 0f;
        var f = o.transform.forward;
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
