/*
 * Runs the Python content generator's modules in a child process and compares the values they hold
 * with the game's own constants. RepoRoot supplies the working directory, GeneratorValues runs the
 * script there and parses the JSON it prints, and the test reduces both sides to comparable
 * values. Mismatches are gathered in a list and asserted once at the end, so one run reports every
 * number that has drifted. It needs python3 to be startable and the test binaries to sit somewhere
 * below the solution's directory.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Lumenhall.Game.Tests.content;

/// <summary>
/// The numbers the content generator prices and lays out the content with are the numbers the game
/// pays and places by: the generator's own values (read by running its model) against the game's.
/// </summary>
public sealed class DesignNumbersTests
{
    /// <summary>
    /// Climbs from the test binaries' directory until a directory holds Lumenhall.sln. Parent is
    /// null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lumenhall.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("no Lumenhall.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The generator's values as it holds them in economy.py and model.py.</summary>
    private static JsonElement GeneratorValues()
    {
        // The import path is relative, so it resolves only with the repository root as working
        // directory. Keys 1, 2, 3 are listed explicitly, which puts level 1's money at index 0 of
        // the JSON array.
        const string script =
            "import json, sys; sys.path.insert(0, 'tools/contentgen'); import economy, model; " +
            "print(json.dumps({'money': [economy.LEVEL_MONEY[k] for k in (1, 2, 3)], 'step': model.GRID_STEP, " +
            "'points': {n: getattr(model, n) for n in ('INIT_POS', 'MAIN_OUT_POS', 'MAIN_OUT_POS2', 'CAVE_INIT', " +
            "'GRID_ORIGIN', 'FIRST_STUDENT', 'DOOR1', 'DOOR2', 'FOOD_FOCUS', 'SHOE_FOCUS')}, 'guide': model.GUIDE_CAM}))";
        var start = new ProcessStartInfo("python3") { WorkingDirectory = RepoRoot(), RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "the generator's model did not load: " + error);
        // Clone detaches the element from its JsonDocument, so the caller can keep it without
        // holding the document.
        return JsonDocument.Parse(output).RootElement.Clone();
    }

    private static (float X, float Z) Point(JsonElement e) => (e[0].GetSingle(), e[1].GetSingle());

    /// <summary>
    /// Drops the height, giving the same tuple type as Point so that the two compare by value.
    /// </summary>
    private static (float X, float Z) Ground(Vector3 v) => (v.X, v.Z);

    [Fact]
    public void The_game_pays_and_places_by_the_generators_numbers()
    {
        var gen = GeneratorValues();
        var faults = new List<string>();
        // Equals on boxed values needs the same type as well as the same value: an int 5 and a
        // float 5 would differ. Floats are compared without tolerance.
        void Same(string what, object expected, object actual)
        {
            if (!Equals(expected, actual))
            {
                faults.Add($"{what}: the generator has {expected}, the game {actual}");
            }
        }

        var money = gen.GetProperty("money").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // Levels count from 1 while the arrays count from 0: level 3 compares money[2] with
        // LvMoneyDict[3] and LevelMoney[2].
        for (int lv = 1; lv <= 3; lv++)
        {
            Same("pay at level " + lv, money[lv - 1], Building.LvMoneyDict[lv]);
            Same("design pay at level " + lv, money[lv - 1], DesignNumbers.LevelMoney[lv - 1]);
        }

        var points = gen.GetProperty("points");
        Same("grid step", gen.GetProperty("step").GetSingle(), ConstMgr.OreBoulderDis);
        Same("campus start", Point(points.GetProperty("INIT_POS")), Ground(ConstMgr.InitPos));
        Same("out of the first mine", Point(points.GetProperty("MAIN_OUT_POS")), Ground(ConstMgr.MainOutPos));
        Same("out of the second mine", Point(points.GetProperty("MAIN_OUT_POS2")), Ground(ConstMgr.MainOutPos2));
        Same("mine start", Point(points.GetProperty("CAVE_INIT")), Ground(ConstMgr.CaveInitPos));
        Same("mine grid origin", Point(points.GetProperty("GRID_ORIGIN")), Ground(ConstMgr.OreBoulderFirstPos));
        Same("first student focus", Point(points.GetProperty("FIRST_STUDENT")), Ground(BornMgr.firstStuFocusPos));
        Same("food court focus", Point(points.GetProperty("FOOD_FOCUS")), Ground(AreaStateMgr.AreaFocusList[0]));
        Same("shoe shop focus", Point(points.GetProperty("SHOE_FOCUS")), Ground(AreaStateMgr.AreaFocusList[1]));
        // Only the first entry of the guide list is compared, and only its first two numbers.
        Same("opening camera", Point(gen.GetProperty("guide")[0]), Ground(CameraMgr.guidePos1));
        Same("first door", Point(points.GetProperty("DOOR1")), DesignNumbers.Door1);
        Same("second door", Point(points.GetProperty("DOOR2")), DesignNumbers.Door2);
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
