using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Look-ups that log what is missing, one-coordinate transform setters and widget setters.</summary>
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

    /// <summary>The graphic's alpha (0..1), its colour kept.</summary>
    public static void SetAlpha(UIGraphic graphic, float alpha)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    /// <summary>The graphic's colour, its alpha kept.</summary>
    public static void SetRGB(UIGraphic graphic, Rgba rgb)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = rgb with { A = graphic.Color.A };
    }

    /// <summary>Shows the sprite "Atlas/{atlasName}/{spriteName}" on the image, at its native size when
    /// <paramref name="setNative"/>. A missing sprite is logged and leaves the image as it was.</summary>
    public static void SetSprite(UIImage image, string spriteName, string atlasName, bool setNative = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        var sprite = LocalAssetMgr.Instance.Load_UISprite<UISprite>(atlasName, spriteName);
        if (sprite == null)
        {
            Log.Error("Sprite is null " + atlasName + "/" + spriteName);
            return;
        }

        image.Sprite = LocalAssetMgr.UISpriteRoot + atlasName + "/" + spriteName;
        if (setNative)
        {
            image.Rect.SizeDelta = sprite.Size;
        }
    }

    /// <summary>Shows the text unchanged (null shows nothing).</summary>
    public static void SetText(UIText text, string? str)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Text = str ?? string.Empty;
    }

    /// <summary>Calls <paramref name="callBack"/> when the button is clicked.</summary>
    public static void AddListener(UIButton button, Action callBack)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick += callBack;
    }

    public static void RemoveListener(UIButton button, Action callBack)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick -= callBack;
    }

    /// <summary>Calls <paramref name="callBack"/> on a pointer event over the widget. The widget needs a
    /// graphic that takes the pointer (on it or below it) to be hit.</summary>
    public static void AddListener(SceneObject widget, UIEventKind kind, Action<PointerEvent> callBack)
    {
        ArgumentNullException.ThrowIfNull(widget);
        ArgumentNullException.ThrowIfNull(callBack);
        if (kind is UIEventKind.BeginDrag or UIEventKind.Drag or UIEventKind.EndDrag)
        {
            AddMissingComponent<UIDragListener>(widget).Add(kind, callBack);
        }
        else
        {
            AddMissingComponent<UIPointerListener>(widget).Add(kind, callBack);
        }
    }

    public static void RemoveListener(SceneObject widget, UIEventKind kind, Action<PointerEvent> callBack)
    {
        ArgumentNullException.ThrowIfNull(widget);
        widget.GetComponent<UIPointerListener>()?.Remove(kind, callBack);
        widget.GetComponent<UIDragListener>()?.Remove(kind, callBack);
    }
}
