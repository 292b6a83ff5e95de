using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.campus;

/// <summary>
/// A small campus world for the area, camera and navigation tests: the world root with the two
/// area masks, a camera rig with its camera, and a stand-in for the player that the camera
/// follows. Frames are stepped at 1/60 s of game time.
/// </summary>
internal sealed class CampusFixture
{
    public const float Frame = 1f / 60f;

    public static readonly Vector3 PlayerStart = new(-30f, 0f, -5f);

    /// <summary>The camera's offset inside the rig.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 14f, -12f);

    public CampusFixture(IPreferenceStore? store = null, bool buildWorld = true)
    {
        Store = new GameBuilder().Save(store ?? new MemoryPreferenceStore()).WithoutTables().Prepare();
        if (buildWorld)
        {
            BuildWorld();
        }
    }

    public IPreferenceStore Store { get; }

    public SceneObject World { get; private set; } = null!;

    public Transform Rig => Camera.Rig;

    public CameraMgr Camera { get; private set; } = null!;

    public Transform Player { get; private set; } = null!;

    public void BuildWorld()
    {
        World = new SceneObject("World");
        var masks = new SceneObject("MaskRoot", World);
        _ = new SceneObject("food", masks);
        _ = new SceneObject("shoe", masks);

        var rig = new SceneObject("CameraRoot", World);
        rig.Transform.Position = ConstMgr.InitPos;
        var cam = new SceneObject("Main Camera", rig);
        cam.Transform.LocalPosition = CameraOffset;
        cam.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        cam.AddComponent<Lumenhall.Engine.Camera>();
        Camera = cam.AddComponent<CameraMgr>();

        var player = new SceneObject("Player", World);
        player.Transform.Position = PlayerStart;
        Player = player.Transform;
        CameraMgr.Target = Player;
    }

    public void Frames(int count) => Steps.Frames(count);

    /// <summary>Steps until the game time reaches <paramref name="seconds"/> from the start.</summary>
    public void Until(float seconds) => Steps.UntilTime(seconds - 1e-4);
}
