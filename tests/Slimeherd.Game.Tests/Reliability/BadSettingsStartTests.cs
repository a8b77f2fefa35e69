/*
 * Starts the game headless on damaged settings files and on data folders that cannot be written,
 * and checks what the player, the log and the disk are left with. Most of the tests go through
 * PlayIntoTheArena, which opens the settings, passes the loading scene and the start menu, and
 * returns the log to be judged. The damaged-file cases then reopen the folder with a new store to
 * see what was really saved. The on-screen notice is followed step by step in a test of its own.
 */
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Reliability;

/// <summary>
/// The whole game started on a settings file it cannot use: it reaches the arena with defaults,
/// keeps an unreadable file aside byte for byte, says so in one log line, and leaves a good file behind.
/// </summary>
public sealed class BadSettingsStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of the theory gets
    /// an empty folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-bad-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row is a label, the file's bytes and whether the file is unreadable as a whole. With
    /// true, one error and a copy kept aside are expected. With false, the JSON can be read and
    /// only its values have wrong types, so neither is expected.
    /// </summary>
    public static TheoryData<string, byte[], bool> Files()
    {
        var random = new byte[700];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(random);
        // Valid settings with progress in them. The truncated row takes the first half, which ends
        // inside the ints object, and the game must still start from the first monster.
        string good = "{\"ints\": {\"GEMS\": 40, \"MONSTER0\": 1, \"MONSTER3\": 1, \"CURRENTMONSTER\": 3}, \"strings\": {\"PlayerName\": \"ANA\"}}";
        return new TheoryData<string, byte[], bool>
        {
            { "empty", [], true },
            { "zeros, as a crash can leave", new byte[4096], true },
            { "random bytes", random, true },
            { "truncated", Encoding.UTF8.GetBytes(good[..(good.Length / 2)]), true },
            { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]"), true },
            { "ints of the wrong shape", Encoding.UTF8.GetBytes("{\"ints\": \"GEMS\"}"), true },
            { "a key given twice", Encoding.UTF8.GetBytes("{\"ints\":{\"GEMS\":500,\"GEMS\":7}}"), true },
            { "an escaped lone surrogate", Encoding.UTF8.GetBytes("{\"strings\":{\"Note\":\"x\\ud800y\"}}"), true },
            { "values of the wrong types", Encoding.UTF8.GetBytes("{\"ints\": {\"GEMS\": \"lots\", \"CURRENTMONSTER\": 1e40}, \"strings\": {\"HiScore\": []}}"), false },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_with_defaults_on_a_file_it_cannot_use(string kind, byte[] content, bool unreadable)
    {
        string path = Path.Combine(folder, SettingsStore.FileName);
        // The bytes must be on disk before PlayIntoTheArena opens the store on this folder.
        File.WriteAllBytes(path, content);
        var log = PlayIntoTheArena(folder);

        // The label goes into the message because a bare count would not tell which kind of file
        // failed.
        Assert.True(log.ErrorCount == (unreadable ? 1 : 0), $"{kind}: {log.ErrorCount} errors");
        var aside = Directory.GetFiles(folder, "*.unreadable-*");
        if (unreadable) Assert.Equal(content, File.ReadAllBytes(Assert.Single(aside)));
        else Assert.Empty(aside);
        AssertTheFileIsGoodAgain();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_leaves_the_settings_in_memory_and_says_so_once()
    {
        // A plain file stands where a parent folder is needed, so the data folder below it cannot
        // be created, whatever rights the test runs with.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var log = PlayIntoTheArena(Path.Combine(blocker, "data"));

        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains("cannot be saved"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_on_screen_once_and_not_again_in_the_arena()
    {
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var log = new GameLog { EchoToConsole = false };
        var settings = SettingsStore.Open(Path.Combine(blocker, "data"), log);
        using var host = new HeadlessHost(seed: 4, settings: settings, log: log);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(SlimeherdGame.FirstScene);
        // Steps until the start menu has loaded. The limit of 1200 frames keeps a broken loading
        // scene from hanging the test.
        for (int i = 0; i < 1200 && host.Runtime.Find<StartGame>() == null; i++) host.Step();
        host.Run(3);

        var notice = host.Runtime.Find<SaveProblemNotice>()!;
        Assert.True(notice.IsShowing && notice.panel!.ActiveInHierarchy, "the start menu says that progress cannot be saved");
        Assert.Equal(SaveProblemNotice.Message(settings.FilePath!), notice.text!.Text);
        Assert.Contains(Path.Combine("not-a-folder", "data", SettingsStore.FileName), settings.FilePath);
        // ShowSeconds is waited out in full on top of the frames already run, so the strip's time
        // is surely over.
        host.RunSeconds(SaveProblemNotice.ShowSeconds);
        Assert.False(notice.IsShowing || notice.panel!.ActiveInHierarchy, "the strip goes after a few seconds");
        host.Runtime.Find<StartGame>()!.Play();
        host.RunSeconds(3);
        // Looked up again because Play leads to another scene, and the notice there is the one
        // that must stay quiet.
        var arenaNotice = host.Runtime.Find<SaveProblemNotice>()!;
        Assert.False(arenaNotice.IsShowing || arenaNotice.panel!.ActiveInHierarchy, "said once a session, not again in the arena");
        Assert.Single(log.Recent, e => e.Message.StartsWith("told the player", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_path_is_shortened_in_the_middle_on_screen()
    {
        // The path has 6 + 80 + 24 = 110 characters, so the whole message, its own words included,
        // must stay under 150.
        string path = "/home/" + new string('a', 80) + "/slimeherd/settings.json";
        string message = SaveProblemNotice.Message(path);
        Assert.Contains("/home/aaa", message);
        Assert.Contains("...", message);
        Assert.Contains("/slimeherd/settings.json", message);
        Assert.True(message.Length < path.Length + 40);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_and_the_game_goes_on()
    {
        // A folder with the settings file's name blocks both reading the file and writing a new
        // one in its place.
        Directory.CreateDirectory(Path.Combine(folder, SettingsStore.FileName));
        var log = PlayIntoTheArena(folder);

        Assert.InRange(log.ErrorCount, 1, 2); // it cannot be read, and it cannot be replaced
    }

    // The settings of the data folder, the loading scene, the start menu, Play and a few seconds of the arena.
    private static GameLog PlayIntoTheArena(string dataFolder)
    {
        var log = new GameLog { EchoToConsole = false };
        var settings = SettingsStore.Open(dataFolder, log);
        using var host = new HeadlessHost(seed: 4, settings: settings, log: log);
        SlimeherdGame.Register(host.Runtime);
        host.LoadScene(SlimeherdGame.FirstScene);
        for (int i = 0; i < 1200 && host.Runtime.Find<StartGame>() == null; i++) host.Step();
        // The first monster is owned by the time the menu is up, even when the settings file gave
        // nothing usable.
        Assert.Equal(1, settings.GetInt("MONSTER0"));
        host.Runtime.Find<StartGame>()!.Play();
        host.RunSeconds(3);
        Assert.Equal(MainScene.Name, host.Runtime.Scenes.ActiveScene?.Name);
        Assert.Equal(0, host.Runtime.Find<Flock>()!.currentMonsterIndex);
        // The host is disposed as this returns, so callers read the log and reopen the folder only
        // after the game has shut down.
        return log;
    }

    /// <summary>
    /// Reads the folder through a new store and a new log, so the result comes from the disk and
    /// not from memory. Neither an error nor a warning is allowed, and the first monster must have
    /// been saved.
    /// </summary>
    private void AssertTheFileIsGoodAgain()
    {
        var log = new GameLog { EchoToConsole = false };
        var again = SettingsStore.Open(folder, log);
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
        Assert.Equal(1, again.GetInt("MONSTER0"));
    }
}
