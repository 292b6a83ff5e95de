using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Asks which worker a paid hire spot hires: the normal worker ("group/normal/btn") at once, or the
/// stronger one ("group/pro/btn") after a sponsor break of the row's ad type. Each panel shows what
/// the choice is about and a live model of that worker, standing and idling. Closing the sponsor
/// break early leaves the window open, and the normal choice still works.
/// </summary>
public sealed class ChooseWorkerWindow : BaseWindowWrapper<ChooseWorkerWindow>
{
    public const string Title = "CHOOSE WORKER";
    public const string TitlePath = "Root/bg/optionRoot/title/txt";
    public const string NormalPath = "Root/bg/optionRoot/group/normal";
    public const string ProPath = "Root/bg/optionRoot/group/pro";
    public const string ButtonName = "btn";
    public const string ModelParentName = "charBG/scale";

    private UIText? _title;
    private SceneObject? _normal;
    private SceneObject? _pro;
    private UIButton? _normalBtn;
    private UIButton? _proBtn;
    private SceneObject? _normalModel;
    private SceneObject? _proModel;
    private WorkerInfo? _info;
    private bool _chosen;

    /// <summary>The hire the window is about (set when it opens).</summary>
    public WorkerInfo? Info => _info;

    public SceneObject? NormalModel => _normalModel;

    public SceneObject? ProModel => _proModel;

    public UIButton? NormalButton => _normalBtn;

    public UIButton? ProButton => _proBtn;

    public override void InitCtrl()
    {
        _title = Util.GetChildControl<UIText>(Owner, TitlePath);
        _normal = Owner.Find(NormalPath);
        _pro = Owner.Find(ProPath);
        _normalBtn = _normal == null ? null : Util.GetChildControl<UIButton>(_normal, ButtonName);
        _proBtn = _pro == null ? null : Util.GetChildControl<UIButton>(_pro, ButtonName);
    }

    public override void OnPreOpen()
    {
        base.OnPreOpen();
        _chosen = false;
        _info = WorkerMgr.Instance.curChooseWorkerInfo;
        Util.SetText(_title!, Title);
        if (_info == null)
        {
            Log.Error("ChooseWorkerWindow: opened with no hire to choose for");
            return;
        }

        var r = _info.refWorker;
        FillPanel(_normal, r.ChooseProperty, string.Empty);
        FillPanel(_pro, r.ChooseProperty, string.Format(CultureInfo.InvariantCulture, "{0}%", r.PropertyNum));
        DestroyModels();
        _normalModel = ShowModel(_normal, false);
        _proModel = ShowModel(_pro, true);
    }

    private static void FillPanel(SceneObject? panel, string property, string num)
    {
        if (panel == null)
        {
            return;
        }

        if (Util.GetChildControl<UIText>(panel, "detailBG/property") is { } p)
        {
            Util.SetText(p, property);
        }

        if (Util.GetChildControl<UIText>(panel, "detailBG/num") is { } n)
        {
            Util.SetText(n, num);
        }
    }

    /// <summary>A model of the worker in a panel: the pooled template under "charBG/scale", with a
    /// plain worker on it so that it idles, on the interface layer.</summary>
    private SceneObject? ShowModel(SceneObject? panel, bool isVip)
    {
        var parent = panel?.Find(ModelParentName);
        if (parent == null || _info == null)
        {
            return null;
        }

        var go = WorkerMgr.Instance.GetWorkerModel(_info, isVip, parent.Transform);
        if (go == null)
        {
            return null;
        }

        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        foreach (var c in go.Components.OfType<Collider>().ToList())
        {
            c.Enabled = false;
        }

        if (go.GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        if (go.GetComponent<Worker>() is { } existing && existing.GetType() != typeof(Worker))
        {
            existing.Destroy();
        }

        _ = go.GetComponent<Worker>() ?? go.AddComponent<Worker>();
        UIModelView.MoveToUILayer(go);
        if (parent.GetComponent<UIModelView>() is { } view)
        {
            view.Target = go;
        }

        return go;
    }

    public override void InitMsg()
    {
        if (_normalBtn != null)
        {
            _normalBtn.OnClick += OnNormal;
        }

        if (_proBtn != null)
        {
            _proBtn.OnClick += OnPro;
        }
    }

    public override void ClearMsg()
    {
        if (_normalBtn != null)
        {
            _normalBtn.OnClick -= OnNormal;
        }

        if (_proBtn != null)
        {
            _proBtn.OnClick -= OnPro;
        }
    }

    /// <summary>The normal worker.</summary>
    public void OnNormal()
    {
        var info = _info;
        if (info == null || _chosen)
        {
            return;
        }

        _chosen = true;
        info.SelectIsVip(false);
        CloseWindow();
        Send.SendMsg(SendType.HireWorkerChooseOk, info);
    }

    /// <summary>The stronger worker, after a sponsor break; a break closed early changes nothing.</summary>
    public void OnPro()
    {
        var info = _info;
        if (info == null || _chosen)
        {
            return;
        }

        ADHelper.CheckShowRewardAD(info.refWorker.ChooseAdType, () =>
        {
            if (_chosen || !ReferenceEquals(_info, info))
            {
                return;
            }

            _chosen = true;
            info.SelectIsVip(true);
            CloseWindow();
            Send.SendMsg(SendType.HireWorkerChooseOk, info);
        }, null);
    }

    public override void OnClose()
    {
        DestroyModels();
        base.OnClose();
    }

    private void DestroyModels()
    {
        foreach (var go in new[] { _normalModel, _proModel })
        {
            if (go != null && !go.IsDestroyed)
            {
                go.Destroy();
            }
        }

        _normalModel = null;
        _proModel = null;
        foreach (var panel in new[] { _normal, _pro })
        {
            if (panel?.Find(ModelParentName)?.GetComponent<UIModelView>() is { } view)
            {
                view.Target = null;
            }
        }
    }
}
