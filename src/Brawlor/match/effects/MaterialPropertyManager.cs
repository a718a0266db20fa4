/// <summary>
/// Per-renderer material overrides kept by name, so that one renderer can differ from the others
/// sharing its material without copying the material.
/// </summary>
public class MaterialPropertyManager : Behaviour
{
    public enum ValueType
    {
        Float = 0,
        Color = 1,
        Texture = 2,
        Vector4 = 3,
        Matrix4x4 = 4,
    }

    public sealed class PropertieData
    {
        public ValueType type;
        public float value;
        public Color color;
        public Texture2D? textrue;
        public Vector4 vector4;
        public Matrix4x4 matrix4x4;
    }

    [NotCloned] private Renderer? _render;
    public int sortingLayerID;
    public int sortingOrder;
    [NotCloned] private MaterialPropertyBlock? _block;
    public Dictionary<string, PropertieData> properties = new(StringComparer.Ordinal);

    /// <summary>The renderer on the same object, looked up on first use.</summary>
    public Renderer? render => _render ??= gameObject.GetComponent<Renderer>();

    /// <summary>The override set, created on first use.</summary>
    public MaterialPropertyBlock block => _block ??= new MaterialPropertyBlock();

    public bool IsEmpty => _block == null || _block.isEmpty;

    protected override void Awake()
    {
        var r = render;
        if (r == null) return;
        r.sortingLayerID = sortingLayerID;
        r.sortingOrder = sortingOrder;
    }

    public Color GetColor(string name) => block.GetColor(name);
    public float GetFloat(string name) => block.GetFloat(name);
    public Matrix4x4 GetMatrix(string name) => block.GetMatrix(name);
    public Texture2D? GetTexture(string name) => block.GetTexture(name);
    public Vector4 GetVector(string name) => block.GetVector(name);

    public void SetColor(string name, Color value)
    {
        Record(name, ValueType.Color).color = value;
        block.SetColor(name, value);
        RefreshProperty();
    }

    public void SetFloat(string name, float value)
    {
        Record(name, ValueType.Float).value = value;
        block.SetFloat(name, value);
        RefreshProperty();
    }

    public void SetMatrix(string name, Matrix4x4 value)
    {
        Record(name, ValueType.Matrix4x4).matrix4x4 = value;
        block.SetMatrix(name, value);
        RefreshProperty();
    }

    public void SetTexture(string name, Texture2D? value)
    {
        Record(name, ValueType.Texture).textrue = value;
        block.SetTexture(name, value);
        RefreshProperty();
    }

    public void SetVector(string name, Vector4 value)
    {
        Record(name, ValueType.Vector4).vector4 = value;
        block.SetVector(name, value);
        RefreshProperty();
    }

    /// <summary>Forgets one property: the set is rebuilt from the others.</summary>
    public void ClearProperty(string name)
    {
        properties.Remove(name);
        WriteRecords(block);
        RefreshProperty();
    }

    private void WriteRecords(MaterialPropertyBlock b)
    {
        b.Clear();
        foreach (var kv in properties)
        {
            var d = kv.Value;
            switch (d.type)
            {
                case ValueType.Float: b.SetFloat(kv.Key, d.value); break;
                case ValueType.Color: b.SetColor(kv.Key, d.color); break;
                case ValueType.Texture: b.SetTexture(kv.Key, d.textrue); break;
                case ValueType.Vector4: b.SetVector(kv.Key, d.vector4); break;
                case ValueType.Matrix4x4: b.SetMatrix(kv.Key, d.matrix4x4); break;
            }
        }
    }

    public void ClearAll()
    {
        properties.Clear();
        block.Clear();
    }

    /// <summary>Hands the set to the renderer, or takes the renderer's overrides away when the set is empty.</summary>
    public void RefreshProperty()
    {
        var r = render;
        if (r == null)
        {
            Debug.LogError("MaterialPropertyManager Render is null!" + gameObject.name);
            return;
        }
        r.SetPropertyBlock(IsEmpty ? null : _block);
    }

    private PropertieData Record(string name, ValueType type)
    {
        if (!properties.TryGetValue(name, out var d))
        {
            d = new PropertieData();
            properties[name] = d;
        }
        d.type = type;
        return d;
    }

    protected override void OnCloned(Component source)
    {
        // The cloner shares dictionaries: give the copy its own records, so that one renderer's changes stay its own.
        var copy = new Dictionary<string, PropertieData>(properties.Count, StringComparer.Ordinal);
        foreach (var kv in properties)
        {
            var d = kv.Value;
            copy[kv.Key] = new PropertieData { type = d.type, value = d.value, color = d.color, textrue = d.textrue, vector4 = d.vector4, matrix4x4 = d.matrix4x4 };
        }
        properties = copy;
        _render = null;
        _block = null;
        // The copied renderer already carries the same overrides; the set mirrors them.
        if (copy.Count > 0) WriteRecords(block);
    }
}
