using Trailcast.App;
using Trailcast.Platform.Interop;
using Trailcast.TestSupport.Host;

namespace Trailcast.App.Tests;

public sealed class HostStringsTests : IDisposable
{
    public HostStringsTests() => InteropState.Reset();

    public void Dispose() => InteropState.Reset();

    [Theory]
    [InlineData("fr", "BLUETOOTH OFF TITLE", "Le Bluetooth est désactivé")]
    [InlineData("zh-Hant", "NO BLUETOOTH ADAPTER TITLE", "沒有藍牙介面卡")]
    // A language the table does not have falls back to English.
    [InlineData("pt", "LOOKING FOR MACHINE TITLE", "Looking for your machine")]
    // A key the table does not have is shown as it is rather than as a lookup failure.
    [InlineData("de", "NO SUCH KEY", "NO SUCH KEY")]
    public void A_hosts_card_text_is_taken_in_the_launch_language(string language, string key, string text)
    {
        PlayerActivity.Install(LaunchExtras.Empty.With($"language_code={language}"));

        Assert.Equal(text, HostStrings.Localizer()(key));
    }
}
