/*
 * Tests the guide's task classes in two ways: inside a behaviour tree parsed from JSON and stepped
 * frame by frame, or built directly and asked for a single OnUpdate result. Each test makes its
 * own GuideRig, and the panels it shows are found by class name. Tree variables such as the button
 * are set from outside, and a frame has to run before a task acts on them. Gold tests first bring
 * the stored gold to an exact amount, so the starting balance does not matter.
 */
using ExtensionX;
using GameGuide;

namespace Brawlor.Tests.Guide;

public class GuideTaskTests
{
    /// <summary>
    /// The sequence waits until the home panel is open without the shop, stores the panel and its
    /// transform, places the frame, then waits for a click. No task here writes "btn", and SetUIPos
    /// has no uiNode field in the text, so the test must supply both before the wait ends. With
    /// restartWhenComplete false the final status stays readable after the click.
    /// </summary>
    private const string PointAtStart = """
    {
      "name": "point_at_start",
      "restartWhenComplete": false,
      "variables": [
        { "name": "panel", "type": "SharedSceneObject" },
        { "name": "panelNode", "type": "SharedTransform" },
        { "name": "btn", "type": "SharedTransform" }
      ],
      "root": { "type": "Sequence", "children": [
        { "type": "UntilSuccess", "children": [
          { "type": "PanelOpenCondition", "fields": { "showList": ["GuideHomePanel"], "exclude": ["GuideShopPanel"] } } ] },
        { "type": "FindPanel", "fields": { "panel": { "var": "panel" }, "panelName": "GuideHomePanel" } },
        { "type": "SceneObjectOrNode", "fields": { "sceneObject": { "var": "panel" }, "transform": { "var": "panelNode" }, "toTransfrom": true } },
        { "type": "GameGuide.SetUIPos", "fields": { "follow": { "var": "btn" }, "sizeDelta": [420, 160], "offset": [0, 100] } },
        { "type": "ListenButton", "fields": { "btnNode": { "var": "btn" } } }
      ] }
    }
    """;

    [Fact]
    public void The_guide_waits_for_its_screen_frames_the_button_and_succeeds_on_the_first_click()
    {
        using var rig = new GuideRig();
        var tree = rig.Tree(PointAtStart);
        // No panel is open yet, so UntilSuccess keeps the sequence on its first child: the tree
        // reports Running while FindPanel has never started.
        rig.Game.Frames(3);
        Assert.Equal(TaskStatus.Running, tree.Status);
        Assert.Equal(TaskStatus.Inactive, tree.FindTask<FindPanel>()!.Status); // still waiting for the home screen

        var home = rig.Show(nameof(GuideHomePanel));
        var shop = rig.Show(nameof(GuideShopPanel));
        var btn = home.transform.Find("start_btn")!;
        var frame = (RectTransform)home.transform.Find("frame")!;
        // This must be set before the shop closes, because SetUIPos and ListenButton read it in
        // the same frame in which the condition first passes.
        tree.SetVariableValue("btn", btn);
        // The frame lives in a panel made after the tree, so it is handed to the task rather than found by path.
        tree.FindTask<SetUIPos>()!.uiNode = frame;
        rig.Game.Frames(2);
        Assert.Equal(TaskStatus.Inactive, tree.FindTask<FindPanel>()!.Status); // the shop is open on top

        rig.Ui.Hide(shop, null);
        // One frame is enough for the condition to pass and for the three tasks after it to
        // finish, which leaves the tree Running on ListenButton.
        rig.Game.Frames(1);
        Assert.Equal(TaskStatus.Running, tree.Status);
        Assert.Same(home.gameObject, tree.GetVariable<SharedSceneObject>("panel")!.Value);
        Assert.Same(home.transform, tree.GetVariable<SharedTransform>("panelNode")!.Value);
        Assert.Equal(new Vector2(420, 160), frame.sizeDelta);
        // The offset is in the button's local space, so TransformPoint applies the button's scale
        // and position as well. Adding 100 to its world position would be wrong on a scaled
        // canvas.
        var expected = btn.TransformPoint(new Vector3(0, 100, 0));
        Assert.True(Vector3.Distance(expected, frame.position) < 1e-3f, $"frame at {frame.position}, expected {expected}");

        rig.Click(btn);
        Assert.Equal(TaskStatus.Success, tree.Status);
        Assert.Equal(TaskStatus.Success, tree.FindTask<ListenButton>()!.taskStatus);
        Assert.Null(btn.GetComponent<EventListen>()!.onClick); // the action took itself off
    }

    /// <summary>
    /// The columns are the panels shown, the panels required, the panels excluded and the expected
    /// result. Empty lists demand nothing, so the first row succeeds with no panel open. An
    /// excluded panel wins over a satisfied list: in the fifth row the required home panel is open,
    /// but so is the shop, and the result is Failure.
    /// </summary>
    public static TheoryData<string[], string[], string[], TaskStatus> PanelCases => new()
    {
        { new string[0], new string[0], new string[0], TaskStatus.Success },
        { new[] { "GuideHomePanel", "GuideShopPanel" }, new string[0], new string[0], TaskStatus.Success },
        { new[] { "GuideHomePanel" }, new[] { "GuideHomePanel" }, new string[0], TaskStatus.Success },
        { new[] { "GuideHomePanel" }, new[] { "GuideHomePanel", "GuideShopPanel" }, new string[0], TaskStatus.Failure },
        { new[] { "GuideHomePanel", "GuideShopPanel" }, new[] { "GuideHomePanel" }, new[] { "GuideShopPanel" }, TaskStatus.Failure },
        { new[] { "GuideHomePanel" }, new[] { "GuideHomePanel" }, new[] { "GuideShopPanel" }, TaskStatus.Success },
        { new string[0], new[] { "GuideHomePanel" }, new string[0], TaskStatus.Failure },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void Panel_condition_needs_every_listed_panel_and_none_excluded(string[] shown, string[] showList, string[] exclude, TaskStatus expected)
    {
        using var rig = new GuideRig();
        foreach (var name in shown) rig.Show(name);
        // A panel that was shown and then hidden does not count.
        if (!shown.Contains(nameof(GuideShopPanel))) rig.Ui.Hide(rig.Show(nameof(GuideShopPanel)), null);
        var task = new PanelOpenCondition { showList = showList.ToList(), exclude = exclude.ToList() };
        // This entry is planted to show that OnUpdate rebuilds showsPanel on each pass instead of
        // adding to what an earlier one left there.
        task.showsPanel.Add("stale");
        Assert.Equal(expected, task.OnUpdate());
        Assert.DoesNotContain("stale", task.showsPanel);
    }

    /// <summary>
    /// The three amounts sit around the limit of 100 and fix the comparison as "at least": 99
    /// fails, while exactly 100 is enough.
    /// </summary>
    [Theory]
    [InlineData(99, TaskStatus.Failure)]
    [InlineData(100, TaskStatus.Success)]
    [InlineData(101, TaskStatus.Success)]
    public void Gold_condition_compares_the_stored_gold(int have, TaskStatus expected)
    {
        using var rig = new GuideRig();
        // AddGold takes a difference, so the current balance is subtracted to end at exactly the
        // wanted amount.
        PlayerData.Instance.AddGold(have - PlayerData.Instance.GetGold(), false);
        Assert.Equal(expected, new GoldCondition { gold = 100 }.OnUpdate());
    }

    [Theory]
    [InlineData(-1, TaskStatus.Failure)]
    [InlineData(0, TaskStatus.Success)]
    public void The_guide_waits_for_the_first_speed_price_as_the_attribute_table_has_it(int offset, TaskStatus expected)
    {
        using var rig = new GuideRig();
        // The price is read from the table rather than written here, so the test still holds when
        // the table's numbers change.
        int price = GameDataHelp.Instance.GetMoveSpeedAtt(1).gold;
        PlayerData.Instance.AddGold(price + offset - PlayerData.Instance.GetGold(), false);
        // The gold value of 1 is a decoy. If firstSpeedPrice were ignored, Needed would be 1
        // instead of the table's price.
        var task = new GoldCondition { firstSpeedPrice = true, gold = 1 };
        Assert.Equal(price, task.Needed);
        Assert.Equal(expected, task.OnUpdate());
        // The first-run guide asks for that price, not for a number of its own.
        var tree = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, FindGuide()));
        // These two checks compare raw text, so they depend on the JSON file's spacing: one space
        // after the colon. Reformatting the file can fail the first check, or blind the second,
        // without any change in meaning.
        Assert.Contains("\"firstSpeedPrice\": true", tree);
        Assert.DoesNotContain("\"gold\": 80", tree);
    }

    /// <summary>
    /// Single throws when the file is absent from the output folder and also when two copies exist
    /// there. The search covers subfolders, so the guide's place below the output folder is free to
    /// change.
    /// </summary>
    private static string FindGuide()
        => Directory.GetFiles(AppContext.BaseDirectory, "FirstRunGuide.json", SearchOption.AllDirectories).Single();

    [Fact]
    public void Listen_button_without_a_button_fails_at_once_and_says_why()
    {
        using var rig = new GuideRig();
        var home = rig.Show(nameof(GuideHomePanel));
        var tree = rig.Tree("""
        { "restartWhenComplete": false, "variables": [ { "name": "btn", "type": "SharedTransform" } ],
          "root": { "type": "ListenButton", "fields": { "btnNode": { "var": "btn" } } } }
        """);
        // The hint node carries a Text but no button. It is set before the first frame, so the
        // task meets a filled variable and fails for want of a button, not for want of a node.
        tree.SetVariableValue("btn", home.transform.Find("hint"));
        rig.Game.Frames(1);
        Assert.Equal(TaskStatus.Failure, tree.Status);
        // A failed start must leave nothing behind: no click relay has been added to the node.
        Assert.Null(home.transform.Find("hint")!.GetComponent<EventListen>());
        Assert.Contains(rig.Warnings, w => w.Contains("ListenButton") && w.Contains("\"hint\" has no button"));
    }

    [Fact]
    public void A_second_listener_on_the_same_button_takes_the_click_and_the_first_waits_until_aborted()
    {
        using var rig = new GuideRig();
        var btn = rig.Show(nameof(GuideHomePanel)).transform.Find("start_btn")!;
        const string json = """
        { "restartWhenComplete": false, "variables": [ { "name": "btn", "type": "SharedTransform" } ],
          "root": { "type": "ListenButton", "fields": { "btnNode": { "var": "btn" } } } }
        """;
        // Both trees come from the same text but hold their own variables, so each ListenButton is
        // a separate task pointed at the same button.
        var first = rig.Tree(json, "first");
        first.SetVariableValue("btn", btn);
        rig.Game.Frames(1);
        var second = rig.Tree(json, "second");
        second.SetVariableValue("btn", btn);
        // The second task starts a frame after the first, so its action replaces the one already
        // on the shared relay.
        rig.Game.Frames(1);
        Assert.Single(btn.gameObject.GetComponents<EventListen>()); // the relay is reused

        first.enabled = false; // aborting the first must not take the second's action away
        rig.Click(btn);
        Assert.Equal(TaskStatus.Success, second.Status);
        // The task's own taskStatus is read because its tree is disabled. It still says Running,
        // since the click went only to the second listener.
        Assert.Equal(TaskStatus.Running, first.FindTask<ListenButton>()!.taskStatus);

        first.enabled = true; // a fresh pass puts its action back and waits again
        rig.Game.Frames(2);
        Assert.Equal(TaskStatus.Running, first.Status);
        // The second tree has already succeeded and does not restart, so this click can only serve
        // the first one's renewed action.
        rig.Click(btn);
        Assert.Equal(TaskStatus.Success, first.Status);
    }

    [Fact]
    public void Find_camera_fails_cleanly_on_a_missing_path_or_an_object_without_a_camera()
    {
        using var rig = new GuideRig();
        var tree = rig.Tree("""
        { "variables": [ { "name": "cam", "type": "SharedCamera" } ],
          "root": { "type": "FindCamera", "fields": { "camera": { "var": "cam" }, "path": "Cameras/Guide" } } }
        """);
        // This tree leaves out restartWhenComplete and tries again by itself after a failure, as
        // the later steps rely on. Five frames therefore give repeated failures, yet the warning
        // may appear only once.
        rig.Game.Frames(5);
        Assert.Equal(TaskStatus.Failure, tree.Status);
        Assert.Single(rig.Warnings, w => w.Contains("FindCamera") && w.Contains("no scene object at path \"Cameras/Guide\""));

        // Now the path resolves, but to an object without a camera. That is a different failure,
        // so it gets its own warning although the first one was already logged.
        var holder = new SceneObject("Cameras");
        var guide = new SceneObject("Guide");
        guide.transform.SetParent(holder.transform);
        rig.Game.Frames(1);
        Assert.Equal(TaskStatus.Failure, tree.Status);
        Assert.Contains(rig.Warnings, w => w.Contains("\"Cameras/Guide\" has no camera"));

        var cam = guide.AddComponent<Camera>();
        rig.Game.Frames(1);
        Assert.Equal(TaskStatus.Success, tree.Status);
        Assert.Same(cam, tree.GetVariable<SharedCamera>("cam")!.Camera);
        // The object does carry a camera by now, and it is still refused: the variable takes the
        // component itself, not its owner.
        Assert.False(tree.GetVariable<SharedCamera>("cam")!.TrySetValue(guide)); // only cameras fit
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frame_over_a_scene_node_lands_on_its_screen_point_and_keeps_its_depth(bool givenCamera)
    {
        using var rig = new GuideRig();
        var camGo = new SceneObject("MainCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        camGo.transform.position = new Vector3(0, 0, -10); // looks down +Z at the origin
        var target = new SceneObject("Target").transform;
        target.position = new Vector3(-1, 0, 0);
        var home = rig.Show(nameof(GuideHomePanel));
        var frame = (RectTransform)home.transform.Find("frame")!;
        // A depth of 7 differs from the depth of the nodes around it, so the last check can tell a
        // kept value from one overwritten by the projection.
        frame.position = new Vector3(frame.position.X, frame.position.Y, 7f);

        // Without a given camera the task has to fall back on the main one, which is why the
        // test's camera is flagged as such. Both cases must then land on the same point.
        var task = new SetUIPosBySenceNode
        {
            follow = target,
            fllowCamera = givenCamera ? cam : (SharedCamera)(Camera?)null,
            uiCamera = rig.Canvas.gameObject.GetComponent<UICamera>(),
            sizeDelta = new Vector2(300, 200),
            offset = new Vector2(1, 0), // the node's local +X: the origin, straight ahead of the camera
            uiNode = frame,
        };
        Assert.Equal(TaskStatus.Success, task.OnUpdate());
        Assert.Equal(new Vector2(300, 200), frame.sizeDelta);
        // The node at x = -1 plus the offset of 1 gives the origin, which lies on the camera's
        // axis and so projects to the middle of the screen. The last argument is a precision of
        // two decimal places.
        Assert.Equal(Screen.width / 2f, frame.position.X, 2);
        Assert.Equal(Screen.height / 2f, frame.position.Y, 2);
        Assert.Equal(7f, frame.position.Z);
    }

    [Fact]
    public void Text_and_node_conversions_do_what_the_guide_asks()
    {
        using var rig = new GuideRig();
        var home = rig.Show(nameof(GuideHomePanel));
        var hint = home.transform.Find("hint")!.GetComponent<Text>()!;
        // With no text component set, the task reports Failure instead of throwing, so a tree can
        // go on handling it.
        Assert.Equal(TaskStatus.Failure, new SetText { content = "Tap to start" }.OnUpdate());
        Assert.Equal(TaskStatus.Success, new SetText { text = hint, content = "Tap to start" }.OnUpdate());
        Assert.Equal("Tap to start", hint.text);

        // With toTransfrom false the conversion runs the other way: the transform is the input and
        // sceneObject receives its owner.
        var toObject = new SceneObjectOrNode { sceneObject = new SharedSceneObject(), transform = home.transform, toTransfrom = false };
        Assert.Equal(TaskStatus.Success, toObject.OnUpdate());
        Assert.Same(home.gameObject, toObject.sceneObject.Value);

        // The follow variable exists but holds no node, which is the state of a tree variable that
        // nobody has filled yet.
        var setPos = new SetUIPos { follow = new SharedTransform(), uiNode = (RectTransform)home.transform.Find("frame")! };
        Assert.Equal(TaskStatus.Failure, setPos.OnUpdate());
        Assert.Contains(rig.Warnings, w => w.Contains("\"follow\" holds no node"));
    }
}
