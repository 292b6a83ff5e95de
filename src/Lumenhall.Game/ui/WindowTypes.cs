using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The layer a window is sorted onto; later layers draw over earlier ones.</summary>
public enum WindowType
{
    Normal = 0,
    Modal = 1,
    Tips = 2,
    System = 3,
}

/// <summary>How a window appears (and, as its close animation, disappears).</summary>
public enum OpenAnimType
{
    None = 0,

    /// <summary>Moves between <see cref="WindowInfo.defaultPos"/> and <see cref="WindowInfo.openPos"/>.</summary>
    Position = 1,
    Scale = 2,
    Alpha = 3,
    ScaleAndAlpha = 4,

    /// <summary>Left to the window itself; the framework plays nothing.</summary>
    Custom = 5,
}

/// <summary>Whether a pooled dimming mask is free or lies behind a window.</summary>
public enum UIMaskState
{
    None = 0,
    Use = 1,
}

/// <summary>
/// The settings of a window, given by its window template: its layer, its open and close
/// animations and their time, whether tapping outside it closes it, whether it dims what lies
/// behind it, the two local positions a <see cref="OpenAnimType.Position"/> animation moves between,
/// and its group (opening a window of a group other than 0 closes the open window of that group).
/// </summary>
public sealed class WindowInfo : Component
{
    public WindowType windowType = WindowType.Normal;
    public OpenAnimType openAnimType = OpenAnimType.None;
    public OpenAnimType closeAnimType = OpenAnimType.None;

    /// <summary>Seconds of real (unscaled) time an open or close animation takes.</summary>
    public float animTime = 0.3f;

    /// <summary>Tapping anywhere outside the window's content closes it.</summary>
    public bool closeOnEmpty;

    /// <summary>A dimming mask lies behind the window while it is open.</summary>
    public bool mask;

    public Vector3 defaultPos;
    public Vector3 openPos;
    public int group;

    /// <summary>The animation time made safe to play: negative or not a number counts as none.</summary>
    public float SafeAnimTime => float.IsFinite(animTime) && animTime > 0f ? animTime : 0f;
}
