/// <summary>The match messages: start, death, revive, win, fail, return home and equipment changes.</summary>
public partial class GameWorld
{
    public void OnGameStart(MsgType type, object[] args)
    {
        // LoadLevel reaches SceneCreated only once the map's roots are found and two more frames
        // have passed, so a start sent during loading or teardown is dropped.
        if (sceneState != SceneState.SceneCreated) return;
        InputControl.Instance.Interactable = true;
        var p = RoleManager.Instance.localPlayer;
        var cam = CameraControl.Instance;
        cam.target = p != null ? p.transform : cam.target;
        if (originalParamter != null) cam.SetParamter(originalParamter);
        cam.SkipAnimation();
        p?.Begin();
        // The clock restarts here and not in OnRevive, so a revived run goes on counting from the
        // time it had at death.
        playingTime = 0f;
        runging = true;
        var data = PlayerData.Instance;
        data.SetFreeTimes(data.GetFreeTimes() - 1);
    }

    public void OnPlayerDead(MsgType type, object[] args)
    {
        // Stops the clock and zoom in Update, and opens the way for OnRevive and OnFail, which
        // both return while this is true.
        runging = false;
        InputControl.Instance.Interactable = false;
    }

    public void OnRevive(MsgType type, object[] args)
    {
        if (sceneState != SceneState.SceneCreated || runging) return;
        var p = RoleManager.Instance.localPlayer;
        if (p == null) return;
        runging = true;
        InputControl.Instance.Interactable = true;
        p.Revive();
        if (p.behaviour is LocalPlayBehaviour lp)
        {
            // Only X and Z are taken, which puts the fighter on the ground plane. The move comes
            // before the camera is retargeted and snapped below.
            var at = lp.RevivePos;
            p.transform.position = new Vector3(at.X, 0f, at.Z);
        }
        var cam = CameraControl.Instance;
        cam.target = p.transform;
        if (originalParamter != null) cam.SetParamter(originalParamter);
        cam.SkipAnimation();
    }

    public void OnWin(MsgType type, object[] args)
    {
        if (sceneState != SceneState.SceneCreated) return;
        runging = false;
        var data = PlayerData.Instance;
        var help = GameDataHelp.Instance;
        int n = data.GetCurrentLevel();
        bool change = false;
        // At the last level the number stays and change remains false, so the same level is torn
        // down and built again on the map already loaded.
        if (n < help.LevelMax)
        {
            change = sceneName != help.GetLevelConfig(n + 1).Map;
            data.SetCurrentLevel(n + 1);
            Analytics.AchieveLevel();
        }
        // The new level number must be stored before this, because LoadLevel reads it back from
        // PlayerData. With change false the map stays loaded and sceneName is kept, so LoadLevel
        // skips the load too.
        StartRoutine(ChangeSence(change));
    }

    public void OnFail(MsgType type, object[] args)
    {
        if (sceneState != SceneState.SceneCreated || runging) return;
        RoleManager.Instance.ClearRobot();
        RoleManager.Instance.ImmediatelyKillLocalPlayer();
    }

    public void OnBackHome(MsgType type, object[] args)
    {
        if (sceneState != SceneState.SceneCreated) return;
        var rm = RoleManager.Instance;
        if (rm.localPlayer == null && born_pos != null) rm.InitScenePlayer(born_pos.position, born_pos.rotation);
        else if (rm.localPlayer == null) rm.InitScenePlayer(Vector3.Zero, Quaternion.Identity);
        var cam = CameraControl.Instance;
        if (born_look_at_pos != null) cam.target = born_look_at_pos;
        cam.SetParamter(idleCameraParamter);
        cam.SkipAnimation();
    }

    public void OnPlayerAttChange(MsgType type, object[] args)
    {
        var rm = RoleManager.Instance;
        var msg = ChangeSkinOrWeaponMsg.Read(args);
        // A message without a kind still refreshes the player, with -1 in each slot because no id
        // is given.
        if (msg.Kind is not { } ability)
        {
            rm.UpdatePlayerAtt(-1, -1, -1);
            return;
        }
        string? effect = null;
        switch (ability)
        {
            // A Skin or Weapon message without an id matches no case and ends in the plain refresh
            // below, with no effect played.
            case Ability.Skin when msg.Id is { } skin:
                rm.UpdatePlayerAtt(-1, skin, -1);
                return;
            case Ability.Weapon when msg.Id is { } weapon:
                rm.UpdatePlayerAtt(weapon, -1, -1);
                return;
            case Ability.Speed: effect = EffectSpeedUp; break;
            case Ability.Growth: effect = EffectGrowthUp; break;
            case Ability.Length: effect = EffectLengthUp; break;
        }
        rm.UpdatePlayerAtt(-1, -1, -1);
        var point = rm.localPlayer?.mountPoint?.effectPoint;
        if (effect != null && point != null) EffectHelp.Instance.PlayEffect(effect, point, 1.5f);
    }
}
