using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Brawlor.Engine;

/// <summary>
/// The meshes a render system has copied to the GPU. Each is held weakly, with a copy of its GPU handles:
/// a mesh nothing uses any more (a map's ground after its level, an effect's geometry) is collected as
/// usual, and its GPU copy is freed at the next sweep instead of staying until the window closes.
/// </summary>
internal sealed class UploadedMeshes
{
    private struct Entry
    {
        public WeakReference<Mesh> mesh;
        public RlMesh copy;
    }

    private Entry[] _entries = new Entry[512];
    private int _count;

    /// <summary>Uploads so far; a change tells the caller that buffers were bound behind its back.</summary>
    public int Uploads { get; private set; }

    /// <summary>GPU copies held, live or waiting for the sweep.</summary>
    public int Count => _count;

    /// <summary>Records a fresh upload of <paramref name="m"/> (a first one, or a rebuilt copy after a change).</summary>
    public void Added(Mesh m)
    {
        Uploads++;
        ref var g = ref m.gpu;
        if (ReferenceEquals(g.listedIn, this) && g.slot >= 0 && g.slot < _count
            && _entries[g.slot].mesh.TryGetTarget(out var same) && ReferenceEquals(same, m))
        {
            _entries[g.slot].copy = g.mesh;
            return;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count] = new Entry { mesh = new WeakReference<Mesh>(m), copy = g.mesh };
        g.listedIn = this;
        g.slot = _count++;
    }

    /// <summary>Frees the GPU copies of meshes that were collected; returns how many.</summary>
    public int Sweep()
    {
        int freed = 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_entries[i].mesh.TryGetTarget(out _)) continue;
            Raylib.UnloadMesh(_entries[i].copy);
            RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every GPU copy (the context is going away).</summary>
    public void UnloadAll(int context)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].mesh.TryGetTarget(out var m))
            {
                GpuMeshes.Unload(m, context);
                if (ReferenceEquals(m.gpu.listedIn, this)) { m.gpu.listedIn = null; m.gpu.slot = -1; }
            }
            else Raylib.UnloadMesh(_entries[i].copy);
            _entries[i] = default;
        }
        _count = 0;
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            if (_entries[i].mesh.TryGetTarget(out var moved) && ReferenceEquals(moved.gpu.listedIn, this)) moved.gpu.slot = i;
        }
        _entries[last] = default;
    }
}
