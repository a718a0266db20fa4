using System.Reflection;
namespace Brawlor.Engine;

/// <summary>A tree asset that cannot be used; lists every fault found, each with the file and node.</summary>
public sealed class BehaviourTreeLoadException : Exception
{
    public BehaviourTreeLoadException(string source, IReadOnlyList<TreeProblem> problems)
        : base(Format(source, problems))
    {
        SourceName = source;
        Problems = problems;
    }

    /// <summary>The file (or resource path) the tree came from.</summary>
    public string SourceName { get; }
    public IReadOnlyList<TreeProblem> Problems { get; }

    private static string Format(string source, IReadOnlyList<TreeProblem> problems)
    {
        var lines = new string[problems.Count];
        for (int i = 0; i < problems.Count; i++)
            lines[i] = problems[i].NodePath.Length > 0
                ? $"{source}: {problems[i].NodePath}: {problems[i].Problem}"
                : $"{source}: {problems[i].Problem}";
        return string.Join("\n", lines);
    }
}
