/*
 * Serialises loaded tables to binary files, one for each entry of Schema.All. WriteAll looks up
 * each table by name, so the set must hold them all, and has Encode build the bytes. Run it only
 * on tables loaded without errors, since a cell that failed to parse is null and breaks the casts.
 */
using ExtensionX;

namespace TableTool;

/// <summary>Writes a table in the game's format: record count, then every record's fields in column order.</summary>
public static class Exporter
{
    public static byte[] Encode(Table table)
    {
        var data = new List<byte>(64 + table.Rows.Count * 32);
        Util.WriteIntU(data, table.Rows.Count);
        foreach (var row in table.Rows)
            for (int k = 0; k < table.Def.Fields.Length; k++)
            {
                var v = row.Values[k];
                // Each cast relies on Sources.TryParse having boxed exactly the type that belongs
                // to the kind.
                switch (table.Def.Fields[k].Kind)
                {
                    case FieldKind.Int: Util.WriteIntU(data, (int)v!); break;
                    case FieldKind.Float: Util.WriteFloatU(data, (float)v!); break;
                    case FieldKind.String: Util.WriteStringU(data, (string)v!); break;
                    case FieldKind.IntArray: Util.WriteIntArrayU(data, (int[])v!); break;
                    case FieldKind.FloatArray: Util.WriteFloatArrayU(data, (float[])v!); break;
                }
            }
        return data.ToArray();
    }

    /// <summary>Writes every table as &lt;out&gt;/&lt;Name&gt;.bytes; a file whose bytes did not change is left alone.</summary>
    public static void WriteAll(IReadOnlyDictionary<string, Table> set, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var def in Schema.All)
        {
            var bytes = Encode(set[def.Name]);
            var path = Path.Combine(outDir, def.Name + ".bytes");
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                // The content is not rewritten, but the write time still moves to now, so
                // timestamp comparisons see a fresh output.
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
                continue;
            }
            // Writing beside the target and then moving over it keeps an interrupted write from
            // leaving a truncated table under the real name.
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, true);
        }
    }
}
