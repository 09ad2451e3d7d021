/*
 * Checks how the two device managers turn JSON text from the host into device lists, and when they
 * raise DevicesVersion. SetDevicesJson either publishes a whole new list and raises the version by
 * one, or logs a warning and leaves both as they were. Inside a valid array it is lenient: a field
 * that cannot be read falls back to null or 0 and does not cost the device or the list. Readers on
 * another thread compare versions to notice a new list, so they must read the version before the
 * list.
 */
using System.Text;
using Trailcast.Host;
using Trailcast.Platform.Logging;

namespace Trailcast.Module.Tests.Host;

public sealed class DeviceListTests
{
    /// <summary>
    /// Type and state may be a number or a string holding an integer, so 2 and "2" are equal.
    /// Anything else gives 0, which is Generic or Disconnected: a missing field, true, "connected",
    /// 2.5 and even "2.0". Integers outside the enum are kept, as 9 and -4 show. An id that is not
    /// a string becomes null, so 7 does not turn into "7". An element that is not an object, such
    /// as 42, still becomes a device with empty fields.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"a","name":"Strap","type":"2","state":2}]""", "a", "Strap", HeartRateDevice.DeviceType.ChestStrap, HeartRateDevice.ConnectionState.Connected)]
    [InlineData("""[{"id":"a","name":"Watch","type":1}]""", "a", "Watch", HeartRateDevice.DeviceType.Watch, HeartRateDevice.ConnectionState.Disconnected)]
    [InlineData("""[{"name":"No id","type":"watch","state":"connected"}]""", null, "No id", HeartRateDevice.DeviceType.Generic, HeartRateDevice.ConnectionState.Disconnected)]
    [InlineData("""[{"id":null,"name":null,"type":null,"state":true}]""", null, null, HeartRateDevice.DeviceType.Generic, HeartRateDevice.ConnectionState.Disconnected)]
    [InlineData("""[{"id":7,"name":"Ear","type":"3","state":"1","extra":[1,2]}]""", null, "Ear", HeartRateDevice.DeviceType.Ear, HeartRateDevice.ConnectionState.Connecting)]
    [InlineData("""[{"id":"x","name":"Odd","type":9,"state":"-4"}]""", "x", "Odd", (HeartRateDevice.DeviceType)9, (HeartRateDevice.ConnectionState)(-4))]
    [InlineData("""[{"id":"x","name":"Half","type":2.5,"state":"2.0"}]""", "x", "Half", HeartRateDevice.DeviceType.Generic, HeartRateDevice.ConnectionState.Disconnected)]
    [InlineData("""[42]""", null, null, HeartRateDevice.DeviceType.Generic, HeartRateDevice.ConnectionState.Disconnected)]
    public void Each_element_becomes_one_device_with_numbers_as_numbers_or_strings_and_zero_otherwise(
        string json, string? id, string? name, HeartRateDevice.DeviceType type, HeartRateDevice.ConnectionState state)
    {
        var manager = new HeartRateDeviceManager();

        manager.SetDevicesJson(json);

        var device = Assert.Single(manager.Devices!);
        Assert.Equal((id, name, type, state), (device.Id, device.Name, device.Type, device.State));
        Assert.Equal(1, manager.DevicesVersion);
    }

    /// <summary>
    /// These rows are built in code because attribute arguments are stored as UTF-8, where a raw
    /// lone surrogate would not survive. With a doubled backslash in the C# text the parser sees a
    /// JSON escape; with a single one the broken character itself is in the string. Four
    /// backslashes make an escaped backslash in JSON, so the letters "ud800" after it are plain
    /// text and must stay.
    /// </summary>
    public static TheoryData<string, string, string> LoneSurrogates() => new()
    {
        // Escaped in the JSON text, as a host's encoder writes a broken name.
        { "[{\"id\":\"hr\\ud800\",\"name\":\"Strap \\udc00 2\"}]", "hr\ufffd", "Strap \ufffd 2" },
        { "[{\"id\":\"a\",\"name\":\"Tail \\ud83d\"}]", "a", "Tail \ufffd" },
        // A whole pair stays as it is next to a broken one.
        { "[{\"id\":\"a\",\"name\":\"\\ud83d\\ude00 \\ude00 \\\\ud800\"}]", "a", "\ud83d\ude00 \ufffd \\ud800" },
        // In a number's text, which then reads as 0.
        { "[{\"id\":\"a\",\"name\":\"N\",\"state\":\"2\\ud800\"}]", "a", "N" },
        // Raw in the text the callback received.
        { "[{\"id\":\"a\",\"name\":\"Raw \ud800 end\"}]", "a", "Raw \ufffd end" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_in_a_text_becomes_the_replacement_character_and_the_list_is_kept(string json, string id, string name)
    {
        var manager = new HeartRateDeviceManager();

        manager.SetDevicesJson(json);

        var device = Assert.Single(manager.Devices!);
        Assert.Equal((id, name), (device.Id, device.Name));
        Assert.Equal(1, manager.DevicesVersion);
    }

    /// <summary>
    /// Covers an object, plain text, a cut-off array, a JSON string that merely contains "[]",
    /// empty text and null. They are all handled alike, with a warning and no exception.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"a"}""")]
    [InlineData("not json at all")]
    [InlineData("[{\"id\":\"a\"")]
    [InlineData("\"[]\"")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_array_is_logged_and_leaves_list_and_version(string? json)
    {
        var manager = new HeadphoneDeviceManager();
        // Puts a known list in place at version 1, so that a list which was wrongly cleared or
        // replaced would be noticed.
        manager.SetDevicesJson("""[{"id":"kept","name":"Kept","state":4}]""");
        using var log = LogCapture.Start();

        manager.SetDevicesJson(json);

        Assert.Equal(1, manager.DevicesVersion);
        Assert.Equal("kept", Assert.Single(manager.Devices!).Id);
        // Only the start of the message is compared, and the manager's name in brackets is part of
        // it.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[HeadphoneDeviceManager] Ignored a device list that is not a JSON array", StringComparison.Ordinal));
    }

    [Fact]
    public void Headphones_keep_their_order_and_the_paired_before_state()
    {
        var manager = new HeadphoneDeviceManager();

        // The ids are deliberately out of order, so sorting by id would fail. States come as
        // strings and as a number, and "4" is PrevPaired.
        manager.SetDevicesJson("""[{"id":"h1","name":"One","state":"4"},{"id":"h0","name":"Zero","state":"0"},{"id":"h2","name":"Two","state":2}]""");

        Assert.Equal([("h1", HeadphoneDevice.ConnectionState.PrevPaired), ("h0", HeadphoneDevice.ConnectionState.Disconnected), ("h2", HeadphoneDevice.ConnectionState.Connected)],
            manager.Devices!.Select(d => (d.Id!, d.State)));
        Assert.True(manager.Devices![2].IsConnected);
    }

    [Fact]
    public void An_empty_array_is_a_new_empty_list_and_setting_the_list_directly_counts_too()
    {
        var manager = new HeartRateDeviceManager();
        // Before the first list Devices is null, not empty, so readers can tell "nothing received
        // yet" from "received an empty list".
        Assert.Null(manager.Devices);
        Assert.Equal(0, manager.DevicesVersion);

        manager.SetDevicesJson("[]");
        Assert.Empty(manager.Devices!);
        // Assigning the property raises the version just as SetDevicesJson does, which makes 2
        // after the empty list.
        manager.Devices = [new HeartRateDevice("a", "A", HeartRateDevice.DeviceType.Generic, HeartRateDevice.ConnectionState.Connecting)];

        Assert.Equal(2, manager.DevicesVersion);
        Assert.True(manager.Devices![0].IsConnecting);
    }

    [Fact]
    public void Random_and_mangled_lists_never_throw_and_either_publish_a_whole_list_or_nothing()
    {
        // The fixed seed makes a run repeatable, so a failing text comes up again at the same
        // step.
        var random = new Random(20261223);
        var manager = new HeartRateDeviceManager();
        const string valid = """[{"id":"a","name":"Strap","type":"2","state":2},{"id":"b","name":"Watch","type":1,"state":"0"}]""";
        // Mostly characters that mean something in JSON, so that edited texts stay close to the
        // border between valid and invalid.
        const string alphabet = "[]{}\":,0123456789-.eE abcnulltruefalse\\";
        using var log = LogCapture.Start();
        for (var i = 0; i < 3000; i++)
        {
            // Even rounds damage a valid list; odd rounds build a short text from nothing. Each
            // round makes one to five edits, since the upper bound of Next is exclusive.
            var text = new StringBuilder(i % 2 == 0 ? valid : "");
            var edits = random.Next(1, 6);
            for (var e = 0; e < edits; e++)
            {
                // An empty text can only be inserted into, at position 0. Otherwise about one edit
                // in three removes a character and the rest insert one.
                var at = text.Length == 0 ? 0 : random.Next(text.Length);
                if (text.Length > 0 && random.Next(3) == 0)
                    text.Remove(at, 1);
                else
                    text.Insert(at, alphabet[random.Next(alphabet.Length)]);
            }
            var before = manager.DevicesVersion;
            manager.SetDevicesJson(text.ToString());
            // Each call may publish one list or none. An exception from SetDevicesJson would end
            // the test at that round.
            Assert.InRange(manager.DevicesVersion - before, 0, 1);
        }
        // The manager started without a list, so this shows that at least one edited text was
        // accepted and the loop did not test refusals alone.
        Assert.NotNull(manager.Devices);
    }

    [Fact]
    public void A_list_written_from_another_thread_is_never_older_than_the_version_the_main_thread_saw()
    {
        const int Updates = 20_000;
        var manager = new HeartRateDeviceManager();
        var jsons = new string[Updates + 1];
        for (var i = 1; i <= Updates; i++)
        {
            // List i holds i % 4 + 1 devices, each named after i, so a reader can tell which list it got and that it is whole.
            var devices = Enumerable.Range(0, i % 4 + 1).Select(d => $"{{\"id\":\"d{d}\",\"name\":\"{i}\",\"state\":{d % 3}}}");
            // List 6, for example, has 6 % 4 + 1 = 3 devices, all named "6". The texts are built
            // beforehand, so the writer thread spends its time publishing.
            jsons[i] = "[" + string.Join(",", devices) + "]";
        }
        // Both threads wait here for each other, so that reading and writing overlap from the
        // start.
        using var start = new Barrier(2);
        var writer = new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 1; i <= Updates; i++)
                manager.SetDevicesJson(jsons[i]);
        });
        writer.Start();

        start.SignalAndWait();
        long lastVersion = 0;
        var polls = 0;
        while (lastVersion < Updates)
        {
            // The version must be read before the list. The writer may publish in between, which
            // can only make the list newer than the version; read the other way round, an old list
            // could be paired with a newer version and the update would be missed.
            var version = manager.DevicesVersion;
            var devices = manager.Devices;
            polls++;
            Assert.True(version >= lastVersion, "the version never goes back");
            lastVersion = version;
            // At version 0 the list may still be null, so there is nothing to compare yet.
            if (version == 0)
                continue;
            // Only the writer publishes, one list for each version, so list i belongs to version
            // i. Seeing version 5 with list 6 is fine, but version 5 with list 4 would break the
            // promise.
            var listNumber = int.Parse(devices![0].Name!);
            Assert.True(listNumber >= version, $"version {version} came with the older list {listNumber}");
            // The count and the shared name together show that the list is whole and not a mix of
            // two updates.
            Assert.Equal(listNumber % 4 + 1, devices.Count);
            Assert.All(devices, d => Assert.Equal(devices[0].Name, d.Name));
        }
        writer.Join();
        // After the join no update can be pending, so every one of the 20000 texts must have
        // raised the version exactly once.
        Assert.Equal(Updates, manager.DevicesVersion);
        // A single poll would mean that the reader saw only the final state and nothing was tested
        // while the writer ran.
        Assert.True(polls > 1);
    }

    [Fact]
    public void The_flags_are_plain_switches()
    {
        var manager = new HeadphoneDeviceManager { Scanning = true, ShowsNoneForEmptyList = true, ShowsNoneIconForEmptyList = true };
        Assert.True(manager.Scanning && manager.ShowsNoneForEmptyList && manager.ShowsNoneIconForEmptyList);
        Assert.False(new HeartRateDeviceManager().Scanning || new HeartRateDeviceManager().ShowsNoneForEmptyList);
    }
}
