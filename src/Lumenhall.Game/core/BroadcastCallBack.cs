namespace Lumenhall.Game;

/// <summary>
/// A message handler: one method bound to its target object, taking the message's argument array.
/// </summary>
/// <remarks>
/// Two handlers are equal when they have the same target object and the same method, so a handler
/// built afresh from the same object and method equals the earlier one:
/// <code>
/// Send.RegisterMsg(SendType.GoldChange, OnGoldChange);   // in Init / when a window opens
/// Send.UnregisterMsg(SendType.GoldChange, OnGoldChange); // a fresh handler, equal to the first
/// </code>
/// Handlers should be methods. A lambda that captures locals or <c>this</c> gets a new closure
/// object each time the expression runs, so the handler given to unregister would not equal the
/// one registered and would stay registered; a lambda that captures nothing is cached by the
/// compiler and happens to equal itself, which is too fragile to rely on. A handler combines
/// exactly one method: the bus refuses combined (multicast) handlers.
/// </remarks>
/// <param name="objs">The arguments in the order listed for the message id; the same array is
/// shared by every handler of one dispatch and must not be changed.</param>
public delegate void BroadcastCallBack(object[] objs);
