namespace Lumenhall.Engine;

/// <summary>A named moment of a clip, placed by fraction of its length (0 = start, 1 = end).</summary>
public readonly record struct ClipEventMark(float Fraction, string Name);

/// <summary>
/// A procedural animation: a length, whether it loops, a pose function that moves the target's
/// limbs for a time in seconds (0 to <see cref="Length"/>), and named events at fractions of the
/// length. Clips are shared (register one under "Animation/…" with <see cref="Assets.Register"/>);
/// what a particular player adds on top — speed, its own events, end callbacks — lives in its
/// <see cref="AnimatorState"/>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipEventMark> _events = new();

    public AnimationClip(string name, float length, bool loop = false, Action<SceneObject, float>? apply = null)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip {name}: the length must be a positive number of seconds");
        }

        Name = name ?? string.Empty;
        Length = length;
        Loop = loop;
        Apply = apply;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Poses the target (the animator's object) at a time in seconds; may be null for a
    /// clip that only keeps time.</summary>
    public Action<SceneObject, float>? Apply { get; }

    /// <summary>The clip's own events in order of fraction.</summary>
    public IReadOnlyList<ClipEventMark> Events => _events;

    /// <summary>Adds an event at a fraction of the length (0 to 1); returns the clip for chaining.</summary>
    public AnimationClip AddEvent(float fraction, string name)
    {
        Insert(_events, CheckFraction(fraction, Name), name);
        return this;
    }

    /// <summary>The clip registered under a resource path, or null.</summary>
    public static AnimationClip? Load(string path) => Assets.Load<AnimationClip>(path);

    public override string ToString() => $"{Name} ({Length}s{(Loop ? ", loop" : string.Empty)})";

    internal static float CheckFraction(float fraction, string owner)
    {
        if (!(fraction >= 0f && fraction <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(fraction), fraction, $"{owner}: an event's fraction must be between 0 and 1");
        }

        return fraction;
    }

    /// <summary>Inserts keeping the list ordered by fraction; equal fractions keep the order added.</summary>
    internal static void Insert(List<ClipEventMark> list, float fraction, string name)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Fraction > fraction)
        {
            i--;
        }

        list.Insert(i, new ClipEventMark(fraction, name ?? string.Empty));
    }
}
