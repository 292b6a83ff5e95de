/*
 * Checks how SettingsMgr loads, repairs and saves the settings through LocalSave, where it puts a
 * window on the monitors, and how its volumes reach the audio sink. The engine, the log and
 * LocalSave.Store are static, so the constructor gives a test a reset engine, an empty log and a
 * new in-memory store before its body runs. The save and repair tests make a SettingsMgr by hand
 * and call Init, which reads the store; the volume test starts a headless game on that store and
 * uses SettingsMgr.Instance.
 */
using Lumenhall.Engine;
using Lumenhall.Engine.Audio;
using Xunit;

namespace Lumenhall.Game.Tests.audio;

public sealed class SettingsMgrTests : IDisposable
{
    public SettingsMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        LocalSave.Store = new MemoryPreferenceStore();
    }

    public void Dispose() => Lumenhall.Engine.Engine.Reset();

    [Fact]
    public void AFreshSaveHasTheDefaultsAndChangesAreSavedAndReadBack()
    {
        var s = new SettingsMgr();
        s.Init();
        Assert.Equal((SettingsMgr.DefaultEffectsVolume, SettingsMgr.DefaultMusicVolume, false, false, false),
            (s.EffectsVolume, s.MusicVolume, s.Muted, s.Fullscreen, s.ShowFrameTime));
        Assert.Null(s.WindowRect);

        int changes = 0;
        s.Changed += () => changes++;
        s.SetEffectsVolume(0.3f);
        // 1.4 is above the range, so it is kept and saved as 1, as the second manager shows below.
        s.SetMusicVolume(1.4f);
        s.SetMuted(true);
        s.SetFullscreen(true);
        s.SetShowFrameTime(true);
        s.SetShowFrameTime(true);
        s.SetWindowRect(40, 60, 1024, 600);
        // Seven setter calls give five events: setting the frame time flag to the value it already
        // has adds none, and neither does the window rectangle.
        Assert.Equal(5, changes);
        // Muting brings the effective level to 0 but leaves the chosen volume alone: the next
        // manager still reads 0.3.
        Assert.Equal(0f, s.EffectiveEffects);

        // The second manager shares nothing with the first but LocalSave, so whatever it reports
        // must have been saved.
        var again = new SettingsMgr();
        again.Init();
        Assert.Equal((0.3f, 1f, true, true, true), (again.EffectsVolume, again.MusicVolume, again.Muted, again.Fullscreen, again.ShowFrameTime));
        Assert.Equal((40, 60, 1024, 600), again.WindowRect);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Warn);
    }

    /// <summary>
    /// A row holds the key, the action that damages it and the text the store must hold after the
    /// repair. The damage is an action because it has to run inside the test, after the constructor
    /// has swapped in the new store.
    /// </summary>
    public static TheoryData<string, Action, string> BadValues => new()
    {
        { SettingsMgr.EffectsVolumeKey, () => LocalSave.SetString(SettingsMgr.EffectsVolumeKey, "loud"), "0.8" },
        { SettingsMgr.EffectsVolumeKey, () => LocalSave.SetFloat(SettingsMgr.EffectsVolumeKey, float.NaN), "0.8" },
        { SettingsMgr.MusicVolumeKey, () => LocalSave.SetFloat(SettingsMgr.MusicVolumeKey, 7f), "0.5" },
        { SettingsMgr.MusicVolumeKey, () => LocalSave.SetFloat(SettingsMgr.MusicVolumeKey, -0.1f), "0.5" },
        { SettingsMgr.MuteKey, () => LocalSave.SetInt(SettingsMgr.MuteKey, 7), "0" },
        { SettingsMgr.FullscreenKey, () => LocalSave.SetString(SettingsMgr.FullscreenKey, "yes"), "0" },
        { SettingsMgr.WindowKey, () => LocalSave.SetString(SettingsMgr.WindowKey, "10,20,50,50"), "" },
        { SettingsMgr.WindowKey, () => LocalSave.SetString(SettingsMgr.WindowKey, "left,top"), "" },
        { SettingsMgr.WindowKey, () => LocalSave.SetInt(SettingsMgr.WindowKey, 3), "" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadSavedValueIsLoggedOnceAndRepairedToTheDefault(string key, Action damage, string repaired)
    {
        damage();
        // Puts a good value beside the bad one, under a volume key that is not being tested: with
        // a bad music volume the effects volume gets 0.25, otherwise the music volume does.
        LocalSave.SetFloat(key == SettingsMgr.MusicVolumeKey ? SettingsMgr.EffectsVolumeKey : SettingsMgr.MusicVolumeKey, 0.25f);
        var s = new SettingsMgr();
        s.Init();
        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Warn && l.Text.Contains(key, StringComparison.Ordinal));
        var stored = LocalSave.Store.Entries().Where(e => e.Key == key).Select(e => e.Value.ToInvariantString()).FirstOrDefault() ?? string.Empty;
        Assert.Equal(repaired, stored);

        // The other settings are untouched, and the repaired value reads clean the next time.
        Assert.Equal(0.25f, key == SettingsMgr.MusicVolumeKey ? s.EffectsVolume : s.MusicVolume);
        // The log is not cleared between the two loads, so still finding one warning proves that
        // the second Init accepted the repaired value.
        new SettingsMgr().Init();
        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Warn);
    }

    public static TheoryData<int, int, (int, int)> Places => new()
    {
        // On the first monitor: kept.
        { 100, 80, (100, 80) },
        // Its title area on the second monitor: kept.
        { 1950, 30, (1950, 30) },
        // Off every monitor (a monitor that was unplugged): centred on the first.
        { 5000, 3000, (320, 180) },
        { -1250, 100, (320, 180) },
        // Only the bottom of the window shows above the first monitor's top: centred.
        { 100, -700, (320, 180) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AWindowOffEveryScreenComesBackCentred(int x, int y, (int, int) expected)
    {
        // Two monitors side by side as x, y, width, height. Centring a 1280 by 720 window on the
        // first gives ((1920 - 1280) / 2, (1080 - 720) / 2) = (320, 180). At x = -1250 only 30
        // pixels of the window would still show, which is too little to keep it there.
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(expected, SettingsMgr.PlaceWindow(x, y, 1280, 720, monitors));
    }

    [Fact]
    public void TheVolumesReachTheSoundAtStartAndWhenChanged()
    {
        LocalSave.SetFloat(SettingsMgr.EffectsVolumeKey, 0.4f);
        LocalSave.SetInt(SettingsMgr.MuteKey, 1);
        var store = LocalSave.Store;
        // The game is started on the store that already holds the settings, so they are loaded as
        // they would be after a restart.
        using var game = HeadlessGame.Start(store: store);
        var sink = new RecordingSink();
        Audio.Sink = sink;
        game.Frames(2);
        Assert.Equal(0f, sink.EffectsLevel);
        SettingsMgr.Instance.SetMuted(false);
        // No frame runs between the call and the check, so unmuting must pass the saved 0.4 to the
        // sink at once.
        Assert.Equal(0.4f, sink.EffectsLevel);
        SettingsMgr.Instance.SetMusicVolume(0f);
        Assert.Equal(0f, sink.MusicLevel);
    }
}
