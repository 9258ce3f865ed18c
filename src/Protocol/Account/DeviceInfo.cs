using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The device record of the sign-in body.</summary>
public sealed class DeviceInfo
{
    /// <summary>Model.</summary>
    [JsonPropertyName("deviceModel")]
    public string? DeviceModel { get; set; }

    /// <summary>Operating system text.</summary>
    [JsonPropertyName("operatingSystem")]
    public string? OperatingSystem { get; set; }

    /// <summary>Number of the device kind.</summary>
    [JsonPropertyName("deviceType")]
    public int DeviceType { get; set; }

    /// <summary>Device name.</summary>
    [JsonPropertyName("deviceName")]
    public string? DeviceName { get; set; }

    /// <summary>Unique identifier.</summary>
    [JsonPropertyName("deviceUniqueIdentifier")]
    public string? DeviceUniqueIdentifier { get; set; }

    /// <summary>Graphics device.</summary>
    [JsonPropertyName("graphicsDeviceName")]
    public string? GraphicsDeviceName { get; set; }

    /// <summary>Graphics vendor.</summary>
    [JsonPropertyName("graphicsDeviceVendor")]
    public string? GraphicsDeviceVendor { get; set; }

    /// <summary>Graphics API version text.</summary>
    [JsonPropertyName("graphicsDeviceVersion")]
    public string? GraphicsDeviceVersion { get; set; }

    /// <summary>Battery level 0..1, or -1 when unknown.</summary>
    [JsonPropertyName("batteryLevel")]
    public float BatteryLevel { get; set; }

    /// <summary>Battery status number.</summary>
    [JsonPropertyName("batteryStatus")]
    public int BatteryStatus { get; set; }

    /// <summary>Processor count.</summary>
    [JsonPropertyName("processorCount")]
    public int ProcessorCount { get; set; }

    /// <summary>Processor type.</summary>
    [JsonPropertyName("processorType")]
    public string? ProcessorType { get; set; }

    /// <summary>Processor maker.</summary>
    [JsonPropertyName("processorManufacturer")]
    public string? ProcessorManufacturer { get; set; }

    /// <summary>Memory in megabytes.</summary>
    [JsonPropertyName("systemMemorySize")]
    public int SystemMemorySize { get; set; }

    /// <summary>Vibration support.</summary>
    [JsonPropertyName("supportsVibration")]
    public bool SupportsVibration { get; set; }

    /// <summary>Gyroscope support.</summary>
    [JsonPropertyName("supportsGyroscope")]
    public bool SupportsGyroscope { get; set; }

    /// <summary>Accelerometer support.</summary>
    [JsonPropertyName("supportsAccelerometer")]
    public bool SupportsAccelerometer { get; set; }

    /// <summary>Location support.</summary>
    [JsonPropertyName("supportsLocationService")]
    public bool SupportsLocationService { get; set; }
}
