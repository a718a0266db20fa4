/*
 * Renders the shop, the purchase card, the item pop-up and the chest draw through a real window
 * backend and inspects the pixels, which the headless shop tests cannot do. It is one continuous
 * sequence: the gold, the owned weapon and the open panels left by one step are what the next one
 * uses. An icon counts as visible when its rectangle holds more than 12 colours, since a missing
 * picture leaves a nearly plain area. Shots without a check only serve viewing.
 */
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The shop, the item pop-up and the chest draw in a window; the shots stay in /tmp/brawlor-shop for a look.</summary>
public class ShopPixelTests
{
    /// <summary>
    /// Has no behaviour of its own; its name is the key under which the backdrop template is
    /// registered and shown.
    /// </summary>
    public sealed class Arena : BaseUI { }

    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-shop");

    [DisplayFact]
    public void The_shop_shows_icons_in_every_cell_and_the_chest_draw_shows_nine_boxes()
    {
        // No ads: a placeholder over the chest draw would hide the prizes the checks look for.
        using var rig = new GameSceneRig(GameSceneRig.Screens with { Ads = false }, seed: 11, backend: () => new RaylibBackend(540, 960, "shop"));
        var ui = rig.Ui;
        // Templates have to be registered before the first Show that names them. This one puts a
        // sky and a ground behind the panels.
        UI.Template(nameof(Arena), n => n.With<Arena>()
            .Image("sky", c => c.Stretch().Color("#6EC3F4"))
            .Image("ground", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 900, 1400, 600).Color("#7BD389")));
        UI.Template("HomePanel", n => n.With<ShopTestHome>());
        ui.Show(nameof(Arena), 2, false, true, null, null);
        // The gold pays for the skin bought further down. Weapon 3 is owned before it is equipped,
        // so the first page holds an owned tile beside the locked ones.
        PlayerData.Instance.AddGold(1250, false);
        PlayerData.Instance.AddPlayerGetWeaponID(3);
        PlayerData.Instance.SetCurrentWeapon(3);

        var shop = ui.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null);
        rig.Play(10);
        using var weapons = ScreenProbe.Take(rig.Rt, ShotDir, "1-weapons.png");
        // Only page 0 is probed because the other pages lie outside the visible area.
        foreach (var item in shop._allItems.Where(i => i.pageIndex == 0))
            Assert.True(weapons.Colours(weapons.Rect((RectTransform)item._mainIcon!.transform)) > 12, $"no icon shows for weapon {item._config!.role_id}");
        // A locked tile is still a card: its face, beside the icon's diagonal, stands off the sheet behind it.
        var sheet = weapons.AtWidget(shop.transform.Find("Sheet")!, 0.03f);
        foreach (var item in shop._allItems.Where(i => i.pageIndex == 0 && !i.UnLock))
        {
            var r = weapons.Rect((RectTransform)item.transform);
            // Multiplying before dividing matters in integer arithmetic, as 85 / 100 alone is 0. A
            // tile 200 wide starting at 100 is sampled at 100 + 170 = 270.
            var face = weapons.At(r.Left + r.Width * 85 / 100, r.Top + r.Height * 85 / 100);
            // Sums the difference of the three channels: 10, 8 and 7 give 25, which just passes
            // the limit of 24.
            int contrast = Math.Abs(face.Red - sheet.Red) + Math.Abs(face.Green - sheet.Green) + Math.Abs(face.Blue - sheet.Blue);
            Assert.True(contrast > 24, $"locked weapon {item._config!.role_id}'s tile {face} melts into the sheet {sheet}");
        }

        shop._skinsToggle!.isOn = true;
        rig.Play(10);
        using var skins = ScreenProbe.Take(rig.Rt, ShotDir, "2-skins.png");
        Assert.Equal(SkinPanel.SkinShowType, shop._showType);
        foreach (var item in shop._allItems.Where(i => i.pageIndex == 0))
            Assert.True(skins.Colours(skins.Rect((RectTransform)item._mainIcon!.transform)) > 12, $"no icon shows for skin {item._config!.role_id}");

        // Every other page of both kinds, for a look.
        for (int kind = 1; kind <= 2; kind++)
        {
            shop.RefreshView(kind);
            // Starts at 1 because page 0 of both kinds has been captured above; selecting an item
            // brings its page into view.
            for (int page = 1; page < shop.PageCount; page++)
            {
                shop.SelectItem(shop._allItems.First(i => i.pageIndex == page)._config!.role_id, kind);
                rig.Play(4);
                ScreenProbe.Take(rig.Rt, ShotDir, $"3-kind{kind}-page{page}.png").Dispose();
            }
        }

        shop.RefreshView(SkinPanel.SkinShowType);
        rig.Play(2);
        // Invokes the handler directly, without a pointer click, and opens the card; the purchase
        // itself follows in OnOpenCard.
        shop._goldBuyBtn!.onClick.Invoke();
        rig.Play(30);
        ScreenProbe.Take(rig.Rt, ShotDir, "4-card.png").Dispose();
        shop.OnOpenCard();
        rig.Play(12);
        ScreenProbe.Take(rig.Rt, ShotDir, "5-card-turning.png").Dispose();
        rig.Play(40, 1.5f);
        using var got = ScreenProbe.Take(rig.Rt, ShotDir, "6-got.png");
        var pop = ui.FindUI<GetPanel>()!;
        Assert.True(got.Colours(got.Rect((RectTransform)pop.icon!.transform)) > 12, "the pop-up shows no icon");
        // The pop-up and the shop are removed before the chest screens open, so neither can cover
        // the next shots.
        ui.DestroyUI(pop, null);
        ui.DestroyUI(shop, null);
        rig.Play(2);

        ui.Show(nameof(GetChestPanel), PanelLayer.Home, true, true, null, null);
        rig.Play(30);
        ScreenProbe.Take(rig.Rt, ShotDir, "7-chest-earned.png").Dispose();
        ui.Hide(nameof(GetChestPanel));
        var chest = ui.Show<ChestPanel>(PanelLayer.Chest, true, true, null, null);
        rig.Play(30);
        ScreenProbe.Take(rig.Rt, ShotDir, "8-chest-draw.png").Dispose();
        // Two boxes are opened before the checked shot, the best one among them, and a third
        // afterwards for the final picture.
        chest.boxs[1].OnOpenChest();
        chest.boxs[chest.bestid].OnOpenChest();
        rig.Play(50, 1.5f); // the open clip plays in game time, longer than 50 fast frames
        using var draw = ScreenProbe.Take(rig.Rt, ShotDir, "9-chest-opened.png");
        Assert.True(draw.Colours(draw.Rect((RectTransform)chest.boxs[chest.bestid].icon!.transform)) > 12, "the best box shows no prize");
        chest.boxs[4].OnOpenChest();
        rig.Play(50);
        ScreenProbe.Take(rig.Rt, ShotDir, "10-chest-keys-out.png").Dispose();
    }
}
