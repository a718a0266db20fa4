using System.Reflection;
namespace Brawlor.Engine;

/// <summary>One fault of a tree asset: where in the tree, and what.</summary>
public readonly record struct TreeProblem(string NodePath, string Problem);
