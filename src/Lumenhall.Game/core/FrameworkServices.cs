using Lumenhall.Engine;

namespace Lumenhall.Game;

// Framework services that hold their places in the boot order. The game uses none of them but the
// rating prompt: there is no language switch, grade, score, shop, sign-in, store or battle. Each is
// a real manager with nothing to load, so that the boot order stays the one the game's message
// order depends on. (The settings and the sound, which the game does use, live in audio/.)

/// <summary>Language service (the game ships in one language).</summary>
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public void Init()
    {
    }
}

/// <summary>Battle service; only its instance is created.</summary>
public sealed class BattleMgr : Singleton<BattleMgr>
{
    public void Init()
    {
    }
}

/// <summary>Grade service.</summary>
public sealed class GradeMgr : Singleton<GradeMgr>
{
    public void Init()
    {
    }
}

/// <summary>Score service.</summary>
public sealed class ScoreMgr : Singleton<ScoreMgr>
{
    public void Init()
    {
    }
}

/// <summary>Shop service.</summary>
public sealed class ShopMgr : Singleton<ShopMgr>
{
    public void Init()
    {
    }
}

/// <summary>Sign-in service.</summary>
public sealed class SignMgr : Singleton<SignMgr>
{
    public void Init()
    {
    }
}

/// <summary>Rating service; the rating prompt itself is a publisher call.</summary>
public sealed class RateMgr : Singleton<RateMgr>
{
    /// <summary>Times the store rating prompt was asked for in this run.</summary>
    public int RequestCount { get; private set; }

    public void Init()
    {
    }

    /// <summary>Asks for the store's rating prompt. The desktop build has no store to rate in: the
    /// request is logged and nothing else happens.</summary>
    public void ShowRate()
    {
        RequestCount++;
        Log.Info("rating prompt asked for; this build has no store to rate in, so nothing is shown");
    }
}

