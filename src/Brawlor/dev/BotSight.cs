using ExtensionX;

/// <summary>
/// What the bots see of the screens, shared by the UI bot and its shop steps: the panel that is up, whether
/// a button could be pressed now, whether an ad covers the screen, and the home screen with nothing over it.
/// </summary>
internal static class BotSight
{
    /// <summary>The panel of that type when it is on screen.</summary>
    public static T? Find<T>() where T : BaseUI
    {
        if (!UIManager.HasInstance) return null;
        var p = UIManager.Instance.FindUI<T>();
        return p != null && p.gameObject.activeInHierarchy ? p : null;
    }

    /// <summary>The button when a person could press it now: shown, enabled, at rest (a breathing widget counts as at rest).</summary>
    public static Component? Ready(Component? c)
    {
        if (c == null || !c.gameObject.activeInHierarchy) return null;
        if (c is Selectable s && !s.interactable) return null;
        // Up to the panel's layer: the canvases above scale with the window.
        for (var p = c.transform; p != null && p.GetComponent<Canvas>() == null; p = p.parent)
        {
            var sc = p.localScale;
            // A pop-in or a card on its way is not at rest.
            if ((MathF.Abs(sc.X - 1f) > 0.02f || MathF.Abs(sc.Y - 1f) > 0.02f) && p.GetComponent<UIPulse>() == null) return null;
        }
        return OnTop(c) ? c : null;
    }

    /// <summary>
    /// Whether a press at the middle of <paramref name="c"/> reaches it: the top-most target under that point
    /// is the widget itself or a part of it (its label, its icon), not a banner or a panel over it.
    /// </summary>
    public static bool OnTop(Component c)
    {
        if (c.transform is not RectTransform rt || UISystem.ForCurrent() is not { } ui) return false;
        var hit = ui.Raycast(rt.WorldBounds().center);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (ReferenceEquals(t, c.transform)) return true;
        return false;
    }

    /// <summary>
    /// A full-screen ad is up: its own clock closes it (unattended runs close finished ads by themselves).
    /// <paramref name="ad"/> is the caller's cache of the placeholder.
    /// </summary>
    public static bool AdShowing(ref SDK.AdPlaceholder? ad)
    {
        if (ad == null) ad = EngineObject.FindObjectOfType<SDK.AdPlaceholder>(true);
        return ad != null && ad.IsShowing;
    }

    /// <summary>The home screen is up with nothing modal over it (toasts and the banner do not count).</summary>
    public static bool AtHome(HomePanel? h)
    {
        if (h == null || h.home_panel == null || !h.home_panel.activeInHierarchy) return false;
        var all = UIManager.Instance.AllUI;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p == null || p == h || !p.gameObject.activeInHierarchy || p is Toast || p is BannerPanel) continue;
            return false;
        }
        return true;
    }
}
