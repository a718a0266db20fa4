namespace Brawlor;

/// <summary>
/// A warning ring at the local player's feet while it stands close to the water: it pulses, and the
/// nearer the edge the faster. Reads positions and the walkable ground only, so play is the same with it.
/// </summary>
public sealed class EdgeWarning : Behaviour
{
    /// <summary>Probes this far round the fighter: if one leaves the walkable ground, the edge is close.</summary>
    public float probe = 1.3f;
    private Transform? _ring;
    private static readonly Vector3[] Around = MakeAround();

    private static Vector3[] MakeAround()
    {
        var a = new Vector3[8];
        for (int i = 0; i < 8; i++) a[i] = new Vector3(MathF.Cos(i * MathF.Tau / 8), 0f, MathF.Sin(i * MathF.Tau / 8));
        return a;
    }

    protected override void Start()
    {
        var go = new SceneObject("EdgeWarning");
        go.transform.SetParent(transform, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = RingMesh();
        mr.sharedMaterial = Material.Unlit(Color.white, BlendMode.Alpha, null, "EdgeWarning");
        mr.castShadows = false;
        go.SetActive(false);
        _ring = go.transform;
    }

    private static Mesh RingMesh()
    {
        var b = new MeshBuilder();
        const int seg = 40;
        var inner = new Color(1f, 0.35f, 0.2f, 0f);
        var outer = new Color(1f, 0.3f, 0.15f, 0.75f);
        var edge = new Color(1f, 0.95f, 0.85f, 0.9f);
        for (int s = 0; s < seg; s++)
        {
            float a0 = s * MathF.Tau / seg, a1 = (s + 1) * MathF.Tau / seg;
            Band(b, a0, a1, 0.55f, 0.9f, inner, outer);
            Band(b, a0, a1, 0.9f, 1f, edge, edge);
        }
        return b.Build("EdgeWarning");
    }

    private static void Band(MeshBuilder b, float a0, float a1, float r0, float r1, Color c0, Color c1)
    {
        b.Color(c0);
        int i0 = b.AddVertex(new Vector3(MathF.Cos(a0) * r0, 0f, MathF.Sin(a0) * r0), Vector3.UnitY, Vector2.Zero);
        int i1 = b.AddVertex(new Vector3(MathF.Cos(a1) * r0, 0f, MathF.Sin(a1) * r0), Vector3.UnitY, Vector2.Zero);
        b.Color(c1);
        int i2 = b.AddVertex(new Vector3(MathF.Cos(a1) * r1, 0f, MathF.Sin(a1) * r1), Vector3.UnitY, Vector2.Zero);
        int i3 = b.AddVertex(new Vector3(MathF.Cos(a0) * r1, 0f, MathF.Sin(a0) * r1), Vector3.UnitY, Vector2.Zero);
        b.AddTriangle(i0, i1, i2);
        b.AddTriangle(i0, i2, i3);
    }

    protected override void LateUpdate()
    {
        if (_ring == null) return;
        var me = RoleManager.HasInstance ? RoleManager.Instance.localPlayer : null;
        bool show = false;
        int off = 0;
        if (me != null && me.CanCollision && NavMesh.current != null && GameWorld.HasInstance && GameWorld.Instance.Running)
        {
            var p = me.transform.position;
            if (!NavMesh.IsOnMesh(p)) off = 8;
            else
                for (int i = 0; i < Around.Length; i++)
                    if (!NavMesh.IsOnMesh(p + Around[i] * probe * MathF.Max(1f, me.bodySize))) off++;
            show = off > 0;
        }
        if (_ring.gameObject.activeSelf != show) _ring.gameObject.SetActive(show);
        if (!show) return;
        var at = me!.transform.position;
        float size = 1.1f * MathF.Max(1f, me.bodySize);
        // Faster and wider the more of the ring hangs over the water.
        float beat = 0.5f + 0.5f * MathF.Sin(Time.time * (6f + off * 1.5f));
        float s = size * (0.9f + 0.25f * beat);
        _ring.position = new Vector3(at.X, 0.03f, at.Z);
        _ring.localScale = new Vector3(s, 1f, s);
    }
}
