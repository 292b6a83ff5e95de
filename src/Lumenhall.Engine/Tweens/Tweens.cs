namespace Lumenhall.Engine;

/// <summary>
/// The tween runner and the ways to make tweens. <see cref="GameLoop.Step"/> ticks every active
/// tween once a frame after the routines: game-time tweens by the scaled frame time (they stand
/// still while <see cref="Time.TimeScale"/> is 0), unscaled ones by the real frame time. Tweens
/// made or killed by callbacks during a tick are fine: new ones start on the next tick. A fault in
/// a tween or its callbacks is logged as an ERROR and kills that tween; the others go on.
/// </summary>
public static partial class Tweens
{
    private static readonly List<Tween> Active = new();
    private static readonly List<Tween> Added = new();

    /// <summary>Tweens running on their own (not inside a sequence) and not yet killed.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++)
            {
                n += IsRunnable(Active[i]) ? 1 : 0;
            }

            for (int i = 0; i < Added.Count; i++)
            {
                n += IsRunnable(Added[i]) ? 1 : 0;
            }

            return n;
        }
    }

    internal static void Register(Tween tween) => Added.Add(tween);

    /// <summary>Kills <paramref name="tween"/> (null is ignored); see <see cref="Tween.Kill"/>.</summary>
    public static void Kill(Tween? tween, bool complete = false) => tween?.Kill(complete);

    /// <summary>Kills every running tween whose target is <paramref name="target"/> (for a scene
    /// object, also those on its transform); returns how many. Tweens inside sequences are left to
    /// their sequence.</summary>
    public static int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(static (t, key) => t.IsFor(key), target, complete);
    }

    /// <summary>Kills every running tween with the given id; returns how many.</summary>
    public static int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(static (t, key) => Equals(t.Id, key), id, complete);
    }

    /// <summary>True while a tween of <paramref name="target"/> is running.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Any(Active, target) || Any(Added, target);

        static bool Any(List<Tween> list, object target)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (IsRunnable(list[i]) && !list[i].Completed && list[i].IsFor(target))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Kills every tween.</summary>
    public static void KillAll(bool complete = false) => KillWhere(static (_, _) => true, string.Empty, complete);

    private static int KillWhere(Func<Tween, object, bool> match, object key, bool complete)
    {
        // Killing may run callbacks that make or kill tweens: work on a copy.
        var found = new List<Tween>();
        Collect(Active, match, key, found);
        Collect(Added, match, key, found);
        for (int i = 0; i < found.Count; i++)
        {
            found[i].Kill(complete);
        }

        return found.Count;

        static void Collect(List<Tween> list, Func<Tween, object, bool> match, object key, List<Tween> found)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (IsRunnable(t) && match(t, key) && !found.Contains(t))
                {
                    found.Add(t);
                }
            }
        }
    }

    private static bool IsRunnable(Tween t) => !t.Killed && t.Parent == null;

    internal static void Tick(float scaledDelta, float unscaledDelta)
    {
        for (int i = 0; i < Added.Count; i++)
        {
            if (IsRunnable(Added[i]))
            {
                Active.Add(Added[i]);
            }
        }

        Added.Clear();
        try
        {
            int count = Active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = Active[i];
                if (t.Killed || t.Parent != null || t.Paused || t.Completed)
                {
                    continue;
                }

                float dt = t.Unscaled ? unscaledDelta : scaledDelta;
                if (!(dt > 0f))
                {
                    continue;
                }

                try
                {
                    t.SetPosition(t.Position + dt);
                    if (t.Completed && t.AutoKill)
                    {
                        t.MarkKilled();
                    }
                }
                catch (Exception e)
                {
                    t.KillQuietly();
                    if (!GameLoop.CatchFaults)
                    {
                        throw;
                    }

                    GameLoop.ReportFault($"tween {t.Describe()}", e);
                }
            }
        }
        finally
        {
            Active.RemoveAll(static t => t.Killed || t.Parent != null);
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < Active.Count; i++)
        {
            Active[i].KillQuietly();
        }

        for (int i = 0; i < Added.Count; i++)
        {
            Added[i].KillQuietly();
        }

        Active.Clear();
        Added.Clear();
    }
}
