namespace Brawlor.Engine;

/// <summary>Bytes or text loaded from a resource file (design tables, language data, layouts).</summary>
public sealed class DataAsset : EngineObject
{
    private string? _text;
    public DataAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public byte[] bytes { get; }
    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string text => _text ??= Decode(bytes);

    private static string Decode(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }
}
