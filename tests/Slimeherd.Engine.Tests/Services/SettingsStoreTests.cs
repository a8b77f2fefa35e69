/*
 * Tests the settings store against real files: saving and reopening, files it must refuse, values
 * it converts or drops, range checks, a folder it cannot write and batched changes. Most tests put
 * a file in place, open a store on the folder, and then open a second store to see what truly
 * reached the disk. Two kinds of kept file are told apart by name: an unreadable one is a refused
 * file moved aside on opening, an original one is a copy made before the first write over a file
 * with dropped content.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Not created here, so a test that opens it directly also shows that the store makes the
    /// folder itself when saving.
    /// </summary>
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
        // The settings file must be the sole one, so anything used on the way to saving has to be
        // gone again.
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "truncated", Utf8("{\"ints\": {\"GEMS\": 5}") },
        { "garbage", Utf8("\u0001\u00ff garbage") },
        { "empty", Array.Empty<byte>() },
        { "not an object", Utf8("[1, 2, 3]") },
        { "a section that is not an object", Utf8("{\"ints\": [1]}") },
        { "a key given twice", Utf8("{\"ints\":{\"GEMS\":500,\"GEMS\":7}}") },
        { "a key given twice in another spelling", Utf8("{\"ints\":{\"GEMS\":500,\"G\\u0045MS\":7}}") },
        { "a section given twice", Utf8("{\"ints\":{\"GEMS\":500},\"ints\":{}}") },
        { "an escaped lone surrogate", Utf8("{\"ints\":{\"GEMS\":500},\"strings\":{\"Note\":\"x\\ud800y\"}}") },
        { "a key with a lone surrogate", Utf8("{\"ints\":{\"\\udc00\":1}}") },
        { "bytes that are not UTF-8", [.. Utf8("{\"strings\":{\"Note\":\""), 0xC3, 0x28, .. Utf8("\"}}")] },
        { "two objects", Utf8("{} {}") },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_cannot_be_used_is_set_aside_as_it_was_with_the_reason_logged_and_defaults_are_used(string what, byte[] content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), content);

        var store = SettingsStore.Open(folder, log);

        // Even where 500 could be picked out of the damaged text, the store starts from defaults.
        Assert.Equal(0, store.GetInt("GEMS"));
        var error = Assert.Single(log.Recent, e => e.Level == LogLevel.Error);
        Assert.Contains("kept it as", error.Message);
        var aside = Assert.Single(Directory.GetFiles(folder, "*.unreadable-*"));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"{what}: the file set aside is not the file as it was");
        store.SetInt("GEMS", 1);
        // After a refusal the store still saves, to a new file under the normal name.
        Assert.Equal(1, SettingsStore.Open(folder, log).GetInt("GEMS"));
        // Still one, so reopening the new file did not set that aside too.
        Assert.Single(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    [Fact]
    public void A_file_beyond_any_sensible_size_is_set_aside_without_being_read()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, SettingsStore.FileName);
        // The long literal matters: 3 << 30 as an int would wrap to a negative number. The length,
        // 3,221,225,472 bytes, is also more than a single byte array can hold, so reading the file
        // whole would fail.
        using (var stream = File.Create(file)) stream.SetLength(3L << 30); // sparse: 3 GB that take no room

        var store = SettingsStore.Open(folder, log);

        Assert.False(store.HasKey("GEMS"));
        Assert.Contains(log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("bytes long"));
        Assert.Equal(3L << 30, new FileInfo(Assert.Single(Directory.GetFiles(folder, "*.unreadable-*"))).Length);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_valid_file_over_the_size_limit_is_set_aside_too()
    {
        Directory.CreateDirectory(folder);
        // The padding alone is as long as the limit, one byte per letter, so the JSON around it
        // pushes the file just over. The content is valid, which leaves size as the sole reason to
        // refuse it.
        string padding = new('x', (int)SettingsStore.MaxFileBytes);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), $"{{\"ints\":{{\"GEMS\":5}},\"strings\":{{\"Pad\":\"{padding}\"}}}}");

        var store = SettingsStore.Open(folder, log);

        Assert.Equal(0, store.GetInt("GEMS"));
        Assert.Single(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    [Fact]
    public void Values_plainly_meant_as_numbers_or_texts_are_read_as_such_and_the_rest_dropped_after_a_kept_copy()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, SettingsStore.FileName);
        // Quoted numbers, 3.0 and a number with spaces around it are read as integers. 3.5 has a
        // fraction, 1e12 is beyond the int range, and a word or a boolean is no number, so those
        // are dropped. Among the strings, the bare 10 becomes text and the array is dropped.
        string original = """
            {"ints": {"GEMS": "500", "CURRENTMONSTER": 3.0, "NEG": " -7 ", "HALF": 3.5, "WORD": "lots", "BIG": 1e12, "FLAG": true,
                      "MONSTER0": 1},
             "strings": {"HiScore": 10, "PlayerName": ["A"], "Note": "kept"},
             "floats": {"x": 1.5}}
            """;
        File.WriteAllText(file, original);

        var store = SettingsStore.Open(folder, log);

        Assert.Equal((500, 3, -7, 1), (store.GetInt("GEMS"), store.GetInt("CURRENTMONSTER"), store.GetInt("NEG"), store.GetInt("MONSTER0")));
        Assert.Equal(("10", "kept"), (store.GetString("HiScore"), store.GetString("Note")));
        foreach (string dropped in new[] { "HALF", "WORD", "BIG", "FLAG", "PlayerName" })
        {
            Assert.False(store.HasKey(dropped), $"{dropped} should have been dropped");
            Assert.Contains(log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{dropped}'"));
        }
        Assert.Contains(log.Recent, e => e.Message.Contains("unknown section 'floats'"));
        // Drops are warnings, not errors, because the rest of the file stays in use.
        Assert.Equal(0, log.ErrorCount);
        // Opening alone changes nothing on disk; the copy waits until a write would lose the
        // dropped entries.
        Assert.Empty(Directory.GetFiles(folder, "*.original-*"));

        store.SetInt("GEMS", 501);
        var copy = Assert.Single(Directory.GetFiles(folder, "*.original-*"));
        Assert.Equal(original, File.ReadAllText(copy));
        store.SetInt("GEMS", 502);
        // The second write makes no further copy, so the one kept is still the player's file and
        // not the store's own output.
        Assert.Single(Directory.GetFiles(folder, "*.original-*"));
        var again = SettingsStore.Open(folder, new GameLog { EchoToConsole = false });
        // Converted values must survive the rewrite as well as those that were changed.
        Assert.Equal((502, 3, "10"), (again.GetInt("GEMS"), again.GetInt("CURRENTMONSTER"), again.GetString("HiScore")));
    }

    [Fact]
    public void Trailing_commas_and_a_byte_order_mark_are_read_and_a_comment_counts_as_dropped()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName),
            [.. System.Text.Encoding.UTF8.Preamble, .. Utf8("{\"ints\": {\"GEMS\": 5, /* rich */ \"MONSTER0\": 1,},}")]);

        var store = SettingsStore.Open(folder, log);

        Assert.Equal((5, 1), (store.GetInt("GEMS"), store.GetInt("MONSTER0")));
        store.SetInt("GEMS", 6);
        // The comment would vanish in the rewrite, so it counts as dropped content and the copy
        // keeps it. The mark and the trailing commas do not stop the values from being read.
        Assert.Contains("rich", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "*.original-*"))));
    }

    /// <summary>
    /// The arguments after the key are the fallback, the lowest and the highest value allowed. The
    /// stored -5000 is below 0, so 0 is returned; 250 is in range and comes back as it is.
    /// </summary>
    [Theory]
    [InlineData(-5000, 0)]
    [InlineData(0, 0)]
    [InlineData(250, 250)]
    public void A_stored_value_out_of_its_range_falls_back_with_one_log_line(int stored, int read)
    {
        var store = SettingsStore.InMemory(log);
        store.SetInt("GEMS", stored);

        Assert.Equal(read, store.GetInt("GEMS", 0, 0, int.MaxValue));
        // Read a second time on purpose: the warning count below must stay at one, so a value read
        // every frame cannot flood the log.
        Assert.Equal(read, store.GetInt("GEMS", 0, 0, int.MaxValue));
        Assert.Equal(stored == read ? 0 : 1, log.WarningCount);
        // The fallback is returned for a missing key even though 9 lies outside 0 to 5, so it is
        // not itself held to the range.
        Assert.Equal(9, store.GetInt("ABSENT", 9, 0, 5));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once()
    {
        // An ordinary file stands where the parent folder should be, so creating the folder below
        // it fails on any system and without changing permissions.
        var file = Path.Combine(Path.GetTempPath(), "slimeherd-not-a-folder-" + Path.GetRandomFileName());
        File.WriteAllText(file, "x");
        try
        {
            var store = SettingsStore.Open(Path.Combine(file, "sub"), log);
            // Opening finds no file and reports no problem; the failure shows at the first write.
            Assert.Null(store.SaveProblem);
            store.SetInt("GEMS", 3);
            store.SetInt("GEMS", 4);
            Assert.Equal(4, store.GetInt("GEMS"));
            // Two writes failed but one error is logged, while the value in memory still follows
            // both changes.
            Assert.Equal(1, log.ErrorCount);
            Assert.Contains(Path.Combine(file, "sub", SettingsStore.FileName), store.SaveProblem);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Encodes without a byte order mark, so a test that wants one adds it itself.
    /// </summary>
    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Changes_in_a_batch_reach_the_file_together_in_one_write_when_the_outer_batch_ends()
    {
        var store = SettingsStore.Open(folder, log);
        store.SetInt("GEMS", 500);
        // Taken after the first save, so the counts below measure the batch alone.
        int writes = store.WriteCount;
        using (store.Batch())
        {
            store.SetInt("GEMS", 398);
            // The end of the inner batch must not write, or the file would briefly hold the
            // purchase before the outer batch was complete.
            using (store.Batch()) store.SetInt("MONSTER1", 1);
            Assert.Equal(writes, store.WriteCount);
            // A second store reads the disk, which still has the old 500 while the first already
            // holds 398 in memory.
            Assert.Equal(500, SettingsStore.Open(folder, log).GetInt("GEMS"));
        }
        // Both changes arrive in one write, so a crash cannot leave the gems spent without the
        // look.
        Assert.Equal(writes + 1, store.WriteCount);
        var again = SettingsStore.Open(folder, log);
        Assert.Equal((398, 1), (again.GetInt("GEMS"), again.GetInt("MONSTER1")));
    }
}
