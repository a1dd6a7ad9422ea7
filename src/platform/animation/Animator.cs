using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Platform.Animation;

/// <summary>Where a layer's state machine stands: the state, how far through its clip, and its clip length.</summary>
public readonly struct AnimatorStateInfo(int shortNameHash, string name, float normalizedTime, float length)
{
    public int shortNameHash { get; } = shortNameHash;
    public float normalizedTime { get; } = normalizedTime;
    public float length { get; } = length;
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}

/// <summary>
/// Poses a model's <see cref="RigPose"/> from parameters. Each layer of the <see cref="runtimeAnimatorController"/>
/// runs its own state machine (transitions by parameter conditions, cross-fades between the two states), and the
/// layers stack from the base up, each overriding the bones its clips move by its weight. Evaluated in the late
/// update on game time scaled by <see cref="speed"/>; a disabled animator leaves the bones where they are.
/// Enabling again starts from the defaults (parameters, states, rest pose) unless
/// <see cref="keepAnimatorStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    public RigPose? rig;
    public bool keepAnimatorStateOnDisable;

    public float speed { get; set; } = 1f;

    // Run-time state, never saved: rebuilt on the first use after cloning.
    private AnimatorController? _bound;
    private readonly Dictionary<int, int> _paramIndex = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private float[] _weights = [];
    private LayerState[] _layers = [];
    private readonly Transform?[] _boneTransforms = new Transform?[RigPose.BoneCount];
    private readonly Quaternion[] _restRot = new Quaternion[RigPose.BoneCount];
    private readonly Vector3[] _restPos = new Vector3[RigPose.BoneCount];

    // Scratch poses for one evaluation, shared by the animators of a thread: evaluations do not nest, and a
    // crowd keeps no pose buffers of its own.
    [ThreadStatic]
    private static PoseBuffer? s_final, s_current, s_next;

    private struct LayerState
    {
        public int current;
        public float currentTime;
        public int next;
        public float nextTime;
        public float elapsed;
        public float duration;
    }

    private sealed class PoseBuffer
    {
        public readonly Quaternion[] rot = new Quaternion[RigPose.BoneCount];
        public readonly Vector3[] pos = new Vector3[RigPose.BoneCount];
        public readonly bool[] touched = new bool[RigPose.BoneCount];

        public void Clear()
        {
            Array.Fill(rot, Quaternion.Identity);
            Array.Clear(pos);
            Array.Clear(touched);
        }
    }

    /// <summary>A stable id for a parameter or state name, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Hashing the name costs what a cache look-up would (that hashes it too), and takes no lock.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    public int layerCount => Ensure() ? _layers.Length : 0;

    public int parameterCount => Ensure() ? _bound!.parameters.Count : 0;

    public bool HasParameter(string name) => Ensure() && _paramIndex.ContainsKey(StringToHash(name));

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Index(id, AnimatorControllerParameterType.Float) is int i)
            _floats[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Index(id, AnimatorControllerParameterType.Float) is int i ? _floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        if (Index(id, AnimatorControllerParameterType.Int) is int i)
            _ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => Index(id, AnimatorControllerParameterType.Int) is int i ? _ints[i] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Index(id, AnimatorControllerParameterType.Bool) is int i)
            _bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Index(id, AnimatorControllerParameterType.Bool) is int i && _bools[i];

    /// <summary>Sets a trigger; it stays set until a transition that waits for it fires.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Index(id, AnimatorControllerParameterType.Trigger) is int i)
            _bools[i] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Index(id, AnimatorControllerParameterType.Trigger) is int i)
            _bools[i] = false;
    }

    /// <summary>Whether a trigger is still waiting to be consumed.</summary>
    public bool IsTriggerSet(string name) => Index(StringToHash(name), AnimatorControllerParameterType.Trigger) is int i && _bools[i];

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Ensure() && (uint)layerIndex < (uint)_weights.Length)
            _weights[layerIndex] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layerIndex) => Ensure() && (uint)layerIndex < (uint)_weights.Length ? _weights[layerIndex] : 0f;

    public int GetLayerIndex(string layerName) => Ensure() ? _bound!.layers.FindIndex(l => l.name == layerName) : -1;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!Ensure() || (uint)layerIndex >= (uint)_layers.Length || _bound!.layers[layerIndex].states.Count == 0)
            return default;
        LayerState s = _layers[layerIndex];
        return Info(layerIndex, s.current, s.currentTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!IsInTransition(layerIndex))
            return default;
        LayerState s = _layers[layerIndex];
        return Info(layerIndex, s.next, s.nextTime);
    }

    public bool IsInTransition(int layerIndex) => Ensure() && (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].next >= 0;

    /// <summary>How far the layer's cross-fade has come, 0 to 1 (0 without one): the next state's share of the pose.</summary>
    public float GetTransitionWeight(int layerIndex)
    {
        if (!IsInTransition(layerIndex))
            return 0f;
        LayerState s = _layers[layerIndex];
        return s.duration <= 0f ? 1f : Math.Clamp(s.elapsed / s.duration, 0f, 1f);
    }

    /// <summary>Cross-fades the layer to a state over <paramref name="duration"/> seconds; unknown states are ignored.</summary>
    public void CrossFade(string stateName, float duration, int layerIndex = 0)
    {
        if (!Ensure() || (uint)layerIndex >= (uint)_layers.Length)
            return;
        int to = _bound!.layers[layerIndex].IndexOf(stateName);
        if (to >= 0)
            Begin(ref _layers[layerIndex], to, duration);
    }

    /// <summary>Switches the layer to a state at once, from its start.</summary>
    public void Play(string stateName, int layerIndex = 0)
    {
        if (!Ensure() || (uint)layerIndex >= (uint)_layers.Length)
            return;
        int to = _bound!.layers[layerIndex].IndexOf(stateName);
        if (to >= 0)
            _layers[layerIndex] = new LayerState { current = to, next = -1 };
    }

    /// <summary>
    /// Binds the rig and controller afresh and returns everything to its start: parameters and layer weights to
    /// their defaults, every layer to its default state, the bones to their rest pose.
    /// </summary>
    public void Rebind()
    {
        _bound = null;
        Ensure();
    }

    /// <summary>Advances the state machines by <paramref name="deltaTime"/> seconds and poses the rig.</summary>
    public void Evaluate(float deltaTime) => Evaluate(deltaTime, pose: true);

    /// <summary>
    /// Advances the state machines (times, cross-fades, transitions and triggers, which game code reads) and,
    /// when <paramref name="pose"/> is set, samples the clips and poses the rig at the new times.
    /// </summary>
    private void Evaluate(float deltaTime, bool pose)
    {
        if (!Ensure())
            return;
        AnimatorController c = _bound!;
        PoseBuffer final = s_final ??= new(), current = s_current ??= new(), next = s_next ??= new();
        float dt = MathF.Max(0f, deltaTime * speed);
        if (pose)
            final.Clear();
        for (int l = 0; l < _layers.Length; l++)
        {
            AnimatorLayer layer = c.layers[l];
            if (layer.states.Count == 0)
                continue;
            ref LayerState s = ref _layers[l];
            if (s.next < 0)
                TryTransition(layer, ref s);
            s.currentTime += dt * StateSpeed(layer.states[s.current]);
            if (s.next >= 0)
            {
                s.nextTime += dt * StateSpeed(layer.states[s.next]);
                s.elapsed += dt;
                if (s.elapsed >= s.duration)
                    s = new LayerState { current = s.next, currentTime = s.nextTime, next = -1 };
            }
            // A layer of no weight adds nothing to the pose; most characters have one such layer at any time.
            float weight = l == 0 ? 1f : _weights[l];
            if (!pose || weight <= 0f)
                continue;

            Sample(layer.states[s.current], s.currentTime, current);
            if (s.next >= 0)
            {
                Sample(layer.states[s.next], s.nextTime, next);
                float w = s.duration <= 0f ? 1f : Math.Clamp(s.elapsed / s.duration, 0f, 1f);
                for (int b = 0; b < RigPose.BoneCount; b++)
                {
                    if (!current.touched[b] && !next.touched[b])
                        continue;
                    current.rot[b] = Quaternion.Slerp(current.rot[b], next.rot[b], w);
                    current.pos[b] = Vector3.Lerp(current.pos[b], next.pos[b], w);
                    current.touched[b] = true;
                }
            }
            for (int b = 0; b < RigPose.BoneCount; b++)
            {
                if (!current.touched[b])
                    continue;
                final.rot[b] = Quaternion.Slerp(final.rot[b], current.rot[b], weight);
                final.pos[b] = Vector3.Lerp(final.pos[b], current.pos[b], weight);
                final.touched[b] = true;
            }
        }
        if (pose)
            ApplyPose(final);
    }

    protected internal override void OnEnable()
    {
        if (!keepAnimatorStateOnDisable || _bound is null)
            Rebind();
    }

    /// <summary>
    /// The state machines advance every frame; the rig is posed every frame while a camera of this runtime may
    /// see the model near enough to make out its limbs, every other frame while it is only a speck far off in
    /// view, and only every few frames while no camera can see it (spread over the animators), since posing is
    /// most of an animator's cost and a crowd off screen or far off is common. With no camera the rig is posed
    /// every frame.
    /// </summary>
    protected internal override void LateUpdate()
    {
        Runtime? rt = Runtime.Current;
        int interval = rt is null ? 1 : PoseInterval(rt, transform.position);
        bool pose = interval <= 1 || unchecked((uint)(rt!.Time.frameCount + InstanceId)) % (uint)interval == 0;
        Evaluate(rt?.Time.deltaTime ?? 0f, pose);
    }

    /// <summary>How many frames apart the rig of a model out of every camera's view is posed.</summary>
    internal const int OffScreenPoseInterval = 4;

    /// <summary>How many frames apart the rig of a model far off in view is posed.</summary>
    internal const int FarPoseInterval = 2;

    /// <summary>
    /// The share of the view's height below which the sphere round a model counts as far off: the figure itself
    /// is then under a sixtieth of the view (18 pixels of 1,080), where a step of its limbs is a pixel or two.
    /// </summary>
    internal const float FarViewShare = 1f / 24f;

    // A sphere round a point a metre above the feet holds a character's model in every pose, arms out included.
    private const float ModelLift = 1f;
    private const float ModelRadius = 2.5f;

    /// <summary>
    /// Frames between posings of the model standing at <paramref name="feet"/>: 1 when an enabled camera of this
    /// runtime may see it near enough (or there is no camera), <see cref="FarPoseInterval"/> when cameras see it
    /// only far off, <see cref="OffScreenPoseInterval"/> when none can see it (near and far planes aside).
    /// </summary>
    private static int PoseInterval(Runtime rt, Vector3 feet)
    {
        Vector3 centre = feet + new Vector3(0f, ModelLift, 0f);
        bool anyCamera = false;
        int interval = OffScreenPoseInterval;
        IReadOnlyList<Camera> cameras = Camera.allCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c;
            try
            {
                c = cameras[i];
            }
            catch (ArgumentOutOfRangeException)
            {
                // The list is shared by the runtimes of every thread; another may have shrunk it meanwhile.
                break;
            }
            if (!c.Alive() || !c.isActiveAndEnabled || !rt.Owns(c.gameObject))
                continue;
            anyCamera = true;
            if (!InView(c, centre, out float depth, out float tanY))
                continue;
            // The sphere's share of the view's height at its depth; a model about the eye counts as near.
            if (depth <= ModelRadius || ModelRadius / (depth * tanY) >= FarViewShare)
                return 1;
            interval = FarPoseInterval;
        }
        return anyCamera ? interval : 1;
    }

    /// <summary>
    /// The sphere of the model against the plane the eye stands in and the four side planes through the eye,
    /// whose distance from a point is (|x| - z tan) / sqrt(1 + tan^2) in the camera's frame; the depth of its
    /// centre and the tangent of half the vertical field of view come out with it.
    /// </summary>
    private static bool InView(Camera c, Vector3 centre, out float depth, out float tanY)
    {
        Transform t = c.transform;
        Vector3 local = Vector3.Transform(centre - t.position, Quaternion.Inverse(t.rotation));
        depth = local.Z;
        tanY = MathF.Tan(Math.Clamp(c.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        if (local.Z < -ModelRadius)
            return false;
        float tanX = tanY * c.aspect;
        return MathF.Abs(local.X) - (local.Z * tanX) <= ModelRadius * MathF.Sqrt(1f + (tanX * tanX))
            && MathF.Abs(local.Y) - (local.Z * tanY) <= ModelRadius * MathF.Sqrt(1f + (tanY * tanY));
    }

    protected internal override void CopyFrom(Component source, CloneMap map) => _bound = null;

    private bool Ensure()
    {
        if (_bound is not null && ReferenceEquals(_bound, runtimeAnimatorController))
            return true;
        AnimatorController? c = runtimeAnimatorController;
        if (c is null)
            return false;
        _bound = c;
        _paramIndex.Clear();
        int n = c.parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            AnimatorControllerParameter p = c.parameters[i];
            _paramIndex.TryAdd(p.nameHash, i);
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            _bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
        _weights = new float[c.layers.Count];
        _layers = new LayerState[c.layers.Count];
        for (int l = 0; l < c.layers.Count; l++)
        {
            AnimatorLayer layer = c.layers[l];
            _weights[l] = l == 0 ? 1f : Math.Clamp(layer.defaultWeight, 0f, 1f);
            _layers[l] = new LayerState { current = Math.Max(0, layer.IndexOf(layer.defaultState)), next = -1 };
        }
        BindBones();
        return true;
    }

    private void BindBones()
    {
        rig ??= GetComponentInChildren<RigPose>(includeInactive: true);
        for (int b = 0; b < RigPose.BoneCount; b++)
        {
            Transform? t = rig.Alive() ? rig[(RigBone)b] : null;
            if (!ReferenceEquals(t, _boneTransforms[b]))
            {
                // A bone seen for the first time: what it holds now is its rest pose.
                _boneTransforms[b] = t;
                if (t is not null)
                {
                    _restRot[b] = t.localRotation;
                    _restPos[b] = t.localPosition;
                }
            }
            else if (t.Alive())
            {
                t.localRotation = _restRot[b];
                t.localPosition = _restPos[b];
            }
        }
    }

    private void ApplyPose(PoseBuffer pose)
    {
        for (int b = 0; b < RigPose.BoneCount; b++)
        {
            Transform? t = _boneTransforms[b];
            if (!t.Alive())
                continue;
            if (pose.touched[b])
                t.SetLocalPositionAndRotation(_restPos[b] + pose.pos[b], _restRot[b] * pose.rot[b]);
            else
                t.SetLocalPositionAndRotation(_restPos[b], _restRot[b]);
        }
    }

    private static void Sample(AnimatorState state, float time, PoseBuffer into)
    {
        into.Clear();
        PoseClip? clip = state.clip;
        if (clip is null)
            return;
        float t = Normalised(clip, time);
        foreach (BoneMotion m in clip.motions)
        {
            int b = (int)m.bone;
            if ((uint)b >= RigPose.BoneCount)
                continue;
            float s = m.Shape(t);
            into.rot[b] = VectorMath.Euler(m.baseEuler + (m.amplitude * s));
            into.pos[b] = m.baseOffset + (m.offsetAmplitude * s);
            into.touched[b] = true;
        }
    }

    private static float Normalised(PoseClip clip, float time)
    {
        float n = clip.length > 0f ? time / clip.length : 1f;
        return clip.loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
    }

    private float StateSpeed(AnimatorState state)
    {
        float s = state.speed;
        if (state.speedParameter is { } p && Index(StringToHash(p), AnimatorControllerParameterType.Float) is int i)
            s *= MathF.Abs(_floats[i]);
        return s;
    }

    private void TryTransition(AnimatorLayer layer, ref LayerState s)
    {
        string currentName = layer.states[s.current].name;
        foreach (AnimatorTransition tr in layer.transitions)
        {
            if (tr.from is not null && tr.from != currentName)
                continue;
            if (tr.from is null && tr.to == currentName && !tr.canTransitionToSelf)
                continue;
            if (tr.exitTime >= 0f && Normalised(layer.states[s.current], s.currentTime) < tr.exitTime)
                continue;
            if (!ConditionsHold(tr))
                continue;
            int to = layer.IndexOf(tr.to);
            if (to < 0)
                continue;
            foreach (AnimatorCondition cond in tr.conditions)
            {
                if (Index(cond.parameterId, AnimatorControllerParameterType.Trigger) is int i)
                    _bools[i] = false;
            }
            Begin(ref s, to, tr.duration);
            return;
        }
    }

    private static float Normalised(AnimatorState state, float time) => state.clip is { } clip && clip.length > 0f ? time / clip.length : 1f;

    private static void Begin(ref LayerState s, int to, float duration)
    {
        if (duration <= 0f)
        {
            s = new LayerState { current = to, next = -1 };
            return;
        }
        s.next = to;
        s.nextTime = 0f;
        s.elapsed = 0f;
        s.duration = duration;
    }

    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (AnimatorCondition cond in tr.conditions)
        {
            if (!_paramIndex.TryGetValue(cond.parameterId, out int i))
                return false;
            AnimatorControllerParameter p = _bound!.parameters[i];
            float value = p.type switch
            {
                AnimatorControllerParameterType.Float => _floats[i],
                AnimatorControllerParameterType.Int => _ints[i],
                _ => _bools[i] ? 1f : 0f,
            };
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > cond.threshold,
                AnimatorConditionMode.Less => value < cond.threshold,
                AnimatorConditionMode.Equals => value == cond.threshold,
                AnimatorConditionMode.NotEqual => value != cond.threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private int? Index(int id, AnimatorControllerParameterType type)
        => Ensure() && _paramIndex.TryGetValue(id, out int i) && _bound!.parameters[i].type == type ? i : null;

    private AnimatorStateInfo Info(int layerIndex, int state, float time)
    {
        AnimatorState st = _bound!.layers[layerIndex].states[state];
        return new AnimatorStateInfo(st.nameHash, st.name, Normalised(st, time), st.clip?.length ?? 0f);
    }
}
