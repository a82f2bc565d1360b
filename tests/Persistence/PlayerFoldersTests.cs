/*
 * Hands PlayerFolders.Resolve an option, a system, a variable lookup and a known-folder lookup,
 * then compares the folders it returns. The Linux, MacOS and Windows helpers each fix the system
 * and build the lookups, so the tests state just the variables that matter. Log files take one
 * more step, through LogLocation.Resolve, which turns the resolved folders into a file path. The
 * test of a relative option is the exception: it uses the one-argument Resolve and the real
 * working directory.
 */
using OrbitRally.Desktop.Host;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

/// <summary>
/// Where each system's player finds the game's files, with the environment and the system's known
/// folders given, so every system's rule is proved on any machine.
/// </summary>
public sealed class PlayerFoldersTests
{
    /// <summary>
    /// On a machine with another separator these are plain strings, which is why the Windows
    /// expectations are put together with Path.Combine and not written out.
    /// </summary>
    private const string Local = @"C:\Users\ann\AppData\Local";
    private const string MyPictures = @"C:\Users\ann\Pictures";

    /// <summary>
    /// The first usable value wins, in the order option, XDG_DATA_HOME, HOME. An empty or relative
    /// variable counts as unset, so "relative/data" falls through to /home/p/.local/share. The
    /// option is taken as the folder itself, while the other two get an orbit-rally folder of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData("/games/rally", "/xdg", "/home/p", "/games/rally")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/orbit-rally")]
    [InlineData("", "/xdg", "/home/p", "/xdg/orbit-rally")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, "relative/data", "/home/p", "/home/p/.local/share/orbit-rally")]
    [InlineData(null, "/xdg", null, "/xdg/orbit-rally")]
    // No place at all: never the working directory.
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "", null)]
    [InlineData(null, "", "relative/home", null)]
    [InlineData("/games/rally", null, null, "/games/rally")]
    public void On_linux_progress_goes_to_the_option_then_the_xdg_data_home_then_the_home_folder_else_nowhere(string? option, string? xdg, string? home, string? expected)
    {
        var folders = Linux(option, ("XDG_DATA_HOME", xdg), ("HOME", home));
        Assert.Equal(expected, folders.Data);
    }

    /// <summary>
    /// The same order holds with XDG_STATE_HOME, whose fallback under HOME is .local/state. With
    /// the option the log lies directly in that folder, as /data/game.log; with no usable folder
    /// the path is null.
    /// </summary>
    [Theory]
    [InlineData("/data", "/state", "/home/p", "/data/game.log")]
    [InlineData(null, "/state", "/home/p", "/state/orbit-rally/game.log")]
    [InlineData(null, null, "/home/p", "/home/p/.local/state/orbit-rally/game.log")]
    [InlineData(null, "", "/home/p", "/home/p/.local/state/orbit-rally/game.log")]
    [InlineData(null, "relative/state", "/home/p", "/home/p/.local/state/orbit-rally/game.log")]
    [InlineData(null, "/state", null, "/state/orbit-rally/game.log")]
    [InlineData("/data", null, null, "/data/game.log")]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "", null)]
    [InlineData(null, null, "relative/home", null)]
    public void On_linux_the_log_goes_to_the_option_else_the_xdg_state_directory_else_nowhere(string? option, string? stateHome, string? home, string? expected)
    {
        var folders = Linux(option, ("XDG_STATE_HOME", stateHome), ("HOME", home));
        Assert.Equal(expected, LogLocation.Resolve(folders));
    }

    /// <summary>
    /// The expected path is not nullable: pictures have one more fallback than the data folder, the
    /// account's home from the known-folder lookup.
    /// </summary>
    [Theory]
    [InlineData(null, "/pics", "/home/p", "/pics/Orbit Rally")]
    [InlineData("/data", "/pics", "/home/p", "/pics/Orbit Rally")]
    [InlineData(null, "relative/pics", "/home/p", "/home/p/Pictures/Orbit Rally")]
    [InlineData(null, null, "/home/p", "/home/p/Pictures/Orbit Rally")]
    // Without HOME the account's own home, as the system knows it, still has a Pictures folder.
    [InlineData(null, null, null, "/home/account/Pictures/Orbit Rally")]
    public void On_linux_screenshots_go_to_the_xdg_pictures_folder_else_home_pictures_whatever_the_option(string? option, string? pictures, string? home, string expected)
    {
        // The Linux helper answers "" for each known folder, which would hide the last fallback,
        // so this test passes a lookup of its own that knows UserProfile.
        var folders = PlayerFolders.Resolve(option, DesktopSystem.Linux, Environment(("XDG_PICTURES_DIR", pictures), ("HOME", home)),
            folder => folder == System.Environment.SpecialFolder.UserProfile ? "/home/account" : "");
        Assert.Equal(expected, folders.Pictures);
    }

    [Fact]
    public void On_linux_settings_live_in_the_xdg_config_folder_and_only_the_players_own_file_follows_the_option()
    {
        var own = Linux(null, ("HOME", "/home/p"));
        Assert.Equal(("/home/p/.config/orbit-rally", "/home/p/.config/orbit-rally"), (own.Preferences, own.SettingsOverride));

        var moved = Linux("/data", ("HOME", "/home/p"));
        // The option moves Preferences but leaves SettingsOverride in the config folder, so the
        // two paths, equal without the option, part here.
        Assert.Equal(("/data", "/home/p/.config/orbit-rally"), (moved.Preferences, moved.SettingsOverride));
    }

    [Fact]
    public void On_windows_state_goes_to_local_application_data_and_screenshots_to_pictures_while_home_and_xdg_are_ignored()
    {
        // The HOME and XDG values would be valid on Linux, so any use of them here would show up
        // as a wrong path.
        var folders = Windows(null, Local, MyPictures, ("HOME", "/home/p"), ("XDG_DATA_HOME", "/xdg"), ("XDG_PICTURES_DIR", "/pics"));

        var own = Path.Combine(Local, "Orbit Rally");
        Assert.Equal((own, own, own, own), (folders.Data, folders.Preferences, folders.SettingsOverride, folders.Log));
        Assert.Equal(Path.Combine(MyPictures, "Orbit Rally"), folders.Pictures);
        Assert.Equal(Path.Combine(own, "game.log"), LogLocation.Resolve(folders));
    }

    [Fact]
    public void On_windows_the_option_takes_the_players_state_and_without_a_profile_nothing_is_kept()
    {
        var moved = Windows("/data", Local, MyPictures);
        Assert.Equal(("/data", "/data", "/data"), (moved.Data, moved.Preferences, moved.Log));
        // The settings override and the pictures stay in the profile even though the option moved
        // the rest.
        Assert.Equal((Path.Combine(Local, "Orbit Rally"), Path.Combine(MyPictures, "Orbit Rally")), (moved.SettingsOverride, moved.Pictures));

        // A profile without its folders (a service account): the XDG rule's HOME does not stand in.
        var none = Windows(null, "", "", ("HOME", "/home/p"));
        // An empty known folder must give null. Joining "" with the game's folder name would give
        // a relative path, and files would land in the working directory.
        Assert.Equal(new string?[] { null, null, null, null, null }, new[] { none.Data, none.Preferences, none.SettingsOverride, none.Log, none.Pictures });
        // The warning has to name a remedy that works on this system: the option does, whereas
        // HOME is ignored.
        Assert.Contains("--data-dir", none.NowhereWarning);
        Assert.DoesNotContain("HOME", none.NowhereWarning);
    }

    [Fact]
    public void On_macos_state_goes_under_library_and_screenshots_to_pictures_while_xdg_is_ignored()
    {
        var folders = MacOS(null, ("HOME", "/Users/ann"), ("XDG_DATA_HOME", "/xdg"), ("XDG_STATE_HOME", "/state"), ("XDG_PICTURES_DIR", "/pics"));

        const string support = "/Users/ann/Library/Application Support/Orbit Rally";
        Assert.Equal((support, support, support), (folders.Data, folders.Preferences, folders.SettingsOverride));
        // Logs have their own place under Library/Logs, beside Application Support and not inside
        // it.
        Assert.Equal("/Users/ann/Library/Logs/Orbit Rally/game.log", LogLocation.Resolve(folders));
        Assert.Equal("/Users/ann/Pictures/Orbit Rally", folders.Pictures);

        var moved = MacOS("/data", ("HOME", "/Users/ann"));
        // With the option the log folder is /data itself, and just the settings override keeps its
        // place under Library.
        Assert.Equal(("/data", "/data", "/data", support), (moved.Data, moved.Preferences, moved.Log, moved.SettingsOverride));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void On_macos_without_an_absolute_home_nothing_is_kept(string? home)
    {
        var folders = MacOS(null, ("HOME", home));
        // The MacOS helper answers /Users/someone-else for any known folder, so these nulls also
        // show that the lookup does not stand in for HOME, as it does for pictures on Linux.
        Assert.Equal(new string?[] { null, null, null, null }, new[] { folders.Data, folders.Preferences, folders.Log, folders.Pictures });
        Assert.Contains("HOME", folders.NowhereWarning);
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_directory()
    {
        // The folder comes back as a full path, so a later change of the working directory does
        // not move it.
        Assert.Equal(Path.Combine(System.Environment.CurrentDirectory, "saves"), PlayerFolders.Resolve("saves").Data);
    }

    private static PlayerFolders Linux(string? option, params (string Name, string? Value)[] variables) =>
        PlayerFolders.Resolve(option, DesktopSystem.Linux, Environment(variables), _ => "");

    private static PlayerFolders MacOS(string? option, params (string Name, string? Value)[] variables) =>
        PlayerFolders.Resolve(option, DesktopSystem.MacOS, Environment(variables), _ => "/Users/someone-else");

    private static PlayerFolders Windows(string? option, string local, string pictures, params (string Name, string? Value)[] variables) =>
        PlayerFolders.Resolve(option, DesktopSystem.Windows, Environment(variables), folder => folder switch
        {
            System.Environment.SpecialFolder.LocalApplicationData => local,
            System.Environment.SpecialFolder.MyPictures => pictures,
            _ => "",
        });

    /// <summary>
    /// Turns the pairs into a lookup that answers null for a name not given, as for an unset
    /// variable. A name given twice throws in ToDictionary. The method's name hides
    /// System.Environment inside this class, hence the full name elsewhere.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string? Value)[] variables)
    {
        var values = variables.ToDictionary(v => v.Name, v => v.Value);
        return name => values.GetValueOrDefault(name);
    }
}
