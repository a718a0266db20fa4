namespace GameGuide
{
    /// <summary>
    /// The first-run guide's progress in the preference store: the step the player is on, written when a
    /// step's click is seen, so that a restart resumes at the first step not yet done.
    /// </summary>
    public static class GuideProgress
    {
        public const string Key = "guide_step";
        /// <summary>Step value of a finished guide; it never shows again.</summary>
        public const int Done = 1000;

        public static bool HasStarted => Prefs.HasKey(Key);

        public static int Step
        {
            get => Prefs.GetInt(Key, 0);
            set => Prefs.SetInt(Key, value);
        }

        public static bool IsDone => Step >= Done;

        /// <summary>How many steps of the guide were completed (the finished guide counts <paramref name="stepCount"/>).</summary>
        public static int Completed(int stepCount) => IsDone ? stepCount : Math.Clamp(Step, 0, stepCount);

        /// <summary>
        /// A player who already played before the guide existed is not walked through it: on a first look
        /// with progress in the store the guide is marked done.
        /// </summary>
        public static void SettleForReturningPlayer()
        {
            if (HasStarted) return;
            var data = PlayerData.Instance;
            if (data.GetCurrentLevel() > 1 || data.GetWinTime() > 0) Step = Done;
            else Step = 0;
        }
    }
}
