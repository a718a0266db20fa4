using Brawlor.Tests.Ads;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The home screen's stand-in: the shop and the chest draw show "HomePanel" by name when they close.</summary>
public sealed class ShopTestHome : BaseUI { }

/// <summary>
/// A headless game for the shop and the chest draw: the game scene's content, framework host, task centre
/// and ads (the real simulated network, fast settings) with the panel manager, and a stand-in home panel.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    public readonly AdRig Ads;
    public readonly UIManager Ui;
    public readonly List<(Ability kind, int id)> Previews = new();
    private readonly EventListenerDelegate _onChange;
    private Vector2 _pointer;
    private bool _down;

    public ShopRig(string settingsJson = AdRig.FastSettings)
    {
        Ads = new AdRig(settingsJson, parts: GameSceneRig.Nothing with { Content = true, Language = true, Tasks = true });
        // The progress store is process-wide and prunes its item maps as items are owned: start them afresh.
        PlayerData.Instance.skin_map.Clear();
        PlayerData.Instance.weapon_map.Clear();
        Ui = Ads.Scene.Ui;
        UI.Template("HomePanel", p => p.With<ShopTestHome>());
        _onChange = (_, args) => Previews.Add(((Ability)args[0], args.Length > 1 ? (int)args[1] : 0));
        MsgCenter.Instance.RegisterObserver(MsgType.ChangeSkinOrWeapon, _onChange);
        // Drive the same pointer the ad rig's clicks use, and drags of our own.
        Ads.Rt.InputInjection += i => { if (_drive) { i.mousePosition = _pointer; i.SetMouseButton(0, _down); } };
        Ads.Step();
    }

    private bool _drive;

    public PlayerData Data => PlayerData.Instance;
    public TaskCenter Tasks => TaskCenter.Instance;

    public SkinPanel OpenShop()
    {
        var p = Ui.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null);
        Ads.Step();
        return p;
    }

    public ChestPanel OpenChest()
    {
        var p = Ui.Show<ChestPanel>(PanelLayer.Chest, true, true, null, null);
        Ads.Step();
        return p;
    }

    public void Click(Component c) => Ads.Click((RectTransform)c.transform);

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        _drive = true;
        _pointer = from;
        Ads.Step();
        _down = true;
        Ads.Step();
        for (int i = 1; i <= steps; i++)
        {
            _pointer = Vector2.Lerp(from, to, i / (float)steps);
            Ads.Step();
        }
        _down = false;
        Ads.Step();
        _drive = false;
    }

    /// <summary>Steps until the rewarded video can show, presses <paramref name="button"/>, and watches the video to its end or closes it early.</summary>
    public void WatchVideo(Component button, bool toEnd)
    {
        Ads.StepUntil(() => Ads.Ad.CanVideoAd(SkinPanel.SkinVideo), "a rewarded video to load");
        Click(button);
        Ads.StepUntil(() => Ads.View.IsShowingRewardedVideo, "the video");
        if (toEnd) Ads.Step(40);
        Ads.Click(Ads.View.CloseButton!);
        Ads.Settle(10);
    }

    public void Dispose()
    {
        MsgCenter.Instance.RemoveObserver(MsgType.ChangeSkinOrWeapon, _onChange);
        Ads.Dispose();
    }
}
