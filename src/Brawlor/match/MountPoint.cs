/// <summary>
/// The rig of a body model: its attachment points, the physics bodies of its ragdoll and the switch
/// between the animated body (a kinematic centre trigger senses weapon touches) and the ragdoll.
/// </summary>
public class MountPoint : Behaviour
{
    public Transform? hud;
    public Transform? boneRoot;
    public Transform? head;
    public Transform? pickPoint;
    public Transform? effectPoint;
    public Transform? mEffectPoint;
    public Transform? weaponPoint;
    public SceneObject? shadow;
    public Rigidbody? centerRigidbody;
    public Rigidbody? froceRigidbody;
    public Rigidbody? mFroceRigidbody;
    public float drag = 0.5f;
    public float angularDrag = 1f;
    public Collider? centerCollider;
    public List<Rigidbody> bodys = new();
    public List<Collider?> colliders = new();
    public bool init;

    private List<Renderer>? _renders;
    // Local poses of the ragdoll bodies as built, put back when the ragdoll ends (a revived body
    // stands up straight instead of keeping the pose it fell in).
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private bool _ragdoll;

    /// <summary>The renderers on the direct children of the centre collider's object, found once.</summary>
    public List<Renderer> Renders
    {
        get
        {
            if (_renders != null) return _renders;
            _renders = new List<Renderer>();
            if (!init) Init();
            var owner = centerCollider != null ? centerCollider.transform : null;
            if (owner == null) return _renders;
            for (int i = 0; i < owner.childCount; i++)
            {
                var r = owner.GetChild(i).gameObject.GetComponent<Renderer>();
                if (r != null) _renders.Add(r);
            }
            return _renders;
        }
    }

    public void Init()
    {
        init = true;
        centerCollider = centerRigidbody != null ? centerRigidbody.gameObject.GetComponent<Collider>() : null;
        CollectBodies();
        if (hud == null) hud = transform.Find("hud");
    }

    public void EnableRagDoll(bool active)
    {
        if (!init) Init();
        if (!active && _ragdoll) RestorePose();
        for (int i = 0; i < bodys.Count; i++)
        {
            var c = i < colliders.Count ? colliders[i] : null;
            if (c != null) c.enabled = active;
            if (bodys[i] != null) bodys[i].isKinematic = !active;
        }
        if (mFroceRigidbody != null) mFroceRigidbody.isKinematic = !active;
        if (centerCollider != null)
        {
            centerCollider.enabled = !active;
            centerCollider.isTrigger = true;
        }
        if (centerRigidbody != null) centerRigidbody.isKinematic = true;
        if (shadow != null) shadow.SetActive(!active);
        _ragdoll = active;
    }

    /// <summary>Tool step: collects the ragdoll bodies and gives each the rig's drag values.</summary>
    public void SetRigidbody()
    {
        CollectBodies();
        foreach (var b in bodys)
        {
            b.drag = drag;
            b.angularDrag = angularDrag;
        }
    }

    private void CollectBodies()
    {
        bodys.Clear();
        colliders.Clear();
        if (centerRigidbody == null) return;
        var root = centerRigidbody.transform;
        for (int i = 0; i < root.childCount; i++) Walk(root.GetChild(i));
        foreach (var b in bodys) colliders.Add(b.gameObject.GetComponent<Collider>());
        _restPos = new Vector3[bodys.Count];
        _restRot = new Quaternion[bodys.Count];
        for (int i = 0; i < bodys.Count; i++)
        {
            _restPos[i] = bodys[i].transform.localPosition;
            _restRot[i] = bodys[i].transform.localRotation;
        }
    }

    // Depth first in child order; the helmet and the weapon hang below the head and hand points and
    // are not part of the ragdoll.
    private void Walk(Transform t)
    {
        var parent = t.parent;
        if (parent != null && ((head != null && parent == head) || (weaponPoint != null && parent == weaponPoint))) return;
        var rb = t.gameObject.GetComponent<Rigidbody>();
        if (rb != null) bodys.Add(rb);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }

    private void RestorePose()
    {
        for (int i = 0; i < bodys.Count && i < _restPos.Length; i++)
        {
            var b = bodys[i];
            if (b == null) continue;
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
            b.transform.localPosition = _restPos[i];
            b.transform.localRotation = _restRot[i];
        }
    }
}
