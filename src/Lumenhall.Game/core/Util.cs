using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Look-ups that log what is missing, and one-coordinate transform setters.</summary>
public static class Util
{
    /// <summary>The child at that relative path, or null with an error line.</summary>
    public static Transform? FindWithError(Transform _obj, string _target)
    {
        var child = _obj.Owner.Find(_target);
        if (child == null)
        {
            Log.Error("Transform Find empty! target:" + _target);
            return null;
        }

        return child.Transform;
    }

    /// <summary>The component T of the child at that path, or null with an error line.</summary>
    public static T? GetChildControl<T>(SceneObject _obj, string _target)
        where T : class
    {
        var c = _obj.Find(_target)?.GetComponent<T>();
        if (c == null)
        {
            Log.Error("----GetChildControl target:" + _target + " failed!");
        }

        return c;
    }

    /// <summary>The object's component T, added when it has none.</summary>
    public static T AddMissingComponent<T>(SceneObject go)
        where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    public static void SetPosX(Transform t, float x) => t.Position = t.Position.WithX(x);

    public static void SetPosY(Transform t, float y) => t.Position = t.Position.WithY(y);

    public static void SetPosZ(Transform t, float z) => t.Position = t.Position.WithZ(z);

    public static void SetRotX(Transform t, float x) => t.EulerAngles = t.EulerAngles.WithX(x);

    public static void SetRotY(Transform t, float y) => t.EulerAngles = t.EulerAngles.WithY(y);

    public static void SetRotZ(Transform t, float z) => t.EulerAngles = t.EulerAngles.WithZ(z);

    /// <summary>Uniform local scale.</summary>
    public static void SetScale(Transform t, float scale) => t.LocalScale = new System.Numerics.Vector3(scale);
}
