namespace Brawlor.Engine;

/// <summary>Completion handle of an additive load or an unload; a routine can yield it to wait.</summary>
public sealed class SceneOperation : IWait
{
    internal SceneOperation(string sceneName) => SceneName = sceneName;
    public string SceneName { get; }
    public bool isDone { get; internal set; }
    /// <summary>Null on success, otherwise why the operation failed.</summary>
    public string? Error { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneOperation>? completed;
    public bool KeepWaiting => !isDone;

    internal void Finish()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
