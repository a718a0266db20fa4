namespace ExtensionX
{
    /// <summary>Where the framework's own messages go (information, warning, error).</summary>
    internal static class FrameworkLog
    {
        // TODO: route through the framework logger (Log.Info / Log.Waring / Log.Error) once it exists.
        public static void Info(string message) => Debug.Log(message);
        public static void Waring(string message) => Debug.LogWarning(message);
        public static void Error(string message) => Debug.LogError(message);
    }
}
