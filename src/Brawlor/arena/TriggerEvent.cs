/// <summary>
/// Turns an object's life cycle into events that scene assets bind: creation, enabling, disabling,
/// destruction and the end of a delayed wait. The start list is kept for assets but never fired.
/// </summary>
public class TriggerEvent : Behaviour
{
    public readonly List<Action> onAwake = new();
    public readonly List<Action> onEnable = new();
    public readonly List<Action> onStart = new();
    public readonly List<Action> onDisable = new();
    public readonly List<Action> onDestroy = new();
    public readonly List<Action> onDelayed = new();
    private Routine? _delayed;

    protected override void Awake() => Fire(onAwake);

    protected override void OnEnable() => Fire(onEnable);

    protected override void OnDisable()
    {
        StopDelayed();
        Fire(onDisable);
    }

    protected override void OnDestroy() => Fire(onDestroy);

    /// <summary>Cancels a pending wait and fires <see cref="onDelayed"/> after <paramref name="delayed"/> seconds of game time.</summary>
    public void DoDelayed(float delayed)
    {
        StopDelayed();
        if (!isActiveAndEnabled) return; // routines of a disabled component never run
        _delayed = StartRoutine(Delayed(delayed));
    }

    private System.Collections.IEnumerator Delayed(float seconds)
    {
        yield return new WaitSeconds(seconds);
        _delayed = null;
        Fire(onDelayed);
    }

    private void StopDelayed()
    {
        if (_delayed == null) return;
        StopRoutine(_delayed);
        _delayed = null;
    }

    private static void Fire(List<Action> list)
    {
        for (int i = 0; i < list.Count; i++) list[i]?.Invoke();
    }
}
