/*
 * Turns map layout files into playable scenes. Maps.Register sets the collision rules of the water
 * and registers a builder per map name; when a scene loads, the layout is parsed and checked by
 * MapLayout.Parse, and MapBuilder makes the scene objects from it. Prop models come from Props,
 * which gathers coloured primitives in Flat to get hard-edged faces. Hash supplies noise from
 * fixed seeds, so one file gives the same map on each load. MapAtmosphere and Bob act later, once
 * the scene runs, and MapView loads a single map for viewing.
 */
using System.Globalization;
using System.Text.Json;

namespace Brawlor;

/// <summary>
/// The arena map scenes. Each map is a layout file (content/maps/&lt;name&gt;.json, shipped as the resource
/// "Maps/&lt;name&gt;") read when its scene loads and built into the roots the match looks up: "Range"
/// (the arena square, scaled to its size), "Map" (ground, props, light, fog), "Collider" (ground and the
/// child "Water" holding the kill volumes) and "RobotRange" (the boxes robots appear in). A layout with a
/// fault is reported with its file and field, and the scene is built as a plain empty arena instead.
/// </summary>
public static class Maps
{
    /// <summary>
    /// A name serves as the scene's name and as the resource name under "Maps/". A name added here
    /// without its layout still loads, but as the empty arena with a logged error.
    /// </summary>
    public static readonly string[] Names = { "Map_Meadow", "Map_Harbor", "Map_Desert", "Map_Glacier", "Map_Volcano", "Map_Temple" };

    /// <summary>Collision layer of the ground (GameLayer Terrain).</summary>
    public const int TerrainLayer = 8;
    /// <summary>
    /// Collision layer of the water volumes: a layer of their own, so that they report fighters' bodies but
    /// not pick-ups (a jewel flung into the sea is no fighter) nor weapons (a blade held out over the water
    /// must not drown its owner), while the ground still holds pick-ups up.
    /// </summary>
    public const int WaterLayer = 4;
    /// <summary>
    /// WeaponLayer has to equal Fighters.WeaponLayer, which is also 10. If the two drift apart, the
    /// rule that water ignores weapons covers the wrong layer.
    /// </summary>
    private const int ItemLayer = 9, WeaponLayer = 10;

    /// <summary>
    /// The ignored pairs are global physics settings, not part of a scene, so they are set here
    /// once for the whole set of maps. The names must be registered before a map scene can be
    /// loaded by name.
    /// </summary>
    public static void Register(EngineRuntime rt)
    {
        Physics.IgnoreLayerCollision(WaterLayer, ItemLayer);
        Physics.IgnoreLayerCollision(WaterLayer, WeaponLayer);
        Physics.IgnoreLayerCollision(WaterLayer, TerrainLayer);
        foreach (var name in Names)
        {
            var n = name;
            // The lambda runs when the scene loads, so the layout is parsed anew on each load and
            // a broken file is reported then, not at registration.
            rt.Scenes.Register(n, _ => Build(n));
        }
    }

    /// <summary>Reads a map's layout; a missing or broken file is logged and answers the empty arena.</summary>
    public static MapLayout LoadLayout(string name)
    {
        // This name with its extension appears just in messages; the resource itself is looked up
        // without ".json".
        var file = $"Maps/{name}.json";
        var asset = Resources.Load<DataAsset>("Maps/" + name);
        if (asset == null)
        {
            Debug.LogError($"{file}: the map layout is missing; building an empty arena");
            return MapLayout.Empty();
        }
        // Parse gives either a fully checked layout or an exception, so no half-read map gets
        // built. Only layout faults are turned into the empty arena here; other exceptions pass on
        // to the caller.
        try { return MapLayout.Parse(asset.text, file); }
        catch (MapLayoutException ex)
        {
            Debug.LogError(ex.Message + "; building an empty arena");
            return MapLayout.Empty();
        }
    }

    /// <summary>Builds the roots of a map into the scene being loaded.</summary>
    public static void Build(string name) => MapBuilder.Build(LoadLayout(name));
}

/// <summary>A layout file could not be read: the message names the file and the field.</summary>
public sealed class MapLayoutException : Exception
{
    public MapLayoutException(string message) : base(message) { }
}

/// <summary>The content of one map layout file.</summary>
public sealed class MapLayout
{
    /// <summary>
    /// The initial values serve twice: they stand for optional fields a file leaves out, and they
    /// are the whole of the empty arena. In the Vector2 fields X is world x and Y is world z.
    /// </summary>
    public Vector2 arenaCenter;
    public Vector2 arenaSize = new(30, 30);
    public string groundShape = "rect";
    /// <summary>
    /// For a round ground X is the diameter of the disc. Y is still read for the box collider, the
    /// extent of the sea and the overview distance, so both sides matter for either shape.
    /// </summary>
    public Vector2 groundSize = new(34, 34);
    public float groundDepth = 3f;
    /// <summary>
    /// Ground colours are kept as text, a palette name or a hex colour, and turned into colours by
    /// ColorOf while building. An empty rim means no rim, and an empty patternColor gives a
    /// slightly darker top colour.
    /// </summary>
    public string groundTop = "#9a9a9a";
    public string groundSide = "#6e6e6e";
    public string groundRim = "";
    public string pattern = "none";
    public string patternColor = "";
    /// <summary>
    /// Wanted cell size in world units. The ground builders stretch or shrink it a little so that
    /// whole cells fill the ground.
    /// </summary>
    public float patternSize = 4f;
    public Color fogColor = new(0.7f, 0.75f, 0.8f);
    public float fogDensity = 0.01f;
    /// <summary>
    /// Null means that the sky takes the fog's colour.
    /// </summary>
    public Color? sky;
    public float sunPitch = 50f, sunYaw = 30f, sunIntensity = 1f;
    public Color sunColor = new(1f, 0.96f, 0.9f);
    public Color ambient = new(0.55f, 0.58f, 0.65f);
    public Color ambientGround = new(0.35f, 0.33f, 0.3f);
    /// <summary>
    /// Empty means that no sea surface is drawn.
    /// </summary>
    public string seaColor = "";
    public float seaHeight = -0.6f;
    public bool seaGlow;
    /// <summary>
    /// A zoom of 0 means not given, and OverviewZoom then works out a distance from the ground's
    /// size.
    /// </summary>
    public float viewZoom, viewYaw = 180f, viewPitch = -58f;
    /// <summary>
    /// Names are compared exactly, upper and lower case included. Parse fills this before it reads
    /// any field that may name a palette colour.
    /// </summary>
    public readonly Dictionary<string, Color> palette = new(StringComparer.Ordinal);
    public readonly List<WaterSpec> water = new();
    public readonly List<(Vector3 center, Vector3 size)> robotBoxes = new();
    public readonly List<PropSpec> props = new();
    /// <summary>
    /// Set by Empty, which tells the fallback arena from one that was read from a file.
    /// </summary>
    public bool isEmpty;

    /// <summary>
    /// An entry has one of two forms. With around set, width alone shapes the volumes, which are
    /// laid outside the ground's edge. Otherwise center, size and turn describe one box, and
    /// visible and color decide whether and how a pool is drawn for it.
    /// </summary>
    public struct WaterSpec
    {
        public bool around;
        public float width;
        public Vector3 center, size;
        public float turn;
        public bool visible;
        public string color;
    }

    /// <summary>
    /// pos is in world coordinates, not relative to the arena's centre. turn is a heading in
    /// degrees, and an empty color leaves the prop the colour its kind has.
    /// </summary>
    public struct PropSpec
    {
        public string kind;
        public Vector3 pos;
        public float turn, scale;
        public string color;
    }

    /// <summary>A plain grey square with one spawn box and no water: what a broken file turns into.</summary>
    public static MapLayout Empty()
    {
        // The spawn box spans the whole 30 by 30 arena, because a parsed layout also has at least
        // one robot box and the fallback keeps to that rule.
        var m = new MapLayout { isEmpty = true };
        m.robotBoxes.Add((Vector3.Zero, new Vector3(m.arenaSize.X, 1f, m.arenaSize.Y)));
        return m;
    }

    /// <summary>Overview distance of the camera: far enough to see the whole ground in a portrait view.</summary>
    public float OverviewZoom => viewZoom > 0 ? viewZoom : MathF.Max(groundSize.X, groundSize.Y) * 2.05f;

    /// <summary>A palette name or a "#RRGGBB" colour.</summary>
    public Color ColorOf(string? key, Color fallback)
    {
        // The palette is asked first, so a palette entry wins over reading the same text as a hex
        // colour. The keys that the prop models use, such as "leaf", need not be in a map's
        // palette; they then end at the fallback.
        if (string.IsNullOrEmpty(key)) return fallback;
        if (palette.TryGetValue(key, out var c)) return c;
        // Keys from a file were checked by Parse, so a bad hex text here quietly gives the
        // fallback instead of stopping the build.
        if (key[0] == '#') try { return Color.FromHex(key); } catch (FormatException) { }
        return fallback;
    }

    /// <summary>
    /// These words are matched with case. A new pattern needs a case in both RectGround and
    /// RoundGround; "none" has no case there and leaves the plain top colour.
    /// </summary>
    private static readonly string[] Shapes = { "rect", "round" };
    private static readonly string[] Patterns = { "none", "checker", "planks", "tiles", "rings", "cracks" };

    /// <summary>
    /// The order of the sections matters. The palette comes first because colour fields are checked
    /// against it, and the arena comes before the ground because the ground's default size and its
    /// check depend on it. The first fault throws. Unknown fields are not looked at, so a misspelt
    /// optional field falls back to its default without a message.
    /// </summary>
    public static MapLayout Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            // The parser counts lines and positions from 0, so 1 is added to match what an editor
            // shows. FirstSentence then cuts the parser's own position text, which would
            // contradict these numbers.
            throw new MapLayoutException($"{file}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}");
        }
        // The elements are views into the document and become unusable once it is disposed, so
        // values are copied into the layout inside this block.
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw r.Fail("", "the layout must be a JSON object");
            var m = new MapLayout();

            if (r.Opt(root, "palette", "", out var pal))
            {
                if (pal.ValueKind != JsonValueKind.Object) throw r.Fail("palette", "must be an object of name → \"#RRGGBB\"");
                // Palette values must be colours themselves and cannot name another entry. When a
                // name occurs twice, the later value stands.
                foreach (var p in pal.EnumerateObject()) m.palette[p.Name] = r.ColorValue(p.Value, "palette." + p.Name);
            }

            var arena = r.Req(root, "arena", "");
            m.arenaCenter = r.Vec2(arena, "center", "arena", Vector2.Zero);
            // A null fallback makes a field required: Vec2 then reports it as missing instead of
            // answering a default.
            m.arenaSize = r.Vec2(arena, "size", "arena", null);
            if (m.arenaSize.X <= 0 || m.arenaSize.Y <= 0) throw r.Fail("arena.size", "both sides must be above 0");

            var ground = r.Req(root, "ground", "");
            m.groundShape = r.Choice(ground, "shape", "ground", Shapes, "rect");
            // Without a size the ground reaches 2 units past the arena on each side, so a 30 by 30
            // arena gets a 34 by 34 ground.
            m.groundSize = r.Vec2(ground, "size", "ground", m.arenaSize + new Vector2(4, 4));
            if (m.groundSize.X < m.arenaSize.X || m.groundSize.Y < m.arenaSize.Y) throw r.Fail("ground.size", "must be at least the arena size");
            m.groundDepth = r.Num(ground, "depth", "ground", 3f, 0.1f, 50f);
            m.groundTop = r.ColorKey(ground, "top", "ground", m, m.groundTop);
            m.groundSide = r.ColorKey(ground, "side", "ground", m, m.groundSide);
            m.groundRim = r.ColorKey(ground, "rim", "ground", m, "");
            m.pattern = r.Choice(ground, "pattern", "ground", Patterns, "none");
            m.patternColor = r.ColorKey(ground, "patternColor", "ground", m, "");
            m.patternSize = r.Num(ground, "patternSize", "ground", 4f, 0.5f, 100f);

            if (r.Opt(root, "fog", "", out var fog))
            {
                // Fog is optional as a section, but once it is there its colour must be given,
                // while the density may be left out.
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
                // The sea can lie level with the ground's top at 0 or below it, not above, so it
                // cannot flood the arena floor.
                m.seaHeight = r.Num(sea, "height", "sea", -0.6f, -20f, 0f);
                m.seaGlow = r.Bool(sea, "glow", "sea", false);
            }
            if (r.Opt(root, "view", "", out var view))
            {
                // Num checks the range just for a value found in the file. The fallback 0 may
                // therefore lie outside 1..500 and keep its meaning of not given.
                m.viewZoom = r.Num(view, "zoom", "view", 0f, 1f, 500f);
                m.viewYaw = r.Num(view, "yaw", "view", m.viewYaw, -360f, 360f);
                m.viewPitch = r.Num(view, "pitch", "view", m.viewPitch, -89f, 89f);
            }

            if (r.Opt(root, "water", "", out var water))
            {
                int i = 0;
                foreach (var w in r.Array(water, "water"))
                {
                    // The path names the entry by its index from 0, so a fault in the third one is
                    // reported under "water[2]".
                    var at = $"water[{i++}]";
                    var waterLayout = new WaterSpec { visible = r.Bool(w, "visible", at, false), color = r.ColorKey(w, "color", at, m, "") };
                    // The presence of "around" picks the form, and a center or size beside it is
                    // not read. An empty object is enough and gives a width of 20; a JSON null
                    // counts as absent and leads to the box form.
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
                    // Only the sides on the floor are checked, so a flat box with a height of 0 is
                    // accepted.
                    if (s.X <= 0 || s.Z <= 0) throw r.Fail(at + ".size", "x and z must be above 0");
                    m.robotBoxes.Add((c, s));
                }
                // An empty array passes the check for a required field, so the count is tested
                // separately; robots need a place to appear.
                if (m.robotBoxes.Count == 0) throw r.Fail("robotBoxes", "needs at least one box");
            }

            if (r.Opt(root, "props", "", out var props))
            {
                int i = 0;
                foreach (var p in r.Array(props, "props"))
                {
                    var at = $"props[{i++}]";
                    var kind = r.Str(p, "kind", at, null);
                    // An unknown kind has to be stopped here. Props.Make has no default case and
                    // would answer an empty model, so a misspelt prop would be missing from the
                    // map without a word.
                    if (!Props.IsKind(kind)) throw r.Fail(at + ".kind", $"unknown prop '{kind}' (known: {string.Join(", ", Props.Kinds)})");
                    // "at" holds x and z; the height comes from the separate "y", which is 0 when
                    // left out.
                    var xz = r.Vec2(p, "at", at, null);
                    m.props.Add(new PropSpec
                    {
                        kind = kind,
                        pos = new Vector3(xz.X, r.Num(p, "y", at, 0f, -50f, 50f), xz.Y),
                        turn = r.Num(p, "turn", at, 0f, -360f, 360f),
                        scale = r.Num(p, "scale", at, 1f, 0.05f, 50f),
                        color = r.ColorKey(p, "color", at, m, ""),
                    });
                }
            }

            // Scatter entries are turned into ordinary props while parsing, so MapBuilder does not
            // know that they exist. They come after the listed props, and the random numbers start
            // from the entry's own seed, which keeps one entry's result independent of the others.
            if (r.Opt(root, "scatter", "", out var scatter))
            {
                int i = 0;
                foreach (var s in r.Array(scatter, "scatter"))
                {
                    var at = $"scatter[{i++}]";
                    var kind = r.Str(s, "kind", at, null);
                    if (!Props.IsKind(kind)) throw r.Fail(at + ".kind", $"unknown prop '{kind}' (known: {string.Join(", ", Props.Kinds)})");
                    // Both numbers are read as floats and cut to whole ones, so a count of 10.9
                    // means 10. Above 16777216 a float cannot hold each whole number, and
                    // neighbouring seeds may give the same placement.
                    int count = (int)r.Num(s, "count", at, 10f, 1f, 400f);
                    uint seed = (uint)r.Num(s, "seed", at, 1f, 0f, 1e9f);
                    var scale = r.Vec2(s, "scale", at, new Vector2(1f, 1f));
                    var colors = new List<string>();
                    if (r.Opt(s, "colors", at, out var cs))
                        foreach (var c in r.Array(cs, at + ".colors")) colors.Add(r.ColorKeyValue(c, at + ".colors", m));
                    float y = r.Num(s, "y", at, 0f, -50f, 50f);
                    // One generator serves the whole entry and is shared by reference with Add.
                    // Where a prop lands depends on how many values were drawn before it, so
                    // adding, removing or reordering a draw moves the props that follow.
                    var rng = new Hash(seed);
                    if (r.Opt(s, "ring", at, out var ring))
                    {
                        float rad = r.Num(ring, "radius", at + ".ring", 10f, 0f, 500f);
                        float jitter = r.Num(ring, "jitter", at + ".ring", 0f, 0f, 100f);
                        for (int k = 0; k < count; k++)
                        {
                            // The circle is cut into count equal slots and a prop moves forward by
                            // up to half a slot, which keeps props in order around the ring. With
                            // count 10, k 3 and a draw of 0.5 the angle is 3.25 / 10 of a turn,
                            // 117 degrees.
                            float a = (k + rng.Next() * 0.5f) / count * MathF.Tau;
                            // The draw is spread to -1..1, so the distance stays within jitter of
                            // the radius. Radius 10, jitter 2 and a draw of 0.75 give 11.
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
                        // Both corners default to zero, which fails this test, so an area without
                        // a hole uses its whole rectangle.
                        bool hole = holeMax.X > holeMin.X && holeMax.Y > holeMin.Y;
                        int placed = 0;
                        // The limit of 20 tries per wanted prop ends the loop when the hole leaves
                        // little or no room; 10 props get at most 200 tries, and fewer may be
                        // placed than asked for.
                        for (int tries = 0; placed < count && tries < count * 20; tries++)
                        {
                            var p = new Vector2(min.X + (max.X - min.X) * rng.Next(), min.Y + (max.Y - min.Y) * rng.Next());
                            // A rejected point has already used up two draws. Points exactly on
                            // the hole's edge are kept.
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

    private static void Add(MapLayout m, string kind, Vector2 at, float y, Hash rng, Vector2 scale, List<string> colors)
    {
        // Draws the turn, the scale and then, if there are colours, the colour index, in that
        // order. Giving an entry a colours list therefore shifts the later placements as well.
        // scale holds the smallest and largest factor, and the remainder keeps the index in range
        // should the float product round up to the count.
        m.props.Add(new PropSpec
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
        // The JSON parser appends " LineNumber: ..." to its messages. The text is cut there and
        // loses its last full stop, so it can end the one-line error; a message without that part
        // is kept whole.
        int i = s.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? s[..i] : s).TrimEnd('.', ' ');
    }

    /// <summary>Field readers that name the file and the field in their errors.</summary>
    private readonly struct Reader
    {
        private readonly string _file;
        public Reader(string file) => _file = file;

        /// <summary>
        /// Returns the exception rather than throwing it, so callers can write "throw" or "??
        /// throw" and the compiler sees that the path ends. An empty field name stands for the
        /// file's root.
        /// </summary>
        public MapLayoutException Fail(string field, string message)
            => new(field.Length == 0 ? $"{_file}: {message}" : $"{_file}: {field}: {message}");

        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

        /// <summary>
        /// The one lookup that the field readers go through. A JSON null counts as absent, but a
        /// parent that is not an object is a fault even for an optional field. That catches
        /// sections written as a plain number or text.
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
        /// min and max are both allowed values, and they do not apply to the fallback. The messages
        /// format numbers with the invariant culture, so the decimal mark matches the one in the
        /// file.
        /// </summary>
        public float Num(JsonElement obj, string name, string parent, float fallback, float min, float max)
        {
            if (!Opt(obj, name, parent, out var v)) return fallback;
            // The kind is tested first because TryGetSingle throws on anything but a number. The
            // test for finite values catches a number too large for a float, which can be read as
            // infinity.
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
        /// With a null fallback the field is required. An empty text in the file is a value and is
        /// returned as it is.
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
            // The comparison is exact, so "Round" is refused where "round" is meant. The fallback
            // goes through the same test and must be one of the choices.
            if (System.Array.IndexOf(choices, s) < 0) throw Fail(Join(parent, name), $"'{s}' is not one of {string.Join(", ", choices)}");
            return s;
        }

        /// <summary>
        /// Passing null as fallback makes the field required. The two numbers must come as an array
        /// of exactly that length.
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
        /// The length must match exactly, since a third number in an x and z pair would hint at a
        /// mistaken field. A bad element is reported by its own index, for example "arena.size[1]".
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
                i++;
            }
            return f;
        }

        /// <summary>
        /// This is a plain method and not an iterator, so a wrong kind is reported at the call and
        /// not at the first step of the loop. Its name hides System.Array inside Reader, which is
        /// why Choice spells out the namespace.
        /// </summary>
        public IEnumerable<JsonElement> Array(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(field, $"must be an array, not {Show(v)}");
            return v.EnumerateArray();
        }

        /// <summary>
        /// Accepts just a colour, no palette name. The palette itself, the fog, the sky and the
        /// light are read this way and are stored as finished colours.
        /// </summary>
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
        /// Checks the text but returns it unresolved, so that props with equal text can share one
        /// mesh later. A palette name is tried before the "#" form, in the same order as ColorOf
        /// uses.
        /// </summary>
        public string ColorKeyValue(JsonElement v, string field, MapLayout m)
        {
            if (v.ValueKind != JsonValueKind.String) throw Fail(field, $"must be a palette name or \"#RRGGBB\", not {Show(v)}");
            var s = v.GetString()!;
            if (m.palette.ContainsKey(s)) return s;
            if (s.StartsWith('#'))
            {
                // The colour is thrown away; the call is made for the exception it raises on a
                // malformed value, which becomes an error that names the field.
                try { Color.FromHex(s); return s; }
                catch (FormatException ex) { throw Fail(field, ex.Message); }
            }
            throw Fail(field, $"'{s}' is neither a palette name nor a colour \"#RRGGBB\"");
        }

        /// <summary>
        /// Objects and arrays are named rather than printed, which keeps the error to one short
        /// line however large the value is.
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

/// <summary>Deterministic noise for decoration placement (kept apart from the game's random source).</summary>
internal sealed class Hash
{
    private uint _s;
    /// <summary>
    /// The multiplication spreads neighbouring seeds far apart, and the added constant keeps seed 0
    /// from starting at state 0, which the shifts in Next could not leave.
    /// </summary>
    public Hash(uint seed) => _s = seed * 2654435761u + 0x9E3779B9u;

    /// <summary>Next value in 0..1.</summary>
    public float Next()
    {
        // The xorshift steps depend on each other and on their order; changing one changes the
        // placement of scattered props in the maps.
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        // The low 24 bits fit a float exactly. The largest result is 16777215 / 16777216, so 1
        // itself does not occur.
        return (_s & 0xFFFFFF) / 16777216f;
    }

    /// <summary>A stable value in −1..1 for a point (same point, same value).</summary>
    public static float At(Vector3 p, uint salt)
    {
        // Coordinates are rounded to thousandths first, so two corners that differ just by float
        // error get the same value. The salt gives the same point unrelated values for different
        // uses, such as the three axes in Flat.Corner.
        uint h = (uint)MathF.Round(p.X * 1000f) * 73856093u ^ (uint)MathF.Round(p.Y * 1000f) * 19349663u ^ (uint)MathF.Round(p.Z * 1000f) * 83492791u ^ salt * 2246822519u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        // The low 16 bits are mapped linearly, 0 to -1 and 65535 to 1, so both ends can occur.
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}

/// <summary>Applies a map's light, ambient and fog density, and paints the main camera's sky, when the map starts.</summary>
public sealed class MapAtmosphere : Behaviour
{
    /// <summary>
    /// MapBuilder sets these fields while it builds the scene, before Start reads them; a change
    /// made after Start has no effect.
    /// </summary>
    public float fogDensity = 0.01f;
    public Color ambient = new(0.55f, 0.58f, 0.65f);
    public Color ambientGround = new(0.35f, 0.33f, 0.3f);
    public Color sky = new(0.7f, 0.75f, 0.8f);

    protected override void Start()
    {
        // RenderSettings are shared by all loaded scenes, so the map that starts last decides. The
        // fog's colour is not set here; MapBuilder hands it to the SenceSetting on the same
        // object.
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.ambientLight = ambient;
        RenderSettings.ambientGroundColor = ambientGround;
        var cam = Camera.main;
        // Without a main camera at this moment the sky colour is not applied, and it is not tried
        // again later.
        if (cam != null) cam.backgroundColor = sky;
    }
}

/// <summary>Rocks a floating prop up and down and side to side around where it was placed.</summary>
public sealed class Bob : Behaviour
{
    public Vector3 origin;
    public float turn;
    public float strength = 1f;
    private float _phase;

    /// <summary>
    /// Must be called after the component is added: Update writes the position from origin, which
    /// is zero until then. The phase comes from the place, so neighbouring floats do not move in
    /// step, yet move alike on each load.
    /// </summary>
    internal void Set(Vector3 at, float heading, float amount)
    {
        origin = at;
        turn = heading;
        strength = amount;
        _phase = (at.X * 0.37f + at.Z * 0.61f) % MathF.Tau;
    }

    protected override void Update()
    {
        // At 1.3 radians a second, one rise and fall takes about 4.8 seconds.
        float t = Time.time * 1.3f + _phase;
        // The position is computed from origin and not from the last frame, so no error builds up.
        // At strength 1 it moves 0.08 units up and down.
        transform.localPosition = origin + new Vector3(0f, MathF.Sin(t) * 0.08f * strength, 0f);
        // Pitch reaches 2.5 degrees and roll 3 degrees at strength 1. Their rates differ from each
        // other and from the rise, so the motion does not look like one short loop. The heading
        // stays as placed.
        transform.localRotation = MathX.FromEuler(MathF.Sin(t * 0.8f) * 2.5f * strength, turn, MathF.Cos(t * 0.7f) * 3f * strength);
    }
}

/// <summary>Turns a layout into the scene's roots.</summary>
internal static class MapBuilder
{
    public static void Build(MapLayout m)
    {
        // Two materials serve the whole map. Both are white because the colours sit in the
        // vertices, and sharing them lets props of one kind be drawn together.
        var lit = Material.Lit(Color.white, "Map");
        var glow = Material.Unlit(Color.white, BlendMode.Opaque, null, "Map Glow");
        glow.doubleSided = false;

        var range = new SceneObject("Range");
        // The scale equals the arena's sides, so local coordinates from -0.5 to 0.5 cover the
        // arena; with a size of 30, local 0.5 is 15 units from the centre.
        range.transform.position = new Vector3(m.arenaCenter.X, 0f, m.arenaCenter.Y);
        range.transform.localScale = new Vector3(m.arenaSize.X, 1f, m.arenaSize.Y);

        var map = new SceneObject("Map");
        var setting = map.AddComponent<SenceSetting>();
        setting.fogColor = m.fogColor;
        var atmo = map.AddComponent<MapAtmosphere>();
        atmo.fogDensity = m.fogDensity;
        atmo.ambient = m.ambient;
        atmo.ambientGround = m.ambientGround;
        // Without a sky colour the background matches the fog, so distant things fade into it
        // without a visible edge.
        atmo.sky = m.sky ?? m.fogColor;
        var sun = new SceneObject("Sun");
        sun.transform.SetParent(map.transform, false);
        sun.transform.rotation = MathX.FromEuler(m.sunPitch, m.sunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.color = m.sunColor;
        light.intensity = m.sunIntensity;

        BuildGround(m, map.transform, lit, glow);
        // Models are cached by kind and colour text, so a hundred equal trees are built once and
        // share a mesh. Position, turn and scale belong to the object and are not part of the key.
        var meshes = new Dictionary<(string, string), (Mesh? body, Mesh? glow, float shadow)>();
        var propsRoot = new SceneObject("Props");
        propsRoot.transform.SetParent(map.transform, false);
        for (int i = 0; i < m.props.Count; i++)
        {
            var p = m.props[i];
            if (!meshes.TryGetValue((p.kind, p.color), out var mesh))
                meshes[(p.kind, p.color)] = mesh = Props.Make(p.kind, m, p.color);
            var go = new SceneObject(p.kind);
            go.transform.SetParent(propsRoot.transform, false);
            // The parents stand at the origin unscaled, so the layout's coordinates are also world
            // coordinates.
            go.transform.localPosition = p.pos;
            go.transform.localRotation = MathX.FromEuler(0f, p.turn, 0f);
            go.transform.localScale = new Vector3(p.scale);
            if (mesh.body != null)
            {
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = mesh.body;
                mr.sharedMaterial = lit;
            }
            if (mesh.glow != null)
            {
                // The shining parts need the unlit material, so they get a child object with its
                // own renderer. As a child without an offset it follows the prop's placement and
                // its rocking.
                var g = new SceneObject(p.kind + " glow");
                g.transform.SetParent(go.transform, false);
                var gr = g.AddComponent<MeshRenderer>();
                gr.mesh = mesh.glow;
                gr.sharedMaterial = glow;
            }
            // Things afloat rock gently on the swell.
            if (p.pos.Y < 0f && p.kind is "boat" or "floe" or "iceberg" or "ripple")
                go.AddComponent<Bob>().Set(p.pos, p.turn, p.kind == "iceberg" ? 0.3f : 1f);
            // A radius of 0 means that the kind casts no blob, as with flat or floating props. The
            // shadow lies at the prop's own base height, so a prop placed higher or lower keeps it
            // at its feet.
            if (mesh.shadow > 0f)
            {
                var s = go.AddComponent<BlobShadow>();
                s.radius = mesh.shadow;
                s.groundHeight = p.pos.Y;
                s.opacity = 0.35f;
            }
        }

        var collider = new SceneObject("Collider");
        var groundGo = new SceneObject("Ground") { layer = Maps.TerrainLayer };
        groundGo.transform.SetParent(collider.transform, false);
        var gc = groundGo.AddComponent<BoxCollider>();
        // The box is 1 high and centred at -0.5, which puts its top at 0, the level of the visible
        // floor. groundDepth changes the look of the cliff, not this collider.
        gc.center = new Vector3(m.arenaCenter.X, -0.5f, m.arenaCenter.Y);
        gc.size = new Vector3(m.groundSize.X, 1f, m.groundSize.Y);
        var waterRoot = new SceneObject("Water");
        waterRoot.transform.SetParent(collider.transform, false);
        // Two parents are passed because the kill volumes belong under "Water" and the visible
        // pools under "Map".
        BuildWater(m, waterRoot.transform, map.transform, lit);

        var robotRange = new SceneObject("RobotRange");
        for (int i = 0; i < m.robotBoxes.Count; i++)
        {
            var (c, s) = m.robotBoxes[i];
            // The box's place and size go into its collider while the object stays at the origin,
            // so code that looks for the spawn area has to read the collider and not the
            // transform.
            var box = new SceneObject("Box" + (i + 1));
            box.transform.SetParent(robotRange.transform, false);
            // Only a place to draw spawn points from: it takes no part in physics.
            var bc = box.AddComponent<BoxCollider>();
            bc.isTrigger = true;
            bc.center = c;
            bc.size = s;
            bc.enabled = false;
        }
    }

    /// <summary>
    /// The mesh is built around the origin and the finished object is moved to the arena's centre,
    /// so the helpers need no offset. Rim and sea are optional and depend on their colour texts.
    /// </summary>
    private static void BuildGround(MapLayout m, Transform parent, Material lit, Material glow)
    {
        var top = m.ColorOf(m.groundTop, Color.gray);
        var side = m.ColorOf(m.groundSide, top * 0.7f);
        var pat = m.ColorOf(m.patternColor, Shade(top, 0.92f));
        var b = new MeshBuilder();
        float hx = m.groundSize.X * 0.5f, hz = m.groundSize.Y * 0.5f;
        bool round = m.groundShape == "round";
        float depth = m.groundDepth;
        // The radius is half of the ground's X; the Y side is not used for the disc.
        if (round) RoundGround(b, m, top, side, pat, hx, depth);
        else RectGround(b, m, top, side, pat, hx, hz, depth);

        if (!string.IsNullOrEmpty(m.groundRim))
        {
            var rim = m.ColorOf(m.groundRim, side);
            b.Color(rim);
            if (round)
            {
                // The same 48 steps as the disc in RoundGround, so the rim follows the edge. The
                // half step in the angle below puts a box at the middle of a segment instead of on
                // its corner.
                int n = 48;
                for (int i = 0; i < n; i++)
                {
                    float a = (i + 0.5f) / n * MathF.Tau;
                    // A box covers its share of the circumference plus 2 percent, so neighbours
                    // overlap slightly. With a radius of 17 the share is about 2.23 and the box
                    // about 2.27 long.
                    float len = hx * MathF.Tau / n * 1.02f;
                    b.At(new Vector3(MathF.Cos(a) * (hx - 0.35f), 0.1f, MathF.Sin(a) * (hx - 0.35f)), MathX.FromEuler(0, -a * MathX.Rad2Deg + 90f, 0)).Box(new Vector3(len, 0.2f, 0.7f));
                }
            }
            else
            {
                // The strips are 0.7 wide and centred 0.35 inside the edge, which makes their
                // outer side flush with the ground.
                b.At(new Vector3(0, 0.1f, hz - 0.35f)).Box(new Vector3(m.groundSize.X, 0.2f, 0.7f));
                b.At(new Vector3(0, 0.1f, -hz + 0.35f)).Box(new Vector3(m.groundSize.X, 0.2f, 0.7f));
                // These two are shortened by 1.4, twice the strip width, so they end at the other
                // strips instead of overlapping them in the corners.
                b.At(new Vector3(hx - 0.35f, 0.1f, 0)).Box(new Vector3(0.7f, 0.2f, m.groundSize.Y - 1.4f));
                b.At(new Vector3(-hx + 0.35f, 0.1f, 0)).Box(new Vector3(0.7f, 0.2f, m.groundSize.Y - 1.4f));
            }
        }
        var go = new SceneObject("Ground");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(m.arenaCenter.X, 0f, m.arenaCenter.Y);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Props.Flat(b.Build("Ground"));
        mr.sharedMaterial = lit;

        // The sea is just a picture. Falling into it is noticed by the volumes from the layout's
        // "water" section, so a map with a deadly sea needs both.
        if (!string.IsNullOrEmpty(m.seaColor))
        {
            var sea = m.ColorOf(m.seaColor, new Color(0.2f, 0.5f, 0.8f));
            // Six times the longer side, for example 204 units for a 34 unit ground, so the
            // plane's edge lies far from the arena.
            float size = MathF.Max(m.groundSize.X, m.groundSize.Y) * 6f;
            var sb = new MeshBuilder().Color(sea);
            sb.At(new Vector3(0, m.seaHeight, 0)).Plane(new Vector2(size, size), 1);
            // A lighter band of foam or glow where the ground meets the sea.
            sb.Color(Color.Lerp(sea, m.seaGlow ? new Color(1f, 0.85f, 0.4f) : Color.white, m.seaGlow ? 0.45f : 0.3f));
            // The band lies 0.02 above the sea so the two surfaces do not flicker, and it sticks
            // out 0.6 past the shore. The rectangular form below sticks out 0.55 on each side.
            if (round) sb.At(new Vector3(0, m.seaHeight + 0.02f, 0)).Disc(Vector3.Zero, hx + 0.6f, Vector3.UnitY, 48);
            else sb.At(new Vector3(0, m.seaHeight + 0.02f, 0)).Plane(new Vector2(m.groundSize.X + 1.1f, m.groundSize.Y + 1.1f), 1);
            var sg = new SceneObject("Sea");
            sg.transform.SetParent(parent, false);
            sg.transform.localPosition = new Vector3(m.arenaCenter.X, 0f, m.arenaCenter.Y);
            var sr = sg.AddComponent<MeshRenderer>();
            sr.mesh = sb.Build("Sea");
            // A glowing sea uses the unlit material, so the sun and the ambient light do not
            // darken it.
            sr.sharedMaterial = m.seaGlow ? glow : lit;
        }
    }

    private static void RectGround(MeshBuilder b, MapLayout m, Color top, Color side, Color pat, float hx, float hz, float depth)
    {
        // The body: a slab, and a wider, darker foot below it for a stepped cliff.
        b.Color(side).At(new Vector3(0, -depth * 0.5f - 0.01f, 0)).Box(new Vector3(m.groundSize.X, depth, m.groundSize.Y));
        // The foot reaches 0.1 above the slab's lower end, so no gap opens between them. With
        // depth 3 the slab spans -0.01 to -3.01 and the foot -2.9 to -4.3.
        b.Color(Shade(side, 0.8f)).At(new Vector3(0, -depth - 0.6f, 0)).Box(new Vector3(m.groundSize.X + 1.2f, 1.4f, m.groundSize.Y + 1.2f));
        float cell = m.patternSize;
        bool planks = m.pattern == "planks";
        // Planks run along x, three times as long as wide, every other row shifted by half a plank.
        int nx = Math.Max(1, (int)MathF.Round(m.groundSize.X / (planks ? cell * 3f : cell))), nz = Math.Max(1, (int)MathF.Round(m.groundSize.Y / cell));
        // The real cell sides follow from the rounded counts, so the cells fill the ground
        // exactly. A 34 unit side with cell size 4 gives 8.5, which rounds to 8 cells of 4.25.
        float cx = m.groundSize.X / nx, cz = m.groundSize.Y / nz;
        // Planks get one extra column because the shifted rows start half a plank further left and
        // would leave a gap at the right. In the unshifted rows that column has no width and is
        // skipped below.
        for (int ix = 0; ix < nx + (planks ? 1 : 0); ix++)
            for (int iz = 0; iz < nz; iz++)
            {
                float x0 = -hx + (ix - (planks && (iz & 1) == 1 ? 0.5f : 0f)) * cx, z0 = -hz + iz * cz;
                // The right end is taken before the left one is clamped. The other way round, the
                // first plank of a shifted row would start at the edge with its full length
                // instead of showing just half.
                float x1 = MathF.Min(x0 + cx, hx);
                x0 = MathF.Max(x0, -hx);
                if (x1 - x0 < 0.05f) continue;
                var c = top;
                float inset = 0f;
                switch (m.pattern)
                {
                    case "checker": if (((ix + iz) & 1) == 1) c = pat; break;
                    // The inset leaves a 0.16 wide groove between tiles, through which the darker
                    // sheet laid below shows. The brightness varies between 0.88 and 1 of the top
                    // colour, fixed for each cell.
                    case "tiles": inset = 0.08f; c = Shade(top, 0.94f + 0.06f * Hash.At(new Vector3(ix, 0, iz), 7)); break;
                    case "planks":
                        inset = 0.05f;
                        c = Shade(((iz & 1) == 1) ? pat : top, 0.95f + 0.05f * Hash.At(new Vector3(ix, 1, iz), 3));
                        break;
                    case "cracks": c = Color.Lerp(top, pat, 0.5f + 0.5f * Hash.At(new Vector3(ix, 2, iz), 5)); break;
                    case "rings":
                        // The larger of the two distances from the centre makes the rings square.
                        // For 34 units in 8 cells the outermost cell centre is 14.875 away; 14.875
                        // / 4 gives ring 3, which is odd and takes the pattern colour.
                        float d = MathF.Max(MathF.Abs(x0 + cx * 0.5f), MathF.Abs(z0 + cz * 0.5f));
                        if (((int)(d / cell) & 1) == 1) c = pat;
                        break;
                }
                Quad(b, c, x0 + inset, z0 + inset, x1 - inset, z0 + cz - inset, 0.002f);
            }
        // The dark sheet for the grooves lies at -0.004, between the slab's top at -0.01 and the
        // cells at 0.002. Without it the side colour would show in the gaps.
        if (m.pattern is "tiles" or "planks")
            Quad(b, Shade(m.pattern == "planks" ? pat : top, 0.6f), -hx, -hz, hx, hz, -0.004f);
    }

    private static void RoundGround(MeshBuilder b, MapLayout m, Color top, Color side, Color pat, float r, float depth)
    {
        b.placement = Matrix4x4.Identity;
        b.Color(side).At(new Vector3(0, -depth * 0.5f - 0.01f, 0)).Cylinder(r, r, depth, 48, true);
        b.Color(Shade(side, 0.8f)).At(new Vector3(0, -depth - 0.6f, 0)).Cylinder(r + 0.8f, r + 0.6f, 1.4f, 48, true);
        // At leaves its placement set in the builder, so it is reset before corners are added
        // directly; otherwise the floor would sink to the height of the foot.
        b.placement = Matrix4x4.Identity;
        // The ring width is fitted like the cells of the rectangle: radius 17 with size 4 gives 4
        // rings of 4.25 each.
        int rings = Math.Max(1, (int)MathF.Round(r / m.patternSize));
        // 48 divides evenly by the 2, 3 and 4 segments that the patterns group into one patch, and
        // checker gets an even 12 patches, so the pattern closes where the circle meets itself.
        // Another number has to keep this.
        int seg = 48;
        for (int k = 0; k < rings; k++)
        {
            // The innermost ring starts at radius 0, where its two inner corners fall together.
            // One of the two triangles then has no area and is dropped later by Flat.Add.
            float r0 = r * k / rings, r1 = r * (k + 1) / rings;
            for (int s = 0; s < seg; s++)
            {
                float a0 = s * MathF.Tau / seg, a1 = (s + 1) * MathF.Tau / seg;
                var c = top;
                switch (m.pattern)
                {
                    case "rings": if ((k & 1) == 1) c = pat; break;
                    case "checker": if (((k + s / 4) & 1) == 1) c = pat; break;
                    case "tiles": c = Shade(top, 0.94f + 0.06f * Hash.At(new Vector3(k, 0, s / 3), 7)); break;
                    case "cracks": c = Color.Lerp(top, pat, 0.5f + 0.5f * Hash.At(new Vector3(k, 2, s / 2), 5)); break;
                    case "planks": if ((s & 1) == 1) c = pat; break;
                }
                b.Color(c);
                var p00 = new Vector3(MathF.Cos(a0) * r0, 0.002f, MathF.Sin(a0) * r0);
                var p01 = new Vector3(MathF.Cos(a1) * r0, 0.002f, MathF.Sin(a1) * r0);
                var p10 = new Vector3(MathF.Cos(a0) * r1, 0.002f, MathF.Sin(a0) * r1);
                var p11 = new Vector3(MathF.Cos(a1) * r1, 0.002f, MathF.Sin(a1) * r1);
                int i0 = b.AddVertex(p00, Vector3.UnitY, Vector2.Zero), i1 = b.AddVertex(p01, Vector3.UnitY, Vector2.Zero);
                int i2 = b.AddVertex(p11, Vector3.UnitY, Vector2.Zero), i3 = b.AddVertex(p10, Vector3.UnitY, Vector2.Zero);
                // The order of the corners decides which way the floor faces. Flat works out the
                // normals anew from that order, so the upward normals given to AddVertex do not
                // survive; swapping two corners would turn the face down.
                b.AddTriangle(i0, i1, i2);
                b.AddTriangle(i0, i2, i3);
            }
        }
    }

    /// <summary>A flat rectangle facing up at height y.</summary>
    private static void Quad(MeshBuilder b, Color c, float x0, float z0, float x1, float z1, float y)
    {
        b.placement = Matrix4x4.Identity;
        b.Color(c);
        int a = b.AddVertex(new Vector3(x0, y, z0), Vector3.UnitY, Vector2.Zero);
        int bb = b.AddVertex(new Vector3(x1, y, z0), Vector3.UnitY, Vector2.Zero);
        int cc = b.AddVertex(new Vector3(x1, y, z1), Vector3.UnitY, Vector2.Zero);
        int d = b.AddVertex(new Vector3(x0, y, z1), Vector3.UnitY, Vector2.Zero);
        // The order a, d, cc makes the computed normal point up, as Flat needs it. Listing the
        // corners the other way round would give a floor lit from below.
        b.AddTriangle(a, d, cc);
        b.AddTriangle(a, cc, bb);
    }

    private static void BuildWater(MapLayout m, Transform waterRoot, Transform map, Material lit)
    {
        // Counts the volumes across the whole list, since one entry can make several. The names
        // thus run on without repeats, and a pool carries the number of its own volume.
        int n = 0;
        foreach (var w in m.water)
        {
            if (w.around)
            {
                float hx = m.groundSize.X * 0.5f, hz = m.groundSize.Y * 0.5f, wd = w.width;
                // With a height of 3.2 the boxes reach from -2.6 to 0.6. They start at the
                // ground's edge, so a fighter on the arena does not touch them, while one who
                // steps off does.
                var c = new Vector3(m.arenaCenter.X, -1f, m.arenaCenter.Y);
                if (m.groundShape == "round")
                {
                    // A ring of boxes tangent to the shore, long enough to overlap their neighbours.
                    int count = 16;
                    // The length of one side of the polygon around the outer edge, plus 0.5 so
                    // that neighbours overlap. With a radius of 17 and a width of 20 it is 2 * 37
                    // * tan(11.25°) + 0.5, about 15.2.
                    float len = 2f * (hx + wd) * MathF.Tan(MathF.PI / count) + 0.5f;
                    for (int i = 0; i < count; i++)
                    {
                        float a = i * MathF.Tau / count;
                        var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                        // The box's z axis is turned outward, so len runs along the shore and wd
                        // away from it. The centre half a width out puts the inner face on the
                        // shore line.
                        Volume(waterRoot, ++n, c + dir * (hx + wd * 0.5f), new Vector3(len, 3.2f, wd), MathX.LookRotation(dir, Vector3.UnitY));
                    }
                }
                else
                {
                    // The two strips along x are longer by the width at both ends and so cover the
                    // corners; the two along z are just as long as the ground and fill the space
                    // between.
                    Volume(waterRoot, ++n, c + new Vector3(0, 0, hz + wd * 0.5f), new Vector3(m.groundSize.X + 2 * wd, 3.2f, wd), Quaternion.Identity);
                    Volume(waterRoot, ++n, c - new Vector3(0, 0, hz + wd * 0.5f), new Vector3(m.groundSize.X + 2 * wd, 3.2f, wd), Quaternion.Identity);
                    Volume(waterRoot, ++n, c + new Vector3(hx + wd * 0.5f, 0, 0), new Vector3(wd, 3.2f, m.groundSize.Y), Quaternion.Identity);
                    Volume(waterRoot, ++n, c - new Vector3(hx + wd * 0.5f, 0, 0), new Vector3(wd, 3.2f, m.groundSize.Y), Quaternion.Identity);
                }
                continue;
            }
            var rot = MathX.FromEuler(0, w.turn, 0);
            // center is a world position, height included, and is not moved by the arena's centre
            // as the "around" form is.
            Volume(waterRoot, ++n, w.center, w.size, rot);
            if (w.visible)
            {
                // A pool cut into the ground: a dark rim and the water surface a little below the ground.
                var col = m.ColorOf(w.color, m.ColorOf(m.seaColor, new Color(0.25f, 0.55f, 0.85f)));
                var b = new MeshBuilder();
                // Rim, water, and a darker deep middle.
                b.Color(Shade(m.ColorOf(m.groundSide, Color.gray), 0.85f)).At(new Vector3(0, 0.004f, 0)).Plane(new Vector2(w.size.X + 0.4f, w.size.Z + 0.4f), 1);
                // No hole is cut. The three sheets lie at 0.004, 0.01 and 0.014, just above the
                // floor cells at 0.002, and the spacing keeps them from flickering. The rim shows
                // 0.2 wide around the water.
                b.Color(col).At(new Vector3(0, 0.01f, 0)).Plane(new Vector2(w.size.X, w.size.Z), 1);
                b.Color(Shade(col, 0.78f)).At(new Vector3(0, 0.014f, 0)).Plane(new Vector2(w.size.X * 0.6f, w.size.Z * 0.6f), 1);
                var go = new SceneObject("Pool" + n);
                go.transform.SetParent(map, false);
                // The picture stays at floor level whatever height the volume has, and takes over
                // just its place and turn.
                go.transform.position = new Vector3(w.center.X, 0f, w.center.Z);
                go.transform.rotation = rot;
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = b.Build("Pool");
                mr.sharedMaterial = lit;
            }
        }
    }

    /// <summary>
    /// The collider is a trigger, so it reports bodies instead of holding them up. The layer has to
    /// be WaterLayer, because the rules set in Maps.Register, which keep pick-ups, weapons and
    /// ground out, depend on it.
    /// </summary>
    private static void Volume(Transform root, int n, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var go = new SceneObject("Water" + n) { layer = Maps.WaterLayer };
        go.transform.SetParent(root, false);
        go.transform.position = center;
        go.transform.rotation = rotation;
        var bc = go.AddComponent<BoxCollider>();
        bc.isTrigger = true;
        bc.size = size;
        go.AddComponent<Water>();
    }

    /// <summary>
    /// Factors above 1 brighten and stop at full: 0.95 * 1.12 becomes 1. Alpha is kept, so shading
    /// does not change how much a colour covers.
    /// </summary>
    internal static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
}

/// <summary>
/// The decoration props of the maps: low-poly models put together from a few primitives, flat-shaded,
/// coloured per vertex from the map's palette (so a map draws each kind in one batch). Parts that shine
/// (lava, flames, lamps) come as a second, unlit mesh.
/// </summary>
internal static class Props
{
    /// <summary>
    /// The names a layout may use. Parse accepts exactly these, so a new prop needs an entry here
    /// and a case in Make; with the entry alone it would be accepted and stay invisible.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "tree", "pine", "bush", "rock", "boulder", "flower", "grass", "fence", "stump", "mushroom",
        "crate", "barrel", "post", "boat", "lamp", "rope", "cactus", "palm", "pillar", "brokenpillar", "wall", "urn",
        "dune", "iceberg", "shard", "snowpine", "snowman", "floe", "volcano", "lavarock", "crystal", "torch", "statue", "brazier", "islet", "lavacrack", "ripple", "emblem", "hatch",
    };

    public static bool IsKind(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    /// <summary>
    /// Shared building blocks one unit across and centred on the origin, so the scale given to At
    /// is the part's size in units. Flat copies their corners and leaves them unchanged, which is
    /// why one cached copy is enough.
    /// </summary>
    private static Mesh? _cube, _sphere, _cyl6, _cyl8, _cyl12, _cone6, _cone8, _ball;
    private static Mesh Cube => _cube ??= new MeshBuilder().Box(Vector3.One).Build();
    private static Mesh Sphere => _sphere ??= new MeshBuilder().Sphere(0.5f, 8, 6).Build();
    private static Mesh Ball => _ball ??= new MeshBuilder().Sphere(0.5f, 6, 4).Build();
    private static Mesh Cyl6 => _cyl6 ??= new MeshBuilder().Cylinder(0.5f, 0.5f, 1f, 6).Build();
    private static Mesh Cyl8 => _cyl8 ??= new MeshBuilder().Cylinder(0.5f, 0.5f, 1f, 8).Build();
    private static Mesh Cyl12 => _cyl12 ??= new MeshBuilder().Cylinder(0.5f, 0.5f, 1f, 12).Build();
    private static Mesh Cone6 => _cone6 ??= new MeshBuilder().Cylinder(0.5f, 0f, 1f, 6).Build();
    private static Mesh Cone8 => _cone8 ??= new MeshBuilder().Cylinder(0.5f, 0f, 1f, 8).Build();
    private static Mesh? _disc;
    private static Mesh Disc => _disc ??= new MeshBuilder().Disc(Vector3.Zero, 0.5f, Vector3.UnitY, 32).Build();

    /// <summary>Un-welds a mesh so every face is lit flat (the low-poly look).</summary>
    public static Mesh Flat(Mesh m) => new Flat().Add(m, Matrix4x4.Identity, Color.white).Build(m.name);

    /// <summary>
    /// Builds one model per kind and colour; MapBuilder caches it. A part coloured through Main
    /// takes the prop's own colour if it has one, while a part coloured through C keeps the palette
    /// or built-in colour. A tree with its own colour thus changes its leaves but not its trunk.
    /// shadow is the blob's radius, 0 for none.
    /// </summary>
    public static (Mesh? body, Mesh? glow, float shadow) Make(string kind, MapLayout m, string colorKey)
    {
        // b gathers the lit parts and g the shining ones, which end up in the unlit second mesh.
        var b = new Flat();
        var g = new Flat();
        Color C(string key, string fallback) => m.ColorOf(key, Color.FromHex(fallback));
        Color Main(string key, string fallback) => string.IsNullOrEmpty(colorKey) ? C(key, fallback) : m.ColorOf(colorKey, C(key, fallback));
        float shadow = 0f;
        switch (kind)
        {
            case "tree":
            {
                var leaf = Main("leaf", "#4f9d3a");
                b.Add(Cyl6, At(0, 0.7f, 0, 0.32f, 1.4f, 0.32f), C("trunk", "#7a5230"));
                // The last two arguments are jitter and salt. The crowns use the same sphere, and
                // the different salts keep them from being dented in the same places.
                b.Add(Sphere, At(0, 2.0f, 0, 2.0f, 1.7f, 2.0f), leaf, 0.18f, 1);
                b.Add(Sphere, At(0.45f, 2.6f, 0.2f, 1.3f, 1.2f, 1.3f), BuilderShade(leaf, 1.12f), 0.12f, 2);
                b.Add(Sphere, At(-0.4f, 2.45f, -0.35f, 1.1f, 1.0f, 1.1f), BuilderShade(leaf, 0.9f), 0.1f, 3);
                shadow = 1.2f;
                break;
            }
            case "pine":
            case "snowpine":
            {
                var leaf = Main("pine", "#2f7a45");
                var snow = C("snow", "#f4f8ff");
                b.Add(Cyl6, At(0, 0.4f, 0, 0.3f, 0.8f, 0.3f), C("trunk", "#6b4426"));
                for (int i = 0; i < 3; i++)
                {
                    // The tiers rise by 0.75 while they are 1.3 tall, so they overlap. Heights are
                    // 1, 1.75 and 2.5, with widths 2, 1.5 and 1.
                    float y = 1.0f + i * 0.75f, w = 2.0f - i * 0.5f;
                    b.Add(Cone8, At(0, y, 0, w, 1.3f, w), BuilderShade(leaf, 1f + i * 0.06f), 0.06f, (uint)(10 + i));
                    // The snow is a lower cone over the tier's upper part. At its base it has a
                    // radius of 0.31 w where the tier has about 0.21 w, so it covers the green,
                    // and its tip ends just above the tier's.
                    if (kind == "snowpine") b.Add(Cone8, At(0, y + 0.38f, 0, w * 0.62f, 0.55f, w * 0.62f), snow);
                }
                shadow = 1.0f;
                break;
            }
            case "bush":
            {
                var leaf = Main("bush", "#3f8f3a");
                b.Add(Sphere, At(0, 0.4f, 0, 1.3f, 0.95f, 1.2f), leaf, 0.12f, 4);
                b.Add(Sphere, At(0.5f, 0.35f, 0.2f, 0.8f, 0.7f, 0.8f), BuilderShade(leaf, 1.1f), 0.08f, 5);
                shadow = 0.8f;
                break;
            }
            case "rock":
            case "lavarock":
            {
                // Both kinds share the shape; the kind picks the palette key and the fallback, and
                // lavarock adds a glowing patch below.
                var c = Main(kind == "rock" ? "rock" : "basalt", kind == "rock" ? "#8d8a86" : "#3b3434");
                b.Add(Ball, At(0, 0.3f, 0, 1.2f, 0.8f, 1.0f), c, 0.16f, 6);
                b.Add(Ball, At(0.55f, 0.18f, 0.25f, 0.6f, 0.45f, 0.55f), BuilderShade(c, 0.9f), 0.1f, 7);
                if (kind == "lavarock") g.Add(Ball, At(0.05f, 0.12f, -0.45f, 0.5f, 0.2f, 0.3f), C("lava", "#ff6a1a"));
                shadow = 0.7f;
                break;
            }
            case "boulder":
            {
                var c = Main("rock", "#8d8a86");
                b.Add(Ball, At(0, 0.9f, 0, 2.6f, 2.0f, 2.3f), c, 0.3f, 8);
                b.Add(Ball, At(1.2f, 0.45f, 0.7f, 1.2f, 0.9f, 1.1f), BuilderShade(c, 0.92f), 0.15f, 9);
                shadow = 1.6f;
                break;
            }
            case "flower":
            {
                var petal = Main("flower", "#ff6f91");
                b.Add(Cyl6, At(0, 0.15f, 0, 0.04f, 0.3f, 0.04f), C("stem", "#3f8a32"));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    b.Add(Ball, At(MathF.Cos(a) * 0.1f, 0.32f, MathF.Sin(a) * 0.1f, 0.14f, 0.06f, 0.14f), petal);
                }
                b.Add(Ball, At(0, 0.34f, 0, 0.09f, 0.07f, 0.09f), C("flowerHeart", "#ffd23f"));
                break;
            }
            case "grass":
            {
                var c = Main("tuft", "#5fae3c");
                for (int i = 0; i < 4; i++)
                {
                    // A step of 1.7 radians, about 97 degrees, spreads four blades around without
                    // lining them up in a regular cross.
                    float a = i * 1.7f;
                    b.Add(Cone6, Matrix4x4.CreateScale(0.12f, 0.5f, 0.12f) * Matrix4x4.CreateRotationZ(0.25f * MathF.Cos(a)) * Matrix4x4.CreateRotationX(0.25f * MathF.Sin(a))
                        * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.12f, 0.22f, MathF.Sin(a) * 0.12f), BuilderShade(c, 0.9f + 0.05f * i));
                }
                break;
            }
            case "fence":
            {
                var c = Main("wood", "#a0703f");
                // The posts stand at x -1 and 1, so at scale 1 sections placed 2 units apart share
                // a post and form a running fence.
                b.Add(Cube, At(-1, 0.45f, 0, 0.16f, 0.9f, 0.16f), c);
                b.Add(Cube, At(1, 0.45f, 0, 0.16f, 0.9f, 0.16f), c);
                b.Add(Cube, At(0, 0.62f, 0, 2.2f, 0.12f, 0.08f), BuilderShade(c, 1.08f));
                b.Add(Cube, At(0, 0.3f, 0, 2.2f, 0.12f, 0.08f), BuilderShade(c, 1.08f));
                break;
            }
            case "stump":
                b.Add(Cyl8, At(0, 0.2f, 0, 0.7f, 0.4f, 0.7f), Main("trunk", "#7a5230"));
                // The cut face spans 0.4 to 0.41, starting where the stump ends, so it shows as a
                // thin lighter disc on top.
                b.Add(Cyl8, At(0, 0.405f, 0, 0.58f, 0.01f, 0.58f), C("wood", "#d8b47a"));
                shadow = 0.5f;
                break;
            case "mushroom":
                b.Add(Cyl6, At(0, 0.15f, 0, 0.14f, 0.3f, 0.14f), C("stem", "#f2e8d0"));
                b.Add(Sphere, At(0, 0.32f, 0, 0.45f, 0.25f, 0.45f), Main("cap", "#e0413a"));
                break;
            case "crate":
            {
                var c = Main("crate", "#b07a3e");
                b.Add(Cube, At(0, 0.5f, 0, 1f, 1f, 1f), c);
                var band = BuilderShade(c, 0.7f);
                // The bands are 1.02 wide against the crate's 1, so they stand out by 0.01 and do
                // not flicker against its sides.
                b.Add(Cube, At(0, 0.5f, 0, 1.02f, 0.14f, 1.02f), band);
                b.Add(Cube, At(0, 0.5f, 0, 0.14f, 1.02f, 1.02f), band);
                shadow = 0.75f;
                break;
            }
            case "barrel":
            {
                var c = Main("barrel", "#8a5a32");
                b.Add(Cyl8, At(0, 0.5f, 0, 0.75f, 1f, 0.75f), c);
                b.Add(Cyl8, At(0, 0.22f, 0, 0.78f, 0.08f, 0.78f), C("iron", "#4a4a52"));
                b.Add(Cyl8, At(0, 0.78f, 0, 0.78f, 0.08f, 0.78f), C("iron", "#4a4a52"));
                shadow = 0.5f;
                break;
            }
            case "post":
            {
                var c = Main("pile", "#6e4a2c");
                // The pile is centred on the prop's origin and reaches 1.5 below it, so it looks
                // driven into water or ground.
                b.Add(Cyl8, At(0, 0f, 0, 0.45f, 3.0f, 0.45f), c);
                b.Add(Cyl8, At(0, 1.1f, 0, 0.5f, 0.1f, 0.5f), C("rope", "#d9c08a"));
                break;
            }
            case "boat":
            {
                var c = Main("hull", "#c0432f");
                b.Add(Cube, At(0, 0.25f, 0, 1.4f, 0.5f, 3.2f), c);
                // The cone is scaled while upright and then tipped forward along z, so its 0.5
                // becomes the height and matches the hull. It spans z 1.6 to 2.6 and starts
                // exactly where the hull ends.
                b.Add(Cone6, Matrix4x4.CreateScale(1.4f, 1.0f, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.25f, 2.1f), c);
                b.Add(Cube, At(0, 0.52f, 0, 1.2f, 0.06f, 3.0f), C("wood", "#d8b47a"));
                b.Add(Cyl6, At(0, 1.6f, 0.2f, 0.1f, 2.2f, 0.1f), C("wood", "#d8b47a"));
                b.Add(Cube, At(0, 1.7f, -0.3f, 0.05f, 1.5f, 1.0f), C("sail", "#f3efe2"));
                break;
            }
            case "lamp":
                b.Add(Cyl6, At(0, 1.2f, 0, 0.12f, 2.4f, 0.12f), Main("iron", "#3d3d46"));
                b.Add(Cube, At(0, 2.45f, 0, 0.4f, 0.1f, 0.4f), C("iron", "#3d3d46"));
                g.Add(Cube, At(0, 2.25f, 0, 0.3f, 0.35f, 0.3f), C("lampLight", "#ffd97a"));
                shadow = 0.4f;
                break;
            case "rope":
                b.Add(Cyl12, At(0, 0.08f, 0, 0.7f, 0.16f, 0.7f), Main("rope", "#d9c08a"));
                b.Add(Cyl12, At(0, 0.2f, 0, 0.5f, 0.1f, 0.5f), BuilderShade(C("rope", "#d9c08a"), 0.9f));
                break;
            case "cactus":
            {
                var c = Main("cactus", "#4f9a4a");
                b.Add(Cyl8, At(0, 1.0f, 0, 0.5f, 2.0f, 0.5f), c);
                b.Add(Sphere, At(0, 2.0f, 0, 0.5f, 0.4f, 0.5f), c);
                b.Add(Cyl8, At(0.45f, 1.0f, 0, 0.45f, 0.2f, 0.2f), c);
                b.Add(Cyl8, At(0.62f, 1.35f, 0, 0.3f, 0.8f, 0.3f), BuilderShade(c, 1.06f));
                b.Add(Cyl8, At(-0.42f, 1.3f, 0, 0.4f, 0.18f, 0.18f), c);
                b.Add(Cyl8, At(-0.55f, 1.55f, 0, 0.26f, 0.6f, 0.26f), BuilderShade(c, 0.94f));
                b.Add(Ball, At(0, 2.22f, 0, 0.2f, 0.14f, 0.2f), C("flower", "#ff6f91"));
                shadow = 0.6f;
                break;
            }
            case "palm":
            {
                var trunk = C("trunk", "#9c7448");
                // Five pieces rise by 0.6 and shift 0.12 sideways each, which bends the trunk.
                // They are 0.62 tall, so they overlap by 0.02.
                for (int i = 0; i < 5; i++)
                    b.Add(Cyl6, At(i * 0.12f, 0.35f + i * 0.6f, 0, 0.34f - i * 0.03f, 0.62f, 0.34f - i * 0.03f), BuilderShade(trunk, i % 2 == 0 ? 1f : 0.88f));
                var leaf = Main("palmLeaf", "#3f9a3a");
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6;
                    // The leaf is first moved by half its length, so the tilt and the turn pivot
                    // on its inner end. The last step carries that end to the top of the bent
                    // trunk; another order would swing the leaves away from it.
                    b.Add(Cube, Matrix4x4.CreateScale(0.45f, 0.06f, 1.8f) * Matrix4x4.CreateTranslation(0, 0, 0.9f) * Matrix4x4.CreateRotationX(0.45f)
                        * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0.6f, 3.25f, 0), BuilderShade(leaf, 0.9f + 0.04f * i));
                }
                b.Add(Ball, At(0.6f, 3.1f, 0, 0.35f, 0.35f, 0.35f), C("coconut", "#6b4a2a"));
                shadow = 1.2f;
                break;
            }
            case "pillar":
            case "brokenpillar":
            {
                var c = Main("stone", "#d8cbb0");
                float h = kind == "pillar" ? 3.6f : 1.7f;
                b.Add(Cube, At(0, 0.15f, 0, 1.1f, 0.3f, 1.1f), BuilderShade(c, 0.9f));
                // The shaft stands on the 0.3 high base, so its centre is at 0.3 plus half its
                // height. The broken one is shorter, roughened by jitter, and gets a fallen piece
                // beside it.
                b.Add(Cyl8, At(0, 0.3f + h * 0.5f, 0, 0.75f, h, 0.75f), c, kind == "pillar" ? 0f : 0.04f, 12);
                if (kind == "pillar") b.Add(Cube, At(0, 0.3f + h + 0.15f, 0, 1.1f, 0.3f, 1.1f), BuilderShade(c, 0.9f));
                else b.Add(Cyl8, Matrix4x4.CreateScale(0.7f, 1.2f, 0.7f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1.1f, 0.35f, 0.3f), BuilderShade(c, 0.95f), 0.04f, 13);
                shadow = 0.8f;
                break;
            }
            case "wall":
            {
                var c = Main("stone", "#d8cbb0");
                // Columns 0 and 2 have three stones and 1 and 3 have two, which gives the ragged
                // top. The salt 20 + i * 3 + j differs for each stone, so no two are dented alike.
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 3 - (i % 2); j++)
                        b.Add(Cube, At(-1.2f + i * 0.8f, 0.3f + j * 0.55f, 0, 0.76f, 0.52f, 0.7f), BuilderShade(c, 0.9f + 0.1f * ((i + j) % 2)), 0.03f, (uint)(20 + i * 3 + j));
                shadow = 1.2f;
                break;
            }
            case "urn":
            {
                var c = Main("clay", "#c46a3c");
                b.Add(Sphere, At(0, 0.45f, 0, 0.7f, 0.75f, 0.7f), c);
                b.Add(Cyl8, At(0, 0.9f, 0, 0.36f, 0.25f, 0.36f), BuilderShade(c, 0.9f));
                b.Add(Cyl8, At(0, 1.03f, 0, 0.48f, 0.06f, 0.48f), BuilderShade(c, 1.1f));
                shadow = 0.45f;
                break;
            }
            case "dune":
                // The sphere is centred at floor height, so the lower half is buried and about 0.8
                // units show as the dune.
                b.Add(Sphere, At(0, 0f, 0, 6f, 1.6f, 3.5f), Main("dune", "#e2c07f"), 0.12f, 14);
                break;
            case "iceberg":
            {
                var c = Main("ice", "#cfeaf7");
                b.Add(Ball, At(0, 0.6f, 0, 3.0f, 3.2f, 2.6f), c, 0.35f, 15);
                b.Add(Ball, At(1.1f, 0.2f, 0.8f, 1.6f, 1.6f, 1.4f), BuilderShade(c, 0.93f), 0.2f, 16);
                b.Add(Cone6, At(-0.4f, 2.2f, 0, 1.0f, 1.6f, 1.0f), BuilderShade(c, 1.05f), 0.1f, 17);
                break;
            }
            case "shard":
            {
                var c = Main("crystalIce", "#9fd8f2");
                b.Add(Cone6, Matrix4x4.CreateScale(0.5f, 1.6f, 0.5f) * Matrix4x4.CreateRotationZ(0.15f) * Matrix4x4.CreateTranslation(0, 0.7f, 0), c);
                b.Add(Cone6, Matrix4x4.CreateScale(0.35f, 1.0f, 0.35f) * Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(0.35f, 0.4f, 0.1f), BuilderShade(c, 1.1f));
                b.Add(Cone6, Matrix4x4.CreateScale(0.3f, 0.8f, 0.3f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(-0.1f, 0.3f, 0.3f), BuilderShade(c, 0.92f));
                shadow = 0.5f;
                break;
            }
            case "snowman":
            {
                var snow = Main("snow", "#f4f8ff");
                b.Add(Sphere, At(0, 0.45f, 0, 0.9f, 0.9f, 0.9f), snow);
                b.Add(Sphere, At(0, 1.1f, 0, 0.65f, 0.65f, 0.65f), snow);
                b.Add(Sphere, At(0, 1.6f, 0, 0.45f, 0.45f, 0.45f), snow);
                b.Add(Cone6, Matrix4x4.CreateScale(0.1f, 0.35f, 0.1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.6f, 0.35f), C("carrot", "#ff8a2a"));
                b.Add(Cyl8, At(0, 1.9f, 0, 0.4f, 0.3f, 0.4f), C("hat", "#2c2c34"));
                shadow = 0.6f;
                break;
            }
            case "floe":
                b.Add(Cyl6, At(0, -0.05f, 0, 3f, 0.4f, 2.2f), Main("ice", "#cfeaf7"), 0.15f, 18);
                break;
            case "volcano":
            {
                var c = Main("basalt", "#3b3434");
                // The cone is 8 high and centred at 4, which puts the crater at y 8. Its top
                // radius is 0.16 * 22 = 3.52, a little more than the lava disc's 3.3, so the rock
                // frames the lava.
                b.Add(Cylinder(0.5f, 0.16f, 12), At(0, 4f, 0, 22f, 8f, 22f), c, 0.6f, 19);
                b.Add(Cylinder(0.5f, 0.3f, 10), At(0, 0.6f, 0, 26f, 1.2f, 26f), BuilderShade(c, 0.85f), 0.5f, 20);
                g.Add(Cyl12, At(0, 8.0f, 0, 6.6f, 0.15f, 6.6f), C("lava", "#ff6a1a"));
                for (int i = 0; i < 3; i++)
                {
                    float a = i * 2.2f + 0.4f;
                    // A stream is shifted by half its length to pivot at the upper end, tipped
                    // down by 0.72 radians (about 41 degrees) and turned to its heading. It then
                    // starts 3.2 units out in that same direction, near the crater's edge.
                    g.Add(Cube, Matrix4x4.CreateScale(0.7f, 0.15f, 8.6f) * Matrix4x4.CreateTranslation(0, 0, 4.3f) * Matrix4x4.CreateRotationX(0.72f)
                        * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 3.2f, 7.9f, MathF.Cos(a) * 3.2f), C("lava", "#ff6a1a"));
                }
                break;
            }
            case "crystal":
            {
                var c = Main("crystal", "#c45cff");
                // The crystal itself is the shining part, so a prop colour changes the glow; the
                // rock at its foot stays lit and keeps the basalt colour.
                g.Add(Cone6, Matrix4x4.CreateScale(0.45f, 1.5f, 0.45f) * Matrix4x4.CreateTranslation(0, 0.7f, 0), c);
                g.Add(Cone6, Matrix4x4.CreateScale(0.3f, 0.9f, 0.3f) * Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(0.3f, 0.35f, 0), BuilderShade(c, 0.8f));
                b.Add(Ball, At(0, 0.08f, 0, 0.9f, 0.3f, 0.8f), C("basalt", "#3b3434"), 0.05f, 21);
                shadow = 0.5f;
                break;
            }
            case "torch":
                b.Add(Cyl6, At(0, 0.8f, 0, 0.14f, 1.6f, 0.14f), Main("wood", "#6b4426"));
                b.Add(Cyl6, At(0, 1.62f, 0, 0.3f, 0.14f, 0.3f), C("iron", "#3d3d46"));
                g.Add(Cone6, At(0, 1.95f, 0, 0.3f, 0.6f, 0.3f), C("flame", "#ffb23a"));
                g.Add(Cone6, At(0, 1.9f, 0, 0.18f, 0.35f, 0.18f), C("flameCore", "#fff1a8"));
                shadow = 0.3f;
                break;
            case "brazier":
                b.Add(Cyl8, At(0, 0.35f, 0, 0.5f, 0.7f, 0.5f), Main("stone", "#d8cbb0"));
                // The lower radius of 0.35 and the upper one of 0.5 make the bowl widen toward the
                // flames.
                b.Add(Cylinder(0.35f, 0.5f, 8), At(0, 0.85f, 0, 1.6f, 0.3f, 1.6f), C("iron", "#3d3d46"));
                g.Add(Cone6, At(0, 1.3f, 0, 0.9f, 0.9f, 0.9f), C("flame", "#ffb23a"));
                g.Add(Cone6, At(0, 1.2f, 0, 0.5f, 0.5f, 0.5f), C("flameCore", "#fff1a8"));
                shadow = 0.6f;
                break;
            case "islet":
            {
                var top = Main("grass", "#6cbf4a");
                // The origin is level with the top of the soil, which reaches 1.5 down from there.
                // The island's y is therefore its surface height and not its foot.
                b.Add(Cylinder(0.5f, 0.42f, 10), At(0, -0.75f, 0, 5f, 1.5f, 5f), C("dirt", "#8a6040"), 0.15f, 22);
                b.Add(Cylinder(0.5f, 0.5f, 10), At(0, -0.02f, 0, 5.1f, 0.14f, 5.1f), top, 0.12f, 22);
                break;
            }
            case "lavacrack":
            {
                var c = Main("lava", "#ff6a1a");
                // x and z hold the end of the last piece and a its heading, so the pieces form a
                // bent line. Piece 0 runs from (0, 0) to (0, 1.1); after a turn of 0.7, piece 1
                // ends near (0.61, 1.83).
                float a = 0f, x = 0f, z = 0f;
                for (int i = 0; i < 4; i++)
                {
                    float len = 1.1f - i * 0.15f;
                    g.Add(Cube, Matrix4x4.CreateScale(0.14f - i * 0.02f, 0.02f, len) * Matrix4x4.CreateTranslation(0, 0, len * 0.5f) * Matrix4x4.CreateRotationY(a)
                        * Matrix4x4.CreateTranslation(x, 0.012f, z), i == 0 ? c : BuilderShade(c, 1f - i * 0.06f));
                    x += MathF.Sin(a) * len; z += MathF.Cos(a) * len;
                    a += i % 2 == 0 ? 0.7f : -0.9f;
                }
                break;
            }
            case "emblem":
            {
                // A flat inlay in the floor, walked over like the floor itself.
                var gold = Main("gold", "#d9a93a");
                var inner = C("tile2", "#c9b690");
                // The layers are stacked from 0.006 to 0.018, over the floor at 0.002, in steps of
                // a few thousandths. That is enough to fix which one is seen and too little to
                // look raised; a new layer needs a height of its own.
                b.Add(Disc, At(0, 0.006f, 0, 9f, 1f, 9f), gold);
                b.Add(Disc, At(0, 0.009f, 0, 8.2f, 1f, 8.2f), inner);
                for (int i = 0; i < 8; i++)
                    b.Add(Cube, Matrix4x4.CreateScale(0.35f, 0.004f, 3.6f) * Matrix4x4.CreateTranslation(0, 0.012f, 1.9f) * Matrix4x4.CreateRotationY(i * MathF.PI / 4), gold);
                b.Add(Disc, At(0, 0.015f, 0, 2.6f, 1f, 2.6f), gold);
                b.Add(Disc, At(0, 0.018f, 0, 1.6f, 1f, 1.6f), BuilderShade(gold, 1.15f));
                break;
            }
            case "hatch":
            {
                // A cargo hatch flush with the deck: iron frame, darker boards.
                var frame = C("iron", "#3d3d46");
                var boards = Main("plankDark", "#7a5030");
                // The frame is 0.02 thick and the boards reach 0.032, so they rise a little above
                // the iron, which shows in the gaps between them.
                b.Add(Cube, At(0, 0.01f, 0, 3.2f, 0.02f, 3.2f), frame);
                for (int i = 0; i < 4; i++)
                    b.Add(Cube, At(-1.05f + i * 0.7f, 0.022f, 0, 0.62f, 0.02f, 2.9f), BuilderShade(boards, i % 2 == 0 ? 1f : 0.9f));
                break;
            }
            case "ripple":
            {
                var c = Main("ripple", "#ffffff");
                b.Add(Cube, At(0, 0.02f, 0, 2.2f, 0.02f, 0.12f), c);
                b.Add(Cube, At(0.9f, 0.02f, 0.35f, 1.3f, 0.02f, 0.1f), c);
                break;
            }
            case "statue":
            {
                var c = Main("stone", "#d8cbb0");
                b.Add(Cube, At(0, 0.4f, 0, 1.6f, 0.8f, 1.6f), BuilderShade(c, 0.85f));
                b.Add(Cube, At(0, 1.5f, 0, 0.9f, 1.4f, 0.6f), c);
                b.Add(Sphere, At(0, 2.55f, 0, 0.7f, 0.7f, 0.7f), c);
                b.Add(Cube, At(0.62f, 1.6f, 0, 0.3f, 1.1f, 0.3f), BuilderShade(c, 0.95f));
                b.Add(Cube, At(-0.62f, 1.6f, 0, 0.3f, 1.1f, 0.3f), BuilderShade(c, 0.95f));
                b.Add(Cyl6, At(0.85f, 1.5f, 0.3f, 0.12f, 3.0f, 0.12f), C("gold", "#e8b23a"));
                shadow = 1.0f;
                break;
            }
        }
        // A half without faces is given as null, so MapBuilder adds no renderer for it. A tree has
        // no glow, and a lavacrack has nothing but glow.
        return (b.Count > 0 ? b.Build(kind) : null, g.Count > 0 ? g.Build(kind + " glow") : null, shadow);
    }

    /// <summary>
    /// Builds a new mesh on each call, for proportions that the shared blocks do not have. Make
    /// runs once per kind and colour in a map, so this stays rare.
    /// </summary>
    private static Mesh Cylinder(float bottom, float top, int seg) => new MeshBuilder().Cylinder(bottom, top, 1f, seg).Build();

    private static Color BuilderShade(Color c, float k) => MapBuilder.Shade(c, k);

    /// <summary>
    /// System.Numerics applies the leftmost matrix first. The part is scaled around its own centre
    /// and then moved, so the offset is in plain units and not stretched by the scale.
    /// </summary>
    private static Matrix4x4 At(float x, float y, float z, float sx, float sy, float sz)
        => Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
}

/// <summary>Collects placed, coloured copies of meshes as separate faces and builds one flat-shaded mesh.</summary>
internal sealed class Flat
{
    /// <summary>
    /// Both lists run in step, one colour per corner, and three corners in a row form a triangle.
    /// Corners are not shared between faces.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();

    public int Count => _v.Count;

    /// <param name="jitter">how far (world units) each corner is pushed at random, the same for corners that meet</param>
    public Flat Add(Mesh src, Matrix4x4 placement, Color color, float jitter = 0f, uint salt = 0)
    {
        var vs = src.vertices;
        var cs = src.colors;
        var tris = src.triangles;
        // Copies the faces one by one through the index list, which is what separates them. An
        // incomplete last group of indices is left out.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = Corner(vs[tris[t]], placement, jitter, salt);
            var b = Corner(vs[tris[t + 1]], placement, jitter, salt);
            var c = Corner(vs[tris[t + 2]], placement, jitter, salt);
            // Spheres collapse to triangles without area at their poles. Their cross product is
            // close to zero, and normalizing it in Build would give an unusable normal.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue; // pole slivers
            _v.Add(a); _v.Add(b); _v.Add(c);
            // A mesh with its own vertex colours is tinted, one without takes the plain colour.
            // Passing white, as Props.Flat does, keeps the existing colours.
            for (int k = 0; k < 3; k++) _c.Add(cs != null ? cs[tris[t + k]] * color : color);
        }
        return this;
    }

    private static Vector3 Corner(Vector3 p, in Matrix4x4 placement, float jitter, uint salt)
    {
        // The noise is taken from the corner's place in the source mesh. Faces that met there push
        // it the same way, so the surface stays closed although its corners were separated.
        var w = Vector3.Transform(p, placement);
        if (jitter <= 0f) return w;
        // The push is added after the placement, so it is not stretched with the part, and it is
        // 60 percent as strong in height. A jitter of 0.18 moves a corner by up to 0.18 sideways
        // and 0.108 up or down.
        return w + new Vector3(Hash.At(p, salt), Hash.At(p, salt + 101) * 0.6f, Hash.At(p, salt + 202)) * jitter;
    }

    public Mesh Build(string name)
    {
        int n = _v.Count;
        // Corners are not shared, so the limit comes sooner than with a welded mesh: 21845
        // triangles. A rectangular floor cell takes two, so a very small patternSize on a large
        // ground can reach it.
        if (n > 65535) throw new InvalidOperationException($"mesh {name} has {n} corners; the most is 65535");
        var verts = _v.ToArray();
        var normals = new Vector3[n];
        var tris = new int[n];
        for (int i = 0; i < n; i += 3)
        {
            // The three corners get the same normal, which gives the hard edges. Its direction
            // follows from the order of the corners, so the source mesh's own normals play no
            // part.
            var nrm = Vector3.Normalize(Vector3.Cross(verts[i + 1] - verts[i], verts[i + 2] - verts[i]));
            normals[i] = normals[i + 1] = normals[i + 2] = nrm;
            // The corners already lie in drawing order, so the index list just counts up.
            tris[i] = i; tris[i + 1] = i + 1; tris[i + 2] = i + 2;
        }
        return new Mesh(name, verts, tris, normals, new Vector2[n], _c.ToArray());
    }
}

/// <summary>The viewing mode of <c>--map NAME</c>: one map loaded under a camera that frames the whole arena.</summary>
internal static class MapView
{
    /// <summary>
    /// The order matters: the maps are registered before one is loaded by name, and the main camera
    /// exists before the scene does, so MapAtmosphere can find it in Start and paint the sky.
    /// </summary>
    public static void Build(EngineRuntime rt, string name)
    {
        rt.Backend.SetTargetFrameRate(60);
        Maps.Register(rt);
        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.fieldOfView = 50f;
        cam.farClipPlane = 600f;
        var control = camGo.AddComponent<CameraControl>();
        // For a null scene the search below is skipped and range stays null, so the camera control
        // gets no target.
        var scene = rt.Scenes.LoadAdditiveNow(name);
        Transform? range = null;
        if (scene != null)
            foreach (var root in scene.Roots)
                if (root.name == "Range") range = root.transform;
        // The scene does not hand out its layout, so it is read a second time for the view values.
        // A broken file is therefore logged twice here.
        var layout = Maps.LoadLayout(name);
        control.target = range;
        control.SetParamter(new CameraParamter { zoom = layout.OverviewZoom, yaw = layout.viewYaw, pitch = layout.viewPitch });
        // Comes last, so the camera takes up the view just set at once instead of gliding to it.
        control.SkipAnimation();
    }
}
