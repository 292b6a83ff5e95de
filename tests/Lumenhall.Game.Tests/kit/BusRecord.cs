namespace Lumenhall.Game.Tests;

/// <summary>Records messages of the bus into a test's list, from now on, in the order they are sent.</summary>
internal static class BusRecord
{
    /// <summary>Every message of <paramref name="types"/> is added to <paramref name="sent"/> with
    /// its argument array. The list owns the subscriptions (<c>Send.UnsubscribeAll(sent)</c> ends them).</summary>
    public static List<(SendType Type, object[] Args)> Into(List<(SendType Type, object[] Args)> sent, params SendType[] types)
    {
        ArgumentNullException.ThrowIfNull(sent);
        foreach (var type in types)
        {
            Send.OnArgs(sent, type, new Entry(sent, type).On);
        }

        return sent;
    }

    private sealed class Entry(List<(SendType Type, object[] Args)> sent, SendType type)
    {
        public void On(object[] objs) => sent.Add((type, objs));
    }
}
