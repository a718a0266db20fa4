/*
 * Turns a folder of CSV files into typed tables, collecting content errors as diagnostics instead
 * of stopping at the first. LoadAll goes through Schema.All and passes each file's text to Load,
 * which has Csv.Parse split it into records, maps the header to schema columns and converts each
 * cell with TryParse. They all append to the one list the caller passes in. The result has a table
 * for every schema entry, even when its file is missing, so check Complete and Ok before relying
 * on the values.
 */
using System.Globalization;
using System.Text;

namespace TableTool;

/// <summary>A located problem in a table source. Printed in the compiler's format so builds and editors show it.</summary>
public sealed record Diagnostic(string File, int Line, int Column, string Message)
{
    /// <summary>
    /// Column counts cells, not characters: an error in the third cell of a line is reported as
    /// column 3.
    /// </summary>
    public override string ToString() => $"{File}({Line},{Column}): error TBL001: {Message}";
}

/// <summary>One data row: typed values by column index, with each cell's position in the file.</summary>
public sealed class Row
{
    public required int Number { get; init; }   // 1-based record number
    /// <summary>
    /// The line on which the record starts. It cannot be computed from Number, because blank lines
    /// are skipped and quoted cells may span lines.
    /// </summary>
    public required int Line { get; init; }
    /// <summary>
    /// Holds a boxed int or float, a string, or an array, according to the column's kind, and null
    /// where the cell did not parse.
    /// </summary>
    public required object?[] Values { get; init; }
    public required int[] Columns { get; init; } // 1-based field position of each schema column in the file

    /// <summary>False when a cell did not parse; rules skip such rows instead of repeating the fault.</summary>
    public bool Ok { get; init; } = true;

    /// <summary>
    /// An unparsed id also reads as 0, so test Ok where a real 0 matters.
    /// </summary>
    public int Id => Values[0] is int i ? i : 0;
    /// <summary>
    /// Without a sub_id, index 1 is an ordinary column, so HasSubId has to be tested first.
    /// </summary>
    public int SubId(TableDef def) => def.HasSubId && Values[1] is int s ? s : 0;
}

public sealed class Table
{
    public required TableDef Def { get; init; }
    public required string Path { get; init; }
    public List<Row> Rows { get; } = new();
    /// <summary>The rows whose every cell parsed.</summary>
    public IEnumerable<Row> Good => Rows.Where(r => r.Ok);
    /// <summary>False when the header or a cell was unusable; rules that need whole rows skip it then.</summary>
    public bool Complete { get; set; } = true;

    /// <summary>
    /// An unknown column name throws in IndexOf. The typed getters below fall back to 0 or empty
    /// only when the value is null or of another kind, which also hides a getter that does not fit
    /// the column.
    /// </summary>
    public object? Get(Row r, string field) => r.Values[Def.IndexOf(field)];
    public int Int(Row r, string field) => Get(r, field) is int i ? i : 0;
    public string Str(Row r, string field) => Get(r, field) as string ?? "";
    public int[] Ints(Row r, string field) => Get(r, field) as int[] ?? Array.Empty<int>();
    public float[] Floats(Row r, string field) => Get(r, field) as float[] ?? Array.Empty<float>();
}

/// <summary>
/// Reads the CSV sources: a header of column names (the record field names without underscore), then one
/// record per line. Quotes as usual ("a, b" and "" inside quotes); arrays are values joined by '|'.
/// </summary>
public static class Sources
{
    public const char ArraySeparator = '|';

    public static Dictionary<string, Table> LoadAll(string dir, List<Diagnostic> diags)
    {
        var set = new Dictionary<string, Table>();
        foreach (var def in Schema.All)
        {
            var path = System.IO.Path.Combine(dir, def.FileName);
            if (!File.Exists(path))
            {
                diags.Add(new Diagnostic(path, 1, 1, $"{def.Name}: the source file is missing"));
                // An empty, incomplete table stands in, so lookups by name still succeed after the
                // error.
                set[def.Name] = new Table { Def = def, Path = path, Complete = false };
                continue;
            }
            set[def.Name] = Load(def, path, File.ReadAllText(path, Encoding.UTF8), diags);
        }
        // The reverse check: a misnamed source is reported here as well as under the table it
        // should have supplied.
        foreach (var f in Directory.GetFiles(dir, "*.csv"))
            if (Schema.Find(System.IO.Path.GetFileNameWithoutExtension(f)) == null)
                diags.Add(new Diagnostic(f, 1, 1, $"{System.IO.Path.GetFileName(f)} is not a table of the game (tables: {string.Join(", ", Array.ConvertAll(Schema.All, t => t.Name))})"));
        return set;
    }

    /// <summary>
    /// Header faults are all collected and then end the load, since cells cannot be assigned
    /// without a full mapping. Row faults are collected through to the end of the file.
    /// </summary>
    public static Table Load(TableDef def, string path, string text, List<Diagnostic> diags)
    {
        var table = new Table { Def = def, Path = path };
        var lines = Csv.Parse(text, path, diags);
        if (lines.Count == 0)
        {
            diags.Add(new Diagnostic(path, 1, 1, $"{def.Name}: no header line (expected: {string.Join(",", Array.ConvertAll(def.Fields, f => f.Name))})"));
            table.Complete = false;
            return table;
        }
        var header = lines[0];
        var positions = new int[def.Fields.Length];
        // -1 marks a column not yet seen, because 0 is a valid position.
        Array.Fill(positions, -1);
        for (int c = 0; c < header.Cells.Count; c++)
        {
            var name = header.Cells[c].Trim();
            int k = Array.FindIndex(def.Fields, f => f.Name == name);
            if (k < 0)
            {
                diags.Add(new Diagnostic(path, header.Line, c + 1, $"{def.Name}: extra column '{name}' (expected: {string.Join(",", Array.ConvertAll(def.Fields, f => f.Name))})"));
                table.Complete = false;
            }
            else if (positions[k] >= 0)
            {
                diags.Add(new Diagnostic(path, header.Line, c + 1, $"{def.Name}: column '{name}' appears twice"));
                table.Complete = false;
            }
            else positions[k] = c;
        }
        for (int k = 0; k < def.Fields.Length; k++)
            if (positions[k] < 0)
            {
                // A missing column has no position of its own, so its schema place is used, capped
                // at one past the header's end: the sixth column of a three-cell header is
                // reported at 4.
                diags.Add(new Diagnostic(path, header.Line, Math.Min(k + 1, header.Cells.Count + 1), $"{def.Name}: missing column '{def.Fields[k].Name}'"));
                table.Complete = false;
            }
        // Past this point every position is a valid index; a remaining -1 would throw when the
        // cells are read.
        if (!table.Complete) return table;

        for (int li = 1; li < lines.Count; li++)
        {
            var line = lines[li];
            int number = table.Rows.Count + 1;
            if (line.Cells.Count != header.Cells.Count)
            {
                // Points at the first missing or surplus cell: with a header of 5, a row of 3
                // cells reports column 4 and a row of 7 reports column 6.
                diags.Add(new Diagnostic(path, line.Line, Math.Min(line.Cells.Count, header.Cells.Count) + 1,
                    $"{def.Name} row {number}: {line.Cells.Count} cell(s), the header has {header.Cells.Count}"));
                table.Complete = false;
                // Kept as an unusable row so that the rows after it keep their numbers.
                table.Rows.Add(new Row { Number = number, Line = line.Line, Values = new object?[def.Fields.Length], Columns = new int[def.Fields.Length], Ok = false });
                continue;
            }
            var values = new object?[def.Fields.Length];
            var cols = new int[def.Fields.Length];
            bool ok = true;
            // Carries on after a bad cell, so one run reports every faulty column of the row.
            for (int k = 0; k < def.Fields.Length; k++)
            {
                var f = def.Fields[k];
                cols[k] = positions[k] + 1;
                var cell = line.Cells[positions[k]];
                if (!TryParse(f.Kind, cell, out values[k], out var why))
                {
                    diags.Add(new Diagnostic(path, line.Line, cols[k], $"{def.Name} row {number}, column {f.Name}: {why}"));
                    ok = false;
                }
            }
            if (!ok) table.Complete = false;
            table.Rows.Add(new Row { Number = number, Line = line.Line, Values = values, Columns = cols, Ok = ok });
        }
        return table;
    }

    /// <summary>
    /// Strings are kept exactly as read, spaces included, while numbers and array elements are
    /// trimmed. On failure `why` holds the reason, without the location, which Load adds.
    /// </summary>
    public static bool TryParse(FieldKind kind, string cell, out object? value, out string why)
    {
        why = "";
        value = null;
        switch (kind)
        {
            case FieldKind.String:
                value = cell;
                return true;
            case FieldKind.Int:
                if (TryInt(cell, out var i)) { value = i; return true; }
                why = $"'{cell}' is not a whole number";
                return false;
            case FieldKind.Float:
                if (TryFloat(cell, out var f)) { value = f; return true; }
                why = $"'{cell}' is not a number";
                return false;
            case FieldKind.IntArray:
            {
                var parts = SplitArray(cell);
                var a = new int[parts.Length];
                // Stops at the first bad element: "1|x|y" names only element 2.
                for (int n = 0; n < parts.Length; n++)
                    if (!TryInt(parts[n], out a[n]))
                    {
                        why = $"element {n + 1} '{parts[n]}' of '{cell}' is not a whole number (arrays are values joined by '{ArraySeparator}')";
                        return false;
                    }
                value = a;
                return true;
            }
            case FieldKind.FloatArray:
            {
                var parts = SplitArray(cell);
                var a = new float[parts.Length];
                for (int n = 0; n < parts.Length; n++)
                    if (!TryFloat(parts[n], out a[n]))
                    {
                        why = $"element {n + 1} '{parts[n]}' of '{cell}' is not a number (arrays are values joined by '{ArraySeparator}')";
                        return false;
                    }
                value = a;
                return true;
            }
        }
        why = "unknown column kind";
        return false;
    }

    /// <summary>
    /// A blank cell is an empty array; Split alone would return one empty string, which fails as a
    /// number. An empty element inside, as in "1||2", is still refused.
    /// </summary>
    private static string[] SplitArray(string cell)
        => cell.Trim().Length == 0 ? Array.Empty<string>() : cell.Split(ArraySeparator);

    /// <summary>
    /// Values outside the int range fail here too and are reported as not being whole numbers.
    /// </summary>
    private static bool TryInt(string s, out int v)
        => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Thousands separators are not allowed, so "1,5" is refused instead of being read as 15.
    /// IsFinite rejects NaN and infinities, which the parser can return as successes.
    /// </summary>
    private static bool TryFloat(string s, out float v)
        => float.TryParse(s.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
               CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}

/// <summary>A minimal CSV reader that remembers the line each record starts on.</summary>
public static class Csv
{
    public sealed record Record(int Line, List<string> Cells);

    /// <summary>
    /// The outer loop reads one record per pass, the inner one its characters. `line` follows the
    /// physical line throughout, while `start` keeps the record's first.
    /// </summary>
    public static List<Record> Parse(string text, string path, List<Diagnostic> diags)
    {
        var result = new List<Record>();
        // A byte order mark would otherwise become part of the first header name and make that
        // column unknown.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        int i = 0, line = 1;
        while (i < text.Length)
        {
            int start = line;
            var cells = new List<string>();
            var cell = new StringBuilder();
            bool blank = true;
            while (true)
            {
                // Completes a last record that has no line break after it.
                if (i >= text.Length) { cells.Add(cell.ToString()); break; }
                char c = text[i];
                // A quote opens a quoted part only while the cell is empty, so a"b keeps its quote
                // as text. Anything after the closing quote is appended: "ab"c gives abc.
                if (c == '"' && cell.Length == 0)
                {
                    blank = false;
                    // Remembers where the quote opened, since `line` may have moved far on by the
                    // time it proves unclosed.
                    int qLine = line, qCol = cells.Count + 1;
                    i++;
                    bool closed = false;
                    while (i < text.Length)
                    {
                        if (text[i] == '"')
                        {
                            // A doubled quote stands for one and does not close the cell: "a""b"
                            // gives a"b.
                            if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i += 2; continue; }
                            i++;
                            closed = true;
                            break;
                        }
                        // Line breaks inside quotes belong to the cell but still count, or later
                        // records would report wrong lines.
                        if (text[i] == '\n') line++;
                        cell.Append(text[i++]);
                    }
                    if (!closed) diags.Add(new Diagnostic(path, qLine, qCol, "a quoted cell is never closed"));
                    continue;
                }
                // A comma makes the line a record even if its cells are empty, so a lone ","
                // yields two empty cells.
                if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); blank = false; i++; continue; }
                // Dropped outside quotes, so CRLF and LF files parse alike.
                if (c == '\r') { i++; continue; }
                if (c == '\n') { cells.Add(cell.ToString()); i++; line++; break; }
                if (!char.IsWhiteSpace(c)) blank = false;
                cell.Append(c);
                i++;
            }
            // Only a truly blank line is skipped; a line holding just "" has cleared `blank` and
            // stays as a record with one empty cell.
            if (blank && cells.Count == 1 && cells[0].Trim().Length == 0) continue; // empty line
            result.Add(new Record(start, cells));
        }
        return result;
    }
}
