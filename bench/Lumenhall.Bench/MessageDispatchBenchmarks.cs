using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Cost of one message send on the game's bus: to ten handlers, to one, and to an id nobody
/// listens to. The arguments are built once, so the figures are the bus's own; the boxed variant
/// shows what a sender pays when it boxes a fresh position each frame. The list-copy variant is the
/// plain design that copies the handler list on every send, kept for comparison. The typed variants
/// send a value to ten owned typed handlers (nothing boxed), and to ten handlers of the array form
/// (the array is built once per send).
/// </summary>
[MemoryDiagnoser]
public class MessageDispatchBenchmarks
{
    private readonly object[] _args = [Vector3.One];
    private readonly ListCopyBus _listCopy = new();
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Engine.Engine.Reset();
        for (int i = 0; i < 10; i++)
        {
            var handler = new Handler(this);
            Send.RegisterMsg(SendType.PlayerMove, handler.OnMsg);
            _listCopy.Register(handler.OnMsg);
        }

        Send.RegisterMsg(SendType.JoyStickDrag, new Handler(this).OnMsg);
        for (int i = 0; i < 10; i++)
        {
            var handler = new Handler(this);
            Send.On<Vector3>(handler, SendType.ArrowTargetChange, handler.OnPos);
        }
    }

    [Benchmark(Baseline = true)]
    public void TenHandlers() => Send.SendMsg(SendType.PlayerMove, _args);

    [Benchmark]
    public void OneHandler() => Send.SendMsg(SendType.JoyStickDrag, _args);

    [Benchmark]
    public void NobodyListens() => Send.SendMsg(SendType.StuEating, _args);

    [Benchmark]
    public void TenHandlersBoxingFreshArgs() => Send.SendMsg(SendType.PlayerMove, Vector3.One);

    [Benchmark]
    public void TenTypedHandlersTypedSend() => Send.SendMsg(SendType.ArrowTargetChange, Vector3.One);

    [Benchmark]
    public void TenTypedHandlersArraySend() => Send.SendMsg(SendType.ArrowTargetChange, _args);

    [Benchmark]
    public void TenHandlersListCopyPerSend() => _listCopy.Dispatch(_args);

    private sealed class Handler(MessageDispatchBenchmarks owner)
    {
        public void OnMsg(object[] objs) => owner._calls++;

        public void OnPos(Vector3 p) => owner._calls++;
    }

    /// <summary>A handler list copied into a new list on every send.</summary>
    private sealed class ListCopyBus
    {
        private readonly List<BroadcastCallBack> _handlers = new();

        public void Register(BroadcastCallBack handler) => _handlers.Add(handler);

        public void Dispatch(object[] objs)
        {
            var snapshot = new List<BroadcastCallBack>(_handlers);
            foreach (var handler in snapshot)
            {
                handler(objs);
            }
        }
    }
}
