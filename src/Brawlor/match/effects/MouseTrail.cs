/// <summary>
/// A fading line behind the finger (or the mouse with its button held): points live for
/// <see cref="time"/> seconds, the oldest end slides after the newer points, and the line between
/// points is smoothed with Catmull-Rom curves. Drawn in the trail's own space at depth 0.
/// </summary>
public class MouseTrail : Behaviour
{
    private enum PointerState { None, Began, Moved, Ended }

    public Camera? camera;
    /// <summary>Seconds a point lives.</summary>
    public float time = 0.35f;
    /// <summary>Pixels the mouse must move before it adds a point.</summary>
    public float threshold = 10f;
    /// <summary>Samples per span between two points.</summary>
    public int precision = 5;
    public LineRenderer? lineRenderer;
    public List<Vector3> points = new();
    /// <summary>
    /// Runs parallel to points, so both lists must be added to and trimmed together. Each entry is
    /// the game time at which its point expires, not when it was added.
    /// </summary>
    public List<float> times = new();
    public Vector3[] pos = new Vector3[50];
    public Vector2 lastPos;

    protected override void Awake()
    {
        lineRenderer ??= gameObject.GetComponent<LineRenderer>();
        if (lineRenderer != null)
        {
            // AddPoint stores points in this transform's space, so the renderer must read them as
            // local.
            lineRenderer.useWorldSpace = false;
            lineRenderer.positionCount = 0;
        }
    }

    protected override void Update()
    {
        Vector2 screen;
        switch (ReadPointer(out screen))
        {
            case PointerState.Began:
                AddPoint(screen);
                if (lineRenderer != null) lineRenderer.enabled = true;
                break;
            case PointerState.Moved:
                AddPoint(screen);
                break;
            case PointerState.Ended:
                Clear();
                if (lineRenderer != null) lineRenderer.enabled = false;
                break;
        }
    }

    private PointerState ReadPointer(out Vector2 screen)
    {
        // While a touch exists the mouse is not read. Each moved phase adds a point, since
        // threshold applies only to the mouse; a resting finger gives None, so the tail keeps
        // fading.
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            screen = t.position;
            return t.phase switch
            {
                TouchPhase.Began => PointerState.Began,
                TouchPhase.Moved => PointerState.Moved,
                TouchPhase.Ended or TouchPhase.Canceled => PointerState.Ended,
                _ => PointerState.None,
            };
        }
        screen = Input.mousePosition;
        // Release is tested first, so a press and release seen in the same frame end the trail.
        if (Input.GetMouseButtonUp(0)) return PointerState.Ended;
        if (Input.GetMouseButtonDown(0))
        {
            lastPos = screen;
            return PointerState.Began;
        }
        // Distance is measured from the last accepted position, so slow movement adds up: at 4
        // pixels a frame and a threshold of 10, the third frame adds a point at 12.
        if (Input.GetMouseButton(0) && Vector2.Distance(screen, lastPos) > threshold)
        {
            lastPos = screen;
            return PointerState.Moved;
        }
        return PointerState.None;
    }

    private void AddPoint(Vector2 screen)
    {
        var cam = camera != null ? camera : Camera.main;
        if (cam == null) return;
        // The trail's plane: its depth in front of the camera (any depth for an orthographic camera).
        float depth = Vector3.Dot(transform.position - cam.viewPosition, Vector3.Transform(Vector3.UnitZ, cam.viewRotation));
        // Keeps the point from landing behind the camera or before its near plane when the object
        // itself is there.
        depth = MathF.Max(depth, cam.nearClipPlane);
        var world = cam.ScreenToWorldPoint(new Vector3(screen, depth));
        var local = transform.InverseTransformPoint(world);
        local.Z = 0f;
        points.Add(local);
        times.Add(Time.time + time);
    }

    private void Clear()
    {
        points.Clear();
        times.Clear();
        if (lineRenderer != null) lineRenderer.positionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (points.Count < 2)
        {
            if (lineRenderer != null) lineRenderer.positionCount = 0;
            return;
        }
        float now = Time.time;
        int first = -1;
        for (int i = 0; i < times.Count; i++)
            if (times[i] > now) { first = i; break; }
        // Every point has expired, as when the pointer rests; if it moves again, the line starts
        // afresh from the next point.
        if (first < 0)
        {
            Clear();
            return;
        }
        if (first > 0)
        {
            // Keep the expired point just before the first live one, and slide it towards that one.
            if (first > 1)
            {
                // With first = 3, two entries go, leaving the newest expired point at index 0 and
                // the oldest live one at index 1, which the slide below relies on.
                points.RemoveRange(0, first - 1);
                times.RemoveRange(0, first - 1);
            }
            float span = times[1] - times[0];
            // Expiries of 1.0 and 1.2 at time 1.05 give 0.25. Equal expiries give 1 instead of a
            // division by zero.
            float f = span > 1e-6f ? Math.Clamp((now - times[0]) / span, 0f, 1f) : 1f;
            points[0] = Vector3.Lerp(points[0], points[1], f);
        }
        Draw();
    }

    private void Draw()
    {
        if (lineRenderer == null) return;
        int n = points.Count;
        int steps = Math.Max(1, precision);
        // At most 1 + (n - 1) * steps samples are written, which n * steps covers: 20 points with
        // 5 steps write 96 into 100.
        int need = Math.Max(50, n * steps);
        if (pos.Length < need) pos = new Vector3[need];
        int count;
        if (n == 2)
        {
            pos[0] = points[0];
            pos[1] = points[1];
            count = 2;
        }
        else
        {
            pos[0] = points[0];
            count = 1;
            for (int i = 0; i < n - 1; i++)
            {
                var p0 = i == 0 ? points[1] : points[i - 1];
                var p1 = points[i];
                var p2 = points[i + 1];
                // The last span has no point after it, so one is extrapolated by repeating the
                // last step: 3 then 5 gives 7.
                var p3 = i + 2 < n ? points[i + 2] : 2f * points[n - 1] - points[n - 2];
                for (int k = 1; k <= steps; k++)
                    pos[count++] = CatmullRom(p0, p1, p2, p3, MathF.Min(k * 0.2f, 1f));
            }
        }
        lineRenderer.SetPositions(new ReadOnlySpan<Vector3>(pos, 0, count));
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1, while p0 and p3 only shape the bend. Evenly spaced 0, 1,
    /// 2, 3 at t = 0.5 give 1.5.
    /// </summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
