using ExtensionX;

namespace GameGuide
{
    /// <summary>Succeeds while the stored guide step is <see cref="step"/>.</summary>
    public class StepIs : ConditionalTask
    {
        public int step;

        public override TaskStatus OnUpdate() => GuideProgress.Step == step ? TaskStatus.Success : TaskStatus.Failure;
    }

    /// <summary>Stores the guide step (the click of the step before was seen); <see cref="GuideProgress.Done"/> ends the guide.</summary>
    public class SetStep : ActionTask
    {
        public int step;

        public override TaskStatus OnUpdate()
        {
            Store(step);
            return TaskStatus.Success;
        }

        internal static void Store(int step)
        {
            GuideProgress.Step = step;
            if (GuideManager.HasInstance) GuideManager.Instance.OnStepDone(step);
        }
    }

    /// <summary>
    /// Waits for the click like <see cref="ListenButton"/> and stores <see cref="step"/> at the click: a click
    /// that opens another screen must count even though the step's screen is gone by the next tick.
    /// </summary>
    public class ListenButtonStep : ListenButton
    {
        public int step;

        protected override void OnClicked() => SetStep.Store(step);
    }

    /// <summary>
    /// Finds the node at <see cref="path"/> under the open panel <see cref="panelName"/> and stores it;
    /// fails while the panel is not open or the node is not shown (the normal wait for a screen, not logged).
    /// </summary>
    public class FindNode : ActionTask
    {
        public string panelName = "";
        public string path = "";
        public SharedTransform node = null!;

        public override TaskStatus OnUpdate()
        {
            var found = GuideNodes.Find(panelName, path);
            node.Value = found;
            return found != null ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    /// <summary>Succeeds while the node at <see cref="path"/> under the open panel <see cref="panelName"/> is shown.</summary>
    public class NodeShown : ConditionalTask
    {
        public string panelName = "";
        public string path = "";
        /// <summary>Also ask the node's button to be pressable.</summary>
        public bool interactable;

        public override TaskStatus OnUpdate()
        {
            var found = GuideNodes.Find(panelName, path);
            if (found == null) return TaskStatus.Failure;
            if (interactable && found.GetComponent<Button>() is { } b && !b.interactable) return TaskStatus.Failure;
            return TaskStatus.Success;
        }
    }

    /// <summary>
    /// Lays the highlight frame over the whole of a UI node, <see cref="padding"/> larger on each axis, so it
    /// fits a button whatever its size and pivot.
    /// </summary>
    public class FitFrame : ActionTask
    {
        public SharedTransform follow = null!;
        public RectTransform? uiNode;
        public Vector2 padding = new(40f, 40f);

        public override TaskStatus OnUpdate()
        {
            if (follow.Value is not RectTransform target || uiNode == null) return TaskStatus.Failure;
            Fit(uiNode, target, padding);
            // The manager keeps the frame on the button while it shows, through layout and motion.
            if (GuideManager.HasInstance) GuideManager.Instance.Follow(target, padding);
            return TaskStatus.Success;
        }

        internal static void Fit(RectTransform frame, RectTransform target, Vector2 padding)
        {
            var b = target.WorldBounds();
            // World units per layout unit of the frame's parent (the frame's own pop-in scale left out).
            float unit = frame.parent != null ? MathF.Abs(frame.parent.lossyScale.X) : 1f;
            if (unit <= 0f) unit = 1f;
            var size = new Vector2(b.width / unit, b.height / unit) + padding;
            if (frame.sizeDelta != size) frame.sizeDelta = size;
            var c = b.center;
            frame.position = new Vector3(c.X, c.Y, frame.position.Z);
        }
    }

    /// <summary>Shows the entry of a language-table key in a text, in the player's language.</summary>
    public class SetTextKey : ActionTask
    {
        public LocalizationText? text;
        public int key;

        public override TaskStatus OnUpdate()
        {
            if (text == null) return TaskStatus.Failure;
            text.Key = key;
            text.Load();
            return TaskStatus.Success;
        }
    }

    /// <summary>Shows or hides the guide's highlight frame and hint.</summary>
    public class ShowFrame : ActionTask
    {
        public bool show;

        public override TaskStatus OnUpdate()
        {
            if (!GuideManager.HasInstance) return TaskStatus.Failure;
            GuideManager.Instance.ShowFrame(show);
            return TaskStatus.Success;
        }
    }

    internal static class GuideNodes
    {
        /// <summary>The shown node at a path below an open panel, or null.</summary>
        public static Transform? Find(string panelName, string path)
        {
            if (!UIManager.HasInstance) return null;
            var ui = UIManager.Instance.FindUI(panelName ?? "");
            if (ui == null || !ui.gameObject.activeInHierarchy) return null;
            var t = string.IsNullOrEmpty(path) ? ui.transform : ui.transform.Find(path);
            return t != null && t.gameObject.activeInHierarchy ? t : null;
        }
    }
}
