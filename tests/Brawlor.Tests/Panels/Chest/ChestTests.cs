/*
 * Exercises the chest panel: how its nine boxes are filled, how keys are spent and won back by a
 * video, and where closing leads. Items already owned decide the contents, so tests set ownership
 * before opening the panel. Three keys open three boxes, then the panel offers a video for three
 * more until no box is left. Clicks go through the ShopRig and its ad rig steps time forward for
 * animations, waits and videos. One test also records the store's writes, to check that a box's
 * reward and its key are saved together.
 */
using ExtensionX;

namespace Brawlor.Tests.Panels;

public class ChestTests
{
    /// <summary>
    /// Marks the chest items as owned, which leaves only gold to draw. The skin numbered keepSkin
    /// is left out; the default 0 leaves nothing out as long as no skin has that number.
    /// </summary>
    private static void OwnAllChestItems(ShopRig rig, int keepSkin = 0)
    {
        foreach (var r in ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>())
        {
            // The sub_id test matters because weapons and skins are numbered separately: a weapon
            // sharing the kept skin's number is still given.
            if (r.type != (int)SkinType.Chest || r.role_id == keepSkin && r.sub_id == 2) continue;
            if (r.sub_id == 1) rig.Data.AddPlayerGetWeaponID(r.role_id); else rig.Data.AddPlayerGetSkinID(r.role_id);
        }
    }

    [Fact]
    public void The_draw_takes_nine_distinct_box_rows()
    {
        using var rig = new ShopRig();
        // The draw is random, so it is repeated to give a duplicate or an out-of-range row a fair
        // chance to appear.
        for (int n = 0; n < 20; n++)
        {
            var ids = ChestPanel.DrawBoxIds(12, 9);
            Assert.Equal(9, ids.Distinct().Count());
            Assert.All(ids, id => Assert.InRange(id, 1, 12));
        }
        Assert.Equal(new[] { 1 }, ChestPanel.DrawBoxIds(1, 9)); // a short table gives what it has
    }

    [Fact]
    public void With_every_chest_item_owned_the_best_box_is_the_biggest_gold()
    {
        using var rig = new ShopRig();
        OwnAllChestItems(rig);
        var p = rig.OpenChest();
        Assert.Equal(ChestType.Gold, p.chest_type);
        Assert.Equal(9, p.boxs.Count);
        Assert.All(p.boxs, b => Assert.Equal(ChestType.Gold, b.type));
        int best = p.boxs.Max(b => b.num);
        // If two boxes tie for the most gold, the first of them is expected to be the best.
        Assert.Equal(p.boxs.FindIndex(b => b.num == best), p.bestid);
        Assert.Equal(PanelSprites.Gold.Path, p.best_icon_path);
    }

    [Fact]
    public void With_one_chest_item_left_the_best_box_holds_it_and_opening_it_leads_to_the_shop_on_that_item()
    {
        using var rig = new ShopRig();
        // Any unowned chest skin would do. It is taken from the config rather than written in, so
        // table changes do not break the test.
        var keep = ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>().First(r => r.sub_id == 2 && r.type == (int)SkinType.Chest).role_id;
        OwnAllChestItems(rig, keep);
        var p = rig.OpenChest();
        Assert.Equal(ChestType.Skin, p.chest_type);
        var bestBox = p.boxs[p.bestid];
        Assert.Equal((keep, ChestType.Skin, 1), (bestBox.item_id, bestBox.type, bestBox.num));
        Assert.Equal("1", bestBox.reward_text!.text); // every box shows its count, an item's too
        Assert.All(p.boxs.Where(b => b.type == ChestType.Gold), b => Assert.Equal(b.num.ToString(System.Globalization.CultureInfo.InvariantCulture), b.reward_text!.text));
        Assert.Equal(8, p.boxs.Count(b => b.type == ChestType.Gold));

        rig.Click(bestBox.button!);
        // The skin is owned as soon as the box is clicked, before the panel is closed or the video
        // declined.
        Assert.Contains(keep, rig.Data.GetPlayerGetSkinID());
        Assert.True(GameSceneRig.Shown(p.hook));
        Assert.Equal(keep, p.get_item_id);
        // Play the other two keys, then decline the key video as soon as it may be declined.
        foreach (var b in p.boxs.Where(b => b != bestBox).Take(2)) rig.Click(b.button!);
        Assert.Equal(0, p.key_count);
        Assert.True(GameSceneRig.Shown(p.ad_btn));
        Assert.False(GameSceneRig.Shown(p.no_thank_btn));
        // The decline button is held back for wait_time seconds, turned here into frames at 60 a
        // second with five to spare.
        rig.Ads.Step((int)(p.wait_time * 60) + 5);
        Assert.True(GameSceneRig.Shown(p.no_thank_btn));
        rig.Click(p.no_thank_btn!);

        // The variable still refers to the panel; the comparison is true because a destroyed
        // object counts as null.
        Assert.True(p == null);
        var shop = rig.Ui.FindUI<SkinPanel>();
        Assert.NotNull(shop);
        Assert.Equal(SkinPanel.SkinShowType, shop!._showType);
        Assert.Equal(keep, shop._currendSelectSkin);
        Assert.Equal(keep, rig.Data.GetCurrentSkin()); // owned now, so selecting it wears it
        var pop = rig.Ui.FindUI<GetPanel>();
        Assert.Equal((int)PanelLayer.Pop, rig.Ui.FindUILayerInfo(pop));
        Assert.False(rig.Ui.AllUI.OfType<ShopTestHome>().Single().gameObject.activeSelf); // home made but hidden
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_run_out_after_three_boxes_and_a_video_brings_three_more_while_a_failed_one_brings_the_offer_back(bool toEnd)
    {
        using var rig = new ShopRig();
        var p = rig.OpenChest();
        int gold = rig.Data.GetGold();
        var opened = new List<ChestItem>();
        foreach (var b in p.boxs.Take(3)) { rig.Click(b.button!); opened.Add(b); }
        Assert.False(p.CanClick());
        // A box pressed without a key stays shut.
        var shut = p.boxs[5];
        // Called past the button on purpose: the refusal has to come from the box itself, not from
        // a button that ignores clicks.
        p.boxs[5].OnOpenChest();
        Assert.False(shut.Opened);
        // The list holds the boxes still shut: nine less the three opened, with the refused one
        // still among them.
        Assert.Equal(6, p.use_chest.Count);
        // An item box also has a count, always 1, but it pays no gold, so it is left out of the
        // sum.
        int paid = opened.Where(b => b.type == ChestType.Gold).Sum(b => b.num);
        Assert.Equal(gold + paid, rig.Data.GetGold());
        Assert.True(GameSceneRig.Shown(p.ad_btn));
        Assert.False(GameSceneRig.Shown(p.key_parent));

        rig.WatchVideo(p.ad_btn!, toEnd);
        Assert.Equal(toEnd, p.isPlayAD);
        // A video broken off gives no keys, and both the offer and the way to decline it must be
        // showing again.
        if (!toEnd)
        {
            Assert.True(GameSceneRig.Shown(p.ad_btn));
            Assert.True(GameSceneRig.Shown(p.no_thank_btn));
            Assert.Equal(0, p.key_count);
            return;
        }
        Assert.Equal(3, p.key_count);
        Assert.True(GameSceneRig.Shown(p.key_parent));
        Assert.False(GameSceneRig.Shown(p.ad_btn));
        rig.Click(shut.button!);
        Assert.True(shut.Opened);
        // A second of frames lets the opening play out before the shut chest is expected to be
        // hidden and the reward shown.
        rig.Ads.Step(60);
        Assert.False(GameSceneRig.Shown(shut.chest_obj));
        Assert.True(GameSceneRig.Shown(shut.reward_obj));
        Assert.True(GameSceneRig.Shown(shut.transform.Find("Effect")));
    }

    [Fact]
    public void A_box_a_key_opens_is_heard_opening_and_a_shut_one_only_clicks()
    {
        using var rig = new ShopRig();
        Sounds.Register(rig.Ads.Rt);
        var p = rig.OpenChest();
        var played = AudioSystem.Get(rig.Ads.Rt).Played;
        int Count(string name) => played.TryGetValue(name, out int n) ? n : 0;
        // Opening the panel may already have made sounds, so the checks count from here. A name
        // not yet played counts as zero.
        int opens = Count("ChestOpen"), clicks = Count("Click");
        foreach (var b in p.boxs.Take(3)) { rig.Click(b.button!); rig.Ads.Step(10); }
        Assert.Equal(opens + 3, Count("ChestOpen"));
        Assert.Equal(clicks, Count("Click"));
        rig.Click(p.boxs[5].button!); // no key left
        Assert.False(p.boxs[5].Opened);
        Assert.Equal(opens + 3, Count("ChestOpen"));
        Assert.Equal(clicks + 1, Count("Click"));
    }

    [Fact]
    public void Opening_all_nine_boxes_shows_the_close_button_and_closing_goes_home_without_an_interstitial_after_a_video()
    {
        using var rig = new ShopRig();
        OwnAllChestItems(rig); // a gold chest: closing goes home, not to the shop
        var p = rig.OpenChest();
        int opens = 0;
        // Three rounds of three keys make nine boxes, with a video after the first two rounds to
        // refill the keys.
        for (int round = 0; round < 3; round++)
        {
            foreach (var b in p.boxs.Where(b => !b.Opened).Take(3).ToList()) { rig.Click(b.button!); opens++; }
            if (round < 2) rig.WatchVideo(p.ad_btn!, true);
        }
        Assert.Equal(9, opens);
        Assert.Empty(p.use_chest);
        Assert.True(GameSceneRig.Shown(p.normal_btn));
        Assert.False(GameSceneRig.Shown(p.ad_btn));
        // An interstitial has to be ready first; otherwise its absence after closing would prove
        // nothing about the rule.
        rig.Ads.StepUntil(() => rig.Ads.Ad.CanInterstitialAd(ChestPanel.CloseInterstitial), "an interstitial to load");
        rig.Ads.Step(30); // the button has popped in
        rig.Click(p.normal_btn!);
        rig.Ads.Settle(10);
        Assert.False(rig.Ads.View.IsShowingInterstitial);
        Assert.True(rig.Ui.AllUI.OfType<ShopTestHome>().Single().gameObject.activeSelf);
    }

    [Fact]
    public void A_waiting_chest_stays_until_its_last_free_key_each_box_is_one_step_and_an_interrupted_draw_goes_on_with_the_keys_left()
    {
        using var rig = new ShopRig();
        // The flag marks a chest as waiting. It has to outlast the panel, because only the third
        // free key may clear it.
        rig.Data.SetChestFlag(true);
        var p = rig.OpenChest();
        Assert.Equal(3, p.key_count);
        var work = Directory.CreateTempSubdirectory("brawlor-chest-steps-").FullName;
        // Created after the panel opens, so the recorded steps come from the clicks alone.
        var recorder = new Brawlor.Tests.Progress.StoreWriteRecorder(rig.Ads.DataDir, work);
        int gold = rig.Data.GetGold();
        // Only gold boxes are picked, so both steps are bound to change the stored gold.
        var boxes = p.boxs.Where(b => b.type == ChestType.Gold).Take(2).ToList();
        foreach (var b in boxes) rig.Click(b.button!);
        var (steps, points) = recorder.Verify();
        recorder.Dispose();
        Assert.Equal(gold + boxes.Sum(b => b.num), rig.Data.GetGold());
        // One step per box, holding the gold and the opened count together. A stop between boxes
        // therefore cannot keep a reward while giving its key back.
        Assert.Equal(2, steps["chest box"].Count);
        Assert.All(steps["chest box"], changed => Assert.Contains("prefs:key_gold", changed));
        Assert.All(steps["chest box"], changed => Assert.Contains("prefs:key_chest_opened", changed));
        Assert.True(points >= 6);
        // Two boxes in, the game goes: the chest still waits, with one free key.
        Assert.True(rig.Data.GetChestFlag());
        Assert.Equal(2, rig.Data.GetChestOpened());
        rig.Ui.DestroyUI(p, null);
        rig.Ads.Step();

        p = rig.OpenChest();
        // The stored count of two opened boxes leaves 3 - 2 = 1 key, and the panel lights just as
        // many key icons.
        Assert.Equal(1, p.key_count);
        Assert.Equal(1, p.keys.Count(k => k.activeSelf));
        rig.Ads.Step(30);
        recorder = new Brawlor.Tests.Progress.StoreWriteRecorder(rig.Ads.DataDir, work);
        var last = p.boxs.First(b => b.type == ChestType.Gold);
        last.OnOpenChest();
        (steps, _) = recorder.Verify();
        recorder.Dispose();
        // The last free key takes the chest away in the same step as its reward, across both files.
        Assert.Contains("save:get_chest_flag", steps["chest box"][0]);
        Assert.Contains("prefs:key_gold", steps["chest box"][0]);
        Assert.False(rig.Data.GetChestFlag());
        // The count goes back to zero with the flag, so a later chest starts with its full three
        // keys.
        Assert.Equal(0, rig.Data.GetChestOpened());
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}
