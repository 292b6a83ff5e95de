namespace Lumenhall.Engine;

/// <summary>
/// The handle of one running animation. A tween is created active and starts on the next
/// <see cref="Tweens"/> tick (the tick of the frame it was created in, when it was created before
/// the tweens' turn in <see cref="GameLoop.Step"/>; a tween created by a tween callback starts one
/// tick later). That first tick already advances it by the frame's time, so a 1 s tween created
/// before a run of 1/60 s frames ends on the 60th frame, on its end value exactly.
/// <para>Start values are read when the tween starts (after its delay), so a tween placed after
/// another one in a <see cref="Sequence"/> starts from where that one ended. Settings (delay,
/// loops, relative, time source) take effect when made before the start; the ease and callbacks
/// may change at any time.</para>
/// <para>On reaching its end a tween calls OnUpdate, then OnComplete, then (being killed
/// automatically unless <c>SetAutoKill(false)</c>) OnKill. A killed tween never runs again and
/// calls OnComplete only when killed with <c>complete: true</c>. A tween whose target scene
/// object (or component, or transform) is destroyed stops without a fault.</para>
/// </summary>
public abstract class Tween
{
    private const double EndEpsilon = 1e-6;

    private SceneObject? _watchObject;
    private Component? _watchComponent;
    private int _lastCycle = -1;

    internal Action? CompleteAction;
    internal Action? UpdateAction;
    internal Action? KillAction;
    internal Action? StartAction;
    internal Func<float, float>? CustomEase;
    internal Ease EaseKind = Ease.OutQuad;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal bool Unscaled;
    internal bool Relative;
    internal bool AutoKill = true;
    internal bool Started;
    internal bool Killed;
    internal bool Paused;
    internal bool Completed;
    internal double Position;
    internal Sequence? Parent;

    protected Tween(float duration)
    {
        DurationSeconds = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        Tweens.Register(this);
    }

    /// <summary>False once killed (by hand, by finishing, or because its target was destroyed).</summary>
    public bool IsActive => !Killed;

    /// <summary>Active, not paused and not yet at its end.</summary>
    public bool IsPlaying => !Killed && !Paused && !Completed;

    /// <summary>True once the tween has reached its end (it stays true after the automatic kill).</summary>
    public bool IsComplete => Completed;

    public bool IsPaused => Paused;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => DurationSeconds;

    public float Delay => DelaySeconds;

    /// <summary>Number of cycles; −1 repeats for ever.</summary>
    public int Loops => LoopCount;

    /// <summary>Seconds played since the delay ended, over all cycles.</summary>
    public float Elapsed => (float)Math.Max(0, Position - DelaySeconds);

    /// <summary>All cycles without the delay; infinity when looping for ever.</summary>
    public float TotalDuration =>
        LoopCount < 0 && DurationSeconds > 0f ? float.PositiveInfinity : DurationSeconds * Math.Max(1, LoopCount);

    /// <summary>What the tween animates (used by <see cref="Tweens.KillTweensOf"/>).</summary>
    public object? Target { get; private set; }

    public object? Id { get; internal set; }

    /// <summary>Delay plus every cycle.</summary>
    internal double FullDuration =>
        LoopCount < 0 && DurationSeconds > 0f
            ? double.PositiveInfinity
            : DelaySeconds + ((double)DurationSeconds * Math.Max(1, LoopCount));

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and
    /// calls OnComplete (a tween looping for ever ends its current cycle). OnKill is called either way.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed)
        {
            return;
        }

        if (complete && !Completed)
        {
            if (double.IsPositiveInfinity(FullDuration))
            {
                ForceStart();
                if (!Killed)
                {
                    ApplyCycle(Math.Max(0, _lastCycle), 1.0);
                    Completed = true;
                    CompleteAction?.Invoke();
                }
            }
            else
            {
                SetPosition(FullDuration);
            }
        }

        MarkKilled();
    }

    /// <summary>Holds the tween where it is (inside a sequence the sequence decides).</summary>
    public void Pause() => Paused = true;

    public void Play() => Paused = false;

    /// <summary>Back to the start values and the beginning of the delay, playing. Does nothing once killed.</summary>
    public void Restart()
    {
        if (Killed)
        {
            return;
        }

        Paused = false;
        Completed = false;
        SetPosition(0);
        Rewound();
    }

    /// <summary>Called after <see cref="Restart"/> has put everything back to the start.</summary>
    private protected virtual void Rewound()
    {
    }

    /// <summary>Jumps to <paramref name="seconds"/> after the delay and applies that state at once
    /// (reaching the end completes the tween).</summary>
    public void Goto(float seconds)
    {
        if (Killed)
        {
            return;
        }

        SetPosition(DelaySeconds + Math.Max(0f, seconds));
        if (Completed && AutoKill && Parent == null)
        {
            MarkKilled();
        }
    }

    internal void BindTarget(object? target)
    {
        Target = target;
        _watchObject = null;
        _watchComponent = null;
        switch (target)
        {
            case SceneObject o:
                _watchObject = o;
                break;
            case Transform t:
                _watchObject = t.Owner;
                break;
            case Component c:
                _watchComponent = c;
                break;
        }
    }

    internal bool IsTargetGone =>
        (_watchObject != null && _watchObject.IsDestroyed) || (_watchComponent != null && _watchComponent.IsDestroyed);

    internal bool IsFor(object target) =>
        Target != null && (Equals(Target, target) || (target is SceneObject o && _watchObject == o));

    /// <summary>Moves the play head to <paramref name="position"/> (delay included) and applies it.</summary>
    internal void SetPosition(double position)
    {
        if (Killed)
        {
            return;
        }

        if (IsTargetGone)
        {
            MarkKilled();
            return;
        }

        double full = FullDuration;
        if (!(position > 0))
        {
            position = 0;
        }

        if (position > full)
        {
            position = full;
        }

        Position = position;
        if (position < DelaySeconds)
        {
            if (Started)
            {
                ApplyCycle(0, 0.0);
                _lastCycle = 0;
            }

            Completed = false;
            return;
        }

        if (!ForceStart())
        {
            return;
        }

        double t = position - DelaySeconds;
        int cycle;
        double fraction;
        bool done = false;
        if (DurationSeconds <= 0f)
        {
            cycle = Math.Max(0, LoopCount - 1);
            fraction = 1.0;
            done = true;
        }
        else
        {
            double total = LoopCount < 0 ? double.PositiveInfinity : (double)DurationSeconds * Math.Max(1, LoopCount);
            if (t >= total - EndEpsilon)
            {
                cycle = Math.Max(1, LoopCount) - 1;
                fraction = 1.0;
                done = true;
            }
            else
            {
                double c = Math.Floor(t / DurationSeconds);
                cycle = c > int.MaxValue - 1 ? int.MaxValue - 1 : (int)c;
                fraction = Math.Min(1.0, (t - (cycle * (double)DurationSeconds)) / DurationSeconds);
            }
        }

        if (_lastCycle >= 0 && cycle > _lastCycle)
        {
            // Finish the cycle being left first, so that sequences run their remaining items.
            ApplyCycle(_lastCycle, 1.0);
            if (Killed)
            {
                return;
            }
        }

        _lastCycle = cycle;
        ApplyCycle(cycle, fraction);
        if (Killed)
        {
            return;
        }

        UpdateAction?.Invoke();
        if (done)
        {
            if (!Completed && !Killed)
            {
                Completed = true;
                CompleteAction?.Invoke();
            }
        }
        else
        {
            Completed = false;
        }
    }

    /// <summary>Reads the start values once; false when the tween was killed meanwhile.</summary>
    private bool ForceStart()
    {
        if (!Started)
        {
            Started = true;
            Capture();
            StartAction?.Invoke();
        }

        return !Killed;
    }

    private void ApplyCycle(int cycle, double fraction)
    {
        bool backwards = Loop == LoopType.Yoyo && (cycle & 1) == 1;
        float u = (float)(backwards ? 1.0 - fraction : fraction);
        float eased = CustomEase != null ? (u <= 0f ? 0f : u >= 1f ? 1f : CustomEase(u)) : Easing.Evaluate(EaseKind, u, Overshoot);
        Apply(eased, cycle);
    }

    /// <summary>Reads the start values (called once, when the delay is over).</summary>
    protected abstract void Capture();

    /// <summary>Shows the tween at eased progress <paramref name="eased"/> (exactly 0 and 1 at the
    /// ends) of cycle number <paramref name="cycle"/> (0 for the first).</summary>
    protected abstract void Apply(float eased, int cycle);

    /// <summary>How many whole changes an incremental loop has added by <paramref name="cycle"/>.</summary>
    protected int Increments(int cycle) => Loop == LoopType.Incremental ? cycle : 0;

    /// <summary>Kills without calling back (a fault, a reset, the owning sequence going away).</summary>
    internal virtual void KillQuietly() => Killed = true;

    internal void MarkKilled()
    {
        if (Killed)
        {
            return;
        }

        KillQuietly();
        KillAction?.Invoke();
    }

    internal string Describe()
    {
        string kind = GetType().Name;
        int arity = kind.IndexOf('`', StringComparison.Ordinal);
        if (arity > 0)
        {
            kind = kind[..arity];
        }

        if (Id != null)
        {
            return $"{kind} '{Id}'";
        }

        return Target switch
        {
            Transform t => $"{kind} of {t.Owner.Path}",
            SceneObject o => $"{kind} of {o.Path}",
            Component c => $"{kind} of {c.GetType().Name}",
            null => kind,
            _ => $"{kind} of {Target}",
        };
    }

    public override string ToString() => Describe();
}

/// <summary>The chainable settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    /// <summary>The shape of progress (default <see cref="Ease.OutQuad"/>, Linear for sequences).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.EaseKind = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A back ease with its own overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot)
        where T : Tween
    {
        tween.EaseKind = ease;
        tween.Overshoot = overshoot;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A curve of our own: progress 0..1 to eased progress (the ends stay 0 and 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Seconds to wait before starting (only before the first cycle).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (tween.Started)
        {
            return tween;
        }

        tween.DelaySeconds = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1: for ever; a Yoyo cycle back counts as one).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.Loop = type;
        return tween;
    }

    /// <summary>Runs on unscaled time: unaffected by <see cref="Time.TimeScale"/>, so it plays while
    /// the game is paused (windows). Inside a sequence the sequence's time source counts.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        if (!tween.Started)
        {
            tween.Relative = relative;
        }

        return tween;
    }

    /// <summary>What the tween animates: a scene object, component or transform also stops the tween
    /// when destroyed. Move, rotate, scale, path and shake helpers set the transform.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.BindTarget(target);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>False keeps a finished tween alive (it can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Called after every change the tween applies.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    /// <summary>Called once when the tween stops for good (finished, killed, target destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }

    /// <summary>Called once when the delay is over and the start values have been read.</summary>
    public static T OnStart<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.StartAction = action;
        return tween;
    }
}
