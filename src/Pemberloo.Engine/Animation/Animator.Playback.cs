/*
 * Runs an animator's state machine and turns its clips into poses on the transforms below it. Sync
 * must come first: it sizes the parameter values, binds curves to objects and enters a first
 * state. Advance then moves the clocks, tests transitions while no crossfade runs, and ends in
 * Apply, which samples into channel arrays, blends them and writes each group. Binding gives each
 * animated path and property one channel number, shared by the states, which indexes the defaults,
 * samples, masks and written flags alike. Captured values outlive a rebind, so leaving a state can
 * put back what only that state drove.
 */
using System.Numerics;

namespace Pemberloo.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// One animator's playback: parameter values, the current (and crossfade target) state with their
    /// times, and the bindings of clip curves to the objects below the animator. Every array is built
    /// when binding, so a frame's advance does not allocate.
    /// </summary>
    private sealed class Playback
    {
        private const int KindPosition = 0, KindEuler = 1, KindScale = 2, KindActive = 3;

        /// <summary>
        /// One target object and one kind of property, with up to three axes. C0 to C2 are channel
        /// numbers, or -1 for an axis that no bound clip drives; an activation group uses C0 alone.
        /// </summary>
        private struct Group
        {
            public Transform? Transform;
            public int Kind;
            public int C0, C1, C2;
            public Vector3 DefaultEuler;
            public Quaternion DefaultRotation;
            public bool DefaultActive;

            public readonly int Channel(int axis) => axis switch { 0 => C0, 1 => C1, _ => C2 };

            public void SetChannel(int axis, int c)
            {
                if (axis == 0) C0 = c;
                else if (axis == 1) C1 = c;
                else C2 = c;
            }
        }

        private readonly Animator _owner;
        private AnimatorController _c;
        private long _bindSignature = long.MinValue;

        /// <summary>
        /// One float per controller parameter, at the same index as in the controller's list; bools
        /// and triggers are kept as 0 or 1.
        /// </summary>
        public float[] Values = [];
        public HashSet<string>? Warned;
        public bool ResetOnEnable;

        /// <summary>
        /// Indices into the controller's states: -1 in Current means nothing plays, -1 in Next
        /// means no crossfade runs.
        /// </summary>
        public int Current = -1, Next = -1;
        /// <summary>
        /// All in seconds. The state times are not wrapped when a state loops, because the exit
        /// time test needs the running total; Sample wraps them for itself.
        /// </summary>
        public float StateTime, NextTime, TransElapsed, TransDuration;

        private Group[] _groups = [];
        private float[] _defaults = [];
        /// <summary>
        /// By state, then by curve of that state's clip: the channel the curve feeds, or -1 when
        /// its object was not found.
        /// </summary>
        private int[][] _curveChannel = [];
        private bool[][] _animates = [];
        private float[] _a = [], _b = [], _out = [];
        private bool[] _hasA = [], _hasB = [], _written = [];
        /// <summary>
        /// Values from the first time a property was bound. They are not cleared on a rebind, since
        /// by then the object may stand in an animated pose that must not become the default.
        /// </summary>
        private readonly Dictionary<(string path, AnimatedProperty property), float> _captured = new();
        private readonly Dictionary<string, Quaternion> _capturedRotation = new(StringComparer.Ordinal);
        private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

        public Playback(Animator owner)
        {
            _owner = owner;
            // The controller is read only here, so playing another one takes a new Playback.
            _c = owner.runtimeAnimatorController;
        }

        /// <summary>Catches up with the controller: new parameters, changed clips, the first state.</summary>
        public void Sync()
        {
            var ps = _c.parameters;
            if (Values.Length != ps.Count)
            {
                // Parameters that were there keep their values. Going from 2 to 3 parameters fills
                // only index 2 with its default; going from 3 to 2 cuts the last value off.
                var old = Values.Length;
                Array.Resize(ref Values, ps.Count);
                for (var i = old; i < ps.Count; i++) Values[i] = DefaultOf(ps[i]);
            }
            // Binding comes before the first state is entered, because Enter calls Restore, which
            // reads the groups and masks built here.
            Bind(force: false);
            if (Current < 0 && _c.states.Count > 0) EnterDefault(restore: true);
        }

        private static float DefaultOf(AnimatorControllerParameter p) => p.type switch
        {
            AnimatorControllerParameterType.Float => p.defaultFloat,
            AnimatorControllerParameterType.Int => p.defaultInt,
            AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
            _ => 0f,
        };

        public void ResetParameters()
        {
            var ps = _c.parameters;
            for (var i = 0; i < Values.Length; i++) Values[i] = DefaultOf(ps[i]);
        }

        // --- binding ---------------------------------------------------------------------------

        private long Signature()
        {
            // Mixes the controller's version with each state's clip and that clip's version, in
            // state order, so a swapped clip or an added curve gives another number. Keys edited
            // inside a bound curve need no rebind: Sample evaluates the curve itself on each pose.
            long sig = _c.Version;
            var states = _c.states;
            for (var i = 0; i < states.Count; i++)
            {
                var clip = states[i].motion;
                sig = sig * 31 + (clip is null ? 0 : clip.GetInstanceID());
                sig = sig * 31 + (clip is null ? 0 : clip.Version);
            }
            return sig;
        }

        /// <summary>
        /// Rebuilds groups, channels and work arrays when the signature has changed, and otherwise
        /// returns at once. With force it rebuilds regardless and forgets the missing paths, so a
        /// path that is still missing is warned about again.
        /// </summary>
        public void Bind(bool force)
        {
            var sig = Signature();
            if (!force && sig == _bindSignature) return;
            _bindSignature = sig;
            if (force) _missing.Clear();

            var root = _owner.transform;
            var groups = new List<Group>();
            var defaults = new List<float>();
            var groupIndex = new Dictionary<(string, int), int>();
            var states = _c.states;
            _curveChannel = new int[states.Count][];
            for (var s = 0; s < states.Count; s++)
            {
                var clip = states[s].motion;
                var curves = clip is null ? (IReadOnlyList<ClipCurve>)Array.Empty<ClipCurve>() : clip.curves;
                var map = new int[curves.Count];
                for (var i = 0; i < curves.Count; i++)
                {
                    var cc = curves[i];
                    var kind = KindOf(cc.property);
                    // Relies on the enum listing X, Y, Z together for each vector, starting with
                    // position: LocalEulerY is 4, and 4 % 3 gives axis 1.
                    var axis = kind == KindActive ? 0 : ((int)cc.property - (int)AnimatedProperty.LocalPositionX) % 3;
                    if (!groupIndex.TryGetValue((cc.path, kind), out var gi))
                    {
                        gi = MakeGroup(root, cc.path, kind, groups);
                        // A failed lookup is stored too, as -1, so further curves of the same path
                        // and kind do not search again during this binding.
                        groupIndex[(cc.path, kind)] = gi;
                    }
                    if (gi < 0) { map[i] = -1; continue; }
                    var g = groups[gi];
                    var ch = g.Channel(axis);
                    // The first curve to reach this axis opens the channel; curves of other states
                    // on the same property then reuse it, which is what lets two states blend
                    // value by value.
                    if (ch < 0)
                    {
                        ch = defaults.Count;
                        if (!_captured.TryGetValue((cc.path, cc.property), out var def))
                        {
                            def = CurrentValue(g, axis);
                            _captured[(cc.path, cc.property)] = def;
                        }
                        defaults.Add(def);
                        g.SetChannel(axis, ch);
                        // Group is a struct and g is a copy, so without this store the new channel
                        // number would be lost.
                        groups[gi] = g;
                    }
                    map[i] = ch;
                }
                _curveChannel[s] = map;
            }
            _groups = groups.ToArray();
            _defaults = defaults.ToArray();
            var n = _defaults.Length;
            _animates = new bool[states.Count][];
            for (var s = 0; s < states.Count; s++)
            {
                // Marks the channels this state drives; Restore leaves those alone and returns the
                // others.
                var mask = new bool[n];
                foreach (var ch in _curveChannel[s])
                    if (ch >= 0) mask[ch] = true;
                _animates[s] = mask;
            }
            _a = new float[n];
            _b = new float[n];
            _out = new float[n];
            _hasA = new bool[n];
            _hasB = new bool[n];
            _written = new bool[n];
        }

        /// <summary>
        /// Compares against the last member of each triple, so the order of AnimatedProperty must
        /// stay position, Euler, scale, then active.
        /// </summary>
        private static int KindOf(AnimatedProperty p) => p switch
        {
            <= AnimatedProperty.LocalPositionZ => KindPosition,
            <= AnimatedProperty.LocalEulerZ => KindEuler,
            <= AnimatedProperty.LocalScaleZ => KindScale,
            _ => KindActive,
        };

        private int MakeGroup(Transform root, string path, int kind, List<Group> groups)
        {
            var t = path.Length == 0 ? root : root.Find(path);
            if (t is null)
            {
                if (_missing.Add(path))
                    Debug.LogWarning($"Animator '{_owner.name}': no object at path '{path}' below '{root.name}'; its curves are ignored.");
                return -1;
            }
            // The channels have to start at -1, since the struct's own default of 0 is a valid
            // channel number.
            var g = new Group { Transform = t, Kind = kind, C0 = -1, C1 = -1, C2 = -1 };
            if (kind == KindEuler)
            {
                // The whole quaternion is kept beside its Euler angles, so Restore can put back
                // the exact rotation rather than one rebuilt from angles.
                if (!_capturedRotation.TryGetValue(path, out var q))
                {
                    q = t.localRotation;
                    _capturedRotation[path] = q;
                }
                g.DefaultRotation = q;
                g.DefaultEuler = Mathf.ToEuler(q);
            }
            else if (kind == KindActive)
            {
                // Uses the same key as Bind, which then finds this value as the channel's default,
                // so the two agree.
                if (!_captured.TryGetValue((path, AnimatedProperty.Active), out var a))
                {
                    a = t.gameObject.activeSelf ? 1f : 0f;
                    _captured[(path, AnimatedProperty.Active)] = a;
                }
                g.DefaultActive = a >= 0.5f;
            }
            groups.Add(g);
            return groups.Count - 1;
        }

        private static float CurrentValue(in Group g, int axis)
        {
            var t = g.Transform!;
            return g.Kind switch
            {
                KindPosition => Component(t.localPosition, axis),
                KindEuler => Component(g.DefaultEuler, axis),
                KindScale => Component(t.localScale, axis),
                _ => g.DefaultActive ? 1f : 0f,
            };
        }

        private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

        private static Vector3 WithComponent(Vector3 v, int axis, float value)
        {
            if (axis == 0) v.X = value;
            else if (axis == 1) v.Y = value;
            else v.Z = value;
            return v;
        }

        // --- states ------------------------------------------------------------------------------

        private float Length(int state)
        {
            var clip = _c.states[state].motion;
            var l = clip is null ? 0f : clip.length;
            return l > 0f ? l : 1f;
        }

        public AnimatorStateInfo Info(int state, float time) =>
            new(_c.states[state], time / Length(state), Length(state));

        public int StateIndex(int hash) => _c.FindState(hash)?.Index ?? -1;

        public void EnterDefault(bool restore)
        {
            var d = _c.defaultState;
            // The default state counts only if it still sits at its own index in the list;
            // otherwise the first state is used, or -1 when there are none.
            var index = d is not null && d.Index < _c.states.Count && ReferenceEquals(_c.states[d.Index], d) ? d.Index : _c.states.Count > 0 ? 0 : -1;
            if (index < 0)
            {
                Current = Next = -1;
                return;
            }
            // Without restore only the playback position is reset, and the objects keep the pose
            // they have.
            if (restore) Enter(index, 0f);
            else
            {
                Current = index;
                StateTime = 0f;
                Next = -1;
                TransElapsed = 0f;
            }
        }

        /// <summary>
        /// Cuts straight to a state, dropping any crossfade. Properties the new state does not
        /// drive go back to their captured values here; those it does drive change at the next
        /// Apply.
        /// </summary>
        public void Enter(int state, float normalizedOffset)
        {
            Current = state;
            StateTime = normalizedOffset * Length(state);
            Next = -1;
            TransElapsed = 0f;
            Restore(state);
        }

        public void StartTransition(int state, float duration, float normalizedOffset)
        {
            // Written as a negated test so that a NaN duration also ends in a direct cut, like
            // zero or a negative one.
            if (Current < 0 || !(duration > 0f))
            {
                Enter(state, normalizedOffset);
                return;
            }
            Next = state;
            // The offset is a fraction of the target's length: 0.25 into a 2 second clip starts at
            // 0.5 seconds.
            NextTime = normalizedOffset * Length(state);
            TransElapsed = 0f;
            TransDuration = duration;
        }

        public void Advance(float dt)
        {
            if (Current < 0) return;
            var states = _c.states;
            // Taken before the clock moves, so that a looping state can tell whether this step
            // crossed the exit time.
            var prevNorm = StateTime / Length(Current);
            StateTime += dt * states[Current].speed;
            if (Next >= 0)
            {
                NextTime += dt * states[Next].speed;
                // The crossfade runs on the frame's time, not scaled by either state's speed, and
                // still finishes when dt is negative.
                TransElapsed += MathF.Abs(dt);
                if (TransElapsed >= TransDuration)
                {
                    Current = Next;
                    // The target keeps the time it gathered during the crossfade, so its motion
                    // goes on without a jump; Restore then returns what only the old state drove.
                    StateTime = NextTime;
                    Next = -1;
                    Restore(Current);
                }
            }
            else
            {
                // Reached only without a crossfade, so a running one is not interrupted from here.
                // A transition taken now is already posed by the Apply below, at weight 0.
                TryTransitions(prevNorm, StateTime / Length(Current));
            }
            Apply();
        }

        private void TryTransitions(float prevNorm, float norm)
        {
            // Transitions from any state go before the state's own, and in each list the first
            // that passes wins.
            var any = _c.AnyStateList;
            for (var i = 0; i < any.Count; i++)
            {
                var t = any[i];
                var dest = t.destinationState.Index;
                if (!t.canTransitionToSelf && dest == Current) continue;
                if (Passes(t, prevNorm, norm)) { Take(t); return; }
            }
            var own = _c.states[Current].TransitionList;
            for (var i = 0; i < own.Count; i++)
            {
                if (Passes(own[i], prevNorm, norm)) { Take(own[i]); return; }
            }
        }

        private bool Passes(AnimatorStateTransition t, float prevNorm, float norm)
        {
            if (t.hasExitTime)
            {
                var e = t.exitTime;
                // A loop passes only in the step that crosses the exit time, once per round: with
                // exit time 0.9, going from 1.85 to 1.95 lifts the floor from 0 to 1, while 1.95
                // to 2.05 leaves it at 1. A state that does not loop keeps passing from the exit
                // time on.
                var reached = _c.states[Current].loop
                    ? MathF.Floor(norm - e) > MathF.Floor(prevNorm - e)
                    : norm >= e;
                if (!reached) return false;
            }
            // All conditions must hold; an empty list passes.
            var conds = t.ConditionList;
            for (var i = 0; i < conds.Count; i++)
                if (!Holds(conds[i])) return false;
            return true;
        }

        private bool Holds(in AnimatorCondition cond)
        {
            if (cond.parameter is null || !_c.ParameterByName.TryGetValue(cond.parameter, out var index))
            {
                if ((Warned ??= new HashSet<string>(StringComparer.Ordinal)).Add("cond:" + cond.parameter))
                    Debug.LogWarning($"Animator '{_owner.name}': a transition tests parameter '{cond.parameter}', which does not exist.");
                return false;
            }
            var v = Values[index];
            // Int parameters compare with a rounded threshold, 1.6 becoming 2, so that Equals can
            // match a whole number.
            var th = _c.parameters[index].type == AnimatorControllerParameterType.Int ? MathF.Round(cond.threshold) : cond.threshold;
            return cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > th,
                AnimatorConditionMode.Less => v < th,
                AnimatorConditionMode.Equals => v == th,
                AnimatorConditionMode.NotEqual => v != th,
                _ => false,
            };
        }

        private void Take(AnimatorStateTransition t)
        {
            var conds = t.ConditionList;
            // Uses up the triggers this transition tested, so one trigger does not fire again on a
            // later frame; triggers it did not test stay set.
            for (var i = 0; i < conds.Count; i++)
            {
                if (_c.ParameterByName.TryGetValue(conds[i].parameter, out var index)
                    && _c.parameters[index].type == AnimatorControllerParameterType.Trigger)
                    Values[index] = 0f;
            }
            StartTransition(t.destinationState.Index, t.duration, t.offset);
        }

        // --- posing ---------------------------------------------------------------------------------

        private void Sample(int state, float time, float[] values, bool[] has)
        {
            var s = _c.states[state];
            var clip = s.motion;
            if (clip is null) return;
            var len = clip.length;
            // At 5 seconds into a 2 second clip, a looping state samples at 1 and any other holds
            // the end at 2.
            var t = len <= 0f ? 0f : s.loop ? Mathf.Repeat(time, len) : Mathf.Clamp(time, 0f, len);
            var map = _curveChannel[state];
            var curves = clip.curves;
            // The clip may have gained or lost curves since the last binding; the smaller count
            // keeps both indices in range.
            var n = Math.Min(map.Length, curves.Count);
            for (var i = 0; i < n; i++)
            {
                var ch = map[i];
                if (ch < 0) continue;
                values[ch] = curves[i].curve.Evaluate(t);
                has[ch] = true;
            }
        }

        /// <summary>Writes the pose of the current state (blended with the next during a crossfade).</summary>
        public void Apply()
        {
            if (Current < 0) return;
            var n = _defaults.Length;
            if (n == 0) return;
            // Clearing the flags is enough: old numbers left in the value arrays are not read
            // without their flag.
            Array.Clear(_hasA);
            Array.Clear(_hasB);
            Sample(Current, StateTime, _a, _hasA);
            var blending = Next >= 0;
            var w = 0f;
            if (blending)
            {
                Sample(Next, NextTime, _b, _hasB);
                w = TransDuration > 0f ? Mathf.Clamp01(TransElapsed / TransDuration) : 1f;
            }
            for (var c = 0; c < n; c++)
            {
                var inA = _hasA[c];
                var inB = blending && _hasB[c];
                if (!inA && !inB) { _written[c] = false; continue; }
                // A side that does not drive the channel contributes the captured default. With 4
                // in the current state, nothing in the next, a default of 0 and a weight of 0.25,
                // the result is 3.
                var v = inA ? _a[c] : _defaults[c];
                if (blending) v += ((inB ? _b[c] : _defaults[c]) - v) * w;
                _out[c] = v;
                _written[c] = true;
            }
            for (var g = 0; g < _groups.Length; g++) Write(in _groups[g]);
        }

        private bool Written(int c) => c >= 0 && _written[c];

        private void Write(in Group g)
        {
            var t = g.Transform;
            if (t is null || !t) return;
            if (!Written(g.C0) && !Written(g.C1) && !Written(g.C2)) return;
            switch (g.Kind)
            {
                case KindPosition:
                {
                    // Starts from the live position, so axes without a written channel keep
                    // whatever other code gave them.
                    var p = WriteAxes(t.localPosition, g);
                    if (p != t.localPosition) t.localPosition = p;
                    break;
                }
                case KindScale:
                {
                    var s = WriteAxes(t.localScale, g);
                    if (s != t.localScale) t.localScale = s;
                    break;
                }
                case KindEuler:
                    // Axes the clip does not drive keep their captured angles, so a partial rotation curve
                    // never reads back a re-decomposed Euler triple.
                    t.localRotation = Mathf.FromEuler(WriteAxes(g.DefaultEuler, g));
                    break;
                default:
                {
                    // C0 is written here, as the check above saw and activation groups have no
                    // other channel. Fading from on to off, the object stays on up to and
                    // including weight 0.5.
                    var on = _out[g.C0] >= 0.5f;
                    if (t.gameObject.activeSelf != on) t.gameObject.SetActive(on);
                    break;
                }
            }
        }

        private Vector3 WriteAxes(Vector3 v, in Group g)
        {
            if (Written(g.C0)) v.X = _out[g.C0];
            if (Written(g.C1)) v.Y = _out[g.C1];
            if (Written(g.C2)) v.Z = _out[g.C2];
            return v;
        }

        /// <summary>Every bound property back to its captured value.</summary>
        public void RestorePose() => Restore(-1);

        /// <summary>Returns the properties that <paramref name="state"/> does not drive (all of them for -1) to their captured values.</summary>
        private void Restore(int state)
        {
            var mask = state >= 0 && state < _animates.Length ? _animates[state] : null;
            for (var gi = 0; gi < _groups.Length; gi++)
            {
                ref readonly var g = ref _groups[gi];
                var t = g.Transform;
                if (t is null || !t) continue;
                bool Driven(int c) => c >= 0 && mask is not null && mask[c];
                switch (g.Kind)
                {
                    case KindPosition or KindScale:
                    {
                        var v = g.Kind == KindPosition ? t.localPosition : t.localScale;
                        var before = v;
                        for (var axis = 0; axis < 3; axis++)
                        {
                            var c = g.Channel(axis);
                            // Axes that no clip drives have no channel and are left as they are.
                            if (c >= 0 && !Driven(c)) v = WithComponent(v, axis, _defaults[c]);
                        }
                        if (v == before) break;
                        if (g.Kind == KindPosition) t.localPosition = v;
                        else t.localScale = v;
                        break;
                    }
                    case KindEuler:
                        // Rotation returns only as a whole. If the state drives even one axis,
                        // Write rebuilds the rotation from the captured angles, which brings the
                        // other axes back anyway.
                        if (!Driven(g.C0) && !Driven(g.C1) && !Driven(g.C2)) t.localRotation = g.DefaultRotation;
                        break;
                    default:
                        if (!Driven(g.C0) && t.gameObject.activeSelf != g.DefaultActive) t.gameObject.SetActive(g.DefaultActive);
                        break;
                }
            }
        }
    }
}
