namespace Brawlor.Engine;

/// <summary>
/// Something the 3D pass draws: a mesh with one or more materials, on the object's layer. Renderers are
/// listed for drawing while enabled and active in the hierarchy; templates and inactive objects are not.
/// </summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Material[] _materials = Array.Empty<Material>();
    [NotCloned] private MaterialPropertyBlock? _block;
    // The block is kept when its overrides are removed, so that a renderer flashed again and again (a
    // fighter's immunity at every start) allocates nothing after the first time.
    [NotCloned] private bool _blockSet;
    private bool[]? _instanced;
    internal int registryIndex = -1;
    [NotCloned] internal RenderSystem? registeredIn;
    private int _sortingLayerId;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshRegistration();
        }
    }

    /// <summary>Order within the transparent pass: higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>
    /// Whether an opaque draw of this renderer casts a sun shadow on the ground plane (cameras with
    /// <see cref="Camera.groundShadows"/>); the ground itself and water turn it off.
    /// </summary>
    public bool castShadows = true;

    /// <summary>
    /// Draws this renderer (and its sun shadow) scaled by <see cref="drawScale"/> about the position of
    /// <see cref="drawPivot"/>, leaving its transform alone: colliders, bounds queries and children never see
    /// it. Meant for short visual pulses of a whole model (set the same pivot on each of its renderers).
    /// </summary>
    [NotCloned] public Transform? drawPivot;

    /// <summary>The scale of <see cref="drawPivot"/>'s pulse; 1 draws the renderer where its transform is.</summary>
    public float drawScale = 1f;

    public int sortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    /// <summary>Drawn in the last frame by at least one camera.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The mesh last drawn (its level of detail for the last camera), or null.</summary>
    public Mesh? drawnMesh { get; internal set; }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { _materials = Array.Empty<Material>(); _instanced = null; return; }
            if (_materials.Length == 0) _materials = new[] { value };
            else _materials[0] = value;
            if (_instanced != null) _instanced[0] = false;
        }
    }

    /// <summary>The shared materials (a copy of the list; assign to change).</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            _materials = value == null ? Array.Empty<Material>() : Array.FindAll(value, m => m != null);
            _instanced = null;
        }
    }

    /// <summary>The first material, copied for this renderer on first use so that changes stay local.</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0) return null;
            Instance(0);
            return _materials[0];
        }
        set => sharedMaterial = value;
    }

    public Material[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) Instance(i);
            return (Material[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    private void Instance(int i)
    {
        _instanced ??= new bool[_materials.Length];
        if (_instanced.Length != _materials.Length) Array.Resize(ref _instanced, _materials.Length);
        if (_instanced[i]) return;
        _materials[i] = new Material(_materials[i]) { name = _materials[i].name + " (Instance)" };
        _instanced[i] = true;
    }

    internal Material[] MaterialsNoCopy => _materials;

    public bool HasPropertyBlock() => _blockSet;

    /// <summary>Copies the overrides into this renderer; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.isEmpty) { _blockSet = false; return; }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
        _blockSet = true;
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides (empties it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (!_blockSet) dest.Clear();
        else dest.CopyFrom(_block!);
    }

    internal MaterialPropertyBlock? Block => _blockSet ? _block : null;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Gets the mesh and matrix to draw for a camera; dynamic renderers rebuild their geometry here.</summary>
    internal abstract Mesh? PrepareDraw(Camera camera, out Matrix4x4 world);

    /// <summary>True when this renderer builds its geometry in world space for each camera.</summary>
    internal virtual bool IsDynamic => false;

    /// <summary>Steps time-driven state (particles, trails) once per frame, before any camera draws.</summary>
    internal virtual void Simulate(float dt) { }

    protected internal override void OnHierarchyActiveChanged(bool active) => RefreshRegistration();

    protected internal override void OnDetached()
    {
        registeredIn?.Unregister(this);
    }

    protected internal override void OnCloned(Component source)
    {
        registryIndex = -1;
        registeredIn = null;
        // A swell belongs to the object it was started on; a copy starts at rest.
        drawPivot = null;
        drawScale = 1f;
        _materials = (Material[])((Renderer)source)._materials.Clone();
        _instanced = null;
        var src = (Renderer)source;
        var b = src._block;
        if (b != null && src._blockSet) { _block = new MaterialPropertyBlock(); _block.CopyFrom(b); _blockSet = true; }
        OnClonedRenderer((Renderer)source);
    }

    /// <summary>Subclasses reset their own per-instance state on a clone.</summary>
    protected virtual void OnClonedRenderer(Renderer source) { }

    internal void RefreshRegistration()
    {
        bool want = _enabled && !destroyed && owner != null && owner.activeInHierarchy && owner.IsLive;
        if (want && registeredIn == null) RenderSystem.ForCurrent()?.Register(this);
        else if (!want && registeredIn != null) registeredIn.Unregister(this);
    }
}
