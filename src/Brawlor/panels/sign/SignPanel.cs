using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The seven-day sign-in calendar. On a day when a sign-in is due, a press on Claim grants the next day's
/// reward, then plays the claim and shows one pop-up per reward entry; opening it grants nothing, so a
/// calendar that was never seen is never claimed.
/// </summary>
public class SignPanel : BaseSingleUI<SignPanel>
{
    public const string DayKey = "sign_day";
    public const string TimeKey = "sign_time";
    public const string Interstitial = "gi_sign_ins";
    public const int Days = 7;

    public SignItem[] _items = Array.Empty<SignItem>();
    public Button? _receiveBtn;
    public Button? _closeBtn;
    /// <summary>Claim while today's day can be claimed, else close.</summary>
    public override Button? DefaultButton => _receiveBtn != null && _receiveBtn.gameObject.activeInHierarchy && _receiveBtn.IsInteractable() ? _receiveBtn : _closeBtn;
    public Action? _receiveAction;
    public RectTransform? card;

    /// <summary>Raised with the day index (0-based) whenever a day is claimed.</summary>
    public static event Action<int>? Claimed;

    /// <summary>Whether a sign-in is due: days are left, and never signed or the last claim was on an earlier calendar day.</summary>
    public static bool CanSign()
    {
        // The stored count doubles as the index of the next day: 0 to 6 leave a day open, 7 ends
        // the calendar.
        if (Prefs.GetInt(DayKey, 0) > Days - 1) return false;
        var stored = Prefs.GetString(TimeKey, "");
        if (string.IsNullOrEmpty(stored)) return true;
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
        {
            // An unreadable claim time must not lock the calendar for good; the day count still limits it.
            Debug.LogWarning($"SignPanel: the stored claim time \"{stored}\" ({TimeKey}) cannot be read; a sign-in is due");
            return true;
        }
        // Compares dates, not elapsed hours: a claim at 23:59 allows the next one at 00:01, while
        // a clock set back to an earlier day gives false.
        return GameClock.Now().Date > last.Date;
    }

    public static bool IsFirst() => string.IsNullOrEmpty(Prefs.GetString(TimeKey, ""));

    /// <summary>The icon path of a reward entry.</summary>
    public static string? IconOf(SignReward r)
    {
        var help = GameDataHelp.Instance;
        return r.kind switch
        {
            SignReward.Weapon => help.GetWeponresConfig(r.id)?.icon,
            SignReward.Skin => help.GetRoleConfig(r.id)?.icon,
            _ => PanelSprites.Gold,
        };
    }

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        var rows = GameDataHelp.Instance.gameConfig.signConfig;
        int signed = Prefs.GetInt(DayKey, 0);
        bool due = CanSign();
        _receiveAction = null;
        for (int i = 0; i < rows.Length && i < _items.Length; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            var rewards = rows[i].Rewards;
            if (rewards.Length > 0)
            {
                var path = IconOf(rewards[0]);
                var sprite = path != null ? Resources.Load<Sprite>(path) : null;
                if (item._icon != null && sprite != null) item._icon.sprite = sprite;
                if (item._num != null) item._num.text = rewards[0].count.ToString(CultureInfo.InvariantCulture);
            }
            bool claimed = i < signed;
            item._zz?.SetActive(claimed);
            item._check?.SetActive(claimed);
            item._P_Effect_Dagou_01?.SetActive(false);
            item.SetClaimable(due && i == signed);
            if (due && i == signed)
            {
                int day = i;
                _receiveAction = () => Claim(day, rewards, item);
            }
        }
        _receiveBtn?.onClick.AddListener(OnReceive);
        _closeBtn?.onClick.AddListener(DestroySelf);
        _closeBtn?.gameObject.SetActive(false);
        if (_receiveAction == null) _closeBtn?.gameObject.SetActive(true);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        if (card != null) PanelFx.Cascade(card.Find("Days"), 0.05f, 0.2f);
    }

    private void Claim(int day, SignReward[] rewards, SignItem item)
    {
        var data = PlayerData.Instance;
        // The rewards and the day they use up are one step: never a reward twice, never a day for nothing.
        PlayerData.Step("sign-in claim", () =>
        {
            foreach (var r in rewards)
            {
                switch (r.kind)
                {
                    case SignReward.Weapon: data.AddPlayerGetWeaponID(r.id); break;
                    case SignReward.Skin: data.AddPlayerGetSkinID(r.id); break;
                    case SignReward.Gold: data.AddGold(r.count, false); break;
                }
            }
            Prefs.SetInt(DayKey, Prefs.GetInt(DayKey, 0) + 1);
            Prefs.SetString(TimeKey, GameClock.Now().ToString("G", CultureInfo.InvariantCulture));
        });
        Claimed?.Invoke(day);
        StartRoutine(ClaimShow(rewards, item));
    }

    private IEnumerator ClaimShow(SignReward[] rewards, SignItem item)
    {
        yield return new WaitSeconds(1f);
        item.SetClaimable(false);
        item._zz?.SetActive(true);
        if (item._P_Effect_Dagou_01 != null) PanelFx.Burst(item._P_Effect_Dagou_01);
        yield return new WaitSeconds(0.5f);
        var steps = new Queue<Action>();
        foreach (var r in rewards)
        {
            var reward = r;
            steps.Enqueue(() => PopUp(reward, steps));
        }
        steps.Enqueue(() =>
        {
            if (this == null || _closeBtn == null) return;
            item._check?.SetActive(true);
            _closeBtn.gameObject.SetActive(true);
            PanelFx.PopIn(_closeBtn.transform);
        });
        steps.Dequeue()();
    }

    private static void PopUp(SignReward r, Queue<Action> steps)
    {
        void Next() { if (steps.Count > 0) steps.Dequeue()(); }
        if (r.kind == SignReward.Gold)
        {
            var pop = UIManager.Instance.Show<SignGetPanel>(PanelLayer.Home, true, true, null, null);
            if (pop == null) { Next(); return; }
            // The count of the entry it announces (the tile shows the day's first entry, which may be an item).
            if (pop.Number != null) pop.Number.text = r.count.ToString(CultureInfo.InvariantCulture);
            pop.Callback = Next;
        }
        else
        {
            var pop = PanelOpen.Show<GetPanel>(PanelLayer.Home, true, IconOf(r), null);
            if (pop == null) { Next(); return; }
            pop.OnDestroyDirectEvt += _ => Next();
        }
    }

    private void OnReceive()
    {
        _receiveBtn?.gameObject.SetActive(false);
        // A due day is claimed by this press; the close button follows its pop-ups.
        var claim = _receiveAction;
        _receiveAction = null;
        if (claim != null) claim();
        else StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitSeconds(1.5f);
        DestroySelf();
    }

    public override void OnDestroySelf()
    {
        base.OnDestroySelf();
        var ad = AD.Instance;
        if (ad.CanInterstitialAd(Interstitial)) ad.ShowInterstitial(Interstitial, null);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // The delegate is bound to the source panel and its tile, so a clone must not keep it.
        _receiveAction = null;
    }
}
