using System.Collections;
using System.Reflection;
namespace Brawlor.Engine;

/// <summary>How a task field gets its value when a tree instance is built.</summary>
public enum FieldSource
{
    /// <summary>A literal; lists and arrays are copied for each instance.</summary>
    Value,
    /// <summary>The tree variable of that name (a shared-variable field).</summary>
    Variable,
    /// <summary>A scene object found by path when the instance is built ("./a/b" is below the tree's own object).</summary>
    ScenePath,
}
