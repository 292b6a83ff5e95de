/*
 * Checks which sounds the game plays, and how loud, how high and from which side, by running a
 * headless game with a RecordingSink in place of real output. The constructor starts the game with
 * a fixed seed, installs the sink, steps frames until the state is Main and then clears the sink.
 * A test then sends messages, plays sounds or works the windows, lets game time pass where needed,
 * and reads what the sink recorded. Time moves only when the test steps the game.
 */
using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Engine.Audio;
using Xunit;

namespace Lumenhall.Game.Tests.audio;

public sealed class SoundMgrTests : IDisposable
{
    private readonly HeadlessGame _game;
    private readonly RecordingSink _sink = new();

    public SoundMgrTests()
    {
        _game = HeadlessGame.Start(seed: 3);
        Audio.Sink = _sink;
        _game.Frames(2);
        // The campus finishes loading (its spots, buildings and obstacles) before the HUD is up.
        for (int i = 0; i < 300 && GameStateMgr.Instance.curState != GameState.Main; i++)
        {
            // The wait ends after 300 frames at the latest, so a game that never reaches Main
            // cannot hang the run.
            _game.Frames(1);
        }

        // Drops what was played during loading; tests that compare the whole list of names would
        // fail on it.
        _sink.Clear();
    }

    public void Dispose() => _game.Dispose();

    public static TheoryData<SendType, string> Actions()
    {
        var data = new TheoryData<SendType, string>();
        // The rows come from SoundMgr's own table, so a message added there is tested too.
        foreach (var (message, sound) in SoundMgr.SoundFor)
        {
            data.Add(message, sound.ToString());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachActionPlaysItsSound(SendType message, string sound)
    {
        // Machines sound only where they stand: give them a place in the world.
        var machine = new SceneObject("machine");
        machine.Transform.Position = Player.Instance.Transform.Position;
        _game.Seconds(1f);
        // Hear is called directly, not through Send, so other listeners do not react to a message
        // that carries only a machine.
        SoundMgr.Instance.Hear(message, [machine]);
        Assert.Contains(sound, _sink.Names);
    }

    [Fact]
    public void TheGamesOwnMessagesReachTheSound()
    {
        // Without this subscription the messages below would never get to SoundMgr.
        Assert.True(SoundMgr.Instance.Listening);
        Send.SendMsg(SendType.GoldChange, -10.0, 90.0);
        Send.SendMsg(SendType.TrainArrive);
        Send.SendMsg(SendType.FlyCoinArrive, "coins");
        // The order must match the order of sending, and the gold change counts as a payment
        // because its amount is negative. Sounds after the first three are ignored.
        Assert.Equal([nameof(Sfx.Pay), nameof(Sfx.TrainArrive), nameof(Sfx.Coin)], _sink.Names.Take(3));
    }

    [Fact]
    public void TheInterfaceSoundsFollowTheWindowsAndButtons()
    {
        WindowMgr.Instance.OpenWindow<SettingsWindow>();
        Assert.Equal([nameof(Sfx.WindowOpen)], _sink.Names);
        _game.Seconds(0.5f);
        _sink.Clear();
        Util.GetChildControl<UIButton>(SettingsWindow.Instance!.Owner, SettingsWindow.BgPath + "btnClose")!.Click();
        // The button's own click must come before the sound of the window it closes.
        Assert.Equal([nameof(Sfx.Click), nameof(Sfx.WindowClose)], _sink.Names);

        // The sponsor break chimes instead of the plain window sound.
        _game.Seconds(0.5f);
        _sink.Clear();
        WindowMgr.Instance.OpenWindow<SponsorBreakWindow>();
        Assert.Equal([nameof(Sfx.Chime)], _sink.Names);
    }

    [Fact]
    public void PlacedSoundsFadeWithDistanceAndPanToTheirSide()
    {
        var here = Player.Instance.Transform.Position;
        var near = SoundMgr.Instance.Play(Sfx.Hit, here);
        _game.Seconds(0.2f);
        SoundMgr.Instance.Play(Sfx.Hit, here + new Vector3(15f, 0f, 0f));
        _game.Seconds(0.2f);
        int far = SoundMgr.Instance.Play(Sfx.Hit, here + new Vector3(SoundMgr.FarDistance + 1f, 0f, 0f));
        // Play returns 0 when it plays nothing. One unit past FarDistance gives 0 and adds no
        // entry, which is why only two hits are recorded below.
        Assert.NotEqual(0, near);
        Assert.Equal(0, far);
        var hits = _sink.Plays.Where(p => p.Clip == nameof(Sfx.Hit)).ToList();
        Assert.Equal(2, hits.Count);
        // A sound at the player's own position is at full volume; the one 15 units away must be
        // quieter but still audible.
        Assert.Equal(1f, hits[0].Volume);
        Assert.InRange(hits[1].Volume, 0.2f, 0.8f);
        Assert.True(hits[1].Pan > hits[0].Pan, "a sound to the player's right pans right");
    }

    [Fact]
    public void CoinsPickedUpInAStreakRiseInPitchAndAStreakEndsAfterAPause()
    {
        for (int i = 0; i < 3; i++)
        {
            Send.SendMsg(SendType.FlyCoinArrive, "coins");
            _game.Seconds(0.1f);
        }

        // The pause makes the gap before the fourth coin about 2.1 s against 0.1 s within the
        // streak, so its pitch starts again at 1.
        _game.Seconds(2f);
        Send.SendMsg(SendType.FlyCoinArrive, "coins");
        var pitches = _sink.Plays.Where(p => p.Clip == nameof(Sfx.Coin)).Select(p => p.Pitch).ToList();
        Assert.Equal(4, pitches.Count);
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2]);
        Assert.Equal(1f, pitches[3]);
    }

    [Fact]
    public void TheDrillLoopRunsWhileDrillingOnceAndStopsOnExitOrASceneChange()
    {
        Send.SendMsg(SendType.PlayerEnterDrill);
        Send.SendMsg(SendType.PlayerEnterDrill);
        // The second enter message must not start another loop, or one exit would leave a loop
        // running.
        Assert.Single(_sink.Looping);
        Send.SendMsg(SendType.PlayerExitDrill);
        Assert.Empty(_sink.Looping);

        // Starts the loop again, so that the scene change has something to stop.
        Send.SendMsg(SendType.PlayerEnterDrill);
        // The scene change carries the area and its root, as SceneMgr sends it.
        Send.SendMsg(SendType.LoadScene, MySceneType.Cave, new SceneObject("scene2"));
        Assert.Empty(_sink.Looping);
    }

    [Fact]
    public void AMachinesLoopLastsWhileItWorksAndEndsSoonAfter()
    {
        var crusher = new SceneObject("crusher");
        crusher.Transform.Position = Player.Instance.Transform.Position + new Vector3(3f, 0f, 0f);
        Send.SendMsg(SendType.OreCrusherOk, crusher);
        _game.Seconds(2f);
        Send.SendMsg(SendType.OreCrusherOk, crusher);
        // Two work messages 2 s apart give a single looping play: the second prolongs the running
        // loop and does not start it again.
        Assert.Single(_sink.Plays, p => p.Clip == nameof(Sfx.Crusher) && p.Loop);
        Assert.Single(_sink.Looping);
        // The hold runs from the last work message, so waiting half a second longer than
        // MachineLoopHold must find the loop ended.
        _game.Seconds(SoundMgr.MachineLoopHold + 0.5f);
        Assert.Empty(_sink.Looping);
    }

    [Fact]
    public void EscClosesTheTopWindowFirstThenOpensTheSettings()
    {
        WindowMgr.Instance.OpenWindow<SettingsWindow>();
        // Opened last, so this is the top window and the first Escape closes it alone.
        WindowMgr.Instance.OpenWindow<RateWindow>();
        SettingsButton.Escape();
        Assert.False(WindowMgr.Instance.IsOpen(nameof(RateWindow)));
        Assert.True(WindowMgr.Instance.IsOpen(nameof(SettingsWindow)));
        SettingsButton.Escape();
        Assert.False(WindowMgr.Instance.IsOpen(nameof(SettingsWindow)));
        // With no window left to close, the same call opens the settings.
        SettingsButton.Escape();
        Assert.True(WindowMgr.Instance.IsOpen(nameof(SettingsWindow)));
    }

    [Fact]
    public void TheSettingsWindowChangesAndShowsTheSettings()
    {
        WindowMgr.Instance.OpenWindow<SettingsWindow>();
        var root = SettingsWindow.Instance!.Owner;
        T Get<T>(string path) where T : class => Util.GetChildControl<T>(root, SettingsWindow.BgPath + path)!;
        float before = SettingsMgr.Instance.EffectsVolume;
        Get<UIButton>("Effects/btnDown").Click();
        // The step down is rounded to a tenth so that float errors do not add up over many clicks:
        // from 0.8 the volume becomes 0.7 and the text reads 70%.
        Assert.Equal(MathF.Round((before - 0.1f) * 10f) / 10f, SettingsMgr.Instance.EffectsVolume, 3);
        Assert.Equal($"{MathF.Round(SettingsMgr.Instance.EffectsVolume * 100f):0}%", Get<UIText>("Effects/Value").Text);
        Get<UIButton>("Mute/btn").Click();
        Assert.True(SettingsMgr.Instance.Muted);
        Assert.Equal("On", Get<UIText>("Mute/btn/Text").Text);
        Assert.Equal(0f, _sink.EffectsLevel);
        Get<UIButton>("btnQuit").Click();
        // The button only raises a request flag, which is why the test can go on and read it.
        Assert.True(SettingsMgr.Instance.QuitRequested);
    }
}
