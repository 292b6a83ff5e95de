using System.Runtime.CompilerServices;

namespace Lumenhall.Game;

/// <summary>
/// A publish/subscribe table keyed by a message id. Every handler registered for an id is called at
/// once, in registration order, on the sender's stack: no queue, no priority, no filtering.
/// </summary>
/// <remarks>
/// <para>The table is a dense array indexed by the id's integer value; each slot holds the id's
/// handlers as an immutable array. A slot is created on the first registration for its id and is
/// never removed, even when it becomes empty.</para>
/// <para>Registering and unregistering never change an array in place: they build a new array and
/// store it in the slot (copy on write). A dispatch reads the slot once, at its start, and walks the
/// array it read. That array is exactly the snapshot a copy of the handler list would have been, so
/// the rules are the same: a handler registered during a dispatch is not called by that dispatch, a
/// handler unregistered during a dispatch is still called by it, and a nested send reads the slot
/// afresh and so sees every change made so far. The price moves from every send (a list copy each
/// time) to the rare register and unregister calls; a send allocates nothing.</para>
/// <para>Dispatch does not shield handlers from each other: an exception thrown by a handler ends
/// the dispatch and reaches the sender.</para>
/// <para>Main thread only; nothing is locked.</para>
/// </remarks>
/// <typeparam name="TId">The message id enumeration; its underlying type must be <see cref="int"/>
/// and its members non-negative.</typeparam>
/// <typeparam name="TSend">The concrete bus, the singleton this table lives in.</typeparam>
public abstract class BaseSend<TId, TSend> : Singleton<TSend>
    where TId : struct, Enum
    where TSend : BaseSend<TId, TSend>, new()
{
    /// <summary>One past the largest id: the length of <see cref="broadcastTable"/>.</summary>
    private static readonly int Capacity = ComputeCapacity();

    /// <summary>Handlers by id value; null where nothing was ever registered.</summary>
    private readonly Entry[]?[] broadcastTable = new Entry[]?[Capacity];

    /// <summary>The same lists as <see cref="broadcastTable"/>, each handler in its argument-array
    /// form: what a send of an argument array walks. Both are replaced together.</summary>
    private readonly BroadcastCallBack[]?[] _boxedTable = new BroadcastCallBack[]?[Capacity];

    /// <summary>How many handlers of each id take typed arguments; a typed send to an id with none
    /// goes the argument-array way at once.</summary>
    private readonly int[] _typedCount = new int[Capacity];

    /// <summary>The owned subscriptions of each owner, in subscription order.</summary>
    private readonly Dictionary<object, List<(int Index, Entry Entry)>> _owned = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds the handler at the end of the id's list, unless an equal handler (same target,
    /// same method) is already in it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The id is not a member of <typeparamref name="TId"/>'s range.</exception>
    /// <exception cref="ArgumentException">The handler combines several methods.</exception>
    public void Register(TId id, BroadcastCallBack callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(id, callback, new Entry(callback, callback, null));
    }

    /// <summary>Removes the first unowned handler equal to the given one from the id's list; does
    /// nothing when the id has no list or no equal handler.</summary>
    public void Unregister(TId id, BroadcastCallBack callback)
    {
        if (callback == null)
        {
            return;
        }

        int index = IndexOf(id);
        if ((uint)index >= (uint)broadcastTable.Length)
        {
            return;
        }

        var current = broadcastTable[index];
        if (current == null)
        {
            return;
        }

        for (int at = 0; at < current.Length; at++)
        {
            if (current[at].Owner == null && current[at].Handler.Equals(callback))
            {
                RemoveAt(index, at);
                return;
            }
        }
    }

    /// <summary>An owned subscription with the argument array (for messages whose arguments vary
    /// in number); see <see cref="Subscribe(object, TId, Action)"/>.</summary>
    public void Subscribe(object owner, TId id, BroadcastCallBack handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddOwned(owner, id, handler, new Entry(handler, handler, owner));
    }

    /// <summary>
    /// Adds a handler owned by <paramref name="owner"/> at the end of the id's list, in the same list
    /// and order as <see cref="Register"/>; <see cref="RemoveOwned"/> removes every handler of the
    /// owner at once. The same owner and handler twice for one id is one subscription.
    /// </summary>
    /// <exception cref="ArgumentException">The handler combines several methods.</exception>
    public void Subscribe(object owner, TId id, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddOwned(owner, id, handler, new Entry(handler, _ => handler(), owner));
    }

    /// <summary>An owned subscription taking the message's first argument as <typeparamref name="T"/>.
    /// A send with that argument type reaches it without boxing; an argument array is read with
    /// <see cref="Send.Arg{T}"/> rules (a missing or mistyped argument throws).</summary>
    public void Subscribe<T>(object owner, TId id, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddOwned(owner, id, handler, new Entry(handler, objs => handler(Send.Arg<T>(objs, 0)), owner));
    }

    /// <summary>An owned subscription taking the message's first two arguments.</summary>
    public void Subscribe<T1, T2>(object owner, TId id, Action<T1, T2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddOwned(owner, id, handler, new Entry(handler, objs => handler(Send.Arg<T1>(objs, 0), Send.Arg<T2>(objs, 1)), owner));
    }

    /// <summary>An owned subscription taking the message's first three arguments.</summary>
    public void Subscribe<T1, T2, T3>(object owner, TId id, Action<T1, T2, T3> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        AddOwned(owner, id, handler,
            new Entry(handler, objs => handler(Send.Arg<T1>(objs, 0), Send.Arg<T2>(objs, 1), Send.Arg<T3>(objs, 2)), owner));
    }

    /// <summary>Removes every handler <paramref name="owner"/> subscribed, from every id; nothing when
    /// it has none. The same copy-on-write rules as <see cref="Unregister"/> hold.</summary>
    public void RemoveOwned(object owner)
    {
        if (owner == null || !_owned.Remove(owner, out var list))
        {
            return;
        }

        foreach (var (index, entry) in list)
        {
            var current = broadcastTable[index];
            int at = current == null ? -1 : Array.IndexOf(current, entry);
            if (at >= 0)
            {
                RemoveAt(index, at);
            }
        }
    }

    /// <summary>How many handlers <paramref name="owner"/> has subscribed.</summary>
    public int SubscriptionCount(object owner) => owner != null && _owned.TryGetValue(owner, out var list) ? list.Count : 0;

    /// <summary>Calls every handler of the id, in registration order, with the same argument array.
    /// Returns at once when nothing was ever registered for the id.</summary>
    public void Dispatch(TId id, object[] objs)
    {
        int index = IndexOf(id);
        if ((uint)index >= (uint)_boxedTable.Length)
        {
            return;
        }

        var handlers = _boxedTable[index];
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers)
        {
            handler(objs);
        }
    }

    /// <summary>A message without arguments: typed handlers are called directly, the others get
    /// <paramref name="noArgs"/>.</summary>
    public void DispatchEmpty(TId id, object[] noArgs)
    {
        var handlers = Snapshot(id);
        if (handlers == null)
        {
            return;
        }

        foreach (var entry in handlers)
        {
            if (entry.Handler.GetType() == typeof(Action))
            {
                Unsafe.As<Action>(entry.Handler)();
            }
            else
            {
                entry.Boxed(noArgs);
            }
        }
    }

    /// <summary>A message with one argument. A handler subscribed for exactly that argument type is called
    /// with it; any other handler gets an argument array, built (boxing the value) once for the
    /// dispatch and only when such a handler is there.</summary>
    public void Dispatch<T>(TId id, T a)
    {
        var handlers = Snapshot(id);
        if (handlers == null || handlers.Length == 0)
        {
            return;
        }

        if (_typedCount[IndexOf(id)] == 0)
        {
            Dispatch(id, [a!]);
            return;
        }

        object[]? objs = null;
        foreach (var entry in handlers)
        {
            if (entry.Handler.GetType() == typeof(Action<T>))
            {
                Unsafe.As<Action<T>>(entry.Handler)(a);
            }
            else
            {
                entry.Boxed(objs ??= [a!]);
            }
        }
    }

    /// <summary>A message with two arguments; see <see cref="Dispatch{T}(TId, T)"/>.</summary>
    public void Dispatch<T1, T2>(TId id, T1 a, T2 b)
    {
        var handlers = Snapshot(id);
        if (handlers == null || handlers.Length == 0)
        {
            return;
        }

        if (_typedCount[IndexOf(id)] == 0)
        {
            Dispatch(id, [a!, b!]);
            return;
        }

        object[]? objs = null;
        foreach (var entry in handlers)
        {
            if (entry.Handler.GetType() == typeof(Action<T1, T2>))
            {
                Unsafe.As<Action<T1, T2>>(entry.Handler)(a, b);
            }
            else
            {
                entry.Boxed(objs ??= [a!, b!]);
            }
        }
    }

    /// <summary>A message with three arguments; see <see cref="Dispatch{T}(TId, T)"/>.</summary>
    public void Dispatch<T1, T2, T3>(TId id, T1 a, T2 b, T3 c)
    {
        var handlers = Snapshot(id);
        if (handlers == null || handlers.Length == 0)
        {
            return;
        }

        if (_typedCount[IndexOf(id)] == 0)
        {
            Dispatch(id, [a!, b!, c!]);
            return;
        }

        object[]? objs = null;
        foreach (var entry in handlers)
        {
            if (entry.Handler.GetType() == typeof(Action<T1, T2, T3>))
            {
                Unsafe.As<Action<T1, T2, T3>>(entry.Handler)(a, b, c);
            }
            else
            {
                entry.Boxed(objs ??= [a!, b!, c!]);
            }
        }
    }

    /// <summary>Handlers registered for every id together, owned or not (a count that grows over a
    /// long session means something subscribes without ever unsubscribing).</summary>
    public int HandlerCount
    {
        get
        {
            int n = 0;
            foreach (var list in broadcastTable)
            {
                n += list?.Length ?? 0;
            }

            return n;
        }
    }

    /// <summary>True once a list exists for the id (it stays, even when emptied).</summary>
    public bool HasEntry(TId id)
    {
        int index = IndexOf(id);
        return (uint)index < (uint)broadcastTable.Length && broadcastTable[index] != null;
    }

    /// <summary>The id's handlers in registration order (empty when there are none), read-only. The
    /// list is a snapshot: later registrations do not change it.</summary>
    public IReadOnlyList<BroadcastCallBack> HandlersOf(TId id)
    {
        int index = IndexOf(id);
        if ((uint)index >= (uint)broadcastTable.Length)
        {
            return [];
        }

        var handlers = broadcastTable[index];
        if (handlers == null)
        {
            return [];
        }

        var list = new BroadcastCallBack[handlers.Length];
        for (int i = 0; i < handlers.Length; i++)
        {
            list[i] = handlers[i].Handler as BroadcastCallBack ?? handlers[i].Boxed;
        }

        return Array.AsReadOnly(list);
    }

    /// <summary>The id's handler array as it is now: the dispatch's snapshot (changes made by the
    /// handlers replace the slot's array and leave this one as it was).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Entry[]? Snapshot(TId id)
    {
        int index = IndexOf(id);
        return (uint)index < (uint)broadcastTable.Length ? broadcastTable[index] : null;
    }

    private void AddOwned(object owner, TId id, Delegate handler, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Add(id, handler, entry) is int index)
        {
            if (!_owned.TryGetValue(owner, out var list))
            {
                list = [];
                _owned[owner] = list;
            }

            list.Add((index, entry));
        }
    }

    /// <summary>Appends the entry to the id's list; null when an equal handler of the same owner
    /// is already there.</summary>
    private int? Add(TId id, Delegate handler, Entry entry)
    {
        if (!handler.HasSingleTarget)
        {
            throw new ArgumentException(
                $"a handler for {id} must be one method, not a combination of {handler.GetInvocationList().Length}",
                nameof(handler));
        }

        int index = IndexOf(id);
        if ((uint)index >= (uint)broadcastTable.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, $"{typeof(TId).Name} has no message id {index}");
        }

        var current = broadcastTable[index];
        if (current == null)
        {
            Store(index, [entry]);
            return index;
        }

        foreach (var e in current)
        {
            if (ReferenceEquals(e.Owner, entry.Owner) && e.Handler.Equals(handler))
            {
                return null;
            }
        }

        var next = new Entry[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = entry;
        Store(index, next);
        return index;
    }

    private void RemoveAt(int index, int at)
    {
        var current = broadcastTable[index]!;
        if (current.Length == 1)
        {
            Store(index, []);
            return;
        }

        var next = new Entry[current.Length - 1];
        Array.Copy(current, 0, next, 0, at);
        Array.Copy(current, at + 1, next, at, current.Length - at - 1);
        Store(index, next);
    }

    /// <summary>Replaces an id's list in both tables (never in place: a dispatch walking the old
    /// arrays is not disturbed).</summary>
    private void Store(int index, Entry[] entries)
    {
        var boxed = new BroadcastCallBack[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            boxed[i] = entries[i].Boxed;
        }

        int typed = 0;
        foreach (var entry in entries)
        {
            if (entry.Handler is not BroadcastCallBack)
            {
                typed++;
            }
        }

        broadcastTable[index] = entries;
        _boxedTable[index] = boxed;
        _typedCount[index] = typed;
    }

    /// <summary>One handler in an id's list: the handler as given, the form that takes the argument
    /// array, and its owner (null for <see cref="Register"/>).</summary>
    private sealed class Entry(Delegate handler, BroadcastCallBack boxed, object? owner)
    {
        public readonly Delegate Handler = handler;
        public readonly BroadcastCallBack Boxed = boxed;
        public readonly object? Owner = owner;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int IndexOf(TId id) => Unsafe.As<TId, int>(ref id);

    private static int ComputeCapacity()
    {
        if (Enum.GetUnderlyingType(typeof(TId)) != typeof(int))
        {
            throw new NotSupportedException($"message ids must be an int enumeration; {typeof(TId).Name} is not");
        }

        int max = -1;
        foreach (var value in Enum.GetValues<TId>())
        {
            int index = IndexOf(value);
            if (index < 0)
            {
                throw new NotSupportedException($"message id {typeof(TId).Name}.{value} is negative");
            }

            max = Math.Max(max, index);
        }

        return max + 1;
    }
}
