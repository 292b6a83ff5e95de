using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player's settings: effects and music volume, mute, fullscreen, the frame-time readout, and
/// where the window was. Kept in the preference store (keys below), read once at boot and written
/// the moment they change. A saved value of the wrong type, not a number or out of range is logged
/// once (WARN, naming the key) and replaced by the default, which is written back.
/// </summary>
public sealed class SettingsMgr : Singleton<SettingsMgr>
{
    public const string EffectsVolumeKey = "SETTINGS_EFFECTS_VOLUME";
    public const string MusicVolumeKey = "SETTINGS_MUSIC_VOLUME";
    public const string MuteKey = "SETTINGS_MUTE";
    public const string FullscreenKey = "SETTINGS_FULLSCREEN";
    public const string FrameTimeKey = "SETTINGS_SHOW_FRAME_TIME";

    /// <summary>The window's last place and size as "x,y,width,height" in screen pixels.</summary>
    public const string WindowKey = "SETTINGS_WINDOW";

    public const float DefaultEffectsVolume = 0.8f;
    public const float DefaultMusicVolume = 0.5f;

    /// <summary>Smallest and largest window edge accepted from the save.</summary>
    public const int MinWindowEdge = 200;
    public const int MaxWindowEdge = 16384;

    public float EffectsVolume { get; private set; } = DefaultEffectsVolume;

    public float MusicVolume { get; private set; } = DefaultMusicVolume;

    public bool Muted { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool ShowFrameTime { get; private set; }

    /// <summary>Where the window was when the game last closed, if that was saved and sound.</summary>
    public (int X, int Y, int Width, int Height)? WindowRect { get; private set; }

    /// <summary>Raised after any setting changes (the sound and the desktop host apply it).</summary>
    public event Action? Changed;

    /// <summary>The game asked to quit (the settings window's "Quit"); the host closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Effects level as heard: 0 when muted.</summary>
    public float EffectiveEffects => Muted ? 0f : EffectsVolume;

    public float EffectiveMusic => Muted ? 0f : MusicVolume;

    public void Init()
    {
        EffectsVolume = ReadVolume(EffectsVolumeKey, DefaultEffectsVolume);
        MusicVolume = ReadVolume(MusicVolumeKey, DefaultMusicVolume);
        Muted = ReadSwitch(MuteKey);
        Fullscreen = ReadSwitch(FullscreenKey);
        ShowFrameTime = ReadSwitch(FrameTimeKey);
        WindowRect = ReadWindow();
    }

    public void SetEffectsVolume(float value) => SetVolume(EffectsVolumeKey, value, v => EffectsVolume = v, EffectsVolume);

    public void SetMusicVolume(float value) => SetVolume(MusicVolumeKey, value, v => MusicVolume = v, MusicVolume);

    public void SetMuted(bool on) => SetSwitch(MuteKey, on, Muted, v => Muted = v);

    public void SetFullscreen(bool on) => SetSwitch(FullscreenKey, on, Fullscreen, v => Fullscreen = v);

    public void SetShowFrameTime(bool on) => SetSwitch(FrameTimeKey, on, ShowFrameTime, v => ShowFrameTime = v);

    /// <summary>Remembers the window's place and size (the host calls this when it closes).</summary>
    public void SetWindowRect(int x, int y, int width, int height)
    {
        if (width < MinWindowEdge || height < MinWindowEdge || width > MaxWindowEdge || height > MaxWindowEdge)
        {
            return;
        }

        WindowRect = (x, y, width, height);
        LocalSave.SetString(WindowKey, string.Create(CultureInfo.InvariantCulture, $"{x},{y},{width},{height}"));
    }

    public void RequestQuit()
    {
        QuitRequested = true;
        LocalSave.SaveAll();
    }

    /// <summary>Where a window of <paramref name="width"/>×<paramref name="height"/> at
    /// (<paramref name="x"/>, <paramref name="y"/>) should go on the given monitors: where it was when
    /// at least a 64-pixel corner of its title area lies on one of them, else centred on the first.</summary>
    public static (int X, int Y) PlaceWindow(int x, int y, int width, int height, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return (x, y);
        }

        const int Grip = 64;
        foreach (var m in monitors)
        {
            int left = Math.Max(x, m.X);
            int right = Math.Min(x + width, m.X + m.Width);
            int top = Math.Max(y, m.Y);
            int bottom = Math.Min(y + Grip, m.Y + m.Height);
            if (right - left >= Grip && bottom - top >= Grip / 2)
            {
                return (x, y);
            }
        }

        var first = monitors[0];
        return (first.X + ((first.Width - Math.Min(width, first.Width)) / 2), first.Y + ((first.Height - Math.Min(height, first.Height)) / 2));
    }

    private void SetVolume(string key, float value, Action<float> assign, float old)
    {
        float v = float.IsFinite(value) ? Math.Clamp(MathF.Round(value * 100f) / 100f, 0f, 1f) : old;
        if (v == old)
        {
            return;
        }

        assign(v);
        LocalSave.SetFloat(key, v);
        Changed?.Invoke();
    }

    private void SetSwitch(string key, bool on, bool old, Action<bool> assign)
    {
        if (on == old)
        {
            return;
        }

        assign(on);
        LocalSave.SetBool(key, on);
        Changed?.Invoke();
    }

    private static float ReadVolume(string key, float fallback)
    {
        if (!LocalSave.HasKey(key))
        {
            return fallback;
        }

        // Read from the store itself: this check names the key and repairs it (one line, not two).
        float v = LocalSave.Store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= 0f && v <= 1f)
        {
            return v;
        }

        Log.Warn($"setting {key} holds {Describe(key)}, not a volume from 0 to 1; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        LocalSave.SetFloat(key, fallback);
        return fallback;
    }

    private static bool ReadSwitch(string key)
    {
        if (!LocalSave.HasKey(key))
        {
            return false;
        }

        int v = LocalSave.Store.GetInt(key, int.MinValue);
        if (v is 0 or 1)
        {
            return v == 1;
        }

        Log.Warn($"setting {key} holds {Describe(key)}, not 1 or 0; using 0 (off)");
        LocalSave.SetBool(key, false);
        return false;
    }

    private static (int, int, int, int)? ReadWindow()
    {
        if (!LocalSave.HasKey(WindowKey))
        {
            return null;
        }

        string text = LocalSave.Store.GetString(WindowKey, string.Empty);
        var parts = text.Split(',');
        if (parts.Length == 4
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowEdge && h >= MinWindowEdge && w <= MaxWindowEdge && h <= MaxWindowEdge
            && Math.Abs((long)x) < 1_000_000 && Math.Abs((long)y) < 1_000_000)
        {
            return (x, y, w, h);
        }

        Log.Warn($"setting {WindowKey} holds {Describe(WindowKey)}, not a window place and size; the window opens at its default size");
        LocalSave.Store.DeleteKey(WindowKey);
        return null;
    }

    private static string Describe(string key)
    {
        var entry = LocalSave.Store.Entries().FirstOrDefault(e => e.Key == key);
        return entry.Key == null ? "nothing" : $"\"{entry.Value}\"";
    }
}
