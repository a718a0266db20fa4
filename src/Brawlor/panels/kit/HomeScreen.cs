using ExtensionX;

/// <summary>
/// What the screens around a match need of the home screen: its match start, whether this match has used
/// its revive, the clearing of its HUD at the match's end and the camera given back to it. The home
/// screen implements it; the result, revive, interstitial and shop screens reach it through
/// <see cref="HomeScreen"/>, so none of them names the home screen's class.
/// </summary>
public interface IHomeScreen
{
    /// <summary>The current match has already used its revive.</summary>
    bool ReviveUsed { get; }

    /// <summary>Starts a match from the home screen.</summary>
    void StartGame();

    /// <summary>A match ended: the HUD lets go of it before the result shows; a death also hides the screen.</summary>
    void MatchOver(bool won);

    /// <summary>The camera follows <paramref name="target"/> again with the idle settings, without its transition.</summary>
    void GiveCamera(Transform? target);
}

/// <summary>Shows the home screen by its name for the screens that lead back to it.</summary>
public static class HomeScreen
{
    public static readonly PanelName Name = new("HomePanel");
    /// <summary>The show argument that resumes a match after a granted revive.</summary>
    public const string ArgRevive = "revive";

    /// <summary>The home screen when it exists (created or not yet shown), else null.</summary>
    public static IHomeScreen? Find() => UIManager.Instance.FindUI(Name.Value) as IHomeScreen;

    /// <summary>Shows the home screen (use-instance, no mask) with <paramref name="parameter"/>: nothing, or <see cref="ArgRevive"/>.</summary>
    public static IHomeScreen? Show(object? parameter = null) => Open(parameter) as IHomeScreen;

    /// <summary>Shows the home screen as <see cref="Show"/> does and gives the panel itself, whatever class stands in for it.</summary>
    public static BaseUI Open(object? parameter = null)
        => UIManager.Instance.Show(Name.Value, PanelLayer.Home, false, true, parameter, null);
}
