using Trailcast.Platform.Interop;

namespace Trailcast.Platform.Tests.Interop;

public sealed class DeviceConfigurationTests : IDisposable
{
    public DeviceConfigurationTests() => JavaRuntime.Reset();

    public void Dispose() => JavaRuntime.Reset();

    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("zh_TW.Big5", "zh-TW")]
    [InlineData("zh_CN", "zh-CN")]
    [InlineData("fr", "fr")]
    [InlineData("sr_RS@latin", "sr-RS")]
    [InlineData("es_419.UTF-8", "es-419")]
    [InlineData("EN_us", "en-US")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("x", null)]
    [InlineData("de_Deutschland", null)]
    [InlineData("../etc", null)]
    public void A_posix_locale_name_becomes_a_language_tag(string posix, string? tag) =>
        Assert.Equal(tag, SystemLocale.FromPosixLocale(posix));

    [Theory]
    [InlineData("it_IT.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "it-IT")]
    [InlineData("", "de_DE.UTF-8", "fr_FR.UTF-8", "de-DE")]
    [InlineData(null, null, "fr_FR.UTF-8", "fr-FR")]
    [InlineData("C", "de_DE.UTF-8", "fr_FR.UTF-8", "en-US")]
    [InlineData(null, null, null, "en-US")]
    public void LC_ALL_then_LC_MESSAGES_then_LANG_decides(string? all, string? messages, string? lang, string tag)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(tag, SystemLocale.LanguageTagFrom(name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_activity_offers_the_device_locale_through_its_resources_configuration()
    {
        PlayerActivity.Install(LaunchExtras.Empty, new DeviceConfiguration("zh-Hant-TW", 23));
        using var activityClass = new JavaClass(PlayerActivity.ClassName);
        using var activity = activityClass.GetStaticObject("currentActivity")!;
        using var resources = activity.CallObject("getResources")!;
        using var configuration = resources.CallObject("getConfiguration")!;
        using var field = configuration.GetObjectField("locale")!;
        using var locales = configuration.CallObject("getLocales")!;
        using var first = locales.CallObject("get", 0)!;
        using var version = new JavaClass(BuildVersion.ClassName);

        Assert.Equal("zh-Hant-TW", field.Call<string>("toLanguageTag"));
        Assert.Equal("zh-Hant-TW", first.Call<string>("toLanguageTag"));
        Assert.Equal(1, locales.Call<int>("size"));
        Assert.Null(locales.CallObject("get", 1));
        Assert.Equal(23, version.GetStatic<int>("SDK_INT"));
        Assert.Throws<JavaException>(() => configuration.GetField<int>("densityDpi"));
    }

    [Fact]
    public void An_object_without_fields_fails_a_field_read_as_a_missing_field()
    {
        using var intent = new JavaObject(new LaunchIntent(LaunchExtras.Empty));
        var failure = Assert.Throws<JavaException>(() => intent.GetField<int>("flags"));
        Assert.Equal("java.lang.NoSuchFieldError", failure.JavaClass);
    }
}
