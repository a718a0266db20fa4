using System.Collections;
using System.Reflection;
namespace Brawlor.Engine;

/// <summary>One field setting of a node.</summary>
public readonly record struct FieldSetting(string Field, FieldSource Source, object? Value);
