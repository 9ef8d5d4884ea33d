using System.Runtime.Versioning;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>A theory whose cases give folders to another user, which only the superuser may.</summary>
public sealed class SuperuserTheoryAttribute : TheoryAttribute
{
    public SuperuserTheoryAttribute()
    {
        if (!OddFiles.CanGiveAway)
        {
            Skip = "only the superuser can give a folder to another user (run the tests as root to see these cases)";
        }
    }
}

[SupportedOSPlatform("linux")]
public sealed class DataFolderTests
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly string[] Inside = { "DB", "Screenshots" };

    /// <summary>Folders the game may not fill with its files, each with the reason it says; nothing is made in them.</summary>
    [Theory]
    [InlineData("/", "it is the root folder")]
    [InlineData("/usr", "it is a folder of the system")]
    [InlineData("home", "it is the home folder")]
    [InlineData("above home", "it is a folder that holds the home folder")]
    [InlineData("shared", "it is a folder that every user may write into (mode 1777)")]
    [InlineData("in an open folder", "other users could write into {root}/open above it (mode 777)")]
    [InlineData("a file", "it is not a folder")]
    public void A_data_folder_that_is_not_the_players_own_is_refused_with_the_reason(string folder, string why)
    {
        using var host = new TestHost();
        AppPlatform.HomeFolder = Directory.CreateDirectory(Path.Combine(host.RootFolder, "people", "ann")).FullName;
        var path = Planted(host, folder);

        Assert.Null(PrivateDataFolder.Prepare(path, Inside, out var reason));

        Assert.Equal("the data folder " + path + " cannot be used: " + why.Replace("{root}", host.RootFolder, StringComparison.Ordinal), reason.Split(';')[0]);
        Assert.False(Directory.Exists(Path.Combine(path, "DB")));
    }

    /// <summary>The same, for what only the superuser can set up: another user's folder, a folder in one, and the
    /// saved game's folder of another user inside the player's data folder.</summary>
    [SuperuserTheory]
    [InlineData("another user's", "the data folder {data} cannot be used: it belongs to another user (uid 4242)")]
    [InlineData("in another user's", "the data folder {data} cannot be used: {root}/theirs above it belongs to another user (uid 4242)")]
    [InlineData("its DB another user's", "the folder {data}/DB in the data folder cannot be used: it belongs to another user (uid 4242)")]
    [InlineData("its DB a link to another user's", "the folder {data}/DB in the data folder cannot be used: it belongs to another user (uid 4242)")]
    public void A_data_folder_of_another_user_is_refused_with_the_reason(string folder, string expected)
    {
        using var host = new TestHost();
        var data = Path.Combine(host.RootFolder, folder == "in another user's" ? "theirs" : "", "data");
        Directory.CreateDirectory(data);
        switch (folder)
        {
            case "another user's":
                OddFiles.GiveAway(data);
                break;
            case "in another user's":
                OddFiles.GiveAway(Path.GetDirectoryName(data)!);
                break;
            case "its DB another user's":
                OddFiles.GiveAway(Directory.CreateDirectory(Path.Combine(data, "DB")).FullName);
                break;
            default:
                Directory.CreateSymbolicLink(Path.Combine(data, "DB"), OddFiles.GiveAway(Directory.CreateDirectory(Path.Combine(host.RootFolder, "their-db")).FullName));
                break;
        }

        Assert.Null(PrivateDataFolder.Prepare(data, Inside, out var reason));

        Assert.Equal(expected.Replace("{data}", data, StringComparison.Ordinal).Replace("{root}", host.RootFolder, StringComparison.Ordinal), reason);
    }

    /// <summary>A data folder of the player's own that others could write into is made private, and so is its saved
    /// game's folder; a data folder reached through a link is used by its real path, and a new one is made private.</summary>
    [Fact]
    public void A_data_folder_of_the_players_own_open_to_others_is_made_private_and_used_by_its_real_path()
    {
        using var host = new TestHost();
        var real = Directory.CreateDirectory(Path.Combine(host.RootFolder, "disk", "saves")).FullName;

        // A folder above that only the player's own group may write into is the player's.
        File.SetUnixFileMode(Path.GetDirectoryName(real)!, (UnixFileMode)0b111_111_101);
        var db = Directory.CreateDirectory(Path.Combine(real, "DB")).FullName;
        File.SetUnixFileMode(real, (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(db, (UnixFileMode)0b111_111_101);
        var link = Path.Combine(host.RootFolder, "data");
        Directory.CreateSymbolicLink(link, real);

        Assert.Equal(real, PrivateDataFolder.Prepare(link, Inside, out var reason));

        Assert.Equal("", reason);
        Assert.Equal((Private, Private), (File.GetUnixFileMode(real), File.GetUnixFileMode(db)));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w == "the folder " + real + " of the game's data was open to other users: " +
                                                                  "other users could write into it (mode 777); it is made private (mode 700)");
        var fresh = Path.Combine(host.RootFolder, "new", "data");
        Assert.Equal(fresh, PrivateDataFolder.Prepare(fresh, Inside, out _));
        Assert.Equal(Private, File.GetUnixFileMode(fresh));
    }

    /// <summary>What may stand at the lock file's name in a data folder once open to other users: the lock is taken
    /// on a plain file of the game's own, and nothing the entry led to is written.</summary>
    [Theory]
    [InlineData("a link to a file of the player's")]
    [InlineData(OddFiles.Pipe)]
    [InlineData(OddFiles.LinkToZero)]
    public void A_lock_file_planted_as_a_link_or_a_pipe_is_not_followed(string planted)
    {
        using var host = new TestHost();
        var folder = AppPlatform.PersistentDataPath;
        var lockFile = Path.Combine(folder, InstanceLock.FileName);
        var players = Path.Combine(host.RootFolder, "notes.txt");
        File.WriteAllText(players, "the player's notes");
        if (planted == OddFiles.Pipe || planted == OddFiles.LinkToZero)
        {
            OddFiles.Make(planted, lockFile);
        }
        else
        {
            File.CreateSymbolicLink(lockFile, players);
        }

        using var held = InstanceLock.TryAcquire(folder, out var none);

        Assert.NotNull(held);
        Assert.Equal("", none);
        Assert.Equal("the player's notes", File.ReadAllText(players));
        Assert.Equal(FileKind.Regular, FileFacts.Of(lockFile, followLinks: false).Kind);
        Assert.Equal(Environment.ProcessId + "\n", ReadUnlocked(lockFile));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.StartsWith("the lock file " + lockFile + " was ", StringComparison.Ordinal));
        Assert.Null(InstanceLock.TryAcquire(folder, out var reason));
        Assert.StartsWith("the game is already running", reason);
    }

    /// <summary>The text of a file, read without the shared lock the runtime's readers take (the lock is held).</summary>
    private static string ReadUnlocked(string path)
    {
        using var handle = FileFacts.OpenRegular(path, 100, out var size, out var why) ?? throw new IOException(why);
        var bytes = new byte[size];
        using var file = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        file.ReadExactly(bytes);
        return System.Text.Encoding.ASCII.GetString(bytes);
    }

    private static string Planted(TestHost host, string folder)
    {
        switch (folder)
        {
            case "home":
                return AppPlatform.HomeFolder;
            case "above home":
                return Path.Combine(host.RootFolder, "people");
            case "shared":
                var shared = Directory.CreateDirectory(Path.Combine(host.RootFolder, "shared")).FullName;
                File.SetUnixFileMode(shared, (UnixFileMode)0b1_111_111_111);
                return shared;
            case "in an open folder":
                var open = Directory.CreateDirectory(Path.Combine(host.RootFolder, "open")).FullName;
                File.SetUnixFileMode(open, (UnixFileMode)0b111_111_111);
                return Path.Combine(open, "data");
            case "a file":
                var file = Path.Combine(host.RootFolder, "data");
                File.WriteAllText(file, "");
                return file;
            default:
                return folder;
        }
    }
}
