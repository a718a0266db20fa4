namespace Brawlor;

/// <summary>
/// Tells the player, once per run, when progress stops reaching the disk (a full disk, a folder that
/// cannot be written): a toast over the game, so nobody plays on believing their gold is kept.
/// </summary>
internal sealed class StorageNotice : Behaviour
{
    public const string Text = "Progress is not being saved";
    private StorageStatus? _status;
    private volatile bool _due;

    public static int Shown { get; private set; }

    public static StorageNotice Attach(EngineRuntime rt) => new SceneObject("StorageNotice").AddComponent<StorageNotice>();

    protected override void Awake()
    {
        _status = EngineRuntime.Current.Storage;
        _status.SavingStopped += OnStopped;
        if (_status.Problem != null) _due = true;
    }

    // Raised from inside whatever write failed: show it at the next frame step, not in the middle of that code.
    private void OnStopped(string reason) => _due = true;

    protected override void Update()
    {
        if (!_due) return;
        _due = false;
        Shown++;
        try { Toast.Show(Text, ToastType.Normal); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    protected override void OnDestroy()
    {
        if (_status != null) _status.SavingStopped -= OnStopped;
    }
}
