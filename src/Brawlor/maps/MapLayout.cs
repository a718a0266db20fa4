/*
 * Reads a map layout from JSON text into the checked form that MapBuilder.Build turns into scene
 * objects. Parse passes the text to ParseChecked, which fills a new MapLayout section by section
 * through a Reader and stops at the first bad value with a MapLayoutException. The palette is read
 * before the sections that name its colours, and the arena before the ground, whose size depends
 * on it. Colour keys are checked while parsing but stay text until ColorOf resolves them. Scatter
 * entries become ordinary prop placements, drawn from a seeded Hash so the same text gives the
 * same props.
 */
using System.Globalization;
using System.Text.Json;

namespace Brawlor;

/// <summary>A layout file could not be read: the message names the file and the field.</summary>
public sealed class MapLayoutException : Exception
{
    public MapLayoutException(string message) : base(message) { }
}

/// <summary>The content of one map layout file.</summary>
public sealed class MapLayout
{
    /// <summary>
    /// A pair on the ground plane: X is world x and Y is world z. The arena and ground sizes follow
    /// the same rule.
    /// </summary>
    public Vector2 arenaCenter;
    public Vector2 arenaSize = new(30, 30);
    public string groundShape = "rect";
    /// <summary>
    /// Four more than arenaSize on each axis, the same margin ParseChecked adds when a layout gives
    /// no ground size: 30 + 4 = 34.
    /// </summary>
    public Vector2 groundSize = new(34, 34);
    public float groundDepth = 3f;
    /// <summary>
    /// A key for ColorOf, not a colour: a palette name or a hex text. The side, rim, pattern, sea,
    /// water and prop colours are held the same way.
    /// </summary>
    public string groundTop = "#9a9a9a";
    public string groundSide = "#6e6e6e";
    public string groundRim = "";
    public string pattern = "none";
    public string patternColor = "";
    public float patternSize = 4f;
    public Color fogColor = new(0.7f, 0.75f, 0.8f);
    public float fogDensity = 0.01f;
    /// <summary>
    /// While this is null, MapBuilder uses fogColor for the sky.
    /// </summary>
    public Color? sky;
    public float sunPitch = 50f, sunYaw = 30f, sunIntensity = 1f;
    public Color sunColor = new(1f, 0.96f, 0.9f);
    public Color ambient = new(0.55f, 0.58f, 0.65f);
    public Color ambientGround = new(0.35f, 0.33f, 0.3f);
    public string seaColor = "";
    /// <summary>
    /// MapBuilder draws foam and a wave line only when this is above −3: −0.6 gives a shore, −8 a
    /// bare floor far below.
    /// </summary>
    public float seaHeight = -0.6f;
    public bool seaGlow;
    /// <summary>
    /// A viewZoom of 0 means no distance was given, and OverviewZoom then works one out from the
    /// ground size.
    /// </summary>
    public float viewZoom, viewYaw = 180f, viewPitch = -58f;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Sand" and "sand" are two entries.
    /// </summary>
    public readonly Dictionary<string, Color> palette = new(StringComparer.Ordinal);
    public readonly List<WaterArea> water = new();
    public readonly List<(Vector3 center, Vector3 size)> robotBoxes = new();
    public readonly List<PropPlacement> props = new();
    /// <summary>
    /// Empty sets this; a layout that comes from Parse keeps it false.
    /// </summary>
    public bool isEmpty;

    /// <summary>
    /// Takes one of two forms. With around set, only width shapes the water, as a band outside the
    /// ground's edge, and center, size and turn stay at zero. Otherwise those three describe a
    /// single box and width stays at zero. MapBuilder looks at visible and color for the box form
    /// only.
    /// </summary>
    public struct WaterArea
    {
        public bool around;
        public float width;
        public Vector3 center, size;
        public float turn;
        public bool visible;
        public string color;
    }

    /// <summary>
    /// One prop, whether listed by hand or made by a scatter entry; nothing later tells the two
    /// apart. The turn is in degrees about the vertical axis, and scale applies equally to all
    /// three axes.
    /// </summary>
    public struct PropPlacement
    {
        public string kind;
        public Vector3 pos;
        public float turn, scale;
        public string color;
    }

    /// <summary>A plain grey square with one spawn box and no water: what a broken file turns into.</summary>
    public static MapLayout Empty()
    {
        // The field defaults supply everything else. The box spans the default arena, 30 × 1 × 30,
        // around the origin, where arenaCenter also lies by default, so there is still a place to
        // spawn.
        var m = new MapLayout { isEmpty = true };
        m.robotBoxes.Add((Vector3.Zero, new Vector3(m.arenaSize.X, 1f, m.arenaSize.Y)));
        return m;
    }

    /// <summary>Overview distance of the camera: far enough to see the whole ground in a portrait view.</summary>
    public float OverviewZoom => viewZoom > 0 ? viewZoom : MathF.Max(groundSize.X, groundSize.Y) * 2.05f;

    /// <summary>A palette name or a "#RRGGBB" colour.</summary>
    public Color ColorOf(string? key, Color fallback)
    {
        if (string.IsNullOrEmpty(key)) return fallback;
        // The palette is asked first, so an entry whose name begins with # wins over reading that
        // text as hex.
        if (palette.TryGetValue(key, out var c)) return c;
        // Malformed hex ends in the fallback instead of an exception. Keys that came through Parse
        // were already tried by ColorKeyValue, so this matters for keys set in other ways.
        if (key[0] == '#') try { return Color.FromHex(key); } catch (FormatException) { }
        return fallback;
    }

    private static readonly string[] Shapes = { "rect", "round" };
    /// <summary>
    /// RectGround and RoundGround in MapBuilder switch on these exact strings. A new pattern needs
    /// its case there too, or its cells keep the plain top colour.
    /// </summary>
    private static readonly string[] Patterns = { "none", "checker", "stripes", "planks", "tiles", "rings", "cracks" };

    /// <summary>Largest coordinate or size in a layout, in metres: an arena is tens of metres across.</summary>
    public const float MaxExtent = 1000f;
    /// <summary>Most ground pattern cells (tiles, planks, rings …) a layout may ask for.</summary>
    public const int MaxPatternCells = 40000;
    /// <summary>Most entries of each list (palette, water, robot boxes) and props in all, scatter included.</summary>
    public const int MaxEntries = 256;
    public const int MaxProps = 4000;

    /// <summary>
    /// Gives a complete layout or throws MapLayoutException, never a half-filled one. A
    /// MapLayoutException from ParseChecked passes through untouched, because it derives from
    /// Exception directly and matches none of the types caught here, so its field name survives.
    /// </summary>
    public static MapLayout Parse(string json, string file)
    {
        try { return ParseChecked(json, file); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // Text that is not valid (a lone surrogate, say) or a value no check above foresaw: still one located line.
            throw new MapLayoutException($"{file}: {FirstSentence(ex.Message)}");
        }
    }

    private static MapLayout ParseChecked(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            // JsonException counts lines and bytes from zero, so both get 1 added to match what an
            // editor shows. The position counts bytes, so it runs ahead of the column after
            // non-ASCII text.
            throw new MapLayoutException($"{file}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}");
        }
        // Each JsonElement reads from doc's memory and is unusable once doc is disposed. Only
        // numbers, strings and colours are kept in the layout, so it outlives this block.
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw r.Fail("", "the layout must be a JSON object");
            var m = new MapLayout();

            // Must stay ahead of every ColorKey call: ColorKeyValue looks names up in m.palette,
            // and a name not yet stored there would be refused as unknown.
            if (r.Opt(root, "palette", "", out var pal))
            {
                if (pal.ValueKind != JsonValueKind.Object) throw r.Fail("palette", "must be an object of name → \"#RRGGBB\"");
                foreach (var p in pal.EnumerateObject())
                {
                    string name;
                    // Decoding a name can fail, for example on a lone surrogate. Catching it here
                    // lets the message point at the palette, which the general catch in Parse
                    // could not do.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { throw r.Fail("palette", "a name is not valid text"); }
                    if (name.Length == 0 || name.Length > 64) throw r.Fail("palette", $"the name \"{name}\" must be 1 to 64 characters");
                    // Tested before storing, so the 256th entry is accepted and the next one
                    // refused. A repeated name overwrites the earlier colour and does not raise
                    // the count.
                    if (m.palette.Count >= MaxEntries) throw r.Fail("palette", $"more than {MaxEntries} colours");
                    // ColorValue accepts hex only, so one palette entry cannot refer to another.
                    m.palette[name] = r.ColorValue(p.Value, "palette." + name);
                }
            }

            var arena = r.Req(root, "arena", "");
            m.arenaCenter = r.Vec2(arena, "center", "arena", Vector2.Zero);
            m.arenaSize = r.Vec2(arena, "size", "arena", null);
            if (m.arenaSize.X <= 0 || m.arenaSize.Y <= 0) throw r.Fail("arena.size", "both sides must be above 0");

            var ground = r.Req(root, "ground", "");
            m.groundShape = r.Choice(ground, "shape", "ground", Shapes, "rect");
            // Needs arenaSize already read: an arena of 40 × 20 with no ground size gets a ground
            // of 44 × 24.
            m.groundSize = r.Vec2(ground, "size", "ground", m.arenaSize + new Vector2(4, 4));
            if (m.groundSize.X < m.arenaSize.X || m.groundSize.Y < m.arenaSize.Y) throw r.Fail("ground.size", "must be at least the arena size");
            m.groundDepth = r.Num(ground, "depth", "ground", 3f, 0.1f, 50f);
            m.groundTop = r.ColorKey(ground, "top", "ground", m, m.groundTop);
            m.groundSide = r.ColorKey(ground, "side", "ground", m, m.groundSide);
            m.groundRim = r.ColorKey(ground, "rim", "ground", m, "");
            m.pattern = r.Choice(ground, "pattern", "ground", Patterns, "none");
            m.patternColor = r.ColorKey(ground, "patternColor", "ground", m, "");
            m.patternSize = r.Num(ground, "patternSize", "ground", 4f, 0.5f, 100f);
            // Columns times rows, worked out before anything is built. A 34 × 34 ground with cells
            // of 4 gives 8.5 × 8.5, about 72; a 200 × 200 ground with cells of 0.5 gives 160000
            // and is refused.
            if (m.pattern != "none" && (double)m.groundSize.X / m.patternSize * (m.groundSize.Y / m.patternSize) > MaxPatternCells)
                throw r.Fail("ground.patternSize", $"{m.patternSize.ToString(CultureInfo.InvariantCulture)} makes more than {MaxPatternCells} pattern cells on this ground");

            if (r.Opt(root, "fog", "", out var fog))
            {
                // The section is optional, but once present it must name a color; density may
                // still be left out.
                m.fogColor = r.ColorValue(r.Req(fog, "color", "fog"), "fog.color");
                m.fogDensity = r.Num(fog, "density", "fog", 0.01f, 0f, 1f);
            }
            if (r.Opt(root, "sky", "", out var sky)) m.sky = r.ColorValue(sky, "sky");
            if (r.Opt(root, "light", "", out var light))
            {
                m.sunPitch = r.Num(light, "pitch", "light", m.sunPitch, -90f, 90f);
                m.sunYaw = r.Num(light, "yaw", "light", m.sunYaw, -360f, 360f);
                m.sunIntensity = r.Num(light, "intensity", "light", 1f, 0f, 4f);
                if (r.Opt(light, "color", "light", out var lc)) m.sunColor = r.ColorValue(lc, "light.color");
                if (r.Opt(light, "ambient", "light", out var la)) m.ambient = r.ColorValue(la, "light.ambient");
                if (r.Opt(light, "ambientGround", "light", out var lg)) m.ambientGround = r.ColorValue(lg, "light.ambientGround");
            }
            if (r.Opt(root, "sea", "", out var sea))
            {
                m.seaColor = r.ColorKey(sea, "color", "sea", m, "");
                m.seaHeight = r.Num(sea, "height", "sea", -0.6f, -20f, 0f);
                m.seaGlow = r.Bool(sea, "glow", "sea", false);
            }
            if (r.Opt(root, "view", "", out var view))
            {
                // Num does not range-check its fallback, so 0 can stand for "not given" while a
                // zoom in the file must lie in 1..500.
                m.viewZoom = r.Num(view, "zoom", "view", 0f, 1f, 500f);
                m.viewYaw = r.Num(view, "yaw", "view", m.viewYaw, -360f, 360f);
                m.viewPitch = r.Num(view, "pitch", "view", m.viewPitch, -89f, 89f);
            }

            if (r.Opt(root, "water", "", out var water))
            {
                int i = 0;
                foreach (var w in r.Array(water, "water"))
                {
                    var at = $"water[{i++}]";
                    var waterLayout = new WaterArea { visible = r.Bool(w, "visible", at, false), color = r.ColorKey(w, "color", at, m, "") };
                    // The presence of around picks the form, and its value must be an object: a
                    // bare true fails in Num with "must be an object". In this form a center or
                    // size beside it is not read.
                    if (r.Opt(w, "around", at, out var around))
                    {
                        waterLayout.around = true;
                        waterLayout.width = r.Num(around, "width", at + ".around", 20f, 1f, 500f);
                    }
                    else
                    {
                        waterLayout.center = r.Vec3(w, "center", at);
                        waterLayout.size = r.Vec3(w, "size", at);
                        if (waterLayout.size.X <= 0 || waterLayout.size.Y <= 0 || waterLayout.size.Z <= 0) throw r.Fail(at + ".size", "every side must be above 0");
                        waterLayout.turn = r.Num(w, "turn", at, 0f, -360f, 360f);
                    }
                    if (m.water.Count >= MaxEntries) throw r.Fail("water", $"more than {MaxEntries} areas");
                    m.water.Add(waterLayout);
                }
            }

            var boxes = r.Req(root, "robotBoxes", "");
            {
                int i = 0;
                foreach (var b in r.Array(boxes, "robotBoxes"))
                {
                    var at = $"robotBoxes[{i++}]";
                    var c = r.Vec3(b, "center", at);
                    var s = r.Vec3(b, "size", at);
                    // Only the footprint has to have an area; the height is not tested.
                    if (s.X <= 0 || s.Z <= 0) throw r.Fail(at + ".size", "x and z must be above 0");
                    if (m.robotBoxes.Count >= MaxEntries) throw r.Fail("robotBoxes", $"more than {MaxEntries} boxes");
                    m.robotBoxes.Add((c, s));
                }
                // An empty array passes Req, so it needs this separate test: a parsed layout has
                // one spawn box at least.
                if (m.robotBoxes.Count == 0) throw r.Fail("robotBoxes", "needs at least one box");
            }

            if (r.Opt(root, "props", "", out var props))
            {
                int i = 0;
                foreach (var p in r.Array(props, "props"))
                {
                    var at = $"props[{i++}]";
                    var kind = r.Str(p, "kind", at, null);
                    if (!Props.IsKind(kind)) throw r.Fail(at + ".kind", $"unknown prop '{kind}' (known: {string.Join(", ", Props.Kinds)})");
                    // Two numbers, x then z; the height comes from the separate y field and
                    // defaults to 0.
                    var xz = r.Vec2(p, "at", at, null);
                    if (m.props.Count >= MaxProps) throw r.Fail("props", $"more than {MaxProps} props");
                    m.props.Add(new PropPlacement
                    {
                        kind = kind,
                        pos = new Vector3(xz.X, r.Num(p, "y", at, 0f, -50f, 50f), xz.Y),
                        turn = r.Num(p, "turn", at, 0f, -360f, 360f),
                        scale = r.Num(p, "scale", at, 1f, 0.05f, 50f),
                        color = r.ColorKey(p, "color", at, m, ""),
                    });
                }
            }

            if (r.Opt(root, "scatter", "", out var scatter))
            {
                int i = 0;
                foreach (var s in r.Array(scatter, "scatter"))
                {
                    var at = $"scatter[{i++}]";
                    var kind = r.Str(s, "kind", at, null);
                    if (!Props.IsKind(kind)) throw r.Fail(at + ".kind", $"unknown prop '{kind}' (known: {string.Join(", ", Props.Kinds)})");
                    // The cast drops any fraction, so 2.9 places 2 props. The lower bound of 1
                    // keeps count above zero, which the ring's division relies on.
                    int count = (int)r.Num(s, "count", at, 10f, 1f, 400f);
                    // Counts the whole batch on top of the props already there, so an oversized
                    // entry is refused before any of it is placed.
                    if (m.props.Count + count > MaxProps) throw r.Fail(at + ".count", $"makes more than {MaxProps} props in all");
                    uint seed = (uint)r.Num(s, "seed", at, 1f, 0f, 1e9f);
                    var scale = r.Vec2(s, "scale", at, new Vector2(1f, 1f));
                    var colors = new List<string>();
                    if (r.Opt(s, "colors", at, out var cs))
                        foreach (var c in r.Array(cs, at + ".colors")) colors.Add(r.ColorKeyValue(c, at + ".colors", m));
                    float y = r.Num(s, "y", at, 0f, -50f, 50f);
                    // Each entry has its own generator, so editing one entry leaves the props of
                    // the others where they were. Within an entry the order of draws decides the
                    // result: adding, removing or swapping a Next call moves the props that
                    // follow.
                    var rng = new Hash(seed);
                    if (r.Opt(s, "ring", at, out var ring))
                    {
                        float rad = r.Num(ring, "radius", at + ".ring", 10f, 0f, 500f);
                        float jitter = r.Num(ring, "jitter", at + ".ring", 0f, 0f, 100f);
                        for (int k = 0; k < count; k++)
                        {
                            // Each prop falls in the first half of its own equal sector, so
                            // neighbours never swap places. With a count of 4 the sectors are 90°
                            // wide: prop 0 lands between 0° and 45°, prop 1 between 90° and 135°.
                            float a = (k + rng.Next() * 0.5f) / count * MathF.Tau;
                            // Maps a draw in 0..1 to −1..1, so radius 10 with jitter 2 gives
                            // distances from 8 to 12.
                            float d = rad + (rng.Next() * 2f - 1f) * jitter;
                            Add(m, kind, m.arenaCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, y, rng, scale, colors);
                        }
                    }
                    else
                    {
                        var area = r.Req(s, "area", at);
                        var min = r.Vec2(area, "min", at + ".area", null);
                        var max = r.Vec2(area, "max", at + ".area", null);
                        var holeMin = r.Vec2(area, "holeMin", at + ".area", Vector2.Zero);
                        var holeMax = r.Vec2(area, "holeMax", at + ".area", Vector2.Zero);
                        // A hole counts only if it has width on both axes. With both corners left
                        // out they are both zero, and nothing is excluded.
                        bool hole = holeMax.X > holeMin.X && holeMax.Y > holeMin.Y;
                        int placed = 0;
                        // Points inside the hole are thrown away and drawn again, so the tries are
                        // capped at 20 per wanted prop. If the hole covers the whole area the loop
                        // still ends, after 200 tries for a count of 10, and the entry yields
                        // fewer props than asked without an error.
                        for (int tries = 0; placed < count && tries < count * 20; tries++)
                        {
                            // Area corners are world coordinates, unlike a ring, which is centred
                            // on arenaCenter.
                            var p = new Vector2(min.X + (max.X - min.X) * rng.Next(), min.Y + (max.Y - min.Y) * rng.Next());
                            if (hole && p.X > holeMin.X && p.X < holeMax.X && p.Y > holeMin.Y && p.Y < holeMax.Y) continue;
                            Add(m, kind, p, y, rng, scale, colors);
                            placed++;
                        }
                    }
                }
            }
            return m;
        }
    }

    /// <summary>
    /// Draws turn, scale and then colour from the caller's generator, advancing it for the next
    /// prop. A scale of [0.8, 1.2] with a draw of 0.5 gives 1.0; three colours with the same draw
    /// give index 1. An empty colour list takes no draw, so giving an entry its first colour
    /// changes the props after the first.
    /// </summary>
    private static void Add(MapLayout m, string kind, Vector2 at, float y, Hash rng, Vector2 scale, List<string> colors)
    {
        m.props.Add(new PropPlacement
        {
            kind = kind,
            pos = new Vector3(at.X, y, at.Y),
            turn = rng.Next() * 360f,
            scale = scale.X + (scale.Y - scale.X) * rng.Next(),
            color = colors.Count > 0 ? colors[(int)(rng.Next() * colors.Count) % colors.Count] : "",
        });
    }

    private static string FirstSentence(string s)
    {
        // JsonException ends its message with its own zero-based "LineNumber: … |
        // BytePositionInLine: …". That tail is cut, since ParseChecked already reports the
        // corrected position.
        int i = s.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? s[..i] : s).TrimEnd('.', ' ');
    }

    /// <summary>Field readers that name the file and the field in their errors.</summary>
    private readonly struct Reader
    {
        private readonly string _file;
        public Reader(string file) => _file = file;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw r.Fail(…)" and can
        /// use it inside ?? and switch expressions. An empty field stands for the document as a
        /// whole.
        /// </summary>
        public MapLayoutException Fail(string field, string message)
            => new(field.Length == 0 ? $"{_file}: {message}" : $"{_file}: {field}: {message}");

        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

        /// <summary>
        /// Every field lookup goes through here. A JSON null counts as absent, so it gives the
        /// fallback or "is missing". The test on obj also covers sections: "fog": 5 is found as a
        /// value, then fails as "fog: must be an object" once a field inside it is read.
        /// </summary>
        public bool Opt(JsonElement obj, string name, string parent, out JsonElement value)
        {
            if (obj.ValueKind != JsonValueKind.Object) throw Fail(parent, "must be an object");
            if (obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
            value = default;
            return false;
        }

        public JsonElement Req(JsonElement obj, string name, string parent)
        {
            if (!Opt(obj, name, parent, out var v)) throw Fail(Join(parent, name), "is missing");
            return v;
        }

        /// <summary>
        /// The bounds are inclusive and apply to values from the file, not to the fallback.
        /// </summary>
        public float Num(JsonElement obj, string name, string parent, float fallback, float min, float max)
        {
            if (!Opt(obj, name, parent, out var v)) return fallback;
            // A number too large for a float, such as 1e400, can be read as infinity, so
            // finiteness is tested as well as the read itself.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail(Join(parent, name), $"must be a number, not {Show(v)}");
            if (f < min || f > max) throw Fail(Join(parent, name), $"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return f;
        }

        public bool Bool(JsonElement obj, string name, string parent, bool fallback)
        {
            if (!Opt(obj, name, parent, out var v)) return fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(Join(parent, name), $"must be true or false, not {Show(v)}"),
            };
        }

        /// <summary>
        /// A null fallback makes the field required.
        /// </summary>
        public string Str(JsonElement obj, string name, string parent, string? fallback)
        {
            if (!Opt(obj, name, parent, out var v))
                return fallback ?? throw Fail(Join(parent, name), "is missing");
            if (v.ValueKind != JsonValueKind.String) throw Fail(Join(parent, name), $"must be a text, not {Show(v)}");
            return v.GetString()!;
        }

        public string Choice(JsonElement obj, string name, string parent, string[] choices, string fallback)
        {
            var s = Str(obj, name, parent, fallback);
            // Written System.Array because this struct has a method named Array. Choices match by
            // exact case, and the fallback is tested like any other value.
            if (System.Array.IndexOf(choices, s) < 0) throw Fail(Join(parent, name), $"'{s}' is not one of {string.Join(", ", choices)}");
            return s;
        }

        /// <summary>
        /// A null fallback makes the field required, as in Str.
        /// </summary>
        public Vector2 Vec2(JsonElement obj, string name, string parent, Vector2? fallback)
        {
            if (!Opt(obj, name, parent, out var v))
                return fallback ?? throw Fail(Join(parent, name), "is missing");
            var f = Floats(v, Join(parent, name), 2);
            return new Vector2(f[0], f[1]);
        }

        public Vector3 Vec3(JsonElement obj, string name, string parent)
        {
            var f = Floats(Req(obj, name, parent), Join(parent, name), 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        /// <summary>
        /// Takes exactly n finite numbers, each within ±MaxExtent, whether they are positions,
        /// sizes or scales. Errors carry the index, as in "arena.size[1]".
        /// </summary>
        private float[] Floats(JsonElement v, string field, int n)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw Fail(field, $"must be an array of {n} numbers, not {Show(v)}");
            var f = new float[n];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out f[i]) || !float.IsFinite(f[i]))
                    throw Fail($"{field}[{i}]", $"must be a number, not {Show(e)}");
                if (MathF.Abs(f[i]) > MaxExtent)
                    throw Fail($"{field}[{i}]", $"{f[i].ToString(CultureInfo.InvariantCulture)} is outside -{MaxExtent.ToString(CultureInfo.InvariantCulture)}..{MaxExtent.ToString(CultureInfo.InvariantCulture)}");
                i++;
            }
            return f;
        }

        /// <summary>
        /// Not an iterator method, so the kind is tested at the call and not when the loop takes
        /// its first element.
        /// </summary>
        public IEnumerable<JsonElement> Array(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(field, $"must be an array, not {Show(v)}");
            return v.EnumerateArray();
        }

        public Color ColorValue(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"must be a colour \"#RRGGBB\", not {Show(v)}");
            try { return Color.FromHex(v.GetString()!); }
            catch (FormatException ex) { throw Fail(field, ex.Message); }
        }

        /// <summary>A palette name or a "#RRGGBB" colour, checked now.</summary>
        public string ColorKey(JsonElement obj, string name, string parent, MapLayout m, string fallback)
            => Opt(obj, name, parent, out var v) ? ColorKeyValue(v, Join(parent, name), m) : fallback;

        /// <summary>
        /// Hands back the key itself, not the colour, for ColorOf to resolve later. Names are tried
        /// before hex, in the same order as ColorOf, so both agree on what a key means.
        /// </summary>
        public string ColorKeyValue(JsonElement v, string field, MapLayout m)
        {
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"must be a palette name or \"#RRGGBB\", not {Show(v)}");
            var s = v.GetString()!;
            if (m.palette.ContainsKey(s)) return s;
            if (s.StartsWith('#'))
            {
                // The parsed colour is dropped; the call is there to make bad hex fail now, with
                // the field named, where ColorOf would quietly use its fallback.
                try { Color.FromHex(s); return s; }
                catch (FormatException ex) { throw Fail(field, ex.Message); }
            }
            throw Fail(field, $"'{s}' is neither a palette name nor a colour \"#RRGGBB\"");
        }

        /// <summary>
        /// Describes the offending value for a message: strings in quotes, numbers and true or
        /// false as written, and containers by kind only, so a large object does not flood the
        /// line.
        /// </summary>
        private static string Show(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"\"{v.GetString()}\"",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => v.GetRawText(),
        };
    }
}
