/*
 * Walks a parsed JSON document, builds TaskNode and TreeVariable descriptions from it and hands
 * them to the BehaviourTreeAsset constructor, which checks and compiles them. Parse reads the
 * variables before the nodes, because ReadField checks each binding against the declared types.
 * Faults go into one list passed down through the readers, and reading continues past them where
 * it can; text that is not JSON, or whose top is not an object, is refused at once. Literal values
 * go through TryConvert, which picks the conversion by the target .NET type and hands back a
 * reason when the value does not fit.
 */
using System.Collections;
using System.Text.Json;

namespace Brawlor.Engine;

/// <summary>Reads the tree file format (see TreeFormat.md) into a checked <see cref="BehaviourTreeAsset"/>.</summary>
internal static class BehaviourTreeJson
{
    /// <summary>
    /// One level of the tree costs two JSON levels, the node object and its "children" array. The
    /// library's default depth of 64 would be used up after some 30 levels of nodes.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// CheckKeys reports any key outside these lists, so a newly supported key must be added here
    /// as well as read below. "comment" is allowed but not read.
    /// </summary>
    private static readonly string[] TopKeys = { "name", "restartWhenComplete", "variables", "root", "comment" };
    private static readonly string[] NodeKeys = { "type", "name", "abort", "fields", "children", "comment" };
    private static readonly string[] VariableKeys = { "name", "type", "value", "comment" };

    public static BehaviourTreeAsset Parse(string json, string source)
    {
        var problems = new List<TreeProblem>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.TrimStart('\uFEFF'), Options); } // editors may leave a byte-order mark
        catch (JsonException ex)
        {
            var at = ex.LineNumber.HasValue ? $"line {ex.LineNumber + 1}, column {ex.BytePositionInLine + 1}: " : "";
            throw new BehaviourTreeLoadException(source, new[] { new TreeProblem("", $"{at}not valid JSON ({FirstSentence(ex.Message)})") });
        }
        // JsonElement values are unusable once the document is disposed. Whatever leaves this
        // block must be converted, as the values in TaskNode and TreeVariable are.
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
                throw new BehaviourTreeLoadException(source, new[] { new TreeProblem("", "a tree file holds one JSON object") });
            CheckKeys(top, TopKeys, "", "the file", problems);

            // A missing name falls back to the file's: "AI/robot_weak.json" gives "robot_weak". A
            // name that is not text is treated the same way.
            var name = top.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()! : Path.GetFileNameWithoutExtension(source);
            bool restart = true;
            if (top.TryGetProperty("restartWhenComplete", out var r))
            {
                if (r.ValueKind is JsonValueKind.True or JsonValueKind.False) restart = r.GetBoolean();
                else problems.Add(new("", "\"restartWhenComplete\" must be true or false"));
            }

            var variables = new List<TreeVariable>();
            var declared = new Dictionary<string, Type>(StringComparer.Ordinal);
            if (top.TryGetProperty("variables", out var vars)) ReadVariables(vars, variables, declared, problems);

            TaskNode? root = null;
            if (!top.TryGetProperty("root", out var rootEl)) problems.Add(new("", "the file has no \"root\" node"));
            else root = ReadNode(rootEl, null, -1, declared, problems);

            // A null root has put at least one entry in the list, so the exception has something
            // to show. The constructor below can still throw the same exception for what it alone
            // checks, such as child counts or an abort type on a task that is not a composite.
            if (problems.Count > 0 || root == null) throw new BehaviourTreeLoadException(source, problems);
            return new BehaviourTreeAsset(name, root, variables, restart, source);
        }
    }

    /// <summary>
    /// Fills list and declared together, and only with entries that pass every check. A bad entry
    /// is reported and skipped, and the rest are still read.
    /// </summary>
    private static void ReadVariables(JsonElement vars, List<TreeVariable> list, Dictionary<string, Type> declared, List<TreeProblem> problems)
    {
        if (vars.ValueKind != JsonValueKind.Array) { problems.Add(new("", "\"variables\" must be an array")); return; }
        int i = 0;
        foreach (var v in vars.EnumerateArray())
        {
            // Entries are named by position until their name is known. Counting here keeps the
            // position right when an earlier entry was skipped.
            var where = $"variables[{i++}]";
            if (v.ValueKind != JsonValueKind.Object) { problems.Add(new("", $"{where} must be an object with \"name\" and \"type\"")); continue; }
            CheckKeys(v, VariableKeys, "", where, problems);
            if (!v.TryGetProperty("name", out var ne) || ne.ValueKind != JsonValueKind.String || ne.GetString()!.Length == 0)
            {
                problems.Add(new("", $"{where} has no \"name\""));
                continue;
            }
            var name = ne.GetString()!;
            where = $"variable \"{name}\"";
            if (!v.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
            {
                problems.Add(new("", $"{where} has no \"type\""));
                continue;
            }
            if (!TaskRegistry.TryResolveVariable(te.GetString()!, out var type, out var problem))
            {
                problems.Add(new("", $"{where}: {problem}"));
                continue;
            }
            if (declared.ContainsKey(name)) { problems.Add(new("", $"{where} is declared twice")); continue; }
            // Stays null when "value" is left out, and the variable then keeps what its own
            // constructor gave it. An explicit null is refused if the variable holds a plain value
            // type such as float.
            object? value = null;
            if (v.TryGetProperty("value", out var ve))
            {
                var inner = TreeFields.SharedValueType(type) ?? typeof(object);
                if (!TryConvert(ve, inner, out value, out var bad)) { problems.Add(new("", $"{where}: bad value: {bad}")); continue; }
            }
            declared[name] = type;
            list.Add(new TreeVariable(name, type, value));
        }
    }

    /// <summary>
    /// Answers null when the node cannot be described, and only after adding a problem to the list;
    /// Parse relies on that. A null child makes its parent null too, up to the root.
    /// </summary>
    private static TaskNode? ReadNode(JsonElement el, string? parentPath, int index, Dictionary<string, Type> vars, List<TreeProblem> problems)
    {
        // Names the node before its type is known, for example "Selector / [2]".
        var fallbackPath = parentPath == null ? "root" : $"{parentPath} / [{index}]";
        if (el.ValueKind != JsonValueKind.Object) { problems.Add(new(fallbackPath, "a node must be a JSON object")); return null; }
        string? name = el.TryGetProperty("name", out var ne) && ne.ValueKind == JsonValueKind.String ? ne.GetString() : null;
        if (!el.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
        {
            problems.Add(new(fallbackPath + (name != null ? $" '{name}'" : ""), "the node has no \"type\""));
            return null;
        }
        var typeName = te.GetString()!;
        // Fields can only be looked up on a known type, so an unresolved one ends the reading of
        // this node, its children included.
        if (!TaskRegistry.TryResolveTask(typeName, out var type, out var problem))
        {
            var label = name != null ? $"{typeName} '{name}'" : typeName;
            problems.Add(new(parentPath == null ? label : $"{parentPath} / [{index}] {label}", problem!));
            return null;
        }
        var path = BehaviourTreeAsset.PathOf(parentPath, index, type, name);
        CheckKeys(el, NodeKeys, path, "the node", problems);
        var taskNode = new TaskNode(type, name);

        if (el.TryGetProperty("abort", out var ab))
        {
            // Enum.TryParse takes numbers in text as well, so "7" parses and IsDefined then
            // refuses it. "Self, LowerPriority" gives 1 | 2 = 3, which is Both, and passes. Case
            // must match.
            if (ab.ValueKind == JsonValueKind.String && Enum.TryParse<AbortType>(ab.GetString(), false, out var at) && Enum.IsDefined(at))
                taskNode.Abort = at;
            else problems.Add(new(path, $"\"abort\" must be one of None, Self, LowerPriority, Both, not {ab.GetRawText()}"));
        }

        if (el.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) problems.Add(new(path, "\"fields\" must be an object"));
            else foreach (var p in fields.EnumerateObject()) ReadField(taskNode, p, path, vars, problems);
        }

        if (el.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) problems.Add(new(path, "\"children\" must be an array"));
            else
            {
                int i = 0;
                bool lost = false;
                // Siblings are read even after one was lost, so that their faults are reported
                // too. The index counts every entry, so paths match the positions in the file.
                foreach (var k in kids.EnumerateArray())
                {
                    var child = ReadNode(k, path, i++, vars, problems);
                    if (child != null) taskNode.Children.Add(child);
                    else lost = true;
                }
                if (lost) return null; // already reported; child counts would mislead
            }
        }
        return taskNode;
    }

    /// <summary>
    /// Reads one of three forms: {"var": name} binds a variable, {"path": place} names a scene
    /// object, and anything else is a literal. The setting is added only after it has passed
    /// TreeFields.Check.
    /// </summary>
    private static void ReadField(TaskNode taskNode, JsonProperty p, string path, Dictionary<string, Type> vars, List<TreeProblem> problems)
    {
        var f = TreeFields.Find(taskNode.Type, p.Name);
        if (f == null) { problems.Add(new(path, $"{taskNode.Type.Name} has no field \"{p.Name}\"")); return; }
        var v = p.Value;
        FieldSetting setting;
        // Only an object with this key is a binding. An object such as {"x": 1, "y": 2} has
        // neither "var" nor "path" and falls through to the literal branch as a vector.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("var", out var varName))
        {
            if (varName.ValueKind != JsonValueKind.String) { problems.Add(new(path, $"field \"{p.Name}\": \"var\" must be a variable name")); return; }
            setting = new FieldSetting(f.Name, FieldSource.Variable, varName.GetString());
        }
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("path", out var scenePath))
        {
            if (scenePath.ValueKind != JsonValueKind.String) { problems.Add(new(path, $"field \"{p.Name}\": \"path\" must be a scene path")); return; }
            setting = new FieldSetting(f.Name, FieldSource.ScenePath, scenePath.GetString());
        }
        else
        {
            var ft = f.FieldType;
            // For a shared-variable field the literal is converted to the type the variable holds;
            // the variable around it is made for each task when the tree is built.
            var target = typeof(SharedVariable).IsAssignableFrom(ft) ? TreeFields.SharedValueType(ft) ?? typeof(object) : ft;
            if (!TryConvert(v, target, out var value, out var bad)) { problems.Add(new(path, $"field \"{p.Name}\": bad value: {bad}")); return; }
            setting = new FieldSetting(f.Name, FieldSource.Value, value);
        }
        var problem = TreeFields.Check(f, setting, vars);
        if (problem != null) { problems.Add(new(path, problem)); return; }
        taskNode.Fields.Add(setting);
    }

    /// <summary>
    /// Catches misspelt keys, which would otherwise be ignored without a sign. The match is
    /// case-sensitive, and an unknown key is only reported: reading goes on.
    /// </summary>
    private static void CheckKeys(JsonElement obj, string[] allowed, string path, string what, List<TreeProblem> problems)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                problems.Add(new(path, $"{what} has an unknown key \"{p.Name}\" (known: {string.Join(", ", allowed)})"));
    }

    /// <summary>Converts a JSON value to a field type; false with the reason when it does not fit.</summary>
    internal static bool TryConvert(JsonElement e, Type t, out object? value, out string? problem)
    {
        // JSON null can convert successfully to a null value, so callers must go by the returned
        // bool and not by the value.
        problem = Convert(e, t, out value);
        return problem == null;
    }

    /// <summary>
    /// Returns null on success and the reason on failure. Lists and arrays come back here through
    /// TryConvert for each item.
    /// </summary>
    private static string? Convert(JsonElement e, Type t, out object? value)
    {
        value = null;
        var want = TreeFields.TypeName(t);
        var declared = t;
        string Got() => e.ValueKind == JsonValueKind.String ? $"\"{e.GetString()}\"" : e.GetRawText();
        string Fail(string? why = null) => why ?? $"expected {Expectation(declared)}, got {Clip(Got())}";

        var under = Nullable.GetUnderlyingType(t);
        // Null suits reference types and nullable value types, and value is already null by then.
        // For a plain int or bool it is a fault.
        if (e.ValueKind == JsonValueKind.Null)
            return !t.IsValueType || under != null ? null : Fail();
        // A nullable type is handled as its underlying type from here on. That works because a
        // boxed int also fits an int? field.
        if (under != null) t = under;

        if (t == typeof(float) || t == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) return Fail();
            var d = e.GetDouble();
            if (t == typeof(float))
            {
                // Casting too large a double to float gives infinity and no exception, so 1e39 has
                // to be caught before the cast.
                if (Math.Abs(d) > float.MaxValue) return Fail($"{Got()} is outside the range of a float");
                value = (float)d;
            }
            else value = d;
            return null;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
        {
            // TryGetInt64 refuses fractions, so 2.5 fails here and is not rounded.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var l)) return Fail();
            // ChangeType throws when the number does not fit the narrower type, such as 300 for a
            // byte or -1 for a uint. The System prefix is needed because this class has a Convert
            // method of its own.
            try { value = System.Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture); }
            catch (OverflowException) { return Fail($"{Got()} is outside the range of {want}"); }
            return null;
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail();
            value = e.GetBoolean();
            return null;
        }
        if (t == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return Fail();
            value = e.GetString();
            return null;
        }
        if (t.IsEnum)
        {
            // IsDefined is needed because TryParse also accepts digits in quotes, whether or not a
            // member has that value.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var ev) && Enum.IsDefined(t, ev!))
            {
                value = ev;
                return null;
            }
            // Numbers are not tested with IsDefined, so a flags value without a name of its own
            // can be written, such as 5 for members 1 and 4.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var num))
            {
                value = Enum.ToObject(t, num);
                return null;
            }
            return Fail($"expected one of {string.Join(", ", Enum.GetNames(t))}, got {Clip(Got())}");
        }
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color))
        {
            int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
            var c = new float[4];
            // The fourth component starts at 1 and the others at 0. A colour given as [1, 0, 0] is
            // therefore opaque red, and a quaternion object without "w" gets w = 1.
            c[3] = 1f;
            if (!ReadComponents(e, c, n, t == typeof(Color))) return Fail();
            value = t == typeof(Vector2) ? new Vector2(c[0], c[1])
                : t == typeof(Vector3) ? new Vector3(c[0], c[1], c[2])
                : t == typeof(Vector4) ? new Vector4(c[0], c[1], c[2], c[3])
                : t == typeof(Quaternion) ? new Quaternion(c[0], c[1], c[2], c[3])
                : new Color(c[0], c[1], c[2], c[3]);
            return null;
        }
        if (t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) return Fail();
            var items = new List<object?>();
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The first bad item ends the conversion, and its zero-based position goes in
                // front of the reason. Nested lists stack these up, as in "item 2: item 0: ...".
                if (!TryConvert(item, elem, out var iv, out var ip)) return Fail($"item {i}: {ip}");
                items.Add(iv);
                i++;
            }
            // The element type is known only at run time, so the items are placed through the
            // untyped Array and IList calls. An array needs its length up front, which is why the
            // items are gathered first.
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(elem, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                value = arr;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var iv in items) list.Add(iv);
                value = list;
            }
            return null;
        }
        if (t == typeof(object))
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: value = e.GetString(); return null;
                // With no target type to go by, a number becomes a double, so 3 arrives as 3.0 and
                // not as an int.
                case JsonValueKind.Number: value = e.GetDouble(); return null;
                case JsonValueKind.True or JsonValueKind.False: value = e.GetBoolean(); return null;
            }
            return Fail("only text, numbers and true/false can be written for an untyped value");
        }
        // ReadField takes a field's "path" object before any conversion. A literal written in its
        // place ends up here, and the message names the forms that work.
        if (TreeFields.IsSceneReference(t))
            return Fail($"a {want} is given as {{\"path\": \"scene/path\"}} or bound to a variable, not {Clip(Got())}");
        return Fail($"values of type {want} cannot be written in a tree file");
    }

    /// <summary>
    /// Writes the components it finds into c and leaves the others at the caller's defaults. On
    /// false, c may be partly filled and must not be used.
    /// </summary>
    private static bool ReadComponents(JsonElement e, float[] c, int n, bool color)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int len = e.GetArrayLength();
            // An array must give all n components; only a colour may leave out the last one, its
            // alpha.
            if (len != n && !(color && len == 3)) return false;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) return false;
                c[i++] = (float)item.GetDouble();
            }
            return true;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // The object form may name some of the components, in any order: {"x": 2} as a Vector3
            // is (2, 0, 0).
            var names = color ? new[] { "r", "g", "b", "a" } : new[] { "x", "y", "z", "w" };
            int seen = 0;
            foreach (var p in e.EnumerateObject())
            {
                int k = Array.IndexOf(names, p.Name);
                // The test against n refuses "z" for a Vector2, where k = 2 and n = 2.
                if (k < 0 || k >= n || p.Value.ValueKind != JsonValueKind.Number) return false;
                c[k] = (float)p.Value.GetDouble();
                seen++;
            }
            // An empty object is refused rather than read as all defaults.
            return seen > 0;
        }
        if (color && e.ValueKind == JsonValueKind.String)
        {
            // A text that FromHex rejects with a FormatException becomes an ordinary conversion
            // fault, so reading can go on.
            try
            {
                var col = Color.FromHex(e.GetString()!);
                c[0] = col.r; c[1] = col.g; c[2] = col.b; c[3] = col.a;
                return true;
            }
            catch (FormatException) { return false; }
        }
        return false;
    }

    /// <summary>
    /// Wording for Convert's general failure message. A type added to Convert needs its line here
    /// too, or it is described by its type name alone.
    /// </summary>
    private static string Expectation(Type t)
    {
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)) return "a whole number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text in quotes";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4) || t == typeof(Quaternion)) return "[x, y, z, w]";
        if (t == typeof(Color)) return "[r, g, b, a] or \"#RRGGBB\"";
        if (t.IsArray || t.IsGenericType) return "an array";
        return "a " + TreeFields.TypeName(t);
    }

    /// <summary>
    /// Keeps a long raw value from swamping the message: 57 characters plus three dots make 60.
    /// </summary>
    private static string Clip(string s) => s.Length > 60 ? s[..57] + "..." : s;

    /// <summary>
    /// JsonException appends its own " LineNumber: ..." part to the message. Parse already prints
    /// the position, so the text is cut there and its closing full stop dropped.
    /// </summary>
    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (i > 0 ? m[..i] : m).TrimEnd('.', ' ');
    }
}
