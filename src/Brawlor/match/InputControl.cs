/// <summary>
/// The floating joystick: a finger down places the base, dragging moves the knob up to <see cref="limit"/>
/// away (farther drags the base along), and the knob's offset, turned by the camera's heading, is the
/// world direction handed to <see cref="OnInput"/>. It catches touches only while its full-screen mask does.
/// </summary>
public class InputControl : MonoSingleton<InputControl>, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Transform? CameraProxy { get; set; }
    public Action<Vector3>? OnInput { get; set; }
    public Graphic? mask;
    public RectTransform? handle;
    public RectTransform? dot;
    public UICamera? uiCamera;
    public float limit = 10f;
    public float screenLimit;
    public Vector2 bPos;

    public bool Inputting => handle != null && handle.gameObject.activeSelf;

    public bool Interactable
    {
        get => mask != null && mask.raycastTarget;
        set
        {
            if (mask != null) mask.raycastTarget = value;
            // A finger that was down when input went off must not leave the base on screen.
            if (!value && Inputting) handle!.gameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        ComputeScreenLimit();
        Interactable = false;
        if (handle != null) handle.gameObject.SetActive(false);
    }

    /// <summary>The knob's travel radius measured in screen pixels.</summary>
    public void ComputeScreenLimit()
    {
        if (handle == null) return;
        var edge = RectTransformUtility.WorldToScreenPoint(uiCamera, handle.TransformPoint(new Vector3(limit, 0f, 0f)));
        var centre = RectTransformUtility.WorldToScreenPoint(uiCamera, handle.position);
        screenLimit = Vector2.Distance(edge, centre);
    }

    public void OnPointerDown(PointerEventData e) => FingerDown(e.position);

    public void OnDrag(PointerEventData e) => Input(e.position);

    public void OnPointerUp(PointerEventData e) => FingerUp(e.position);

    public void FingerDown(Vector2 p)
    {
        if (screenLimit <= 0f) ComputeScreenLimit();
        bPos = p;
        SetHandlePos(p);
        if (dot != null) dot.localPosition = Vector3.Zero;
        handle?.gameObject.SetActive(true);
    }

    public void FingerUp(Vector2 p)
    {
        handle?.gameObject.SetActive(false);
        Input(p);
    }

    public void SetHandlePos(Vector2 screen)
    {
        if (handle == null) return;
        var parent = handle.parent as RectTransform;
        if (parent != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, uiCamera, out var local))
            handle.localPosition = new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>Turns a touch position into a heading.</summary>
    public void Input(Vector2 p)
    {
        var d = p - bPos;
        if (screenLimit > 0f && d.Length() > screenLimit)
        {
            bPos = p - Vector2.Normalize(d) * screenLimit;
            SetHandlePos(bPos);
        }
        Vector2 knob = d;
        if (handle != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, p, uiCamera, out var local))
        {
            knob = local;
            if (dot != null) dot.localPosition = new Vector3(local.X, local.Y, 0f);
        }
        Deliver(knob);
    }

    /// <summary>Hands a knob offset (x right, y up) to the listener as a world heading relative to the camera.</summary>
    public void Deliver(Vector2 knob)
    {
        Vector3 v;
        if (CameraProxy != null)
        {
            v = CameraProxy.TransformDirection(new Vector3(knob.X, 0f, knob.Y));
            v.Y = 0f;
            v = MathX.NormalizedOrZero(v);
        }
        else
        {
            var k = MathX.NormalizedOrZero(knob);
            v = new Vector3(k.X, k.Y, 0f);
        }
        OnInput?.Invoke(v);
    }
}
