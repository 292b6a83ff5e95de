using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The campus train's one clip, "Animation/train/train": the train's "body" runs along the
/// track (its object's local x axis) from <see cref="TrackReach"/> metres behind the station,
/// slowing into the station, stands there, and pulls away until it is as far ahead. The clip
/// loops, so the next train comes in from behind again.
/// </summary>
/// <remarks>
/// Fractions of the clip: 0 to <see cref="ArriveAt"/> coming in, to <see cref="LeaveAt"/> standing
/// at the station (the train pauses the clip on arrival for its wait), to 1 leaving.
/// </remarks>
public static class TrainClip
{
    public const string Path = Train.ClipDir + "train";

    /// <summary>Seconds at speed 1.</summary>
    public const float Length = 16f;

    /// <summary>Metres of track on each side of the station that the train runs.</summary>
    public const float TrackReach = 120f;

    public const float ArriveAt = 0.37f;
    public const float LeaveAt = 0.6f;

    /// <summary>The moving child of the train object.</summary>
    public const string BodyName = "body";

    /// <summary>Registers the clip under <see cref="Path"/> unless it is there already; returns it.</summary>
    public static AnimationClip EnsureRegistered()
    {
        var clip = Assets.Load<AnimationClip>(Path);
        if (clip == null)
        {
            clip = new AnimationClip("train", Length, loop: true, apply: Pose);
            Assets.Register(Path, clip);
        }

        return clip;
    }

    /// <summary>Where the body stands along the track at a fraction of the clip: negative behind
    /// the station, 0 at it, positive ahead.</summary>
    public static float TrackOffset(float fraction)
    {
        float f = Math.Clamp(fraction, 0f, 1f);
        if (f < ArriveAt)
        {
            float rest = 1f - (f / ArriveAt);
            return -TrackReach * rest * rest;
        }

        if (f <= LeaveAt)
        {
            return 0f;
        }

        // The station track ends in a buffer stop: the train backs out the way it came.
        float gone = (f - LeaveAt) / (1f - LeaveAt);
        return -TrackReach * gone * gone;
    }

    private static void Pose(SceneObject train, float seconds)
    {
        var body = train.Find(BodyName);
        if (body != null)
        {
            body.Transform.LocalPosition = new Vector3(TrackOffset(seconds / Length), 0f, 0f);
        }
    }
}
