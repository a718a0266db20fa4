/// <summary>
/// A timed behaviour: after <see cref="delayed"/> seconds it runs for <see cref="duration"/> seconds
/// (enter, a step per frame, exit), then does its <see cref="complateTask"/>. Enabling it starts over.
/// </summary>
public class EffectBase : Behaviour
{
    public enum ComplateTask
    {
        Destory = 0,
        Disable = 1,
        Restart = 2,
        None = 3,
    }

    public float duration = 1f;
    public float delayed;
    public ComplateTask complateTask = ComplateTask.Disable;
    /// <summary>Seconds since enabled.</summary>
    public float lastTime;
    /// <summary>Seconds since the effect started, at most <see cref="duration"/>.</summary>
    public float executeTime;
    public bool isComplate;

    protected virtual void OnExit() { }
    protected virtual void OnEnter() { }
    protected virtual void OnStay(float selfTime) { }
    protected virtual void OnInitialize() { }

    protected override void Awake() => OnInitialize();

    protected override void OnEnable()
    {
        isComplate = false;
        lastTime = 0f;
        executeTime = 0f;
    }

    protected override void OnDisable()
    {
        if (!isComplate && executeTime != 0f) OnExit();
    }

    protected override void Update()
    {
        if (isComplate) return;
        float dt = Time.deltaTime;
        if (lastTime >= delayed)
        {
            if (executeTime == 0f) OnEnter();
            OnStay(executeTime);
            if (executeTime >= duration)
            {
                isComplate = true;
                OnExit();
                if (Complete()) return;
            }
            else executeTime = Math.Clamp(executeTime + dt, 0f, MathF.Max(duration, 0f));
        }
        lastTime += dt;
    }

    /// <summary>Does the completion task; true when the effect starts over (its clock must not move on this frame).</summary>
    private bool Complete()
    {
        switch (complateTask)
        {
            case ComplateTask.Destory:
                Destroy(gameObject);
                return false;
            case ComplateTask.Disable:
                enabled = false;
                return false;
            case ComplateTask.Restart:
                isComplate = false;
                lastTime = 0f;
                executeTime = 0f;
                return true;
            default:
                return false;
        }
    }
}
