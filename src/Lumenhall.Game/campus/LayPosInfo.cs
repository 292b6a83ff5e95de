using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Whether a build spot still waits for its price or timer, or is finished for good.</summary>
public enum LayPosState
{
    Normal = 0,

    /// <summary>Finished for good (saved).</summary>
    Clear = 1,
}

/// <summary>
/// The lasting state of one build spot (one row of the spot table): finished or not, and how much
/// money, iron and copper has been paid into it so far. Made for every row at start and kept until
/// the game quits, whether or not the spot is in the scene.
/// </summary>
/// <remarks>
/// A price is paid in whole units at max(floor(price / FillTime), 10) units a second. What a
/// physics step is worth accrues as a fraction; whole units are taken from the player as soon as
/// they add up, and the count is saved after each such step. The fraction is not saved and is
/// dropped whenever the player leaves the spot.
/// </remarks>
public sealed class LayPosInfo : IHudSpotNeeds
{
    /// <summary>No price is paid slower than this many units a second.</summary>
    public const int MinMoneySpeed = 10;

    /// <summary>Rounding slack of the accrued fraction.</summary>
    private const float AccrualSlack = 1e-4f;

    public const string StateKeyPrefix = "LAYPOS_CLEAR";
    public const string BillKeyPrefix = "LAYPOS_BILL";
    public const string Material1KeyPrefix = "LAYPOS_MATERIAL_1";
    public const string Material2KeyPrefix = "LAYPOS_MATERIAL_2";

    public readonly RefLayPos refLayPos;
    public LayPosState curState;
    public int curBillCount;
    public int curMaterial1Count;
    public int curMaterial2Count;
    public int moneySpeed;
    public int mat1Speed;
    public int mat2Speed;
    public float accumulatedMoney;
    public float accumulatedMat1;
    public float accumulatedMat2;

    private readonly string _stateKey;
    private readonly string _billKey;
    private readonly string _mat1Key;
    private readonly string _mat2Key;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public LayPosInfo(RefLayPos refLayPos)
    {
        this.refLayPos = refLayPos ?? throw new ArgumentNullException(nameof(refLayPos));
        string id = refLayPos.LayPosID.ToString(CultureInfo.InvariantCulture);
        _stateKey = StateKeyPrefix + id;
        _billKey = BillKeyPrefix + id;
        _mat1Key = Material1KeyPrefix + id;
        _mat2Key = Material2KeyPrefix + id;
        Refresh();
    }

    public int Id => refLayPos.LayPosID;

    public bool IsClear => curState == LayPosState.Clear;

    public string GetStateKey() => _stateKey;

    public string GetBillKey() => _billKey;

    public string GetMaterial1Key() => _mat1Key;

    public string GetMaterial2Key() => _mat2Key;

    /// <summary>Reads the state and the paid counts from the save and works out the payment rates.</summary>
    public void Refresh()
    {
        curState = LocalSave.GetBool(_stateKey, false) ? LayPosState.Clear : LayPosState.Normal;
        curBillCount = Paid(_billKey, refLayPos.FillBillAmount);
        curMaterial1Count = Paid(_mat1Key, refLayPos.FillIronAmount);
        curMaterial2Count = Paid(_mat2Key, refLayPos.FillCopperAmount);
        moneySpeed = Speed(refLayPos.FillBillAmount, refLayPos.FillTime);
        mat1Speed = Speed(refLayPos.FillIronAmount, refLayPos.FillTime);
        mat2Speed = Speed(refLayPos.FillCopperAmount, refLayPos.FillTime);
    }

    /// <summary>A paid-in amount from the save. Paying only ever adds, so a negative one is damage: it is
    /// named once and read as nothing paid (the key keeps its value until the next payment). Paying
    /// also never goes past the spot's price, so more than the price is damage too: counted as it
    /// stood, the surplus would make up for the other parts of the price (a spot paid twice over in
    /// coins would finish without its iron). It is named once and read as the price paid.</summary>
    private int Paid(string key, int price)
    {
        int paid = LocalSave.GetInt(key, 0);
        if (paid >= 0 && paid <= Math.Max(0, price))
        {
            return paid;
        }

        int read = paid < 0 ? 0 : Math.Max(0, price);
        if (_reported.Add(key))
        {
            Log.Error("build spot " + Id.ToString(CultureInfo.InvariantCulture) + ": saved " + key + " = " +
                paid.ToString(CultureInfo.InvariantCulture) +
                (paid < 0 ? " is negative; read as 0 paid" : " is more than the price " + price.ToString(CultureInfo.InvariantCulture) + "; read as the price paid"));
        }

        return read;
    }

    /// <summary>max(floor(price / seconds), 10). A spot without a positive time pays its whole
    /// price in one second.</summary>
    public static int Speed(int price, float seconds)
    {
        double perSecond = seconds > 0f ? Math.Floor(price / (double)seconds) : price;
        if (double.IsNaN(perSecond) || perSecond < MinMoneySpeed)
        {
            return MinMoneySpeed;
        }

        return perSecond >= int.MaxValue ? int.MaxValue : (int)perSecond;
    }

    /// <summary>Marks the spot finished for good and saves it.</summary>
    public void CloseItem()
    {
        LocalSave.SetBool(_stateKey, true);
        Refresh();
    }

    /// <summary>Debug: forgets that the spot was finished and what was paid into it.</summary>
    public void DebugRecoverItem()
    {
        var store = LocalSave.Store;
        store.DeleteKey(_stateKey);
        store.DeleteKey(_billKey);
        store.DeleteKey(_mat1Key);
        store.DeleteKey(_mat2Key);
        accumulatedMoney = accumulatedMat1 = accumulatedMat2 = 0f;
        Refresh();
    }

    /// <summary>Drops the fractions accrued so far (the holder left).</summary>
    public void ResetAccumulated()
    {
        accumulatedMoney = 0f;
        accumulatedMat1 = 0f;
        accumulatedMat2 = 0f;
    }

    /// <summary>One physics step of paying money; true when whole units were taken.</summary>
    public bool OnFillBillUpdate(float stepSeconds)
    {
        int price = refLayPos.FillBillAmount;
        double held = CurrencyMgr.Instance.Gold;
        if (curBillCount >= price || held <= 0)
        {
            return false;
        }

        int n = Step(ref accumulatedMoney, stepSeconds, moneySpeed, curBillCount, price, held);
        if (n <= 0)
        {
            return false;
        }

        accumulatedMoney -= n;
        curBillCount += n;
        LocalSave.SetInt(_billKey, curBillCount);
        CurrencyMgr.Instance.ChangeGold(-n);
        return true;
    }

    /// <summary>One physics step of paying iron; true when whole bars were taken.</summary>
    public bool OnFillMat1Update(float stepSeconds)
    {
        int price = refLayPos.FillIronAmount;
        if (price <= 0)
        {
            return false;
        }

        int held = MaterialMgr.Instance.Iron;
        if (curMaterial1Count >= price || held <= 0)
        {
            return false;
        }

        int n = Step(ref accumulatedMat1, stepSeconds, mat1Speed, curMaterial1Count, price, held);
        if (n <= 0)
        {
            return false;
        }

        accumulatedMat1 -= n;
        curMaterial1Count += n;
        LocalSave.SetInt(_mat1Key, curMaterial1Count);
        MaterialMgr.Instance.ChangeIron(-n);
        return true;
    }

    /// <summary>One physics step of paying copper; true when whole bars were taken.</summary>
    public bool OnFillMat2Update(float stepSeconds)
    {
        int price = refLayPos.FillCopperAmount;
        if (price <= 0)
        {
            return false;
        }

        int held = MaterialMgr.Instance.Copper;
        if (curMaterial2Count >= price || held <= 0)
        {
            return false;
        }

        int n = Step(ref accumulatedMat2, stepSeconds, mat2Speed, curMaterial2Count, price, held);
        if (n <= 0)
        {
            return false;
        }

        accumulatedMat2 -= n;
        curMaterial2Count += n;
        LocalSave.SetInt(_mat2Key, curMaterial2Count);
        MaterialMgr.Instance.ChangeCopper(-n);
        return true;
    }

    /// <summary>Accrues one step and gives the whole units due now: never beyond the price, never
    /// beyond what the player holds (truncated to whole units).</summary>
    private static int Step(ref float accumulated, float stepSeconds, int speed, int paid, int price, double held)
    {
        accumulated += stepSeconds * speed;

        // A hair over the floor, so that five steps of 0.2 make one unit and not 0.99999994.
        int n = (int)MathF.Floor(accumulated + AccrualSlack);
        if ((long)paid + n > price)
        {
            n = price - paid;
        }

        if (n <= 0)
        {
            return 0;
        }

        if (held < n)
        {
            n = (int)Math.Truncate(held);
        }

        return n;
    }

    /// <summary>Paid over price, money, iron and copper together; NaN for a spot without any price.</summary>
    public float GetProgress()
    {
        var r = refLayPos;
        float total = (float)r.FillBillAmount + r.FillIronAmount + r.FillCopperAmount;
        return (curBillCount + curMaterial1Count + (float)curMaterial2Count) / total;
    }

    /// <summary>True when every price is paid (a spot without any price never is).</summary>
    public bool IsPaid => GetProgress() >= 1f;

    public int GetRestBill() => refLayPos.FillBillAmount - curBillCount;

    // What the HUD's needs panel and the task pointer read: what the spot still lacks.
    double IHudSpotNeeds.FillBillAmount => Math.Max(0, GetRestBill());

    int IHudSpotNeeds.FillIronAmount => Math.Max(0, GetRestMaterial1());

    int IHudSpotNeeds.FillCopperAmount => Math.Max(0, GetRestMaterial2());

    public int GetRestMaterial1() => refLayPos.FillIronAmount - curMaterial1Count;

    public int GetRestMaterial2() => refLayPos.FillCopperAmount - curMaterial2Count;

    public override string ToString() => "spot " + Id.ToString(CultureInfo.InvariantCulture);
}
