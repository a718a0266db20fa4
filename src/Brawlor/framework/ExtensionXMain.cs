namespace ExtensionX
{
    /// <summary>
    /// The framework host. At its creation step it starts the log, the string-key localization and the
    /// development console, each when enabled. Its language settings sit with the localization, its log
    /// and console settings with the log.
    /// </summary>
    public partial class ExtensionXMain : NormalSingleMono<ExtensionXMain>
    {
        protected override void Awake()
        {
            base.Awake();
            StartLog();
            if (_enableLanguage)
            {
                LanguageAssets.EnsureRegistered();
                I18NMgr.Instance.Initialize();
            }
            StartCommand();
        }

        protected override void OnDestroy()
        {
            StopLog();
            base.OnDestroy();
        }

        // The log and the console hook in here.
        partial void StartLog();
        partial void StartCommand();
        partial void StopLog();
    }
}
