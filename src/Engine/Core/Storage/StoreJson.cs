using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>
/// Reads a store file completely and strictly, so that a document that loads can also be used: every key
/// and string is decoded now (invalid UTF-8 or a lone surrogate escape fail here, not on first use) and a
/// key that appears twice in one object is an error.
/// </summary>
internal static class StoreJson
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    /// <exception cref="FormatException">The text is not a JSON object that can serve as a store.</exception>
    public static JsonObject Parse(ReadOnlyMemory<byte> bytes)
    {
        // A byte-order mark from an editor is not content.
        if (bytes.Length >= 3 && bytes.Span[0] == 0xEF && bytes.Span[1] == 0xBB && bytes.Span[2] == 0xBF) bytes = bytes[3..];
        try
        {
            using var doc = JsonDocument.Parse(bytes, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            return (JsonObject)Convert(doc.RootElement, "")!;
        }
        catch (JsonException ex) { throw new FormatException(ex.Message, ex); }
        catch (InvalidOperationException ex) { throw new FormatException(ex.Message, ex); }
        catch (ArgumentException ex) { throw new FormatException(ex.Message, ex); }
    }

    private static JsonNode? Convert(JsonElement e, string at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    string name = p.Name;
                    if (o.ContainsKey(name)) throw new FormatException($"the key \"{name}\" appears twice{Where(at)}");
                    o.Add(name, Convert(p.Value, at.Length == 0 ? name : at + "." + name));
                }
                return o;
            }
            case JsonValueKind.Array:
            {
                var a = new JsonArray();
                int i = 0;
                foreach (var x in e.EnumerateArray()) a.Add(Convert(x, $"{at}[{i++}]"));
                return a;
            }
            case JsonValueKind.String:
                return JsonValue.Create(e.GetString()!);
            case JsonValueKind.Null:
                return null;
            default:
                // Numbers and booleans keep their text, so large or fractional values read as they were written.
                return JsonValue.Create(e.Clone());
        }
    }

    private static string Where(string at) => at.Length == 0 ? "" : $" (in {at})";
}
