using System.Diagnostics;

namespace Lumenhall.Engine;

/// <summary>
/// The live walkable surface of one agent kind ("" for the common one, "Player" for the player's,
/// or any name the scene uses), and its rebuilds.
/// <para>
/// A rebuild copies the floors and obstacles of the world on the main thread
/// (<see cref="NavSurfaceSource.FromWorld"/>) and rasterises them on a worker thread; the game calls
/// <see cref="Poll"/> once a frame, which swaps the finished surface in on the main thread. Agents
/// notice the new <see cref="Version"/> and plan their paths again. Obstacles and floors do not
/// request rebuilds themselves: whoever changes the walkable ground asks for one.
/// </para>
/// </summary>
public sealed class NavMesh
{
    private static readonly Dictionary<string, NavMesh> Kinds = new(StringComparer.Ordinal);

    private Task<Outcome>? _pending;
    private FloorLayer? _floorLayer;
    private NavBuildSettings _settings = new();

    private NavMesh(string kind) => Kind = kind;

    /// <summary>The surface shared by agents that name no kind.</summary>
    public static NavMesh Default => ForKind(string.Empty);

    /// <summary>The surface of an agent kind, made on first use.</summary>
    public static NavMesh ForKind(string? kind)
    {
        kind ??= string.Empty;
        if (!Kinds.TryGetValue(kind, out var mesh))
        {
            mesh = new NavMesh(kind);
            Kinds.Add(kind, mesh);
        }

        return mesh;
    }

    public string Kind { get; }

    /// <summary>Build settings for the next rebuild.</summary>
    public NavBuildSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
        }
    }

    /// <summary>The current surface; null before the first build and after <see cref="Clear"/>.</summary>
    public NavSurface? Surface { get; private set; }

    /// <summary>Changes whenever <see cref="Surface"/> is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>True from <see cref="RequestRebuild"/> until <see cref="Poll"/> has taken its result.</summary>
    public bool IsBuilding => _pending != null;

    /// <summary>Worker time of the last finished build, in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Why the last build failed, or null when it succeeded.</summary>
    public string? LastError { get; private set; }

    /// <summary>Starts a rebuild from the world as it is now. A rebuild already running is
    /// superseded: its result is dropped and only this one is swapped in.</summary>
    public void RequestRebuild()
    {
        var source = NavSurfaceSource.FromWorld(Kind);
        var settings = _settings;
        var layer = _floorLayer;
        _pending = Task.Run(() => Run(source, settings, layer));
    }

    /// <summary>
    /// Called once a frame on the main thread. When the running rebuild has finished, swaps its
    /// surface in and returns true (once per rebuild). A failed rebuild keeps the old surface, logs
    /// the reason, sets <see cref="LastError"/> and returns false.
    /// </summary>
    public bool Poll()
    {
        var task = _pending;
        if (task == null || !task.IsCompleted)
        {
            return false;
        }

        _pending = null;
        if (!task.IsCompletedSuccessfully)
        {
            var error = task.Exception?.GetBaseException();
            Fail(error?.Message ?? "the build was cancelled");
            return false;
        }

        Apply(task.Result);
        return true;
    }

    /// <summary>Builds on the calling thread (first load, tests) and swaps the result in at once;
    /// a rebuild still running is dropped. Returns false, logging why, when the build fails.</summary>
    public bool BuildNow()
    {
        _pending = null;
        Outcome outcome;
        try
        {
            outcome = Run(NavSurfaceSource.FromWorld(Kind), _settings, _floorLayer);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Fail(e.Message);
            return false;
        }

        Apply(outcome);
        return true;
    }

    /// <summary>Puts a ready-made surface in place (tests, tools).</summary>
    public void SetSurface(NavSurface? surface)
    {
        _pending = null;
        Surface = surface;
        Version++;
    }

    /// <summary>Drops the surface (a scene is being left): agents wait with their paths pending
    /// until the next build.</summary>
    public void Clear()
    {
        _pending = null;
        _floorLayer = null;
        Surface = null;
        Version++;
    }

    /// <summary>Forgets every kind's surface and running rebuild.</summary>
    internal static void ResetAll()
    {
        foreach (var mesh in Kinds.Values)
        {
            mesh._pending = null;
        }

        Kinds.Clear();
    }

    private static Outcome Run(NavSurfaceSource source, NavBuildSettings settings, FloorLayer? layer)
    {
        long start = Stopwatch.GetTimestamp();
        var surface = NavBuilder.Build(source, settings, layer, out var newLayer);
        return new Outcome(surface, newLayer, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private void Apply(Outcome outcome)
    {
        Surface = outcome.Surface;
        _floorLayer = outcome.Layer;
        LastBuildMilliseconds = outcome.Milliseconds;
        LastError = null;
        Version++;
    }

    private void Fail(string message)
    {
        LastError = message;
        string name = Kind.Length == 0 ? "default" : Kind;
        Log.Error($"Navigation surface '{name}' was not rebuilt: {message}");
    }

    private sealed record Outcome(NavSurface Surface, FloorLayer Layer, double Milliseconds);
}
