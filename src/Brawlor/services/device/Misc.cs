using System.Globalization;
using qzmk;

namespace SDK
{
    /// <summary>Device services: short vibrations as touch feedback, vibration patterns and the country code.</summary>
    public static class Misc
    {
        private static MiscHelp? miscHlpe;
        private static float nextTime;
        private static float cd;
        private static string? code;

        /// <summary>Finds the device helper; null when the platform has none.</summary>
        internal static Func<MiscHelp?> FindHelper = static () => new MiscHelp();

        /// <summary>The culture the country code is read from.</summary>
        internal static Func<CultureInfo> Locale = static () => CultureInfo.CurrentCulture;

        static Misc()
        {
            // Game time starts again with each runtime; a deadline of the last one must not block vibrations.
            EngineRuntime.ApplicationQuit += Reset;
        }

        /// <summary>The device helper once it has been used, else null.</summary>
        public static MiscHelp? Helper => miscHlpe;

        /// <summary>Length in seconds of the last accepted vibration.</summary>
        public static float LastVibration => cd;

        internal static void Reset()
        {
            miscHlpe = null;
            nextTime = 0f;
            cd = 0f;
            code = null;
        }

        /// <summary>Vibrates for t seconds; a request while one is running is dropped, not queued.</summary>
        public static void Vibrator(float t)
        {
            // A NaN or infinite length would leave the deadline unreachable and silence every later vibration.
            if (!float.IsFinite(t) || t <= 0f)
            {
                Debug.LogWarning($"Misc.Vibrator: length {t} s ignored (needs a positive number of seconds)");
                return;
            }
            float now = Time.time;
            if (nextTime > now) return;
            cd = t;
            nextTime = now + t;
            GetHelper().Vibrator((long)(t * 1000f));
        }

        /// <summary>Vibrates in a pattern of alternating durations in seconds, repeating from index <paramref name="loop"/>.</summary>
        public static void ContinueVibrator(float[]? t, int loop)
        {
            if (t == null || t.Length < 2) return;
            var ms = new long[t.Length];
            for (int i = 0; i < t.Length; i++)
            {
                if (!float.IsFinite(t[i]) || t[i] < 0f)
                {
                    Debug.LogError($"Misc.ContinueVibrator: entry {i} ({t[i]} s) is not a duration; pattern ignored");
                    return;
                }
                ms[i] = (long)(t[i] * 1000f);
            }
            GetHelper().ContinueVibrator(ms, loop);
        }

        public static void CancelVibrator() => GetHelper().CancelVibrator();

        /// <summary>The locale's country code (upper-case two letters for most), read once and cached; empty when the locale names no country.</summary>
        public static string GetCountryZipCode() => code ??= CountryOf(Locale());

        internal static string CountryOf(CultureInfo culture)
        {
            // A neutral or invariant culture has no country, as a device locale without one answers empty.
            if (culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name)) return "";
            try { return new RegionInfo(culture.Name).TwoLetterISORegionName; }
            catch (ArgumentException) { return ""; }
        }

        private static MiscHelp GetHelper()
        {
            if (miscHlpe != null) return miscHlpe;
            miscHlpe = FindHelper();
            if (miscHlpe == null)
            {
                const string message = "com.qzmk.Misc.MiscHlpe don`t find!";
                Debug.LogError(message);
                throw new InvalidOperationException(message);
            }
            return miscHlpe;
        }
    }
}
