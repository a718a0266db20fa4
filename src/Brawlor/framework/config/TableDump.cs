using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ExtensionX
{
    /// <summary>Prints a design table as JSON lines, one record per line in file order (the --dump-table option).</summary>
    public static class TableDump
    {
        /// <summary>
        /// Only types listed here can be dumped, and the same list fills the error text for an
        /// unknown name, so a new table must be added here.
        /// </summary>
        public static readonly Type[] Tables =
        {
            typeof(AIConfig), typeof(BoxConfig), typeof(GameConfig), typeof(LanguageConfig), typeof(LevelConfig),
            typeof(NameConfig), typeof(RoleAttConfig), typeof(RoleConfig), typeof(RoleSkinsConfig), typeof(SignConfig),
            typeof(SkinsGoldConfig), typeof(WeponResConfig),
        };

        /// <summary>0 after printing, 2 for an unknown table name, 3 (the run failed) when the table cannot be read.</summary>
        // The host's exit code for a run that failed; 1 means "no display" there.
        public const int Failed = 3;

        public static int Run(string name, TextWriter output, TextWriter? error = null)
        {
            error ??= Console.Error;
            var type = Array.Find(Tables, t => t.Name == name);
            if (type == null)
            {
                error.WriteLine($"brawlor: unknown table '{name}'; the tables are: {string.Join(", ", Array.ConvertAll(Tables, t => t.Name))}");
                return 2;
            }
            // Read through the engine's resource store like the game does; outside a run, start a headless one.
            string? tempData = null;
            EngineRuntime? own = null;
            if (EngineRuntime.CurrentOrNull == null)
            {
                tempData = Path.Combine(Path.GetTempPath(), "brawlor-dump-" + Guid.NewGuid().ToString("N"));
                own = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = tempData, EchoLog = false });
            }
            try
            {
                var records = (BaseConfig[])typeof(ConfigMgr).GetMethod(nameof(ConfigMgr.GetAllConfig))!
                    .MakeGenericMethod(type).Invoke(ConfigMgr.Instance, null)!;
                foreach (var r in records) output.WriteLine(ToJson(r));
                return 0;
            }
            catch (TargetInvocationException ex) when (ex.InnerException is ConfigLoadException load)
            {
                error.WriteLine("brawlor: " + load.Message);
                return Failed;
            }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or InvalidOperationException or InvalidDataException)
            {
                // Whatever a table holds, the dump answers with one line, never a stack trace.
                var inner = (ex as TargetInvocationException)?.InnerException ?? ex;
                error.WriteLine($"brawlor: the table {name} cannot be printed: {inner.GetType().Name}: {inner.Message}");
                return Failed;
            }
            finally
            {
                own?.Dispose();
                if (tempData != null)
                    try { Directory.Delete(tempData, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        /// <summary>One record as a JSON object: id, sub_id (not for the root table), then the fields without underscore.</summary>
        public static string ToJson(BaseConfig r)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, Options))
            {
                w.WriteStartObject();
                w.WriteNumber("id", r.id);
                if (r is not GameConfig) w.WriteNumber("sub_id", r.sub_id);
                foreach (var f in BaseConfig.TableFields(r.GetType()))
                {
                    // Drops the first character whatever it is, so _killNum prints as killNum; a
                    // table field must therefore start with its underscore.
                    w.WritePropertyName(f.Name.AsSpan(1));
                    WriteValue(w, f.GetValue(r));
                }
                w.WriteEndObject();
            }
            // The writer buffers its output, so the stream is complete only after the inner using
            // block has disposed it.
            return System.Text.Encoding.UTF8.GetString(ms.ToArray());
        }

        private static void WriteValue(Utf8JsonWriter w, object? v)
        {
            switch (v)
            {
                case null: w.WriteNullValue(); break;
                case int i: w.WriteNumberValue(i); break;
                case long l: w.WriteNumberValue(l); break;
                // JSON has no number for NaN or infinity and the writer throws on them. The
                // guarded cases take finite values, and the unguarded ones below write the rest as
                // strings, for example "NaN".
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                case float f: w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case double d: w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                case bool b: w.WriteBooleanValue(b); break;
                case string s: w.WriteStringValue(s); break;
                case BaseConfig c: w.WriteNumberValue(c.id); break;  // a resolved reference prints as its id
                // Elements go through this same switch, so a group of three records with ids 1, 2
                // and 3 prints as [1,2,3], not as nested objects.
                case Array a:
                    w.WriteStartArray();
                    foreach (var e in a) WriteValue(w, e);
                    w.WriteEndArray();
                    break;
                default: w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }
}
