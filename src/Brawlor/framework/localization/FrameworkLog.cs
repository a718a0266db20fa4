namespace ExtensionX
{
    /// <summary>Where the framework's own messages go (information, warning, error): the framework log.</summary>
    internal static class FrameworkLog
    {
        public static void Info(string message) => Log.Info(message);
        public static void Waring(string message) => Log.Waring(message);
        public static void Error(string message) => Log.Error(message);
    }
}
