/// <summary>One day's tile of the sign-in calendar.</summary>
public class SignItem : Behaviour
{
    public Image? _icon;
    public Text? _num;
    public SceneObject? _zz;
    public SceneObject? _P_Effect_Dagou_01;
    public SceneObject? _check;
    public Text? _day;
    /// <summary>The tile's own backing and the frame that marks the day a claim takes.</summary>
    public Image? _tile;
    public SceneObject? _today;
    private Color _rest, _dayRest;
    private bool _restKnown;
    private static readonly Color TodayText = Color.FromHex("#FFD23F");

    /// <summary>Marks the tile as the day a press on Claim takes: lit up above the others, or back to rest.</summary>
    public void SetClaimable(bool on)
    {
        _today?.SetActive(on);
        if (!_restKnown)
        {
            _restKnown = true;
            if (_tile != null) _rest = _tile.color;
            if (_day != null) _dayRest = _day.color;
        }
        if (_tile != null) _tile.color = on ? Color.Lerp(_rest, Color.white, 0.22f) : _rest;
        if (_day != null) _day.color = on ? TodayText : _dayRest;
    }

    public Image? Icon => _icon;
    public Text? Num => _num;
    public SceneObject? Tips => _zz;
    public SceneObject? AnimationEffect => _P_Effect_Dagou_01;
    public SceneObject? Normal => _check;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _restKnown = false;
    }
}
