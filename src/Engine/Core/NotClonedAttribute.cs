using System.Collections;
using System.Reflection;
namespace Brawlor.Engine;

/// <summary>Marks a reference field that a clone must share as it is (no copy of lists, no remapping).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
