/*
 * Builds the player's looping animation clips in code, as functions of time that pose the limbs,
 * so no clip assets need to be authored. EnsureRegistered pairs each pose function with a length
 * and stores it in Assets under the directory plus the clip's name, the same names the States
 * table lists with their speeds. On each sample a pose function takes the object's CharacterRig,
 * turns the clip time into a phase or fraction, and writes the hips, spine and limbs from it.
 * Nothing is kept between samples, so a pose depends only on the time passed in.
 */
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player's procedural clips, registered under "Animation/human/" + name. They move the
/// limbs of the character template ("hips", "hips/spine", "hips/spine/head", the arms
/// "hips/spine/armL" and "hips/spine/armR", the legs "hips/legL" and "hips/legR", all under the
/// animated "char" object); a limb the model lacks is left alone.
/// </summary>
public static class PlayerClips
{
    /// <summary>The event of the attack clip at its hit frame.</summary>
    public const string HitEvent = "hit";

    /// <summary>Where in the attack clip the blow lands (fraction of its length).</summary>
    public const float HitFraction = 0.36765f;

    /// <summary>(state, clip name, speed) of every animation state.</summary>
    public static readonly IReadOnlyList<(PlayerAnimState State, string Clip, float Speed)> States =
    [
        (PlayerAnimState.Idle, "idle", 1f),
        (PlayerAnimState.Walk, "walk", 1.3f),
        (PlayerAnimState.Run, "run", 1f),
        (PlayerAnimState.CarryingIdle, "carrying_idle", 1f),
        (PlayerAnimState.CarryingWalk, "carrying_walk", 1.75f),
        (PlayerAnimState.Attack, "attack", 2f),
        (PlayerAnimState.Drill, "drill", 1f),
        (PlayerAnimState.DrillMove, "drillMove", 1f),
    ];

    /// <summary>Registers the clips under <paramref name="dir"/> unless they are there already.</summary>
    public static void EnsureRegistered(string dir)
    {
        // Only the idle clip is probed and it stands for the whole set, so a clip added below is
        // not registered when idle already exists under this directory.
        if (Assets.Load<AnimationClip>(dir + "idle") != null)
        {
            return;
        }

        Register(dir, new AnimationClip("idle", 2.4f, true, Idle));
        // The length appears twice, for the clip and for the phase inside Walk; if the two differ,
        // the stride no longer closes and the loop jumps.
        Register(dir, new AnimationClip("walk", 0.8f, true, (o, t) => Walk(o, t, 0.8f, 32f, 0.035f, false)));
        Register(dir, new AnimationClip("run", 0.6f, true, (o, t) => Walk(o, t, 0.6f, 48f, 0.06f, false)));
        Register(dir, new AnimationClip("carrying_idle", 2.4f, true, CarryIdle));
        Register(dir, new AnimationClip("carrying_walk", 0.8f, true, (o, t) => Walk(o, t, 0.8f, 28f, 0.03f, true)));
        // The event sits at 0.36765 of 0.68 s, about 0.25 s in, and Attack shapes its strike with
        // the same constant, so the event and the end of the blow move together.
        Register(dir, new AnimationClip("attack", 0.68f, true, Attack).AddEvent(HitFraction, HitEvent));
        Register(dir, new AnimationClip("drill", 0.3f, true, (o, t) => Drill(o, t, false)));
        Register(dir, new AnimationClip("drillMove", 0.8f, true, (o, t) => Drill(o, t, true)));
    }

    /// <summary>
    /// Nothing is put between directory and name, so dir has to end with its slash.
    /// </summary>
    private static void Register(string dir, AnimationClip clip) => Assets.Register(dir + clip.Name, clip);

    private static void Idle(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        float breath = MathF.Sin(t / 2.4f * MathF.Tau);
        r.Pose(hipsY: 0.008f * breath, spineX: 1.5f * breath);
        r.Limb(r.ArmL, -4f + (2f * breath), 0f, -6f);
        r.Limb(r.ArmR, -4f + (2f * breath), 0f, 6f);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        // The head hangs from the spine, so it turns against the spine's breathing and stays
        // nearly level.
        r.Limb(r.Head, -2f * breath);
    }

    private static void CarryIdle(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        float breath = MathF.Sin(t / 2.4f * MathF.Tau);
        r.Pose(hipsY: 0.008f * breath, spineX: -3f);
        CarryArms(r, 0f);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, 4f);
    }

    private static void Walk(SceneObject o, float t, float length, float swing, float bob, bool carrying)
    {
        var r = CharacterRig.Of(o);
        float phase = t / length * MathF.Tau;
        float s = MathF.Sin(phase);
        // The cosine peaks when the sine is zero, so the hips are highest as the legs pass each
        // other and lowest at full stride, twice per cycle.
        r.Pose(hipsY: bob * MathF.Abs(MathF.Cos(phase)), spineX: carrying ? -4f : 5f, spineY: carrying ? 0f : 4f * s);
        r.Limb(r.LegL, swing * s);
        r.Limb(r.LegR, -swing * s);
        if (carrying)
        {
            CarryArms(r, 3f * s);
        }
        else
        {
            // Each arm swings against the leg on its own side at 0.8 of its angle, 25.6 against 32
            // for the walk.
            r.Limb(r.ArmL, -swing * 0.8f * s, 0f, -6f);
            r.Limb(r.ArmR, swing * 0.8f * s, 0f, 6f);
        }

        r.Limb(r.Head, carrying ? 4f : 0f);
    }

    private static void CarryArms(CharacterRig r, float sway)
    {
        // The sway has opposite signs on the two arms: at 3 the left is at -75 and the right at
        // -81.
        r.Limb(r.ArmL, -78f + sway, 0f, -4f);
        r.Limb(r.ArmR, -78f - sway, 0f, 4f);
    }

    private static void Attack(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        // The divisor has to match the attack clip's registered length, or f leaves 0..1 and the
        // strike drifts from the hit event.
        float f = t / 0.68f;

        // Wind up over the head, strike down by the hit frame, then come back.
        float arm;
        if (f < HitFraction * 0.7f)
        {
            arm = MathUtil.Lerp(-20f, -165f, Ease(f / (HitFraction * 0.7f)));
        }
        else if (f < HitFraction)
        {
            // The strike is linear, not eased, so the arm is still at full speed when it reaches
            // -40 at the hit; it takes about 0.075 s.
            arm = MathUtil.Lerp(-165f, -40f, (f - (HitFraction * 0.7f)) / (HitFraction * 0.3f));
        }
        else
        {
            arm = MathUtil.Lerp(-40f, -20f, Ease((f - HitFraction) / (1f - HitFraction)));
        }

        // The lean starts and ends at -4, as the arm does at -20, so the looping clip has no jump.
        float lean = f < HitFraction ? MathUtil.Lerp(-4f, 10f, f / HitFraction) : MathUtil.Lerp(10f, -4f, (f - HitFraction) / (1f - HitFraction));
        r.Pose(hipsY: 0f, spineX: lean, spineY: -12f);
        r.Limb(r.ArmR, arm, 0f, 10f);
        r.Limb(r.ArmL, -30f, 0f, -10f);
        r.Limb(r.LegL, 10f);
        r.Limb(r.LegR, -8f);
        r.Limb(r.Head, 6f);
    }

    private static void Drill(SceneObject o, float t, bool moving)
    {
        var r = CharacterRig.Of(o);
        // One shake lasts 0.1 s, so the 0.3 s clip holds three and the 0.8 s clip eight, and both
        // loop cleanly.
        float buzz = MathF.Sin(t / 0.3f * MathF.Tau * 3f) * 2.5f;
        float s = moving ? MathF.Sin(t / 0.8f * MathF.Tau) : 0f;
        r.Pose(hipsY: moving ? 0.03f * MathF.Abs(MathF.Cos(t / 0.8f * MathF.Tau)) : 0.005f * buzz, spineX: 8f);
        r.Limb(r.ArmR, -70f + buzz, 0f, 8f);
        r.Limb(r.ArmL, -62f - buzz, 0f, -14f);
        r.Limb(r.LegL, moving ? 26f * s : 6f);
        r.Limb(r.LegR, moving ? -26f * s : -6f);
        r.Limb(r.Head, 6f);
    }

    /// <summary>
    /// Smoothstep: 0, 0.5 and 1 map to themselves, with no speed at either end. The input is not
    /// clamped and must lie in 0..1.
    /// </summary>
    private static float Ease(float x) => x * x * (3f - (2f * x));

}
