using ExtensionX;
using static BotSight;

/// <summary>
/// Plays the screens around the match the way a person does: it moves the pointer over a real button
/// and presses and releases it. Each frame it takes the first step of <see cref="Steps"/> whose panel
/// is up and whose button can be pressed; in a match the joystick bot steers and this one waits.
/// Its choices (revive or not, triple gold or not) alternate, so a seeded run plays the same way.
/// </summary>
public class UiBot : Behaviour
{
    /// <summary>One thing the bot knows how to do: when <see cref="target"/> answers a button, that button is pressed.</summary>
    public sealed class Step
    {
        public readonly string name;
        public readonly Func<UiBot, Component?> target;
        public Step(string name, Func<UiBot, Component?> target) { this.name = name; this.target = target; }
    }

    /// <summary>
    /// What the bot does, in priority order: pop-ups first, then the end of a match, then the home
    /// screen. Other screens add their steps here (before the home screen's); each bot has its own list.
    /// </summary>
    public readonly List<Step> Steps = new()
    {
        new("reward pop-up: get", b => Ready(Find<SignGetPanel>()?.GetBtn)),
        new("sign-in: claim", b => Ready(Find<SignPanel>()?._receiveBtn)),
        new("sign-in: close", b => Ready(Find<SignPanel>()?._closeBtn)),
        new("revive: take", b => b.WantRevive ? Ready(Find<RevivePanel>()?.revive_btn) : null),
        new("revive: decline", b => Ready(Find<RevivePanel>()?.no_thanks)),
        new("result: triple gold", b => b.WantTriple(Find<VictoryPanel>())),
        new("result: home", b => b.ResultSettled(Find<VictoryPanel>()) ? Ready(Find<VictoryPanel>()?.home_btn) : null),
        new("settings: close", b => Find<SettingPanel>() is { } s ? Ready(s.transform.Find("Card/Close")?.GetComponent<Button>()) : null),
        new("coin box: no thanks", b => Ready(Find<Panel001>()?._noBtn)),
        new("home: upgrade", b => b.AtHome() ? b.Affordable() : null),
        new("home: start", b => b.AtHome() && b.HomeSeconds >= b.homeWait ? Ready(b.StartButton()) : null),
    };

    /// <summary>Seconds the bot looks at the home screen before it presses start.</summary>
    public float homeWait = 1.2f;
    /// <summary>Seconds a screen is on show before the bot presses anything on it, as a person would look first.</summary>
    public float lookTime = 0.8f;
    /// <summary>Frames it waits after a press, so that screens can open and settle.</summary>
    public int cooldown = 24;
    /// <summary>Stop the run once this many matches ended and the home screen is back; 0 plays on.</summary>
    public int maxMatches;
    /// <summary>
    /// Presses between two matches before the bot only heads back to one (closing, declining, starting):
    /// whatever the player owns and however much gold there is to spend, the next match comes.
    /// </summary>
    public int pressesBetweenMatches = 40;

    /// <summary>Steps that lead towards the next match (or must be passed on the way).</summary>
    public static bool LeadsToMatch(string step)
        => step.EndsWith(": close", StringComparison.Ordinal) || step.EndsWith(": no thanks", StringComparison.Ordinal)
        || step.EndsWith(": get", StringComparison.Ordinal) || step.StartsWith("chest", StringComparison.Ordinal)
        || step is "sign-in: claim" or "revive: decline" or "result: home" or "guide: follow" or "home: start";

    // ---- what the run report reads ----
    public readonly List<string> panels = new();
    public int goldEarned, upgrades, signDays, revives, matchesEnded;
    public readonly List<string> presses = new();

    public float HomeSeconds { get; private set; }
    /// <summary>Presses since the last match started.</summary>
    public int PressesSinceMatch { get; private set; }
    private int _wait, _pressFrame = -1, _deaths, _results, _lastGold = int.MinValue;
    private Vector2 _pointer;
    private bool _down;
    private Action<InputState>? _inject;
    private bool _wasHome, _wasMatch;
    private readonly HashSet<BaseUI> _shown = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BaseUI, float> _shownAt = new(ReferenceEqualityComparer.Instance);
    private int _forgotten;
    private readonly List<BaseUI> _scratch = new();
    private VictoryPanel? _tripled;
    private float _resultSince;
    private VictoryPanel? _resultSeen;
    private Action<AttItem>? _onUp;
    private Action<int>? _onSign;
    private Action<bool>? _onRevive;

    public bool WantRevive => _deaths % 2 == 0;

    protected override void OnEnable()
    {
        _inject ??= i => { i.mousePosition = _pointer; i.SetMouseButton(0, _down); };
        EngineRuntime.Current.InputInjection += _inject;
        AttItem.Upgraded += _onUp ??= _ => upgrades++;
        SignPanel.Claimed += _onSign ??= _ => signDays++;
        RevivePanel.Decided += _onRevive ??= ok => { _deaths++; if (ok) revives++; };
    }

    protected override void OnDisable()
    {
        if (_inject != null && EngineRuntime.CurrentOrNull is { } rt) rt.InputInjection -= _inject;
        AttItem.Upgraded -= _onUp;
        SignPanel.Claimed -= _onSign;
        RevivePanel.Decided -= _onRevive;
    }

    private HomePanel? Home() => Find<HomePanel>();

    private bool AtHome() => BotSight.AtHome(Home());

    private Component? StartButton() => Home()?.home_panel?.transform.Find("StartBtn")?.GetComponent<Button>();

    private Component? Affordable()
    {
        var h = Home();
        if (h == null) return null;
        int gold = PlayerData.Instance.GetGold();
        foreach (var item in h.attItems)
        {
            if (item == null || item.btn == null) continue;
            int level = item.GetAttLevel();
            if (level >= item.GetAttMaxLevel() || gold < item.GetConfig(level).gold) continue;
            if (item.ad_node != null && item.ad_node.activeSelf) continue;
            return Ready(item.btn);
        }
        return null;
    }

    private Component? WantTriple(VictoryPanel? v)
    {
        if (v == null || ReferenceEquals(v, _tripled) || _results % 2 == 1) return null;
        if (!ResultSettled(v) || !AD.Instance.CanVideoAd(VictoryPanel.Placement)) return null;
        var b = Ready(v._adBtn);
        if (b != null) _tripled = v;
        return b;
    }

    private bool ResultSettled(VictoryPanel? v)
    {
        if (v == null) return false;
        if (!ReferenceEquals(v, _resultSeen)) { _resultSeen = v; _resultSince = Time.time; }
        return Time.time - _resultSince > 1.5f;
    }

    protected override void Update()
    {
        Watch();
        if (_pressFrame >= 0)
        {
            // A press takes two frames: down over the button, then up.
            if (_down) { _down = false; _pressFrame = -1; _wait = cooldown; }
            else _down = true;
            return;
        }
        if (_wait > 0) { _wait--; return; }
        if (AdShowing()) return;
        bool leaving = PressesSinceMatch >= pressesBetweenMatches;
        for (int i = 0; i < Steps.Count; i++)
        {
            if (leaving && !LeadsToMatch(Steps[i].name)) continue;
            var target = Steps[i].target(this);
            if (target == null) continue;
            if (Looking(target)) return;
            Press(target, Steps[i].name);
            return;
        }
        // A shop visit that would not end on its own ends now.
        if (leaving && Ready(Find<SkinPanel>()?._closeBtn) is { } close && !Looking(close)) Press(close, "shop: leave");
    }

    private SDK.AdPlaceholder? _ad;

    private bool AdShowing() => BotSight.AdShowing(ref _ad);

    /// <summary>Whether the screen of <paramref name="c"/> came up less than <see cref="lookTime"/> ago.</summary>
    private bool Looking(Component c)
    {
        var panel = c.GetComponentInParent<BaseUI>();
        if (panel == null || panel is HomePanel) return false;
        return _shownAt.TryGetValue(panel, out var at) && Time.time - at < lookTime;
    }

    private void Press(Component c, string what)
    {
        if (c.transform is not RectTransform rt) return;
        _pointer = rt.WorldBounds().center;
        _pressFrame = Time.frameCount;
        _down = false;
        presses.Add(what);
        PressesSinceMatch++;
        Debug.Log("UiBot: " + what);
    }

    /// <summary>Follows what is on screen for the report: panels as they appear, the home screen and the match, gold gained.</summary>
    private void Watch()
    {
        if (!UIManager.HasInstance) return;
        var all = UIManager.Instance.AllUI;
        _scratch.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p == null || !p.gameObject.activeInHierarchy) continue;
            _scratch.Add(p);
            if (_shown.Contains(p)) continue;
            _shownAt[p] = Time.time;
            if (p is HomePanel || p is Toast || p is BannerPanel) continue;
            panels.Add(p.GetType().Name);
            if (p is VictoryPanel) { _results++; matchesEnded++; }
        }
        _shown.Clear();
        for (int i = 0; i < _scratch.Count; i++) _shown.Add(_scratch[i]);
        // A destroyed screen is let go at once (a shop panel holds thousands of objects); it still counts
        // towards the 64 after which the timings start afresh, so the bot presses as it always has.
        foreach (var p in _shownAt.Keys)
            if (p.IsDestroyed && _shownAt.Remove(p)) _forgotten++;
        if (_shownAt.Count + _forgotten > 64)
        {
            _shownAt.Clear(); // the ones up now are timed again from here
            _forgotten = 0;
        }

        var h = Home();
        bool home = h != null && h.home_panel != null && h.home_panel.activeInHierarchy;
        bool match = h?.hud is { } hud && hud.is_game_start; // the match HUD is up in the home screen's place
        if (home && !_wasHome) { panels.Add(nameof(HomePanel)); HomeSeconds = 0f; }
        if (match && !_wasMatch)
        {
            panels.Add("match");
            PressesSinceMatch = 0;
        }
        _wasHome = home;
        _wasMatch = match;
        if (home) HomeSeconds += Time.deltaTime;

        int gold = PlayerData.Instance.GetGold();
        if (_lastGold != int.MinValue && gold > _lastGold) goldEarned += gold - _lastGold;
        _lastGold = gold;

        if (maxMatches > 0 && matchesEnded >= maxMatches && home && AtHome()) Application.Quit();
    }

    /// <summary>Adds the bot to the scene and its figures to the run report.</summary>
    public static UiBot Install(int maxMatches)
    {
        var bot = new SceneObject("UiBot").AddComponent<UiBot>();
        bot.maxMatches = maxMatches;
        RunReport.Set("panels", () => bot.panels.ToArray());
        RunReport.Set("goldEarned", () => bot.goldEarned);
        RunReport.Set("upgrades", () => bot.upgrades);
        RunReport.Set("signDays", () => bot.signDays);
        RunReport.Set("revives", () => bot.revives);
        RunReport.Set("uiPresses", () => bot.presses.Count);
        ShopBot.Install(bot);
        return bot;
    }
}
