namespace ExtensionX
{
    /// <summary>
    /// Base of every panel: created and shown by <see cref="UIManager"/>, with the steps OnCreate (once),
    /// OnShow, OnHide and OnDestroySelf. Overrides call the base first.
    /// </summary>
    public class BaseUI : EventMono
    {
        public Action<BaseUI>? OnDestroyDirectEvt;
        public Action<BaseUI, object?>? OnCreateEvt;
        public Action<BaseUI, object?>? OnShowEvt;
        public Action<BaseUI>? OnHideEvt;

        protected RectTransform? _rectTransform;
        protected bool _isInitialize;
        private bool _destroyAnnounced;

        public RectTransform? RectTrans => _rectTransform;

        /// <summary>The button Enter or Space presses while this panel is the top one (none by default).</summary>
        public virtual Button? DefaultButton => null;
        public bool IsInitialize => _isInitialize;

        public virtual void OnHide() => OnHideEvt?.Invoke(this);

        public virtual void OnShow(object? parameter) => OnShowEvt?.Invoke(this, parameter);

        public virtual void OnDestroySelf() { }

        public virtual void OnCreate(object? parameter) => OnCreateEvt?.Invoke(this, parameter);

        public void Show() => UIManager.Instance.Show(this, null, null);

        public void Hide() => UIManager.Instance.Hide(this, null);

        public void DestroySelf()
        {
            OnDestroySelf();
            UIManager.Instance.DestroyUI(this, null);
        }

        /// <summary>The first call caches the rectangle and runs <see cref="OnCreate"/>; later calls do nothing.</summary>
        public void Initialize(object? parameter)
        {
            if (_isInitialize) return;
            _isInitialize = true;
            _rectTransform = transform as RectTransform;
            OnCreate(parameter);
        }

        /// <summary>Raises <see cref="OnDestroyDirectEvt"/> once, however the panel goes.</summary>
        internal void AnnounceDestroy()
        {
            if (_destroyAnnounced) return;
            _destroyAnnounced = true;
            OnDestroyDirectEvt?.Invoke(this);
        }

        protected override void OnDestroy()
        {
            // A panel destroyed without the manager (its layer went, or plain Destroy) is forgotten all the same.
            AnnounceDestroy();
            base.OnDestroy();
        }

        protected override void OnCloned(Component source)
        {
            base.OnCloned(source);
            // A clone starts with no subscribers and is not initialised.
            OnDestroyDirectEvt = null;
            OnCreateEvt = null;
            OnShowEvt = null;
            OnHideEvt = null;
            _isInitialize = false;
            _destroyAnnounced = false;
            _rectTransform = null;
        }
    }

    /// <summary>A panel that exists at most once; <see cref="Instance"/> finds it through the manager.</summary>
    public class BaseSingleUI<T> : BaseUI where T : BaseSingleUI<T>
    {
        private static T? _instance;

        static BaseSingleUI()
        {
            EngineRuntime.ApplicationQuit += () => _instance = null;
        }

        public static T? Instance
        {
            get
            {
                if (_instance == null) _instance = UIManager.Instance.FindUI<T>();
                return _instance;
            }
        }

        public override void OnCreate(object? parameter)
        {
            base.OnCreate(parameter);
            if (_instance == null) _instance = (T)this;
        }

        public override void OnDestroySelf()
        {
            base.OnDestroySelf();
            if (ReferenceEquals(_instance, this)) _instance = null;
        }
    }

    /// <summary>The layer a live panel was put in.</summary>
    public class UIInfoData
    {
        public int _layer;
        public int Layer { get => _layer; set => _layer = value; }
    }
}
