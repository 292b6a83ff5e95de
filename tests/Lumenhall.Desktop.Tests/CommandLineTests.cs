/*
 * Checks how CommandLine.Parse turns an argument array into a result carrying either Options or an
 * Error, and how DisplayCheck.Problem judges the display variables. Most tests are tables with one
 * command line per row, parsed afresh, so no row depends on another. Accepted lines are compared
 * option by option, while refused lines need only contain a fragment of the message, which leaves
 * the surrounding wording free. The display test passes in its own variable lookup, so the real
 * environment plays no part.
 */
using Lumenhall.Desktop;
using Xunit;

namespace Lumenhall.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A null column means the option was not given. The frames asked for and the frames to run
    /// differ only in the row with --headless alone: Frames stays null there, while FramesToRun
    /// falls back to DefaultHeadlessFrames, since a run without a window needs an end. Adding
    /// --frames 1 to it makes both 1.
    /// </summary>
    public static TheoryData<string[], int?, string?, bool, int?> Accepted => new()
    {
        // args, frames, screenshot, headless, frames to run
        { Array.Empty<string>(), null, null, false, null },
        { new[] { "--frames", "120" }, 120, null, false, 120 },
        { new[] { "--frames=7", "--screenshot", "/tmp/a b.png" }, 7, "/tmp/a b.png", false, 7 },
        { new[] { "--screenshot=out/shot.PNG" }, null, "out/shot.PNG", false, null },
        { new[] { "--headless" }, null, null, true, DesktopOptions.DefaultHeadlessFrames },
        { new[] { "--headless", "--frames", "1" }, 1, null, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Good_arguments_become_options(string[] args, int? frames, string? screenshot, bool headless, int? toRun)
    {
        var r = CommandLine.Parse(args);
        // Passing the parser's error as the assertion message makes a failing row show why it was
        // refused.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(frames, o.Frames);
        Assert.Equal(screenshot, o.Screenshot);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(toRun, o.FramesToRun);
        Assert.False(o.Help);
    }

    /// <summary>
    /// Some rows differ in small but deliberate ways. In "--frames --headless" the second word is
    /// taken as the next option, so the value is missing, yet in "--frames -5" the -5 is taken as
    /// the value and refused as a number. "--frames=" has a value, an empty one, so it gets the
    /// number message too. 99999999999 is all digits but exceeds the int limit of 2147483647. For
    /// --tech-level, "2=3" shows that a number is no substitute for a name, and
    /// "PlayerDrill=2,playerdrill=3" that duplicates are found regardless of case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps" }, "unknown option --fps")]
    [InlineData(new[] { "--headless", "--until-task", "20" }, "--until-task needs --autoplay")]
    [InlineData(new[] { "--headless", "--max-minutes", "5" }, "--max-minutes needs --autoplay")]
    [InlineData(new[] { "--headless", "--trace", "5" }, "--trace needs --autoplay")]
    [InlineData(new[] { "--headless", "--idle-minutes", "5" }, "--idle-minutes needs --autoplay")]
    [InlineData(new[] { "--headless", "--autoplay", "--idle-minutes", "-2" }, "--idle-minutes needs a positive number of minutes")]
    [InlineData(new[] { "--headless", "--autoplay", "--trace", "0" }, "--trace needs a positive number of seconds")]
    [InlineData(new[] { "--headless", "--autoplay", "--frames", "5" }, "cannot be used with --frames")]
    [InlineData(new[] { "--headless", "--autoplay", "--until-task", "0" }, "task number of at least 1")]
    [InlineData(new[] { "--headless", "--autoplay", "--until-task", "x" }, "task number of at least 1")]
    [InlineData(new[] { "--headless", "--autoplay", "--max-minutes", "-1" }, "positive number of minutes")]
    [InlineData(new[] { "--headless", "--autoplay", "--max-minutes", "0" }, "positive number of minutes")]
    [InlineData(new[] { "--headless", "--autoplay", "--max-minutes", "Infinity" }, "positive number of minutes")]
    [InlineData(new[] { "--bench-frames", "0" }, "whole number of at least 1")]
    [InlineData(new[] { "--bench-frames", "10", "--headless" }, "cannot be used with --headless or --frames")]
    [InlineData(new[] { "--bench-frames", "10", "--frames", "3" }, "cannot be used with --headless or --frames")]
    [InlineData(new[] { "--showcase", "food-court", "--headless" }, "cannot be used with --headless or --bench-frames")]
    [InlineData(new[] { "--soak", "0", "--headless" }, "positive number of minutes")]
    [InlineData(new[] { "--soak", "30" }, "it needs --headless")]
    [InlineData(new[] { "--soak", "30", "--headless", "--autoplay" }, "cannot be used with --autoplay")]
    [InlineData(new[] { "--report-state" }, "--report-state prints to the terminal; it needs --headless")]
    [InlineData(new[] { "-h" }, "unknown option -h")]
    [InlineData(new[] { "play" }, "unexpected argument \"play\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value (N)")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value (N)")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--frames", "0" }, "whole number of at least 1")]
    [InlineData(new[] { "--frames", "-5" }, "whole number")]
    [InlineData(new[] { "--frames", "1.5" }, "whole number")]
    [InlineData(new[] { "--frames", "99999999999" }, "whole number")]
    [InlineData(new[] { "--frames=" }, "whole number")]
    [InlineData(new[] { "--frames", "3", "--frames", "4" }, "more than once")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--headless=yes" }, "takes no value")]
    [InlineData(new[] { "--stage", "kitchen" }, "--stage needs one of gate, lift, crusher, furnace, sign")]
    [InlineData(new[] { "--headless", "--stage", "lift" }, "--stage needs a window")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--size", "200x120" }, "smaller than the smallest window, 480x360")]
    [InlineData(new[] { "--size", "800" }, "a width and a height")]
    [InlineData(new[] { "--size", "800x450", "--headless" }, "cannot be used with --headless")]
    [InlineData(new[] { "--tech-level", "PlayerStack=max" }, "it needs --save-at-task")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "Stack=max" }, "NAME one of BasketCapacity, PlayerStack, PlayerDrill, PlayerSpeed, not \"Stack=max\"")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "2=3" }, "NAME one of")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "PlayerDrill" }, "NAME one of")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "PlayerDrill=-1" }, "level of 0 or more, or max, for PlayerDrill")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "PlayerDrill=top" }, "level of 0 or more, or max")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "PlayerDrill=2,playerdrill=3" }, "names PlayerDrill more than once")]
    [InlineData(new[] { "--save-at-task", "95", "--tech-level", "," }, "one or more NAME=LV")]
    public void Bad_arguments_are_named_in_the_error(string[] args, string expected)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        // A refused line yields no options at all, so a caller cannot carry on with half-read
        // settings.
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row gives neither limit and expects UntilTask 0 and the default time. The last
    /// shows that order does not matter, that the = form works for both options, and that minutes
    /// may be fractional.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--autoplay" }, 0, DesktopOptions.DefaultMaxMinutes)]
    [InlineData(new[] { "--headless", "--autoplay", "--until-task", "20", "--max-minutes", "60" }, 20, 60.0)]
    [InlineData(new[] { "--autoplay", "--headless", "--max-minutes=2.5", "--until-task=5" }, 5, 2.5)]
    public void Autoplay_takes_its_target_and_its_time_limit(string[] args, int untilTask, double maxMinutes)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.True(r.Options!.Autoplay);
        Assert.Equal(untilTask, r.Options.UntilTask);
        Assert.Equal(maxMinutes, r.Options.MaxMinutes);
    }

    [Fact]
    public void Tech_level_names_attributes_in_any_case_with_a_level_or_max()
    {
        // Mixes the case of a name and of max, and puts spaces after the comma and around the
        // equals sign; all of it must be accepted.
        var r = CommandLine.Parse(new[] { "--save-at-task", "95", "--tech-level", "playerstack=MAX, PlayerDrill = 7" });
        Assert.True(r.Ok, r.Error);
        // A null level stands for max, so it cannot be confused with a level of 0, which is
        // allowed. The list keeps the order in which the names were written.
        Assert.Equal(new (Lumenhall.Game.TechType, int?)[] { (Lumenhall.Game.TechType.PlayerStack, null), (Lumenhall.Game.TechType.PlayerDrill, 7) }, r.Options!.TechLevels);
    }

    /// <summary>
    /// The separator may be x or X, and a window may be taller than wide. 480x360 is the smallest
    /// size itself, so the limit is inclusive; 200x120 is refused in the table of bad arguments.
    /// </summary>
    [Theory]
    [InlineData("800x450", 800, 450)]
    [InlineData("500X900", 500, 900)]
    [InlineData("480x360", 480, 360)]
    public void Size_opens_the_window_at_any_shape_down_to_the_smallest(string size, int width, int height)
    {
        var r = CommandLine.Parse(new[] { "--size", size });
        Assert.True(r.Ok, r.Error);
        Assert.Equal((width, height), r.Options!.Size);
    }

    [Fact]
    public void Bench_frames_is_a_window_run()
    {
        var r = CommandLine.Parse(new[] { "--bench-frames", "600" });
        Assert.True(r.Ok, r.Error);
        Assert.Equal(600, r.Options!.BenchFrames);
        // The benchmark needs a window, so giving its frame count must not switch headless on.
        Assert.False(r.Options.Headless);
    }

    [Fact]
    public void Help_is_a_flag_and_the_usage_lists_every_flag()
    {
        var r = CommandLine.Parse(new[] { "--help" });
        Assert.True(r.Ok);
        Assert.True(r.Options!.Help);
        // Each entry is looked for together with its value name, so renaming N or FILE in the
        // usage text fails here as well as dropping the flag.
        foreach (var flag in new[] { "--frames N", "--screenshot FILE", "--headless", "--autoplay", "--until-task ID", "--max-minutes M", "--bench-frames N", "--help" })
        {
            Assert.Contains(flag, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Empty and blank values count as unset, as the second row shows. Either variable is enough by
    /// itself, and where needsNamedDisplay is false no variable is required at all.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":99", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_missing_display_is_one_clear_sentence(string? display, string? wayland, bool needsNamedDisplay, bool ok)
    {
        // Answers only the two display variables and gives null for the rest, so the outcome
        // depends on the row and not on the machine running the test.
        string? Env(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        var problem = DisplayCheck.Problem(Env, needsNamedDisplay);
        if (ok)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Equal(DisplayCheck.NoDisplayMessage, problem);
            // The message must also offer the way out, running without a window.
            Assert.Contains("--headless", problem, StringComparison.Ordinal);
        }
    }
}
