using Brawlor.Tests.Framework;
using ExtensionX;
using GameGuide;

namespace Brawlor.Tests.Guide;

/// <summary>Stands in for the home screen; the guide finds panels by class name.</summary>
public sealed class HomePanel : BaseUI { public int Starts, Shops, Upgrades; }
public sealed class SettingPanel : BaseUI { }

/// <summary>
/// The game's guide tree on a stand-in home screen with the three buttons it points at, on a data
/// folder that outlives a "restart" (a new runtime on the same folder).
/// </summary>
internal sealed class GuideFlowRig : IDisposable
{
    public GameSceneRig? Scene;
    public GameRuntime? Game => Scene?.Game;
    public UIManager Ui = null!;
    public GuideManager Guide = null!;
    public readonly string DataDir = Directory.CreateTempSubdirectory("brawlor-guide-").FullName;
    /// <summary>
    /// Click only changes the pointer and button fields; the input handler that Start subscribes
    /// reads them when the engine asks for input.
    /// </summary>
    private Vector2 _pointer;
    private bool _down;

    public GuideFlowRig(bool start = true)
    {
        if (start) Start();
    }

    public readonly List<string> Warnings = new();

    /// <summary>The game scene's texts and guide, over the stand-in screens.</summary>
    public void Start()
    {
        Scene = new GameSceneRig(GameSceneRig.Nothing with { Language = true, Guide = true }, 1, DataDir, beforeBuild: g =>
        {
            Debug.logMessageReceived += (m, _, t) => { if (t == LogType.Warning) Warnings.Add(m); };
            GuideTasks.Register();
            UI.Template("HomePanel", p => p.With<HomePanel>().Node("home_panel", h => h
                // Start hides the home group at once, as a match start does.
                .Button("StartBtn", "Start", b => b.At(Anchor.Bottom, 0, 200, 600, 190).OnClick<HomePanel>(x => { x.Starts++; x.transform.Find("home_panel")!.gameObject.SetActive(false); }))
                .Node("attItems", a => a.Node("att0", c => c.Button("btn", "80", b => b.At(Anchor.Bottom, -300, 500, 280, 96).OnClick<HomePanel>(x => x.Upgrades++))))
                .Button("Skins_Btn", "Skins", b => b.At(Anchor.Left, 110, 190, 180, 200).OnClick<HomePanel>(x => x.Shops++))));
            UI.Template("SettingPanel", p => p.With<SettingPanel>().Image("bg", c => c.At(Anchor.Top, 0, -100, 400, 200)));
            // The stand-in screens' panel manager, on its canvas before the guide wakes (it may also come later).
            Ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
        });
        Guide = EngineObject.FindObjectOfType<GuideManager>()!;
        Game!.Rt.InputInjection += i => { i.mousePosition = _pointer; i.SetMouseButton(0, _down); };
        Game!.Frames(1);
    }

    public void Restart()
    {
        Scene!.Dispose();
        Start();
    }

    public HomePanel Home() => Ui.Show<HomePanel>(PanelLayer.Home, false, true, null, null);

    /// <summary>
    /// Looks under the shown home panel, so Home must have been called since the last Start.
    /// </summary>
    public Transform Node(string path) => Ui.FindUI("HomePanel")!.transform.Find(path)!;

    public void Click(Transform target)
    {
        // The pointer moves a frame before the press, so the button goes down with the pointer
        // already on the target. One frame down and then up makes a click, and the extra frame
        // after it lets the guide react.
        _pointer = ((RectTransform)target).WorldBounds().center;
        Game!.Frames(1);
        _down = true;
        Game.Frames(1);
        _down = false;
        Game.Frames(2);
    }

    /// <summary>Whether the frame is shown and sits on <paramref name="target"/>.</summary>
    public bool PointsAt(Transform target)
    {
        if (!Guide.FrameShown || Guide.frame == null || !Guide.frame.gameObject.activeInHierarchy) return false;
        var a = Guide.frame.WorldBounds().center;
        var b = ((RectTransform)target).WorldBounds().center;
        // A shown frame 2 or more units off fails here with both centres in the message, where a
        // bare false would not tell how far off it was.
        if (Vector2.Distance(a, b) >= 2f) Assert.Fail($"frame at {a}, target at {b}");
        return Vector2.Distance(a, b) < 2f;
    }

    public void Dispose()
    {
        Scene?.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public class GuideFlowTests
{
    private const string Start = "home_panel/StartBtn", Upgrade = "home_panel/attItems/att0/btn", Shop = "home_panel/Skins_Btn";

    [Fact]
    public void A_new_player_is_walked_from_start_to_upgrade_to_shop_and_a_restart_resumes_where_it_stopped()
    {
        using var rig = new GuideFlowRig();
        var home = rig.Home();
        rig.Game!.Frames(3);
        Assert.True(rig.PointsAt(rig.Node(Start)));
        Assert.Equal("Tap Start to fight!", rig.Guide.hint!.Target!.text);

        // A click elsewhere goes through and leaves the guide where it was.
        rig.Click(rig.Node(Shop));
        Assert.Equal(1, home.Shops);
        Assert.Equal(0, GuideProgress.Step);
        Assert.True(rig.PointsAt(rig.Node(Start)));

        // The click deactivates the button's parent, so the node is held here to switch that group
        // back on later.
        var start = rig.Node(Start);
        rig.Click(start);
        Assert.Equal(1, home.Starts);
        Assert.Equal(1, GuideProgress.Step); // counted although the home screen went at the click
        Assert.False(rig.Guide.FrameShown);
        start.parent!.gameObject.SetActive(true); // the match is over
        // The upgrade waits until the gold pays for it.
        rig.Game!.Frames(3);
        Assert.False(rig.Guide.FrameShown);
        PlayerData.Instance.AddGold(80, false);
        rig.Game!.Frames(3);
        Assert.True(rig.PointsAt(rig.Node(Upgrade)));

        rig.Restart();
        Assert.Equal(1, GuideProgress.Step);
        home = rig.Home();
        rig.Game!.Frames(3);
        Assert.True(rig.PointsAt(rig.Node(Upgrade)));
        rig.Click(rig.Node(Upgrade));
        Assert.Equal(2, GuideProgress.Step);
        // This manager has seen one click itself, so a count of 2 includes the step done before
        // the restart.
        Assert.Equal(2, rig.Guide.CompletedSteps);

        PlayerData.Instance.AddGold(300, false);
        rig.Game!.Frames(3);
        Assert.True(rig.PointsAt(rig.Node(Shop)));
        rig.Click(rig.Node(Shop));
        Assert.True(GuideProgress.IsDone);
        Assert.Equal(GuideManager.StepCount, rig.Guide.CompletedSteps);
        Assert.False(rig.Guide.FrameShown);

        rig.Restart();
        rig.Home();
        // Five frames with the home screen open give a finished guide every chance to start again
        // by mistake.
        rig.Game!.Frames(5);
        Assert.False(rig.Guide.IsRunning);
        Assert.False(rig.Guide.FrameShown);
        Assert.Empty(rig.Game!.Errors);
    }

    [Fact]
    public void A_screen_over_the_home_screen_takes_the_frame_away_until_it_closes()
    {
        using var rig = new GuideFlowRig();
        rig.Home();
        rig.Game!.Frames(3);
        Assert.True(rig.Guide.FrameShown, string.Join("\n", rig.Game.Errors.Concat(rig.Warnings)) + " step " + GuideProgress.Step);
        Assert.True(rig.PointsAt(rig.Node(Start)));
        var cover = rig.Ui.Show<SettingPanel>(PanelLayer.Home, true, true, null, null);
        rig.Game!.Frames(3);
        Assert.False(rig.Guide.FrameShown);
        rig.Ui.DestroyUI(cover, null);
        rig.Game!.Frames(3);
        Assert.True(rig.PointsAt(rig.Node(Start)));
    }

    [Fact]
    public void A_player_who_played_before_the_guide_is_not_walked_through_it()
    {
        using var rig = new GuideFlowRig(start: false);
        // Progress from an earlier version, without any guide step.
        var pre = new GameRuntime(1, rig.DataDir);
        // No guide step is set here, so the level is what tells this save from a new player's.
        PlayerData.Instance.SetCurrentLevel(4);
        pre.Dispose();
        rig.Start();
        rig.Home();
        rig.Game!.Frames(5);
        Assert.True(GuideProgress.IsDone);
        Assert.False(rig.Guide.FrameShown);
    }
}
