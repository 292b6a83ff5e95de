using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>The autoplayer drills as a player does: up to a boulder, still, facing it.</summary>
public sealed class MineAutoPlayTests
{
    [Fact]
    public void TheDigTaskIsPlayedInTheMineWithTheJoystickAlone()
    {
        var lines = new List<string>();
        using var f = new MineFixture(() =>
        {
            for (int id = 1; id <= 48; id++)
            {
                LocalSave.SetBool(TaskInfo.CompleteKeyPrefix + id, true);
            }
        });
        Assert.Equal(49, TaskMgr.Instance.CurTaskId);
        f.Enter(1);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 50, MaxMinutes = 4, StuckMinutes = 2, Output = lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", lines.TakeLast(30)));
        Assert.True(f.Count(SendType.PlayerEnterDrill) >= 1);
        Assert.Contains(f.ArgsOf(SendType.OreBoulderClear), a => ((OreBoulder)a[0]).BoulderType == OreBoulderType.Iron);
        Assert.NotEmpty(f.Player.OreRoughList);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheFirstLevelIsClearedOfOreDiggingThroughThePlainRocksInTheWay()
    {
        var lines = new List<string>();
        using var f = new MineFixture(() =>
        {
            for (int id = 1; id <= 51; id++)
            {
                LocalSave.SetBool(TaskInfo.CompleteKeyPrefix + id, true);
            }
        });
        Assert.Equal(52, TaskMgr.Instance.CurTaskId);
        f.Enter(1);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 53, MaxMinutes = 10, StuckMinutes = 2, Output = lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", lines.TakeLast(30)));
        Assert.DoesNotContain(f.Mine.itemList, b => MineMgr.IsOreBearing(b.BoulderType));
        Assert.Contains(f.ArgsOf(SendType.MineLevelClear), a => (int)a[0] == 1 && (int)a[1] == 1);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Two full boulders on a diagonal leave no gap the character fits through. Here the side of the
    /// wanted boulder T nearest the character is a cell S shut in by such pairs (a step away as the
    /// crow flies, out of reach on foot), while another side opens on the edge of the field. The
    /// boulder is worked from the side that can be walked to; the character does not stand pressing
    /// towards the shut-off one (a fresh play once stood so until the stuck detector ended it).
    /// </summary>
    [Fact]
    public void ABoulderIsDrilledFromTheSideThatCanBeWalkedToNotTheNearerShutOffOne()
    {
        using var f = new MineFixture(() => LocalSave.SetInt(MineMgr.LevelKey(1), ShutInLevel));
        f.Enter(1);
        var mine = f.Mine;
        Assert.True(FindShutIn(mine, out var a, out var e, out var i), "no place for the shut-in cell on level " + ShutInLevel + ":\n" + Layout(mine));
        var target = At(mine, a + (2f * e) + i)!;
        int targetId = target.curId;
        var kind = target.BoulderType;
        var pocket = a + e + i;
        foreach (var b in mine.itemList.Where(b => b != target && (b.BoulderType == kind || Near(b, a) || Near(b, pocket) || Near(b, a + (2f * e)))).ToList())
        {
            b.ContinueDamage(1000f);
        }

        // Back in: the floor is rebuilt without them and no ore lies about.
        f.Leave();
        f.Enter(1);
        target = mine.itemList.Single(b => b.curId == targetId);
        Assert.Single(mine.itemList, b => b.BoulderType == kind);
        NavSurface? surface = null;
        f.Game.Until(() => (surface = f.Player.Agent?.Mesh.Surface) != null && surface.IsWalkable(pocket) && !surface.IsWalkable((a + pocket) / 2f),
            "the floor of the level with the shut-in cell", 20f);
        Assert.NotEqual(surface!.RegionOf(a), surface.RegionOf(pocket));

        f.Player.PlaceAt(a);
        var hands = new AutoPlayerHands();
        var walker = new AutoPlayerWalker(hands);
        float full = target.curInfo!.hp;
        AutoGoal? goal = null;
        var walked = new List<string>();
        for (int frame = 0; frame < 60 * 20 && target.curInfo is { } info && info.hp >= full; frame++)
        {
            if (frame % 15 == 0)
            {
                goal = AutoPlayerMine.DigKind(kind, "test");
                Assert.NotNull(goal);
                if (frame % 120 == 0)
                {
                    walked.Add($"{AutoPlayerSight.At(AutoPlayerSight.PlayerPos)} to {AutoPlayerSight.At(goal!.Where)}");
                }
            }

            walker.Follow(goal!);
            hands.BeforeFrame();
            f.Game.Frame();
        }

        hands.Release();
        Assert.True(target.IsClear || target.curInfo!.hp < full,
            $"the {kind} boulder at {AutoPlayerSight.At(target.Transform.Position)} is drilled within 20 s; walked {string.Join(", ", walked)}");
    }

    /// <summary>Between two wanted boulders at the same distance the character keeps to the one it
    /// started on when a step makes the other the nearer: choosing afresh pulled it to and fro
    /// between their sides until it came to rest midway, drilling neither.</summary>
    [Fact]
    public void TheBoulderBeingWorkedIsKeptWhenAStepMakesAnotherOneNearer()
    {
        using var f = new MineFixture();
        f.Enter(1);
        var mine = f.Mine;
        f.Game.Until(() => f.Player.Agent?.Mesh.Surface != null, "the floor of the level", 20f);
        var pair = mine.itemList.Where(b => b.BoulderType == OreBoulderType.Iron)
            .SelectMany(a => mine.itemList.Where(b => b.BoulderType == OreBoulderType.Iron && b.Transform.Position.Z == a.Transform.Position.Z &&
                MathF.Abs(b.Transform.Position.X - a.Transform.Position.X - ConstMgr.OreBoulderDis) < 0.01f).Select(b => (a, b)))
            .First(p => p.a.Transform.Position.Z == ConstMgr.OreBoulderFirstPos.Z);
        var mid = ((pair.a.Transform.Position + pair.b.Transform.Position) / 2f) - new Vector3(0f, 0f, 2.4f);
        f.Player.PlaceAt(mid);
        string first = AutoPlayerMine.DigKind(OreBoulderType.Iron, "test")!.Text;
        var chosen = first.Contains(AutoPlayerSight.At(pair.a.Transform.Position), StringComparison.Ordinal) ? pair.a : pair.b;
        var other = ReferenceEquals(chosen, pair.a) ? pair.b : pair.a;
        var toOther = other.Transform.Position.X > chosen.Transform.Position.X ? Vector3.UnitX : -Vector3.UnitX;

        f.Player.PlaceAt(mid + (toOther * 0.3f));
        Assert.True(Vector3.Distance(AutoPlayerSight.PlayerPos, other.Transform.Position) < Vector3.Distance(AutoPlayerSight.PlayerPos, chosen.Transform.Position));
        Assert.Equal(first, AutoPlayerMine.DigKind(OreBoulderType.Iron, "test")!.Text);
    }

    // A level of mine 1 whose layout (seed 7) has the shut-in cell.
    private const int ShutInLevel = 4;

    private static bool Near(OreBoulder b, Vector3 p) => AutoPlayerSight.Flat(b.Transform.Position - p).Length() < 0.1f;

    private static OreBoulder? At(MineMgr mine, Vector3 p) => mine.itemList.FirstOrDefault(b => Near(b, p));

    private static string Layout(MineMgr mine)
    {
        var level = mine.GetCurMineLevelRef()!;
        float step = ConstMgr.OreBoulderDis;
        return string.Join("\n", Enumerable.Range(0, level.RowCount).Select(r => string.Concat(Enumerable.Range(0, level.ColCount)
            .Select(k => At(mine, ConstMgr.OreBoulderFirstPos + new Vector3(k * step, 0f, r * step))?.BoulderType.ToString()[..1] ?? "."))));
    }

    /// <summary>A cell A on the edge of the grid, a step e along the edge and a step i inwards such
    /// that A + e, A + i, T = A + 2e + i and A + e + 2i hold boulders: with A, A + 2e and S = A + e + i
    /// broken, S is shut in, T can be worked from A + 2e, and S is the side of T nearer A.</summary>
    private static bool FindShutIn(MineMgr mine, out Vector3 a, out Vector3 e, out Vector3 i)
    {
        var level = mine.GetCurMineLevelRef()!;
        float step = ConstMgr.OreBoulderDis;
        var box = mine.curMineBox?.GetPos();
        for (int r = 0; r < level.RowCount; r++)
        {
            for (int k = 0; k < level.ColCount; k++)
            {
                a = ConstMgr.OreBoulderFirstPos + new Vector3(k * step, 0f, r * step);
                var inwards = new List<Vector3>();
                if (r == 0) inwards.Add(Vector3.UnitZ);
                if (k == 0) inwards.Add(Vector3.UnitX);
                if (k == level.ColCount - 1) inwards.Add(-Vector3.UnitX);
                foreach (var inward in inwards)
                {
                    i = inward * step;
                    foreach (var along in new[] { new Vector3(inward.Z, 0f, inward.X), new Vector3(-inward.Z, 0f, -inward.X) })
                    {
                        e = along * step;
                        var cells = new[] { a + e, a + i, a + (2f * e) + i, a + e + (2f * i) };
                        if (cells.All(p => At(mine, p) != null) && (box == null || AutoPlayerSight.Flat(box.Value - (a + e + i)).Length() > 3f) &&
                            (box == null || AutoPlayerSight.Flat(box.Value - (a + (2f * e))).Length() > 3f))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        a = e = i = default;
        return false;
    }
}
