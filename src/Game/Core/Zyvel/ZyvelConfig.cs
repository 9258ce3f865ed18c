using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Core;

namespace Zyvel.Core;

/// <summary>
/// The networking framework's configuration: build name, server addresses, client version and the key the
/// account connection presents to the server. Read from a JSON configuration file; the key is a deployment
/// secret and is never part of the code: it comes from that file or from the environment variable
/// <see cref="ApiKeyVariable"/>, which wins when set. <see cref="ToString"/> never shows it.
/// </summary>
public sealed class ZyvelConfig
{
    /// <summary>The resource name under which the configuration is registered and loaded.</summary>
    public const string ResourceName = "Zyvel";

    /// <summary>The configuration file's usual name.</summary>
    public const string FileName = "zyvel.json";

    /// <summary>The environment variable that supplies (and overrides) <see cref="ApiKey"/>.</summary>
    public const string ApiKeyVariable = "ZYVEL_API_KEY";

    [JsonPropertyName("BuildName")]
    public string BuildName { get; set; } = string.Empty;

    [JsonPropertyName("ServerAddress")]
    public string ServerAddress { get; set; } = string.Empty;

    [JsonPropertyName("FallbackAddresses")]
    public string[] FallbackAddresses { get; set; } = [];

    [JsonPropertyName("Version")]
    public string Version { get; set; } = string.Empty;

    /// <summary>The key presented to the server. Secret: never log or show it.</summary>
    [JsonPropertyName("ApiKey")]
    public string ApiKey { get; set; } = string.Empty;

    [JsonPropertyName("AppliedPreset")]
    public string AppliedPreset { get; set; } = string.Empty;

    /// <summary>
    /// The configuration registered under <see cref="ResourceName"/> in the current host's content, loaded each
    /// time it is asked for; null when absent or when no host is current.
    /// </summary>
    public static ZyvelConfig? Current => EngineHost.Current is null ? null : Assets.Load<ZyvelConfig>(ResourceName);

    /// <summary>Whether a key is configured (for messages that must not show the key itself).</summary>
    [JsonIgnore]
    public bool HasApiKey => !string.IsNullOrEmpty(ApiKey);

    /// <summary>Reads a configuration from JSON text, then takes the key from the environment when it is set there.</summary>
    /// <exception cref="JsonException">The text is not a configuration object.</exception>
    public static ZyvelConfig FromJson(string json)
    {
        var config = JsonSerializer.Deserialize<ZyvelConfig>(json, JsonConfig.Shared)
            ?? throw new JsonException("The configuration is null");
        config.FallbackAddresses ??= [];
        config.BuildName ??= string.Empty;
        config.ServerAddress ??= string.Empty;
        config.Version ??= string.Empty;
        config.ApiKey ??= string.Empty;
        config.AppliedPreset ??= string.Empty;
        config.ApplyEnvironment();
        return config;
    }

    /// <summary>
    /// Reads the configuration file at <paramref name="path"/>; a missing file gives the defaults. Either way the
    /// key is then taken from the environment when it is set there.
    /// </summary>
    /// <exception cref="JsonException">The file is not a configuration object.</exception>
    public static ZyvelConfig FromFile(string path)
    {
        if (!File.Exists(path))
        {
            var config = new ZyvelConfig();
            config.ApplyEnvironment();
            return config;
        }
        return FromJson(File.ReadAllText(path));
    }

    /// <summary>Registers this configuration under <see cref="ResourceName"/> in the current host's content. Main thread.</summary>
    public void Register() => Assets.Register(ResourceName, this);

    /// <summary>Takes <see cref="ApiKey"/> from <see cref="ApiKeyVariable"/> when that variable is set and not empty.</summary>
    public void ApplyEnvironment()
    {
        var key = Environment.GetEnvironmentVariable(ApiKeyVariable);
        if (!string.IsNullOrEmpty(key))
        {
            ApiKey = key;
        }
    }

    public override string ToString() =>
        $"ZyvelConfig(build '{BuildName}', version '{Version}', server '{ServerAddress}', " +
        $"{FallbackAddresses.Length} fallback(s), preset '{AppliedPreset}', api key {(HasApiKey ? "set" : "not set")})";
}
