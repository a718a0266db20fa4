/// <summary>
/// Tuning values that are not in tables; the game scene sets them, a fresh component has the defaults.
/// Fields whose types belong to later subsystems (the death camera, the robot tree templates) are declared
/// beside those types in other parts of this partial class.
/// </summary>
public partial class GameOtherConfig : MonoSingleton<GameOtherConfig>
{
    public float offset = 250;
    public string player_name = "玩家名";
    public float immunoTime = 6.5f;
    public AnimationCurve? effectCurve;
    public float killstreaksInterval = 3;
    public int goldPerCoin = 10;
    public float weaponRodScale = 1;
    public float weaponHandleLen = 1;
    public float roleMinSpeed = 100;
    public float roleAngleSpeed = 360;
    public float roleAngleAcc = 1000;
    public float AiroleAngleSpeed = 150;
    public float medalAngleSpeed = 360;
    public float medalAddSpeed = 0.5f;
    public float medalTime = 30;
    public float surperTime = 30;
    public float surperAddSpeed = 0.5f;
    public float rotateTime = 30;
    public float rotateSpeed = 360;
    public int aiCount = 1;
    public float jewelFlySpeed = 2;
    public float jewelFlyoverlaySpeed = 4;
    public float jewelAttGrow = 0.01f;
    public Vector4 jewelRange = new(4, 1, 6, 3);
    public float itemAddInterval = 1;
    public float robotAddInterval = 1;
    public float passTime = 2;
    public float passSpeed = 2;
    public float deadTime = 3;
    public string[] jewelRes = Array.Empty<string>();
    public string[] medalRes = Array.Empty<string>();
    public string[] goldRes = Array.Empty<string>();
    public string[] surperSpeedRes = Array.Empty<string>();
    public string[] rotateRes = Array.Empty<string>();
    public string bladeFrameRes = "";
    public string greatAxeRes = "";
    public string sawBladeRes = "";
    public string spearLauncherRes = "";
    public float bladeFrameSpeed = 10;
    public Vector4[] bladeFrameRange = Array.Empty<Vector4>();
    public Vector4 greatAxeResRange;
    public Vector4 sawBladeRange;
    public Vector4 spearLauncherRange;
    public float bodySizeLimit = 2;
    public int freeTimes = 5;
    // The items a video unlocks are the ones lent for a few matches on the home screen.
    public int[] freeWeapons = { 4, 11, 16, 21 };
    public int[] freeSkins = { 4, 10, 16, 21, 26, 31 };

    // Fixed pacing values.
    public int is_level => 1;
    public int is_time => 45;
    public int is_safe_level => 2;
    public int is_safe_time => 60;
    public float aiBuffTime => 10.0f;
    public int game_skin_time => 500;
}
