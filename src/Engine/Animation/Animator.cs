/*
 * Drives one object's bones from an AnimatorController, keeping playback times, weights and
 * parameter values per animator so that several can share one controller. Enabling it registers it
 * with AnimationSystem, whose PreRender calls Step: Advance moves each layer's time, fires clip
 * events and starts follow-on fades, then SampleState blends the layers into the PoseRig, which
 * writes the bones last. Play and CrossFade change only a layer's record, so their effect shows at
 * the next Step. A controller must be assigned first, since Reset builds the layer and parameter
 * tables from it.
 */
namespace Brawlor.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the object's rig: one current state per layer, layers
/// blended over the base layer by their weights, cross-fades between states, float parameters for
/// blend trees and state speeds. Evaluated once per frame after the late frame step, by game time.
/// Disabling it leaves the bones where they are (ragdolls take over).
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    /// <summary>
    /// Built on the first Step and kept when the controller is swapped, so the rest pose recorded
    /// for bones already bound survives the swap.
    /// </summary>
    [NotCloned] private PoseRig? _rig;
    /// <summary>
    /// Runs parallel to the controller's layers: index i here holds the playback of layer i there.
    /// </summary>
    [NotCloned] private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();
    [NotCloned] private Dictionary<string, float> _params = new(StringComparer.Ordinal);
    [NotCloned] private readonly List<IAnimationEventReceiver> _receivers = new();
    [NotCloned] internal AnimationSystem? registeredIn;

    /// <summary>
    /// Playback of one layer. The times keep growing past the clip's length and are wrapped only
    /// when sampled; previous is non-null only while a cross-fade runs, and state is null for a
    /// layer without states.
    /// </summary>
    private sealed class LayerRuntime
    {
        public AnimatorState? state, previous;
        public float time, previousTime, fade, fadeElapsed;
        public float weight;
    }

    /// <summary>Factor on the playback speed of every layer (default 1).</summary>
    public float speed = 1f;
    /// <summary>Step by unscaled time (menus that play while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>
    /// Assigning a controller, even the same one, restarts each layer in its default state and
    /// discards values set through SetFloat.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Reset();
        }
    }

    public int layerCount => _controller?.layers.Count ?? 0;

    /// <summary>
    /// Rebuilds the tables from the controller's defaults; with no controller both stay empty and
    /// Step does nothing. The layer array is sized here, so add layers to a controller before
    /// assigning it.
    /// </summary>
    private void Reset()
    {
        _layers = Array.Empty<LayerRuntime>();
        _params = new Dictionary<string, float>(StringComparer.Ordinal);
        if (_controller == null) return;
        foreach (var kv in _controller.parameters) _params[kv.Key] = kv.Value;
        _layers = new LayerRuntime[_controller.layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _controller.layers[i];
            _layers[i] = new LayerRuntime { state = l.defaultState, weight = i == 0 ? 1f : l.defaultWeight };
        }
    }

    /// <summary>Switches a layer to a state at once. A layer of −1 means the first layer that has the state.
    /// Playing the state already playing does nothing unless a normalized time is given.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out var state)) return;
        var lr = _layers[layer];
        if (lr.state == state && float.IsNegativeInfinity(normalizedTime)) return;
        // Dropping the outgoing state ends a running fade, so the new state takes the layer's full
        // weight at the next Step.
        lr.previous = null;
        lr.fade = lr.fadeElapsed = 0f;
        lr.state = state;
        lr.time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * StateLength(state);
    }

    /// <summary>Blends from the current state into another over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1)
    {
        if (!FindState(stateName, ref layer, out var state)) return;
        var lr = _layers[layer];
        if (lr.state == state) return;
        // With no time to blend in, or nothing to blend from, the switch is immediate, and Play
        // also clears a fade still in progress.
        if (seconds <= 0f || lr.state == null) { Play(stateName, layer, 0f); return; }
        // A layer holds just two states, so a fade begun during another one starts from the state
        // that was fading in and drops the older one.
        lr.previous = lr.state;
        lr.previousTime = lr.time;
        lr.state = state;
        lr.time = 0f;
        lr.fade = seconds;
        lr.fadeElapsed = 0f;
    }

    /// <summary>
    /// Resolves a name to a state and, for a negative layer, writes the index of the layer found
    /// back to the caller. Failure logs a warning and returns false with state left null, so
    /// callers must return without using it.
    /// </summary>
    private bool FindState(string stateName, ref int layer, out AnimatorState state)
    {
        state = null!;
        if (_controller == null)
        {
            Debug.LogWarning($"Animator on {name} has no controller; cannot play '{stateName}'");
            return false;
        }
        if (layer >= 0)
        {
            if (layer >= _layers.Length)
            {
                Debug.LogWarning($"Animator on {name}: layer {layer} does not exist (there are {_layers.Length})");
                return false;
            }
            var s = _controller.layers[layer].Find(stateName);
            if (s == null)
            {
                Debug.LogWarning($"Animator on {name}: no state '{stateName}' on layer '{_controller.layers[layer].name}'");
                return false;
            }
            state = s;
            return true;
        }
        // Layers are searched in order, so a name present on several layers resolves to the lowest
        // one.
        for (int i = 0; i < _controller.layers.Count; i++)
        {
            var s = _controller.layers[i].Find(stateName);
            if (s != null) { layer = i; state = s; return true; }
        }
        Debug.LogWarning($"Animator on {name}: no state '{stateName}'");
        return false;
    }

    public bool HasState(int layer, string stateName)
        => _controller != null && layer >= 0 && layer < _controller.layers.Count && _controller.layers[layer].Find(stateName) != null;

    /// <summary>
    /// An undeclared name is stored all the same, which is why the warning comes only on its first
    /// use, until Reset rebuilds the table.
    /// </summary>
    public void SetFloat(string parameter, float value)
    {
        if (_controller == null || !_params.ContainsKey(parameter))
        {
            // Unknown parameters are kept so that a later controller swap sees them, but say so once.
            if (!_params.ContainsKey(parameter)) Debug.LogWarning($"Animator on {name}: unknown parameter '{parameter}'");
        }
        _params[parameter] = value;
    }

    /// <summary>
    /// Unknown names read as 0, so a state whose speedParameter was never declared or set gets
    /// speed 0 and stands still.
    /// </summary>
    public float GetFloat(string parameter) => _params.TryGetValue(parameter, out var v) ? v : 0f;

    /// <summary>
    /// Clamps to 0..1. Step poses layer 0 at full weight whatever is stored for it.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)layer >= (uint)_layers.Length) { Debug.LogWarning($"Animator on {name}: layer {layer} does not exist"); return; }
        _layers[layer].weight = MathX.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].weight : 0f;

    public int GetLayerIndex(string layerName)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.layers.Count; i++) if (_controller.layers[i].name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layer) => _controller != null && (uint)layer < (uint)_controller.layers.Count ? _controller.layers[layer].name : "";

    /// <summary>
    /// A missing layer or one without a state yields the default struct, whose name is null; a
    /// state of no length reports a normalized time of 1 rather than dividing by zero.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].state == null) return default;
        var lr = _layers[layer];
        var s = lr.state!;
        float len = StateLength(s);
        return new AnimatorStateInfo
        {
            name = s.name,
            length = len,
            normalizedTime = len > 1e-6f ? lr.time / len : 1f,
            speed = s.speed,
            loop = s.motion?.isLooping ?? false,
        };
    }

    public bool IsInTransition(int layer) => (uint)layer < (uint)_layers.Length && _layers[layer].previous != null;

    /// <summary>Seconds of one run of a state at its speed (0 when unknown).</summary>
    public float GetStateLength(string stateName)
    {
        if (_controller == null) return 0f;
        for (int i = 0; i < _controller.layers.Count; i++)
        {
            var s = _controller.layers[i].Find(stateName);
            if (s != null) return StateLength(s);
        }
        return 0f;
    }

    /// <summary>Takes the rig's current placement as its rest pose.</summary>
    public void Rebind() => _rig?.Rebind();

    /// <summary>
    /// Divides the motion's length by the absolute speed: a 2 second clip at speed −2 gives 1
    /// second. At a speed near zero the undivided length is returned, and a blend tree is measured
    /// at its parameter's current value, so the result can change between frames.
    /// </summary>
    private float StateLength(AnimatorState s)
    {
        if (s.motion == null) return 0f;
        float len = s.motion is BlendTree1D bt ? bt.LengthAt(GetFloat(bt.parameter)) : s.motion.length;
        float sp = MathF.Abs(EffectiveSpeed(s));
        return sp > 1e-6f ? len / sp : len;
    }

    private float EffectiveSpeed(AnimatorState s)
        => s.speedParameter != null ? s.speed * GetFloat(s.speedParameter) : s.speed;

    /// <summary>Advances by <paramref name="seconds"/> and poses the rig now (previews, icons, tests); 0 just poses.</summary>
    public void Evaluate(float seconds) => Step(seconds);

    /// <summary>Advances the layers by <paramref name="dt"/> seconds and poses the rig.</summary>
    internal void Step(float dt)
    {
        // Layers are all advanced before any is sampled, so a follow-on fade started in Advance
        // already counts in this pose.
        if (_controller == null || _layers.Length == 0) return;
        _rig ??= new PoseRig(transform);
        dt *= speed;
        for (int i = 0; i < _layers.Length; i++) Advance(_layers[i], dt);
        // Starts again from the rest pose; without this, partial weights would blend over last
        // frame's result and drift.
        _rig.BeginPose();
        for (int i = 0; i < _layers.Length; i++)
        {
            var lr = _layers[i];
            // Layer order matters: each layer is blended over what the lower ones wrote.
            float w = i == 0 ? 1f : lr.weight;
            if (w <= 0f || lr.state == null) continue;
            if (lr.previous != null)
            {
                float t = lr.fade > 0f ? MathX.Clamp01(lr.fadeElapsed / lr.fade) : 1f;
                // The outgoing state goes in at the layer's whole weight and the new one over it
                // by the fade's progress. On the base layer, 0.05 s into a 0.2 s fade, t is 0.25
                // and the pose is three quarters old, one quarter new.
                SampleState(lr.previous, lr.previousTime, w);
                SampleState(lr.state, lr.time, w * t);
            }
            else SampleState(lr.state, lr.time, w);
        }
        _rig.Apply();
    }

    /// <summary>
    /// Moves one layer on by a step already scaled by the animator's speed. Only the current
    /// state's clip fires events; the outgoing state and blend trees fire none.
    /// </summary>
    private void Advance(LayerRuntime lr, float dt)
    {
        if (lr.state == null) return;
        float before = lr.time;
        lr.time += dt * EffectiveSpeed(lr.state);
        if (lr.state.motion is ClipMotion cm && cm.clip.events.Count > 0) FireEvents(cm.clip, before, lr.time);
        if (lr.previous != null)
        {
            // Both states keep moving during a fade, while the fade itself runs on the step
            // without the states' own speeds.
            lr.previousTime += dt * EffectiveSpeed(lr.previous);
            lr.fadeElapsed += dt;
            if (lr.fadeElapsed >= lr.fade) { lr.previous = null; lr.fade = lr.fadeElapsed = 0f; }
        }
        // Read again because an event receiver may have called Play or CrossFade during
        // FireEvents.
        var st = lr.state;
        if (st.next != null && st.motion is { isLooping: false } && lr.time >= StateLength(st))
        {
            int layer = Array.IndexOf(_layers, lr);
            if (_controller!.layers[layer].Find(st.next) is null)
            {
                Debug.LogWarning($"Animator on {name}: state '{st.name}' goes on to '{st.next}', which layer '{_controller.layers[layer].name}' lacks");
                // Clearing the name keeps the warning from repeating each frame. The state belongs
                // to the controller, so other animators sharing it see the change too.
                st.next = null;
            }
            else CrossFade(st.next, st.nextFade, layer);
        }
    }

    /// <summary>
    /// Collects the receivers anew on each call, so components added or removed since the last step
    /// are respected, then passes the time span covered by the step to PoseRig.
    /// </summary>
    private void FireEvents(AnimationClip clip, float before, float after)
    {
        _receivers.Clear();
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is IAnimationEventReceiver r) _receivers.Add(r);
        if (_receivers.Count == 0) return;
        float len = clip.length;
        if (!clip.isLooping || len <= 1e-6f)
        {
            PoseRig.FireEvents(clip, before, MathF.Min(after, len), _receivers);
            return;
        }
        // Looping: split the step at each wrap.
        float a = before, b = after;
        int guard = 0;
        // With length 1, a step from 0.8 to 2.3 becomes (0.8, 1], (0, 1] and (0, 0.3]. The guard
        // caps this at eight pieces, so a huge step over a very short clip cannot stall the frame.
        while (a < b && guard++ < 8)
        {
            float loopStart = MathF.Floor(a / len) * len;
            float end = MathF.Min(b, loopStart + len);
            float from = a - loopStart;
            // A lower bound of −1 lets an event at time 0 fire when play starts, since the range
            // excludes its start.
            PoseRig.FireEvents(clip, a <= 0f ? -1f : from, end - loopStart, _receivers);
            a = end;
        }
    }

    /// <summary>
    /// Binds the motion's clips to the rig and blends them in at their wrapped times; a state
    /// without a motion, or a blend tree without children, adds nothing.
    /// </summary>
    private void SampleState(AnimatorState s, float time, float weight)
    {
        if (weight <= 0f) return;
        switch (s.motion)
        {
            case ClipMotion cm:
                _rig!.Sample(cm.clip, _rig.Bind(cm.clip), cm.clip.WrapTime(time), weight);
                break;
            case BlendTree1D bt when bt.children.Count > 0:
                bt.Pick(GetFloat(bt.parameter), out int a, out int b, out float t);
                // Children share the normalized time so feet stay in step across the blend.
                float lenA = bt.children[a].clip.length, lenB = bt.children[b].clip.length;
                // With clips of 1.0 s and 0.6 s at t 0.5 the shared length is 0.8 s, so time 0.4
                // is halfway and samples them at 0.5 s and 0.3 s.
                float blendLen = MathX.LerpUnclamped(lenA, lenB, t);
                float norm = blendLen > 1e-6f ? time / blendLen : 0f;
                var ca = bt.children[a].clip;
                _rig!.Sample(ca, _rig.Bind(ca), ca.WrapTime(norm * lenA), weight);
                if (b != a && t > 0f)
                {
                    var cb = bt.children[b].clip;
                    _rig.Sample(cb, _rig.Bind(cb), cb.WrapTime(norm * lenB), weight * t);
                }
                break;
        }
    }

    /// <summary>
    /// With no running engine nothing is registered, and the animator then moves only through
    /// Evaluate.
    /// </summary>
    protected internal override void OnEnable() => AnimationSystem.ForCurrent()?.Register(this);
    protected internal override void OnDisable() => registeredIn?.Unregister(this);
    /// <summary>
    /// Unregister clears registeredIn, so detaching after a disable does nothing more.
    /// </summary>
    protected internal override void OnDetached() => registeredIn?.Unregister(this);

    /// <summary>
    /// Gives the clone its own rig, tables and registration, as the source's rig points at the
    /// source's bones. Layers restart in their default states and weights.
    /// </summary>
    protected internal override void OnCloned(Component source)
    {
        registeredIn = null;
        _rig = null;
        var src = (Animator)source;
        _layers = Array.Empty<LayerRuntime>();
        _params = new Dictionary<string, float>(StringComparer.Ordinal);
        Reset();
        // Must follow Reset, which fills in defaults: this lays the source's current values over
        // them.
        foreach (var kv in src._params) _params[kv.Key] = kv.Value;
    }
}
