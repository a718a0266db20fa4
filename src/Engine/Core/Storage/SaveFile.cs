/*
 * Gives game code static access to the save store of the current engine runtime, forwarding its
 * calls unchanged and keeping no data of its own.
 */
namespace Brawlor.Engine;

/// <summary>The running engine's typed save file.</summary>
public static class SaveFile
{
    /// <summary>
    /// Looked up again on each call rather than cached, so after a change of the current runtime
    /// the calls reach the new runtime's store.
    /// </summary>
    private static SaveStore S => EngineRuntime.Current.Save;
    public static bool HasKey(string key) => S.HasKey(key);
    public static bool GetBool(string key, bool defaultValue = false) => S.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => S.SetBool(key, value);
    public static List<int> GetIntList(string key, List<int>? defaultValue = null) => S.GetIntList(key, defaultValue);
    public static void SetIntList(string key, IEnumerable<int> values) => S.SetIntList(key, values);
    public static int[] GetIntArray(string key, int[]? defaultValue = null) => S.GetIntArray(key, defaultValue);
    public static void SetIntArray(string key, int[] values) => S.SetIntArray(key, values);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteFile() => S.DeleteFile();
}
