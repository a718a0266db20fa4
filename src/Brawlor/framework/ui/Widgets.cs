namespace ExtensionX
{
    /// <summary>A button whose label turns <see cref="disableTextColor"/> while disabled.</summary>
    public class ButtonEx : Button
    {
        public Text? text;
        public Color normalTextColor = Color.white;
        public Color disableTextColor = new(200f / 255f, 200f / 255f, 200f / 255f, 128f / 255f);

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            base.DoStateTransition(state, instant);
            if (text == null || transition == Transition.None) return;
            text.color = state == SelectionState.Disabled ? disableTextColor : normalTextColor;
        }
    }

    /// <summary>A toggle that shows its child "True" while on and its child "False" while off.</summary>
    public class TogglePro : Toggle
    {
        public SceneObject? _true;
        public SceneObject? _false;

        public SceneObject? True => _true;
        public SceneObject? False => _false;

        protected override void Awake()
        {
            base.Awake();
            if (_true == null) _true = FindOrMake("True", true);
            if (_false == null) _false = FindOrMake("False", false);
            ShowGraphic();
        }

        private SceneObject FindOrMake(string childName, bool startActive)
        {
            var found = transform.Find(childName);
            if (found != null) return found.gameObject;
            var go = transform is RectTransform
                ? SceneObject.CreateWith<RectTransform>(childName, transform)
                : CreatePlain(childName);
            go.layer = gameObject.layer;
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            if (!startActive) go.SetActive(false);
            return go;
        }

        private SceneObject CreatePlain(string childName)
        {
            var go = new SceneObject(childName);
            go.transform.SetParent(transform, false);
            return go;
        }

        // The True and False children follow every change, including ones made without notifying.
        protected override void ShowGraphic()
        {
            base.ShowGraphic();
            if (_true != null) _true.SetActive(isOn);
            if (_false != null) _false.SetActive(!isOn);
        }
    }

    /// <summary>Marks a page of the skins panel with the kind of item it sells.</summary>
    public class PageData : Behaviour
    {
        public int _buyType;
        public int BuyType { get => _buyType; set => _buyType = value; }
    }
}
