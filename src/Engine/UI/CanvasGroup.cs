namespace Brawlor.Engine;

/// <summary>Fades a whole sub-tree and switches its interaction and pointer blocking on or off.</summary>
public class CanvasGroup : Behaviour
{
    /// <summary>Opacity factor on everything below, 0..1 (default 1).</summary>
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, groups above this one are not consulted.</summary>
    public bool ignoreParentGroups;
}
