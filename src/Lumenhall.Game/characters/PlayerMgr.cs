using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player's base constants, the seams through which the player reads later managers, and the
/// table of what the player does when it meets things. Its lifecycle operations do nothing: the
/// player itself is a scene component (<see cref="Player"/>), put into the world with
/// <see cref="SpawnPlayer"/>.
/// </summary>
public sealed class PlayerMgr : Singleton<PlayerMgr>
{
    /// <summary>Walking speed in metres per second before boosts and attributes.</summary>
    public const float MoveSpeed = 2.5f;

    /// <summary>Goods the player carries before the stack attribute.</summary>
    public const int BaseTakeCount = 2;

    /// <summary>Ore pieces the back box holds before the basket attribute.</summary>
    public const int BaseBasketCapacity = 8;

    /// <summary>The player's template under "Prefab/".</summary>
    public const string PlayerPrefab = "Player";

    public PlayerHooks Hooks { get; } = new();

    public PlayerTriggerTable Triggers { get; } = new();

    public void Init()
    {
    }

    public void InitMsg()
    {
    }

    public void Clear()
    {
    }

    public void ClearMsg()
    {
    }

    public void StartBattle()
    {
    }

    public void OnUpdate()
    {
    }

    /// <summary>
    /// Builds the player from its template under <paramref name="parent"/> at a world position and
    /// returns it; when a player already exists it is moved there instead. Null (logged) when the
    /// template cannot be loaded.
    /// </summary>
    public Player? SpawnPlayer(SceneObject? parent, Vector3 position)
    {
        if (Player.HasInstance)
        {
            var existing = Player.Instance;
            existing.Owner.SetParent(parent, true);
            existing.DirectMove(position);
            return existing;
        }

        var template = LocalAssetMgr.Instance.Load_Prefab(PlayerPrefab);
        if (template == null)
        {
            return null;
        }

        var go = template.Instantiate(parent, PlayerPrefab);
        go.Transform.Position = position;
        var player = go.GetComponent<Player>();
        if (player == null)
        {
            Log.Error("Prefab/" + PlayerPrefab + " has no Player component; it is added");
            player = go.AddComponent<Player>();
        }

        // The tool: its level on the player, the swings on the model that turns.
        Util.AddMissingComponent<PlayerWeapon>(go);
        if (go.Find("char") is { } model)
        {
            Util.AddMissingComponent<PlayerAtack>(model);
        }

        return player;
    }
}
