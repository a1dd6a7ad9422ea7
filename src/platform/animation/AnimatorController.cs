using System.Numerics;

namespace Spawnfield.Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter an animator holds, with the value it starts from and returns to on rebind.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = string.Empty;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set (the trigger is consumed when the transition fires).</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
{
    /// <summary>The parameter's hash, worked out once: conditions are read for every animator every frame.</summary>
    public int parameterId { get; } = Animator.StringToHash(parameter);
}

/// <summary>
/// A move from one state to another (from any state when <see cref="from"/> is null) when every condition holds
/// and, with an exit time, once the source state has played that fraction of its clip. The two states cross-fade
/// over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public string? from;
    public string to = string.Empty;
    public List<AnimatorCondition> conditions = [];
    public float duration = 0.15f;

    /// <summary>Normalised time of the source state before which the transition waits; negative for none.</summary>
    public float exitTime = -1f;

    /// <summary>Whether an any-state transition may restart the state it already is in.</summary>
    public bool canTransitionToSelf;
}

/// <summary>One state of a layer: a pose clip played at a speed, optionally scaled by a float parameter.</summary>
public sealed class AnimatorState
{
    public string name = string.Empty;
    public PoseClip? clip;
    public float speed = 1f;

    /// <summary>A float parameter multiplying <see cref="speed"/> (its absolute value), or null.</summary>
    public string? speedParameter;

    public int nameHash => Animator.StringToHash(name);
}

/// <summary>A layer's state machine. Higher layers override the bones their clips move by the layer's weight.</summary>
public sealed class AnimatorLayer
{
    public string name = string.Empty;
    public float defaultWeight;
    public string defaultState = string.Empty;
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> transitions = [];

    public AnimatorLayer State(string stateName, PoseClip? clip, float speed = 1f, string? speedParameter = null)
    {
        states.Add(new AnimatorState { name = stateName, clip = clip, speed = speed, speedParameter = speedParameter });
        if (defaultState.Length == 0)
            defaultState = stateName;
        return this;
    }

    public AnimatorLayer Transition(string? from, string to, float duration, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, duration = duration, conditions = [.. conditions] });
        return this;
    }

    /// <summary>A transition that also waits for the source state to reach <paramref name="exitTime"/> of its clip.</summary>
    public AnimatorLayer TransitionAfter(string from, string to, float exitTime, float duration, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, duration = duration, exitTime = exitTime, conditions = [.. conditions] });
        return this;
    }

    /// <summary>Asked for every transition of every animator each frame, so it must not allocate (no capturing lambda).</summary>
    internal int IndexOf(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name == stateName)
                return i;
        }
        return -1;
    }
}

/// <summary>
/// The data an animator runs: its parameters and layers. Shared between every animator that uses it and never
/// changed by them, so one controller serves a whole pool of characters.
/// </summary>
public sealed class AnimatorController
{
    public string name = string.Empty;
    public List<AnimatorControllerParameter> parameters = [];
    public List<AnimatorLayer> layers = [];

    public AnimatorController Float(string parameterName, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Float, defaultFloat = defaultValue });
        return this;
    }

    public AnimatorController Int(string parameterName, int defaultValue = 0)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Int, defaultInt = defaultValue });
        return this;
    }

    public AnimatorController Bool(string parameterName, bool defaultValue = false)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Bool, defaultBool = defaultValue });
        return this;
    }

    public AnimatorController Trigger(string parameterName)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = AnimatorControllerParameterType.Trigger });
        return this;
    }

    /// <summary>Adds a layer and returns it for its states and transitions.</summary>
    public AnimatorLayer Layer(string layerName, float defaultWeight = 0f)
    {
        var layer = new AnimatorLayer { name = layerName, defaultWeight = defaultWeight };
        layers.Add(layer);
        return layer;
    }
}

/// <summary>How a bone motion varies over its clip's normalised time t.</summary>
public enum PoseWave
{
    /// <summary>Holds the base pose.</summary>
    Constant = 0,

    /// <summary>base + amplitude × sin(2π(t·cycles + phase)): walking and breathing.</summary>
    Cycle = 1,

    /// <summary>base + amplitude × sin(π·t): out and back once, a strike.</summary>
    Swing = 2,
}

/// <summary>One bone's part in a clip: an Euler offset (degrees) from its rest pose and a position offset.</summary>
public sealed class BoneMotion
{
    public RigBone bone;
    public PoseWave wave;
    public Vector3 baseEuler;
    public Vector3 amplitude;
    public Vector3 baseOffset;
    public Vector3 offsetAmplitude;
    public float cycles = 1f;
    public float phase;

    internal float Shape(float t) => wave switch
    {
        PoseWave.Cycle => MathF.Sin(2f * MathF.PI * ((t * cycles) + phase)),
        PoseWave.Swing => MathF.Sin(MathF.PI * Math.Clamp(t + phase, 0f, 1f)),
        _ => 0f,
    };
}

/// <summary>A procedural pose over time: the bones it moves and how, for <see cref="length"/> seconds.</summary>
public sealed class PoseClip
{
    public string name = string.Empty;
    public float length = 1f;
    public bool loop = true;
    public List<BoneMotion> motions = [];

    public PoseClip Hold(RigBone bone, Vector3 euler, Vector3 offset = default)
    {
        motions.Add(new BoneMotion { bone = bone, wave = PoseWave.Constant, baseEuler = euler, baseOffset = offset });
        return this;
    }

    public PoseClip Cycle(RigBone bone, Vector3 baseEuler, Vector3 amplitude, float phase = 0f, float cycles = 1f, Vector3 offsetAmplitude = default)
    {
        motions.Add(new BoneMotion { bone = bone, wave = PoseWave.Cycle, baseEuler = baseEuler, amplitude = amplitude, phase = phase, cycles = cycles, offsetAmplitude = offsetAmplitude });
        return this;
    }

    public PoseClip Swing(RigBone bone, Vector3 baseEuler, Vector3 amplitude, float phase = 0f)
    {
        motions.Add(new BoneMotion { bone = bone, wave = PoseWave.Swing, baseEuler = baseEuler, amplitude = amplitude, phase = phase });
        return this;
    }
}
