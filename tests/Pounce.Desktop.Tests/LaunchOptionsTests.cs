/*
 * Checks the launcher's command line and keeps the README in step with the program. Parsing tests
 * go through LaunchOptions.Parse with the real scene keys, and the exit code is taken from
 * Program.Main itself. The README tests read the file from the repository root and compare it with
 * scene keys and with the key bindings of freshly created components.
 */
using Pounce.Desktop;

namespace Pounce.Desktop.Tests;

public class LaunchOptionsTests
{
    private static readonly string[] s_scenes = Program.SceneKeys().ToArray();

    [Fact]
    public void The_readme_names_every_scene_key_and_the_start_scene_is_one()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        Assert.Contains(Pounce.Game.GameContent.StartScene, s_scenes);
        foreach (var key in s_scenes) Assert.Contains($"`{key}`", readme);
    }

    [Fact]
    public void The_readme_names_the_keys_the_game_reads()
    {
        // Collapses all runs of whitespace to single spaces, so a phrase that wraps over two lines
        // in the README still matches.
        var readme = string.Join(' ', File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        using var host = new Pounce.Engine.HeadlessHost(new Pounce.Engine.EngineSettings());
        // New components carry the default bindings. The value checks and the text checks belong
        // together: changing a default key fails here until both the expected key and the README
        // sentence are updated.
        var desktop = new Pounce.Engine.GameObject("Input").AddComponent<GameLogic.Character.DesktopInputController>();
        var hud = new Pounce.Engine.GameObject("Hud").AddComponent<GameView.UI.HUDView>();
        Assert.Equal((Pounce.Engine.KeyCode.W, Pounce.Engine.KeyCode.S, Pounce.Engine.KeyCode.A, Pounce.Engine.KeyCode.D),
            (desktop.moveForward, desktop.moveBackward, desktop.moveLeft, desktop.moveRight));
        Assert.Contains("W walks where the camera looks and S backs away, A and D turn the cat on the spot (a tap is a small turn, holding turns faster; the arrow keys do nothing)", readme);
        Assert.True(desktop.captureInPlay == false, "a run without a window captures no pointer");
        Assert.Contains("the mouse turns the camera (during play the pointer is hidden and needs no button", readme);
        Assert.Contains("P or Esc pauses", readme);
        Assert.Equal(Pounce.Engine.KeyCode.LeftShift, desktop.run);
        Assert.Contains("left Shift runs", readme);
        Assert.Equal(Pounce.Engine.KeyCode.Space, desktop.jump);
        Assert.Contains("Space jumps", readme);
        Assert.Equal(Pounce.Engine.KeyCode.F, desktop.attack);
        Assert.Contains("F swipes", readme);
        Assert.Equal(Pounce.Engine.KeyCode.P, hud.pauseKey);

    }

    /// <summary>
    /// The result carries the spelling of the scene list, not the one typed in.
    /// </summary>
    [Theory]
    [InlineData("Apartment", "Apartment")]
    [InlineData("apartment", "Apartment")]
    [InlineData("catTESTroom", "CatTestRoom")]
    public void A_scene_key_is_matched_ignoring_case(string given, string scene)
        => Assert.Equal(scene, LaunchOptions.Parse(["--scene", given], s_scenes).Scene);

    [Theory]
    [InlineData(new[] { "--scene", "Nope" }, "Unknown scene 'Nope'. Valid scenes: ")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'. Valid options: --headless")]
    [InlineData(new[] { "--frames", "0" }, "--frames takes a positive whole number")]
    [InlineData(new[] { "--size", "big" }, "--size takes WIDTHxHEIGHT")]
    [InlineData(new[] { "--scene" }, "'--scene' needs a value")]
    public void Bad_input_gives_one_line_naming_what_is_valid(string[] args, string start)
    {
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args, s_scenes));
        Assert.StartsWith(start, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Only an unknown scene name lists the valid scenes; a bare --scene fails earlier for want
        // of a value, so its message is left out of this check.
        if (args[0] == "--scene" && args.Length > 1) Assert.Contains("ApartmentBot", e.Message);
    }

    /// <summary>
    /// The exit code is asserted on Main, so bad input has to be turned into a return value and not
    /// escape as an exception.
    /// </summary>
    [Theory]
    [InlineData("--scene Nope --headless")]
    [InlineData("--what")]
    public void The_program_exits_with_code_2_on_bad_input(string args)
        => Assert.Equal(2, Program.Main(args.Split(' ')));

    [Fact]
    public void Help_lists_every_option_the_parser_takes_and_every_scene()
    {
        var help = LaunchOptions.Help(s_scenes);
        // Options are separated by a comma and a space, and an item may carry a value hint after a
        // space, so only its first word is looked up in the help text.
        foreach (var option in LaunchOptions.OptionList.Split(", ")) Assert.Contains(option.Split(' ')[0], help);
        foreach (var scene in s_scenes) Assert.Contains(scene, help);
        Assert.True(LaunchOptions.Parse(["--help"]).ShowHelp);
        Assert.True(LaunchOptions.Parse(["-h"]).ShowHelp);
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds Pounce.slnx, and throws when it passes
    /// the drive root without finding one.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pounce.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
