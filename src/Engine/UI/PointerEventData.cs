namespace Brawlor.Engine;

/// <summary>The state of the one pointer (mouse = single touch), in screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public int button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public float clickTime;
    public int clickCount;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;
    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (down or click handler).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object hit when the press began, whether it handled it or not.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object receiving drag events.</summary>
    public SceneObject? pointerDrag;
    public SceneObject? pointerCurrentRaycast;
    public SceneObject? pointerPressRaycast;
    public UICamera? pressEventCamera;
    public UICamera? enterEventCamera;

    public void Use() => used = true;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
