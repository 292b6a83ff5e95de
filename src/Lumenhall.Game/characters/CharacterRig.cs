using System.Numerics;
using System.Runtime.CompilerServices;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The limbs of one character model ("hips", "hips/spine", "hips/spine/head", the arms
/// "hips/spine/armL" and "hips/spine/armR", the legs "hips/legL" and "hips/legR"), found once;
/// a limb the model lacks stays null and is left alone.
/// </summary>
internal sealed class CharacterRig
{
    private static readonly ConditionalWeakTable<SceneObject, CharacterRig> Rigs = new();

    private readonly Vector3 _hipsRest;

    public CharacterRig(SceneObject o)
    {
        Hips = o.Find("hips")?.Transform;
        Spine = o.Find("hips/spine")?.Transform;
        Head = o.Find("hips/spine/head")?.Transform;
        ArmL = o.Find("hips/spine/armL")?.Transform;
        ArmR = o.Find("hips/spine/armR")?.Transform;
        LegL = o.Find("hips/legL")?.Transform;
        LegR = o.Find("hips/legR")?.Transform;
        _hipsRest = Hips?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>The rig of a model, found the first time it is asked for.</summary>
    public static CharacterRig Of(SceneObject o) => Rigs.GetValue(o, static target => new CharacterRig(target));

    public Transform? Hips { get; }

    public Transform? Spine { get; }

    public Transform? Head { get; }

    public Transform? ArmL { get; }

    public Transform? ArmR { get; }

    public Transform? LegL { get; }

    public Transform? LegR { get; }

    /// <summary>Lifts the hips by <paramref name="hipsY"/> from where they rest and turns the spine.</summary>
    public void Pose(float hipsY, float spineX, float spineY = 0f)
    {
        if (Hips != null)
        {
            Hips.LocalPosition = _hipsRest + new Vector3(0f, hipsY, 0f);
        }

        if (Spine != null)
        {
            Spine.LocalRotation = MathUtil.FromEuler(spineX, spineY, 0f);
        }
    }

    /// <summary>Turns a limb to the given Euler angles (degrees); a missing limb is left alone.</summary>
    public void Limb(Transform? limb, float x, float y = 0f, float z = 0f)
    {
        if (limb != null)
        {
            limb.LocalRotation = MathUtil.FromEuler(x, y, z);
        }
    }
}
