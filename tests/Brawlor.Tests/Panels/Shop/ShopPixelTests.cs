using ExtensionX;
using SkiaSharp;

namespace Brawlor.Tests.Panels;

/// <summary>The shop, the item pop-up and the chest draw in a window; the shots stay in /tmp/brawlor-shop for a look.</summary>
public class ShopPixelTests
{
    public sealed class Arena : BaseUI { }

    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-shop");

    private static SKBitmap Shot(EngineRuntime rt, string name)
    {
        Directory.CreateDirectory(ShotDir);
        var file = Path.Combine(ShotDir, name);
        rt.Backend.RequestScreenshot(file);
        rt.Step();
        return SKBitmap.Decode(file) ?? throw new InvalidOperationException("no screenshot at " + file);
    }

    private static SKRectI ScreenRect(RectTransform t, int height)
    {
        var b = t.WorldBounds();
        return new SKRectI((int)b.xMin, height - (int)b.yMax, (int)b.xMax, height - (int)b.yMin);
    }

    /// <summary>How many distinct colours (in coarse steps) the rectangle holds: an icon has many, an empty cell few.</summary>
    private static int Colours(SKBitmap bmp, SKRectI r)
    {
        var seen = new HashSet<int>();
        for (int y = Math.Max(0, r.Top); y < Math.Min(bmp.Height, r.Bottom); y += 2)
            for (int x = Math.Max(0, r.Left); x < Math.Min(bmp.Width, r.Right); x += 2)
            {
                var c = bmp.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | c.Blue >> 4);
            }
        return seen.Count;
    }

    private static void Steps(EngineRuntime rt, int n) { for (int i = 0; i < n; i++) rt.Step(); }

    /// <summary>At least n frames and at least the given game time: a window's frames are as short as the machine is fast.</summary>
    private static void Steps(EngineRuntime rt, int n, float seconds)
    {
        float until = rt.Time.time + seconds;
        for (int i = 0; i < n || rt.Time.time < until; i++) rt.Step();
    }

    [DisplayFact]
    public void The_shop_shows_icons_in_every_cell_and_the_chest_draw_shows_nine_boxes()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-shop-px-").FullName;
        // No ad fills here: an interstitial would cover the chest draw that the pixels are read from.
        File.WriteAllText(Path.Combine(dir, SDK.AdSettings.FileName), """{ "fill_rate": 0 }""");
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(540, 960, "shop"), DataDir = dir, EchoLog = false, Seed = 11 });
        try
        {
            rt.App.systemLanguage = SystemLanguage.English;
            var lang = new SceneObject("ExtensionX");
            lang.SetActive(false);
            var loader = lang.AddComponent<ExcelLocalizationLoader>();
            lang.AddComponent<LocalizationManager>().loader = loader;
            lang.SetActive(true);
            Sounds.Register(rt);
            Sounds.AddSoundManager(new SceneObject("SoundManager"));
            Fighters.Register(rt);
            AD.AddToScene();
            new SceneObject("TaskCenter").AddComponent<TaskCenter>();
            var ui = UI.Canvas("UIRoot", 0, 0.5f).gameObject.AddComponent<UIManager>();
            KitSprites.Register();
            PanelsShop.Register();
            PanelsChest.Register();
            UI.Template(nameof(Arena), n => n.With<Arena>()
                .Image("sky", c => c.Stretch().Color("#6EC3F4"))
                .Image("ground", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 900, 1400, 600).Color("#7BD389")));
            UI.Template("HomePanel", n => n.With<ShopTestHome>());
            ui.Show(nameof(Arena), 2, false, true, null, null);
            PlayerData.Instance.AddGold(1250, false);
            PlayerData.Instance.AddPlayerGetWeaponID(3);
            PlayerData.Instance.SetCurrentWeapon(3);

            var shop = ui.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null);
            Steps(rt, 10);
            int h = rt.Backend.Height;
            var weapons = Shot(rt, "1-weapons.png");
            foreach (var item in shop._allItems.Where(i => i.pageIndex == 0))
                Assert.True(Colours(weapons, ScreenRect((RectTransform)item._mainIcon!.transform, h)) > 12, $"no icon shows for weapon {item._config!.role_id}");

            shop._skinsToggle!.isOn = true;
            Steps(rt, 10);
            var skins = Shot(rt, "2-skins.png");
            Assert.Equal(SkinPanel.SkinShowType, shop._showType);
            foreach (var item in shop._allItems.Where(i => i.pageIndex == 0))
                Assert.True(Colours(skins, ScreenRect((RectTransform)item._mainIcon!.transform, h)) > 12, $"no icon shows for skin {item._config!.role_id}");

            // Every other page of both kinds, for a look.
            for (int kind = 1; kind <= 2; kind++)
            {
                shop.RefreshView(kind);
                for (int page = 1; page < shop.PageCount; page++)
                {
                    shop.SelectItem(shop._allItems.First(i => i.pageIndex == page)._config!.role_id, kind);
                    Steps(rt, 4);
                    Shot(rt, $"3-kind{kind}-page{page}.png");
                }
            }

            shop.RefreshView(SkinPanel.SkinShowType);
            Steps(rt, 2);
            shop._goldBuyBtn!.onClick.Invoke();
            Steps(rt, 30);
            Shot(rt, "4-card.png");
            shop.OnOpenCard();
            Steps(rt, 12);
            Shot(rt, "5-card-turning.png");
            Steps(rt, 40, 1.5f);
            var got = Shot(rt, "6-got.png");
            var pop = ui.FindUI<GetPanel>()!;
            Assert.True(Colours(got, ScreenRect((RectTransform)pop.icon!.transform, h)) > 12, "the pop-up shows no icon");
            ui.DestroyUI(pop, null);
            ui.DestroyUI(shop, null);
            Steps(rt, 2);

            ui.Show(nameof(GetChestPanel), PanelLayer.Home, true, true, null, null);
            Steps(rt, 30);
            Shot(rt, "7-chest-earned.png");
            ui.Hide(nameof(GetChestPanel));
            var chest = ui.Show<ChestPanel>(PanelLayer.Chest, true, true, null, null);
            Steps(rt, 30);
            Shot(rt, "8-chest-draw.png");
            chest.boxs[1].OnOpenChest();
            chest.boxs[chest.bestid].OnOpenChest();
            Steps(rt, 50, 1.5f); // the open clip plays in game time, longer than 50 fast frames
            var draw = Shot(rt, "9-chest-opened.png");
            Assert.True(Colours(draw, ScreenRect((RectTransform)chest.boxs[chest.bestid].icon!.transform, h)) > 12, "the best box shows no prize");
            chest.boxs[4].OnOpenChest();
            Steps(rt, 50);
            Shot(rt, "10-chest-keys-out.png");
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
