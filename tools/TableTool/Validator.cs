/*
 * Checks the loaded design tables against each other and returns the faults as a list of
 * Diagnostic instead of stopping at the first one. Check runs the rules in a fixed order, and each
 * rule adds to the same list through At, which turns a row and field into a file position. Rules
 * on a single cell go over the Good rows, while rules that count rows or look up ids first ask
 * whether the table concerned is Complete, so that a row lost in reading does not cause false
 * follow-up errors. Cross-table lookups treat an id as a row position, which CheckIds enforces.
 * CheckRoot comes after the table rules and tests the groups that the GameConfig record selects.
 */
using System.Text.RegularExpressions;

namespace TableTool;

/// <summary>
/// Rejects a data set the game cannot use. Every message names the file, the line and the column of the
/// cell at fault. Rules that need another table run only when that table was read completely.
/// </summary>
public static partial class Validator
{
    public const int MaxItemId = 127;   // item rows index 7-bit task counters
    public const int MinNames = 99;     // robot names are drawn from 1..99
    public const int MinBoxes = 9;      // the chest draws nine distinct rows
    public const int SignDays = 7;

    /// <summary>
    /// The set must hold every table named below, even one with read errors, because a missing key
    /// throws here instead of becoming a diagnostic. An empty result means that the data passed.
    /// </summary>
    public static List<Diagnostic> Check(IReadOnlyDictionary<string, Table> set)
    {
        var d = new List<Diagnostic>();
        foreach (var t in set.Values) CheckIds(t, d);

        var level = set["LevelConfig"]; var ai = set["AIConfig"]; var role = set["RoleConfig"];
        var wep = set["WeponResConfig"]; var items = set["RoleSkinsConfig"]; var att = set["RoleAttConfig"];
        var box = set["BoxConfig"]; var gold = set["SkinsGoldConfig"]; var sign = set["SignConfig"];
        var names = set["NameConfig"]; var lang = set["LanguageConfig"]; var root = set["GameConfig"];

        // RefRange skips malformed ranges without a word and relies on this call to report them. A
        // table newly given to RefRange must therefore be added here too.
        CheckRanges(level, d); CheckRanges(ai, d);
        foreach (var (t, f) in new[] { (level, "Map"), (role, "model"), (role, "helmet"), (role, "icon"), (role, "speedEffect"),
                     (role, "hitEffect"), (role, "speedblastEffect"), (wep, "res"), (wep, "icon") })
            CheckName(t, f, d);
        CheckLevels(level, ai, d);
        CheckAi(ai, role, wep, d);
        CheckItems(items, role, wep, lang, d);
        CheckMapIds(role, items, 2, d);
        CheckMapIds(wep, items, 1, d);
        CheckPositive(box, "num", d);
        CheckPositive(gold, "goldNum", d);
        CheckPositive(gold, "weaponGold", d);
        CheckSign(sign, role, wep, d);
        CheckNames(names, d);
        CheckLanguage(lang, d);
        CheckAttributes(att, d);
        CheckRoot(set, d);
        // The count is judged only for a complete table: with one of seven days unreadable, six
        // rows would otherwise be reported as a short calendar on top of the read error.
        if (sign.Complete && sign.Rows.Count < SignDays)
            d.Add(At(sign, null, null, $"SignConfig has {sign.Rows.Count} day(s); the calendar has {SignDays}"));
        if (gold.Complete && gold.Rows.Count == 0)
            d.Add(At(gold, null, null, "SkinsGoldConfig is empty; every purchase needs a price"));
        return d;
    }

    /// <summary>A diagnostic at a cell (row and column), at a row, or at the file's header.</summary>
    private static Diagnostic At(Table t, Row? r, string? field, string message)
    {
        if (r == null) return new Diagnostic(t.Path, 1, 1, message);
        // Columns is indexed by the field's position in the table definition, so the field must be
        // one that the definition knows. A fault of the whole row points at column 1.
        int col = field == null ? 1 : r.Columns[t.Def.IndexOf(field)];
        var where = field == null ? $"{t.Def.Name} row {r.Number}" : $"{t.Def.Name} row {r.Number}, column {field}";
        return new Diagnostic(t.Path, r.Line, col, $"{where}: {message}");
    }

    /// <summary>
    /// Demands that the id in the first column equals the row's number. Has and CheckMapIds use ids
    /// as row positions, so they give right answers only while this rule holds.
    /// </summary>
    private static void CheckIds(Table t, List<Diagnostic> d)
    {
        foreach (var r in t.Good)
            if (r.Values[0] is int id && id != r.Number)
                d.Add(At(t, r, "id", $"id {id} is out of order: ids run 1..N in file order, so this row must be {r.Number}"));
    }

    /// <summary>
    /// Checks each field marked as a range, as integers or floats. The length is tested first
    /// because the order test reads both ends. Equal ends are allowed: 3 to 3 is a valid range of
    /// one value, 4 to 3 is not.
    /// </summary>
    private static void CheckRanges(Table t, List<Diagnostic> d)
    {
        foreach (var r in t.Good)
            foreach (var f in t.Def.Fields)
            {
                if (!f.IsRange) continue;
                var v = t.Get(r, f.Name);
                if (v is int[] ia)
                {
                    if (ia.Length != 2) d.Add(At(t, r, f.Name, $"a range is two values 'min{Sources.ArraySeparator}max', found {ia.Length}"));
                    else if (ia[0] > ia[1]) d.Add(At(t, r, f.Name, $"range {ia[0]}{Sources.ArraySeparator}{ia[1]} is not in order (min first)"));
                }
                else if (v is float[] fa)
                {
                    if (fa.Length != 2) d.Add(At(t, r, f.Name, $"a range is two values 'min{Sources.ArraySeparator}max', found {fa.Length}"));
                    else if (fa[0] > fa[1]) d.Add(At(t, r, f.Name, $"range {fa[0]}{Sources.ArraySeparator}{fa[1]} is not in order (min first)"));
                }
            }
    }

    /// <summary>Scene and resource names are looked up exactly: no empty name, no blanks at either end.</summary>
    private static void CheckName(Table t, string field, List<Diagnostic> d)
    {
        foreach (var r in t.Good)
        {
            var v = t.Str(r, field);
            if (v.Length == 0) d.Add(At(t, r, field, "the name is empty"));
            else if (v.Trim().Length != v.Length) d.Add(At(t, r, field, $"'{v}' has blanks at its ends; names are looked up exactly"));
        }
    }

    /// <summary>
    /// With ids running 1..N, a bounds test replaces a search: for 5 rows, 1 and 5 exist while 0
    /// and 6 do not. Callers test Complete first, since the row count of a partly read table proves
    /// nothing.
    /// </summary>
    private static bool Has(Table t, int id) => id >= 1 && id <= t.Rows.Count;

    /// <summary>
    /// Testing the two ends is enough, because ids have no gaps: if 2 and 6 exist, so do 3 to 5.
    /// </summary>
    private static void RefRange(Table t, Row r, string field, Table target, string what, List<Diagnostic> d)
    {
        if (!target.Complete) return;
        var a = t.Ints(r, field);
        if (a.Length != 2 || a[0] > a[1]) return; // reported as a range fault
        foreach (var id in a)
            if (!Has(target, id))
                d.Add(At(t, r, field, $"{what} {id} does not exist ({target.Def.Name} has ids 1..{target.Rows.Count})"));
    }

    private static void CheckLevels(Table level, Table ai, List<Diagnostic> d)
    {
        foreach (var r in level.Good)
        {
            if (level.Int(r, "killNum") <= 0) d.Add(At(level, r, "killNum", "the kill target must be above 0"));
            int aiNum = level.Int(r, "AINum"), strong = level.Int(r, "StrongNum");
            if (aiNum < 0) d.Add(At(level, r, "AINum", "the robot count cannot be negative"));
            // Strong robots are part of the robot count, not added to it: 3 of 5 fits, 6 of 5 does
            // not. A negative robot count fails this test as well, so such a row gets two
            // diagnostics.
            if (strong < 0 || strong > aiNum) d.Add(At(level, r, "StrongNum", $"{strong} strong robots do not fit in {aiNum} robots"));
            RefRange(level, r, "StrongNumRange", ai, "AI kind", d);
            RefRange(level, r, "WeakNumRange", ai, "AI kind", d);
            // The three values are read by position, so the length test has to guard the rules in
            // the else branch. The chance accepts both 0 and 1000.
            var sp = level.Ints(r, "SpecialAiInfo");
            if (sp.Length != 3)
                d.Add(At(level, r, "SpecialAiInfo", $"needs three values 'AI kind{Sources.ArraySeparator}chance in 1000{Sources.ArraySeparator}tries', found {sp.Length}"));
            else
            {
                if (ai.Complete && !Has(ai, sp[0])) d.Add(At(level, r, "SpecialAiInfo", $"AI kind {sp[0]} does not exist (AIConfig has ids 1..{ai.Rows.Count})"));
                if (sp[1] < 0 || sp[1] > 1000) d.Add(At(level, r, "SpecialAiInfo", $"chance {sp[1]} is not between 0 and 1000"));
                if (sp[2] < 0) d.Add(At(level, r, "SpecialAiInfo", $"tries {sp[2]} cannot be negative"));
            }
            foreach (var f in new[] { "JewelNum", "AddSpeedNum", "GoldNum", "SurperSpeedNum", "RotateNum", "BladeFrameNum", "GreatAxeNum", "SawBladeNum", "SpearLauncherNum", "GoldLevel", "failGoldLevel" })
                if (level.Int(r, f) < 0) d.Add(At(level, r, f, "cannot be negative"));
        }
    }

    private static void CheckAi(Table ai, Table role, Table wep, List<Diagnostic> d)
    {
        foreach (var r in ai.Good)
        {
            RefRange(ai, r, "WeponResRange", wep, "weapon", d);
            RefRange(ai, r, "RoleResRange", role, "skin", d);
            foreach (var f in new[] { "SpeedRange", "weaponLengthRange", "sizeRange" })
            {
                var a = ai.Floats(r, f);
                // Only the lower end is tested. CheckRanges already reports a minimum above its
                // maximum, so a positive minimum in an ordered range makes the upper end positive
                // too.
                if (a.Length == 2 && a[0] <= 0) d.Add(At(ai, r, f, "must be above 0"));
            }
        }
    }

    /// <summary>
    /// Works in two passes: first each item row by itself, then the item table as a whole against
    /// the weapons and skins. CheckMapIds tests the same link from the other side.
    /// </summary>
    private static void CheckItems(Table items, Table role, Table wep, Table lang, List<Diagnostic> d)
    {
        foreach (var r in items.Good)
        {
            if (r.Id > MaxItemId) d.Add(At(items, r, "id", $"item id {r.Id} is above {MaxItemId}; item ids must stay below 128"));
            // The kind decides which table role_id points into: 1 means weapons, 2 means skins.
            // With any other kind, role_id cannot be looked up and only the kind is reported.
            int kind = r.SubId(items.Def);
            int id = items.Int(r, "role_id"), type = items.Int(r, "type"), task = items.Int(r, "task_type");
            if (kind == 1) { if (wep.Complete && !Has(wep, id)) d.Add(At(items, r, "role_id", $"weapon {id} does not exist (WeponResConfig has ids 1..{wep.Rows.Count})")); }
            else if (kind == 2) { if (role.Complete && !Has(role, id)) d.Add(At(items, r, "role_id", $"skin {id} does not exist (RoleConfig has ids 1..{role.Rows.Count})")); }
            else d.Add(At(items, r, "sub_id", $"item kind {kind} is neither 1 (weapon) nor 2 (skin)"));
            if (type < 1 || type > 4) d.Add(At(items, r, "type", $"route {type} is not 1 Gold, 2 Chest, 3 AD or 4 Achievenment"));
            if (task < 0 || task > 8) d.Add(At(items, r, "task_type", $"task type {task} is not between 0 and 8"));
            // Route 4 needs a task type, a target and a title key together, while route 3 needs a
            // target but must leave the task type at 0. Routes 1 and 2 have no such demands.
            if (type == 4)
            {
                if (task == 0) d.Add(At(items, r, "task_type", "an achievement item needs a task type"));
                if (items.Int(r, "num") <= 0) d.Add(At(items, r, "num", "an achievement needs a target above 0"));
                if (items.Int(r, "task") == 0) d.Add(At(items, r, "task", "an achievement needs the localization key of its title"));
            }
            if (type == 3)
            {
                if (items.Int(r, "num") <= 0) d.Add(At(items, r, "num", "a video item needs the number of videos above 0"));
                // Its counter moves only for the videos spent on it in the shop; a task type would count events too.
                if (task != 0) d.Add(At(items, r, "task_type", "a video item counts only its own videos: task type must be 0"));
            }
            // Key 0 stands for no text and is passed over here; for route 4 it has already been
            // reported above. Other keys are searched by id, whatever the route.
            int key = items.Int(r, "task");
            if (key != 0 && lang.Complete && lang.Rows.Find(x => x.Id == key) == null)
                d.Add(At(items, r, "task", $"localization key {key} does not exist in LanguageConfig"));
        }
        // One unread item row could be the very one that lists a skin, so the search for unlisted
        // entries would raise false errors on an incomplete table.
        if (!items.Complete) return;
        // Each skin and weapon is listed exactly once.
        foreach (var (kind, target, what) in new[] { (1, wep, "weapon"), (2, role, "skin") })
        {
            if (!target.Complete) continue;
            // A new map for each kind keeps weapon 3 and skin 3 apart. It holds the first row of
            // each id, so a second and a third listing both refer back to that first row.
            var seen = new Dictionary<int, Row>();
            foreach (var r in items.Good)
            {
                if (r.SubId(items.Def) != kind) continue;
                int id = items.Int(r, "role_id");
                if (seen.TryGetValue(id, out var first))
                    d.Add(At(items, r, "role_id", $"{what} {id} is already listed in row {first.Number}"));
                else seen[id] = r;
            }
            foreach (var t in target.Good)
                if (!seen.ContainsKey(t.Id))
                    d.Add(At(target, t, "id", $"{what} {t.Id} has no item row in RoleSkinsConfig (the shop would never show it)"));
        }
    }

    /// <summary>
    /// Tests the link back from a skin or weapon to its item row. For skin 4 with map_id 12, item
    /// row 12 (index 11) must have kind 2 and role_id 4. An item row that exists but belongs to
    /// something else is a fault as well.
    /// </summary>
    private static void CheckMapIds(Table t, Table items, int kind, List<Diagnostic> d)
    {
        if (!items.Complete) return;
        foreach (var r in t.Good)
        {
            int m = t.Int(r, "map_id");
            var item = Has(items, m) ? items.Rows[m - 1] : null;
            if (item == null) d.Add(At(t, r, "map_id", $"item row {m} does not exist in RoleSkinsConfig"));
            else if (item.SubId(items.Def) != kind || items.Int(item, "role_id") != r.Id)
                d.Add(At(t, r, "map_id", $"item row {m} is not the row of {(kind == 1 ? "weapon" : "skin")} {r.Id}"));
        }
    }

    private static void CheckPositive(Table t, string field, List<Diagnostic> d)
    {
        foreach (var r in t.Good)
            if (t.Int(r, field) <= 0) d.Add(At(t, r, field, "must be above 0"));
    }

    /// <summary>
    /// Takes exactly three whole numbers, with blanks allowed around each. Minus signs pass, so
    /// that "1,0,-5" reaches the rule for gold amounts and gets its clearer message.
    /// </summary>
    private static readonly Regex RewardItem = new(@"^\s*(-?\d+)\s*,\s*(-?\d+)\s*,\s*(-?\d+)\s*$", RegexOptions.CultureInvariant);

    private static void CheckSign(Table sign, Table role, Table wep, List<Diagnostic> d)
    {
        foreach (var r in sign.Good)
        {
            var s = sign.Str(r, "reward");
            if (s.Trim().Length == 0) { d.Add(At(sign, r, "reward", "the day has no reward")); continue; }
            // Split keeps empty parts, so a trailing ';' is an error: "1,0,100;" gives a second,
            // empty item that fails the pattern. Items are numbered from 1 in the messages.
            var parts = s.Split(';');
            for (int n = 0; n < parts.Length; n++)
            {
                var m = RewardItem.Match(parts[n]);
                if (!m.Success)
                {
                    d.Add(At(sign, r, "reward", $"item {n + 1} '{parts[n]}' is not 'kind,id,count' (items are joined by ';')"));
                    continue;
                }
                int kind = int.Parse(m.Groups[1].Value), id = int.Parse(m.Groups[2].Value), count = int.Parse(m.Groups[3].Value);
                // The kind selects the value that is tested: the count for gold, the id for a skin
                // or a weapon.
                switch (kind)
                {
                    case 1:
                        if (count <= 0) d.Add(At(sign, r, "reward", $"item {n + 1}: a gold amount must be above 0"));
                        break;
                    case 2:
                        if (role.Complete && !Has(role, id)) d.Add(At(sign, r, "reward", $"item {n + 1}: skin {id} does not exist"));
                        break;
                    case 3:
                        if (wep.Complete && !Has(wep, id)) d.Add(At(sign, r, "reward", $"item {n + 1}: weapon {id} does not exist"));
                        break;
                    default:
                        d.Add(At(sign, r, "reward", $"item {n + 1}: kind {kind} is not 1 gold, 2 skin or 3 weapon"));
                        break;
                }
            }
        }
    }

    private static void CheckNames(Table names, List<Diagnostic> d)
    {
        foreach (var r in names.Good)
            if (string.IsNullOrWhiteSpace(names.Str(r, "name"))) d.Add(At(names, r, "name", "the name is empty"));
    }

    /// <summary>
    /// Matches a bare number in braces, such as {0}; a placeholder with a format, such as {0:00},
    /// is not matched.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)\}", RegexOptions.CultureInvariant);

    /// <summary>Texts the game asks for by number, with the placeholders it fills in.</summary>
    private static readonly (int key, string placeholders, string use)[] FixedTexts =
    {
        (108, "0", "the kills still needed on the match screen"),
        (113, "", "the toast for too little gold"),
        (149, "0", "the revive offer's kills still needed, one"),
        (150, "0", "the revive offer's kills still needed, several"),
        (151, "0", "the one kill still needed on the match screen"),
    };

    private static void CheckLanguage(Table lang, List<Diagnostic> d)
    {
        // A fixed key may sit in a row that failed to read, so its absence is reported only when
        // the whole table was read.
        if (lang.Complete)
            foreach (var (key, ph, use) in FixedTexts)
            {
                var row = lang.Rows.Find(x => x.Id == key);
                if (row == null) d.Add(At(lang, null, null, $"LanguageConfig has no key {key} ({use})"));
                else if (Placeholders(lang.Str(row, "English")) != ph)
                    d.Add(At(lang, row, "English", $"key {key} ({use}) takes {(ph.Length == 0 ? "no placeholder" : "the placeholder {" + ph + "}")}"));
            }
        foreach (var r in lang.Good)
        {
            var english = lang.Str(r, "English");
            // The English text sets the placeholders that each translation has to repeat. Without
            // this rule a translation could drop a number the player needs to see.
            var expected = Placeholders(english);
            foreach (var col in Schema.LanguageColumns)
            {
                var text = lang.Str(r, col);
                // An empty text ends the checks for this column, so it does not also produce a
                // placeholder error.
                if (text.Trim().Length == 0) { d.Add(At(lang, r, col, "the translation is empty")); continue; }
                if (Placeholders(text) != expected)
                    d.Add(At(lang, r, col, $"placeholders {Show(Placeholders(text))} differ from the English text's {Show(expected)}"));
                // A trial run of the formatting finds stray braces that the pattern cannot see.
                // Four arguments are passed, so {0} to {3} work, while {4} fails here with the
                // same message as a lone brace.
                try { _ = string.Format(text, 0, 0, 0, 0); }
                catch (FormatException) { d.Add(At(lang, r, col, "braces must be doubled ({{ }}) except around a placeholder such as {0}")); }
            }
        }
    }

    /// <summary>
    /// Gives the distinct numbers in ascending order, so "{1} of {0}, {1}" becomes "0,1".
    /// Translations may therefore reorder or repeat placeholders and still match. A text without
    /// any gives an empty string, the form FixedTexts uses for none.
    /// </summary>
    private static string Placeholders(string s)
    {
        var set = new SortedSet<int>();
        foreach (Match m in Placeholder.Matches(s)) set.Add(int.Parse(m.Groups[1].Value));
        return string.Join(",", set);
    }

    /// <summary>
    /// Puts the braces back for messages: "0,1" is shown as "{0},{1}".
    /// </summary>
    private static string Show(string p) => p.Length == 0 ? "(none)" : "{" + p.Replace(",", "},{") + "}";

    /// <summary>
    /// Zero is accepted for both fields, unlike in CheckPositive.
    /// </summary>
    private static void CheckAttributes(Table att, List<Diagnostic> d)
    {
        foreach (var r in att.Good)
        {
            if (att.Int(r, "gold") < 0) d.Add(At(att, r, "gold", "a price cannot be negative"));
            if (att.Int(r, "level") < 0) d.Add(At(att, r, "level", "a level cannot be negative"));
        }
    }

    /// <summary>
    /// Follows the group numbers in the first GameConfig record to the tables they select. It stops
    /// early if GameConfig is incomplete, because the first row read might then not be record 1.
    /// </summary>
    private static void CheckRoot(IReadOnlyDictionary<string, Table> set, List<Diagnostic> d)
    {
        var root = set["GameConfig"];
        if (!root.Complete) return;
        if (root.Rows.Count == 0) { d.Add(At(root, null, null, "GameConfig has no record 1; the game reads everything through it")); return; }
        var r = root.Rows[0];
        // Groups the game addresses both by group position and by id: they must start at 1 in id order.
        var byId = new HashSet<string> { "levelConfig", "weponresConfig", "aiConfig", "roleConfig", "nameConfig" };
        foreach (var f in root.Def.Fields)
        {
            // These two fields do not select a table, and TableOf would throw on them.
            if (f.Name is "id" or "extraGroup") continue;
            var tableName = TableOf(f.Name);
            var t = set[tableName];
            if (!t.Complete) continue;
            int g = root.Int(r, f.Name);
            // FindAll keeps file order, so an index in this list is the position within the group
            // that the rules below compare with ids and levels.
            var group = t.Rows.FindAll(x => x.SubId(t.Def) == g);
            if (group.Count == 0) { d.Add(At(root, r, f.Name, $"no {tableName} row has group {g}")); continue; }
            // Position and id agree only if the group opens the table: a group with ids 3 and 4
            // fails at position 1. The loop stops at the first mismatch, since one shift would put
            // the later rows out of step too.
            if (byId.Contains(f.Name))
                for (int k = 0; k < group.Count; k++)
                    if (group[k].Id != k + 1)
                    {
                        d.Add(At(root, r, f.Name, $"{tableName} group {g} must start at id 1 and run in id order, but its position {k + 1} is id {group[k].Id} ({Path.GetFileName(t.Path)} line {group[k].Line})"));
                        break;
                    }
            // Levels must run 1, 2, 3 without gaps within the group: levels 1, 2, 4 are reported
            // at position 3. The diagnostic points at the attribute row, not at the GameConfig
            // cell.
            if (f.Name is "moveSpeedAtt" or "weaponGrowtnAtt" or "weaponLengthAtt")
                for (int k = 0; k < group.Count; k++)
                    if (t.Int(group[k], "level") != k + 1)
                    {
                        d.Add(At(t, group[k], "level", $"position {k + 1} of the {f.Name} group (group {g}) must stand for level {k + 1}"));
                        break;
                    }
            if (f.Name == "nameConfig" && group.Count < MinNames)
                d.Add(At(root, r, f.Name, $"name group {g} has {group.Count} names; robots draw names 1..{MinNames}"));
            if (f.Name == "boxConfig" && group.Count < MinBoxes)
                d.Add(At(root, r, f.Name, $"box group {g} has {group.Count} rows; the chest draws {MinBoxes} distinct ones"));
        }
    }

    /// <summary>
    /// Maps a GameConfig field to the table its group number refers to; four fields pick groups
    /// from the one RoleAttConfig. A field added to GameConfig needs an entry here or a place among
    /// those CheckRoot skips, otherwise the check ends in an exception instead of a diagnostic.
    /// </summary>
    public static string TableOf(string rootField) => rootField switch
    {
        "levelConfig" => "LevelConfig",
        "roleAttConfig" or "moveSpeedAtt" or "weaponGrowtnAtt" or "weaponLengthAtt" => "RoleAttConfig",
        "weponresConfig" => "WeponResConfig",
        "aiConfig" => "AIConfig",
        "roleConfig" => "RoleConfig",
        "boxConfig" => "BoxConfig",
        "roleskinsConfig" => "RoleSkinsConfig",
        "nameConfig" => "NameConfig",
        "skinsgoldConfig" => "SkinsGoldConfig",
        "signConfig" => "SignConfig",
        "languageConfig" => "LanguageConfig",
        _ => throw new ArgumentException(rootField),
    };
}
