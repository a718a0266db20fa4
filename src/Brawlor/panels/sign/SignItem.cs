/// <summary>One day's tile of the sign-in calendar.</summary>
public class SignItem : Behaviour
{
    /// <summary>
    /// OnCreate leaves this picture as it is when no sprite can be loaded.
    /// </summary>
    public Image? _icon;
    public Text? _num;
    public SceneObject? _zz;
    public SceneObject? _P_Effect_Dagou_01;
    /// <summary>
    /// Goes on for claimed days; on a fresh claim it follows the last pop-up.
    /// </summary>
    public SceneObject? _check;
    public Text? _day;

    public Image? Icon => _icon;
    public Text? Num => _num;
    public SceneObject? Tips => _zz;
    public SceneObject? AnimationEffect => _P_Effect_Dagou_01;
    public SceneObject? Normal => _check;
}
