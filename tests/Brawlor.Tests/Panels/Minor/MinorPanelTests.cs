/*
 * Runs the settings, loading, toast and banner backdrop panels without a window, stepping frames
 * and reading widgets, stored preferences and player data. Most tests use the minor panel rig; the
 * start-up test runs the game scene rig and the backdrop test the ad rig. Each test creates its
 * own rig and disposes it at the end. Times are checked by counting frames at 60 to the second, so
 * the frame counts and the order of the steps matter.
 */
using Brawlor.Tests.Ads;
using ExtensionX;

namespace Brawlor.Tests.Panels;

public class MinorPanelTests
{
    /// <summary>Stands in for the panel the loading panel opens.</summary>
    public sealed class HomePanel : BaseUI { }

    /// <summary>
    /// Shows the panel with its mask and runs one frame before handing it over. A panel that was
    /// only hidden comes back as the same instance, so references to its widgets stay good after a
    /// reopening.
    /// </summary>
    private static SettingPanel OpenSettings(MinorPanelRig r)
    {
        var p = r.Ui.Show<SettingPanel>(PanelLayer.Home, true, true, null, null);
        r.Game.Frames(1);
        return p;
    }

    /// <summary>
    /// The order is effects, interface, background; the expected arrays below rely on it.
    /// </summary>
    private static float[] Volumes(AudioManager a) => new[] { a.EffectVolume, a.UIVolume, a.BackgroundVolme };

    [Fact]
    public void Settings_list_the_languages_without_switching_and_the_drop_down_switches_and_stores()
    {
        using var r = new MinorPanelRig();
        r.Lm.SetLanguage(Language.FR);
        // The key is deleted after the switch to French, so a value found later could only have
        // been stored by opening the panel.
        Prefs.DeleteKey(LocalizationManager.PrefKey);
        var p = OpenSettings(r);
        var names = LanguageMap.Defaults().Select(m => m.info).ToArray();
        Assert.Equal(names, p.language!.options.Select(o => o.text).ToArray());
        // The drop-down's value is an index into this list of names, not the number of the
        // language.
        int fr = Array.IndexOf(names, "Français");
        Assert.Equal(fr, p.language.value);
        Assert.Equal("Français", p.language.captionText!.text);
        Assert.Equal(Language.FR, p.current);
        // Opening neither switches nor stores the language.
        Assert.Equal(Language.FR, r.Lm.Current);
        Assert.Equal(-1, Prefs.GetInt(LocalizationManager.PrefKey, -1));
        var title = p.transform.Find("Card/Header/Title")!.gameObject.GetComponent<Text>()!;
        string french = r.Lm.GetString(PanelsMinor.KeySettings)!;
        Assert.Equal(french, title.text);
        // Guards the title check above: had the French text been the same as the English, a title
        // left untranslated would pass too.
        Assert.NotEqual("Settings", french);

        int ja = Array.IndexOf(names, "日本語");
        // Setting the value is enough to switch: the panel, the manager, the stored preference and
        // the visible title must all have followed, without a frame in between.
        p.language.value = ja;
        Assert.Equal(Language.JA, p.current);
        Assert.Equal(Language.JA, r.Lm.Current);
        Assert.Equal((int)Language.JA, Prefs.GetInt(LocalizationManager.PrefKey, -1));
        Assert.Equal(r.Lm.GetString(PanelsMinor.KeySettings), title.text);
        Assert.NotEqual(french, title.text);

        // Reopened, the list selects the new language.
        p.Close();
        // Closing takes some frames; afterwards the panel is hidden, not destroyed.
        r.Game.Frames(30);
        Assert.False(p.gameObject.activeSelf);
        Assert.Same(p, OpenSettings(r));
        Assert.Equal(ja, p.language.value);
        // Filling the list again on reopening must not add the languages twice.
        Assert.Equal(names.Length, p.language.options.Count);
    }

    [Fact]
    public void The_sound_toggle_follows_the_background_volume_and_sets_every_group()
    {
        using var r = new MinorPanelRig();
        var p = OpenSettings(r);
        var toggle = (TogglePro)p.muteToogle!;
        Assert.True(toggle.isOn);
        Assert.True(toggle.True!.activeSelf);
        Assert.False(toggle.False!.activeSelf);
        Assert.Equal(new[] { 0.8f, 0.8f, 0.8f }, Volumes(r.Sound)); // opening changes nothing

        r.Click(toggle.transform); // a tap on the switch, through the pointer
        Assert.False(toggle.isOn);
        Assert.Equal(new[] { 0f, 0f, 0f }, Volumes(r.Sound));
        Assert.False(toggle.True.activeSelf);
        // Switching on by a tap sets full volume, 1, and not the 0.8 from before the mute.
        r.Click(toggle.transform);
        Assert.Equal(new[] { 1f, 1f, 1f }, Volumes(r.Sound));
        Assert.Equal(1f, Prefs.GetFloat(AudioManager.BackgroundKey, -1f));

        // The mute button: muted exactly when the toggle is off; un-muting restores the default level.
        toggle.SetIsOnWithoutNotify(false);
        p.BtnSetBGMMute();
        Assert.Equal(new[] { 0f, 0f, 0f }, Volumes(r.Sound));
        toggle.SetIsOnWithoutNotify(true);
        p.BtnSetBGMMute();
        Assert.Equal(new[] { 0.8f, 0.8f, 0.8f }, Volumes(r.Sound));

        // Silent background music opens the panel with the toggle off, and still changes nothing.
        r.Sound.SetVolume(0f, AudioGroup.Background);
        r.Click(p.transform.Find("Card/Close")!);
        r.Game.Frames(30);
        Assert.False(p.gameObject.activeSelf);
        Assert.False(r.Ui.Mask!.activeSelf);
        OpenSettings(r);
        Assert.False(toggle.isOn);
        Assert.False(toggle.True.activeSelf);
        Assert.True(toggle.False.activeSelf);
        Assert.Equal(new[] { 0.8f, 0.8f, 0f }, Volumes(r.Sound));
    }

    /// <summary>
    /// With 0 matches left the loan is spent, and the end of loading sets the skin 7 and the weapon
    /// 3 to -1. With 2 left both stay.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Loading_slides_the_fill_over_its_time_then_opens_the_next_panel_and_ends_a_spent_loan(int matchesLeft, bool cleared)
    {
        using var r = new MinorPanelRig();
        UI.Template(nameof(HomePanel), n => n.With<HomePanel>());
        var data = PlayerData.Instance;
        data.SetFreeTimes(matchesLeft);
        data.SetFreeSkin(7);
        data.SetFreeWeapon(3);

        var p = r.Ui.Show<LoadingPanel>(PanelLayer.Home, false, true, null, null);
        Assert.Equal("HomePanel", p.openPanel);
        p.loadingTime = 1f;
        float w = p.fill!.rect.width;
        Assert.True(w > 100f, $"fill width {w}");
        r.Game.Frames(1);
        // The fill sits at -width × (1 - t / loadingTime), so at t = 0 it is a full width to the
        // left. Each frame places it before adding to t: after 31 frames t is 31/60, but the fill
        // stands where 30/60 puts it, half a width out.
        Assert.Equal(-w, p.fill.localPosition.X, 2);
        r.Game.Frames(30); // the last of these placed the fill at t = 0.5 s
        Assert.Equal(-w / 2f, p.fill.localPosition.X, 1);
        Assert.Null(r.Ui.FindUI<HomePanel>());

        r.Game.Frames(27); // t = 58/60 s: still loading
        Assert.True(p.gameObject.activeSelf);
        Assert.Null(r.Ui.FindUI<HomePanel>());
        Assert.Equal(7, data.GetFreeSkin());
        // These make 62 frames in all, past the 60 that a loading time of one second takes.
        r.Game.Frames(4);
        var home = r.Ui.FindUI<HomePanel>();
        Assert.NotNull(home);
        Assert.True(home.gameObject.activeSelf);
        Assert.Equal(4, r.Ui.FindUILayerInfo(home));
        Assert.False(r.Ui.Mask!.activeSelf);
        Assert.False(p.gameObject.activeSelf);
        Assert.Contains(r.Log, l => l.StartsWith("Analytics event loading_end record status:", StringComparison.Ordinal));
        Assert.Equal(cleared ? -1 : 7, data.GetFreeSkin());
        Assert.Equal(cleared ? -1 : 3, data.GetFreeWeapon());

        // Shown again, it starts over.
        r.Ui.Show(p, null, null);
        Assert.Equal(0f, p.t);
    }

    /// <summary>
    /// With a time of zero or less the end is already reached, so a single frame must both hide the
    /// panel and open the next one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Loading_without_time_ends_on_the_first_frame(float time)
    {
        using var r = new MinorPanelRig();
        UI.Template(nameof(HomePanel), n => n.With<HomePanel>());
        var p = r.Ui.Show<LoadingPanel>(PanelLayer.Home, false, true, null, null);
        p.loadingTime = time;
        r.Game.Frames(1);
        Assert.False(p.gameObject.activeSelf);
        Assert.NotNull(r.Ui.FindUI<HomePanel>());
    }

    [Fact]
    public void The_start_up_bar_lasts_until_the_first_level_is_built_and_briefly_not_a_fixed_five_seconds()
    {
        using var rig = new GameSceneRig(new GameScene.Parts { Analytics = false });
        // Both stay null until the event is first seen, so a failure message can tell which of
        // them never came.
        float? built = null, opened = null;
        LoadingPanel? loading = null;
        for (int i = 0; i < 600 && opened == null; i++)
        {
            rig.Rt.Step();
            // Keeps the first panel found, so its loading time can still be read after it has
            // gone.
            loading ??= rig.Ui.FindUI<LoadingPanel>();
            // Checked before the home panel in the same step, so both may carry the same time; the
            // comparison below allows that.
            if (built == null && GameWorld.Instance.State == GameWorld.SceneState.SceneCreated) built = rig.Rt.Time.time;
            if (rig.Ui.FindUI<global::HomePanel>() is { } h && h.gameObject.activeInHierarchy) opened = rig.Rt.Time.time;
        }
        Assert.NotNull(loading);
        Assert.True(built != null && opened != null, $"level built at {built}, home opened at {opened}");
        Assert.True(built <= opened, $"home opened at {opened} before the level was built at {built}");
        Assert.InRange(loading!.loadingTime, 0.3f, 1.5f);
        // Home may not open before the bar's time is up, give or take about one frame (0.02 s),
        // nor later than 2 s.
        Assert.InRange(opened!.Value, loading.loadingTime - 0.02f, 2f);
    }

    [Fact]
    public void Loading_with_a_missing_next_panel_says_which_and_still_goes()
    {
        using var r = new MinorPanelRig();
        var p = r.Ui.Show<LoadingPanel>(PanelLayer.Home, false, true, null, null);
        // A tenth of a second is 6 frames, so the 10 run below go past the end of loading.
        p.loadingTime = 0.1f;
        p.openPanel = "NoSuchPanel";
        r.Game.Frames(10);
        Assert.False(p.gameObject.activeSelf);
        // An error is expected here: it must quote the missing panel's name, while the loading
        // panel hides all the same.
        Assert.Contains(r.Game.Errors, e => e.Contains("\"NoSuchPanel\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Toasts_reuse_one_instance_replace_the_text_and_hide_after_their_animation()
    {
        using var r = new MinorPanelRig();
        Toast.Show("First", ToastType.Normal);
        var toast = Toast.toast!;
        Assert.Equal((int)PanelLayer.Top, r.Ui.FindUILayerInfo(toast));
        Assert.False(r.Ui.Mask!.activeSelf);
        var card = toast.transform.Find("TipCard")!.gameObject;
        Assert.True(toast.tip!.gameObject.activeSelf);
        Assert.True(card.activeSelf);
        Assert.False(toast.font_tip!.gameObject.activeSelf); // hidden at creation
        Assert.Equal("First", toast.tip.text);

        r.Game.Frames(60);
        // The overload with a number looks the text up in the language table, here in English.
        Toast.Show(113, ToastType.Normal);
        Assert.Same(toast, Toast.toast);
        Assert.Single(r.Ui.FindUIs<Toast>());
        Assert.Equal("Not enough gold!", toast.tip.text);

        // The second toast restarted the animation: it outlives the first one's end.
        float length = toast.tip.gameObject.GetComponent<ToastFx>()!.Length;
        r.Game.Frames((int)(length * 60) - 10);
        Assert.True(toast.tip.gameObject.activeSelf);
        r.Game.Frames(15);
        Assert.False(toast.tip.gameObject.activeSelf);
        Assert.False(card.activeSelf);
        Assert.True(toast.gameObject.activeSelf); // the panel stays for the next one

        // The font type shows its own label and leaves the normal one hidden.
        Toast.Show("Double Kill!", ToastType.Font);
        Assert.True(toast.font_tip.gameObject.activeSelf);
        Assert.False(toast.tip.gameObject.activeSelf);
        Assert.Equal("Double Kill!", toast.font_tip.text);
        r.Game.Frames(180);
        Assert.False(toast.font_tip.gameObject.activeSelf);

        Toast.Show(99999, ToastType.Normal); // no such key: its name shows, as on labels
        Assert.Equal("localization_99999", toast.tip.text);
    }

    [Fact]
    public void The_backdrop_follows_the_ad_banner_within_a_frame()
    {
        using var rig = new AdRig();
        // The panels need a manager and their templates before the backdrop is first shown, so the
        // test adds both to the ad rig.
        var ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
        PanelsMinor.Register();
        rig.Step();
        BannerPanel.ShowBannerPanel();
        var panel = BannerPanel.panel!;
        // A second call must reuse the panel rather than add another.
        BannerPanel.ShowBannerPanel();
        Assert.Single(ui.FindUIs<BannerPanel>());
        Assert.Equal((int)PanelLayer.Top, ui.FindUILayerInfo(panel));
        Assert.False(panel.active);
        rig.Step(3);
        Assert.False(panel.basemap!.activeSelf);

        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        // The banner is up once the wait ends; this single step is all the time the backdrop gets
        // to follow it.
        rig.Step();
        Assert.True(panel.basemap.activeSelf);
        Assert.True(panel.active);
        // As tall as the banner on screen, and a little more.
        var strip = ((RectTransform)panel.basemap.transform).WorldBounds();
        // The strip starts at the window's bottom edge, y = 0, and must stand 1 to 40 units taller
        // than the banner so that a lip shows above it.
        Assert.Equal(0f, strip.y, 0.5f);
        float banner = rig.View.BannerRect!.WorldBounds().height;
        Assert.InRange(strip.height, banner + 1f, banner + 40f);

        rig.Ad.CloseBanner();
        rig.StepUntil(() => !rig.Ad.IsShowBanner(), "the banner to go");
        rig.Step();
        Assert.False(panel.basemap.activeSelf);
        Assert.False(panel.active);
        Assert.Empty(rig.Errors);
    }
}
