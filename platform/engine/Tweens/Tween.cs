using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// A running tween: a value of an object (position, rotation, scale, colour, a number) moving from where it is
/// when the tween starts (after its delay) to a target over <see cref="Duration"/> seconds of game time (real time
/// with <see cref="SetIgnoreTimeScale"/>), shaped by an easing curve and optionally looped. The completion
/// callback runs once, when a finite tween reaches its end (not when it is cancelled, nor when its object is
/// destroyed, which drops the tween). Tweens advance in the frame's update phase.
/// </summary>
public sealed class Tween
{
    private static readonly List<Tween> s_active = new();
    private static SceneObject? s_runner;
    private static int s_nextId;

    static Tween() => EngineStatics.Register(() =>
    {
        s_active.Clear();
        s_runner = null;
        s_nextId = 0;
    });

    private readonly Func<Action<float>?> _begin;
    private Action<float>? _apply;
    private float _elapsed;
    private bool _started;
    private int _cyclesDone;

    private Tween(SceneObject? target, float duration, Func<Action<float>?> begin)
    {
        Target = target;
        Duration = System.Math.Max(0f, duration);
        _begin = begin;
        Id = ++s_nextId;
    }

    public int Id { get; }

    /// <summary>The object moved, or null for a value tween.</summary>
    public SceneObject? Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public TweenType Ease { get; private set; } = TweenType.Linear;

    public TweenType LoopType { get; private set; } = TweenType.Once;

    /// <summary>Cycles to run (a ping-pong cycle is there and back); -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public bool UseRealTime { get; private set; }

    public bool IsRunning => s_active.Contains(this);

    /// <summary>The last eased fraction applied (0 at the start, 1 at the end).</summary>
    public float Fraction { get; private set; }

    internal bool OrientToPath { get; private set; }

    private Action? _onComplete;
    private Action<float>? _onUpdate;

    // ---- settings ----

    public Tween SetEase(TweenType ease)
    {
        Ease = ease is TweenType.NotUsed or TweenType.Once or TweenType.Clamp or TweenType.PingPong ? TweenType.Linear : ease;
        return this;
    }

    /// <summary><see cref="TweenType.Once"/>, <see cref="TweenType.Clamp"/> (restarts) or
    /// <see cref="TweenType.PingPong"/> (back and forth); Clamp and PingPong loop for ever unless a count follows.
    /// An easing type given here plays once.</summary>
    public Tween SetLoopType(TweenType loop)
    {
        LoopType = loop is TweenType.Clamp or TweenType.PingPong ? loop : TweenType.Once;
        Loops = LoopType == TweenType.Once ? 1 : -1;
        return this;
    }

    public Tween SetLoopCount(int cycles)
    {
        Loops = cycles < 0 ? -1 : System.Math.Max(1, cycles);
        if (LoopType == TweenType.Once && Loops != 1)
        {
            LoopType = TweenType.Clamp;
        }

        return this;
    }

    public Tween SetLoopPingPong(int cycles = -1)
    {
        LoopType = TweenType.PingPong;
        Loops = cycles < 0 ? -1 : System.Math.Max(1, cycles);
        return this;
    }

    public Tween SetLoopClamp(int cycles = -1)
    {
        LoopType = TweenType.Clamp;
        Loops = cycles < 0 ? -1 : System.Math.Max(1, cycles);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = System.Math.Max(0f, seconds);
        return this;
    }

    public Tween SetOnComplete(Action onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    /// <summary>Called after every step with the eased fraction.</summary>
    public Tween SetOnUpdate(Action<float> onUpdate)
    {
        _onUpdate = onUpdate;
        return this;
    }

    /// <summary>Run on real time, also while game time is slowed or stopped.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        UseRealTime = ignore;
        return this;
    }

    /// <summary>For path moves: turn the object to face along the path.</summary>
    public Tween SetOrientToPath(bool orient = true)
    {
        OrientToPath = orient;
        return this;
    }

    public void Cancel() => s_active.Remove(this);

    // ---- starting tweens ----

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(SceneObject target, Vector3 to, float time) =>
        Vector(target, time, o => o.LocalPosition, (o, v) => o.LocalPosition = v, to);

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(SceneObject target, Vector3 to, float time) =>
        Vector(target, time, o => o.Position, (o, v) => o.Position = v, to);

    public static Tween MoveLocalX(SceneObject target, float to, float time) => Axis(target, time, 0, true, to);

    public static Tween MoveLocalY(SceneObject target, float to, float time) => Axis(target, time, 1, true, to);

    public static Tween MoveLocalZ(SceneObject target, float to, float time) => Axis(target, time, 2, true, to);

    public static Tween MoveX(SceneObject target, float to, float time) => Axis(target, time, 0, false, to);

    public static Tween MoveY(SceneObject target, float to, float time) => Axis(target, time, 1, false, to);

    public static Tween MoveZ(SceneObject target, float to, float time) => Axis(target, time, 2, false, to);

    /// <summary>Moves the local position along a path of cubic Bézier segments: the points in groups of four
    /// (start, first control, second control, end), the end of one group being the start of the next. The object
    /// moves at an even speed along the curve; with <see cref="SetOrientToPath"/> it faces along it.</summary>
    public static Tween MoveLocalPath(SceneObject target, IReadOnlyList<Vector3> points, float time) =>
        PathTween(target, time, points, local: true);

    /// <summary>The same as <see cref="MoveLocalPath"/> with points in world space.</summary>
    public static Tween MovePath(SceneObject target, IReadOnlyList<Vector3> points, float time) =>
        PathTween(target, time, points, local: false);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="toEuler"/> (degrees), blending the
    /// angles: each takes the shorter way round, unless the target is a full turn or more away (0 to 360 turns once).</summary>
    public static Tween RotateLocal(SceneObject target, Vector3 toEuler, float time) =>
        Vector(target, time, o => MathX.ToEuler(o.LocalRotation), (o, v) => o.LocalRotation = MathX.Euler(v), toEuler, nearestAngles: true);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="toEuler"/> (degrees).</summary>
    public static Tween Rotate(SceneObject target, Vector3 toEuler, float time) =>
        Vector(target, time, o => MathX.ToEuler(o.Rotation), (o, v) => o.Rotation = MathX.Euler(v), toEuler, nearestAngles: true);

    /// <summary>Turns the object by <paramref name="degrees"/> about a local axis from its rotation at the start.</summary>
    public static Tween RotateAroundLocal(SceneObject target, Vector3 axis, float degrees, float time)
    {
        var n = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        return Start(target, time, () =>
        {
            var start = target.LocalRotation;
            return t => target.LocalRotation = Quaternion.CreateFromAxisAngle(n, degrees * t * MathX.Deg2Rad) * start;
        });
    }

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(SceneObject target, Vector3 to, float time) =>
        Vector(target, time, o => o.LocalScale, (o, v) => o.LocalScale = v, to);

    /// <summary>Fades a graphic's colour (alpha included) to <paramref name="to"/>.</summary>
    public static Tween Color(Graphic graphic, Color to, float time) =>
        Start(graphic.SceneObject, time, () =>
        {
            var start0 = graphic.Color;
            return t => graphic.Color = Lerp(start0, to, t);
        });

    /// <summary>Fades the colour of the graphic on <paramref name="target"/> (nothing happens without one).</summary>
    public static Tween Color(SceneObject target, Color to, float time) =>
        Start(target, time, () =>
        {
            var g = target.GetComponent<Graphic>();
            if (g is null)
            {
                return null;
            }

            var start0 = g.Color;
            return t => g.Color = Lerp(start0, to, t);
        });

    /// <summary>Fades the alpha of the object's canvas group, or of its graphic when it has no group.</summary>
    public static Tween Alpha(SceneObject target, float to, float time) =>
        Start(target, time, () =>
        {
            if (target.GetComponent<CanvasGroup>() is { } group)
            {
                var a0 = group.Alpha;
                return t => group.Alpha = a0 + (to - a0) * t;
            }

            if (target.GetComponent<Graphic>() is { } g)
            {
                var start0 = g.Color;
                return t => g.Color = start0 with { A = start0.A + (to - start0.A) * t };
            }

            return null;
        });

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to
    /// <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float time, Action<float> onValue) =>
        Start(null, time, () => t => onValue(from + (to - from) * t));

    /// <summary>Runs a number tied to an object: it stops when the object is destroyed.</summary>
    public static Tween Value(SceneObject target, float from, float to, float time, Action<float> onValue) =>
        Start(target, time, () => t => onValue(from + (to - from) * t));

    /// <summary>Whether a tween of the object runs (asked every frame by views that wait for one: no garbage).</summary>
    public static bool IsTweening(SceneObject target)
    {
        foreach (var t in s_active)
        {
            if (t.Target == target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Cancels every tween of the object (no completion callbacks).</summary>
    public static void Cancel(SceneObject target) => s_active.RemoveAll(t => t.Target == target);

    public static void CancelAll() => s_active.Clear();

    public static int ActiveCount => s_active.Count;

    // ---- running ----

    internal static void StepAll()
    {
        foreach (var t in s_active.ToArray())
        {
            if (!s_active.Contains(t))
            {
                continue;
            }

            t.Step(t.UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    private void Step(float dt)
    {
        if (Target is not null && !Target.IsAlive)
        {
            s_active.Remove(this);
            return;
        }

        _elapsed += dt;
        if (_elapsed < Delay)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            _apply = _begin();
            if (_apply is null)
            {
                s_active.Remove(this);
                return;
            }
        }

        var run = _elapsed - Delay;
        var cycle = LoopType == TweenType.PingPong ? 2f * Duration : Duration;
        bool done;
        float fraction;
        if (cycle <= 0f)
        {
            done = true;
            fraction = LoopType == TweenType.PingPong ? 0f : 1f;
        }
        else
        {
            var cycles = (int)MathF.Floor(run / cycle);
            done = Loops >= 0 && cycles >= Loops;
            if (done)
            {
                fraction = LoopType == TweenType.PingPong ? 0f : 1f;
            }
            else
            {
                var within = run - cycles * cycle;
                fraction = LoopType == TweenType.PingPong
                    ? within <= Duration ? within / Duration : 2f - within / Duration
                    : within / Duration;
                if (cycles > _cyclesDone)
                {
                    _cyclesDone = cycles;
                }
            }
        }

        Fraction = Easing.Evaluate(Ease, fraction);
        UiEvents.Guard(() => _apply!(Fraction));
        if (_onUpdate is { } update)
        {
            UiEvents.Guard(() => update(Fraction));
        }

        if (done)
        {
            s_active.Remove(this);
            if (_onComplete is { } complete)
            {
                UiEvents.Guard(complete);
            }
        }
    }

    private static Tween Start(SceneObject? target, float time, Func<Action<float>?> begin)
    {
        var tween = new Tween(target, time, begin);
        s_active.Add(tween);
        EnsureRunner();
        return tween;
    }

    private static void EnsureRunner()
    {
        if (EngineObject.Alive(s_runner))
        {
            return;
        }

        s_runner = new SceneObject("Tweens");
        s_runner.AddComponent<TweenRunner>();
        EngineObject.KeepAcrossLoads(s_runner);
    }

    private static Tween Vector(SceneObject target, float time, Func<SceneObject, Vector3> get, Action<SceneObject, Vector3> set, Vector3 to, bool nearestAngles = false) =>
        Start(target, time, () =>
        {
            var from0 = get(target);
            var end = to;
            if (nearestAngles)
            {
                // Euler angles read back in 0..360: take the target angle nearest to each start angle.
                end = new Vector3(Nearest(from0.X, to.X), Nearest(from0.Y, to.Y), Nearest(from0.Z, to.Z));
            }

            return t => set(target, from0 + (end - from0) * t);
        });

    private static float Nearest(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return MathF.Abs(to - from) < 360f && MathF.Abs(to - from) > MathF.Abs(d) + 0.001f ? from + d : to;
    }

    private static Tween Axis(SceneObject target, float time, int axis, bool local, float to) =>
        Start(target, time, () =>
        {
            var from0 = local ? target.LocalPosition : target.Position;
            var a = axis == 0 ? from0.X : axis == 1 ? from0.Y : from0.Z;
            return t =>
            {
                var p = local ? target.LocalPosition : target.Position;
                var v = a + (to - a) * t;
                p = axis == 0 ? p with { X = v } : axis == 1 ? p with { Y = v } : p with { Z = v };
                if (local)
                {
                    target.LocalPosition = p;
                }
                else
                {
                    target.Position = p;
                }
            };
        });

    private static Tween PathTween(SceneObject target, float time, IReadOnlyList<Vector3> points, bool local)
    {
        var path = new BezierPath(points);
        Tween? self = null;
        self = Start(target, time, () => t =>
        {
            var p = path.PointAt(t);
            if (local)
            {
                target.LocalPosition = p;
            }
            else
            {
                target.Position = p;
            }

            if (self!.OrientToPath)
            {
                var ahead = path.PointAt(System.Math.Min(1f, t + 0.01f));
                var behind = path.PointAt(System.Math.Max(0f, t - 0.01f));
                var dir = ahead - behind;
                if (dir.LengthSquared() > 1e-10f)
                {
                    if (local && target.Parent is { } parent)
                    {
                        dir = Vector3.TransformNormal(dir, parent.LocalToWorld);
                    }

                    target.LookAt(target.Position + dir);
                }
            }
        });
        return self;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>Steps the tweens every frame; lives on a kept object "Tweens" made with the first tween.</summary>
public sealed class TweenRunner : Component
{
    protected internal override void HandleUpdate() => Tween.StepAll();
}
