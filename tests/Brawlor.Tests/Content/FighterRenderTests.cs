/*
 * Draws three dressed fighters through the Raylib backend, one of them mounted, and counts pixels
 * in two expected colours. It catches models that load correctly but are drawn without their
 * colours or not at all. The camera and light are built here, because the runtime starts without a
 * scene of its own.
 */
using SkiaSharp;

namespace Brawlor.Tests.Content;

public class FighterRenderTests
{
    [DisplayFact]
    public void Dressed_fighters_show_their_colours_on_screen()
    {
        using var t = new GameRuntime(seed: 3, backend: () => new RaylibBackend(800, 600, "models"));
        var rt = t.Rt;
        Fighters.Register(rt);
        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        cam.fieldOfView = 35f;
        camGo.transform.position = new Vector3(0, 6f, -6.5f);
        camGo.transform.LookAt(new Vector3(0, 0.8f, 0));
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = MathX.FromEuler(50f, 30f, 0f);
        FighterLineup.Dress(1, 1, false, new Vector3(-1.6f, 0, 0), 200f);
        FighterLineup.Dress(34, 9, true, new Vector3(0.4f, 0, 0), 220f).GetComponentInChildren<MountPoint>()!.boneRoot!.gameObject.GetComponent<Animator>()!.Play("walk");
        FighterLineup.Dress(6, 16, false, new Vector3(2.2f, 0, 0.3f), 160f);
        // Ten steps let the animators pose the fighters before the picture is taken.
        for (int i = 0; i < 10; i++) rt.Step();
                using var shot = ScreenProbe.Take(rt, t.DataDir, "models.png");
        var bmp = shot.Bitmap;
        File.Copy(shot.File, Path.Combine(Path.GetTempPath(), "brawlor-models.png"), true);
        // Skin 1 wears a blue shirt, the mount is yellow: both must be on screen.
        int blue = 0, yellow = 0;
        for (int y = 0; y < bmp.Height; y += 3)
            for (int x = 0; x < bmp.Width; x += 3)
            {
                var c = bmp.GetPixel(x, y);
                // Blue must lead the other channels, so brightness alone is not enough: (60, 120,
                // 200) counts and a grey (160, 160, 160) does not. One pixel in nine is sampled,
                // so the limits below count samples, not pixels.
                if (c.Blue > 150 && c.Blue > c.Red + 60 && c.Blue > c.Green + 20) blue++;
                if (c.Red > 170 && c.Green > 140 && c.Blue < 90) yellow++;
            }
        Assert.True(blue > 30, $"only {blue} shirt-blue samples");
        Assert.True(yellow > 60, $"only {yellow} mount-yellow samples");
    }
}
