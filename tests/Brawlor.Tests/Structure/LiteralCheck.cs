using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brawlor.Tests.Structure;

/// <summary>
/// Finds resource paths and panel names written as string literals outside the places allowed to spell
/// them: content (which registers the assets), and the declaration of a key (<c>new ResKey("…")</c>,
/// <c>ResFolder</c>, <c>PanelName</c>, a table's <c>[ConfigInfo("…")]</c>). Everywhere else the game
/// names a resource through its key and a panel through its class.
/// </summary>
internal static class LiteralCheck
{
    /// <summary>Folders whose files register what they name.</summary>
    public static readonly string[] RegisteringFolders = { "content" };

    private static readonly string[] KeyTypes = { "ResKey", "ResFolder", "PanelName" };
    private const string TableAttribute = "ConfigInfo";

    /// <summary>
    /// The literals in <paramref name="sources"/> that spell a resource path or a panel name outside a
    /// registering folder or a key declaration, one line each ("file(line): … ").
    /// </summary>
    public static List<string> Run(IEnumerable<(string Path, string Text)> sources, IEnumerable<string>? assetFolders = null)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, parse, s.Path)).ToList();

        var panels = PanelClasses(trees);
        var roots = new HashSet<string>(assetFolders ?? AssetFolders(), StringComparer.Ordinal);
        foreach (var tree in trees)
            foreach (var lit in Literals(tree.GetRoot()))
                if (IsDeclaration(lit.Node) && FirstSegment(lit.Text) is { } root) roots.Add(root);

        var found = new List<string>();
        foreach (var tree in trees)
        {
            if (RegisteringFolders.Contains(tree.FilePath.Split('/')[0])) continue;
            foreach (var lit in Literals(tree.GetRoot()))
            {
                if (IsDeclaration(lit.Node)) continue;
                int line = lit.Node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (FirstSegment(lit.Text) is { } root && roots.Contains(root))
                    found.Add($"{tree.FilePath}({line}): resource path \"{lit.Text}\" written out; name it by its key");
                else if (panels.Contains(lit.Text))
                    found.Add($"{tree.FilePath}({line}): panel name \"{lit.Text}\" written out; name it by its class");
            }
        }
        return found;
    }

    /// <summary>The folders of the data files shipped as resources (tables, trees, maps).</summary>
    public static IEnumerable<string> AssetFolders()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        return Directory.Exists(assets) ? Directory.EnumerateDirectories(assets).Select(Path.GetFileName).OfType<string>() : Array.Empty<string>();
    }

    // String literals and the text parts of interpolated strings; the node is what stands in the code.
    private static IEnumerable<(SyntaxNode Node, string Text)> Literals(SyntaxNode root)
    {
        foreach (var node in root.DescendantNodes())
        {
            if (node is LiteralExpressionSyntax l && l.IsKind(SyntaxKind.StringLiteralExpression))
                yield return (l, l.Token.ValueText);
            else if (node is InterpolatedStringExpressionSyntax i && i.Contents.FirstOrDefault() is InterpolatedStringTextSyntax first)
                yield return (i, first.TextToken.ValueText);
        }
    }

    /// <summary>"Effect" for "Effect/EffectPrefabs/P_x" or "Effect/"; null for a text that is not a path.</summary>
    private static string? FirstSegment(string text)
    {
        int slash = text.IndexOf('/');
        if (slash <= 0) return null;
        var head = text[..slash];
        return head.All(c => char.IsLetterOrDigit(c) || c == '_') ? head : null;
    }

    // A key's constructor argument (explicit or target-typed by the field it initialises), or a table's attribute.
    private static bool IsDeclaration(SyntaxNode literal)
    {
        var node = literal.Parent;
        while (node is BinaryExpressionSyntax or ParenthesizedExpressionSyntax) node = node.Parent;
        if (node is AttributeArgumentSyntax { Parent.Parent: AttributeSyntax attr })
            return Simple(attr.Name) is TableAttribute or TableAttribute + "Attribute";
        if (node is not ArgumentSyntax { Parent: ArgumentListSyntax { Parent: var creation } }) return false;
        switch (creation)
        {
            case ObjectCreationExpressionSyntax o:
                return KeyTypes.Contains(Simple(o.Type));
            case ImplicitObjectCreationExpressionSyntax i:
                var declared = i.Parent is EqualsValueClauseSyntax { Parent: VariableDeclaratorSyntax { Parent: VariableDeclarationSyntax v } } ? v.Type
                    : i.Parent is EqualsValueClauseSyntax { Parent: PropertyDeclarationSyntax p } ? p.Type
                    : i.Parent is ArrowExpressionClauseSyntax { Parent: PropertyDeclarationSyntax q } ? q.Type
                    : null;
                return declared != null && KeyTypes.Contains(Simple(declared));
        }
        return false;
    }

    private static string Simple(SyntaxNode type) => type switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.ValueText,
        AliasQualifiedNameSyntax a => a.Name.Identifier.ValueText,
        SimpleNameSyntax s => s.Identifier.ValueText,
        NullableTypeSyntax n => Simple(n.ElementType),
        _ => type.ToString(),
    };

    /// <summary>The names of the classes that derive, directly or not, from BaseUI.</summary>
    private static HashSet<string> PanelClasses(List<SyntaxTree> trees)
    {
        var bases = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var tree in trees)
            foreach (var c in tree.GetRoot().DescendantNodes().OfType<ClassDeclarationSyntax>())
                bases[c.Identifier.ValueText] = c.BaseList?.Types.Select(b => Simple(b.Type)).ToList() ?? new List<string>();
        var panels = new HashSet<string>(StringComparer.Ordinal);
        bool IsPanel(string name, int depth) => depth < 16 && bases.TryGetValue(name, out var list)
            && list.Any(b => b is "BaseUI" || IsPanel(b, depth + 1));
        foreach (var name in bases.Keys)
            if (IsPanel(name, 0)) panels.Add(name);
        panels.Remove("BaseUI");
        return panels;
    }
}
