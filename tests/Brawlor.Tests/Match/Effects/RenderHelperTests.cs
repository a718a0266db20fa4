/*
 * Covers five rendering helpers: per-renderer material overrides, camera shake, height sorting,
 * clipping of models inside a masked list, and animation event listeners. Each test builds a small
 * scene in its own GameRuntime, changes something, advances frames where the helper works per
 * frame, and reads the result from the renderer, camera, material or call list. Nodes are often
 * kept inactive during setup because the helpers pick up their fields or children when they wake.
 * Most tests finish by checking that the runtime logged no errors.
 */
using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Effects;

public class RenderHelperTests
{
    private static MeshRenderer Cube(string name = "cube")
    {
        var go = new SceneObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube;
        r.sharedMaterial = Material.Lit(Color.white, name);
        return r;
    }

    [Fact]
    public void Material_overrides_reach_the_renderer_and_clearing_rebuilds_or_removes_them()
    {
        using var g = new GameRuntime();
        var r = Cube();
        var m = r.gameObject.AddComponent<MaterialPropertyManager>();
        var tex = new Texture2D(2, 2);
        m.SetFloat("_Multiple", 2.5f);
        m.SetColor("_Color", new Color(1, 0, 0, 1));
        m.SetVector("_ClipRect", new Vector4(1, 2, 3, 4));
        m.SetTexture("_MainTex", tex);

        var seen = new MaterialPropertyBlock();
        // Reads the overrides back from the renderer itself, so the checks show what was really
        // applied and not only what the manager remembers.
        r.GetPropertyBlock(seen);
        Assert.Equal(2.5f, seen.GetFloat("_Multiple"));
        Assert.Equal(new Color(1, 0, 0, 1), seen.GetColor("_Color"));
        Assert.Equal(new Vector4(1, 2, 3, 4), seen.GetVector("_ClipRect"));
        Assert.Same(tex, seen.GetTexture("_MainTex"));
        Assert.Equal(2.5f, m.GetFloat("_Multiple"));

        // Forgetting one writes the others back; the shared material never changes.
        m.ClearProperty("_Color");
        r.GetPropertyBlock(seen);
        Assert.False(seen.HasProperty("_Color"));
        Assert.Equal(2.5f, seen.GetFloat("_Multiple"));
        Assert.Same(tex, seen.GetTexture("_MainTex"));
        // The override of 2.5 exists on this renderer alone; the material, which other renderers
        // may share, still has its value of 1.
        Assert.Equal(1f, r.sharedMaterial!.GetFloat("_Multiple"));

        m.ClearProperty("_Multiple");
        m.ClearProperty("_ClipRect");
        m.ClearProperty("_MainTex");
        Assert.True(m.IsEmpty);
        // When the last override goes, the block is taken off the renderer and not left there
        // empty.
        Assert.False(r.HasPropertyBlock());

        // A copy keeps its own records: changing it leaves the original alone.
        m.SetFloat("_Multiple", 3f);
        // The copy is made while the original has an override, which is when a shared record would
        // show: writing 7 to the copy would then also change the original's 3.
        var copy = EngineObject.Instantiate(r.gameObject).GetComponent<MaterialPropertyManager>()!;
        copy.SetFloat("_Multiple", 7f);
        Assert.Equal(3f, m.GetFloat("_Multiple"));
        Assert.Equal(3f, m.properties["_Multiple"].value);
        Assert.Equal(7f, copy.GetFloat("_Multiple"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Material_overrides_without_a_renderer_say_so()
    {
        using var g = new GameRuntime();
        var m = new SceneObject("bare").AddComponent<MaterialPropertyManager>();
        m.SetFloat("_Multiple", 2f);
        // The call doesn't throw; it logs exactly one error, which ends with the node's name so
        // that the faulty object can be found.
        Assert.Equal(new[] { "MaterialPropertyManager Render is null!bare" }, g.Errors);
    }

    [Fact]
    public void The_camera_shake_offsets_the_view_only_and_ends_at_zero()
    {
        using var g = new GameRuntime();
        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 10, -8);
        camGo.SetActive(false);
        var shake = camGo.AddComponent<CameraShake>();
        shake.camera = cam;
        shake.duration = 0.3f;
        // A flat curve keeps the strength at 1 for the whole run, so the offset can be expected to
        // exceed 0.4 of the 0.5 force whatever the moment of sampling.
        shake.positionCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1));
        shake.positionForce = new Vector3(0.5f, 0, 0);
        // Disabled before the node is activated, so the shake doesn't begin with the scene but
        // when the test enables it.
        shake.enabled = false;
        camGo.SetActive(true);

        shake.enabled = true;
        g.Frames(5);
        CameraShake.OnCameraPreRender(cam); // the hook that runs before the camera draws
        Assert.True(shake.isModify);
        Assert.True(cam.viewOffsetPosition.Length() > 0.4f, $"offset {cam.viewOffsetPosition}");
        // The shake goes into the view offset only. The transform must stay put, or code that
        // follows or measures the camera would see the jitter.
        Assert.Equal(new Vector3(0, 10, -8), camGo.transform.position);
        Assert.Equal(1, CameraShake.RunningCount);

        // By 0.5 s the shake of 0.3 s is over, even counting the frames before it.
        g.RunUntil(0.5f);
        Assert.False(shake.enabled); // done: it disables itself
        Assert.Equal(Vector3.Zero, cam.viewOffsetPosition);
        Assert.Equal(Quaternion.Identity, cam.viewOffsetRotation);
        Assert.Equal(0, CameraShake.RunningCount);
        // Calling the hook once more after the end must not bring an old offset back.
        CameraShake.OnCameraPreRender(cam);
        Assert.Equal(Vector3.Zero, cam.viewOffsetPosition);

        // Switched off in the middle: the view comes back at once.
        shake.enabled = true;
        // Three frames are well within the 0.3 s duration, so the disable below interrupts a
        // running shake, and the offset is cleared without waiting for another frame or hook call.
        g.Frames(3);
        CameraShake.OnCameraPreRender(cam);
        Assert.NotEqual(Vector3.Zero, cam.viewOffsetPosition);
        shake.enabled = false;
        Assert.Equal(Vector3.Zero, cam.viewOffsetPosition);
        Assert.Equal(0, CameraShake.RunningCount);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Height_sorting_orders_renderers_low_to_high_once_a_frame()
    {
        using var g = new GameRuntime();
        var heights = new[] { 3f, -1f, 2f };
        var sorts = new ObjectSort[3];
        for (int i = 0; i < 3; i++)
        {
            var r = Cube("c" + i);
            r.transform.position = new Vector3(0, heights[i], 0);
            // The node is inactive until the layer name is set, so the component wakes with the
            // right layer.
            r.gameObject.SetActive(false);
            var s = r.gameObject.AddComponent<ObjectSort>();
            s.layerNmae = "Effects";
            r.gameObject.SetActive(true);
            sorts[i] = s;
        }
        g.Frames(1);
        // Orders are ranks by height: -1 gets 0, 2 gets 1 and 3 gets 2, listed here in the order
        // of creation (3, -1, 2).
        Assert.Equal(new[] { 2, 0, 1 }, sorts.Select(s => s.render!.sortingOrder).ToArray());
        Assert.All(sorts, s => Assert.Equal("Effects", s.render!.sortingLayerName));

        sorts[1].transform.position = new Vector3(0, 9, 0);
        // The node switched off leaves the list, so the ranks close up: height 3 gets 0 and height
        // 9 gets 1.
        sorts[2].gameObject.SetActive(false);
        g.Frames(1);
        Assert.Equal(0, sorts[0].render!.sortingOrder);
        Assert.Equal(1, sorts[1].render!.sortingOrder);
        Assert.Equal(2, SortManger.Instance.stageObjectList.Count);
    }

    [Fact]
    public void Models_in_a_masked_list_get_the_mask_rectangle_in_world_space_and_lose_it_when_the_mask_goes()
    {
        using var g = new GameRuntime();
        var canvas = UI.Canvas("Shop");
        UINode? listNode = null;
        canvas.Node("List", n => { listNode = n; n.At(Anchor.Center, 0, 0, 400, 300).With<RectMask>(); });
        var item = SceneObject.CreateWith<RectTransform>("Item", listNode!.rect);
        // The model is attached while the item is inactive, so it is already a child when the item
        // wakes and looks for renderers to clip.
        item.SetActive(false);
        item.AddComponent<UIClipable3DObject>();
        var model = Cube("model");
        model.transform.SetParent(item.transform, false);
        item.SetActive(true);
        g.Frames(2);

        var mat = model.sharedMaterial!;
        // The shader vector holds the mask's world bounds as xMin, yMin, xMax, yMax, in that
        // order.
        var want = listNode.rect.WorldBounds();
        Assert.True(mat.IsKeywordEnabled("ENABLE_CLIP_RECT"));
        var got = mat.GetVector("_ClipRect");
        Assert.True(Vector4.Distance(new Vector4(want.xMin, want.yMin, want.xMax, want.yMax), got) < 0.01f, $"want {want}, got {got}");
        Assert.Equal(1, listNode.Get<RectMask>().clippableCount);

        // Scrolling moves the rectangle with the list.
        listNode.rect.anchoredPosition = new Vector2(0, 50);
        g.Frames(1);
        // The bounds are read again because the move changed them; the material must follow within
        // one frame.
        want = listNode.rect.WorldBounds();
        Assert.Equal(want.yMin, mat.GetVector("_ClipRect").Y, 2);

        listNode.Get<RectMask>().enabled = false;
        g.Frames(1);
        // Without an active mask the keyword is switched off, so the model is drawn whole.
        Assert.False(mat.IsKeywordEnabled("ENABLE_CLIP_RECT"));

        // A model swapped in while the list stands still is clipped once the item wakes again.
        listNode.Get<RectMask>().enabled = true;
        var other = Cube("other");
        other.transform.SetParent(item.transform, false);
        // Switching the item off and on makes it collect its renderers anew, which brings in the
        // second model while the first stays clipped.
        item.SetActive(false);
        item.SetActive(true);
        g.Frames(1);
        Assert.True(other.sharedMaterial!.IsKeywordEnabled("ENABLE_CLIP_RECT"));
        Assert.True(mat.IsKeywordEnabled("ENABLE_CLIP_RECT"));

        // Moved out of the list: it leaves the mask.
        item.transform.SetParent(canvas.rect, false);
        g.Frames(1);
        // The item unregisters from its old mask when its parent changes; otherwise the mask would
        // go on counting and clipping a model that is no longer in its list.
        Assert.Equal(0, listNode.Get<RectMask>().clippableCount);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Animation_events_call_once_listeners_once_and_general_listeners_every_time()
    {
        using var g = new GameRuntime();
        var go = new SceneObject("rig");
        go.SetActive(false);
        var clip = new AnimationClip("attack");
        // functionName is the method called on the node's components, and stringParameter is the
        // name under which listeners are registered.
        clip.AddEvent(new AnimationEvent { time = 0.1f, functionName = "AnimationStringEvent", stringParameter = "hit" });
        clip.AddEvent(new AnimationEvent { time = 0.2f, functionName = "AnimationStringEvent", stringParameter = "end" });
        var player = go.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        // Playback waits for Play, so that no event can fire before the listeners are added.
        player.playAutomatically = false;
        var events = go.AddComponent<AnimatorEventManager>();
        go.SetActive(true);

        var calls = new List<string>();
        events.AddOnceEvent("hit", () => calls.Add("once"));
        events.AddGeneralEvent("hit", () => calls.Add("every"));
        // Kept in a variable because removal needs an equal delegate; writing the lambda a second
        // time would create a different one.
        Action removed = () => calls.Add("removed");
        events.AddGeneralEvent("end", removed);
        events.RemoveEvent("end", removed);
        events.AddGeneralEvent("", () => calls.Add("nameless"));

        player.Play("attack");
        // 0.4 s is past both events, at 0.1 and 0.2, so each Play fires them once.
        g.RunUntil(0.4f);
        player.Play("attack");
        g.RunUntil(0.8f);
        // The first pass calls the once listener and the general one, the second only the general
        // one. The removed listener never runs.
        Assert.Equal(new[] { "once", "every", "every" }, calls);

        events.enabled = false;
        // A direct call on the disabled component is ignored, so the count stays at three.
        events.AnimationStringEvent("hit");
        Assert.Equal(3, calls.Count);
        // Only the general listener is still stored for "hit": the once listener was dropped after
        // its call.
        Assert.Single(events.eventList.FindAll(c => c.eventName == "hit"));
    }
}
