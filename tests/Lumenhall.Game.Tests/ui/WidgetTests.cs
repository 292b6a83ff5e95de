/*
 * Covers the small interface helpers: the button effects, the setters and pointer listeners in
 * Util, and the frame rate chosen by the interface root. The effect and listener tests work on one
 * simple image below a canvas, made by Widget. Effects are switched on, time is run, and the
 * transform is compared with the expected pose. The time scale and the display rate are static, so
 * a test sets them before the code that reads them runs.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.ui.WindowFixtures;

namespace Lumenhall.Game.Tests.ui;

public sealed class WidgetTests
{
    public WidgetTests() => Start();

    /// <summary>
    /// The position (5, 50) is deliberately not zero: a bob is measured from 50, and an effect that
    /// put the widget back to the origin would be caught.
    /// </summary>
    private static SceneObject Widget()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UICanvas>();
        var o = new SceneObject("Widget", canvas.Owner);
        o.Transform.LocalPosition = new Vector3(5, 50, 0);
        var img = o.AddComponent<UIImage>();
        img.Rect.SizeDelta = new Vector2(200, 200);
        return o;
    }

    /// <summary>
    /// Reads the turn about z in degrees, from -180 to 180. It holds for a rotation about z alone:
    /// for 20 degrees W is cos 10 and Z is sin 10, so the two arguments are sin 20 and cos 20.
    /// </summary>
    private static float ZAngle(Transform t) => MathF.Atan2(2f * t.LocalRotation.W * t.LocalRotation.Z, 1f - (2f * t.LocalRotation.Z * t.LocalRotation.Z)) * 180f / MathF.PI;

    /// <summary>
    /// The word before the colon picks the effect, and the rest just names the case. The bob takes
    /// 0.6 seconds and repeats after 1.6, so its second top is at 1.9 seconds, with Y at 50 - 20 =
    /// 30.
    /// </summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        // effect, seconds after switching on, the value expected then
        { "rise: top of the bob", 0.3f, 50f - 20f },
        { "rise: back down", 0.6f, 50f },
        { "rise: second bob after the pause", 1.6f + 0.3f, 50f - 20f },
        { "scale: starts small", 0f, 0.8f },
        { "scale: first peak", 0.3f, 1.2f },
        { "scale: second low", 1.2f, 0.8f },
        { "shake: first tilt", 0.15f, 20f },
        { "shake: other way", 0.45f, -20f },
        { "shake: level again", 1.05f, 0f },
        { "rotate: a second", 1f, 50f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void ButtonEffectsRepeatTheirMovesOnRealTime(string effect, float seconds, float expected)
    {
        var o = Widget();
        // Rise, scale and shake are run with scaled time stopped, so they can move only by real
        // time. Rotate runs at the normal scale and turns 50 degrees in a second.
        Time.TimeScale = effect.StartsWith("rotate", StringComparison.Ordinal) ? 1f : 0f;
        Func<float> read;
        switch (effect.Split(':')[0])
        {
            case "rise":
                o.AddComponent<VyRiseButton>().SetCanAnim(true);
                read = () => o.Transform.LocalPosition.Y;
                break;
            case "scale":
                o.AddComponent<VyScaleButton>().SetCanScale(true);
                read = () => o.Transform.LocalScale.X;
                break;
            case "shake":
                o.AddComponent<VyShakeButton>().SetCanAnim(true);
                read = () => ZAngle(o.Transform);
                break;
            default:
                o.AddComponent<VyRotateRtf>().SetCanRotate(true);
                read = () => ZAngle(o.Transform);
                break;
        }

        Run(seconds);
        Assert.Equal(expected, read(), 1);
    }

    [Fact]
    public void SwitchingAnEffectOffPutsTheWidgetBack()
    {
        // The three effects can share one widget because they change different parts of its
        // transform: position, scale and rotation.
        var o = Widget();
        var rise = o.AddComponent<VyRiseButton>();
        var scale = o.AddComponent<VyScaleButton>();
        var shake = o.AddComponent<VyShakeButton>();
        rise.SetCanAnim(true);
        scale.SetCanScale(true);
        shake.SetCanAnim(true);
        // Stops in the middle of the moves, so switching off has something to undo; the half
        // second afterwards shows that nothing starts again.
        Run(0.2f);
        rise.SetCanAnim(false);
        scale.SetCanScale(false);
        shake.SetCanAnim(false);
        Run(0.5f);

        Assert.Equal(new Vector3(5, 50, 0), o.Transform.LocalPosition);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
        Assert.False(rise.IsPlaying || scale.IsPlaying || shake.IsPlaying);
    }

    [Fact]
    public void AnEffectSwitchedOnByItsTemplateStartsWhenShown()
    {
        var errors = new List<string>();
        var t = Templates.Parse(
            """{ "name": "Badge", "active": false, "components": [ { "type": "UIRect" }, { "type": "VyScaleButton", "canScale": true, "scaleRange": 0.1 } ] }""",
            "ui/Prefab/Badge", errors)!;
        Assert.Empty(errors);
        var o = t.Instantiate(Widget());
        var pulse = o.GetComponent<VyScaleButton>()!;
        // The template allows the effect but is inactive, so it must wait. Once shown it starts at
        // its low point, 1 - 0.1 = 0.9, without any time passing.
        Assert.False(pulse.IsPlaying);
        o.SetActive(true);
        Assert.True(pulse.IsPlaying);
        Assert.Equal(0.9f, o.Transform.LocalScale.X, 4);
        o.SetActive(false);
        Assert.False(pulse.IsPlaying);
    }

    [Fact]
    public void SetSpriteShowsARegisteredSpriteAndLogsAMissingOne()
    {
        var img = Widget().GetComponent<UIImage>()!;
        Assets.Register("Atlas/UI/currency/fixtureCoin", new UISprite("fixtureCoin", new Vector2(64, 48), Rgba.Yellow));

        // The sprite path is put together as Atlas, folder and name. With setNative the image also
        // takes the sprite's size, 64 by 48, in place of its 200 by 200.
        Util.SetSprite(img, "fixtureCoin", "UI/currency", setNative: true);
        Assert.Equal("Atlas/UI/currency/fixtureCoin", img.Sprite);
        Assert.Equal(new Vector2(64, 48), img.Rect.SizeDelta);

        // A missing sprite leaves the earlier one in place and logs two errors, one from the
        // setter and one from the loader.
        Util.SetSprite(img, "nothing", "UI");
        Assert.Equal("Atlas/UI/currency/fixtureCoin", img.Sprite);
        Assert.True(Log.Contains("Sprite is null UI/nothing", LogLevel.Error));
        Assert.True(Log.Contains("Load_UISprite: sprite = Atlas/UI/nothing, failed!", LogLevel.Error));
    }

    [Fact]
    public void ColourSettersChangeOnlyWhatTheySay()
    {
        var img = Widget().GetComponent<UIImage>()!;
        img.Color = new Rgba(10, 20, 30, 40);
        Util.SetAlpha(img, 1f);
        Assert.Equal(new Rgba(10, 20, 30, 255), img.Color);
        // The alpha of 0 in the new colour is ignored, and the 255 set just before stays.
        Util.SetRGB(img, new Rgba(200, 100, 50, 0));
        Assert.Equal(new Rgba(200, 100, 50, 255), img.Color);
        var text = new SceneObject("t").AddComponent<UIText>();
        Util.SetText(text, "12.5K");
        Assert.Equal("12.5K", text.Text);
        // Null text is accepted and stored as an empty string.
        Util.SetText(text, null);
        Assert.Equal(string.Empty, text.Text);
    }

    [Fact]
    public void PointerListenersHearTheirWidgetUntilRemoved()
    {
        var o = Widget();
        var heard = new List<string>();
        // Kept in a variable because removal needs the same delegate again; a second lambda with
        // the same body would not be equal to it.
        Action<PointerEvent> click = _ => heard.Add("click");
        Util.AddListener(o, UIEventKind.Down, _ => heard.Add("down"));
        Util.AddListener(o, UIEventKind.Click, click);
        var point = o.GetComponent<UIRect>()!.ScreenRect.Center;

        Tap(point);
        Assert.Equal(new[] { "down", "click" }, heard);

        Util.RemoveListener(o, UIEventKind.Click, click);
        Tap(point);
        Assert.Equal(new[] { "down", "click", "down" }, heard);
    }

    /// <summary>
    /// A rate of 0 gives no usable value and falls back to 60, 144 is capped at 60, and 50 is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(144, 60)]
    [InlineData(50, 50)]
    public void TheInterfaceRootAsksForAtMostSixtyFramesASecond(int refresh, int expected)
    {
        // The rate is static, so it is saved here and restored in the finally block, even when an
        // assertion fails.
        int old = GameApp.DisplayRefreshRate;
        try
        {
            // Must be set before UIRootTwoD.Instance is touched, because the root picks the target
            // frame rate from it.
            GameApp.DisplayRefreshRate = refresh;
            var root = UIRootTwoD.Instance;
            Assert.Equal(expected, GameApp.TargetFrameRate);
            Assert.Equal(UIRootTwoD.UICameraName, root.GetUICamera().Name);
            // The interface's own camera marker never becomes the camera that shows the world.
            Assert.Null(Camera.Main);
        }
        finally
        {
            GameApp.DisplayRefreshRate = old;
            GameApp.TargetFrameRate = 60;
        }
    }
}
