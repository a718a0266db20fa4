using System.Diagnostics;
namespace Brawlor.Engine;

/// <summary>Severity of an engine log line; the numbers are part of the log stream's contract.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
