using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// What the game holds, as lines a watching script can read (the kill test): "save:" lines with
/// every entry of the save as the game holds it in memory, and "scene:" lines with the objects that
/// stand in the scene once it has loaded. A script that kills the game compares the file on disk
/// with the last lines it read; a script that restarts it compares the scene with the file.
/// </summary>
public static class StateReport
{
    /// <summary>One "save:" line: the played seconds and every save entry, as one JSON object
    /// (integers and floats as numbers, texts as strings).</summary>
    public static string SaveLine(double playedSeconds)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("played", Math.Round(playedSeconds, 2));
            w.WriteStartObject("entries");
            foreach (var (key, value) in LocalSave.Store.Entries())
            {
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber(key, value.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        w.WriteNumber(key, value.Float);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString(key, value.Text ?? string.Empty);
                        break;
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return "save: " + Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One "scene:" line: the scene's index and the objects standing in it that the save
    /// keeps (active and not destroyed), each by its id, whether the game takes it as finished, and
    /// the save key saying so.</summary>
    public static string SceneLine()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("scene", SceneMgr.HasInstance ? SceneMgr.Instance.CurSceneIndex : 0);
            Objects(w, "spots", World.FindComponents<LayPos>(), s => (s.curId.ToString(CultureInfo.InvariantCulture), s.IsClear, s.curInfo?.GetStateKey()));
            Objects(w, "buildings", World.FindComponents<Building>(), b => (b.curId.ToString(CultureInfo.InvariantCulture), false, null));
            Objects(w, "workers", World.FindComponents<Worker>(), k => (k.curId.ToString(CultureInfo.InvariantCulture), false, null));
            Objects(w, "mapItems", World.FindComponents<MapItem>(), m => (m.curId.ToString(CultureInfo.InvariantCulture), m.mapItemInfo?.IsClear ?? false, MapItemInfo.ITEM_CLEAR + m.curId.ToString(CultureInfo.InvariantCulture)));
            Objects(w, "charges", World.FindComponents<FuncItem>(), f => (f.curId.ToString(CultureInfo.InvariantCulture), f.curInfo?.IsClear ?? false, f.curInfo?.GetStateKey()));
            Objects(w, "boulders", World.FindComponents<OreBoulder>(), o => (o.curId.ToString(CultureInfo.InvariantCulture), o.IsClear, OreBoulderInfo.ClearKeyPrefix + o.curId.ToString(CultureInfo.InvariantCulture)));
            Objects(w, "boxes", World.FindComponents<MineBox>(), x => (x.GetOpenStateKey(), x.isOpen, x.GetOpenStateKey()));
            w.WriteEndObject();
        }

        return "scene: " + Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Objects<T>(Utf8JsonWriter w, string name, List<T> found, Func<T, (string Id, bool Done, string? Key)> describe)
        where T : Component
    {
        w.WriteStartArray(name);
        foreach (var c in found)
        {
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy)
            {
                continue;
            }

            var (id, done, key) = describe(c);
            w.WriteStartObject();
            w.WriteString("id", id);
            w.WriteBoolean("done", done);
            if (key != null)
            {
                w.WriteString("key", key);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    }
}

/// <summary>
/// Writes <see cref="StateReport"/> lines while the game runs: a "save:" line every
/// <see cref="SaveEvery"/> seconds of the host's monotonic clock, and a "scene:" line each time a
/// load finishes.
/// </summary>
public sealed class StateReporter
{
    /// <summary>Wall seconds between two "save:" lines.</summary>
    public const double SaveEvery = 0.2;

    private readonly Action<string> _output;
    private readonly Func<double> _wallSeconds;
    private double _lastSave = double.NegativeInfinity;
    private bool _wasLoaded;

    /// <param name="output">Where the lines go.</param>
    /// <param name="wallSeconds">The host's monotonic clock in seconds (the game's own time runs
    /// faster than the wall's when the game is played headless).</param>
    public StateReporter(Action<string> output, Func<double> wallSeconds)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _wallSeconds = wallSeconds ?? throw new ArgumentNullException(nameof(wallSeconds));
    }

    /// <summary>Call after each frame, with the seconds played so far.</summary>
    public void AfterFrame(double playedSeconds)
    {
        bool loaded = LoadingMgr.HasInstance && LoadingMgr.Instance.isLoadingOk &&
            SceneMgr.HasInstance && !SceneMgr.Instance.isLoadingScene;
        if (loaded && !_wasLoaded)
        {
            _output(StateReport.SceneLine());
        }

        _wasLoaded = loaded;
        double now = _wallSeconds();
        if (now - _lastSave >= SaveEvery)
        {
            _lastSave = now;
            _output(StateReport.SaveLine(playedSeconds));
        }
    }
}
