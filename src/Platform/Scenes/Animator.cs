using System.Numerics;
using Platform.Tween;

namespace Platform.Scenes;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: parameters by hashed name, weighted
/// layers, a state graph with cross-fades, clips of bone keys and their events, and an optional head look-at rig.
/// </summary>
/// <remarks>
/// Main thread only. Bones are bound by name on the first evaluation and kept, so objects added later under the
/// skeleton never become bones. A frame's evaluation allocates nothing.
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<int, int> _parameterIndex = [];
    private readonly Dictionary<int, string> _names = [];
    // Full size from the start: the history fills during play, and growing it would allocate mid-battle.
    private readonly List<string> _triggerHistory = new(TriggerHistoryLength);
    private readonly Dictionary<string, bool> _recordedBools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _recordedIntegers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorRun.Parameter[] _parameters = [];
    private AnimatorRun.LayerRun[] _layers = [];
    private Transform[] _bones = [];
    private Quaternion[] _bindRotations = [];
    private Vector3[] _bindPositions = [];
    private Quaternion[] _pose = [];
    private Vector3[] _offsets = [];
    private Quaternion[] _scratch = [];
    private Vector3[] _scratchOffsets = [];
    private int[] _marks = [];
    private int _stamp;
    private bool _bound;

    /// <summary>The animator's hash of a parameter name (FNV-1a), the same on every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
                hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            BuildParameters();
        }
    }

    /// <summary>The view rig: turns a head bone toward a target by its weight.</summary>
    public HeadLookRig Rig { get; } = new();

    /// <summary>Raised for each clip event the playing states pass, with the event's name.</summary>
    public event Action<string>? EventRaised;

    /// <summary>Raised when a layer (by index) enters a state (by name) through a transition.</summary>
    public event Action<int, string>? StateEntered;

    public int LayerCount => _layers.Length;

    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (string.Equals(_layers[i].Data.Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layers.Length)
            _layers[layer].Weight = Math.Clamp(weight, 0, 1);
    }

    /// <summary>The state a layer is in, or null.</summary>
    public string? GetCurrentStateName(int layer) =>
        layer >= 0 && layer < _layers.Length && _layers[layer].Current >= 0 ? _layers[layer].Data.States[_layers[layer].Current].Name : null;

    /// <summary>Whether a layer is cross-fading from one state to another.</summary>
    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Previous >= 0;

    /// <summary>How many of the latest triggers <see cref="TriggerHistory"/> keeps.</summary>
    public const int TriggerHistoryLength = 64;

    /// <summary>The latest triggers set, oldest first, by name (a hash no name is known for reads "#" and the hash); unknown ones too.</summary>
    public IReadOnlyList<string> TriggerHistory => _triggerHistory;

    /// <summary>The last value each bool was set to, by name, whether or not the controller has it.</summary>
    public IReadOnlyDictionary<string, bool> RecordedBools => _recordedBools;

    /// <summary>The last value each int was set to, by name, whether or not the controller has it.</summary>
    public IReadOnlyDictionary<string, int> RecordedIntegers => _recordedIntegers;

    /// <summary>Raised with the trigger's name each time one is set, known to the controller or not.</summary>
    public event Action<string>? TriggerSet;

    public void SetTrigger(int id)
    {
        Set(id, AnimatorParameterType.Trigger, 1);
        var name = NameOf(id);
        // A figure triggered all session long keeps only its recent history.
        if (_triggerHistory.Count == TriggerHistoryLength)
            _triggerHistory.RemoveAt(0);
        _triggerHistory.Add(name);
        TriggerSet?.Invoke(name);
    }

    public void SetTrigger(string name) => SetTrigger(Remember(name));

    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0);

    public void ResetTrigger(string name) => ResetTrigger(Remember(name));

    public void SetBool(int id, bool value)
    {
        Set(id, AnimatorParameterType.Bool, value ? 1 : 0);
        _recordedBools[NameOf(id)] = value;
    }

    public void SetBool(string name, bool value) => SetBool(Remember(name), value);

    public void SetInteger(int id, int value)
    {
        Set(id, AnimatorParameterType.Int, value);
        _recordedIntegers[NameOf(id)] = value;
    }

    public void SetInteger(string name, int value) => SetInteger(Remember(name), value);

    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool) != 0;

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public int GetInteger(int id) => Get(id, AnimatorParameterType.Int);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    /// <summary>Whether a trigger is set and not yet taken by a transition.</summary>
    public bool IsTriggerSet(int id) => Get(id, AnimatorParameterType.Trigger) != 0;

    public bool HasParameter(int id) => _parameterIndex.ContainsKey(id);

    protected override void Update(float deltaTime) => Evaluate(deltaTime);

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds and writes the pose to the bones.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller == null)
            return;
        if (!_bound)
            Bind();
        for (var b = 0; b < _bones.Length; b++)
        {
            _pose[b] = _bindRotations[b];
            _offsets[b] = Vector3.Zero;
        }
        for (var l = 0; l < _layers.Length; l++)
        {
            ref var layer = ref _layers[l];
            if (TakeTransition(ref layer))
                StateEntered?.Invoke(l, layer.Data.States[layer.Current].Name);
            Advance(ref layer, deltaTime);
            if (layer.Weight > 0)
                Blend(ref layer);
        }
        for (var b = 0; b < _bones.Length; b++)
        {
            var bone = _bones[b];
            bone.LocalRotation = _pose[b];
            bone.LocalPosition = _bindPositions[b] + _offsets[b];
        }
        Rig.Apply();
    }

    private void Set(int id, AnimatorParameterType type, int value)
    {
        if (_parameterIndex.TryGetValue(id, out var at) && _parameters[at].Type == type)
            _parameters[at].Value = value;
    }

    private int Remember(string name)
    {
        var id = StringToHash(name);
        _names[id] = name;
        return id;
    }

    private string NameOf(int id)
    {
        if (!_names.TryGetValue(id, out var name))
        {
            name = "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _names[id] = name;
        }
        return name;
    }

    private int Get(int id, AnimatorParameterType type) =>
        _parameterIndex.TryGetValue(id, out var at) && _parameters[at].Type == type ? _parameters[at].Value : 0;

    private void BuildParameters()
    {
        _parameterIndex.Clear();
        var controller = _controller;
        if (controller == null)
        {
            _parameters = [];
            _layers = [];
            return;
        }
        _parameters = new AnimatorRun.Parameter[controller.Parameters.Count];
        for (var i = 0; i < _parameters.Length; i++)
        {
            var (name, type) = controller.Parameters[i];
            var id = Remember(name);
            _parameters[i] = new AnimatorRun.Parameter { Type = type };
            _parameterIndex[id] = i;
        }
        _layers = new AnimatorRun.LayerRun[controller.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
            _layers[i] = new AnimatorRun.LayerRun(controller.Layers[i], this);
    }

    internal int ParameterAt(string? name) => name != null && _parameterIndex.TryGetValue(StringToHash(name), out var at) ? at : -1;

    // Every bone any clip keys, found by name below this object; names that match nothing are left out.
    private void Bind()
    {
        _bound = true;
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(Transform, byName);
        var bones = new List<Transform>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var layer in _layers)
        {
            foreach (var state in layer.Data.States)
            {
                foreach (var track in state.Clip.Tracks)
                {
                    if (!index.ContainsKey(track.Bone) && byName.TryGetValue(track.Bone, out var bone))
                    {
                        index[track.Bone] = bones.Count;
                        bones.Add(bone);
                    }
                }
            }
        }
        _bones = [.. bones];
        _bindRotations = bones.Select(b => b.LocalRotation).ToArray();
        _bindPositions = bones.Select(b => b.LocalPosition).ToArray();
        _pose = new Quaternion[bones.Count];
        _offsets = new Vector3[bones.Count];
        _scratch = new Quaternion[bones.Count];
        _scratchOffsets = new Vector3[bones.Count];
        _marks = new int[bones.Count];
        for (var i = 0; i < _layers.Length; i++)
            _layers[i].BindTracks(index);
    }

    private static void Collect(Transform node, Dictionary<string, Transform> byName)
    {
        byName.TryAdd(node.Name, node);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], byName);
    }

    private bool TakeTransition(ref AnimatorRun.LayerRun layer)
    {
        var transitions = layer.Transitions;
        for (var i = 0; i < transitions.Length; i++)
        {
            ref var t = ref transitions[i];
            if (t.From >= 0 && t.From != layer.Current)
                continue;
            // A state entered from any state does not enter itself again unless a trigger asks for it.
            if (t.From < 0 && t.To == layer.Current && t.Mode != AnimatorConditionMode.Trigger)
                continue;
            if (!Holds(ref t, ref layer))
                continue;
            if (t.Mode == AnimatorConditionMode.Trigger)
                _parameters[t.Parameter].Value = 0;
            layer.Enter(t.To, t.Duration);
            return true;
        }
        return false;
    }

    private bool Holds(ref AnimatorRun.TransitionRun t, ref AnimatorRun.LayerRun layer)
    {
        if (t.Mode == AnimatorConditionMode.ExitTime)
            return layer.Current >= 0 && layer.Time >= layer.Data.States[layer.Current].Clip.Length;
        if (t.Parameter < 0)
            return false;
        var value = _parameters[t.Parameter].Value;
        return t.Mode switch
        {
            AnimatorConditionMode.Trigger or AnimatorConditionMode.If => value != 0,
            AnimatorConditionMode.IfNot => value == 0,
            AnimatorConditionMode.Equals => value == t.Value,
            AnimatorConditionMode.NotEqual => value != t.Value,
            _ => false,
        };
    }

    private void Advance(ref AnimatorRun.LayerRun layer, float deltaTime)
    {
        if (layer.Current < 0)
            return;
        var state = layer.Data.States[layer.Current];
        var length = state.Clip.Length;
        var from = layer.Entered ? -1f : layer.Time;
        var to = layer.Time + deltaTime * state.Speed;
        layer.Entered = false;
        if (state.Loop && length > 0 && to >= length)
        {
            RaiseEvents(state.Clip, from, length);
            to %= length;
            RaiseEvents(state.Clip, -1f, to);
        }
        else
        {
            to = state.Loop ? to : MathF.Min(to, length);
            RaiseEvents(state.Clip, from, to);
        }
        layer.Time = to;
        if (layer.Previous >= 0)
        {
            var previous = layer.Data.States[layer.Previous];
            layer.PreviousTime += deltaTime * previous.Speed;
            if (previous.Loop && previous.Clip.Length > 0)
                layer.PreviousTime %= previous.Clip.Length;
            layer.Fade += deltaTime;
            if (layer.Fade >= layer.FadeDuration)
                layer.Previous = -1;
        }
    }

    private void RaiseEvents(BoneClip clip, float from, float to)
    {
        var events = clip.Events;
        if (events == null || EventRaised == null)
            return;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > from && e.Time <= to)
                EventRaised(e.Name);
        }
    }

    private void Blend(ref AnimatorRun.LayerRun layer)
    {
        if (layer.Current < 0)
            return;
        var weight = layer.Weight;
        var fading = layer.Previous >= 0;
        var fade = fading ? Math.Clamp(layer.Fade / MathF.Max(layer.FadeDuration, 1e-5f), 0, 1) : 1;
        _stamp++;
        if (fading)
        {
            var previous = layer.Data.States[layer.Previous].Clip;
            var bones = layer.TrackBones[layer.Previous];
            for (var i = 0; i < bones.Length; i++)
            {
                var b = bones[i];
                if (b < 0)
                    continue;
                AnimatorRun.Sample(previous.Tracks[i].Keys, layer.PreviousTime, out _scratch[b], out _scratchOffsets[b]);
                _marks[b] = _stamp;
            }
        }
        var clip = layer.Data.States[layer.Current].Clip;
        var current = layer.TrackBones[layer.Current];
        for (var i = 0; i < current.Length; i++)
        {
            var b = current[i];
            if (b < 0)
                continue;
            AnimatorRun.Sample(clip.Tracks[i].Keys, layer.Time, out var rotation, out var offset);
            if (fading)
            {
                var fromRotation = _marks[b] == _stamp ? _scratch[b] : _pose[b];
                var fromOffset = _marks[b] == _stamp ? _scratchOffsets[b] : _offsets[b];
                rotation = Quaternion.Slerp(fromRotation, rotation, fade);
                offset = Vector3.Lerp(fromOffset, offset, fade);
                _marks[b] = 0;
            }
            _pose[b] = Quaternion.Slerp(_pose[b], rotation, weight);
            _offsets[b] = Vector3.Lerp(_offsets[b], offset, weight);
        }
        if (!fading)
            return;
        // Bones only the fading state keys ease back to the pose below this layer.
        var previousBones = layer.TrackBones[layer.Previous];
        for (var i = 0; i < previousBones.Length; i++)
        {
            var b = previousBones[i];
            if (b < 0 || _marks[b] != _stamp)
                continue;
            _marks[b] = 0;
            var rotation = Quaternion.Slerp(_scratch[b], _pose[b], fade);
            var offset = Vector3.Lerp(_scratchOffsets[b], _offsets[b], fade);
            _pose[b] = Quaternion.Slerp(_pose[b], rotation, weight);
            _offsets[b] = Vector3.Lerp(_offsets[b], offset, weight);
        }
    }
}
