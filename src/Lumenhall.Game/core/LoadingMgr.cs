using System.Collections;
using System.Globalization;
using System.Text;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Counts an area load. On <see cref="SendType.LoadScene"/> it sums what the scene-content managers
/// will create, sends <see cref="SendType.StartLoading"/>, counts their
/// <see cref="SendType.LoadOneOk"/> and, once the count is reached and at least a second of game
/// time after the start, switches the game to <see cref="GameState.Main"/> and sends
/// <see cref="SendType.LoadingComplete"/>. A load with nothing to create completes at once, with
/// no <see cref="SendType.StartLoading"/> and no minimum second.
/// </summary>
/// <remarks>
/// A load that makes no progress for <see cref="StallSeconds"/> (a manager counted more than it
/// creates) is logged with every manager's count and finished anyway, so that the player is not
/// left on the loading screen.
/// </remarks>
public sealed class LoadingMgr : Singleton<LoadingMgr>
{
    /// <summary>The loading window stays at least this long (game time).</summary>
    public const float MinLoadingSeconds = 1f;

    /// <summary>Game seconds without a <see cref="SendType.LoadOneOk"/> after which a load is
    /// given up as stuck.</summary>
    public const float StallSeconds = 5f;

    public int totalCount;
    public int curCount;
    public float curProgress;
    public float startLoadingTime;
    public bool isLoadingOk;

    private readonly List<ISceneContent> _contents = new();
    private readonly List<(ISceneContent Content, int Count)> _lastCounts = new();

    /// <summary>Counts loads; a delayed completion of an earlier load is dropped.</summary>
    private int _loadNumber;
    private float _lastProgressTime;

    /// <summary>The scene-content managers in the order they registered (their boot order).</summary>
    public IReadOnlyList<ISceneContent> Contents => _contents;

    /// <summary>Adds a scene-content manager to the count (once; call it from its Init).</summary>
    public void RegisterContent(ISceneContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!_contents.Contains(content))
        {
            _contents.Add(content);
        }
    }

    public void UnregisterContent(ISceneContent content) => _contents.Remove(content);

    public void Init() => InitMsg();

    public void InitMsg()
    {
        Send.On(this, SendType.LoadOneOk, OnLoadOneOk);
        Send.On(this, SendType.LoadScene, OnLoadScene);
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    /// <summary>The loading window's progress text: "(" + percent with no decimals + "%)".</summary>
    public static string ProgressText(float progress)
    {
        float p = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        return "(" + (p * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%)";
    }

    private void OnLoadScene()
    {
        isLoadingOk = false;
        curCount = 0;
        curProgress = 0f;
        StartLoading();
    }

    private void StartLoading()
    {
        _loadNumber++;
        totalCount = CountAll();
        Log.Info("总加载项目 totalCount=" + totalCount.ToString(CultureInfo.InvariantCulture));
        startLoadingTime = Time.Seconds;
        _lastProgressTime = startLoadingTime;
        if (totalCount <= 0)
        {
            // Nothing to show progress for: no StartLoading, and no minimum second either. The
            // switch completes once every handler of the scene message has run (scene components
            // that registered after this manager hide on that message and show on the completion,
            // so completing inside the dispatch would leave them hidden): SceneMgr completes it as
            // soon as its message returns, and the next frame does if nobody did.
            Log.Info("加载完成 curCount=" + curCount.ToString(CultureInfo.InvariantCulture));
            isLoadingOk = true;
            _completeAfterSceneMessage = _loadNumber;
            VyToolMgr.Instance.NextFrameCallBack(CompleteDeferredLoad);
            return;
        }

        int load = _loadNumber;
        CoDelegator.Instance.StartCo(WatchForStall(load), "LoadingStallWatch");
        Send.SendMsg(SendType.StartLoading, curCount, totalCount, curProgress);
    }

    private int CountAll()
    {
        _lastCounts.Clear();
        int total = 0;
        foreach (var content in _contents.ToArray())
        {
            int count;
            try
            {
                count = content.GetLoadCount();
            }
            catch (Exception e)
            {
                Log.Error("loading: " + content.GetType().Name + ".GetLoadCount failed, counted as 0: " + e.Message);
                count = 0;
            }

            if (count < 0)
            {
                Log.Error("loading: " + content.GetType().Name + ".GetLoadCount gave " + count + ", counted as 0");
                count = 0;
            }

            _lastCounts.Add((content, count));
            total += count;
        }

        return total;
    }

    private void OnLoadOneOk()
    {
        if (_loadNumber == 0)
        {
            // Nothing was ever counted: finishing here would open the main windows out of nowhere.
            Log.Error("loading: an item was announced but no load has started; ignored");
            return;
        }

        curCount++;
        curProgress = totalCount > 0 ? Math.Min(1f, (float)curCount / totalCount) : 1f;
        _lastProgressTime = Time.Seconds;
        Send.SendMsg(SendType.LoadProgressChange, curCount, totalCount, curProgress);
        if (curCount >= totalCount)
        {
            if (isLoadingOk)
            {
                Log.Error("加载数超了，有问题");
                return;
            }

            Finish();
        }
    }

    private int _completeAfterSceneMessage = -1;

    private void Finish(bool waitMinimum = true)
    {
        Log.Info("加载完成 curCount=" + curCount.ToString(CultureInfo.InvariantCulture));
        isLoadingOk = true;
        int load = _loadNumber;
        float elapsed = Time.Seconds - startLoadingTime;
        if (waitMinimum && elapsed < MinLoadingSeconds)
        {
            ToolMgr.Instance.DelayCallBack(() => Complete(load), MinLoadingSeconds - elapsed);
        }
        else
        {
            Complete(load);
        }
    }

    /// <summary>Completes a load that had nothing to create, once the scene message has reached
    /// every handler. Does nothing when there is no such load waiting.</summary>
    public void CompleteDeferredLoad()
    {
        int load = _completeAfterSceneMessage;
        _completeAfterSceneMessage = -1;
        if (load >= 0)
        {
            Complete(load);
        }
    }

    private void Complete(int load)
    {
        if (load != _loadNumber)
        {
            // Another switch started while this one waited out its second; that load completes.
            return;
        }

        GameStateMgr.Instance.SwitchState(GameState.Main);
        Send.SendMsg(SendType.LoadingComplete);
    }

    private IEnumerator WatchForStall(int load)
    {
        while (load == _loadNumber && !isLoadingOk)
        {
            if (Time.Seconds - _lastProgressTime >= StallSeconds)
            {
                Log.Error("loading stuck: " + curCount + " of " + totalCount + " items arrived and none for "
                    + StallSeconds.ToString(CultureInfo.InvariantCulture) + " s (counted: " + DescribeCounts()
                    + "); finishing the load without the rest");
                Finish();
                yield break;
            }

            yield return null;
        }
    }

    private string DescribeCounts()
    {
        var sb = new StringBuilder();
        foreach (var (content, count) in _lastCounts)
        {
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }

            sb.Append(content.GetType().Name).Append(' ').Append(count);
        }

        return sb.Length == 0 ? "nothing" : sb.ToString();
    }
}
