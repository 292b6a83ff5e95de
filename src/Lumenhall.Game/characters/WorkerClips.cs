using System.Runtime.CompilerServices;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The workers' procedural clips, registered under "Animation/human/" + name: "idle", "walk",
/// "carrying_idle" and "carrying_walk". Staff stand straighter than students and walk with a
/// brisker step; carrying, both forearms come up under the load. They move the same limbs of the
/// character rig as the students' clips.
/// </summary>
public static class WorkerClips
{
    public const string Dir = "Animation/human/";

    private static readonly ConditionalWeakTable<SceneObject, CharacterRig> Rigs = new();

    /// <summary>Registers the clips unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        if (Assets.Load<AnimationClip>(Dir + "idle") != null)
        {
            return;
        }

        Register(new AnimationClip("idle", 2.6f, true, Idle));
        Register(new AnimationClip("walk", 0.7f, true, (o, t) => Walk(o, t, false)));
        Register(new AnimationClip("carrying_idle", 2.6f, true, CarryIdle));
        Register(new AnimationClip("carrying_walk", 0.7f, true, (o, t) => Walk(o, t, true)));
    }

    private static void Register(AnimationClip clip) => Assets.Register(Dir + clip.Name, clip);

    private static void Idle(SceneObject o, float t)
    {
        var r = RigOf(o);
        float breath = MathF.Sin(t / 2.6f * MathF.Tau);
        r.Pose(0.005f * breath, 1f * breath);
        r.Limb(r.ArmL, -2f + (1.5f * breath), 0f, -5f);
        r.Limb(r.ArmR, -2f - (1.5f * breath), 0f, 5f);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, -2f * breath, 10f * MathF.Sin(t / 2.6f * MathF.PI));
    }

    private static void CarryIdle(SceneObject o, float t)
    {
        var r = RigOf(o);
        float breath = MathF.Sin(t / 2.6f * MathF.Tau);
        r.Pose(0.005f * breath, -2f);
        r.Limb(r.ArmL, -80f, 0f, -3f);
        r.Limb(r.ArmR, -80f, 0f, 3f);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, 4f);
    }

    private static void Walk(SceneObject o, float t, bool carrying)
    {
        var r = RigOf(o);
        float phase = t / 0.7f * MathF.Tau;
        float s = MathF.Sin(phase);
        r.Pose(0.035f * MathF.Abs(MathF.Cos(phase)), carrying ? -2f : 3f, carrying ? 0f : 4f * s);
        r.Limb(r.LegL, 34f * s);
        r.Limb(r.LegR, -34f * s);
        if (carrying)
        {
            r.Limb(r.ArmL, -80f + (2f * s), 0f, -3f);
            r.Limb(r.ArmR, -80f - (2f * s), 0f, 3f);
        }
        else
        {
            r.Limb(r.ArmL, -32f * s, 0f, -5f);
            r.Limb(r.ArmR, 32f * s, 0f, 5f);
        }

        r.Limb(r.Head, carrying ? 4f : 0f);
    }

    private static CharacterRig RigOf(SceneObject o) => Rigs.GetValue(o, static target => new CharacterRig(target));
}
