namespace Lumenhall.Engine;

/// <summary>
/// One playable entry of an <see cref="Animator"/>: a clip with the speed it plays at by default,
/// its events (the clip's own, copied when the state is added, plus any added here) and an
/// optional end callback.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<ClipEventMark> _events;
    private float _speed = 1f;

    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        _events = new List<ClipEventMark>(clip.Events);
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>The speed <see cref="Animator.Play"/> uses when it is given none (0 or more).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Animator.CheckSpeed(value);
    }

    public IReadOnlyList<ClipEventMark> Events => _events;

    /// <summary>Called when the clip reaches its end (each loop for a looping clip), after
    /// <see cref="Animator.ClipEnded"/>.</summary>
    public Action? Ended { get; set; }

    public AnimatorState AddEvent(float fraction, string name)
    {
        AnimationClip.Insert(_events, AnimationClip.CheckFraction(fraction, Name), name);
        return this;
    }
}

/// <summary>
/// Plays named procedural clips on its object, on game time (frozen when the time scale is 0).
/// <list type="bullet">
/// <item>Events fire in order as playback reaches their time, each exactly once per pass through
/// the clip, however long the frame (a long frame fires every event it crosses, loop after loop);
/// an event at fraction 0 fires on the first update after the clip starts, and again at the start
/// of each loop.</item>
/// <item>A non-looping clip stops on its last pose and reports its end once; a looping clip reports
/// the end of every loop.</item>
/// <item>A listener that plays another clip, pauses, or changes the speed stops the current frame's
/// playback right at its event: the old clip's later events do not fire, a pause holds the pose
/// at the event.</item>
/// <item>Switching clips is immediate (no cross-fade: procedural poses are not blended).</item>
/// </list>
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;
    private int _nextEvent;
    private float _speed = 1f;
    private int _interrupt;

    /// <summary>(event name, state name) when playback reaches an event.</summary>
    public event Action<string, string>? ClipEvent;

    /// <summary>(state name) when a clip reaches its end.</summary>
    public event Action<string>? ClipEnded;

    public AnimatorState? CurrentState => _current;

    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Name of the state playing, or null.</summary>
    public string? CurrentName => _current?.Name;

    /// <summary>Playback speed of the current clip (0 freezes it; negative is taken as 0).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            value = CheckSpeed(value);
            if (value != _speed)
            {
                _speed = value;
                _interrupt++;
            }
        }
    }

    public bool IsPaused { get; private set; }

    /// <summary>True when a non-looping clip has reached its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True while a clip advances: one is set, not paused, not finished.</summary>
    public bool IsPlaying => _current != null && !IsPaused && !IsFinished;

    /// <summary>Completed passes through a looping clip since it was played.</summary>
    public int Loops { get; private set; }

    /// <summary>Seconds into the current pass of the clip.</summary>
    public float Time => _time;

    /// <summary>Fraction of the current pass (0 to 1). Setting it seeks without firing the events
    /// passed over; events at or after the new time are still to come.</summary>
    public float NormalizedTime
    {
        get => _current == null ? 0f : _time / _current.Clip.Length;
        set
        {
            if (_current == null || !float.IsFinite(value))
            {
                return;
            }

            float length = _current.Clip.Length;
            float f = _current.Clip.Loop && value >= 1f ? value % 1f : Math.Clamp(value, 0f, 1f);
            _time = f * length;
            IsFinished = false;
            _nextEvent = 0;
            var events = _current.Events;
            while (_nextEvent < events.Count && events[_nextEvent].Fraction * length < _time)
            {
                _nextEvent++;
            }

            _interrupt++;
            Pose();
        }
    }

    /// <summary>Adds (or replaces) a named state playing <paramref name="clip"/>.</summary>
    public AnimatorState Add(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimatorState(name, clip);
        if (_current != null && _current.Name == name)
        {
            _current = state;
        }

        _states[name] = state;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    public bool Has(string name) => _states.ContainsKey(name);

    /// <summary>
    /// Plays a state from its start at <paramref name="speed"/> (the state's own speed when
    /// omitted) and resumes a paused animator. Playing the state that is already current keeps its
    /// time unless <paramref name="restart"/>; only the speed is set. An unknown name is logged and
    /// changes nothing (false).
    /// </summary>
    public bool Play(string name, float? speed = null, bool restart = false)
    {
        if (name == null || !_states.TryGetValue(name, out var state))
        {
            Log.Warn($"{Owner.Path}: no animation state '{name}'");
            return false;
        }

        _speed = CheckSpeed(speed ?? state.Speed);
        IsPaused = false;
        _interrupt++;
        if (ReferenceEquals(state, _current) && !restart)
        {
            return true;
        }

        _current = state;
        _time = 0f;
        _nextEvent = 0;
        Loops = 0;
        IsFinished = false;
        Pose();
        return true;
    }

    /// <summary>Holds the clip where it is; time and events stop until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (!IsPaused)
        {
            IsPaused = true;
            _interrupt++;
        }
    }

    public void Resume() => IsPaused = false;

    /// <summary>Stops playing: no clip is current.</summary>
    public void Stop()
    {
        _current = null;
        _time = 0f;
        _nextEvent = 0;
        Loops = 0;
        IsFinished = false;
        _interrupt++;
    }

    /// <summary>Poses the object at the current time again.</summary>
    public void Sample() => Pose();

    protected override void Update()
    {
        if (_current == null || IsPaused || IsFinished)
        {
            return;
        }

        Advance(global::Lumenhall.Engine.Time.DeltaTime * _speed);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of clip time, firing what it crosses.</summary>
    internal void Advance(float seconds)
    {
        var state = _current;
        if (state == null || IsPaused || IsFinished)
        {
            return;
        }

        float length = state.Clip.Length;
        float target = _time + MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        int mark = ++_interrupt;
        for (int pass = 0; ; pass++)
        {
            var events = state.Events;
            while (_nextEvent < events.Count && events[_nextEvent].Fraction * length <= target)
            {
                var ev = events[_nextEvent++];
                _time = MathF.Max(_time, ev.Fraction * length);
                RaiseEvent(ev.Name, state.Name);
                if (mark != _interrupt)
                {
                    FinishInterrupted(state);
                    return;
                }
            }

            if (target < length)
            {
                _time = target;
                break;
            }

            if (!state.Clip.Loop)
            {
                _time = length;
                IsFinished = true;
                Pose();
                RaiseEnded(state);
                return;
            }

            RaiseEnded(state);
            if (mark != _interrupt)
            {
                FinishInterrupted(state);
                return;
            }

            target -= length;
            _time = 0f;
            _nextEvent = 0;
            Loops++;
            if (pass > 1000)
            {
                // A pathological step (a tiny clip at a huge speed): skip whole passes quietly.
                target %= length;
            }
        }

        Pose();
    }

    internal static float CheckSpeed(float speed) => float.IsFinite(speed) && speed > 0f ? speed : 0f;

    private void FinishInterrupted(AnimatorState state)
    {
        // A listener played another state (which has posed itself), paused, or changed the speed.
        if (ReferenceEquals(_current, state))
        {
            Pose();
        }
    }

    private void Pose()
    {
        var state = _current;
        if (state?.Clip.Apply == null)
        {
            return;
        }

        try
        {
            state.Clip.Apply(Owner, _time);
        }
        catch (Exception e) when (GameLoop.CatchFaults)
        {
            GameLoop.ReportFault(this, e);
        }
    }

    private void RaiseEvent(string eventName, string stateName)
    {
        try
        {
            ClipEvent?.Invoke(eventName, stateName);
        }
        catch (Exception e) when (GameLoop.CatchFaults)
        {
            GameLoop.ReportFault(this, e);
        }
    }

    private void RaiseEnded(AnimatorState state)
    {
        try
        {
            ClipEnded?.Invoke(state.Name);
            state.Ended?.Invoke();
        }
        catch (Exception e) when (GameLoop.CatchFaults)
        {
            GameLoop.ReportFault(this, e);
        }
    }
}
