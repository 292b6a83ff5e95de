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
            Send.On<object?, bool>(this, SendType.LayPosFillTimeStateChange, OnStateChange);
            Send.On<LayPos?, float>(this, SendType.LayPosFillTimeProgress, OnProgress);
            Send.On<object?>(this, SendType.LayPosFillTimeOk, OnTimeOk);
            Send.On<int>(this, SendType.StuBeginEat, OnStuBegin);
            Send.On<int>(this, SendType.StuBeginBath, OnStuBegin);
            Send.On<int, float>(this, SendType.StuEating, OnStuProgress);
            Send.On<int, float>(this, SendType.StuBathing, OnStuProgress);
            Send.On<int>(this, SendType.StuEatOk, OnStuOk);
            Send.On<int>(this, SendType.StuBathOk, OnStuOk);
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
        Send.UnsubscribeAll(this);
    }

    /// <summary>The spot is this bar's own; anything else (another spot, a stand-in) is not.</summary>
    private bool IsMySpot(object? spot) => spot is LayPos own && own.curId == curLayPosId;

    private void OnStateChange(object? spot, bool open)
    {
        if (!IsMySpot(spot))
        {
            return;
        }

        Show(open);
        SetFill(0f);
    }

    private void OnProgress(LayPos? spot, float progress)
    {
        if (IsMySpot(spot))
        {
            FillTo(progress);
        }
    }

    private void OnTimeOk(object? spot)
    {
        if (IsMySpot(spot))
        {
            Show(false);
        }
    }

    private void OnStuBegin(int roadId)
    {
        if (roadId == curRoadId)
        {
            Show(true);
            SetFill(0f);
        }
    }

    private void OnStuProgress(int roadId, float progress)
    {
        if (roadId == curRoadId)
        {
            FillTo(progress);
        }
    }

    private void OnStuOk(int roadId)
    {
        if (roadId == curRoadId)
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
