using System.Text;
using System.Globalization;
using System.Text.Json;

namespace SDK
{
    /// <summary>
    /// Build settings of the advertising: network credentials, the three placement ids, and how the simulated
    /// network behaves. Built-in values, then "ads.json" in the data folder, then BRAWLOR_AD_* environment
    /// variables (the key in upper case: BRAWLOR_AD_FILL_RATE=0.5). A bad value is reported by key and source
    /// and the earlier value stays; credentials and ids are never written to the log.
    /// </summary>
    public sealed class AdSettings
    {
        public const string FileName = "ads.json";
        public const string EnvPrefix = "BRAWLOR_AD_";

        // Network credentials and the channel label.
        public string AppId = "b7rw2k9d4m1xq8";
        public string AppKey = "3f9a1c7e5b2d8046af13c9e7d5b20f6e";
        public string Channel = "toutiao";
        public bool Debug;
        /// <summary>Grace seconds after returning to the foreground before pending shows answer false.</summary>
        public float TimeOut = 1f;

        // The ad-network placement ids, one per ad type.
        public string BannerPlacement = "bn4k8s2q7w1z5x";
        public string InterstitialPlacement = "in7d3f9h2j6l0p";
        public string RewardPlacement = "rv2m6c8t4y9e1u";

        // Simulated network.
        /// <summary>Share of load requests that find an ad (the rest answer "no fill").</summary>
        public float FillRate = 0.9f;
        /// <summary>Seconds from a load request to its answer.</summary>
        public float LoadDelay = 1f;
        /// <summary>Share of load requests that fail with a network error.</summary>
        public float FailureRate = 0.05f;
        /// <summary>Share of show requests that fail to play.</summary>
        public float ShowFailureRate;
        /// <summary>Length of a rewarded video; closing before its end earns nothing.</summary>
        public float VideoSeconds = 5f;
        /// <summary>Seconds before an interstitial can be closed.</summary>
        public float InterstitialSeconds = 3f;
        /// <summary>Close a finished ad without a click (unattended runs).</summary>
        public bool AutoClose;
        /// <summary>Make initialisation fail, to play the path where no ad ever comes.</summary>
        public bool InitFails;
        /// <summary>Seed of the network's own random draws (fill, failures); null: the run's seed.</summary>
        public int? Seed;

        public static bool IsId14(string? s) => s is { Length: 14 } && s.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');
        public static bool IsKey32(string? s) => s is { Length: 32 } && s.All(c => c is >= 'a' and <= 'f' or >= '0' and <= '9');

        private static AdSettings? _cached;
        private static EngineRuntime? _cachedFor;

        /// <summary>The settings of the running engine, read once per run from its data folder.</summary>
        public static AdSettings Current
        {
            get
            {
                var rt = EngineRuntime.CurrentOrNull;
                if (rt == null) return new AdSettings();
                if (_cached == null || !ReferenceEquals(_cachedFor, rt))
                {
                    _cached = Load(rt.App.persistentDataPath, Environment.GetEnvironmentVariable);
                    _cachedFor = rt;
                }
                return _cached;
            }
        }

        /// <summary>Reads the settings file of <paramref name="dataDir"/> (if any), then the environment.</summary>
        public static AdSettings Load(string dataDir, Func<string, string?> env)
        {
            var s = new AdSettings();
            var path = Path.Combine(dataDir, FileName);
            if (File.Exists(path)) s.ReadFile(path);
            foreach (var key in Keys)
            {
                var v = env(EnvPrefix + key.ToUpperInvariant());
                if (v != null) s.Apply(key, v, EnvPrefix + key.ToUpperInvariant());
            }
            return s;
        }

        private static readonly string[] Keys =
        {
            "app_id", "app_key", "channel", "debug", "time_out",
            "banner_placement", "interstitial_placement", "reward_placement",
            "fill_rate", "load_delay", "failure_rate", "show_failure_rate",
            "video_seconds", "interstitial_seconds", "auto_close", "init_fails", "seed",
        };

        private void ReadFile(string path)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException ex)
            {
                // Only the position: the message may quote the file, and the file holds credentials.
                Brawlor.Engine.Debug.LogError($"Ad settings: {path} is not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}); using the built-in settings");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                Brawlor.Engine.Debug.LogError($"Ad settings: cannot read {path} ({ex.GetType().Name}); using the built-in settings");
                return;
            }
            using (doc)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Brawlor.Engine.Debug.LogError($"Ad settings: {path} must hold one JSON object; using the built-in settings");
                    return;
                }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    string name, where;
                    string? text;
                    try
                    {
                        name = p.Name;
                        where = $"\"{name}\" in {path}";
                    }
                    catch (InvalidOperationException)
                    {
                        Brawlor.Engine.Debug.LogError($"Ad settings: a setting name in {path} is not valid text; it is ignored");
                        continue;
                    }
                    try
                    {
                        text = p.Value.ValueKind switch
                        {
                            JsonValueKind.String => p.Value.GetString(),
                            JsonValueKind.Number => p.Value.GetRawText(),
                            JsonValueKind.True => "true",
                            JsonValueKind.False => "false",
                            JsonValueKind.Null => null,
                            _ => "",
                        };
                    }
                    catch (InvalidOperationException)
                    {
                        // A lone surrogate or bad UTF-8: like any bad value, reported by key and the earlier value kept.
                        Brawlor.Engine.Debug.LogError($"Ad settings: {where} is not valid text; the earlier value is kept");
                        continue;
                    }
                    if (Array.IndexOf(Keys, name) < 0)
                    {
                        Brawlor.Engine.Debug.LogWarning($"Ad settings: unknown setting {where} ignored");
                        continue;
                    }
                    if (text == null) continue;
                    Apply(name, text, where);
                }
            }
        }

        /// <summary>Sets one value from its text; a bad one is reported and the current value kept.</summary>
        private void Apply(string key, string text, string where)
        {
            text = text.Trim();
            switch (key)
            {
                case "app_id": SetId(ref AppId, text, where, "application id"); break;
                case "app_key":
                    if (IsKey32(text)) AppKey = text;
                    else Bad(where, "must be 32 lower-case hexadecimal digits", "the earlier key");
                    break;
                case "channel":
                    if (text.Length is > 0 and <= 64) Channel = text;
                    else Bad(where, "must be a label of 1 to 64 characters", Channel);
                    break;
                case "debug": SetBool(ref Debug, text, where); break;
                case "time_out": SetFloat(ref TimeOut, text, where, 0f, 600f); break;
                case "banner_placement": SetId(ref BannerPlacement, text, where, "placement id"); break;
                case "interstitial_placement": SetId(ref InterstitialPlacement, text, where, "placement id"); break;
                case "reward_placement": SetId(ref RewardPlacement, text, where, "placement id"); break;
                case "fill_rate": SetFloat(ref FillRate, text, where, 0f, 1f); break;
                case "load_delay": SetFloat(ref LoadDelay, text, where, 0f, 600f); break;
                case "failure_rate": SetFloat(ref FailureRate, text, where, 0f, 1f); break;
                case "show_failure_rate": SetFloat(ref ShowFailureRate, text, where, 0f, 1f); break;
                case "video_seconds": SetFloat(ref VideoSeconds, text, where, 0f, 600f); break;
                case "interstitial_seconds": SetFloat(ref InterstitialSeconds, text, where, 0f, 600f); break;
                case "auto_close": SetBool(ref AutoClose, text, where); break;
                case "init_fails": SetBool(ref InitFails, text, where); break;
                case "seed":
                    if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) Seed = seed;
                    else Bad(where, "must be a whole number", Seed?.ToString(CultureInfo.InvariantCulture) ?? "a fresh seed");
                    break;
            }
        }

        private static void SetId(ref string field, string text, string where, string what)
        {
            if (IsId14(text)) field = text;
            else Bad(where, $"must be a {what} of 14 lower-case letters and digits", $"the earlier {what}");
        }

        private static void SetBool(ref bool field, string text, string where)
        {
            if (bool.TryParse(text, out var b)) field = b;
            else if (text == "1") field = true;
            else if (text == "0") field = false;
            else Bad(where, "must be true or false", field ? "true" : "false");
        }

        private static void SetFloat(ref float field, string text, string where, float min, float max)
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max)
                field = v;
            else
                Bad(where, $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", field.ToString(CultureInfo.InvariantCulture));
        }

        private static void Bad(string where, string rule, string keeping)
            => Brawlor.Engine.Debug.LogError($"Ad settings: {where} {rule}; keeping {keeping}");
    }
}
