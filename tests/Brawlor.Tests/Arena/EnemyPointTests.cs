/*
 * Checks the markers that EnemyPoint puts on the screen's rim for living fighters outside the
 * camera's view. Build makes the camera, a marker area as large as the screen and a marker
 * template; the tests then place fighters, send GameStart or Win through MsgCenter, run a frame
 * and read minimap_map, which is keyed by fighter. Nothing is shown before GameStart, and Win
 * empties the map until the next start. The later tests cover layers that are inactive, or not yet
 * woken, when GameStart is sent, and a stand-by layer that yields to a visible HUD layer.
 */
namespace Brawlor.Tests.Arena;

public class EnemyPointTests
{
    private sealed class Hud
    {
        public EnemyPoint Points = null!;
        public Camera Cam = null!;
    }

    /// <summary>
    /// The child order is a contract: child 0 is the ordinary icon, child 1 the special one, and
    /// the arrow is the first child of each. ShownKind and the rim checks go by these indices. The
    /// icon size of 60 is where the 30 in the rim calculation comes from.
    /// </summary>
    private static SceneObject MarkerTemplate()
    {
        var t = SceneObject.CreateTemplateWith<RectTransform>("marker");
        t.SetActive(false);
        foreach (var kind in new[] { "ordinary", "special" })
        {
            var icon = SceneObject.CreateWith<RectTransform>(kind, t.transform);
            ((RectTransform)icon.transform).sizeDelta = new Vector2(60, 60);
            SceneObject.CreateWith<RectTransform>("arrow", icon.transform);
        }
        return t;
    }

    private static Hud Build(ArenaRig a)
    {
        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        // Twelve up and twelve back, so the view looks down at 45 degrees on the origin, where the
        // tests put the local player.
        camGo.transform.position = new Vector3(0, 12, -12);
        camGo.transform.LookAt(Vector3.Zero);
        var root = SceneObject.CreateWith<RectTransform>("hud");
        var ep = EnemyPoint.Create((RectTransform)root.transform, MarkerTemplate());
        var rt = (RectTransform)ep.transform;
        // With both anchors on one point, sizeDelta is the real size. The area is then centred on
        // the screen, so local X runs from minus half the width to plus half.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(Screen.width, Screen.height);
        rt.position = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        return new Hud { Points = ep, Cam = cam };
    }

    /// <summary>
    /// Gives the index of the visible icon, 0 for ordinary and 1 for special, and fails the test if
    /// both or neither are active.
    /// </summary>
    private static int ShownKind(SceneObject marker)
    {
        var t = marker.transform;
        bool a = t.GetChild(0).gameObject.activeSelf, b = t.GetChild(1).gameObject.activeSelf;
        Assert.True(a ^ b, "exactly one icon shows");
        return a ? 0 : 1;
    }

    [Fact]
    public void Off_screen_fighters_get_a_rim_icon_of_their_kind_and_one_behind_the_camera_or_in_view_gets_none()
    {
        using var a = new ArenaRig();
        var hud = Build(a);
        a.Fighter(Vector3.Zero, robot: false, local: true);
        var inView = a.Fighter(new Vector3(2, 0, 2));
        var east = a.Fighter(new Vector3(80, 0, 0));
        var special = a.Fighter(new Vector3(-80, 0, 10));
        special.Flag = 1;
        var behind = a.Fighter(new Vector3(0, 12, -30));
        // Guards the set-up: a negative Z means a point behind the camera. This fighter is 18
        // behind it at the same height, a depth of about -12.7 along the tilted view; if the
        // camera were moved, the case could silently stop testing what it should.
        Assert.True(hud.Cam.WorldToViewportPoint(behind.transform.position).Z < 0);

        a.Frames(1);
        Assert.Empty(hud.Points.minimap_map); // nothing before the match starts
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        a.Frames(1);
        var map = hud.Points.minimap_map;
        // Compared as sets because the map's order doesn't matter. The local player, the fighter
        // in view and the one behind the camera must all be missing.
        Assert.Equal(new[] { east, special }.ToHashSet(), map.Keys.ToHashSet());
        Assert.Equal(0, ShownKind(map[east]));
        Assert.Equal(1, ShownKind(map[special]));

        // The east icon sits on the right rim, wholly inside the area; its arrow (drawn pointing down) is turned
        // by 0° + 90° to point right.
        var icon = map[east].transform.GetChild(0);
        // Half the width less half the icon, so the icon's outer edge touches the rim. A screen
        // 1000 wide would give 500 - 30 = 470.
        float half = Screen.width / 2f - 30;
        Assert.Equal(half, icon.localPosition.X, 1);
        // Wrapped because one direction can be written as several angles; -270 has to count as 90.
        var arrowZ = MathX.Wrap360(icon.GetChild(0).localEulerAngles.Z);
        Assert.Equal(90f, arrowZ, 0.5f);
        var west = map[special].transform.GetChild(1);
        Assert.Equal(-half, west.localPosition.X, 1);

        // Back in view: the marker goes back to the pool.
        east.transform.position = new Vector3(1, 0, 0);
        a.Frames(1);
        Assert.False(map.ContainsKey(east));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_win_hides_every_marker_and_none_shows_until_the_next_match_starts()
    {
        using var a = new ArenaRig();
        var hud = Build(a);
        a.Fighter(Vector3.Zero, robot: false, local: true);
        var far = a.Fighter(new Vector3(80, 0, 0));
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        a.Frames(1);
        // Held before the win, since the map no longer leads to the marker afterwards.
        var marker = hud.Points.minimap_map[far];
        Assert.True(marker.activeSelf);

        MsgCenter.Instance.SendMsg(MsgType.Win, 5, 30);
        // The far fighter is still alive and off screen, so a layer that kept working after the
        // win would add its marker again in one of these frames.
        a.Frames(3);
        Assert.Empty(hud.Points.minimap_map);
        Assert.False(marker.activeSelf);

        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        a.Frames(1);
        Assert.True(hud.Points.minimap_map.ContainsKey(far));

        // A fighter that dies off screen loses its marker.
        far.alive = false;
        a.Frames(1);
        Assert.Empty(hud.Points.minimap_map);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_marker_layer_that_its_host_switches_on_in_answer_to_the_start_still_hears_the_start()
    {
        using var a = new ArenaRig();
        var hud = Build(a);
        a.Fighter(Vector3.Zero, robot: false, local: true);
        var far = a.Fighter(new Vector3(80, 0, 0));
        var panel = hud.Points.gameObject;
        panel.SetActive(false);
        // The host's handler is newer, so it runs first, as the home screen's does.
        MsgCenter.Instance.RegisterObserver(MsgType.GameStart, (_, _) => panel.SetActive(true));
        // The layer is inactive when sending begins and becomes active halfway through, by way of
        // the newer handler. If it missed this message it would show no marker for the whole
        // match.
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        a.Frames(1);
        Assert.True(hud.Points.minimap_map.ContainsKey(far));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_stand_by_layer_shows_markers_only_while_no_hud_layer_is_on_screen()
    {
        using var a = new ArenaRig();
        var hud = Build(a);
        var standby = EnemyPoint.AddStandby();
        // AddStandby takes no template, so the stand-by layer borrows the HUD layer's.
        standby.mimap_perfab = hud.Points.mimap_perfab;
        a.Fighter(Vector3.Zero, robot: false, local: true);
        var far = a.Fighter(new Vector3(80, 0, 0));
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        a.Frames(1);
        Assert.True(hud.Points.minimap_map.ContainsKey(far));
        Assert.Empty(standby.minimap_map);

        hud.Points.gameObject.SetActive(false); // the HUD goes away mid-match
        // No second GameStart is sent here. The stand-by layer must have noted the first one while
        // it was showing nothing, and needs just one frame to take over.
        a.Frames(1);
        Assert.True(standby.minimap_map.ContainsKey(far));
        hud.Points.gameObject.SetActive(true);
        a.Frames(1);
        Assert.Empty(standby.minimap_map);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_marker_layer_first_woken_by_the_start_shows_markers_from_that_start_on()
    {
        using var a = new ArenaRig();
        var hud = Build(a);
        var panel = new SceneObject("game_panel");
        // Switched off before the layer is created beneath it, so the layer first becomes active
        // inside the GameStart handler below. In the earlier test the layer had already been
        // active once.
        panel.SetActive(false);
        var rect = SceneObject.CreateWith<RectTransform>("markers", panel.transform);
        var late = EnemyPoint.Create((RectTransform)rect.transform, hud.Points.mimap_perfab);
        a.Fighter(Vector3.Zero, robot: false, local: true);
        var far = a.Fighter(new Vector3(80, 0, 0));
        MsgCenter.Instance.RegisterObserver(MsgType.GameStart, (_, _) => panel.SetActive(true));
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        a.Frames(1);
        Assert.True(late.is_game_start);
        Assert.True(late.minimap_map.ContainsKey(far));
        Assert.Empty(a.Errors);
    }
}
