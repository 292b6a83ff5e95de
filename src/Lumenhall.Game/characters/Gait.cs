using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// How a walking figure (a student, a worker) stands, carries and walks: the numbers of its idle,
/// carrying and walking clips, and the clips themselves. Angles are degrees, heights metres,
/// periods seconds. Students and workers move the same limbs (<see cref="CharacterRig"/>) with
/// numbers of their own.
/// </summary>
internal sealed class Gait
{
    /// <summary>One breath of the idle clips (their length).</summary>
    public required float BreathPeriod { get; init; }

    /// <summary>How far the hips rise and fall with a breath.</summary>
    public required float BreathBob { get; init; }

    /// <summary>How far the spine leans with a breath, standing empty-handed.</summary>
    public required float BreathLean { get; init; }

    /// <summary>Standing empty-handed: the arms' forward angle, its sway with a breath and how far
    /// they hang out from the sides (also while walking).</summary>
    public required float ArmRest { get; init; }

    public required float ArmBreath { get; init; }

    public required float ArmOut { get; init; }

    /// <summary>Standing: the head's nod with a breath and its slow look to either side.</summary>
    public required float HeadNod { get; init; }

    public required float HeadLook { get; init; }

    /// <summary>Carrying: the spine's lean back, the forearms' angle under the load, how far they
    /// stand out and the head's tilt down to the load.</summary>
    public required float CarryLean { get; init; }

    public required float CarryArm { get; init; }

    public required float CarryArmOut { get; init; }

    public required float CarryHead { get; init; }

    /// <summary>One stride of the walking clips (their length).</summary>
    public required float StridePeriod { get; init; }

    /// <summary>Walking: the hips' bounce, the spine's lean forward and its twist with the stride.</summary>
    public required float StrideBob { get; init; }

    public required float WalkLean { get; init; }

    public required float WalkTwist { get; init; }

    /// <summary>Walking: the legs' swing, the free arms' swing and the carrying arms' sway.</summary>
    public required float LegSwing { get; init; }

    public required float ArmSwing { get; init; }

    public required float CarrySway { get; init; }

    public void Idle(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        float breath = MathF.Sin(t / BreathPeriod * MathF.Tau);
        r.Pose(BreathBob * breath, BreathLean * breath);
        r.Limb(r.ArmL, ArmRest + (ArmBreath * breath), 0f, -ArmOut);
        r.Limb(r.ArmR, ArmRest - (ArmBreath * breath), 0f, ArmOut);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, HeadNod * breath, HeadLook * MathF.Sin(t / BreathPeriod * MathF.PI));
    }

    public void CarryIdle(SceneObject o, float t)
    {
        var r = CharacterRig.Of(o);
        float breath = MathF.Sin(t / BreathPeriod * MathF.Tau);
        r.Pose(BreathBob * breath, CarryLean);
        r.Limb(r.ArmL, CarryArm, 0f, -CarryArmOut);
        r.Limb(r.ArmR, CarryArm, 0f, CarryArmOut);
        r.Limb(r.LegL, 0f);
        r.Limb(r.LegR, 0f);
        r.Limb(r.Head, CarryHead);
    }

    public void Walk(SceneObject o, float t, bool carrying)
    {
        var r = CharacterRig.Of(o);
        float phase = t / StridePeriod * MathF.Tau;
        float s = MathF.Sin(phase);
        r.Pose(StrideBob * MathF.Abs(MathF.Cos(phase)), carrying ? CarryLean : WalkLean, carrying ? 0f : WalkTwist * s);
        r.Limb(r.LegL, LegSwing * s);
        r.Limb(r.LegR, -LegSwing * s);
        if (carrying)
        {
            r.Limb(r.ArmL, CarryArm + (CarrySway * s), 0f, -CarryArmOut);
            r.Limb(r.ArmR, CarryArm - (CarrySway * s), 0f, CarryArmOut);
        }
        else
        {
            r.Limb(r.ArmL, -ArmSwing * s, 0f, -ArmOut);
            r.Limb(r.ArmR, ArmSwing * s, 0f, ArmOut);
        }

        r.Limb(r.Head, carrying ? CarryHead : 0f);
    }

    /// <summary>The four clips (idle, walk, carrying idle, carrying walk) under the given names.</summary>
    public IEnumerable<AnimationClip> Clips(string idle, string walk, string carryingIdle, string carryingWalk)
    {
        yield return new AnimationClip(idle, BreathPeriod, true, Idle);
        yield return new AnimationClip(walk, StridePeriod, true, (o, t) => Walk(o, t, false));
        yield return new AnimationClip(carryingIdle, BreathPeriod, true, CarryIdle);
        yield return new AnimationClip(carryingWalk, StridePeriod, true, (o, t) => Walk(o, t, true));
    }
}
