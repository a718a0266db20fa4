using System.Collections;

public partial class BaseRole
{
    /// <summary>Frames in which a hit body is pushed up and along its flight.</summary>
    public const int ImpulseFrames = 7;
    private static readonly int MultipleId = Shader.PropertyToID("_Multiple");

    /// <summary>The immunity flash: "_Multiple" follows the flash curve for the immunity time, then the fighter is armed.</summary>
    private IEnumerator ImmunoFlash()
    {
        CollectRenderers();
        float time = Cfg.immunoTime;
        var curve = Cfg.effectCurve;
        float t = 0f;
        while (t < time)
        {
            // t / time climbs from 0 towards 1. An immunoTime of zero skips the loop, so there is
            // no division by zero, and the fighter is armed at once.
            float v = curve != null ? curve.Evaluate(t / time) : 1f;
            for (int i = 0; i < renderers.Count; i++)
            {
                var b = _blocks[i];
                b.SetFloat(MultipleId, v);
                if (renderers[i] != null) renderers[i].SetPropertyBlock(b);
            }
            yield return null;
            t += Time.deltaTime;
        }
        ClearRender();
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, (int)GameLayer.Role);
        if (MountGo != null) SetLayer(MountGo.transform, (int)GameLayer.Role);
        weapon?.Begin();
        _immuno = null;
    }

    // Filled in place at every immunity flash (each robot that arrives has one): no arrays per flash.
    private readonly List<Renderer> _found = new();

    private void CollectRenderers()
    {
        renderers.Clear();
        if (Weapon != null) { Weapon.GetComponentsInChildren(true, _found); renderers.AddRange(_found); }
        if (Helmet != null) { Helmet.GetComponentsInChildren(true, _found); renderers.AddRange(_found); }
        _found.Clear();
        if (mountPoint != null) renderers.AddRange(mountPoint.Renders);
        while (_blocks.Count < renderers.Count) _blocks.Add(new MaterialPropertyBlock());
    }

    /// <summary>The death after a hit: the body flies as a ragdoll, the weapon goes, a burst, then the hand-over.</summary>
    private IEnumerator DeadSequence()
    {
        bool local = IsLocalPlayer;
        var force = ForceBody;
        if (local && force != null && CameraControl.HasInstance) WatchInside(force.transform);
        SetDeadLayers((int)GameLayer.Dead);
        EnableRagDoll(true);
        var mForce = mountPoint != null ? mountPoint.mFroceRigidbody : null;
        for (int i = 0; i < ImpulseFrames; i++)
        {
            if (force != null) force.AddImpulse((force.velocity + Vector3.UnitY * 10f) * 3f);
            if (mForce != null) mForce.AddImpulse((mForce.velocity + Vector3.UnitY) * 2f);
            yield return null;
        }
        float deadTime = Cfg.deadTime;
        float t = 0f;
        var at = force != null ? force.transform.position : transform.position;
        var hit = string.IsNullOrEmpty(HitEffectRes) ? null : EffectHelp.Instance.PlayEffect(HitEffectRes, at, deadTime);
        int phase = 0;
        while (true)
        {
            at = force != null ? force.transform.position : transform.position;
            if (phase == 0 && t >= 1f)
            {
                Weapon?.SetActive(false);
                SetDeadLayers(0);
                phase = 1;
            }
            if (phase == 1 && t > 1.5f)
            {
                phase = 2;
                if (local && CameraControl.HasInstance)
                {
                    var cam = CameraControl.Instance;
                    cam.SetParamter(Cfg.deadCameraParamter);
                    if (force != null) cam.target = force.transform;
                }
            }
            if (phase == 2 && t > 2.5f)
            {
                phase = 3;
                EffectHelp.Instance.PlayEffect(DeathBurst, at, t);
            }
            if (hit != null) hit.transform.position = at;
            if (t >= deadTime) break;
            t += Time.deltaTime;
            yield return null;
        }
        if (local && GameWorld.HasInstance) GameWorld.Instance.SetDeadCamera(force != null ? force.transform.position : transform.position);
        _dying = null;
        behaviour?.OnDeadAnitionComplat("fail");
    }

    /// <summary>The fall into water: a splash, the body goes limp, the weapon sinks, then the hand-over.</summary>
    private IEnumerator WaterSequence()
    {
        var force = ForceBody;
        if (IsLocalPlayer && force != null && CameraControl.HasInstance)
        {
            // The drowning is watched closer, from the shore, like a death by a weapon.
            CameraControl.Instance.SetParamter(Cfg.deadCameraParamter);
            WatchInside(force.transform);
        }
        EffectHelp.Instance.PlayEffect(WaterSplash, transform.position, 2.5f);
        SetDeadLayers(0);
        EnableRagDoll(true);
        yield return new WaitSeconds(1f);
        Weapon?.SetActive(false);
        yield return new WaitSeconds(0.5f);
        _dying = null;
        behaviour?.OnDeadAnitionComplat("drop");
    }

    /// <summary>The camera follows the body but never off the dry ground, so it never swings out to sea and the arena stays behind the screens that follow.</summary>
    private static void WatchInside(Transform body)
    {
        var cam = CameraControl.Instance;
        cam.target = body;
        if (GameWorld.HasInstance) cam.KeepInside(body, GameWorld.Instance.GetDryPos);
    }

    /// <summary>
    /// The rig is set apart from Body because ObjLayerChange moves it out to the fighter or the
    /// mount's seat.
    /// </summary>
    private void SetDeadLayers(int layer)
    {
        if (Body != null) SetLayer(Body.transform, layer);
        if (mountPoint?.boneRoot != null) SetLayer(mountPoint.boneRoot, layer);
        if (Helmet != null) SetLayer(Helmet.transform, layer);
        if (Weapon != null) SetLayer(Weapon.transform, layer);
    }
}
