using System.Reflection;
using ExtensionX;

namespace Brawlor.Tests.Content;

/// <summary>
/// Every resource key, panel name and table path the game declares is answered once the content is
/// registered: a mistyped path in a declaration fails here, not in a match where nothing shows.
/// </summary>
public class ResourceKeyTests
{
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The static fields and properties of type <typeparamref name="T"/> in the game, with their owner and name.</summary>
    internal static List<(string Name, T Value)> Declared<T>()
    {
        var list = new List<(string, T)>();
        foreach (var type in typeof(Main).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(Statics))
                if (f.FieldType == typeof(T)) list.Add(($"{type.FullName}.{f.Name}", (T)f.GetValue(null)!));
            foreach (var p in type.GetProperties(Statics))
                if (p.PropertyType == typeof(T) && p.GetIndexParameters().Length == 0 && p.GetMethod != null)
                    list.Add(($"{type.FullName}.{p.Name}", (T)p.GetValue(null)!));
        }
        return list;
    }

    [Fact]
    public void Every_declared_key_panel_name_and_table_path_is_registered_by_the_content()
    {
        using var g = new GameRuntime();
        GameScene.RegisterContent(g.Rt);
        // Registering starts the tunes rendering on worker threads; wait for them here, so that no
        // later test runs beside that work.
        foreach (var tune in global::Brawlor.Sounds.Music) Resources.Load(tune);
        var missing = new List<string>();

        var keys = Declared<ResKey>();
        Assert.True(keys.Count > 15, "the key declarations were not found");
        foreach (var (name, key) in keys)
            if (Resources.Load(key) == null) missing.Add($"{name}: nothing at \"{key}\"");

        var panels = typeof(Main).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(BaseUI))).Select(t => t.Name).ToHashSet();
        foreach (var (name, panel) in Declared<PanelName>())
        {
            if (!panels.Contains(panel.Value)) missing.Add($"{name}: no panel class {panel.Value}");
            if (Resources.Load("UI/" + panel.Value) is not SceneObject) missing.Add($"{name}: no template for {panel.Value}");
        }

        foreach (var type in typeof(Main).Assembly.GetTypes())
            if (type.GetCustomAttribute<ConfigInfo>() is { } table && Resources.Load(table.Path) == null)
                missing.Add($"{type.FullName}: no table at \"{table.Path}\"");

        foreach (var map in global::Brawlor.Maps.Names)
            if (Resources.Load(global::Brawlor.Maps.Folder[map]) == null) missing.Add($"Maps.Folder: no layout for {map}");

        Assert.True(missing.Count == 0, "declared but not registered:\n" + string.Join("\n", missing));
        Assert.Empty(g.Errors);
    }
}
