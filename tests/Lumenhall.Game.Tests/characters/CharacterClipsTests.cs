using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

/// <summary>The player's, the students' and the workers' clips: each figure finds every clip it
/// plays under its own folder, and the shared gait poses the limbs the right way round.</summary>
public sealed class CharacterClipsTests
{
    private static void RegisterAll()
    {
        // Workers before the player: the order a save with hired staff may load them in.
        WorkerClips.EnsureRegistered();
        PlayerClips.EnsureRegistered(Player.ClipDir);
        StudentClips.EnsureRegistered(Student.ClipDir);
    }

    [Fact]
    public void Every_figure_plays_clips_of_its_own()
    {
        RegisterAll();
        var figures = new (string Who, string Dir, IEnumerable<string> Names)[]
        {
            ("player", Player.ClipDir, PlayerClips.States.Select(s => s.Clip)),
            ("student", Student.ClipDir, Student.Clips.Select(s => s.Clip)),
            ("worker", WorkerClips.Dir, Worker.Clips.Select(s => s.Clip)),
        };

        var owner = new Dictionary<AnimationClip, string>(ReferenceEqualityComparer.Instance);
        foreach (var (who, dir, names) in figures)
        {
            foreach (string name in names)
            {
                var clip = Assets.Load<AnimationClip>(dir + name);
                Assert.True(clip != null, $"the {who}'s clip {name} is registered");
                Assert.True(owner.TryAdd(clip!, who), $"the {who}'s clip {name} is also the {(owner.TryGetValue(clip!, out var o) ? o : "?")}'s");
            }
        }
    }

    public static TheoryData<string, string, float> Strides => new()
    {
        { Student.ClipDir, "npc_walk", 0.8f },
        { Student.ClipDir, "npc_carrying_Walk", 0.8f },
        { WorkerClips.Dir, "walk", 0.7f },
        { WorkerClips.Dir, "carrying_walk", 0.7f },
    };

    /// <summary>A quarter stride in, one leg is forward and the other as far back.</summary>
    [Theory]
    [MemberData(nameof(Strides))]
    public void Walking_swings_the_legs_against_each_other(string dir, string name, float stride)
    {
        var (model, limbs) = Rig();
        Clip(dir, name).Apply!(model, stride / 4f);

        float left = PitchOf(limbs["legL"]);
        float right = PitchOf(limbs["legR"]);
        Assert.InRange(left, 20f, 45f);
        Assert.Equal(-left, right, 2);
    }

    public static TheoryData<string, string, bool> Carrying => new()
    {
        { Student.ClipDir, "npc_Idle", false },
        { Student.ClipDir, "npc_carrying_Idle", true },
        { Student.ClipDir, "npc_carrying_Walk", true },
        { WorkerClips.Dir, "idle", false },
        { WorkerClips.Dir, "carrying_idle", true },
        { WorkerClips.Dir, "carrying_walk", true },
    };

    /// <summary>Carrying, both forearms come up under the load; empty-handed they hang.</summary>
    [Theory]
    [MemberData(nameof(Carrying))]
    public void Carrying_raises_both_arms_under_the_load(string dir, string name, bool carrying)
    {
        var (model, limbs) = Rig();
        var clip = Clip(dir, name);
        for (float t = 0f; t < clip.Length; t += clip.Length / 7f)
        {
            clip.Apply!(model, t);
            foreach (string arm in new[] { "armL", "armR" })
            {
                float pitch = PitchOf(limbs[arm]);
                if (carrying)
                {
                    Assert.InRange(pitch, -85f, -65f);
                }
                else
                {
                    Assert.InRange(pitch, -8f, 2f);
                }
            }
        }
    }

    private static AnimationClip Clip(string dir, string name)
    {
        RegisterAll();
        return Assets.Load<AnimationClip>(dir + name)!;
    }

    /// <summary>A bare model with the limbs the clips move.</summary>
    private static (SceneObject Model, Dictionary<string, Transform> Limbs) Rig()
    {
        var model = new SceneObject("Model");
        var hips = new SceneObject("hips", model);
        var spine = new SceneObject("spine", hips);
        var limbs = new Dictionary<string, Transform>
        {
            ["head"] = new SceneObject("head", spine).Transform,
            ["armL"] = new SceneObject("armL", spine).Transform,
            ["armR"] = new SceneObject("armR", spine).Transform,
            ["legL"] = new SceneObject("legL", hips).Transform,
            ["legR"] = new SceneObject("legR", hips).Transform,
        };
        return (model, limbs);
    }

    /// <summary>How far a limb is turned about its sideways axis, in degrees (forward is positive
    /// for a leg, an arm raised in front is negative).</summary>
    private static float PitchOf(Transform limb)
    {
        var down = Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);
        return MathF.Atan2(down.Z, -down.Y) * (180f / MathF.PI) * -1f;
    }
}
