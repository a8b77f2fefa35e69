/*
 * Feeds generated settings files to the settings store and checks what it reads, keeps and logs.
 * One property builds valid documents together with the value expected from each entry, writes
 * them as JSON in varying spellings and compares what the store returns, before and after a write.
 * The other damages such files, or uses random bytes, and accepts two outcomes: the file is set
 * aside unchanged with an error logged, or it is read without error. Each sample gets its own
 * folder and log from the Folder helper, so samples can run side by side and their file and error
 * counts do not mix.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.TestSupport;

namespace Slimeherd.Engine.Tests.Services;

/// <summary>
/// Settings files as players, editors and crashes leave them: every valid entry survives whatever is written
/// around it, nothing escapes the reader, and a file that is refused is kept byte for byte with the reason logged.
/// </summary>
public sealed class SettingsFuzzTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("slimeherd-settings-fuzz-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>One entry as written in the file, and what reading it must give (null: it is dropped).</summary>
    private sealed record Entry(string Key, string Json, bool IsInt, object? Expected);

    /// <summary>
    /// Spelling is the random seed for Write, so equal documents give the same text and a failing
    /// one can be reproduced.
    /// </summary>
    private sealed record Document(List<Entry> Ints, List<Entry> Strings, string? UnknownSection, int Spelling)
    {
        /// <summary>
        /// True when reading must lose something: an unknown section, or an entry whose value fits
        /// neither reading. The store is expected to copy the file before its first write in just
        /// these cases.
        /// </summary>
        public bool HasDrops => UnknownSection != null || Ints.Concat(Strings).Any(e => e.Expected == null);

        /// <summary>
        /// Makes a failing sample print as the JSON that was tested.
        /// </summary>
        public override string ToString() => Write(this);
    }

    private static readonly Gen<string> Key = FuzzText.Valid(12);

    /// <summary>
    /// Besides plain numbers, a number in quotes and one ending in .0 must still be read as
    /// integers, such as "12" and 12.0. The last group must be dropped: fractions, values outside
    /// the int range (-2147483649 is one below the smallest), other JSON types, and strings that
    /// hold no number.
    /// </summary>
    private static readonly Gen<Entry> IntEntry = Gen.Frequency(
        (8, Gen.Select(Key, Gen.Int, (k, v) => new Entry(k, v.ToString(CultureInfo.InvariantCulture), true, v))),
        (1, Gen.Select(Key, Gen.Int, (k, v) => new Entry(k, $"\"{v.ToString(CultureInfo.InvariantCulture)}\"", true, v))),
        (1, Gen.Select(Key, Gen.Int[-1000, 1000], (k, v) => new Entry(k, v.ToString(CultureInfo.InvariantCulture) + ".0", true, v))),
        (1, Gen.Select(Key, Gen.OneOf("3.5", "1e12", "-2147483649", "true", "null", "[1]", "{\"a\":1}", "\"lots\"", "\"\""), (k, json) => new Entry(k, json, true, null))));

    /// <summary>
    /// A bare number in the strings section is read as its text exactly as written. 1e400 shows
    /// this, as it is too large for a double and would not survive being parsed and printed again.
    /// Booleans, null, arrays and objects are dropped.
    /// </summary>
    private static readonly Gen<Entry> StringEntry = Gen.Frequency(
        (8, Gen.Select(Key, FuzzText.Valid(), (k, v) => new Entry(k, JsonSerializer.Serialize(v), false, v))),
        (1, Gen.Select(Key, Gen.OneOf("10", "-0.5", "1e400"), (k, number) => new Entry(k, number, false, number))),
        (1, Gen.Select(Key, Gen.OneOf("false", "null", "[\"a\"]", "{}"), (k, json) => new Entry(k, json, false, null))));

    /// <summary>
    /// About one document in ten has an unknown section. It may not be called ints or strings,
    /// because a section given twice makes the store refuse the whole file, and this generator must
    /// yield readable ones.
    /// </summary>
    private static readonly Gen<Document> Documents = Gen.Select(
        IntEntry.List[0, 12].Select(Distinct), StringEntry.List[0, 12].Select(Distinct),
        Gen.Frequency((9, Gen.OneOf(new string?[] { null })), (1, Key.Where(k => k is not ("ints" or "strings")).Select(k => (string?)k))),
        Gen.Int[0, int.MaxValue],
        (ints, strings, unknown, spelling) => new Document(ints, strings, unknown, spelling));

    [Fact]
    public void Every_valid_entry_is_read_in_any_spelling_and_only_a_file_with_drops_is_copied_before_a_write()
    {
        Documents.Sample(document =>
        {
            var (folder, log) = Folder(Encoding.UTF8.GetBytes(Write(document)));

            var store = SettingsStore.Open(folder, log);

            // Dropped entries may be logged, but not as errors; an error would mean the file was
            // refused.
            Assert.Equal(0, log.ErrorCount);
            foreach (var entry in document.Ints.Concat(document.Strings))
            {
                // The fallback passed in coming back is the sign that the key is absent.
                if (entry.Expected == null && entry.IsInt) Assert.Equal(int.MinValue, store.GetInt(entry.Key, int.MinValue));
                else if (entry.Expected == null) Assert.Equal("<absent>", store.GetString(entry.Key, "<absent>"));
                else if (entry.IsInt) Assert.Equal(entry.Expected, store.GetInt(entry.Key, int.MinValue));
                else Assert.Equal(entry.Expected, store.GetString(entry.Key, "<absent>"));
            }
            // The first write is what triggers the copy, so the copy is counted after it.
            store.SetString("\u0001fuzz", "written");
            Assert.Equal(document.HasDrops, Directory.GetFiles(folder, "*.original-*").Length == 1);
            // A fresh store reads the rewritten file, which shows that the write carried over the
            // surviving entries along with the new one.
            var again = SettingsStore.Open(folder, log);
            foreach (var entry in document.Ints.Where(e => e.Expected != null)) Assert.Equal(entry.Expected, again.GetInt(entry.Key, int.MinValue));
            foreach (var entry in document.Strings.Where(e => e.Expected != null)) Assert.Equal(entry.Expected, again.GetString(entry.Key, "<absent>"));
            Assert.Equal(0, log.ErrorCount);
        }, iter: FuzzCases.Count);
    }

    /// <summary>One damage to a file's bytes: cut short, a run of bytes lost, bytes inserted (random ones, or a doubled key, a bad escape, ...).</summary>
    private sealed record Damage(int Kind, int At, int Length, byte[] Inserted)
    {
        public void Apply(List<byte> bytes)
        {
            // The remainder brings any position into 0 to Count, where Count means the very end.
            // With 10 bytes, position 25 becomes 25 % 11 = 3. An emptied list gives 0, so later
            // damages still apply without going out of range.
            int at = At % (bytes.Count + 1);
            // Kinds 2 and 3 both insert, so insertions come up twice as often as either other
            // kind.
            if (Kind == 0) bytes.RemoveRange(at, bytes.Count - at);
            else if (Kind == 1) bytes.RemoveRange(at, Math.Min(Length, bytes.Count - at));
            else bytes.InsertRange(at, Inserted);
        }
    }

    /// <summary>
    /// Half are random bytes and half are fragments aimed at the parser: repeated keys and
    /// sections, lone surrogates, deep nesting, an unclosed comment, a cut escape, a byte order
    /// mark in the middle and a huge number.
    /// </summary>
    private static readonly Gen<byte[]> Insertions = Gen.Frequency(
        (1, Gen.Byte.Array[1, 4]),
        (1, Gen.OneOf("\"GEMS\":1,\"GEMS\":2,", "\"k\":\"\\ud800\",", "\"\\udfff\":1,", "\"ints\":{},", "[[[[[[[[[[[[", "/*", "\\u00", "\uFEFF", "1e99999")
            .Select(Encoding.UTF8.GetBytes)));

    private static readonly Gen<Damage> Damages = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 2000], Gen.Int[1, 8], Insertions,
        (kind, at, length, inserted) => new Damage(kind, at, length, inserted));

    /// <summary>Random bytes, or a valid file with one to four damages.</summary>
    private static readonly Gen<byte[]> Damaged = Gen.Frequency(
        (1, Gen.Byte.Array[0, 200]),
        (6, Gen.Select(Documents, Damages.Array[1, 4], (document, damages) =>
        {
            var bytes = Encoding.UTF8.GetBytes(Write(document)).ToList();
            // Damages act one after another on the same list, so a later one can hit what an
            // earlier one inserted.
            foreach (var damage in damages) damage.Apply(bytes);
            return bytes.ToArray();
        })));

    [Fact]
    public void A_damaged_file_is_either_read_with_what_can_be_read_or_kept_aside_unchanged_and_nothing_escapes()
    {
        Damaged.Sample(bytes =>
        {
            var (folder, log) = Folder(bytes);

            var store = SettingsStore.Open(folder, log);

            var aside = Directory.GetFiles(folder, "*.unreadable-*");
            if (aside.Length == 1)
            {
                // The file set aside must match to the byte, since it is the player's sole
                // remaining copy.
                Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
                Assert.Contains(log.Recent, e => e.Level == LogLevel.Error && e.Message.StartsWith("settings file could not be used (", StringComparison.Ordinal));
                // The file was moved, not copied, so the normal name is free for the next write.
                Assert.False(File.Exists(Path.Combine(folder, SettingsStore.FileName)));
                return;
            }
            Assert.Empty(aside);
            Assert.Equal(0, log.ErrorCount);
            // After random damage the expected entries are unknown, so the log tells whether
            // anything was dropped. The check is then that log and copy agree: a copy exists
            // exactly when a drop was reported.
            bool dropped = log.Recent.Any(e => e.Message.StartsWith("settings: dropped", StringComparison.Ordinal));
            store.SetString("\u0001fuzz", "written");
            var copies = Directory.GetFiles(folder, "*.original-*");
            Assert.Equal(dropped, copies.Length == 1);
            if (dropped) Assert.Equal(bytes, File.ReadAllBytes(copies[0]));
            Assert.Equal("written", SettingsStore.Open(folder, log).GetString("\u0001fuzz"));
            // Also covers the second opening: what the store wrote must itself read without error.
            Assert.Equal(0, log.ErrorCount);
        }, iter: FuzzCases.Count, print: bytes => Convert.ToHexString(bytes));
    }

    private (string Folder, GameLog Log) Folder(byte[] content)
    {
        string folder = Path.Combine(root, Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), content);
        return (folder, new GameLog { EchoToConsole = false });
    }

    /// <summary>
    /// Repeated keys would make the store refuse the file. This runs per section, so the same key
    /// can still occur in both ints and strings, which the store must keep apart.
    /// </summary>
    private static List<Entry> Distinct(List<Entry> entries) => entries.DistinctBy(e => e.Key, StringComparer.Ordinal).ToList();

    /// <summary>The document as JSON text, its white space, escapes and trailing commas chosen by its spelling number.</summary>
    private static string Write(Document document)
    {
        // The choices are drawn from one seeded sequence, so adding or reordering a draw changes
        // the text of existing seeds.
        var spelling = new Random(document.Spelling);
        string Space() => spelling.Next(4) switch { 0 => "", 1 => " ", 2 => "\n  ", _ => "\t" };
        // After the last item a comma appears one time in five, as the store must accept trailing
        // commas.
        string Comma(bool last) => last ? (spelling.Next(5) == 0 ? "," : "") : ",";
        string Name(string key) => spelling.Next(3) == 0 ? EscapeAll(key) : JsonSerializer.Serialize(key);
        string Section(List<Entry> entries)
        {
            var text = new StringBuilder("{");
            for (int i = 0; i < entries.Count; i++)
                text.Append(Space()).Append(Name(entries[i].Key)).Append(Space()).Append(':').Append(Space()).Append(entries[i].Json).Append(Comma(i == entries.Count - 1));
            return text.Append(Space()).Append('}').ToString();
        }
        var sections = new List<string> { $"\"ints\":{Space()}{Section(document.Ints)}", $"\"strings\":{Space()}{Section(document.Strings)}" };
        // Inserted before, between or after the two known sections. Its value is an array holding
        // an object, so the reader has to skip nested content properly.
        if (document.UnknownSection != null) sections.Insert(spelling.Next(3), $"{Name(document.UnknownSection)}: [1, {{\"x\": null}}]");
        if (spelling.Next(2) == 0) sections.Reverse();
        return "{" + Space() + string.Join("," + Space(), sections) + Comma(true) + Space() + "}";
    }

    /// <summary>Every character as a \uXXXX escape, as some editors write them.</summary>
    private static string EscapeAll(string text)
    {
        var escaped = new StringBuilder("\"");
        foreach (char c in text) escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        return escaped.Append('"').ToString();
    }
}
