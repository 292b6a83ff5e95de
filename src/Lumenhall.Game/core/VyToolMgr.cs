using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Random floats and positions, fly-group keys, time strings, next-frame callbacks and
/// log helpers.</summary>
public sealed class VyToolMgr : Singleton<VyToolMgr>
{
    /// <summary>A random float in [min, max].</summary>
    public float RangeFloat(float min, float max) => GameRandom.Range(min, max);

    /// <summary>A point on the horizontal circle of that radius around the centre, at a random angle.</summary>
    public Vector3 GetRotPosByY(Vector3 centerPos, float radius)
    {
        float a = RandomAngle();
        return new Vector3(centerPos.X + (MathF.Cos(a) * radius), centerPos.Y, centerPos.Z + (MathF.Sin(a) * radius));
    }

    /// <summary>A point on the circle around the centre at a random height in [−heightRange,
    /// heightRange]; the height is that number itself, not added to the centre's.</summary>
    public Vector3 GetAroundYPos(Vector3 centerPos, float yRadiu, float heightRange)
    {
        float h = GameRandom.Range(-heightRange, heightRange);
        float a = RandomAngle();
        return new Vector3(centerPos.X + (MathF.Cos(a) * yRadiu), h, centerPos.Z + (MathF.Sin(a) * yRadiu));
    }

    /// <summary>A key for a fly group: the local time to the millisecond and a random number of four digits.</summary>
    public string GetRandomKey() =>
        WallClock.LocalNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) +
        GameRandom.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);

    /// <summary>"hh:mm:ss"; negative input counts as 0, hours are not capped.</summary>
    public string SecondsToTimeString(int totalSeconds)
    {
        long t = Math.Max(0, totalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t / 3600, t / 60 % 60, t % 60);
    }

    /// <summary>Calls back on the next frame.</summary>
    public RoutineHandle NextFrameCallBack(Action? callBack) =>
        CoDelegator.Instance.StartCo(CoNextFrame(callBack));

    /// <summary>Calls back with the parameter on the next frame.</summary>
    public RoutineHandle NextFrameCallBackParam<T>(Action<T>? callBack, T parameter) =>
        CoDelegator.Instance.StartCo(CoNextFrame(callBack, parameter));

    /// <summary>A random element; an empty list is logged and gives the default.</summary>
    public T? RandomListGet<T>(IReadOnlyList<T>? list)
    {
        if (list == null || list.Count == 0)
        {
            Log.Error("getrandom list is null");
            return default;
        }

        return list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>The elements joined with "," (for log lines).</summary>
    public string GetListStr<T>(IEnumerable<T>? list) =>
        list == null ? "" : string.Join(",", list.Select(Text));

    /// <summary>The entries as key:value joined with "," (for log lines).</summary>
    public string GetDictStr<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>>? dict) =>
        JoinEntries(dict, v => Text(v));

    /// <summary>As <see cref="GetDictStr{TKey, TValue}"/> for maps whose values are lists, each
    /// written as its elements joined with ",".</summary>
    public string GetDictStr1<TKey, TValue>(IEnumerable<KeyValuePair<TKey, List<TValue>>>? dict) =>
        JoinEntries(dict, v => "[" + GetListStr(v) + "]");

    private static string JoinEntries<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>>? dict, Func<TValue, string> value) =>
        dict == null ? "" : string.Join(",", dict.Select(kv => Text(kv.Key) + ":" + value(kv.Value)));

    private static float RandomAngle() => GameRandom.Range(0f, 360f) % 360f * (MathF.PI / 180f);

    private static string Text<T>(T value) =>
        value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "null";

    private static IEnumerator CoNextFrame(Action? callBack)
    {
        yield return null;
        callBack?.Invoke();
    }

    private static IEnumerator CoNextFrame<T>(Action<T>? callBack, T parameter)
    {
        yield return null;
        callBack?.Invoke(parameter);
    }
}
