using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Engine.Tests.Services;

public sealed class DeviceAndLanguageTests : IDisposable
{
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
        string again = DeviceIdentity.Get(SettingsStore.Open(folder, log), log);
        Assert.Equal(first, again);
        Assert.True(DeviceIdentity.IsWellFormed(first), first);
        Assert.NotEqual(first, DeviceIdentity.Get(SettingsStore.InMemory(log), log));
        Assert.DoesNotContain(log.Recent, e => e.Message.Contains(first, StringComparison.Ordinal));
    }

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
        Assert.Equal(id, settings.GetString(DeviceIdentity.SettingsKey));
    }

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
