using ExtensionX;

/// <summary>Opens a panel by class name for screens that lead to panels of other groups.</summary>
public static class PanelOpen
{
    private static readonly HashSet<string> Reported = new();

    static PanelOpen()
    {
        EngineRuntime.ApplicationQuit += Reported.Clear;
    }

    /// <summary>
    /// Shows the panel with use-instance set; a panel that has no template in this build is reported
    /// once as a warning and the caller goes on without it (null), so one missing screen does not stop
    /// the screen that leads to it.
    /// </summary>
    public static BaseUI? Show(string name, int layer, bool useMask, object? parameter, IUIAnimation? animation)
    {
        if (Resources.Load(UIManager.Instance.TemplateOf(name)) is not SceneObject)
        {
            if (Reported.Add(name)) Debug.LogWarning($"Panel {name} has no template in this build; it is not shown");
            return null;
        }
        return UIManager.Instance.Show(name, layer, useMask, true, parameter, animation);
    }

    /// <inheritdoc cref="Show(string, int, bool, object?, IUIAnimation?)"/>
    public static T? Show<T>(PanelLayer layer, bool useMask, object? parameter, IUIAnimation? animation) where T : BaseUI
        => Show(typeof(T).Name, (int)layer, useMask, parameter, animation) as T;
}
