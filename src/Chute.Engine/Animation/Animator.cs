using Chute.Engine.Core;
using Chute.Engine.Logging;

namespace Chute.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A flag that stays set until a clip consumes it (or it is reset).</summary>
    Trigger,
}

/// <summary>
/// An animation controller on a figure: named trigger, boolean, float and integer parameters, readable and writable by
/// name or by id (<see cref="StringToHash"/>), and a <see cref="controller"/> whose procedural clips pose the figure's
/// named transforms from them every frame. Unknown parameters are ignored with one warning each.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, int> _index = [];
    private readonly HashSet<int> _warned = [];
    private Parameter[] _parameters = new Parameter[4];
    private int _parameterCount;
    private AnimatorController? _controller;

    /// <summary>Playback rate of the clips: 0 freezes the pose, 2 plays twice as fast.</summary>
    public float speed = 1f;

    /// <summary>Animate with real time, so a pose keeps moving while the game is paused or slowed.</summary>
    public bool useUnscaledTime;

    /// <summary>The clip set that poses this figure; each animator needs its own instance.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller?.Detach();
            _controller = value;
            value?.Attach(this);
        }
    }

    /// <summary>A parameter's id: a stable hash of its name (the same in every run, unlike <see cref="string.GetHashCode()"/>).</summary>
    public static int StringToHash(string name)
    {
        // 32-bit FNV-1a over the UTF-16 code units.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    public int parameterCount => _parameterCount;

    /// <summary>Declares a parameter (again: keeps it and only resets its type and default).</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        int id = StringToHash(name);
        var p = new Parameter { name = name, type = type, value = type == AnimatorParameterType.Int ? MathF.Round(defaultValue) : defaultValue };
        if (_index.TryGetValue(id, out int existing))
        {
            _parameters[existing] = p;
            return;
        }
        if (_parameterCount == _parameters.Length) Array.Resize(ref _parameters, _parameterCount * 2);
        _parameters[_parameterCount] = p;
        _index[id] = _parameterCount++;
    }

    public bool HasParameter(int id) => _index.ContainsKey(id);

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public void SetFloat(string name, float value) => Write(StringToHash(name), AnimatorParameterType.Float, value, name);
    public void SetFloat(int id, float value) => Write(id, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Read(StringToHash(name), AnimatorParameterType.Float, name);
    public float GetFloat(int id) => Read(id, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Write(StringToHash(name), AnimatorParameterType.Int, value, name);
    public void SetInteger(int id, int value) => Write(id, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Read(StringToHash(name), AnimatorParameterType.Int, name);
    public int GetInteger(int id) => (int)Read(id, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Write(StringToHash(name), AnimatorParameterType.Bool, value ? 1f : 0f, name);
    public void SetBool(int id, bool value) => Write(id, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Read(StringToHash(name), AnimatorParameterType.Bool, name) != 0f;
    public bool GetBool(int id) => Read(id, AnimatorParameterType.Bool) != 0f;

    public void SetTrigger(string name) => Write(StringToHash(name), AnimatorParameterType.Trigger, 1f, name);
    public void SetTrigger(int id) => Write(id, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(StringToHash(name), AnimatorParameterType.Trigger, 0f, name);
    public void ResetTrigger(int id) => Write(id, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int id) => Read(id, AnimatorParameterType.Trigger) != 0f;

    public bool IsTriggerSet(string name) => Read(StringToHash(name), AnimatorParameterType.Trigger, name) != 0f;

    /// <summary>For clips: true once per <see cref="SetTrigger(int)"/>, clearing the trigger.</summary>
    public bool ConsumeTrigger(int id)
    {
        if (!_index.TryGetValue(id, out int i) || _parameters[i].type != AnimatorParameterType.Trigger || _parameters[i].value == 0f)
            return false;
        _parameters[i].value = 0f;
        return true;
    }

    protected internal override void Update()
    {
        if (_controller == null) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * MathF.Max(speed, 0f);
        _controller.Evaluate(dt);
    }

    /// <summary>Looks the controller's transforms up again (after the figure's parts were rebuilt).</summary>
    public void Rebind() => _controller?.Bind();

    private void Write(int id, AnimatorParameterType type, float value, string? name = null)
    {
        if (!_index.TryGetValue(id, out int i) || _parameters[i].type != type)
        {
            Warn(id, type, name);
            return;
        }
        _parameters[i].value = value;
    }

    private float Read(int id, AnimatorParameterType type, string? name = null)
    {
        if (!_index.TryGetValue(id, out int i) || _parameters[i].type != type)
        {
            Warn(id, type, name);
            return 0f;
        }
        return _parameters[i].value;
    }

    private void Warn(int id, AnimatorParameterType type, string? asked)
    {
        if (!_warned.Add(id)) return;
        string what = _index.TryGetValue(id, out int i)
            ? $"Parameter '{_parameters[i].name}' is a {_parameters[i].type}, not a {type}"
            : asked != null ? $"Parameter '{asked}' does not exist" : $"Parameter with id {id} does not exist";
        Log.Warning($"Animator on '{gameObject.name}': {what}.");
    }

    private struct Parameter
    {
        public string name;
        public AnimatorParameterType type;
        public float value;
    }
}
