namespace Brawlor.Engine;

/// <summary>Puts its navigation mesh into <see cref="NavMesh"/>'s live set while the component is enabled.</summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavMeshData? _data;
    private NavMeshData? _added;

    /// <summary>The mesh; setting it while enabled swaps the live one at once.</summary>
    public NavMeshData? data
    {
        get => _data;
        set
        {
            _data = value;
            if (_added == null && !isActiveAndEnabled) return;
            Share();
        }
    }

    protected internal override void OnEnable() => Share();

    protected internal override void OnDisable()
    {
        if (_added != null) NavMesh.RemoveNavMeshData(_added);
        _added = null;
    }

    private void Share()
    {
        if (_added != null && !ReferenceEquals(_added, _data)) NavMesh.RemoveNavMeshData(_added);
        _added = null;
        if (_data == null) return;
        NavMesh.AddNavMeshData(_data);
        _added = _data;
    }
}
