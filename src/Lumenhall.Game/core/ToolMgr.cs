using System.Collections;
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Random ranges, logged look-ups, compact number and time texts, delayed callbacks.</summary>
public sealed class ToolMgr : Singleton<ToolMgr>
{
    /// <summary>A whole number from min to max − 1 (min when max ≤ min).</summary>
    public int Range(int min, int max) => GameRandom.Range(min, max);

    /// <summary>A whole number from min to max, both possible (min when max ≤ min).</summary>
    public int RangeWithMax(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        long span = (long)max - min + 1;
        long pick = (long)Math.Floor(GameRandom.NextDouble() * span);
        return (int)(min + Math.Min(pick, span - 1));
    }

    /// <summary>Calls back after that many seconds of game time, on the routine runner.</summary>
    public RoutineHandle DelayCallBack(Action? callBack, float delay) =>
        CoDelegator.Instance.StartCo(CoDelayCallBack(callBack, delay));

    public IEnumerator CoDelayCallBack(Action? callBack, float delay)
    {
        yield return new WaitSeconds(delay);
        callBack?.Invoke();
    }

    /// <summary>The scene object at that full path, or null with an error line.</summary>
    public SceneObject? FindWithError(string path)
    {
        var go = World.Find(path);
        if (go == null)
        {
            Log.Error("###Find Go is null path:" + path);
        }

        return go;
    }

    /// <summary>Compact text of a large number: below 10^unitCount it is written out ("#0.0" with
    /// getFloat, else "#0"); above, it is divided by 1000 until below and gets the unit suffix of the
    /// number of divisions (1234 gives "1.23" and the first suffix).</summary>
    public string ACNum(double num, bool getFloat, int unitCount)
    {
        var inv = CultureInfo.InvariantCulture;
        double threshold = Math.Pow(10, unitCount);
        if (!(num >= threshold))
        {
            return num.ToString(getFloat ? "#0.0" : "#0", inv);
        }

        int units = 0;
        do
        {
            num /= 1000;
            units++;
        }
        while (num >= threshold);

        string format;
        if (num < 100)
        {
            format = "#0.00";
        }
        else
        {
            format = Math.Floor(num * 10) % 10 != 0 ? "#0.0" : "#0";
        }

        string text = num.ToString(format, inv);
        if (format != "#0")
        {
            int len = text.Length;
            while (len > 1 && text[len - 1] == '0')
            {
                len--;
            }

            if (len > 1 && !char.IsAsciiDigit(text[len - 1]))
            {
                len--;
            }

            text = text.Substring(0, len);
        }

        return text + GetUnit(units);
    }

    /// <summary>The suffix for that many thousand-steps: the unit row Units − 1, or "" when there is
    /// none.</summary>
    public string GetUnit(int Units)
    {
        if (Units < 1 || RefUnits.GetCount() <= Units)
        {
            return "";
        }

        return RefUnits.GetRef(Units - 1)?.Part ?? "";
    }

    /// <summary>"mm:ss" of the whole seconds; "--:--" for 0 unless containZero. A negative time
    /// shows as 00:00.</summary>
    public string GetTimeDesc(float _second, bool containZero)
    {
        if (_second == 0f && !containZero)
        {
            return "--:--";
        }

        int t = _second > 0f ? (int)Math.Min(_second, int.MaxValue) : 0;
        int minutes = t / 60;
        int seconds = t % 60;
        return TwoDigits(minutes) + ":" + TwoDigits(seconds);
    }

    private static string TwoDigits(int v) =>
        (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);
}
