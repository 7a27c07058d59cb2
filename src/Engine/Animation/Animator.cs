/*
 * Compiles a controller into index-based tables and plays them on transforms. EnsureBuilt resolves
 * names to indices and binds tracks to their targets; the public methods call it before they look
 * up a name, so a newly assigned controller is picked up lazily. Once attached, the animator is
 * registered with the animation system, which calls Evaluate per frame: it checks transitions,
 * advances the clock, then writes the current state's pose. A cross-fade keeps no second state
 * running; it blends from a pose frozen when the fade began.
 */
using System.Numerics;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this object and its descendants: named bool
/// parameters drive the transitions, states can be played by name, and a change of state cross-fades from
/// the pose at that moment. Evaluated once per frame after Update, in game time.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already reported as missing. A rebuild does not clear it, so a bad name used in every
    /// frame is logged once and not again after Rebind.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// The controller the tables were built from. EnsureBuilt compares it by reference, so changes
    /// to the lists inside the same controller go unnoticed until Rebind.
    /// </summary>
    private AnimatorController? _built;
    private bool[] _values = Array.Empty<bool>();
    private StateRuntime[] _states = Array.Empty<StateRuntime>();
    private TransitionRuntime[] _transitions = Array.Empty<TransitionRuntime>();
    /// <summary>
    /// Index into _states, or -1 while no state has been chosen: before the first Evaluate, or
    /// after a rebuild that lost the state.
    /// </summary>
    private int _current = -1;
    /// <summary>
    /// Seconds in the current state, scaled by speed and not wrapped at the clip's end;
    /// NormalizedTime and exit times above 1 depend on that.
    /// </summary>
    private float _time;
    private float _fadeTime;
    private float _fadeDuration;
    private bool _fading;

    /// <summary>The states, parameters and transitions; assigning another controller rebinds on the next frame.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback rate of every state.</summary>
    public float Speed = 1f;

    /// <summary>Name of the state playing (the destination during a cross-fade), or "".</summary>
    public string CurrentState
    {
        // The default state is chosen in Evaluate, not when building, so this stays "" until then
        // unless Play or CrossFade picked a state.
        get
        {
            EnsureBuilt();
            return _current >= 0 ? _states[_current].State.Name : string.Empty;
        }
    }

    public bool IsInTransition => _fading;

    /// <summary>Time in the current state as a fraction of its clip's length (beyond 1 once a clip has looped).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current < 0)
            {
                return 0f;
            }

            var d = _states[_current].Duration;
            return d > 0f ? _time / d : 0f;
        }
    }

    public bool IsInState(string name) => string.Equals(CurrentState, name, StringComparison.Ordinal);

    public bool HasState(string name)
    {
        EnsureBuilt();
        return name != null && _stateIndex.ContainsKey(name);
    }

    public bool HasParameter(string name)
    {
        EnsureBuilt();
        return name != null && _parameterIndex.ContainsKey(name);
    }

    /// <summary>
    /// The value stays set until changed again; a transition that tests it does not reset it. A
    /// rebuild puts it back to the parameter's default.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        EnsureBuilt();
        if (name != null && _parameterIndex.TryGetValue(name, out var i))
        {
            _values[i] = value;
            return;
        }

        WarnOnce(name, $"Animator '{Name}': parameter '{name}' does not exist.");
    }

    public bool GetBool(string name)
    {
        EnsureBuilt();
        if (name != null && _parameterIndex.TryGetValue(name, out var i))
        {
            return _values[i];
        }

        WarnOnce(name, $"Animator '{Name}': parameter '{name}' does not exist.");
        return false;
    }

    /// <summary>Switches to a state at once (no blend), from <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBuilt();
        if (!TryState(stateName, out var index))
        {
            return;
        }

        // Sets the clock and leaves the transforms alone; the pose is written by the next
        // Evaluate. That call checks transitions first, so one whose conditions already hold can
        // leave this state before it is shown. Starting at 0.5 in a 2 second clip gives a time of
        // 1.
        _current = index;
        _time = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * _states[index].Duration : 0f;
        _fading = false;
    }

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        EnsureBuilt();
        if (TryState(stateName, out var index))
        {
            BeginTransition(index, duration);
        }
    }

    /// <summary>Re-reads the controller and finds the animated descendants again (after editing either).</summary>
    public void Rebind()
    {
        // Forgetting the controller makes the reference check in EnsureBuilt fail. Parameters
        // return to their defaults and a running fade ends, while the current state, if its name
        // still exists, goes on from the same time.
        _built = null;
        EnsureBuilt();
    }

    protected override void Awake() => EnsureBuilt();

    internal override void OnAttached() => AnimationSystem.Require().Register(this);

    /// <summary>
    /// Uses Current and not Require, so that detaching during teardown does not create the runtime
    /// system again.
    /// </summary>
    internal override void OnDetached() => AnimationSystem.Current?.Unregister(this);

    internal void Evaluate(float dt)
    {
        EnsureBuilt();
        if (_states.Length == 0)
        {
            return;
        }

        // First evaluation, or the playing state vanished in a rebuild. This must precede
        // CheckTransitions, which indexes _states with _current.
        if (_current < 0)
        {
            _current = DefaultStateIndex();
            _time = 0f;
        }

        // Runs before the clock advances, so exit times are compared with the time reached in the
        // previous frame, and a newly entered state already moves by dt in this one.
        CheckTransitions();
        var state = _states[_current];
        var speed = float.IsFinite(Speed) ? Speed : 1f;
        _time += dt * speed * state.State.Speed;
        var weight = 1f;
        if (_fading)
        {
            // The fade follows the animator's Speed but not the state's own, so a slow state does
            // not stretch its blend. With a 0.5 second fade and steps of 0.125 at speed 1, the
            // weights are 0.25, 0.5, 0.75 and 1.
            _fadeTime += dt * speed;
            weight = _fadeDuration > 0f ? MathX.Clamp01(_fadeTime / _fadeDuration) : 1f;
            // The frame that reaches full weight still applies the pose below, so the fade ends
            // exactly on the clip's pose.
            if (weight >= 1f)
            {
                _fading = false;
            }
        }

        state.Apply(ClipTime(state), weight);
    }

    /// <summary>
    /// Maps the unwrapped clock into the clip. At 2.5 seconds a looping 1 second clip gives 0.5,
    /// while one that does not loop stays on its end pose at 1. A positive duration implies that
    /// the state has a clip, so Clip is not null past the check.
    /// </summary>
    private float ClipTime(StateRuntime state)
    {
        var d = state.Duration;
        if (d <= 0f)
        {
            return 0f;
        }

        return state.State.Clip.Loop ? MathX.Repeat(_time, d) : Math.Clamp(_time, 0f, d);
    }

    /// <summary>
    /// Starts at most one transition per call, and the first match in the controller's order wins.
    /// It also runs during a fade, so a blend can be interrupted.
    /// </summary>
    private void CheckTransitions()
    {
        for (var i = 0; i < _transitions.Length; i++)
        {
            var t = _transitions[i];
            // A From of -1 matches whichever state is playing. Skipping transitions into the
            // current state keeps such a transition from restarting its target in each frame while
            // its conditions hold.
            if ((t.From >= 0 && t.From != _current) || t.To == _current || !t.ConditionsHold(_values))
            {
                continue;
            }

            if (t.Source.HasExitTime)
            {
                var d = _states[_current].Duration;
                // ExitTime counts in clip lengths and may exceed 1: 2.5 waits for two and a half
                // loops. A state of zero length has no fraction to compare, so its exit time is
                // ignored.
                if (d > 0f && _time / d < t.Source.ExitTime)
                {
                    continue;
                }
            }

            BeginTransition(t.To, t.Source.Duration);
            return;
        }
    }

    private void BeginTransition(int to, float duration)
    {
        // Fading to the state that already plays alone is a no-op; during a fade it restarts that
        // state, blending from the pose reached so far.
        if (to == _current && !_fading)
        {
            return;
        }

        // Captures the transforms the destination is about to move, half-blended values included,
        // before Evaluate overwrites them. Transforms keyed by the old state alone are not blended
        // and stay as they were.
        _states[to].CapturePose();
        _current = to;
        _time = 0f;
        _fadeTime = 0f;
        _fadeDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _fading = _fadeDuration > 0f;
    }

    /// <summary>
    /// Falls back to the first accepted state when the default is unset or unknown; callers must
    /// make sure there is at least one state.
    /// </summary>
    private int DefaultStateIndex()
    {
        var name = _built?.DefaultState;
        return !string.IsNullOrEmpty(name) && _stateIndex.TryGetValue(name, out var i) ? i : 0;
    }

    private bool TryState(string stateName, out int index)
    {
        if (stateName != null && _stateIndex.TryGetValue(stateName, out index))
        {
            return true;
        }

        index = -1;
        WarnOnce(stateName, $"Animator '{Name}': state '{stateName}' does not exist.");
        return false;
    }

    private void WarnOnce(string? key, string message)
    {
        if (_warned.Add(key ?? string.Empty))
        {
            EngineLog.LogWarning(message);
        }
    }

    private void EnsureBuilt()
    {
        // Matching references normally mean there is nothing to do. When both are null but states
        // remain, as after Rebind with the controller removed, the build still runs to clear them.
        // Nothing is bound before attachment.
        if (!IsAttached || (ReferenceEquals(_built, Controller) && (_built != null || _states.Length == 0)))
        {
            return;
        }

        // Indices may shift in a rebuild, so the playing state is remembered by name and looked up
        // again at the end.
        var keep = _current >= 0 && _current < _states.Length ? _states[_current].State.Name : null;
        _built = Controller;
        _parameterIndex.Clear();
        _stateIndex.Clear();
        _current = -1;
        _fading = false;
        var c = Controller;
        if (c == null)
        {
            _values = Array.Empty<bool>();
            _states = Array.Empty<StateRuntime>();
            _transitions = Array.Empty<TransitionRuntime>();
            return;
        }

        var values = new List<bool>();
        foreach (var p in c.Parameters ?? new List<AnimatorParameter>())
        {
            if (p == null || string.IsNullOrEmpty(p.Name) || _parameterIndex.ContainsKey(p.Name))
            {
                EngineLog.LogWarning($"Animator '{Name}': controller '{c.Name}' has an unnamed or repeated parameter '{p?.Name}'; skipped.");
                continue;
            }

            // The index is the next free position in the accepted list, so skipped entries leave
            // no holes between _parameterIndex and _values.
            _parameterIndex[p.Name] = values.Count;
            values.Add(p.DefaultValue);
        }

        _values = values.ToArray();
        var states = new List<StateRuntime>();
        foreach (var s in c.States ?? new List<AnimatorState>())
        {
            if (s == null || string.IsNullOrEmpty(s.Name) || _stateIndex.ContainsKey(s.Name))
            {
                EngineLog.LogWarning($"Animator '{Name}': controller '{c.Name}' has an unnamed or repeated state '{s?.Name}'; skipped.");
                continue;
            }

            _stateIndex[s.Name] = states.Count;
            states.Add(new StateRuntime(s, Transform, Name));
        }

        _states = states.ToArray();
        var transitions = new List<TransitionRuntime>();
        foreach (var t in c.Transitions ?? new List<AnimatorTransition>())
        {
            if (t == null)
            {
                continue;
            }

            // An empty From short-circuits the lookup and keeps -1, the mark for any state.
            var from = -1;
            if (!string.IsNullOrEmpty(t.From) && !_stateIndex.TryGetValue(t.From, out from))
            {
                EngineLog.LogWarning($"Animator '{Name}': transition from unknown state '{t.From}'; skipped.");
                continue;
            }

            if (string.IsNullOrEmpty(t.To) || !_stateIndex.TryGetValue(t.To, out var to))
            {
                EngineLog.LogWarning($"Animator '{Name}': transition to unknown state '{t.To}'; skipped.");
                continue;
            }

            var conditions = new List<(int Index, bool Value)>();
            var valid = true;
            foreach (var cond in t.Conditions ?? new List<AnimatorCondition>())
            {
                if (cond == null || !_parameterIndex.TryGetValue(cond.Parameter ?? string.Empty, out var pi))
                {
                    EngineLog.LogWarning($"Animator '{Name}': transition {t.From}->{t.To} tests unknown parameter '{cond?.Parameter}'; skipped.");
                    // One unknown parameter drops the whole transition; ignoring just that
                    // condition would let it fire with fewer tests than it was given.
                    valid = false;
                    break;
                }

                conditions.Add((pi, cond.Value));
            }

            if (valid)
            {
                transitions.Add(new TransitionRuntime(t, from, to, conditions.ToArray()));
            }
        }

        _transitions = transitions.ToArray();
        if (keep != null && _stateIndex.TryGetValue(keep, out var again))
        {
            _current = again;
        }
    }

    private sealed class TransitionRuntime
    {
        private readonly (int Index, bool Value)[] _conditions;

        public TransitionRuntime(AnimatorTransition source, int from, int to, (int Index, bool Value)[] conditions)
        {
            Source = source;
            From = from;
            To = to;
            _conditions = conditions;
        }

        public AnimatorTransition Source { get; }

        public int From { get; }

        public int To { get; }

        /// <summary>
        /// True when all conditions match; a transition without conditions therefore holds at once
        /// and is limited by its exit time, if it has one.
        /// </summary>
        public bool ConditionsHold(bool[] values)
        {
            foreach (var (index, value) in _conditions)
            {
                if (values[index] != value)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>A state with its tracks bound to the transforms they move.</summary>
    private sealed class StateRuntime
    {
        private readonly Binding[] _bindings;

        public StateRuntime(AnimatorState state, Transform root, string animatorName)
        {
            State = state;
            // Read once at build time, like the keys and targets; a change to the clip's length or
            // tracks needs Rebind. Loop and the state's Speed are read live.
            Duration = state.Clip?.Duration ?? 0f;
            var list = new List<Binding>();
            foreach (var track in state.Clip?.Tracks ?? new List<AnimationTrack>())
            {
                if (track?.Keys == null || track.Keys.Count == 0)
                {
                    continue;
                }

                var target = string.IsNullOrEmpty(track.Path) ? root : root.Find(track.Path);
                if (target == null)
                {
                    EngineLog.LogWarning($"Animator '{animatorName}': clip '{state.Clip!.Name}' of state '{state.Name}' keys '{track.Path}', which is not a descendant; track skipped.");
                    continue;
                }

                list.Add(new Binding(target, track));
            }

            _bindings = list.ToArray();
        }

        public AnimatorState State { get; }

        public float Duration { get; }

        public void CapturePose()
        {
            foreach (var b in _bindings)
            {
                b.Capture();
            }
        }

        public void Apply(float time, float weight)
        {
            foreach (var b in _bindings)
            {
                b.Apply(time, weight);
            }
        }
    }

    private sealed class Binding
    {
        private readonly Transform _target;
        private readonly AnimatedProperty _property;
        private readonly float[] _times;
        private readonly Vector3[] _values;
        private readonly Quaternion[] _rotations;
        private Vector3 _fromValue;
        private Quaternion _fromRotation = Quaternion.Identity;

        public Binding(Transform target, AnimationTrack track)
        {
            _target = target;
            _property = track.Property;
            // Locate needs ascending, finite times. OrderBy is stable, so keys sharing a time keep
            // their list order.
            var keys = track.Keys.Where(k => k != null && float.IsFinite(k.Time) && float.IsFinite(k.Value.X) && float.IsFinite(k.Value.Y) && float.IsFinite(k.Value.Z))
                .OrderBy(k => k.Time).ToArray();
            _times = keys.Select(k => k.Time).ToArray();
            _values = keys.Select(k => k.Value).ToArray();
            // Converted once here, so that playback blends quaternions without redoing the Euler
            // conversion per frame.
            _rotations = _property == AnimatedProperty.LocalRotation ? keys.Select(k => Rotation.Euler(k.Value)).ToArray() : Array.Empty<Quaternion>();
        }

        public void Capture()
        {
            // The target was bound at build time and may have been destroyed since; such a binding
            // is skipped here and in Apply.
            if (!_target.IsAlive)
            {
                return;
            }

            switch (_property)
            {
                case AnimatedProperty.LocalPosition:
                    _fromValue = _target.LocalPosition;
                    break;
                case AnimatedProperty.LocalScale:
                    _fromValue = _target.LocalScale;
                    break;
                default:
                    _fromRotation = _target.LocalRotation;
                    break;
            }
        }

        public void Apply(float time, float weight)
        {
            if (_times.Length == 0 || !_target.IsAlive)
            {
                return;
            }

            var (i, j, u) = Locate(time);
            if (_property == AnimatedProperty.LocalRotation)
            {
                // Slerp takes the shorter arc: keys at 0 and 270 degrees about one axis turn back
                // through -45, not forward through 135. A longer turn needs keys in between.
                var q = Quaternion.Slerp(_rotations[i], _rotations[j], u);
                _target.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(_fromRotation, q, weight);
                return;
            }

            var v = Vector3.Lerp(_values[i], _values[j], u);
            if (weight < 1f)
            {
                v = Vector3.Lerp(_fromValue, v, weight);
            }

            if (_property == AnimatedProperty.LocalPosition)
            {
                _target.LocalPosition = v;
            }
            else
            {
                _target.LocalScale = v;
            }
        }

        /// <summary>
        /// Finds the keys around a time and the fraction between them; outside the key range it
        /// returns the nearest end key twice. For keys at 0, 1 and 3, time 2 gives (1, 2, 0.5).
        /// Requires at least one key.
        /// </summary>
        private (int I, int J, float U) Locate(float time)
        {
            var last = _times.Length - 1;
            if (time <= _times[0])
            {
                return (0, 0, 0f);
            }

            if (time >= _times[last])
            {
                return (last, last, 0f);
            }

            var k = 1;
            // Stops within the array because time is below the last key here. Two keys at the same
            // time make a step: at that exact time the earlier one is reached, and just after it
            // blending starts from the later one.
            while (_times[k] < time)
            {
                k++;
            }

            var span = _times[k] - _times[k - 1];
            return (k - 1, k, span > 0f ? (time - _times[k - 1]) / span : 1f);
        }
    }
}
