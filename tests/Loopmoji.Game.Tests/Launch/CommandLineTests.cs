/*
 * Tests the command line at two levels. Options.Parse and the help text are checked directly in
 * this process, which is quick and covers spellings and error texts. The exit code, the output
 * streams and the files written are checked by RunProgram, which starts the built program as a
 * child process and collects what it prints. Tests that write files work in a temporary folder of
 * their own and delete it even when an assertion fails.
 */
using System.Diagnostics;
using System.Text.Json;
using Loopmoji.App;

namespace Loopmoji.Game.Tests.Launch;

/// <summary>The command line: both spellings of a value, one clear line for a mistake, the exit codes in --help.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row gives two argument lists that must parse to the same options.
    /// </summary>
    public static TheoryData<string[], string[]> SameOptions => new()
    {
        { ["--frames=600"], ["--frames", "600"] },
        { ["--seed=7", "--headless"], ["--seed", "7", "--headless"] },
        { ["--log-level=debug"], ["--log-level", "debug"] },
        // Only the first '=' splits: a folder's name may hold one.
        { ["--data-dir=/tmp/a=b"], ["--data-dir", "/tmp/a=b"] },
        // A value that itself starts with dashes is taken as the value.
        { ["--report", "--odd"], ["--report=--odd"] },
        { ["-h"], ["--help"] },
    };

    [Theory]
    [MemberData(nameof(SameOptions))]
    public void A_value_after_an_equals_sign_or_as_the_next_argument_means_the_same(string[] one, string[] other)
    {
        var a = Options.Parse(one, out var errorA);
        var b = Options.Parse(other, out var errorB);

        Assert.Null(errorA);
        Assert.Null(errorB);
        // The two results are separate objects, so this relies on Options comparing by value.
        Assert.Equal(b, a);
    }

    /// <summary>
    /// The rows separate cases that are easily mixed up. An unknown option is named without its
    /// value, so --frobnicate=3 is reported as --frobnicate. A missing value and an empty one
    /// differ too: --frames alone needs a value, while --frames= has one, the empty text, which is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option --frobnicate")]
    [InlineData(new[] { "--frobnicate=3" }, "unknown option --frobnicate")]
    [InlineData(new[] { "frames" }, "unknown option frames")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--frames" }, "--frames needs a value, as in --frames N")]
    [InlineData(new[] { "--frames=" }, "--frames takes a positive whole number, not \"\"")]
    [InlineData(new[] { "--frames=-5" }, "--frames takes a positive whole number, not \"-5\"")]
    [InlineData(new[] { "--seed", "1", "--daily=24/12/2026" }, "--daily takes a date as YYYY-MM-DD, not \"24/12/2026\"")]
    public void A_bad_argument_is_named_in_the_error(string[] args, string error)
    {
        // A failed parse gives no options at all, only the message, so a caller cannot go on with
        // half-read arguments.
        Assert.Null(Options.Parse(args, out var message));
        Assert.Equal(error, message);
    }

    [Fact]
    public void The_help_lists_every_exit_code()
    {
        // The expected text fixes the layout as well: two spaces, the code, two spaces, the
        // meaning. A change to the help's columns has to be made here too.
        foreach (var (code, meaning) in ExitCodes.Meanings)
            Assert.Contains($"  {code}  {meaning}", Options.Usage, StringComparison.Ordinal);
        // A code listed twice would leave a script unable to tell two outcomes apart.
        Assert.Equal(ExitCodes.Meanings.Length, ExitCodes.Meanings.Select(e => e.Code).Distinct().Count());
    }

    [Fact]
    public void A_bad_option_prints_one_line_that_names_it_and_exits_with_2()
    {
        var (code, output, errors) = RunProgram("--headless", "--frobnicate=3");

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Equal("", output);
        // Empty entries are dropped so that the final line break does not count as a second line.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--frobnicate", line, StringComparison.Ordinal);
        Assert.Contains("--help", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Frames_given_after_an_equals_sign_end_the_run_there()
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-cli-").FullName;
        try
        {
            var report = Path.Combine(dataDir, "report.json");
            var (code, _, errors) = RunProgram("--headless", "--autoplay", "--frames=600", "--seed=3", $"--data-dir={dataDir}", $"--report={report}");

            // The program's error output is passed as the message, so a failing run shows its
            // reason in the test report.
            Assert.True(code == ExitCodes.Success, errors);
            using var json = JsonDocument.Parse(File.ReadAllBytes(report));
            Assert.Equal(600, json.RootElement.GetProperty("frames").GetInt32());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void Without_data_dir_a_relative_XDG_DATA_HOME_is_ignored_and_the_saves_go_under_HOME()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "XDG_DATA_HOME is read on Linux");
        var root = Directory.CreateTempSubdirectory("loopmoji-xdg-").FullName;
        try
        {
            var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
            var here = Directory.CreateDirectory(Path.Combine(root, "here")).FullName;
            // The child starts in a folder of its own because a relative path would resolve
            // against it. HOME also points into the temporary root, which keeps the test away from
            // the user's real saves.
            var start = new ProcessStartInfo { WorkingDirectory = here };
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = "saves";

            var (code, _, errors) = RunProgram(start, "--headless", "--frames=60");

            Assert.True(code == ExitCodes.Success, errors);
            Assert.Contains("XDG_DATA_HOME is a relative path (\"saves\") and is ignored", errors, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Loopmoji", "settings.json")));
            // The working folder must stay empty: a "saves" folder here would mean that the
            // relative path had been used after all.
            Assert.Empty(Directory.GetFileSystemEntries(here));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (int Code, string Output, string Errors) RunProgram(params string[] args) => RunProgram(new ProcessStartInfo(), args);

    /// <summary>
    /// Runs the program to its end and returns its exit code and both streams. The caller may
    /// prepare the working folder and environment in the start info; the file name, arguments and
    /// redirection are filled in here.
    /// </summary>
    private static (int Code, string Output, string Errors) RunProgram(ProcessStartInfo start, params string[] args)
    {
        start.FileName = "dotnet";
        // The program is taken from the test's own output folder, so it has to be built next to
        // the tests.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "loopmoji.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start)!;
        // Both streams are read from before the wait begins. If they were read only afterwards, a
        // program that filled a pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A hung program is killed with its children after two minutes. Assert.Fail throws, so the
        // return below is reached only after a real exit.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end: loopmoji {string.Join(' ', args)}");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
