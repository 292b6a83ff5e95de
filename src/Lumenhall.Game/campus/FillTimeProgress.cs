using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The progress bar a service line shows above its counter: it appears while the line's timer spot
/// is held and fills with the timer, and it shows the eating or bathing of the line's student.
/// Lives on the child "FillTimeProgress" of the line's progress point; its panel is "WorkUI" with
/// the image "percent".
/// </summary>
public sealed class FillTimeProgress : Component
{
    /// <summary>Seconds the fill takes to reach a new value.</summary>
    public const float FillSeconds = 0.2f;

    public int curRoadId;
    public int curLayPosId;
    public SceneObject? panelGo;
    public UIImage? imgProgress;
    public Tween? fillTween;

    private bool _registered;

    /// <summary>Binds the bar to a line and that line's timer spot, hides it and starts listening.</summary>
    public void SetInitData(int roadId, int layPosId)
    {
        curRoadId = roadId;
        curLayPosId = layPosId;
        panelGo = Util.FindWithError(Transform, "WorkUI")?.Owner;
        imgProgress = panelGo == null ? null : Util.GetChildControl<UIImage>(panelGo, "percent");
        Show(false);
        if (!_registered)
        {
            _registered = true;
            Send.RegisterMsg(SendType.LayPosFillTimeStateChange, OnStateChange);
            Send.RegisterMsg(SendType.LayPosFillTimeProgress, OnProgress);
            Send.RegisterMsg(SendType.LayPosFillTimeOk, OnTimeOk);
            Send.RegisterMsg(SendType.StuBeginEat, OnStuBegin);
            Send.RegisterMsg(SendType.StuBeginBath, OnStuBegin);
            Send.RegisterMsg(SendType.StuEating, OnStuProgress);
            Send.RegisterMsg(SendType.StuBathing, OnStuProgress);
            Send.RegisterMsg(SendType.StuEatOk, OnStuOk);
            Send.RegisterMsg(SendType.StuBathOk, OnStuOk);
        }
    }

    /// <summary>Hides the bar (the line goes back to the pool).</summary>
    public void DoRecycle() => Show(false);

    /// <summary>Shown and filled as far as the bar is now.</summary>
    public bool IsShown => panelGo != null && panelGo.ActiveSelf;

    public float Fill => imgProgress?.FillAmount ?? 0f;

    protected override void OnDestroy()
    {
        KillFill();
        if (!_registered)
        {
            return;
        }

        _registered = false;
        Send.UnregisterMsg(SendType.LayPosFillTimeStateChange, OnStateChange);
        Send.UnregisterMsg(SendType.LayPosFillTimeProgress, OnProgress);
        Send.UnregisterMsg(SendType.LayPosFillTimeOk, OnTimeOk);
        Send.UnregisterMsg(SendType.StuBeginEat, OnStuBegin);
        Send.UnregisterMsg(SendType.StuBeginBath, OnStuBegin);
        Send.UnregisterMsg(SendType.StuEating, OnStuProgress);
        Send.UnregisterMsg(SendType.StuBathing, OnStuProgress);
        Send.UnregisterMsg(SendType.StuEatOk, OnStuOk);
        Send.UnregisterMsg(SendType.StuBathOk, OnStuOk);
    }

    private bool IsMySpot(object[] objs) => objs.Length > 0 && objs[0] is LayPos spot && spot.curId == curLayPosId;

    private bool IsMyRoad(object[] objs) => objs.Length > 0 && objs[0] is int id && id == curRoadId;

    private void OnStateChange(object[] objs)
    {
        if (!IsMySpot(objs))
        {
            return;
        }

        Show(Send.Arg<bool>(objs, 1));
        SetFill(0f);
    }

    private void OnProgress(object[] objs)
    {
        if (IsMySpot(objs))
        {
            FillTo(Send.Arg<float>(objs, 1));
        }
    }

    private void OnTimeOk(object[] objs)
    {
        if (IsMySpot(objs))
        {
            Show(false);
        }
    }

    private void OnStuBegin(object[] objs)
    {
        if (IsMyRoad(objs))
        {
            Show(true);
            SetFill(0f);
        }
    }

    private void OnStuProgress(object[] objs)
    {
        if (IsMyRoad(objs))
        {
            FillTo(Send.Arg<float>(objs, 1));
        }
    }

    private void OnStuOk(object[] objs)
    {
        if (IsMyRoad(objs))
        {
            Show(false);
        }
    }

    private void Show(bool shown) => panelGo?.SetActive(shown);

    private void SetFill(float value)
    {
        KillFill();
        if (imgProgress != null)
        {
            imgProgress.FillAmount = value;
        }
    }

    private void FillTo(float value)
    {
        KillFill();
        var img = imgProgress;
        if (img == null)
        {
            return;
        }

        fillTween = Tweens.To(() => img.FillAmount, v => img.FillAmount = v, MathUtil.Clamp01(value), FillSeconds).SetTarget(this);
    }

    private void KillFill()
    {
        var t = fillTween;
        fillTween = null;
        if (t is { IsActive: true })
        {
            t.Kill();
        }
    }
}
