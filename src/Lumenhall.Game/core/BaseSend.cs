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
    protected readonly BroadcastCallBack[]?[] broadcastTable = new BroadcastCallBack[]?[Capacity];

    /// <summary>Adds the handler at the end of the id's list, unless an equal handler (same target,
    /// same method) is already in it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The id is not a member of <typeparamref name="TId"/>'s range.</exception>
    /// <exception cref="ArgumentException">The handler combines several methods.</exception>
    public void Register(TId id, BroadcastCallBack callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!callback.HasSingleTarget)
        {
            throw new ArgumentException(
                $"a handler for {id} must be one method, not a combination of {callback.GetInvocationList().Length}",
                nameof(callback));
        }

        int index = IndexOf(id);
        if ((uint)index >= (uint)broadcastTable.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, $"{typeof(TId).Name} has no message id {index}");
        }

        var current = broadcastTable[index];
        if (current == null)
        {
            broadcastTable[index] = [callback];
            return;
        }

        if (Array.IndexOf(current, callback) >= 0)
        {
            return;
        }

        var next = new BroadcastCallBack[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = callback;
        broadcastTable[index] = next;
    }

    /// <summary>Removes the first handler equal to the given one from the id's list; does nothing when
    /// the id has no list or no equal handler.</summary>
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

        int at = Array.IndexOf(current, callback);
        if (at < 0)
        {
            return;
        }

        if (current.Length == 1)
        {
            broadcastTable[index] = [];
            return;
        }

        var next = new BroadcastCallBack[current.Length - 1];
        Array.Copy(current, 0, next, 0, at);
        Array.Copy(current, at + 1, next, at, current.Length - at - 1);
        broadcastTable[index] = next;
    }

    /// <summary>Calls every handler of the id, in registration order, with the same argument array.
    /// Returns at once when nothing was ever registered for the id.</summary>
    public void Dispatch(TId id, object[] objs)
    {
        int index = IndexOf(id);
        if ((uint)index >= (uint)broadcastTable.Length)
        {
            return;
        }

        // The array read here is this dispatch's snapshot: changes made by the handlers replace the
        // slot's array and leave this one as it was.
        var handlers = broadcastTable[index];
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers)
        {
            handler(objs);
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
        return handlers == null ? [] : Array.AsReadOnly(handlers);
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
