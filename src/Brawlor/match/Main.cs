using ExtensionX;

/// <summary>
/// The entry component of the game scene: runtime options, the daily bookkeeping of the player and
/// the first panel. The public operations without callers are test hooks for tools and tests;
/// no key or button reaches them in a normal run.
/// </summary>
public class Main : Behaviour
{
    /// <summary>The panels this entry shows; it sits below the panels and cannot name their classes.</summary>
    public static readonly PanelName FirstPanel = new("LoadingPanel"), ChestPanel = new("ChestPanel");
    /// <summary>
    /// What an entry shows when its scene names nothing else; the game scene asks for <see cref="FirstPanel"/>.
    /// The panel manager's resources decide what the name resolves to (the game registers none under it).
    /// </summary>
    public const string DefaultPanelName = "HUDPanel";

    public int value;
    public string panelName = DefaultPanelName;
    public int targetFrameRate = 60;
    public float lastTime;

    protected override void Awake()
    {
        Application.targetFrameRate = targetFrameRate;
        Application.multiTouchEnabled = false;
        Application.sleepTimeout = SleepTimeout.NeverSleep;

        // One durable step: the launch's bookkeeping reaches the disk in one write (it was one synced
        // write per value, a good share of the start on a slow disk), and all of it or none.
        PlayerData.Step("launch", () =>
        {
            var data = PlayerData.Instance;
            data.RepairStored();
            data.RecordInstallTime();
            var now = GameClock.Now();
            // An unreadable stored date counts as another day, as on the very first launch.
            bool newDay = !GameClock.TryParse(data.GetLastLoginTime(), out var last)
                || GameClock.DayNumber(now) != GameClock.DayNumber(last);
            if (newDay)
            {
                data.SetLastLoginTime();
                OnEverydayEvent();
            }
            OnLogin();
        });
    }

    protected override void Start()
    {
        // Runs that play match after match without the home screen (headless, quick match) name no panel.
        if (!string.IsNullOrEmpty(panelName)) ShowPanel(panelName, PanelLayer.Home);
        Analytics.BrawlorEvent(Analytics.EventType.game_open, "", 0, 0, -1, 0, "", "", "", 0, "");
    }

    protected override void Update()
    {
        if (lastTime < Time.time)
        {
            lastTime = Time.time + 1f;
            OnSecondEvent();
        }
    }

    public void OnSecondEvent() { }

    public void OnLogin() => PlayerData.Instance.SetFristLogin();

    public void OnEverydayEvent()
    {
        var data = PlayerData.Instance;
        data.SetTodayFirstLogin(0);
        data.SetPlayTimes(0);
        data.ClearTodayPlayTime();
    }

    public void RefreDay() => PlayerData.Instance.SetTodayFirstLogin(0);

    public void Win() => new WinMsg(0, 0).Send();

    public void Fail() => new GameOverMsg(0, 0, "0").Send();

    public void AddGold() => PlayerData.Instance.AddGold(value, false);

    public void ShowChestPanel() => ShowPanel(ChestPanel.Value, PanelLayer.Chest);

    /// <summary>Shows a panel with the modal mask; a missing template is logged and the game goes on.</summary>
    private static void ShowPanel(string name, PanelLayer layer)
    {
        try { UIManager.Instance.Show(name, layer, true, true, null, null); }
        catch (Exception ex) { Debug.LogError(ex.Message); }
    }

    public void Clear()
    {
        Prefs.DeleteAll();
        SaveFile.DeleteFile();
    }
}
