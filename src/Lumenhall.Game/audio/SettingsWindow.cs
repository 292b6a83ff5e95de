/*
 * Shows the player's settings and turns presses on the controls into calls on SettingsMgr, which
 * holds the values. InitCtrl finds the rows, InitMsg connects them and ClearMsg disconnects them,
 * so InitCtrl has to run first. A press redraws nothing itself: the setter stores the new value
 * and raises Changed, and Refresh then has the rows read their values back. VolumeBar turns a
 * pointer position into a volume for its slider row. SettingsButton opens the window from the HUD
 * and handles Esc for closable windows in general.
 */
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The settings window, opened from the HUD's gear button or with Esc: effects and music volume
/// (the − and + buttons step by a tenth; pressing or dragging on the bar sets it there), mute,
/// fullscreen, the frame-time readout, and "Quit". Every change is applied and saved at once by
/// <see cref="SettingsMgr"/>.
/// </summary>
public sealed class SettingsWindow : BaseWindowWrapper<SettingsWindow>
{
    public const string BgPath = "Root/BG/";
    public const float Step = 0.1f;

    /// <summary>
    /// Rows stay null when one of their parts is missing from the window's tree; the
    /// null-conditional calls below then skip that row while the others go on working.
    /// </summary>
    private Slider? _effects;
    private Slider? _music;
    private Toggle? _mute;
    private Toggle? _fullscreen;
    private Toggle? _frameTime;
    private UIButton? _close;
    private UIButton? _quit;

    private static SettingsMgr S => SettingsMgr.Instance;

    public override void InitCtrl()
    {
        // Each row gets a setter and a getter instead of a value, so it keeps no copy that could
        // drift from SettingsMgr.
        _effects = Slider.Find(Owner, BgPath + "Effects", v => S.SetEffectsVolume(v), () => S.EffectsVolume);
        _music = Slider.Find(Owner, BgPath + "Music", v => S.SetMusicVolume(v), () => S.MusicVolume);
        _mute = Toggle.Find(Owner, BgPath + "Mute", () => S.SetMuted(!S.Muted), () => S.Muted);
        _fullscreen = Toggle.Find(Owner, BgPath + "Fullscreen", () => S.SetFullscreen(!S.Fullscreen), () => S.Fullscreen);
        _frameTime = Toggle.Find(Owner, BgPath + "FrameTime", () => S.SetShowFrameTime(!S.ShowFrameTime), () => S.ShowFrameTime);
        _close = Util.GetChildControl<UIButton>(Owner, BgPath + "btnClose");
        _quit = Util.GetChildControl<UIButton>(Owner, BgPath + "btnQuit");
    }

    public override void InitMsg()
    {
        _effects?.Bind(true);
        _music?.Bind(true);
        _mute?.Bind(true);
        _fullscreen?.Bind(true);
        _frameTime?.Bind(true);
        if (_close != null)
        {
            _close.OnClick += CloseWindow;
        }

        if (_quit != null)
        {
            _quit.OnClick += OnQuit;
        }

        // Changed is raised only when a setting takes a new value, so the first values have to be
        // drawn by the direct Refresh call that follows.
        S.Changed += Refresh;
        Refresh();
    }

    /// <summary>
    /// Undoes each subscription made in InitMsg. A handler left on Changed would keep this window
    /// reachable and redraw it after it closed, and a button bound twice would step or flip twice
    /// for one press.
    /// </summary>
    public override void ClearMsg()
    {
        _effects?.Bind(false);
        _music?.Bind(false);
        _mute?.Bind(false);
        _fullscreen?.Bind(false);
        _frameTime?.Bind(false);
        if (_close != null)
        {
            _close.OnClick -= CloseWindow;
        }

        if (_quit != null)
        {
            _quit.OnClick -= OnQuit;
        }

        // Without a settings instance there is no event to leave, so S is not touched then.
        if (SettingsMgr.HasInstance)
        {
            S.Changed -= Refresh;
        }
    }

    /// <summary>Shows every control's current value.</summary>
    public void Refresh()
    {
        _effects?.Show();
        _music?.Show();
        _mute?.Show();
        _fullscreen?.Show();
        _frameTime?.Show();
    }

    /// <summary>
    /// Sets the quit flag and saves everything; the window itself is not closed here.
    /// </summary>
    private void OnQuit() => S.RequestQuit();

    /// <summary>A volume row: label, −, bar with its fill, +, and the percent.</summary>
    private sealed class Slider
    {
        private readonly UIButton _down;
        private readonly UIButton _up;
        private readonly UIImage _fill;
        private readonly UIText _value;
        private readonly VolumeBar _bar;
        private readonly Action<float> _set;
        private readonly Func<float> _get;

        private Slider(UIButton down, UIButton up, UIImage fill, UIText value, VolumeBar bar, Action<float> set, Func<float> get)
        {
            _down = down;
            _up = up;
            _fill = fill;
            _value = value;
            _bar = bar;
            _set = set;
            _get = get;
        }

        /// <summary>
        /// Gives a row only when all five parts exist, so the other methods of the class need no
        /// null checks.
        /// </summary>
        public static Slider? Find(SceneObject root, string path, Action<float> set, Func<float> get)
        {
            var down = Util.GetChildControl<UIButton>(root, path + "/btnDown");
            var up = Util.GetChildControl<UIButton>(root, path + "/btnUp");
            var fill = Util.GetChildControl<UIImage>(root, path + "/Bar/Fill");
            var value = Util.GetChildControl<UIText>(root, path + "/Value");
            var barObject = root.Find(path + "/Bar");
            if (down == null || up == null || fill == null || value == null || barObject == null)
            {
                return null;
            }

            // Reuses a VolumeBar already on the bar object, so finding the row again does not
            // attach a second one that would also react to the pointer.
            var bar = barObject.GetComponent<VolumeBar>() ?? barObject.AddComponent<VolumeBar>();
            return new Slider(down, up, fill, value, bar, set, get);
        }

        /// <summary>
        /// Calls must alternate between true and false: OnClick collects handlers, while the bar
        /// has a single Pressed slot that is simply replaced or emptied.
        /// </summary>
        public void Bind(bool on)
        {
            if (on)
            {
                _down.OnClick += Down;
                _up.OnClick += Up;
                _bar.Pressed = _set;
            }
            else
            {
                _down.OnClick -= Down;
                _up.OnClick -= Up;
                _bar.Pressed = null;
            }
        }

        public void Show()
        {
            float v = _get();
            _fill.FillAmount = v;
            // Rounds before formatting because a float such as 0.57 times 100 can land slightly
            // off the whole number.
            _value.Text = $"{MathF.Round(v * 100f):0}%";
        }

        /// <summary>
        /// Rounds to a whole tenth, so a volume dragged to 0.83 goes to 0.7, not 0.73. At 0 this
        /// passes -0.1, which SettingsMgr clamps back to 0 and treats as no change.
        /// </summary>
        private void Down() => _set(MathF.Round((_get() - Step) * 10f) / 10f);

        /// <summary>
        /// From 0.83 this gives 0.9; at 1 it passes 1.1, which SettingsMgr clamps to 1.
        /// </summary>
        private void Up() => _set(MathF.Round((_get() + Step) * 10f) / 10f);
    }

    /// <summary>An on/off row: its button reads "On" (green) or "Off" (grey).</summary>
    private sealed class Toggle
    {
        private static readonly Rgba OnColor = new(88, 196, 114);
        private static readonly Rgba OffColor = new(180, 188, 204);
        private static readonly Rgba OnBorder = new(46, 138, 74);
        private static readonly Rgba OffBorder = new(136, 147, 176);

        private readonly UIButton _button;
        private readonly UIImage _image;
        private readonly UIText _text;
        private readonly Action _flip;
        private readonly Func<bool> _get;

        private Toggle(UIButton button, UIImage image, UIText text, Action flip, Func<bool> get)
        {
            _button = button;
            _image = image;
            _text = text;
            _flip = flip;
            _get = get;
        }

        /// <summary>
        /// The button and the image that gets coloured sit on the same object, with the label as
        /// its child; if one is missing there is no row.
        /// </summary>
        public static Toggle? Find(SceneObject root, string path, Action flip, Func<bool> get)
        {
            var button = Util.GetChildControl<UIButton>(root, path + "/btn");
            var image = Util.GetChildControl<UIImage>(root, path + "/btn");
            var text = Util.GetChildControl<UIText>(root, path + "/btn/Text");
            return button == null || image == null || text == null ? null : new Toggle(button, image, text, flip, get);
        }

        public void Bind(bool on)
        {
            if (on)
            {
                // The same stored delegate is added and removed; a new lambda written at each
                // place would not match, and the removal would do nothing.
                _button.OnClick += _flip;
            }
            else
            {
                _button.OnClick -= _flip;
            }
        }

        /// <summary>
        /// Reads the setting afresh, so the label follows what SettingsMgr holds and not how often
        /// the button was pressed.
        /// </summary>
        public void Show()
        {
            bool v = _get();
            _text.Text = v ? "On" : "Off";
            _image.Color = v ? OnColor : OffColor;
            _image.Border = v ? OnBorder : OffBorder;
        }
    }
}

/// <summary>A volume bar: pressing or dragging on it sets the volume to where the pointer is.</summary>
public sealed class VolumeBar : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>
    /// Receives a volume from 0 to 1; while it is null, presses and drags are ignored.
    /// </summary>
    public Action<float>? Pressed { get; set; }

    public void OnPointerDown(PointerEvent e) => SetFrom(e);

    public void OnDrag(PointerEvent e) => SetFrom(e);

    private void SetFrom(PointerEvent e)
    {
        var rect = Owner.GetComponent<UIRect>()?.ScreenRect;
        // A missing or zero-width rectangle is turned away here, which also keeps the division
        // below from dividing by zero.
        if (rect is not { Width: > 0 } r || Pressed == null)
        {
            return;
        }

        // With a bar starting at x = 100 and 200 wide, a pointer at 150 gives 0.25. Dragging past
        // either end holds at 0 or 1.
        Pressed(Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f));
    }
}

/// <summary>
/// The HUD's gear button: opens the settings window. It also answers Esc: the most recently opened
/// window that the player may close goes first; with none open, Esc opens (or closes) the settings.
/// </summary>
public sealed class SettingsButton : Component
{
    /// <summary>Windows Esc never closes: the screen's own and the tutorial's.</summary>
    private static readonly HashSet<string> Fixed = new(StringComparer.Ordinal)
    {
        "MainWindow", "TopDataWindow", "LoadingWindow", "OrvoMsgTipWindow", "GuideWindow", "DialogWindow", "DebugWindow",
    };

    private UIButton? _button;

    /// <summary>True for the windows Esc may close.</summary>
    public static bool Closable(string name) => !Fixed.Contains(name);

    /// <summary>
    /// Keeps the button it subscribed to, so that OnDisable removes the handler from that same
    /// object.
    /// </summary>
    protected override void OnEnable()
    {
        _button = Owner.GetComponent<UIButton>();
        if (_button != null)
        {
            _button.OnClick += Open;
        }
    }

    protected override void OnDisable()
    {
        if (_button != null)
        {
            _button.OnClick -= Open;
        }
    }

    protected override void Update()
    {
        if (InputState.IsKeyDown(Key.Escape))
        {
            Escape();
        }
    }

    /// <summary>What Esc does: closes the top closable window, else opens the settings.</summary>
    public static void Escape()
    {
        // SettingsWindow is not in the fixed list, so an open settings window counts as closable
        // too; that is how a second Esc closes it again.
        var top = WindowMgr.Instance.TopOpenWindow(Closable);
        if (top != null)
        {
            WindowMgr.Instance.CloseWindow(top);
        }
        else
        {
            WindowMgr.Instance.OpenWindow<SettingsWindow>();
        }
    }

    private static void Open() => WindowMgr.Instance.OpenWindow<SettingsWindow>();
}
