/*
 * Builds the items showcase on a Raylib-backed runtime, steps it to its shot frame and judges the
 * captured picture by counting samples that fall into colour ranges. Gems and coin are sought in
 * the lower half, the two badges in strips along the left and right edges. The counts prove that a
 * colour is present in its area, not that a shape is right.
 */
using SkiaSharp;

namespace Brawlor.Tests.Galleries;

public class ItemsShowcaseTests
{
    [DisplayFact]
    public void The_pick_ups_show_in_their_own_colours_and_both_markers_sit_on_the_rim()
    {
        using var t = new GameRuntime(seed: 3, backend: () => new RaylibBackend(540, 960, "items"));
        var rt = t.Rt;
        // The count is a running total, so it is noted before the build; only errors raised from
        // here on fail the test.
        int errors = Debug.ErrorCount;
        Brawlor.Showcases.Items.Build(rt);
        for (int i = 1; i < Brawlor.Showcases.Items.ShotFrame; i++) rt.Step();
        using var shot = ScreenProbe.Take(rt, t.DataDir, "items.png");
        File.Copy(shot.File, Path.Combine(Path.GetTempPath(), "brawlor-items.png"), true);
        Assert.Equal(errors, Debug.ErrorCount);

        var bmp = shot.Bitmap;
        // Gems and coin stand in the lower third, on a green lawn: each colour must show there.
        int ruby = 0, sapphire = 0, amethyst = 0, gold = 0;
        // Every second pixel each way is read, so one sample stands for a 2 × 2 block and 15
        // samples for about 60 pixels.
        for (int y = bmp.Height / 2; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                // The four ranges exclude each other: blue parts ruby from amethyst, red parts
                // sapphire from amethyst, green parts ruby from gold.
                if (c.Red > 170 && c.Green < 90 && c.Blue < 120) ruby++;
                if (c.Blue > 170 && c.Red < 90 && c.Green < 150) sapphire++;
                if (c.Red > 120 && c.Blue > 170 && c.Green < 110) amethyst++;
                if (c.Red > 220 && c.Green > 150 && c.Green < 230 && c.Blue < 90) gold++;
            }
        Assert.True(ruby > 15, $"only {ruby} ruby samples");
        Assert.True(sapphire > 15, $"only {sapphire} sapphire samples");
        Assert.True(amethyst > 15, $"only {amethyst} amethyst samples");
        Assert.True(gold > 15, $"only {gold} gold samples");

        // The red badge on the left rim and the gold one on the right.
        int red = 0, crown = 0;
        for (int y = 0; y < bmp.Height; y += 2)
        {
            for (int x = 0; x < 90; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 200 && c.Green < 90 && c.Blue < 110) red++;
            }
            // At a width of 540 this covers x from 450 on; a badge that drifted further inward
            // would not be counted.
            for (int x = bmp.Width - 90; x < bmp.Width; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red > 220 && c.Green > 170 && c.Blue < 110) crown++;
            }
        }
        Assert.True(red > 40, $"only {red} red badge samples on the left rim");
        Assert.True(crown > 40, $"only {crown} gold badge samples on the right rim");
    }
}
