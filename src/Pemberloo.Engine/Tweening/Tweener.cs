using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// A tween of one value: a float, a 2- or 3-vector, a colour (held as four floats) or a rotation. The value is
/// read and written through a pair of accessors on a subject (a transform, a rectangle, a widget, or a custom
/// getter and setter), so running it allocates nothing.
/// </summary>
public sealed class Tweener : Tween
{
    private enum Mode { Value, Punch, RotateFast, RotateBeyond360, RotateLocalAxisAdd, Empty }

    private Mode _mode;
    private object? _subject;
    private Func<object, Vector4>? _read;
    private Action<object, Vector4>? _write;
    private bool _localRotation;

    /// <summary>End value as given (absolute, or the change when relative; the punch vector for punches; Euler angles for rotations).</summary>
    private Vector4 _given;
    private Vector4 _start, _change;
    private Quaternion _startRotation, _endRotation;
    private bool _isFrom;
    private int _vibrato = 10;
    private float _elasticity = 1f;

    private Tweener() { }

    // --- construction --------------------------------------------------------------------------------

    internal static Tweener Value(object subject, object? target, Func<object, Vector4> read, Action<object, Vector4> write, Vector4 end, float duration)
    {
        var t = new Tweener
        {
            _mode = Mode.Value,
            _subject = subject,
            _read = read,
            _write = write,
            _given = end,
            target = target,
        };
        t.duration = Sanitize(duration);
        TweenRunner.Add(t);
        return t;
    }

    internal static Tweener Punch(object subject, Func<object, Vector4> read, Action<object, Vector4> write, Vector4 punch, float duration, int vibrato, float elasticity)
    {
        var t = Value(subject, subject, read, write, punch, duration);
        t._mode = Mode.Punch;
        t._vibrato = Math.Max(1, vibrato);
        t._elasticity = Mathf.Clamp01(elasticity);
        t.easeType = Ease.Linear;
        return t;
    }

    internal static Tweener Rotation(Transform subject, bool local, Vector3 euler, float duration, RotateMode mode)
    {
        var t = new Tweener
        {
            _mode = mode switch
            {
                RotateMode.FastBeyond360 => Mode.RotateBeyond360,
                RotateMode.LocalAxisAdd => Mode.RotateLocalAxisAdd,
                _ => Mode.RotateFast,
            },
            _subject = subject,
            _localRotation = local,
            _given = new Vector4(euler, 0f),
            target = subject,
        };
        t.duration = Sanitize(duration);
        TweenRunner.Add(t);
        return t;
    }

    /// <summary>A tween that changes nothing: a timer for its callbacks.</summary>
    internal static Tweener Empty(float duration)
    {
        var t = new Tweener { _mode = Mode.Empty };
        t.duration = Sanitize(duration);
        t.easeType = Ease.Linear;
        TweenRunner.Add(t);
        return t;
    }

    private static float Sanitize(float d) => float.IsNaN(d) || d < 0f ? 0f : d;

    /// <summary>Runs from the given value to the current one (relative: from current + given). Call before the tween starts.</summary>
    internal void MarkFrom(bool relative)
    {
        if (started) return;
        _isFrom = true;
        isRelative = relative;
    }

    // --- running -------------------------------------------------------------------------------------

    internal override bool TargetAlive() => (_subject is not Object s || s) && base.TargetAlive();

    private protected override bool Startup()
    {
        if (!TargetAlive()) return false;
        switch (_mode)
        {
            case Mode.Empty:
                return true;
            case Mode.Value:
            {
                var current = _read!(_subject!);
                var other = isRelative ? current + _given : _given;
                if (_isFrom) { _start = other; _change = current - other; }
                else { _start = current; _change = other - current; }
                if (isSpeedBased) duration = SpeedDuration(_change.Length());
                break;
            }
            case Mode.Punch:
                _start = _read!(_subject!);
                _change = _given;
                break;
            case Mode.RotateFast:
            {
                var q = ReadRotation();
                var euler = isRelative ? Mathf.ToEuler(q) + Xyz(_given) : Xyz(_given);
                var other = Mathf.FromEuler(euler);
                if (_isFrom) { _startRotation = other; _endRotation = q; }
                else { _startRotation = q; _endRotation = other; }
                if (isSpeedBased) duration = SpeedDuration(Mathf.Angle(_startRotation, _endRotation));
                break;
            }
            case Mode.RotateBeyond360:
            {
                var current = new Vector4(Mathf.ToEuler(ReadRotation()), 0f);
                var other = isRelative ? current + _given : _given;
                if (_isFrom) { _start = other; _change = current - other; }
                else { _start = current; _change = other - current; }
                if (isSpeedBased) duration = SpeedDuration(_change.Length());
                break;
            }
            case Mode.RotateLocalAxisAdd:
                _startRotation = ReadRotation();
                _change = _given;
                if (isSpeedBased) duration = SpeedDuration(_change.Length());
                break;
        }
        // A "from" tween shows its start value at once.
        if (_isFrom) Apply(true);
        return true;
    }

    /// <summary>Seconds to cover <paramref name="amount"/> at the speed held in the duration field.</summary>
    private float SpeedDuration(float amount)
    {
        var speed = duration;
        if (amount <= 0f) return 0f;
        return speed > 0f ? amount / speed : float.PositiveInfinity;
    }

    private protected override void Apply(bool callbacks)
    {
        switch (_mode)
        {
            case Mode.Empty:
                return;
            case Mode.Value:
                _write!(_subject!, _start + _change * (IncrementCount + EasedProgress()));
                return;
            case Mode.Punch:
            {
                var t = duration > TimeEpsilon ? Mathf.Clamp01(position / duration) : 1f;
                _write!(_subject!, _start + _change * PunchCurve(t));
                return;
            }
            case Mode.RotateFast:
            {
                var from = _startRotation;
                var to = _endRotation;
                var n = IncrementCount;
                if (n > 0)
                {
                    var step = to * Quaternion.Inverse(from);
                    from = Power(step, n) * from;
                    to = step * from;
                }
                WriteRotation(Quaternion.Slerp(from, to, EasedProgress()));
                return;
            }
            case Mode.RotateBeyond360:
            {
                var e = _start + _change * (IncrementCount + EasedProgress());
                WriteRotation(Mathf.FromEuler(Xyz(e)));
                return;
            }
            case Mode.RotateLocalAxisAdd:
            {
                var baseRotation = _startRotation;
                var n = IncrementCount;
                if (n > 0) baseRotation *= Power(Mathf.FromEuler(Xyz(_change)), n);
                WriteRotation(baseRotation * Mathf.FromEuler(Xyz(_change) * EasedProgress()));
                return;
            }
        }
    }

    /// <summary>A decaying oscillation that starts and ends at 0 with its first swing towards +1.</summary>
    private float PunchCurve(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var s = MathF.Sin(MathF.PI * _vibrato * t) * (1f - t);
        return s < 0f ? s * _elasticity : s;
    }

    private Quaternion ReadRotation()
    {
        var tf = (Transform)_subject!;
        return _localRotation ? tf.localRotation : tf.rotation;
    }

    private void WriteRotation(Quaternion q)
    {
        var tf = (Transform)_subject!;
        if (_localRotation) tf.localRotation = q;
        else tf.rotation = q;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>The value at the start of the current run, for tests and diagnostics (x..w; Euler angles for rotations by angle).</summary>
    internal Vector4 StartValue => _start;
}
