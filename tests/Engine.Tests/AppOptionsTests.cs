/*
 * Pins down how command-line words become options, and how options, environment and folder layout
 * settle the data folder, offline mode, the display check and the asset folder. `TryParse` returns
 * the options together with an error text, so the success assertions pass that text as their
 * failure message. Calls that depend on the environment take a lookup function, and the tests
 * answer it from a lambda instead of changing the real variables of the process. The folder tests
 * build their trees below the `DataPath` of a `HeadlessEngine`.
 */
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        using var engine = new HeadlessEngine();
        // "shot.PNG" is accepted although ".jpg" is refused further down, so the extension check
        // ignores case. Headless was not given and must come out false.
        Assert.True(AppOptions.TryParse(new[] { "--data-dir", "/tmp/p", "--frames", "120", "--screenshot", "shot.PNG", "--profile", "--window-size", "800x600" }, out var o, out var error), error);
        Assert.Equal(("/tmp/p", 120, "shot.PNG", true, false, 800, 600), (o.DataDir, o.Frames, o.ScreenshotPath, o.Profile, o.Headless, o.WindowWidth, o.WindowHeight));

        // Options joined to their value with "=" parse to the same fields. With no --window-size
        // the size falls back to 540 by 960.
        Assert.True(AppOptions.TryParse(new[] { "--frames=7", "--data-dir=/d", "--headless" }, out o, out error), error);
        Assert.Equal((7, "/d", true, 540, 960), (o.Frames, o.DataDir, o.Headless, o.WindowWidth, o.WindowHeight));

        // An empty command line is valid, and Frames stays null rather than 0, so "not given" can
        // be told apart from a number.
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out o, out _));
        Assert.Null(o.Frames);
        Assert.True(AppOptions.TryParse(new[] { "--help" }, out o, out _) && o.Help);
    }

    /// <summary>
    /// The second value of a row is text the error must contain. "--frames --headless" shows that a
    /// following option is not swallowed as a value, and 99999999999 does not fit an int.
    /// "--headless --screenshot a.png" is refused for the combination, with the error naming
    /// --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--nope", "--nope")]
    [InlineData("-x", "-x")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--window-size 540", "--window-size")]
    [InlineData("--window-size 0x960", "--window-size")]
    [InlineData("--window-size 540x960x2", "--window-size")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--offline=yes", "--offline takes no value")]
    [InlineData("--remote-config", "--remote-config needs a value")]
    public void Bad_input_gives_one_line_naming_the_problem(string commandLine, string named)
    {
        using var engine = new HeadlessEngine();
        Assert.False(AppOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("--offline", null, true)]
    [InlineData("", "1", true)]
    [InlineData("", "0", false)]
    [InlineData("", "yes", false)]
    public void Offline_comes_from_the_option_or_PIBO_OFFLINE_set_to_1(string commandLine, string? environment, bool offline)
    {
        using var engine = new HeadlessEngine();
        // Splitting "" yields one empty string, which would reach the parser as an argument;
        // dropping empty entries makes that row mean no arguments.
        Assert.True(AppOptions.TryParse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var o, out var error), error);
        Assert.Equal(offline, AppOptions.IsOffline(o, name => name == "PIBO_OFFLINE" ? environment : null));
    }

    [Fact]
    public void A_remote_configuration_file_can_be_named()
    {
        using var engine = new HeadlessEngine();
        Assert.True(AppOptions.TryParse(new[] { "--remote-config", "tuning.json" }, out var o, out var error), error);
        Assert.Equal("tuning.json", o.RemoteConfigPath);
        Assert.True(AppOptions.TryParse(new[] { "--remote-config=other.json" }, out o, out error), error);
        Assert.Equal("other.json", o.RemoteConfigPath);
    }

    /// <summary>
    /// The platform is passed in as a flag, so the Linux rows run on any system. A blank DISPLAY
    /// counts as missing, just as null does.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, "", true)]
    [InlineData(true, " ", true)]
    [InlineData(true, ":99", false)]
    [InlineData(false, null, false)]
    public void Without_a_display_on_linux_one_line_says_so_and_how_to_run_under_a_virtual_screen(bool linux, string? display, bool problem)
    {
        var said = AppOptions.FindDisplayProblem(name => name == "DISPLAY" ? display : null, linux);
        Assert.Equal(problem, said is not null);
        if (said is null) return;
        Assert.StartsWith("no display was found", said);
        Assert.Contains("xvfb-run", said);
        Assert.DoesNotContain('\n', said);
    }

    /// <summary>
    /// Each source outranks the next. The option and PIBO_DATA_DIR are used as they stand, while
    /// XDG_DATA_HOME gets "/pibo" appended. In the fourth row an empty PIBO_DATA_DIR and a relative
    /// XDG_DATA_HOME are both skipped, which leaves the folder under home.
    /// </summary>
    [Theory]
    [InlineData("/opt/opt", "/env/pibo", "/xdg", "/opt/opt")]
    [InlineData(null, "/env/pibo", "/xdg", "/env/pibo")]
    [InlineData(null, null, "/xdg", "/xdg/pibo")]
    [InlineData(null, "", "relative/xdg", "/home/cat/.local/share/pibo")]
    [InlineData(null, null, null, "/home/cat/.local/share/pibo")]
    public void Data_folder_comes_from_option_then_environment_then_home(string? option, string? piboDataDir, string? xdgDataHome, string expected)
    {
        using var engine = new HeadlessEngine();
        string? Env(string name) => name switch { "PIBO_DATA_DIR" => piboDataDir, "XDG_DATA_HOME" => xdgDataHome, _ => null };
        Assert.Equal(expected, AppOptions.ResolveDataDir(option, Env, "/home/cat"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_in_one_line()
    {
        using var engine = new HeadlessEngine();
        // A regular file stands where a parent folder is needed, so creation fails whatever rights
        // the test user has.
        var blocker = Path.Combine(engine.DataPath, "a-file");
        File.WriteAllText(blocker, "");
        Assert.False(AppOptions.TryPrepareDataDir(Path.Combine(blocker, "pibo"), out var error));
        Assert.Contains("a-file", error);
        Assert.DoesNotContain('\n', error);

        // Two missing levels are created in one call, and the folder must be left empty, with no
        // trace of any trial write.
        var nested = Path.Combine(engine.DataPath, "x", "y");
        Assert.True(AppOptions.TryPrepareDataDir(nested, out error), error);
        Assert.Empty(Directory.GetFileSystemEntries(nested));
    }

    [Fact]
    public void Assets_are_found_from_the_program_folder_upwards()
    {
        using var engine = new HeadlessEngine();
        var repo = Path.Combine(engine.DataPath, "repo");
        var bin = Path.Combine(repo, "src", "App", "bin", "Debug");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(repo, "assets"));
        // An assets folder without a fonts folder inside does not count. Once fonts exists, the
        // search from bin has to climb four levels, through bin, App and src, to reach repo.
        Assert.Null(AppOptions.FindAssets(bin));

        Directory.CreateDirectory(Path.Combine(repo, "assets", "fonts"));
        Assert.Equal(Path.Combine(repo, "assets"), AppOptions.FindAssets(bin));

        // A copy beside the program wins over the one in the source tree.
        Directory.CreateDirectory(Path.Combine(bin, "assets", "fonts"));
        Assert.Equal(Path.Combine(bin, "assets"), AppOptions.FindAssets(bin));
    }
}
