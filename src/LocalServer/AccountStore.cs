using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// Accounts and their client data. Refresh tokens are kept only as SHA-256 hashes, so neither memory dumps nor the
/// data file give them away. With a data file every change is written atomically (temp file, flush, rename). Thread-safe.
/// </summary>
internal sealed class AccountStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, Entry> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> byTokenHash = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> byRegisterId = new(StringComparer.Ordinal);
    private readonly string? dataFile;
    private readonly JsonObject startingData;
    private readonly ILogger logger;
    private int nextNumber = 1;

    public AccountStore(string? dataFile, JsonObject? startingData, ILogger logger)
    {
        this.dataFile = dataFile;
        this.logger = logger;
        this.startingData = startingData?.DeepClone().AsObject() ?? DefaultStartingData();
        if (dataFile is not null)
        {
            Load(dataFile);
        }
    }

    /// <summary>Makes an account for a registration, or re-issues the token of the account a repeated registerId made.</summary>
    public (Entry Account, string RefreshToken) Register(string? registerId)
    {
        var token = NewToken();
        lock (gate)
        {
            if (registerId is not null && byRegisterId.TryGetValue(registerId, out var knownId) && byId.TryGetValue(knownId, out var known))
            {
                // The client never stored the first token (it registers again), so the old one is retired.
                byTokenHash.Remove(known.TokenHash);
                known.TokenHash = Hash(token);
                byTokenHash[known.TokenHash] = known.AccountId;
                SaveLocked();
                return (known, token);
            }

            var number = nextNumber++;
            var entry = new Entry
            {
                AccountId = Guid.NewGuid().ToString("N"),
                UniqueId = (100000 + number).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Nickname = "Player" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                TokenHash = Hash(token),
                ClientData = startingData.DeepClone().AsObject(),
            };
            byId[entry.AccountId] = entry;
            byTokenHash[entry.TokenHash] = entry.AccountId;
            if (registerId is not null)
            {
                byRegisterId[registerId] = entry.AccountId;
            }

            SaveLocked();
            return (entry, token);
        }
    }

    public Entry? FindByToken(string token)
    {
        lock (gate)
        {
            return byTokenHash.TryGetValue(Hash(token), out var id) ? byId[id] : null;
        }
    }

    public Entry? Find(string accountId)
    {
        lock (gate)
        {
            return byId.GetValueOrDefault(accountId);
        }
    }

    public AccountSnapshot? Snapshot(string accountId)
    {
        lock (gate)
        {
            return byId.TryGetValue(accountId, out var e)
                ? new AccountSnapshot(e.AccountId, e.UniqueId, e.Nickname, e.ClientData.DeepClone().AsObject())
                : null;
        }
    }

    public IReadOnlyList<AccountSnapshot> All()
    {
        lock (gate)
        {
            return byId.Values.Select(e => new AccountSnapshot(e.AccountId, e.UniqueId, e.Nickname, e.ClientData.DeepClone().AsObject())).ToList();
        }
    }

    public void MergeClientData(string accountId, JsonObject changes)
    {
        lock (gate)
        {
            ClientDataMerge.Merge(byId[accountId].ClientData, changes);
            SaveLocked();
        }
    }

    public void SetNickname(string accountId, string nickname)
    {
        lock (gate)
        {
            byId[accountId].Nickname = nickname;
            SaveLocked();
        }
    }

    public void SetRestriction(string accountId, string reason, DateTime expiryUtc)
    {
        lock (gate)
        {
            var entry = byId[accountId];
            entry.RestrictionReason = reason;
            entry.RestrictionEndsUtc = expiryUtc;
            SaveLocked();
        }
    }

    public void ClearRestriction(string accountId)
    {
        lock (gate)
        {
            var entry = byId[accountId];
            entry.RestrictionReason = null;
            entry.RestrictionEndsUtc = null;
            SaveLocked();
        }
    }

    private static string NewToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static JsonObject DefaultStartingData() => new()
    {
        ["economy"] = new JsonObject
        {
            ["gems"] = 20,
            ["coins"] = 500,
            ["energy"] = 100,
            ["xp"] = 0,
            ["trophy"] = 0,
            ["level"] = 1,
        },
        ["game"] = new JsonObject { ["language"] = "fa" },
    };

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize<DataFile>(File.ReadAllText(path)) ?? throw new JsonException("empty data file");
            foreach (var entry in file.Accounts)
            {
                if (string.IsNullOrEmpty(entry.AccountId) || string.IsNullOrEmpty(entry.TokenHash))
                {
                    continue;
                }

                entry.ClientData ??= [];
                byId[entry.AccountId] = entry;
                byTokenHash[entry.TokenHash] = entry.AccountId;
            }

            nextNumber = Math.Max(file.NextNumber, byId.Count + 1);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for a look later and start empty rather than refuse to run.
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            logger.LogWarning("data file {Path} unreadable ({Message}); set aside as {Aside}", path, ex.Message, aside);
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException)
            {
                // leave it where it is
            }
        }
    }

    private void SaveLocked()
    {
        if (dataFile is null)
        {
            return;
        }

        var file = new DataFile { NextNumber = nextNumber, Accounts = byId.Values.ToList() };
        var temp = dataFile + ".tmp";
        var directory = Path.GetDirectoryName(Path.GetFullPath(dataFile));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            JsonSerializer.Serialize(stream, file);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, dataFile, overwrite: true);
    }

    internal sealed class DataFile
    {
        public int NextNumber { get; set; }

        public List<Entry> Accounts { get; set; } = [];
    }

    internal sealed class Entry
    {
        public string AccountId { get; set; } = string.Empty;

        public string UniqueId { get; set; } = string.Empty;

        public string Nickname { get; set; } = string.Empty;

        public string TokenHash { get; set; } = string.Empty;

        public JsonObject ClientData { get; set; } = [];

        public string? RestrictionReason { get; set; }

        public DateTime? RestrictionEndsUtc { get; set; }
    }
}
