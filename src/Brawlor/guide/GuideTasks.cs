namespace GameGuide
{
    /// <summary>Puts the guide's task and variable classes where tree files can name them.</summary>
    public static class GuideTasks
    {
        /// <summary>Call before loading a guide tree; calling again changes nothing.</summary>
        public static void Register()
        {
            TaskRegistry.Register<SharedCamera>();
            TaskRegistry.Register<FindCamera>();
            TaskRegistry.Register<FindPanel>();
            TaskRegistry.Register<SetUIPos>();
            TaskRegistry.Register<SetUIPosBySenceNode>();
            TaskRegistry.Register<SetText>();
            TaskRegistry.Register<SceneObjectOrNode>();
            TaskRegistry.Register<ListenButton>();
            TaskRegistry.Register<PanelOpenCondition>();
            TaskRegistry.Register<GoldCondition>();
            TaskRegistry.Register<StepIs>();
            TaskRegistry.Register<SetStep>();
            TaskRegistry.Register<ListenButtonStep>();
            TaskRegistry.Register<FitFrame>();
            TaskRegistry.Register<FindNode>();
            TaskRegistry.Register<NodeShown>();
            TaskRegistry.Register<SetTextKey>();
            TaskRegistry.Register<ShowFrame>();
        }

        /// <summary>
        /// True when fault <paramref name="code"/> differs from the one reported last (0: none), so a guide that
        /// retries a task each frame logs each fault once and builds no message while it repeats.
        /// </summary>
        internal static bool IsNew(ref int last, int code)
        {
            if (last == code) return false;
            last = code;
            return true;
        }

        internal static void Problem(BehaviourTask task, string message) => Debug.LogWarning($"Guide task {task}: {message}");
    }

    /// <summary>
    /// A camera shared between guide tasks: a scene <see cref="Brawlor.Engine.Camera"/> or a canvas's
    /// <see cref="Brawlor.Engine.UICamera"/>, the two kinds the guide projects through.
    /// </summary>
    public class SharedCamera : SharedVariable<Behaviour?>
    {
        public Camera? Camera => Value as Camera;
        public UICamera? UICamera => Value as UICamera;

        public override bool TrySetValue(object? value) => value is null or Brawlor.Engine.Camera or Brawlor.Engine.UICamera && base.TrySetValue(value);

        public static implicit operator SharedCamera(Camera? c) => new() { Value = c };
        public static implicit operator SharedCamera(UICamera? c) => new() { Value = c };
    }
}
