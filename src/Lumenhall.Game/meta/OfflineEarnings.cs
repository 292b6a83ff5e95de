using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// What the campus earned while the game was closed. The time is stamped into the save while the
/// game runs (every few seconds, so the last stamp is within a few seconds of the last commit); at
/// the next start the time away — capped at <see cref="CapMinutes"/> — is paid at the rate of the
/// lines whose staff are all hired (<see cref="RatePerMinute"/>, from the game's own state), once the
/// first worker is hired. The amount is saved as pending before the "Welcome back" window shows and
/// cleared when it is paid, so a kill in between offers it again and a restart never pays twice. A
/// saved time in the future or not a number earns nothing (one WARN).
/// </summary>
public sealed class OfflineEarnings : Singleton<OfflineEarnings>
{
    public const string LastSeenKey = "OFFLINE_LAST_SEEN";

    /// <summary>A default no store returns by value: tells "not a text entry" from any text.</summary>
    private static readonly string NotText = new('\u0001', 1);

    /// <summary>The number a non-text entry holds, in words for the log.</summary>
    private static string HeldNumber(string key)
    {
        int i = LocalSave.Store.GetInt(key, int.MinValue);
        if (i != int.MinValue)
        {
            return "the whole number " + i.ToString(CultureInfo.InvariantCulture);
        }

        float f = LocalSave.Store.GetFloat(key, float.NaN);
        return "the number " + f.ToString("R", CultureInfo.InvariantCulture);
    }
    public const string PendingKey = "OFFLINE_PENDING";
    public const string AwayKey = "OFFLINE_AWAY_SECONDS";
    public const double CapMinutes = 120;
    public const double MinAwaySeconds = 60;
    public const float StampSeconds = 5f;

    /// <summary>The amount waiting to be collected (0: none).</summary>
    public double Pending { get; private set; }

    /// <summary>Seconds away that the pending amount was earned in (capped).</summary>
    public double AwaySeconds { get; private set; }

    private bool _offered;
    private float _nextStamp;

    public void Init()
    {
        long now = WallClock.Now.ToUnixTimeSeconds();
        double fresh = 0;
        double away = 0;
        if (LocalSave.HasKey(LastSeenKey))
        {
            // Read from the store itself: a stamp of the wrong kind is named here, once.
            string text = LocalSave.Store.GetString(LastSeenKey, NotText);
            if (ReferenceEquals(text, NotText))
            {
                Log.Warn($"offline: the saved time {LastSeenKey} holds {HeldNumber(LastSeenKey)}, not the text of a time; nothing was earned while away");
            }
            else if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long last))
            {
                Log.Warn($"offline: the saved time {LastSeenKey} \"{text}\" is not a number; nothing was earned while away");
            }
            else if (last > now + 5)
            {
                Log.Warn($"offline: the saved time {LastSeenKey} lies {last - now} s in the future (the clock was set back?); nothing was earned while away");
            }
            else
            {
                away = Math.Min(Math.Max(0, now - last), CapMinutes * 60);
                if (away >= MinAwaySeconds && AnyWorkerHired())
                {
                    fresh = Math.Floor(RatePerMinute() * away / 60.0);
                }
            }
        }

        Pending = ReadPending() + fresh;
        AwaySeconds = Math.Min(CapMinutes * 60, (fresh > 0 ? away : 0) + ReadAway());
        if (Pending >= 1)
        {
            // Saved before the window shows: a kill before the collect offers it again.
            LocalSave.SetString(PendingKey, Pending.ToString("R", CultureInfo.InvariantCulture));
            LocalSave.SetString(AwayKey, AwaySeconds.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            Pending = 0;
        }

        Stamp();
        Send.OnArgs(this, SendType.LoadSceneOk, OnLoadSceneOk);
        var clock = new SceneObject("OfflineClock");
        clock.AddComponent<OfflineClock>();
    }

    /// <summary>Every frame (the clock component calls it): keeps the time in the save fresh.</summary>
    public void Tick()
    {
        if (Time.UnscaledTime >= _nextStamp)
        {
            Stamp();
        }
    }

    /// <summary>Pays the pending amount (<paramref name="multiplier"/> 2 after a completed sponsor
    /// break) and clears it; 0 when nothing was pending.</summary>
    public double Collect(int multiplier)
    {
        if (Pending < 1)
        {
            return 0;
        }

        double pay = Pending * Math.Max(1, multiplier);
        Pending = 0;
        AwaySeconds = 0;
        LocalSave.Store.DeleteKey(PendingKey);
        LocalSave.Store.DeleteKey(AwayKey);
        CurrencyMgr.Instance.ChangeGold(pay);
        return pay;
    }

    /// <summary>
    /// Money a minute that the lines earn with nobody but their staff: every open line whose workers
    /// are all hired takes its share of the students (one per <see cref="DesignNumbers.SpawnInterval"/>
    /// while the train stands), up to its own pace (<see cref="DesignNumbers.AutomatedEfficiency"/> of
    /// one student per its cycle), and each pays by its building's level.
    /// </summary>
    public static double RatePerMinute()
    {
        var lines = new List<(double Cap, int Pay)>();
        foreach (var (roadId, workers, cycle) in DesignNumbers.LineStaff)
        {
            var info = RoadMgr.Instance.infoList.FirstOrDefault(r => r.RoadId == roadId);
            if (info == null || info.curState != RoadState.Build || workers.Length == 0 || !workers.All(IsHired))
            {
                continue;
            }

            int level = 1;
            if (info.refRoad.BuildingId > 0 && BuildingMgr.Instance.GetBuildingInfo(info.refRoad.BuildingId) is { } b)
            {
                level = Math.Clamp(b.CurLv, 1, DesignNumbers.LevelMoney.Length);
            }

            lines.Add((60.0 / cycle * DesignNumbers.AutomatedEfficiency, DesignNumbers.LevelMoney[level - 1]));
        }

        if (lines.Count == 0)
        {
            return 0;
        }

        // The spawner fills every line that has room, in turn.
        double supply = 60.0 / DesignNumbers.SpawnInterval * DesignNumbers.TrainStand / (DesignNumbers.TrainStand + DesignNumbers.TrainAway);
        var served = new double[lines.Count];
        var open = Enumerable.Range(0, lines.Count).ToList();
        double left = supply;
        while (left > 1e-6 && open.Count > 0)
        {
            double share = left / open.Count;
            left = 0;
            foreach (int i in open.ToArray())
            {
                double take = Math.Min(lines[i].Cap - served[i], share);
                served[i] += take;
                left += share - take;
                if (lines[i].Cap - served[i] <= 1e-9)
                {
                    open.Remove(i);
                }
            }
        }

        double money = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            money += served[i] * lines[i].Pay;
        }

        return money;
    }

    private static bool IsHired(int workerId) =>
        WorkerMgr.Instance.infoList.Any(w => w.WorkerId == workerId && w.curState == WorkerState.Build);

    private static bool AnyWorkerHired() => WorkerMgr.Instance.infoList.Any(w => w.curState == WorkerState.Build);

    private void Stamp()
    {
        _nextStamp = (float)Time.UnscaledTime + StampSeconds;
        LocalSave.SetString(LastSeenKey, WallClock.Now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
    }

    private static double ReadPending() => ReadNumber(PendingKey, 1e12);

    private static double ReadAway() => ReadNumber(AwayKey, CapMinutes * 60);

    private static double ReadNumber(string key, double max)
    {
        if (!LocalSave.HasKey(key))
        {
            return 0;
        }

        string text = LocalSave.GetString(key, string.Empty);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0 && v <= max)
        {
            return v;
        }

        Log.Warn($"offline: the saved {key} \"{text}\" is not a sound amount; it is dropped");
        LocalSave.Store.DeleteKey(key);
        return 0;
    }

    private void OnLoadSceneOk(object[] objs)
    {
        if (_offered || Pending < 1 || SceneMgr.Instance.CurSceneType != MySceneType.Main)
        {
            return;
        }

        _offered = true;
        WindowMgr.Instance.OpenWindow<WelcomeBackWindow>();
    }
}

/// <summary>Keeps the time in the save fresh while the game runs (the stamp the next start reads).</summary>
public sealed class OfflineClock : Component
{
    protected override void Update()
    {
        if (OfflineEarnings.HasInstance)
        {
            OfflineEarnings.Instance.Tick();
        }
    }
}
