using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The students' procedural clips, registered under "Animation/npc/" + name. They move the limbs
/// of the student model ("hips", "hips/spine", "hips/spine/head", the arms "hips/spine/armL" and
/// "hips/spine/armR", the legs "hips/legL" and "hips/legR", under the animated "Model"); a limb
/// the model lacks is left alone.
/// </summary>
public static class StudentClips
{
    private static readonly Gait Gait = new()
    {
        // Standing: the breath, the arms and the head.
        BreathPeriod = 2.2f,
        BreathBob = 0.006f,
        BreathLean = 1.5f,
        ArmRest = -3f,
        ArmBreath = 2f,
        ArmOut = 7f,
        HeadNod = -3f,
        HeadLook = 6f,
        // Carrying.
        CarryLean = -3f,
        CarryArm = -75f,
        CarryArmOut = 4f,
        CarryHead = 5f,
        // Walking.
        StridePeriod = 0.8f,
        StrideBob = 0.04f,
        WalkLean = 4f,
        WalkTwist = 5f,
        LegSwing = 30f,
        ArmSwing = 26f,
        CarrySway = 3f,
    };

    /// <summary>Registers the clips under <paramref name="dir"/> unless they are there already.</summary>
    public static void EnsureRegistered(string dir)
    {
        if (Assets.Load<AnimationClip>(dir + "npc_Idle") != null)
        {
            return;
        }

        foreach (var clip in Gait.Clips("npc_Idle", "npc_walk", "npc_carrying_Idle", "npc_carrying_Walk"))
        {
            Register(dir, clip);
        }

        Register(dir, new AnimationClip("npc_eating", 0.9f, true, Eat));
        Register(dir, new AnimationClip("sitting", 2.2f, true, Sit));
    }

    private static void Register(string dir, AnimationClip clip) => Assets.Register(dir + clip.Name, clip);

    private static void Sit(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        float breath = MathF.Sin(t / 2.2f * MathF.Tau);
        r.Pose(-0.34f, 2f * breath);
        r.Limb(r.LegL, -88f);
        r.Limb(r.LegR, -88f);
        r.Limb(r.ArmL, -40f, 0f, -6f);
        r.Limb(r.ArmR, -40f, 0f, 6f);
        r.Limb(r.Head, 6f * breath);
    }

    private static void Eat(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        float bite = MathF.Sin(t / 0.9f * MathF.Tau);
        r.Pose(-0.34f, 6f + (4f * bite));
        r.Limb(r.LegL, -88f);
        r.Limb(r.LegR, -88f);
        r.Limb(r.ArmR, -115f - (35f * bite), 0f, 14f);
        r.Limb(r.ArmL, -45f, 0f, -6f);
        r.Limb(r.Head, 10f + (6f * bite));
    }
}
