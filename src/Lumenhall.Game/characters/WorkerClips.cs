using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The workers' procedural clips, registered under "Animation/worker/" + name: "idle", "walk",
/// "carrying_idle" and "carrying_walk". Staff stand straighter than students and walk with a
/// brisker step; carrying, both forearms come up under the load. They move the same limbs of the
/// character rig as the students' clips.
/// </summary>
public static class WorkerClips
{
    /// <summary>A folder of their own: the player's clips of the same names are under
    /// <see cref="Player.ClipDir"/>, and whichever registered first would take both.</summary>
    public const string Dir = "Animation/worker/";

    private static readonly Gait Gait = new()
    {
        // Standing: the breath, the arms and the head.
        BreathPeriod = 2.6f,
        BreathBob = 0.005f,
        BreathLean = 1f,
        ArmRest = -2f,
        ArmBreath = 1.5f,
        ArmOut = 5f,
        HeadNod = -2f,
        HeadLook = 10f,
        // Carrying.
        CarryLean = -2f,
        CarryArm = -80f,
        CarryArmOut = 3f,
        CarryHead = 4f,
        // Walking.
        StridePeriod = 0.7f,
        StrideBob = 0.035f,
        WalkLean = 3f,
        WalkTwist = 4f,
        LegSwing = 34f,
        ArmSwing = 32f,
        CarrySway = 2f,
    };

    /// <summary>Registers the clips unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        if (Assets.Load<AnimationClip>(Dir + "idle") != null)
        {
            return;
        }

        foreach (var clip in Gait.Clips("idle", "walk", "carrying_idle", "carrying_walk"))
        {
            Assets.Register(Dir + clip.Name, clip);
        }
    }
}
