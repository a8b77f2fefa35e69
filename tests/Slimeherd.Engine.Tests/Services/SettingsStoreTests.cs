using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slimeherd-settings-" + Path.GetRandomFileName());
    private readonly GameLog log = new() { EchoToConsole = false };

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_and_no_temporary_file_is_left()
    {
        var store = SettingsStore.Open(folder, log);
        store.SetInt("GEMS", 12);
        store.SetString("PlayerName", "Blob \"the\" great");
        var again = SettingsStore.Open(folder, log);
        Assert.Equal(12, again.GetInt("GEMS"));
        Assert.Equal("Blob \"the\" great", again.GetString("PlayerName"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"ints\": {\"GEMS\": 5}")] // truncated
    [InlineData("\u0001\u00ff garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": [1]}")]
    public void An_unreadable_file_is_set_aside_logged_and_defaults_are_used(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);
        var store = SettingsStore.Open(folder, log);
        Assert.Equal(0, store.GetInt("GEMS"));
        Assert.Equal(1, log.ErrorCount);
        var aside = Directory.GetFiles(folder, "*.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        store.SetInt("GEMS", 1);
        Assert.Equal(1, SettingsStore.Open(folder, log).GetInt("GEMS"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_dropped_and_the_rest_kept()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName),
            "{\"ints\": {\"GEMS\": \"lots\", \"MONSTER0\": 1, \"BIG\": 1e12}, \"strings\": {\"PlayerName\": 5, \"HiScore\": \"10\"}}");
        var store = SettingsStore.Open(folder, log);
        Assert.Equal(0, store.GetInt("GEMS"));
        Assert.Equal(0, store.GetInt("BIG"));
        Assert.Equal(1, store.GetInt("MONSTER0"));
        Assert.Equal("10", store.GetString("HiScore"));
        Assert.Equal("", store.GetString("PlayerName"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once()
    {
        var file = Path.Combine(Path.GetTempPath(), "slimeherd-not-a-folder-" + Path.GetRandomFileName());
        File.WriteAllText(file, "x");
        try
        {
            var store = SettingsStore.Open(Path.Combine(file, "sub"), log);
            store.SetInt("GEMS", 3);
            store.SetInt("GEMS", 4);
            Assert.Equal(4, store.GetInt("GEMS"));
            Assert.Equal(1, log.ErrorCount);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Changes_in_a_batch_reach_the_file_together_in_one_write_when_the_outer_batch_ends()
    {
        var store = SettingsStore.Open(folder, log);
        store.SetInt("GEMS", 500);
        int writes = store.WriteCount;
        using (store.Batch())
        {
            store.SetInt("GEMS", 398);
            using (store.Batch()) store.SetInt("MONSTER1", 1);
            Assert.Equal(writes, store.WriteCount);
            Assert.Equal(500, SettingsStore.Open(folder, log).GetInt("GEMS"));
        }
        Assert.Equal(writes + 1, store.WriteCount);
        var again = SettingsStore.Open(folder, log);
        Assert.Equal((398, 1), (again.GetInt("GEMS"), again.GetInt("MONSTER1")));
    }
}
