using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A boulder standing in its cell of the mine grid: four shell models under "Model" ("lv1" the
/// core … "lv4" the outermost), of which the current one and the one under it show. The current
/// shell shrinks as its quarter of the hit points goes, and the boulder shakes while it is drilled.
/// </summary>
public sealed class OreBoulder : Component, ITaskOreBoulder
{
    public const string ModelRootName = "Model";

    /// <summary>Scale of a whole shell at the top of its quarter of hit points.</summary>
    public const float ShellScale = 0.4f;

    public float scaleIntensity = 0.06f;
    public float scaleFrequency = 70f;
    public float positionIntensity = 0.02f;
    public float positionFrequency = 60f;

    public SceneObject? modelRootGo;
    public readonly List<OreBoulderModel> modelList = new();
    public OreBoulderInfo? curInfo;
    public int curId;
    public bool isBeingDrilled;
    public Vector3 originalScale = Vector3.One;
    public Vector3 originalPosition;
    public Vector3 drillScale = Vector3.One;

    private readonly List<Vector3> _shellScales = new();
    private readonly List<ShapeRenderer[]> _shellShapes = new();
    private bool _created;
    private int _visibleModels;

    /// <summary>How many of its shells are in the camera's view now.</summary>
    internal int VisibleModels => _visibleModels;

    public OreBoulderType BoulderType => curInfo?.BoulderType ?? OreBoulderType.None;

    public bool IsClear => curInfo == null || curInfo.IsClear;

    public int ModelLv => curInfo?.modelLv ?? OreBoulderInfo.TopModelLv;

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        originalScale = Transform.LocalScale;
        modelRootGo = Owner.Find(ModelRootName);
        modelList.Clear();
        _shellScales.Clear();
        for (int i = 1; i <= ConstMgr.OreBoulderModelMaxLv; i++)
        {
            string name = "lv" + i.ToString(CultureInfo.InvariantCulture);
            var shell = modelRootGo?.Find(name);
            if (shell == null)
            {
                Log.Error("boulder template " + Owner.Name + ": " + ModelRootName + "/" + name + " is missing");
                continue;
            }

            var model = Util.AddMissingComponent<OreBoulderModel>(shell);
            model.oreBoulder = this;
            modelList.Add(model);
            _shellScales.Add(shell.Transform.LocalScale);
            _shellShapes.Add(shell.Components.OfType<ShapeRenderer>().ToArray());
        }
    }

    /// <summary>Links the boulder with its saved state, shows its shells and puts it in its cell.</summary>
    public void SetInitData(OreBoulderInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        EnsureCreated();
        curInfo = info;
        info.SetMapItem(this);
        curId = info.ItemID;
        for (int i = 0; i < modelList.Count; i++)
        {
            modelList[i].Transform.LocalScale = _shellScales[i];
        }

        ChangeModelLv(true);
        Transform.Position = info.GetPos();
        Transform.LocalScale = originalScale;
        isBeingDrilled = false;
        originalPosition = Transform.LocalPosition;
        CalcScale();
    }

    public void StartDrilling() => isBeingDrilled = true;

    /// <summary>One frame of drilling: <paramref name="hurt"/> hit points; destroyed at 0.</summary>
    public void ContinueDamage(float hurt)
    {
        isBeingDrilled = true;
        if (curInfo == null || curInfo.IsClear)
        {
            return;
        }

        curInfo.TakeDamage(hurt);
        if (curInfo.IsClear)
        {
            Die();
        }
    }

    public void StopDrilling()
    {
        isBeingDrilled = false;
        Transform.LocalScale = originalScale;
        Transform.LocalPosition = originalPosition;
    }

    public void Die()
    {
        BreakOff(0);
        Owner.SetActive(false);
        curInfo?.ClearItem();
        Send.SendMsg(SendType.OreBoulderClear, this);
    }

    /// <summary>Destroys the boulder at once with the drops that drilling it from its present
    /// shell would give (the debug and task-skip way).</summary>
    public void DebugDie()
    {
        Owner.SetActive(false);
        int lv = ModelLv;
        curInfo?.ClearItem();
        for (int i = 0; i < lv; i++)
        {
            Send.SendMsg(SendType.OreBoulderChangeModelLv, this, i);
        }

        Send.SendMsg(SendType.OreBoulderClear, this);
    }

    /// <summary>Shows the current shell and the one under it; unless restoring, announces the change.</summary>
    public void ChangeModelLv(bool isInitSet)
    {
        int lv = ModelLv;
        for (int i = 0; i < modelList.Count; i++)
        {
            modelList[i].Owner.SetActive(i == lv || i == lv - 1);

            // The shell under the current one shows its body only: its flecks and crystals would be
            // hidden inside the outer shell anyway, and it is cheaper to draw.
            var shapes = _shellShapes[i];
            for (int k = 0; k < shapes.Length; k++)
            {
                shapes[k].Visible = i == lv || k == 0;
            }
        }

        if (!isInitSet)
        {
            BreakOff(lv + 1);
            Send.SendMsg(SendType.OreBoulderChangeModelLv, this, lv);
        }
    }

    /// <summary>Chips of shell <paramref name="lv"/> burst off (the shell just lost, or the core).</summary>
    private void BreakOff(int lv)
    {
        if (lv < 0 || lv >= _shellShapes.Count || _shellShapes[lv].Length == 0 || !Owner.ActiveInHierarchy)
        {
            return;
        }

        float size = 2f * modelList[lv].Transform.LocalScale.X / ShellScale * 0.8f;
        ShellChips.Play(Transform.Position, _shellShapes[lv][0].Color, MathF.Max(0.6f, size));
    }

    /// <summary>The current shell's scale: <see cref="ShellScale"/> at the top of its quarter of
    /// hit points, shrinking to <see cref="ShellScale"/> × the shell's rate at its bottom.</summary>
    public static float ShellScaleFor(float hp, float maxHp, int modelLv)
    {
        float rate = MineMgr.LvScaleRateDict.TryGetValue(modelLv, out float r) ? r : 1f;
        float quarter = maxHp * 0.25f;
        float low = quarter * modelLv;
        if (hp <= low || quarter <= 0f)
        {
            return float.NaN;
        }

        return (rate + ((1f - rate) * MathF.Min(1f, (hp - low) / quarter))) * ShellScale;
    }

    public void CalcScale()
    {
        if (curInfo == null)
        {
            return;
        }

        int lv = curInfo.modelLv;
        float s = ShellScaleFor(curInfo.hp, curInfo.GetMaxHp(), lv);
        if (float.IsNaN(s) || lv < 0 || lv >= modelList.Count)
        {
            return;
        }

        modelList[lv].Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The drilled boulder quivers: a quick pulse of its scale and a small wobble.</summary>
    public void ApplyShake()
    {
        CalcScale();
        float t = Time.Seconds;
        float k = 1f + (scaleIntensity * MathF.Sin(t * scaleFrequency));
        drillScale = originalScale * k;
        Transform.LocalScale = drillScale;
        Transform.LocalPosition = new Vector3(
            originalPosition.X + (positionIntensity * MathF.Sin(t * positionFrequency)),
            originalPosition.Y,
            originalPosition.Z + (positionIntensity * MathF.Cos(t * positionFrequency * 1.1f)));
    }

    protected override void Update()
    {
        if (isBeingDrilled)
        {
            ApplyShake();
        }
    }

    public void BecameVisible() => Send.SendMsg(SendType.OreBoulderCanSee, this);

    public void BecameInvisible() => Send.SendMsg(SendType.OreBoulderCantSee, this);

    /// <summary>A shell came into view. The boulder counts as seen while any of its shells is in
    /// view: hiding the outer shell of a pair must not take a boulder whose core is in view off the
    /// drill targets.</summary>
    internal void ModelBecameVisible()
    {
        _visibleModels++;
        if (_visibleModels == 1)
        {
            BecameVisible();
        }
    }

    internal void ModelBecameInvisible()
    {
        if (_visibleModels <= 0)
        {
            _visibleModels = 0;
            return;
        }

        _visibleModels--;
        if (_visibleModels == 0)
        {
            BecameInvisible();
        }
    }

    public void DoRecycle()
    {
        if (isBeingDrilled)
        {
            StopDrilling();
        }

        curInfo?.SetMapItem(null);
        curInfo = null;
        ObjectPool.Instance.Recycle(Owner, true);
    }

    public override string ToString() => "boulder " + curId.ToString(CultureInfo.InvariantCulture) + " " + BoulderType;
}

/// <summary>Sits on each shell model and tells its boulder when the model comes into or leaves view.</summary>
public sealed class OreBoulderModel : Component
{
    public OreBoulder? oreBoulder;

    protected override void OnBecameVisible() => oreBoulder?.ModelBecameVisible();

    protected override void OnBecameInvisible() => oreBoulder?.ModelBecameInvisible();
}
