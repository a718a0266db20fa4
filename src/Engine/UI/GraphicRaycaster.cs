namespace Brawlor.Engine;

/// <summary>Lets the pointer reach the graphics of the canvas it sits on (and of the canvases below it).</summary>
public class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics that do not face the viewer are skipped when set.</summary>
    public bool ignoreReversedGraphics = true;
}
