/*
 * Plays effects through the real effect player and checks that they show something and then end by
 * themselves. The first test registers the content in a fresh runtime, starts one copy per listed
 * path and follows the copies until their time is up. The second compares the skin table with the
 * list of paths by name, so it registers no effects. The third draws the world effects through the
 * Raylib backend and counts bright pixels.
 */
using Brawlor.Tests.Framework;
using SkiaSharp;

namespace Brawlor.Tests.Content;

public class EffectContentTests
{

    [Fact]
    public void Every_effect_the_game_names_is_registered_and_plays()
    {
        using var g = new GameRuntime();
        global::Brawlor.Effects.Register(g.Rt);
        var fx = EffectHelp.Instance;
        var ui = UI.Canvas("HUD");
        var played = new List<(string path, SceneObject go)>();
        foreach (var path in global::Brawlor.Effects.Paths)
        {
            var tpl = Resources.Load<SceneObject>(path);
            Assert.True(tpl != null, path + " is not registered");
            Assert.False(tpl!.activeSelf, path + " must start inactive so that a copy plays when activated");
            // Templates rooted in a RectTransform go under the canvas; the others stand one unit
            // apart along X by the count already played, so the third path started lands at x = 2
            // if it is a world effect.
            var go = tpl.transform is RectTransform ? fx.PlayEffect(path, ui.rect, 2f) : fx.PlayEffect(path, new Vector3(played.Count, 0, 0), 2f);
            Assert.True(go != null, path);
            played.Add((path, go!));
        }
        g.Frames(8);
        foreach (var (path, go) in played)
        {
            var systems = go.GetComponentsInChildren<ParticleSystem>();
            // Particle counts are summed over the whole effect, so one system that is idle at this
            // moment passes as long as another has live particles.
            if (go.transform is RectTransform) Assert.NotEmpty(go.GetComponentsInChildren<Image>());
            else Assert.True(systems.Sum(s => s.particleCount) > 0, path + " shows no particles");
        }
        // Each copy was given 2 seconds, so by 2.2 the player must have dropped them all from its
        // list.
        g.RunUntil(2.2f);
        Assert.Empty(fx.effects);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Every_effect_path_of_the_skin_table_is_one_the_content_provides()
    {
        using var g = new GameRuntime();
        var rows = new ExtensionX.ConfigMgr().GetAllConfig<ExtensionX.RoleConfig>();
        Assert.NotEmpty(rows);
        var known = global::Brawlor.Effects.Paths.ToHashSet();
        foreach (var r in rows)
            foreach (var path in new[] { r.speedEffect, r.hitEffect, r.speedblastEffect })
                Assert.True(known.Contains(path), $"skin {r.id}: no effect at \"{path}\"");
        Assert.Empty(g.Errors);
    }

    [DisplayFact]
    public void The_effects_render_bright_over_a_dark_floor()
    {
        using var t = new GameRuntime(seed: 3, backend: () => new RaylibBackend(900, 600, "effects"));
        var rt = t.Rt;
        global::Brawlor.Effects.Register(rt);
        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.backgroundColor = new Color(0.08f, 0.09f, 0.12f);
        camGo.transform.position = new Vector3(0, 9f, -11f);
        camGo.transform.LookAt(new Vector3(0, 0.8f, 1.5f));
        var floor = Primitives.Create(Primitives.Kind.Plane, new Color(0.18f, 0.22f, 0.2f), "Floor");
        floor.transform.localScale = new Vector3(3, 1, 3);

        // A grid of the world effects; the per-skin ones in a row per kind.
        var world = global::Brawlor.Effects.Paths.Where(p => Resources.Load<SceneObject>(p)!.transform is not RectTransform).ToList();
        var fx = EffectHelp.Instance;
        int cols = 6;
        for (int i = 0; i < world.Count; i++)
        {
            // Columns are centred on x = 0 and integer division picks the row: i = 7 is column 1
            // of row 1, at x = -3.9 and z = 0.2.
            float x = (i % cols - (cols - 1) * 0.5f) * 2.6f;
            float z = (i / cols) * 2.2f - 2f;
            fx.PlayEffect(world[i], new Vector3(x, 0.3f, z), float.MaxValue);
        }
        for (int i = 0; i < 12; i++) rt.Step();
                using var shot = ScreenProbe.Take(rt, t.DataDir, "effects.png");
        var bmp = shot.Bitmap;
        File.Copy(shot.File, Path.Combine(Path.GetTempPath(), "brawlor-effects.png"), true);
        int bright = 0;
        for (int y = 0; y < bmp.Height; y += 4)
            for (int x = 0; x < bmp.Width; x += 4)
            {
                var c = bmp.GetPixel(x, y);
                // The sum runs to 765. The unlit floor colour comes to about 153 and the
                // background to about 74, so 450 is well above both.
                if (c.Red + c.Green + c.Blue > 450) bright++;
            }
        Assert.True(bright > 200, $"only {bright} bright samples");
    }
}
