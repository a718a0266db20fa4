using ExtensionX;

namespace GameGuide
{
    /// <summary>Finds the object at <see cref="path"/> and stores its camera.</summary>
    public class FindCamera : ActionTask
    {
        public SharedCamera camera = null!;
        public string path = "";
        private int _fault;

        public override TaskStatus OnUpdate()
        {
            var go = SceneObject.Find(path ?? "");
            if (go == null)
            {
                if (GuideTasks.IsNew(ref _fault, 1)) GuideTasks.Problem(this, $"no scene object at path \"{path}\"");
                return TaskStatus.Failure;
            }
            Behaviour? cam = go.GetComponent<Camera>();
            cam ??= go.GetComponent<UICamera>();
            camera.Value = cam;
            if (cam == null)
            {
                if (GuideTasks.IsNew(ref _fault, 2)) GuideTasks.Problem(this, $"scene object \"{path}\" has no camera");
                return TaskStatus.Failure;
            }
            _fault = 0;
            return TaskStatus.Success;
        }
    }

    /// <summary>Stores the object of the open panel named <see cref="panelName"/>; fails while it is not open.</summary>
    public class FindPanel : ActionTask
    {
        public SharedSceneObject panel = null!;
        public string panelName = "";

        public override TaskStatus OnUpdate()
        {
            // Not finding it is the normal wait for a screen, so nothing is logged.
            if (!UIManager.HasInstance) return TaskStatus.Failure;
            var ui = UIManager.Instance.FindUI(panelName ?? "");
            if (ui == null) return TaskStatus.Failure;
            panel.Value = ui.gameObject;
            return TaskStatus.Success;
        }
    }

    /// <summary>Sizes the highlight frame and puts it on a point of a UI node.</summary>
    public class SetUIPos : ActionTask
    {
        public SharedTransform follow = null!;
        public Vector2 sizeDelta;
        public Vector2 offset;
        public RectTransform? uiNode;
        private int _fault;

        public override TaskStatus OnUpdate()
        {
            var target = follow.Value;
            if (target == null || uiNode == null)
            {
                if (GuideTasks.IsNew(ref _fault, target == null ? 1 : 2)) GuideTasks.Problem(this, target == null ? "\"follow\" holds no node" : "\"uiNode\" is not set");
                return TaskStatus.Failure;
            }
            _fault = 0;
            uiNode.sizeDelta = sizeDelta;
            uiNode.position = target.TransformPoint(new Vector3(offset.X, offset.Y, 0f));
            return TaskStatus.Success;
        }
    }

    /// <summary>Sizes the highlight frame and puts it over a point of a node of the 3D scene.</summary>
    public class SetUIPosBySenceNode : ActionTask
    {
        public SharedTransform follow = null!;
        public SharedCamera fllowCamera = null!;
        public Vector2 sizeDelta;
        public Vector2 offset;
        public RectTransform? uiNode;
        public SharedCamera uiCamera = null!;
        private int _fault;

        public override TaskStatus OnUpdate()
        {
            var target = follow.Value;
            if (target == null || uiNode == null)
            {
                if (GuideTasks.IsNew(ref _fault, target == null ? 1 : 2)) GuideTasks.Problem(this, target == null ? "\"follow\" holds no node" : "\"uiNode\" is not set");
                return TaskStatus.Failure;
            }
            var sceneCamera = fllowCamera.Camera ?? Camera.main;
            if (sceneCamera == null)
            {
                if (GuideTasks.IsNew(ref _fault, 3)) GuideTasks.Problem(this, "\"fllowCamera\" holds no camera and there is no main camera");
                return TaskStatus.Failure;
            }
            _fault = 0;
            var screen = sceneCamera.WorldToScreenPoint(target.TransformPoint(new Vector3(offset.X, offset.Y, 0f)));
            // Without a UI camera the canvas is an overlay, whose world units are screen pixels.
            var world = uiCamera.UICamera is { } ui ? ui.ScreenToWorldPoint(screen)
                : uiCamera.Camera is { } cam ? cam.ScreenToWorldPoint(screen)
                : screen;
            uiNode.sizeDelta = sizeDelta;
            uiNode.position = new Vector3(world.X, world.Y, uiNode.position.Z);
            return TaskStatus.Success;
        }
    }

    /// <summary>Shows <see cref="content"/> in a UI text.</summary>
    public class SetText : ActionTask
    {
        public Text? text;
        public string content = "";

        public override TaskStatus OnUpdate()
        {
            if (text == null) return TaskStatus.Failure;
            text.text = content ?? "";
            return TaskStatus.Success;
        }
    }

    /// <summary>Converts between a shared object and a shared node: object to node when <see cref="toTransfrom"/> is set.</summary>
    public class SceneObjectOrNode : ActionTask
    {
        public SharedSceneObject sceneObject = null!;
        public new SharedTransform transform = null!;
        public bool toTransfrom;

        public override TaskStatus OnUpdate()
        {
            if (toTransfrom)
            {
                var go = sceneObject.Value;
                transform.Value = go != null ? go.transform : null;
            }
            else
            {
                var node = transform.Value;
                sceneObject.Value = node != null ? node.gameObject : null;
            }
            return TaskStatus.Success;
        }
    }

    /// <summary>Runs until the button on <see cref="btnNode"/> is clicked once; fails at once without a button.</summary>
    public class ListenButton : ActionTask
    {
        public SharedTransform btnNode = null!;
        public TaskStatus taskStatus;
        private EventListen? _relay;
        private Action _onClick = null!;
        private int _fault;

        public override void OnAwake() => _onClick = Clicked;

        public override void OnStart()
        {
            _relay = null;
            var node = btnNode.Value;
            var button = node != null ? node.GetComponent<Button>() : null;
            if (button == null)
            {
                if (GuideTasks.IsNew(ref _fault, node == null ? 1 : 2))
                    GuideTasks.Problem(this, node == null ? "\"btnNode\" holds no node" : $"\"{node.name}\" has no button");
                taskStatus = TaskStatus.Failure;
                return;
            }
            _relay = button.GetComponent<EventListen>() ?? button.gameObject.AddComponent<EventListen>();
            _relay.SetButtonClick(_onClick);
            _fault = 0;
            taskStatus = TaskStatus.Running;
        }

        public override TaskStatus OnUpdate() => taskStatus;

        public override void OnEnd()
        {
            // An interrupted wait takes its action back, unless a later task has put its own there.
            if (_relay != null && _relay.onClick == _onClick) _relay.RemoveButtonClick();
            _relay = null;
        }

        private void Clicked()
        {
            if (_relay != null && _relay.onClick == _onClick) _relay.RemoveButtonClick();
            taskStatus = TaskStatus.Success;
            OnClicked();
        }

        /// <summary>Runs at the click itself, before the tree's next tick (which may already see another screen).</summary>
        protected virtual void OnClicked() { }
    }
}
