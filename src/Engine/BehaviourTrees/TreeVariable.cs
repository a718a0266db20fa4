using System.Collections;
using System.Reflection;
namespace Brawlor.Engine;

/// <summary>A variable of a tree asset: name, shared-variable class and starting value.</summary>
public sealed record TreeVariable(string Name, Type Type, object? Value = null);
