using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Protocol.Account;

namespace Game.Net.Session;

/// <summary>
/// The desktop's identity and device record. The identifiers are derived from the machine id (never sent as is:
/// it is hashed with a purpose text, so the value means nothing outside this game) and, for the second one, the
/// user's name, so two users of one machine are two installs. Facts the desktop has no answer for are sent as
/// "unknown", zero or false.
/// </summary>
/// <remarks>Main thread; the facts are read once and kept.</remarks>
public sealed class DesktopDeviceIdentity : IDeviceIdentity
{
    /// <summary>"deviceType" of a desktop computer.</summary>
    public const int DesktopDeviceType = 3;

    private const string Unknown = "unknown";

    private readonly Lazy<string> machineId = new(ReadMachineId);
    private readonly Lazy<(string Type, string Maker)> processor = new(ReadProcessor);

    /// <inheritdoc />
    public string DeviceId => Hash("device", machineId.Value);

    /// <inheritdoc />
    public string DeviceId2 => Hash("install", machineId.Value + "\n" + Environment.UserName);

    /// <summary>Set by the window backend once a graphics device exists; "unknown" until then.</summary>
    public string GraphicsDeviceName { get; set; } = Unknown;

    /// <summary>Set by the window backend; "unknown" until then.</summary>
    public string GraphicsDeviceVendor { get; set; } = Unknown;

    /// <summary>Set by the window backend; "unknown" until then.</summary>
    public string GraphicsDeviceVersion { get; set; } = Unknown;

    /// <inheritdoc />
    public DeviceInfo Describe()
    {
        var (level, status) = ReadBattery();
        return new DeviceInfo
        {
            DeviceModel = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? RuntimeInformation.OSArchitecture + " desktop",
            OperatingSystem = RuntimeInformation.OSDescription,
            DeviceType = DesktopDeviceType,
            DeviceName = Environment.MachineName,
            DeviceUniqueIdentifier = DeviceId,
            GraphicsDeviceName = GraphicsDeviceName,
            GraphicsDeviceVendor = GraphicsDeviceVendor,
            GraphicsDeviceVersion = GraphicsDeviceVersion,
            BatteryLevel = level,
            BatteryStatus = status,
            ProcessorCount = Environment.ProcessorCount,
            ProcessorType = processor.Value.Type,
            ProcessorManufacturer = processor.Value.Maker,
            SystemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            SupportsVibration = false,
            SupportsGyroscope = false,
            SupportsAccelerometer = false,
            SupportsLocationService = false,
        };
    }

    private static string Hash(string purpose, string source)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("zelvar-" + purpose + "\n" + source));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16));
    }

    private static string ReadMachineId() =>
        ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id") ?? Environment.MachineName;

    private static (string, string) ReadProcessor()
    {
        string? type = null, maker = null;
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    var colon = line.IndexOf(':', StringComparison.Ordinal);
                    if (colon < 0)
                    {
                        continue;
                    }
                    var key = line[..colon].Trim();
                    var value = line[(colon + 1)..].Trim();
                    if (type is null && key == "model name")
                    {
                        type = value;
                    }
                    else if (maker is null && key == "vendor_id")
                    {
                        maker = value;
                    }
                    if (type is not null && maker is not null)
                    {
                        break;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Facts the device does not give are sent as unknown.
        }
        return (type ?? RuntimeInformation.ProcessArchitecture.ToString(), maker ?? Unknown);
    }

    /// <summary>Level 0..1 (or -1) and status: 0 unknown, 1 charging, 2 discharging, 3 not charging, 4 full.</summary>
    private static (float, int) ReadBattery()
    {
        try
        {
            const string supplies = "/sys/class/power_supply";
            if (!Directory.Exists(supplies))
            {
                return (-1f, 0);
            }
            foreach (var dir in Directory.EnumerateDirectories(supplies))
            {
                if (ReadFirstLine(Path.Combine(dir, "type")) != "Battery")
                {
                    continue;
                }
                var level = int.TryParse(ReadFirstLine(Path.Combine(dir, "capacity")), NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)
                    ? Math.Clamp(percent, 0, 100) / 100f
                    : -1f;
                var status = ReadFirstLine(Path.Combine(dir, "status")) switch
                {
                    "Charging" => 1,
                    "Discharging" => 2,
                    "Not charging" => 3,
                    "Full" => 4,
                    _ => 0,
                };
                return (level, status);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No readable battery: reported as unknown.
        }
        return (-1f, 0);
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            using var reader = new StreamReader(path);
            var line = reader.ReadLine()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
