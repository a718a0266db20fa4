using System.Text.Json;
using SDK;

/// <summary>
/// Where the analytics API key comes from, first valid one wins: the environment variable
/// <see cref="KeyVariable"/>, the settings file <see cref="SettingsFileName"/> in the data folder
/// ({"api_key": "..."}), then the built-in key. A setting that is there but unusable is reported by
/// its source, never by its value, and the next source is used.
/// </summary>
public static class AnalyticsSettings
{
    public const string KeyVariable = "BRAWLOR_ANALYTICS_KEY";
    public const string SettingsFileName = "analytics_settings.json";
    public const string SettingsKeyField = "api_key";
    public const string EventFileName = "analytics_events.jsonl";

    /// <summary>The key the game ships with.</summary>
    public const string BuiltInApiKey = "B7RW4LQ9ZK2M8XT5N3VD";

    public static string EventFile(string dataDir) => Path.Combine(dataDir, EventFileName);

    public static string ResolveApiKey(string dataDir, Func<string, string?> environment)
    {
        var fromEnv = environment(KeyVariable);
        if (!string.IsNullOrEmpty(fromEnv))
        {
            var key = fromEnv.Trim();
            if (AnalyticsClient.IsValidApiKey(key)) return key;
            Debug.LogError($"Analytics: the environment variable {KeyVariable} is not an API key ({AnalyticsClient.ApiKeyLength} upper-case letters and digits); it is ignored");
        }

        var path = Path.Combine(dataDir, SettingsFileName);
        var fromFile = ReadFileKey(path);
        if (fromFile != null) return fromFile;
        return BuiltInApiKey;
    }

    private static string? ReadFileKey(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(SettingsKeyField, out var field))
            {
                Debug.LogError($"Analytics: {path} has no \"{SettingsKeyField}\" text; it is ignored");
                return null;
            }
            string? key = null;
            try { key = field.ValueKind == JsonValueKind.String ? field.GetString()?.Trim() : null; }
            catch (InvalidOperationException) { } // not valid text: no key, reported below
            if (AnalyticsClient.IsValidApiKey(key)) return key;
            Debug.LogError($"Analytics: \"{SettingsKeyField}\" in {path} is not an API key ({AnalyticsClient.ApiKeyLength} upper-case letters and digits); it is ignored");
        }
        catch (JsonException ex)
        {
            // The position only: the parser's own message may quote the text around it.
            Debug.LogError($"Analytics: {path} is not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}); it is ignored");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            Debug.LogError($"Analytics: {path} could not be read ({ex.GetType().Name}); it is ignored");
        }
        return null;
    }
}
