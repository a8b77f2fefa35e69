/*
 * Tests the device identifier, the device secret and the language header sent for a system locale.
 * Identifier and secret are both made on first request and stored in the settings, so a second
 * store opened on the same folder must return the same values, while a separate in-memory store
 * gets others. The tests also check that neither value reaches the log, that a malformed
 * identifier is replaced, and that renewing the identifier leaves the secret alone. All tests in
 * the class write to a folder and a log made for that test.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Tests.Services;

public sealed class DeviceAndLanguageTests : IDisposable
{
    /// <summary>
    /// Only named here, not created; tests using in-memory settings never make it, which is why
    /// Dispose checks first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slimeherd-device-" + Path.GetRandomFileName());
    private readonly GameLog log = new() { EchoToConsole = false };

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_device_identifier_is_made_once_kept_in_the_settings_and_never_logged()
    {
        string first = DeviceIdentity.Get(SettingsStore.Open(folder, log), log);
        // Opening again reads the file, so equality proves the value was saved and not just held
        // in memory.
        string again = DeviceIdentity.Get(SettingsStore.Open(folder, log), log);
        Assert.Equal(first, again);
        Assert.True(DeviceIdentity.IsWellFormed(first), first);
        Assert.NotEqual(first, DeviceIdentity.Get(SettingsStore.InMemory(log), log));
        Assert.DoesNotContain(log.Recent, e => e.Message.Contains(first, StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_secret_is_made_once_kept_where_only_this_user_reads_it_and_never_logged()
    {
        string secret = DeviceSecret.Get(SettingsStore.Open(folder, log), log);
        var reopened = SettingsStore.Open(folder, log);
        Assert.Equal(secret, DeviceSecret.Get(reopened, log));
        Assert.True(DeviceSecret.IsWellFormed(secret), "64 hex digits");
        Assert.NotEqual(secret, DeviceSecret.Get(SettingsStore.InMemory(log), log));
        Assert.Equal(secret, DeviceSecret.Headers(reopened, log)[DeviceSecret.Header]);
        Assert.DoesNotContain(log.Recent, e => e.Message.Contains(secret, StringComparison.Ordinal));
        // Unix file modes do not exist on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, SettingsStore.FileName)));
    }

    [Fact]
    public void A_renewed_identifier_is_another_and_the_secret_stays()
    {
        var settings = SettingsStore.InMemory(log);
        string id = DeviceIdentity.Get(settings, log), secret = DeviceSecret.Get(settings, log);
        string renewed = DeviceIdentity.Renew(settings, log);
        Assert.NotEqual(id, renewed);
        Assert.Equal(renewed, DeviceIdentity.Get(settings, log));
        Assert.Equal(secret, DeviceSecret.Get(settings, log));
    }

    /// <summary>
    /// The last case has 32 hex digits but in upper case, and is replaced like the others, so
    /// letter case is part of the format.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void A_malformed_stored_identifier_is_replaced(string stored)
    {
        var settings = SettingsStore.InMemory(log);
        settings.SetString(DeviceIdentity.SettingsKey, stored);
        string id = DeviceIdentity.Get(settings, log);
        Assert.True(DeviceIdentity.IsWellFormed(id));
        // The replacement must also be stored, or the next start would make yet another one.
        Assert.Equal(id, settings.GetString(DeviceIdentity.SettingsKey));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the @ are cut, and underscores become
    /// hyphens. A name with more than a language gets the bare language as a second choice:
    /// de_AT.UTF-8 gives de-AT, then de at 0.9. With a script, as in zh-Hant-TW, the fallback is
    /// still just zh. C, POSIX, empty and null name no language and give an empty header, as does a
    /// name containing a line break, which could otherwise start a header of its own.
    /// </summary>
    [Theory]
    [InlineData("de_AT.UTF-8", "de-AT,de;q=0.9")]
    [InlineData("pt_BR", "pt-BR,pt;q=0.9")]
    [InlineData("sr_RS@latin", "sr-RS,sr;q=0.9")]
    [InlineData("zh-Hant-TW", "zh-Hant-TW,zh;q=0.9")]
    [InlineData("fr", "fr")]
    [InlineData("es-419", "es-419,es;q=0.9")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("en_US\r\nX-Evil: 1", "")]
    public void The_language_header_is_built_from_the_system_locale_name(string? locale, string header)
    {
        Assert.Equal(header, SystemLanguage.HeaderFor(locale));
    }
}
