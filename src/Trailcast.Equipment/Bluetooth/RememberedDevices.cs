using System.Text.Json;
using Trailcast.Platform.Logging;

namespace Trailcast.Equipment.Bluetooth;

/// <summary>
/// The addresses of the machine and the strap used last, kept in "equipment.json" in the data
/// folder so the next start connects them again. A file that cannot be read counts as none.
/// </summary>
public sealed class RememberedDevices(string? folder)
{
    public const string FileName = "equipment.json";

    private static readonly JsonSerializerOptions s_json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private sealed record Stored(string? Machine, string? HeartRate);

    public string? Machine { get; private set; }

    public string? HeartRate { get; private set; }

    public static RememberedDevices Load(string? folder)
    {
        var remembered = new RememberedDevices(folder);
        if (folder is null || !File.Exists(Path.Combine(folder, FileName)))
            return remembered;
        try
        {
            var info = new FileInfo(Path.Combine(folder, FileName));
            // A few hundred bytes at most: anything larger is not this file.
            if (info.Length > 4096 || (info.Attributes & FileAttributes.ReparsePoint) != 0)
                throw new IOException("it is not the small file this player writes");
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(info.FullName), s_json);
            remembered.Machine = Address.Normalize(stored?.Machine);
            remembered.HeartRate = Address.Normalize(stored?.HeartRate);
        }
        catch (Exception exception) when (exception is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"[Equipment] The remembered devices are not read: {exception.Message}");
        }
        return remembered;
    }

    public void RememberMachine(string address)
    {
        if (Machine == address)
            return;
        Machine = address;
        Save();
    }

    public void RememberHeartRate(string address)
    {
        if (HeartRate == address)
            return;
        HeartRate = address;
        Save();
    }

    private void Save()
    {
        if (folder is null)
            return;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            var temporary = path + ".new";
            File.WriteAllText(temporary, JsonSerializer.Serialize(new Stored(Machine, HeartRate), s_json));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Equipment] The devices used are not remembered: {exception.Message}");
        }
    }
}

/// <summary>Bluetooth device addresses: six hex pairs separated by colons, kept in capitals.</summary>
public static class Address
{
    /// <summary>The address in capitals, or null when the text is none.</summary>
    public static string? Normalize(string? text)
    {
        if (text is null || text.Length != 17)
            return null;
        for (var i = 0; i < 17; i++)
        {
            var c = text[i];
            var ok = i % 3 == 2 ? c == ':' : Uri.IsHexDigit(c);
            if (!ok)
                return null;
        }
        return text.ToUpperInvariant();
    }
}
