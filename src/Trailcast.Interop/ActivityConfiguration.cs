namespace Trailcast.Platform.Interop;

// The activity's resources as the device platform shapes them: "getResources" gives the resources,
// whose "getConfiguration" gives the configuration with the system locale, both as the field
// "locale" (older API levels) and as the first entry of "getLocales" (a locale list). A locale's
// "toLanguageTag" gives its IETF tag.

/// <summary>The activity's resources.</summary>
internal sealed class ResourcesPeer(DeviceConfiguration device) : IJavaObjectPeer
{
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        "getConfiguration" when args.Length == 0 => JavaValue.FromObject(new ConfigurationPeer(device)),
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"Resources.{method}"),
    };
}

/// <summary>The resources' configuration: the system locale.</summary>
internal sealed class ConfigurationPeer(DeviceConfiguration device) : IJavaObjectPeer
{
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        "getLocales" when args.Length == 0 => JavaValue.FromObject(new LocaleListPeer(new LocalePeer(device.LanguageTag))),
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"Configuration.{method}"),
    };

    public JavaValue GetField(string field) => field switch
    {
        "locale" => JavaValue.FromObject(new LocalePeer(device.LanguageTag)),
        _ => throw new JavaException("java.lang.NoSuchFieldError", $"Configuration.{field}"),
    };
}

/// <summary>A list of locales, most preferred first.</summary>
internal sealed class LocaleListPeer(params LocalePeer[] locales) : IJavaObjectPeer
{
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case "size" when args.Length == 0:
                return locales.Length;
            case "get" when args.Length == 1:
                var index = args[0].AsInt();
                // The platform's list answers null for an index it does not have.
                return (uint)index < (uint)locales.Length ? JavaValue.FromObject(locales[index]) : JavaValue.Null;
            default:
                throw new JavaException("java.lang.NoSuchMethodError", $"LocaleList.{method}");
        }
    }
}

/// <summary>A java.util.Locale that answers with its language tag.</summary>
internal sealed class LocalePeer(string languageTag) : IJavaObjectPeer
{
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        "toLanguageTag" when args.Length == 0 => languageTag,
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"Locale.{method}"),
    };
}
