using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The procedural clips of the mine's machines, registered under their resource paths on first
/// use: the crusher ("Animation/crusher/empty", "crusher": its rollers turn, its jaw chews) and the
/// furnace ("Animation/furnace/empty", "furnace": the door glows up, the chimney puffs, 2 s). Each
/// moves the named children of the animated "Model" and leaves the rest alone.
/// </summary>
public static class MineMachineClips
{
    public const string CrusherIdlePath = BuildingCrusherMachine.ClipDir + "empty";
    public const string CrusherWorkPath = BuildingCrusherMachine.ClipDir + "crusher";
    public const string FurnaceIdlePath = BuildingFurnace.ClipDir + "empty";
    public const string FurnaceWorkPath = BuildingFurnace.ClipDir + "furnace";

    public static AnimationClip CrusherIdle() => Ensure(CrusherIdlePath, () => new AnimationClip("empty", 1f, loop: true, apply: CrusherRest));

    public static AnimationClip CrusherWork() => Ensure(CrusherWorkPath, () => new AnimationClip("crusher", 1f, loop: true, apply: CrusherChew));

    public static AnimationClip FurnaceIdle() => Ensure(FurnaceIdlePath, () => new AnimationClip("empty", 1f, loop: true, apply: FurnaceRest));

    public static AnimationClip FurnaceWork() =>
        Ensure(FurnaceWorkPath, () => new AnimationClip("furnace", BuildingFurnace.WorkClipDuaring, loop: false, apply: FurnaceBurn));

    private static AnimationClip Ensure(string path, Func<AnimationClip> make)
    {
        var clip = Assets.Load<AnimationClip>(path);
        if (clip == null)
        {
            clip = make();
            Assets.Register(path, clip);
        }

        return clip;
    }

    private static void Set(SceneObject model, string child, Action<Transform> pose)
    {
        var c = model.Find(child);
        if (c != null)
        {
            pose(c.Transform);
        }
    }

    private static void CrusherRest(SceneObject model, float seconds)
    {
        Set(model, "jaw", t => t.LocalEulerAngles = Vector3.Zero);
    }

    private static void CrusherChew(SceneObject model, float seconds)
    {
        float turn = seconds * 360f;
        Set(model, "rollerL", t => t.LocalEulerAngles = new Vector3(turn, 0f, 90f));
        Set(model, "rollerR", t => t.LocalEulerAngles = new Vector3(-turn, 0f, 90f));
        Set(model, "jaw", t => t.LocalEulerAngles = new Vector3(12f * MathF.Abs(MathF.Sin(seconds * MathF.Tau * 2f)), 0f, 0f));
    }

    private static void FurnaceRest(SceneObject model, float seconds)
    {
        Set(model, "door", t => t.LocalScale = new Vector3(1f, 0.35f, 1f));
        Set(model, "smokeRoot/smoke", t => t.LocalScale = Vector3.Zero);
    }

    private static void FurnaceBurn(SceneObject model, float seconds)
    {
        float f = Math.Clamp(seconds / BuildingFurnace.WorkClipDuaring, 0f, 1f);
        // The fire climbs up the door, roars, and dies down before the bar comes out.
        float heat = f < 0.2f ? f / 0.2f : f > 0.85f ? (1f - f) / 0.15f : 1f;
        Set(model, "door", t => t.LocalScale = new Vector3(1f, 0.35f + (0.65f * heat), 1f));
        float puff = (f * 3f) % 1f;
        Set(model, "smokeRoot/smoke", t =>
        {
            t.LocalScale = new Vector3(0.4f + puff) * heat;
            t.LocalPosition = new Vector3(0f, puff * 0.9f, 0f);
        });
    }
}
