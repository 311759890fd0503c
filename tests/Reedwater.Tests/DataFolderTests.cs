/*
 * Checks which folder holds the player's data on each system and how data from an earlier folder
 * is taken over. The path tests hand in the system, the variables and the home folder, so the
 * rules are tried without reading the machine's own settings. The take-over tests work on real
 * files below a temporary root: they lay out an earlier folder, call TakeOver, and compare the
 * folder it chose, its message and what is left on disk.
 */
namespace Reedwater.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets an empty root of its own
    /// and Dispose removes it with all that the case left there.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("reedwater-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Columns: system, XDG_DATA_HOME, XDG_CONFIG_HOME, the folder to play on, where earlier builds kept it.
    public static TheoryData<DataFolder.Os, string?, string?, string, string?> Places => new()
    {
        { DataFolder.Os.Linux, null, null, "/home/ann/.local/share/Reedwater", "/home/ann/.config/Reedwater" },
        { DataFolder.Os.Linux, "/data/ann", "/conf/ann", "/data/ann/Reedwater", "/conf/ann/Reedwater" },
        { DataFolder.Os.Linux, "", "", "/home/ann/.local/share/Reedwater", "/home/ann/.config/Reedwater" },
        { DataFolder.Os.Linux, "relative/data", "relative/conf", "/home/ann/.local/share/Reedwater", "/home/ann/.config/Reedwater" }, // only an absolute path counts
        { DataFolder.Os.MacOS, "/data/ann", null, "/home/ann/Library/Application Support/Reedwater", "/home/ann/.config/Reedwater" },
        { DataFolder.Os.Windows, "/data/ann", null, "/roaming/Reedwater", null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_system_keeps_the_data_in_its_own_place(DataFolder.Os os, string? dataHome, string? configHome, string folder, string? earlier)
    {
        // Answers in place of the process's variables; any other name gives null, like a variable
        // that is not set.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CONFIG_HOME" => configHome,
            _ => null,
        };

        // The macOS and Windows rows set XDG_DATA_HOME as well, and their expected folders show
        // that it counts on Linux only.
        Assert.Equal(folder, DataFolder.For(os, Environment, "/home/ann", "/roaming"));
        Assert.Equal(earlier, DataFolder.Earlier(os, Environment, "/home/ann"));
    }

    [Fact]
    public void Without_a_home_the_data_goes_to_the_temporary_folder()
    {
        // With an empty home, joining the usual parts would give a relative path, and the data
        // would land in whatever folder the game was started from.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "Reedwater"), DataFolder.For(DataFolder.Os.MacOS, _ => null, "", ""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // an empty folder made by someone else does not count as data
    public void An_earlier_save_moves_to_the_new_place(bool newFolderExistsEmpty)
    {
        string earlier = Earlier("savedGame.gd", "reedwater.log");
        string folder = Path.Combine(_root, "share", "Reedwater");
        if (newFolderExistsEmpty)
        {
            // Directory.Move refuses a target that exists, even an empty one, so this case needs
            // handling of its own. In the other case even the parent "share" is missing and has to
            // be made.
            Directory.CreateDirectory(folder);
        }

        (string taken, string? message) = DataFolder.TakeOver(earlier, folder);

        Assert.Equal(folder, taken);
        // Compares the content, not just the name, to show that the file itself came across.
        Assert.Equal("progress of savedGame.gd", File.ReadAllText(Path.Combine(folder, "savedGame.gd")));
        Assert.True(File.Exists(Path.Combine(folder, "reedwater.log")));
        Assert.False(Directory.Exists(earlier));
        // The player is told where the data came from, so the message has to name the old folder.
        Assert.Contains(earlier, message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_place_that_holds_data_already_wins_and_the_earlier_folder_is_left_alone()
    {
        string earlier = Earlier("savedGame.gd");
        string folder = Path.Combine(_root, "share", "Reedwater");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "savedGame.gd"), "newer");

        // A null message means that nothing was moved.
        Assert.Equal((folder, (string?)null), DataFolder.TakeOver(earlier, folder));
        Assert.Equal("newer", File.ReadAllText(Path.Combine(folder, "savedGame.gd")));
        Assert.True(File.Exists(Path.Combine(earlier, "savedGame.gd")));
    }

    [Fact]
    public void Nothing_earlier_means_nothing_to_do()
    {
        string folder = Path.Combine(_root, "share", "Reedwater");
        Assert.Equal((folder, (string?)null), DataFolder.TakeOver(null, folder));
        Assert.Equal((folder, (string?)null), DataFolder.TakeOver(Path.Combine(_root, "missing"), folder));
        Assert.Equal((folder, (string?)null), DataFolder.TakeOver(Earlier(), folder)); // an empty folder holds no progress
        // TakeOver only names the new folder in these cases and does not create it.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_moved_is_played_on_where_it_is()
    {
        string earlier = Earlier("savedGame.gd");
        // The new place's parent is a file: nothing can be made there.
        File.WriteAllText(Path.Combine(_root, "share"), "");
        // The path leads through a file, so creating the folder fails with an I/O error. TakeOver
        // must handle that and answer with the earlier folder instead of throwing.
        string folder = Path.Combine(_root, "share", "Reedwater");

        (string taken, string? message) = DataFolder.TakeOver(earlier, folder);

        Assert.Equal(earlier, taken);
        Assert.True(File.Exists(Path.Combine(earlier, "savedGame.gd")));
        // Only the beginning is compared, which leaves the rest of the message open.
        Assert.StartsWith($"The data folder stays in {earlier}", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes the earlier folder below the root and returns its path; with no names given it stays
    /// empty. Each file's text holds its own name, so a moved file can be told from one written at
    /// the new place.
    /// </summary>
    private string Earlier(params string[] files)
    {
        string earlier = Path.Combine(_root, "config", "Reedwater");
        Directory.CreateDirectory(earlier);
        foreach (string file in files)
        {
            File.WriteAllText(Path.Combine(earlier, file), "progress of " + file);
        }

        return earlier;
    }
}
