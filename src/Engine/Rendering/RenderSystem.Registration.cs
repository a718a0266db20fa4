/*
 * Keeps the lists of renderers, cameras, lights and blob shadows that drawing walks. Each object's
 * registeredIn names the system holding it, so registering twice or unregistering from another
 * system does nothing. Renderers also store their list index, which makes removal from that list a
 * swap instead of a search.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Engine;

public sealed partial class RenderSystem
{

    internal void Register(Renderer r)
    {
        if (r.registeredIn != null) return;
        r.registeredIn = this;
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r.IsDynamic) _simulated.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        if (r.registeredIn != this) return;
        int i = r.registryIndex;
        int last = _renderers.Count - 1;
        if (i >= 0 && i <= last && _renderers[i] == (object)r)
        {
            // The last entry fills the gap: removing B from A, B, C leaves A, C, and C takes index
            // 1. This changes the order, which the sort keys do not depend on.
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.registryIndex = i;
            _renderers.RemoveAt(last);
        }
        if (r.IsDynamic) _simulated.Remove(r);
        r.registeredIn = null;
        r.registryIndex = -1;
        r.isVisible = false;
    }

    internal void Register(Camera c)
    {
        if (c.registeredIn != null) return;
        c.registeredIn = this;
        _cameras.Add(c);
    }

    internal void Unregister(Camera c)
    {
        if (c.registeredIn != this) return;
        _cameras.Remove(c);
        c.registeredIn = null;
    }

    internal void Register(Light l)
    {
        if (l.registeredIn != null) return;
        l.registeredIn = this;
        _lights.Add(l);
    }

    internal void Unregister(Light l)
    {
        if (l.registeredIn != this) return;
        _lights.Remove(l);
        l.registeredIn = null;
    }

    internal void Register(BlobShadow s)
    {
        if (s.registeredIn != null) return;
        s.registeredIn = this;
        _shadows.Add(s);
    }

    internal void Unregister(BlobShadow s)
    {
        if (s.registeredIn != this) return;
        _shadows.Remove(s);
        s.registeredIn = null;
    }
}
