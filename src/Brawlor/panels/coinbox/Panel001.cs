using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The free-coin shell game: three boxes show their gold, close, swap places six times, and the box the
/// player picks pays its gold. The first game of a calendar day is free, later ones cost a rewarded video.
/// Each instance plays one game; after a pick the panel closes and opens afresh.
/// </summary>
public class Panel001 : BaseUI
{
    public const string FreeGoldKey = "panel001-freegold";
    public const string Placement = "gi_dailycoin_rev";
    public const int SwapCount = 6;
    public const float SwapStepDegrees = 10f;
    public const float SnapDistance = 0.1f;

    /// <summary>Base gold of the boxes, in box order; each gets a draw from <see cref="SpreadMin"/>..<see cref="SpreadMax"/> on top.</summary>
    public static readonly int[] BaseAmounts = { 20, 15, 65 };
    public const int SpreadMin = -10, SpreadMax = 14;

    public const string ClipClose = "A_close", ClipIdle = "A_idle", ClipOpen = "A_open_ani", ClipCloseOthers = "A_close02";

    public RectTransform[] _box = Array.Empty<RectTransform>();
    public Button? _freeBtn;
    public Button? _adBtn;
    public SceneObject? ad_an;
    public Text? _goldNumber;
    public Button? _noBtn;
    public override Button? DefaultButton => _freeBtn != null && _freeBtn.gameObject.activeInHierarchy ? _freeBtn : _adBtn;
    public SceneObject? _tips;
    public Vector2 _size = new(1f, 0.01f);
    public float _closeTime = 1f;
    public float _waitTime = 1f;
    public bool isPlayAD;
    public int _index1, _index2;

    /// <summary>The gold in each box, drawn when the panel is created.</summary>
    public int[] amounts = new int[3];

    private bool _started, _taken;
    /// <summary>How many swaps have finished; the tests watch the game's progress with it.</summary>
    public int SwapsDone { get; private set; }

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        var ad = AD.Instance;
        Analytics.BrawlorEvent(Analytics.EventType.reward_opportunity, "", 0, 0, 0, 0, "", "", "",
            ad.CanVideoAd(Placement) ? 1 : 0, nameof(Panel001));

        amounts = new int[_box.Length];
        for (int i = 0; i < _box.Length; i++)
        {
            int baseGold = i < BaseAmounts.Length ? BaseAmounts[i] : BaseAmounts[^1];
            amounts[i] = baseGold + GameRandom.Range(SpreadMin, SpreadMax + 1);
            var num = _box[i].Find("Box/zm/Num")?.GetComponent<Text>();
            if (num != null) num.text = amounts[i].ToString(CultureInfo.InvariantCulture);
            else Debug.LogError($"Panel001: box {i} has no text \"Box/zm/Num\"");
            var click = ClickBtnOf(i);
            if (click != null)
            {
                click.gameObject.SetActive(false);
                int index = i;
                click.onClick.AddListener(() => TakeBox(index));
            }
            else Debug.LogError($"Panel001: box {i} has no button \"ClickBtn\"");
        }

        ShowGold();
        AddGlobalEvent(EventList.OnGoldChanged, _ => ShowGold());
        _freeBtn?.onClick.AddListener(OnFree);
        _adBtn?.onClick.AddListener(OnAD);
        _noBtn?.onClick.AddListener(OnNo);

        bool free = IsFreeGameAvailable(Prefs.GetString(FreeGoldKey, ""), GameClock.Now());
        _freeBtn?.gameObject.SetActive(free);
        _adBtn?.gameObject.SetActive(!free);
    }

    /// <summary>
    /// Whether the stored time of the last free game leaves today's free game open: nothing stored, or a
    /// date before today. A text that cannot be read back counts as no free game taken today.
    /// </summary>
    public static bool IsFreeGameAvailable(string stored, DateTime now)
    {
        if (string.IsNullOrEmpty(stored)) return true;
        if (!DateTime.TryParseExact(stored, "G", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)
            && !DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out last))
        {
            Debug.LogWarning($"Panel001: the stored time of the last free game \"{stored}\" ({FreeGoldKey}) cannot be read; the free game is offered");
            return true;
        }
        return last.Date < now.Date;
    }

    protected override void Update()
    {
        if (ad_an != null)
        {
            bool show = !AD.Instance.CanVideoAd(Placement);
            if (ad_an.activeSelf != show) ad_an.SetActive(show);
        }
    }

    private void ShowGold()
    {
        if (_goldNumber != null) _goldNumber.text = PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
    }

    private Button? ClickBtnOf(int i) => _box[i].Find("ClickBtn")?.GetComponent<Button>();

    private AnimationPlayer? BoxAnimOf(int i) => _box[i].Find("Box")?.GetComponent<AnimationPlayer>();

    private bool _freeRun;

    public void OnFree()
    {
        if (_started) return;
        _freeBtn?.gameObject.SetActive(false);
        _freeRun = true; // the free use is stored with the gold it pays, when a box is taken
        StartGame();
    }

    public void OnAD()
    {
        if (_started) return;
        _adBtn?.gameObject.SetActive(false);
        var ad = AD.Instance;
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "",
            ad.CanVideoAd(Placement) ? 1 : 0, "panel001");
        ad.ShowVideo(Placement, ok =>
        {
            // The answer may come after the panel was closed; a closed panel plays nothing.
            if (this == null) return;
            if (ok)
            {
                Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, "panel001");
                StartGame();
                isPlayAD = true;
            }
            else _adBtn?.gameObject.SetActive(true);
        });
    }

    public void OnNo() => UIManager.Instance.DestroyUI(this, null);

    private void StartGame()
    {
        if (_started) return;
        _started = true;
        StartRoutine(PlayGame());
    }

    private IEnumerator PlayGame()
    {
        _noBtn?.gameObject.SetActive(false);
        yield return new WaitSeconds(_waitTime);
        for (int i = 0; i < _box.Length; i++) BoxAnimOf(i)?.Play(ClipClose);
        yield return new WaitSeconds(1f);
        if (_box.Length >= 2)
        {
            for (int s = 0; s < SwapCount; s++)
            {
                PickPair();
                yield return Swap(_box[_index1], _box[_index2]);
                SwapsDone++;
            }
        }
        for (int i = 0; i < _box.Length; i++)
        {
            BoxAnimOf(i)?.Play(ClipIdle);
            ClickBtnOf(i)?.gameObject.SetActive(true);
        }
        _tips?.SetActive(true);
    }

    /// <summary>Two different boxes: an equal second draw moves on to the next box, wrapping round.</summary>
    public void PickPair()
    {
        int n = _box.Length;
        _index1 = GameRandom.Range(0, n);
        _index2 = GameRandom.Range(0, n);
        if (_index2 == _index1) _index2 = (_index1 + 1) % n;
    }

    /// <summary>The two boxes turn about their midpoint on the ellipse squeezed by <see cref="_size"/> until they changed places.</summary>
    private IEnumerator Swap(RectTransform a, RectTransform b)
    {
        Vector2 startA = a.anchoredPosition, startB = b.anchoredPosition;
        Vector2 mid = (startA + startB) * 0.5f;
        Vector2 offA = startA - mid, offB = startB - mid;
        int f = GameRandom.Range(0, 2) == 0 ? 1 : -1;
        double sx = _size.X, sy = _size.Y;
        if (sx == 0 || sy == 0) { sx = 1; sy = 1; } // a flat path has no turn; go round a circle instead
        // Turned from the start by the whole angle each frame, so that float error does not pile up; a
        // half turn ends the swap at the latest even if the boxes never come within the snap distance.
        int maxSteps = (int)Math.Round(180f / SwapStepDegrees);
        for (int k = 1; k <= maxSteps; k++)
        {
            double ang = k * SwapStepDegrees * Math.PI / 180.0;
            a.anchoredPosition = mid + Turn(offA, ang, f, sx, sy);
            b.anchoredPosition = mid + Turn(offB, ang, f, sx, sy);
            if (Vector2.Distance(a.anchoredPosition, startB) <= SnapDistance) break;
            yield return null;
        }
        a.anchoredPosition = startB;
        b.anchoredPosition = startA;
        yield return null;
    }

    private static Vector2 Turn(Vector2 o, double a, int f, double sx, double sy)
    {
        double c = Math.Cos(a), s = Math.Sin(a);
        return new Vector2((float)(o.X * c - o.Y * s * f * sx / sy), (float)(o.Y * c + o.X * s * f * sy / sx));
    }

    /// <summary>The player takes box <paramref name="index"/>: its gold is paid, and the panel starts over.</summary>
    public void TakeBox(int index)
    {
        if (_taken || index < 0 || index >= _box.Length) return;
        _taken = true;
        PlayerData.Step("gold box", () =>
        {
            if (_freeRun) Prefs.SetString(FreeGoldKey, GameClock.Now().ToString("G", CultureInfo.InvariantCulture));
            PlayerData.Instance.AddGold(amounts[index], true);
        });
        _freeRun = false;
        BoxAnimOf(index)?.Play(ClipOpen);
        for (int i = 0; i < _box.Length; i++)
        {
            ClickBtnOf(i)?.gameObject.SetActive(false);
            if (i != index) BoxAnimOf(i)?.Play(ClipCloseOthers);
        }
        StartRoutine(Reopen());
    }

    private IEnumerator Reopen()
    {
        yield return new WaitSeconds(_closeTime);
        var ui = UIManager.Instance;
        ui.DestroyUI(this, null);
        ui.Show<Panel001>(PanelLayer.Home, true, true, null, null);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Each copy draws its own amounts and plays its own game.
        amounts = new int[3];
        _started = false;
        _taken = false;
        isPlayAD = false;
        SwapsDone = 0;
    }
}
