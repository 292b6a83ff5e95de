namespace Lumenhall.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Items are placed when added:
/// <see cref="Append"/> after everything so far, <see cref="Join"/> at the start of the item added
/// last, <see cref="Insert"/> at a given time. A tween added to a sequence belongs to it: it is no
/// longer ticked on its own, its own pause and time source are ignored, and it reads its start
/// values when the sequence reaches it. Killing it removes it from the timeline. Items can be added
/// only until the sequence starts or is nested in another one; configure a tween (delay, loops)
/// before adding it. Callbacks run when the play head passes their time going forwards (also on each
/// new loop; not while a Yoyo cycle plays backwards). Incremental loops restart. A tween inside calls
/// OnComplete each time the timeline passes its end, OnKill only when killed by hand. The default
/// ease of a sequence is Linear.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastStart;
    private double _previous = -1;
    private int _timelineCycle = -1;
    private bool _locked;

    internal Sequence()
        : base(0f)
    {
        EaseKind = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween) => Place(DurationSeconds, tween);

    /// <summary>Adds <paramref name="tween"/> to run together with the item added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the sequence start.</summary>
    public Sequence Insert(float seconds, Tween tween) => Place(Math.Max(0f, seconds), tween);

    /// <summary>Waits <paramref name="seconds"/> after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        DurationSeconds += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureOpen();
        float s = Math.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += s;
            _items[i] = item;
        }

        _lastStart += s;
        DurationSeconds += s;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> after everything so far.</summary>
    public Sequence AppendCallback(Action action) => PlaceCallback(DurationSeconds, action);

    /// <summary>Calls <paramref name="action"/> at <paramref name="seconds"/> from the sequence start.</summary>
    public Sequence InsertCallback(float seconds, Action action) => PlaceCallback(Math.Max(0f, seconds), action);

    /// <summary>Calls <paramref name="action"/> at the start, before everything else placed at 0.</summary>
    public Sequence PrependCallback(Action action)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(action);
        _items.Insert(0, new Item(0, null, action));
        return this;
    }

    private Sequence Place(double start, Tween tween)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this)
        {
            throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        }

        if (tween.Parent != null)
        {
            throw new ArgumentException($"{tween.Describe()} already belongs to a sequence", nameof(tween));
        }

        if (tween.Killed || tween.Started)
        {
            throw new ArgumentException($"{tween.Describe()} has already started or been killed", nameof(tween));
        }

        if (tween.LoopCount < 0)
        {
            tween.LoopCount = 1; // a nested tween cannot run for ever
        }

        if (tween is Sequence nested)
        {
            nested._locked = true;
        }

        tween.Parent = this;
        Add(new Item(start, tween, null));
        _lastStart = start;
        DurationSeconds = (float)Math.Max(DurationSeconds, start + tween.FullDuration);
        return this;
    }

    private Sequence PlaceCallback(double time, Action action)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(action);
        Add(new Item(time, null, action));
        _lastStart = time;
        DurationSeconds = (float)Math.Max(DurationSeconds, time);
        return this;
    }

    private void Add(Item item)
    {
        // Keep items ordered by start time; equal times keep the order of adding.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start)
        {
            i--;
        }

        _items.Insert(i, item);
    }

    private void EnsureOpen()
    {
        if (_locked || Started || Killed)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started, been nested or been killed");
        }
    }

    protected override void Capture() => _locked = true;

    protected override void Apply(float eased, int cycle)
    {
        double now = eased * (double)DurationSeconds;
        if (Loop == LoopType.Yoyo)
        {
            cycle = 0; // a Yoyo timeline turns round instead of starting again
        }

        if (cycle != _timelineCycle)
        {
            if (_timelineCycle >= 0)
            {
                RunBackwards(0);
                _previous = -1;
            }

            _timelineCycle = cycle;
        }

        if (now >= _previous)
        {
            RunForwards(now);
        }
        else
        {
            RunBackwards(now);
        }

        _previous = now;
    }

    private void RunForwards(double now)
    {
        double previous = _previous;
        for (int i = 0; i < _items.Count && !Killed; i++)
        {
            var item = _items[i];
            if (item.Start > now)
            {
                break;
            }

            if (item.Callback != null)
            {
                if (previous < item.Start)
                {
                    item.Callback();
                }

                continue;
            }

            var tween = item.Tween!;
            if (tween.Killed || tween.Completed)
            {
                continue;
            }

            tween.SetPosition(Math.Min(now - item.Start, tween.FullDuration));
        }
    }

    private void RunBackwards(double now)
    {
        for (int i = _items.Count - 1; i >= 0 && !Killed; i--)
        {
            var tween = _items[i].Tween;
            if (tween == null || tween.Killed || !tween.Started)
            {
                continue;
            }

            double local = Math.Clamp(now - _items[i].Start, 0, tween.FullDuration);
            if (local < tween.Position)
            {
                tween.SetPosition(local);
            }
        }
    }

    private protected override void Rewound() => _previous = -1;

    internal override void KillQuietly()
    {
        base.KillQuietly();
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Tween?.KillQuietly();
        }
    }

    private struct Item
    {
        public double Start;
        public readonly Tween? Tween;
        public readonly Action? Callback;

        public Item(double start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }
    }
}
