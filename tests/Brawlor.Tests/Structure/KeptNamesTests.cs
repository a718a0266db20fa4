using System.Text.RegularExpressions;

namespace Brawlor.Tests.Structure;

/// <summary>
/// The README lists names that look misspelt but are fixed by stored data, resource paths or callers:
/// each must still be in the game's source, so that a well-meant "fix" fails here and not in a save file.
/// </summary>
public class KeptNamesTests
{
    private const string Start = "Names kept as they are on purpose";
    private const string End = "Words of the game";

    /// <summary>The backticked and quoted names of the README's list (a member's last part: `Log.Waring` → Waring).</summary>
    internal static List<string> ListedNames(string readme)
    {
        int from = readme.IndexOf(Start, StringComparison.Ordinal);
        int to = readme.IndexOf(End, from + 1, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, "the README has no list of names kept on purpose");
        var section = readme[from..to];
        var names = new List<string>();
        foreach (var m in Regex.Matches(section, "`([^`]+)`|\"([^\"]+)\"").Cast<System.Text.RegularExpressions.Match>())
        {
            var text = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            if (text.Contains('/') && text.Contains(".cs")) continue; // the path of this test
            foreach (var part in text.Split(" / "))
                names.Add(part.Split('.').Last().Split('/')[0]);
        }
        return names;
    }

    [Fact]
    public void Every_name_kept_on_purpose_is_still_in_the_source()
    {
        var readme = File.ReadAllText(Path.Combine(Maps.MapSceneTests.RepoRoot(), "README.md"));
        var names = ListedNames(readme);
        Assert.True(names.Count > 40, "the list was not read: " + string.Join(", ", names));
        var missing = Missing(names, string.Join("\n", LayerCheck.GameSources().Select(s => s.Text)));
        Assert.True(missing.Count == 0, "names the README keeps on purpose that the source no longer has: " + string.Join(", ", missing));
    }

    /// <summary>The names that do not occur as a whole word in <paramref name="source"/>.</summary>
    internal static List<string> Missing(IEnumerable<string> names, string source)
        => names.Where(n => !Regex.IsMatch(source, $@"(?<![A-Za-z0-9_]){Regex.Escape(n)}(?![A-Za-z0-9_])")).ToList();

    [Fact]
    public void A_kept_name_that_was_fixed_is_reported()
    {
        var readme = $"{Start}:\n- match: `SetCamara`, `Log.Waring`, \"P_Effect_Weapen_01/02\"\n{End}";
        var names = ListedNames(readme);
        Assert.Equal(new[] { "SetCamara", "Waring", "P_Effect_Weapen_01" }, names);
        const string fixedSource = "void SetCamera() { Log.Waring(\"P_Effect_Weapen_01\"); } int SetCamaraX;";
        Assert.Equal(new[] { "SetCamara" }, Missing(names, fixedSource));
    }
}
