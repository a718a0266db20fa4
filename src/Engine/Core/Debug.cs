/*
 * Funnels the logging calls into Write, which updates the counters, echoes to the console and then
 * calls the subscribers, all on the calling thread. The counters and kept messages are static
 * state that ResetCounters clears together, while the echo settings and subscribers survive it.
 * Errors and failed assertions carry the current stack trace, exceptions their own full text, and
 * other lines none.
 */
using System.Diagnostics;

namespace Brawlor.Engine;

/// <summary>The engine's log stream: every line goes to the subscribers and, when echoing, to the console.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<string> RecentErrors = new();
    /// <summary>
    /// Once 200 messages are kept, later ones are only counted, so Errors holds the earliest
    /// failures.
    /// </summary>
    private const int MaxKeptErrors = 200;

    /// <summary>(condition, stack trace, type) for every line logged, on the thread that logged it.</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    public static bool Echo { get; set; } = true;
    /// <summary>With <see cref="Echo"/>: also echo plain and warning lines (default true); off, only errors reach the terminal.</summary>
    public static bool EchoInfo { get; set; } = true;
    public static int ErrorCount { get; private set; }
    public static int ExceptionCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Error-level lines (errors and assertions) logged since the runtime started, oldest first.</summary>
    public static string[] Errors { get { lock (Gate) return RecentErrors.ToArray(); } }

    internal static void ResetCounters()
    {
        lock (Gate)
        {
            ErrorCount = ExceptionCount = WarningCount = 0;
            RecentErrors.Clear();
        }
    }

    public static void Log(object? message) => Write(LogType.Log, Text(message), null);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message), null);
    public static void LogError(object? message) => Write(LogType.Error, Text(message), Environment.StackTrace);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args), Environment.StackTrace);

    public static void LogException(Exception ex, EngineObject? context = null)
    {
        // The "is null" test bypasses the overloaded == of EngineObject, so a destroyed context is
        // still named in the message.
        var where = context is null ? "" : $" (in {context.GetType().Name} on '{SafeName(context)}')";
        Write(LogType.Exception, $"{ex.GetType().Name}: {ex.Message}{where}", ex.ToString());
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, "Assertion failed" + (message is null ? "" : ": " + Text(message)), Environment.StackTrace);
    }

    private static string SafeName(EngineObject o)
    {
        // A name getter can be overridden and throw; the fallback keeps the exception being
        // reported from getting lost.
        try { return o.name; } catch { return "?"; }
    }

    private static string Text(object? m) => m?.ToString() ?? "Null";

    private static void Write(LogType type, string message, string? stack)
    {
        // Released before the echo and the callbacks, so a slow subscriber does not block counting
        // on other threads.
        lock (Gate)
        {
            switch (type)
            {
                case LogType.Error:
                case LogType.Assert:
                    ErrorCount++;
                    if (RecentErrors.Count < MaxKeptErrors) RecentErrors.Add(message);
                    break;
                case LogType.Exception:
                    ExceptionCount++;
                    // Exceptions share this list with errors and assertions but have their own
                    // counter, so ErrorCount leaves them out.
                    if (RecentErrors.Count < MaxKeptErrors) RecentErrors.Add(message);
                    break;
                case LogType.Warning:
                    WarningCount++;
                    break;
            }
        }
        if (Echo && (EchoInfo || type is not (LogType.Log or LogType.Warning)))
        {
            var line = type switch
            {
                LogType.Log => message,
                LogType.Warning => "warning: " + message,
                LogType.Exception => "exception: " + message + Environment.NewLine + stack,
                _ => "error: " + message,
            };
            if (type == LogType.Log) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
        }
        // The local copy keeps the null check valid if another thread unsubscribes before the
        // call.
        var subs = logMessageReceived;
        if (subs == null) return;
        // A subscriber that throws also stops those registered after it from getting this line.
        try { subs(message, stack ?? "", type); }
        catch (Exception ex) when (!Debugger.IsAttached)
        {
            // Writes directly to the console, even with Echo off, because logging through Write
            // would call the failing subscriber again. With a debugger attached the filter lets
            // the exception reach the code that logged.
            Console.Error.WriteLine("error: a log subscriber failed: " + ex.Message);
        }
    }
}
