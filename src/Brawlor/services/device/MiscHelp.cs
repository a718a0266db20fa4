namespace qzmk
{
    /// <summary>
    /// The desktop side of the device helper that Misc calls. The window back-end's gamepad rumble is
    /// not implemented by the desktop build of its native library, so every vibration is recorded
    /// rather than felt; the counters are what tests read. The first single vibration of a run is logged
    /// with the reason (a line per jewel picked up filled the log and was a string a pick-up).
    /// </summary>
    public sealed class MiscHelp
    {
        public const string ClassName = "com.qzmk.Misc.MiscHelp";

        /// <summary>Single vibrations asked for.</summary>
        public int VibrationCount { get; private set; }
        /// <summary>Length of the last single vibration, in milliseconds.</summary>
        public long LastDurationMs { get; private set; }
        public int PatternCount { get; private set; }
        public long[]? LastPattern { get; private set; }
        public int LastLoop { get; private set; }
        public int CancelCount { get; private set; }

        public void Vibrator(long milliseconds)
        {
            VibrationCount++;
            LastDurationMs = milliseconds;
            if (VibrationCount == 1) Debug.Log($"Vibrator {milliseconds} ms ({Where()}; later ones are counted, not logged)");
        }

        public void ContinueVibrator(long[] milliseconds, int loop)
        {
            PatternCount++;
            LastPattern = milliseconds;
            LastLoop = loop;
            Debug.Log($"ContinueVibrator [{string.Join(", ", milliseconds)}] ms, loop {loop} ({Where()})");
        }

        public void CancelVibrator()
        {
            CancelCount++;
            Debug.Log("CancelVibrator");
        }

        private static string Where()
            => EngineRuntime.CurrentOrNull?.Input.gamepadAvailable == true
                ? "recorded: the gamepad cannot rumble on this platform"
                : "recorded: no gamepad";
    }
}
