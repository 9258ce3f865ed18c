using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// Accounts and their client data. Refresh tokens and register ids are kept only as SHA-256 hashes, so neither memory
/// dumps nor the data file give them away. With a data file, changes are written together a moment after they happen
/// (a burst of changes is one write), atomically through a temp file of a name of its own made owner-only;
/// <see cref="FlushAsync"/> writes what is pending at once. A change a client is about to be told of (a new account,
/// a saved change) waits through <see cref="DurableAsync"/> for the write that holds it, which starts at once: the
/// changes that come while one write runs go together in the next (group commit), so a burst still costs few writes
/// and none of its answers goes out before its change is on disk. A lock file beside the data file keeps a second
/// server off it. Thread-safe.
/// </summary>
internal sealed class AccountStore : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object gate = new();
    private readonly SemaphoreSlim writeLock = new(1, 1);
    private readonly TimeSpan writeDelay;
    private FileStream? lockFile;
    private long changes;
    private long written;
    private bool writeScheduled;
    private bool committing;
    private bool disposed;
    private int writeCount;
    private readonly List<(long Version, TaskCompletionSource<bool> Done)> waiters = [];
    private readonly Dictionary<string, Entry> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> byTokenHash = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> byRegisterId = new(StringComparer.Ordinal);

    // Units of the main backpack a game gave up through its own sync that no drop object has used yet, by account
    // and resource. A game lowers its count when it drops a unit and spawns the unit's object; the two arrive on
    // different sockets in either order, and the lowering must pay for the object rather than be charged again.
    private readonly Dictionary<(string Account, string Resource), int> givenUp = new();
    private readonly string? dataFile;
    private readonly JsonObject startingData;
    private readonly ILogger logger;
    private int nextNumber = 1;

    /// <exception cref="LocalServerStartException">The data file is a folder, cannot be written, or another server holds it.</exception>
    public AccountStore(string? dataFile, JsonObject? startingData, ILogger logger, TimeSpan writeDelay)
    {
        this.dataFile = dataFile is null ? null : Path.GetFullPath(dataFile);
        this.logger = logger;
        this.writeDelay = writeDelay;
        this.startingData = startingData?.DeepClone().AsObject() ?? DefaultStartingData();
        if (this.dataFile is not null)
        {
            lockFile = TakeLock(this.dataFile);
            Load(this.dataFile);
        }
    }

    /// <summary>The number of the latest change; a change is on disk once a write has covered its number.</summary>
    public long ChangeVersion
    {
        get
        {
            lock (gate)
            {
                return changes;
            }
        }
    }

    /// <summary>Data file writes made so far.</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

    /// <summary>
    /// Completes when the change numbered <paramref name="version"/> (and every one before it) is on disk: true then,
    /// false when the write failed or the store was closed first. At once without a data file or when it is written
    /// already.
    /// </summary>
    public Task<bool> DurableAsync(long version)
    {
        lock (gate)
        {
            if (dataFile is null || written >= version)
            {
                return Task.FromResult(true);
            }

            if (disposed)
            {
                return Task.FromResult(false);
            }

            var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            waiters.Add((version, done));
            if (!committing)
            {
                committing = true;
                _ = Task.Run(CommitLoopAsync);
            }

            return done.Task;
        }
    }

    /// <summary>Writes the pending changes now (when there are any). A failed write is logged and tried again with the next change.</summary>
    public async Task FlushAsync()
    {
        if (dataFile is null)
        {
            return;
        }

        await writeLock.WaitAsync().ConfigureAwait(false);
        long version = 0;
        var ok = false;
        try
        {
            byte[] bytes;
            lock (gate)
            {
                writeScheduled = false;
                if (disposed || changes == written)
                {
                    ok = !disposed;
                    version = written;
                    return;
                }

                version = changes;
                var file = new DataFile { NextNumber = nextNumber, Accounts = byId.Values.ToList() };
                bytes = JsonSerializer.SerializeToUtf8Bytes(file, AccountFileJson.Default.DataFile);
            }

            WriteAtomically(dataFile, bytes);
            Interlocked.Increment(ref writeCount);
            ok = true;
            lock (gate)
            {
                written = Math.Max(written, version);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.LogError("[LocalServer] the accounts could not be written to {Path}: {Message}", dataFile, ex.Message);
        }
        finally
        {
            writeLock.Release();
            Answer(version, ok);
        }
    }

    /// <summary>Lets the data file go to another server. Call <see cref="FlushAsync"/> first to keep the last changes.</summary>
    public void Dispose()
    {
        List<(long Version, TaskCompletionSource<bool> Done)> left;
        lock (gate)
        {
            disposed = true;
            left = [.. waiters];
            waiters.Clear();
        }

        foreach (var (_, done) in left)
        {
            done.TrySetResult(false);
        }

        lockFile?.Dispose();
        lockFile = null;
    }

    /// <summary>Makes an account for a registration, or re-issues the token of the account a repeated registerId made.</summary>
    public (Entry Account, string RefreshToken) Register(string? registerId)
    {
        var token = NewToken();
        lock (gate)
        {
            var registerHash = registerId is null ? null : Hash(registerId);
            if (registerHash is not null && byRegisterId.TryGetValue(registerHash, out var knownId) && byId.TryGetValue(knownId, out var known))
            {
                // The client never stored the first token (it registers again), so the old one is retired.
                byTokenHash.Remove(known.TokenHash);
                known.TokenHash = Hash(token);
                byTokenHash[known.TokenHash] = known.AccountId;
                ChangedLocked();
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
                RegisterIdHash = registerHash,
            };
            byId[entry.AccountId] = entry;
            byTokenHash[entry.TokenHash] = entry.AccountId;
            if (registerHash is not null)
            {
                byRegisterId[registerHash] = entry.AccountId;
            }

            ChangedLocked();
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
            ChangedLocked();
        }
    }

    /// <summary>
    /// Merges the part of a game's own client-data changes that the server takes (<see cref="ClientSyncFilter"/>),
    /// checked against the stored data under the same lock as the merge; answers the refused paths.
    /// </summary>
    public List<string> MergeClientSync(string accountId, JsonObject changes)
    {
        var refused = new List<string>();
        lock (gate)
        {
            var data = byId[accountId].ClientData;
            var allowed = ClientSyncFilter.Allowed(data, changes, refused);
            if (allowed.Count > 0)
            {
                NoteGivenUpLocked(accountId, data, allowed);
                ClientDataMerge.Merge(data, allowed);
                ChangedLocked();
            }
        }
        return refused;
    }

    /// <summary>
    /// One unit of <paramref name="resource"/> leaves the account's main backpack for a drop object: a unit the game
    /// already gave up through its sync pays for it, else the stored count goes down by one. Answers the count the
    /// backpack now holds, or null (nothing changed) when it holds no unit or the account is unknown.
    /// </summary>
    public int? TakeUnitForDrop(string accountId, string resource)
    {
        lock (gate)
        {
            if (!byId.TryGetValue(accountId, out var entry))
            {
                return null;
            }
            var data = entry.ClientData;
            var held = ClientSyncFilter.StoredCount(data, MainPack, resource);
            var key = (accountId, resource);
            if (givenUp.TryGetValue(key, out var paid) && paid > 0)
            {
                if (paid == 1)
                {
                    givenUp.Remove(key);
                }
                else
                {
                    givenUp[key] = paid - 1;
                }
                return held;
            }
            if (held < 1)
            {
                return null;
            }
            ClientDataMerge.Merge(data, new JsonObject
            {
                ["backpack"] = new JsonObject { [MainPack] = new JsonObject { [resource] = new JsonObject { ["count"] = held - 1 } } },
            });
            ChangedLocked();
            return held - 1;
        }
    }

    private const string MainPack = "main";

    /// <summary>Counts of the main backpack that <paramref name="allowed"/> lowers are units given up (the filter only lets counts go down).</summary>
    private void NoteGivenUpLocked(string accountId, JsonObject data, JsonObject allowed)
    {
        if (allowed["backpack"]?[MainPack] is not JsonObject entries)
        {
            return;
        }
        foreach (var (resource, entry) in entries)
        {
            var lower = ClientSyncFilter.StoredCount(data, MainPack, resource) - (int)entry!["count"]!;
            if (lower > 0)
            {
                var key = (accountId, resource);
                givenUp[key] = givenUp.GetValueOrDefault(key) + lower;
            }
        }
    }

    /// <summary>Gives an account a new refresh token and retires the old one; null for an unknown account.</summary>
    public string? ReissueToken(string accountId)
    {
        var token = NewToken();
        lock (gate)
        {
            if (!byId.TryGetValue(accountId, out var entry))
            {
                return null;
            }
            byTokenHash.Remove(entry.TokenHash);
            entry.TokenHash = Hash(token);
            byTokenHash[entry.TokenHash] = entry.AccountId;
            ChangedLocked();
            return token;
        }
    }

    public void SetNickname(string accountId, string nickname)
    {
        lock (gate)
        {
            byId[accountId].Nickname = nickname;
            ChangedLocked();
        }
    }

    public void SetRestriction(string accountId, string reason, DateTime expiryUtc)
    {
        lock (gate)
        {
            var entry = byId[accountId];
            entry.RestrictionReason = reason;
            entry.RestrictionEndsUtc = expiryUtc;
            ChangedLocked();
        }
    }

    public void ClearRestriction(string accountId)
    {
        lock (gate)
        {
            var entry = byId[accountId];
            entry.RestrictionReason = null;
            entry.RestrictionEndsUtc = null;
            ChangedLocked();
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
        // A few throwables to start with, so a new player can throw before a first pick-up.
        ["backpack"] = new JsonObject
        {
            ["main"] = new JsonObject { ["stone"] = new JsonObject { ["count"] = 12 }, ["apple"] = new JsonObject { ["count"] = 6 } },
        },
    };

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), AccountFileJson.Default.DataFile) ?? throw new JsonException("empty data file");
            foreach (var entry in file.Accounts)
            {
                if (string.IsNullOrEmpty(entry.AccountId) || string.IsNullOrEmpty(entry.TokenHash))
                {
                    continue;
                }

                entry.ClientData ??= [];
                byId[entry.AccountId] = entry;
                byTokenHash[entry.TokenHash] = entry.AccountId;
                if (!string.IsNullOrEmpty(entry.RegisterIdHash))
                {
                    byRegisterId[entry.RegisterIdHash] = entry.AccountId;
                }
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

    private void ChangedLocked()
    {
        if (dataFile is null || disposed)
        {
            return;
        }

        changes++;
        if (!writeScheduled)
        {
            writeScheduled = true;
            _ = WriteLaterAsync();
        }
    }

    /// <summary>Writes until no waiter is left: each pass takes every change made while the one before was on its way.</summary>
    private async Task CommitLoopAsync()
    {
        while (true)
        {
            await FlushAsync().ConfigureAwait(false);
            lock (gate)
            {
                if (waiters.Count == 0 || disposed)
                {
                    committing = false;
                    return;
                }
            }
        }
    }

    /// <summary>Tells the waiters up to <paramref name="version"/> how their write went; a failed one is not waited on again.</summary>
    private void Answer(long version, bool ok)
    {
        List<TaskCompletionSource<bool>>? done = null;
        lock (gate)
        {
            for (var i = waiters.Count - 1; i >= 0; i--)
            {
                if (waiters[i].Version <= version)
                {
                    (done ??= []).Add(waiters[i].Done);
                    waiters.RemoveAt(i);
                }
            }
        }

        if (done is null)
        {
            return;
        }

        foreach (var d in done)
        {
            d.TrySetResult(ok);
        }
    }

    private async Task WriteLaterAsync()
    {
        await Task.Delay(writeDelay).ConfigureAwait(false);
        await FlushAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Writes a temp file of a fresh name (created owner-only, so no other user ever sees the data), syncs it and
    /// renames it over the data file, so that a crash leaves the old file or the new one, never half of one.
    /// </summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(directory, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                create.UnixCreateMode = OwnerOnly;
            }

            using (var stream = new FileStream(temp, create))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a stray temp file is harmless
        }
    }

    /// <summary>Checks that the data file can be used and takes the lock beside it, held until <see cref="Dispose"/>.</summary>
    private static FileStream TakeLock(string path)
    {
        if (Directory.Exists(path))
        {
            throw new LocalServerStartException($"the data file {path} is a folder");
        }

        var lockPath = path + ".lock";
        try
        {
            var directory = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(directory))
            {
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(directory);
                }
                else
                {
                    Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            }

            var open = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                open.UnixCreateMode = OwnerOnly;
            }

            return new FileStream(lockPath, open);
        }
        catch (IOException ex) when (File.Exists(lockPath) && !Directory.Exists(lockPath))
        {
            throw new LocalServerStartException($"the data file {path} is in use by another server", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LocalServerStartException($"the data file {path} cannot be used: {ex.Message}", ex);
        }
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

        public string? RegisterIdHash { get; set; }
    }
}
