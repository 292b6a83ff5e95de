namespace Lumenhall.Game;

/// <summary>
/// The game's message bus. Managers, scene components and windows never reach into each other:
/// they send a <see cref="SendType"/> with its arguments, and every handler registered for that id
/// runs at once, nested inside the sender's call, in registration order (for managers that is
/// their boot order).
/// </summary>
/// <remarks>
/// Managers register in <c>InitMsg()</c> for the whole run and unregister in <c>ClearMsg()</c>;
/// windows register when they open and unregister when they close; scene components register when
/// they are created or initialised. See <see cref="BaseSend{TId, TSend}"/> for the dispatch rules
/// and why a send allocates nothing.
/// </remarks>
public sealed class Send : BaseSend<SendType, Send>
{
    /// <summary>The shared argument array of a message without arguments.</summary>
    public static readonly object[] NoArgs = [];

    /// <summary>Adds the handler at the end of the id's list unless an equal one (same object, same
    /// method) is already there.</summary>
    public static void RegisterMsg(SendType type, BroadcastCallBack callback) => Instance.Register(type, callback);

    /// <summary>Removes the first handler equal to the given one; nothing when there is none.</summary>
    public static void UnregisterMsg(SendType type, BroadcastCallBack callback) => Instance.Unregister(type, callback);

    /// <summary>Sends a message without arguments (handlers that take the argument array get
    /// <see cref="NoArgs"/>).</summary>
    public static void SendMsg(SendType type) => Instance.DispatchEmpty(type, NoArgs);

    /// <summary>Sends a message with one argument, in the same order to the same handlers as the
    /// array form. A handler subscribed for <typeparamref name="T"/> gets it unboxed; an argument
    /// array is built once, only when a handler that reads one is there.</summary>
    public static void SendMsg<T>(SendType type, T a) => Instance.Dispatch(type, a);

    /// <summary>Sends a message with two arguments; see <see cref="SendMsg{T}(SendType, T)"/>.</summary>
    public static void SendMsg<T1, T2>(SendType type, T1 a, T2 b) => Instance.Dispatch(type, a, b);

    /// <summary>Sends a message with three arguments; see <see cref="SendMsg{T}(SendType, T)"/>.</summary>
    public static void SendMsg<T1, T2, T3>(SendType type, T1 a, T2 b, T3 c) => Instance.Dispatch(type, a, b, c);

    /// <summary>Subscribes a handler without arguments, owned by <paramref name="owner"/>: one
    /// <see cref="UnsubscribeAll"/> removes it with the owner's other handlers.</summary>
    public static void On(object owner, SendType type, Action handler) => Instance.Subscribe(owner, type, handler);

    /// <summary>Subscribes an owned handler of the message's first argument.</summary>
    public static void On<T>(object owner, SendType type, Action<T> handler) => Instance.Subscribe(owner, type, handler);

    /// <summary>Subscribes an owned handler of the message's first two arguments.</summary>
    public static void On<T1, T2>(object owner, SendType type, Action<T1, T2> handler) => Instance.Subscribe(owner, type, handler);

    /// <summary>Subscribes an owned handler of the message's first three arguments.</summary>
    public static void On<T1, T2, T3>(object owner, SendType type, Action<T1, T2, T3> handler) =>
        Instance.Subscribe(owner, type, handler);

    /// <summary>Subscribes an owned handler of the whole argument array (messages whose number of
    /// arguments varies).</summary>
    public static void OnArgs(object owner, SendType type, BroadcastCallBack handler) => Instance.Subscribe(owner, type, handler);

    /// <summary>Removes every handler <paramref name="owner"/> subscribed with <c>On</c>.</summary>
    public static void UnsubscribeAll(object owner) => Instance.RemoveOwned(owner);

    /// <summary>Sends a message: every handler of the id is called with <paramref name="objs"/>, in
    /// registration order, before this returns. A handler's exception ends the dispatch and is
    /// thrown here.</summary>
    public static void SendMsg(SendType type, params object[] objs) => Instance.Dispatch(type, objs ?? NoArgs);

    /// <summary>
    /// Argument <paramref name="index"/> of a message, as <typeparamref name="T"/>. A missing
    /// argument or one of another type fails with a message naming the index and both types.
    /// </summary>
    /// <exception cref="ArgumentException">The argument is missing or not a <typeparamref name="T"/>.</exception>
    public static T Arg<T>(object[] objs, int index)
    {
        ArgumentNullException.ThrowIfNull(objs);
        if ((uint)index >= (uint)objs.Length)
        {
            throw new ArgumentException(
                $"message argument {index} is missing: the message carries {objs.Length} argument(s)", nameof(index));
        }

        object value = objs[index];
        if (value is T typed)
        {
            return typed;
        }

        if (value == null && default(T) == null)
        {
            return default!;
        }

        string actual = value == null ? "null" : value.GetType().Name;
        throw new ArgumentException($"message argument {index} is {actual}, not {typeof(T).Name}", nameof(objs));
    }
}
