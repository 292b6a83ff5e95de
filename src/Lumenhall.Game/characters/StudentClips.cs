using System.Runtime.CompilerServices;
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
    private static readonly ConditionalWeakTable<SceneObject, CharacterRig> Rigs = new();

    /// <summary>Registers the clips under <paramref name="dir"/> unless they are there already.</summary>
    public static void EnsureRegistered(string dir)
    {
        if (Assets.Load<AnimationClip>(dir + "npc_Idle") != null)
        {
            return;
        }

        Register(dir, new AnimationClip("npc_Idle", 2.2f, true, Idle));
        Register(dir, new AnimationClip("npc_walk", 0.8f, true, (o, t) => Walk(o, t, false)));
        Register(dir, new AnimationClip("npc_carrying_Idle", 2.2f, true, CarryIdle));
        Register(dir, new AnimationClip("npc_carrying_Walk", 0.8f, true, (o, t) => Walk(o, t, true)));
        Register(dir, new AnimationClip("npc_eating", 0.9f, true, Eat));
        Register(dir, new AnimationClip("sitting", 2.2f, true, Sit));
    }

    private static void Register(string dir, AnimationClip clip) => Assets.Register(dir + clip.Name, clip);

    private static void Idle(SceneObject o, float t)
    {
        var r = RigOf(o);
        float breath = MathF.Sin(t / 2.2f * MathF.Tau);
        r.Pose(0.006f * breath, 1.5f * breath);
        r.Limb(r.ArmL, -3f + (2f * breath), 0f, -7f);
        r.Limb(r.ArmR, -3f - (2f * breath), 0f, 7f);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, -3f * breath, 6f * MathF.Sin(t / 2.2f * MathF.PI));
    }

    private static void CarryIdle(SceneObject o, float t)
    {
        var r = RigOf(o);
        float breath = MathF.Sin(t / 2.2f * MathF.Tau);
        r.Pose(0.006f * breath, -3f);
        r.Limb(r.ArmL, -75f, 0f, -4f);
        r.Limb(r.ArmR, -75f, 0f, 4f);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, 5f);
    }

    private static void Walk(SceneObject o, float t, bool carrying)
    {
        var r = RigOf(o);
        float phase = t / 0.8f * MathF.Tau;
        float s = MathF.Sin(phase);
        r.Pose(0.04f * MathF.Abs(MathF.Cos(phase)), carrying ? -3f : 4f, carrying ? 0f : 5f * s);
        r.Limb(r.LegL, 30f * s);
        r.Limb(r.LegR, -30f * s);
        if (carrying)
        {
            r.Limb(r.ArmL, -75f + (3f * s), 0f, -4f);
            r.Limb(r.ArmR, -75f - (3f * s), 0f, 4f);
        }
        else
        {
            r.Limb(r.ArmL, -26f * s, 0f, -7f);
            r.Limb(r.ArmR, 26f * s, 0f, 7f);
        }

        r.Limb(r.Head, carrying ? 5f : 0f);
    }

    private static void Sit(SceneObject o, float t)
    {
        var r = RigOf(o);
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
        var r = RigOf(o);
        float bite = MathF.Sin(t / 0.9f * MathF.Tau);
        r.Pose(-0.34f, 6f + (4f * bite));
        r.Limb(r.LegL, -88f);
        r.Limb(r.LegR, -88f);
        r.Limb(r.ArmR, -115f - (35f * bite), 0f, 14f);
        r.Limb(r.ArmL, -45f, 0f, -6f);
        r.Limb(r.Head, 10f + (6f * bite));
    }

    private static CharacterRig RigOf(SceneObject o) => Rigs.GetValue(o, static target => new CharacterRig(target));
}
