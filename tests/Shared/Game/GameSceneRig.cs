using ExtensionX;

namespace Brawlor.Testing;

/// <summary>
/// The game scene as the game builds it (<see cref="GameScene.Build(EngineRuntime, GameScene.Parts)"/>) on a
/// test runtime, with the parts a test switches off; English texts; the framework log kept on the engine log
/// the runtime watches; a pointer driven through the input path when a test asks for it.
/// </summary>
internal class GameSceneRig : IDisposable
{
    /// <summary>No part at all: start from this and switch on what a test needs.</summary>
    public static GameScene.Parts Nothing => new()
    {
        Content = false, Framework = false, Language = false, Analytics = false, Ads = false, Sound = false, Tasks = false,
        Guide = false, Match = false, Markers = false, Main = false,
    };

    /// <summary>The screens around the match without the match: content, texts, ads, sound and tasks.</summary>
    public static GameScene.Parts Screens => Nothing with { Content = true, Language = true, Ads = true, Sound = true, Tasks = true };

    public readonly GameRuntime Game;
    private PointerDriver? _pointer;

    /// <param name="parts">the parts to build (every one when null)</param>
    /// <param name="beforeBuild">runs on the new runtime before the scene is built (templates, hooks of a test)</param>
    public GameSceneRig(GameScene.Parts? parts = null, int seed = 1, string? dataDir = null, Func<IBackend>? backend = null,
        Action<GameRuntime>? beforeBuild = null)
    {
        Game = new GameRuntime(seed, dataDir, backend);
        Rt.App.systemLanguage = SystemLanguage.English;
        beforeBuild?.Invoke(Game);
        Parts = parts ?? new GameScene.Parts();
        GameScene.Build(Rt, Parts);
        // The framework host sends its log to its file only; a test watches the engine log too.
        if (Parts.Framework) Log.UseUlog = true;
    }

    /// <summary>The pointer, made on first use: until then the input path is left as the engine has it.</summary>
    public PointerDriver Pointer => _pointer ??= new PointerDriver(Rt);

    public GameScene.Parts Parts { get; }
    public EngineRuntime Rt => Game.Rt;
    public List<string> Errors => Game.Errors;
    private UIManager? _ui;

    /// <summary>
    /// The panel manager: the scene's own when one is there, else one on the "UIRoot" canvas (made here when
    /// the match part did not make it), so that its layers are laid out and hit from their first frame.
    /// </summary>
    public UIManager Ui => _ui ??= UIManager.HasInstance ? UIManager.Instance
        : (SceneObject.Find("UIRoot") ?? UI.Canvas("UIRoot").gameObject).AddComponent<UIManager>();

    /// <summary>
    /// At least <paramref name="frames"/> frames and at least as much game time as they take headless: a
    /// window's frames are as short as the machine is fast.
    /// </summary>
    public void Play(int frames) => Play(frames, frames / 60f);

    /// <summary>At least <paramref name="frames"/> frames and at least <paramref name="seconds"/> of game time.</summary>
    public void Play(int frames, float seconds)
    {
        float until = Rt.Time.time + seconds - 1e-5f;
        for (int i = 0; i < frames || Rt.Time.time < until; i++) Rt.Step();
    }

    public static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;
    public static bool Shown(SceneObject? g) => g != null && g.activeInHierarchy;

    /// <summary>
    /// Closes the runtime and empties the process-wide message bus, where the scene's listeners (sound cues,
    /// screens) would otherwise outlive it and answer the next test's messages.
    /// </summary>
    public virtual void Dispose()
    {
        Game.Dispose();
        MsgCenter.Instance.RemoveAllObservers();
    }
}
