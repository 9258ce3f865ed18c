using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Protocol.Diagnostics;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

public sealed partial class GameNetworkHandler
{
    /// <summary>Most spawns kept waiting for their template; beyond them an unknown template's spawn is dropped.</summary>
    public const int MaxPendingSpawns = 1024;

    // A game joins its world at sign-in, before the scene that registers the templates is built: the objects of the
    // welcome (the players already there) would be lost for good. Their records wait here until the template is known.
    private readonly Dictionary<uint, PendingSpawn> pendingSpawns = new();

    /// <summary>How many spawns wait for their template.</summary>
    public int PendingSpawnCount => pendingSpawns.Count;

    private bool KnowsTemplate(int hash)
    {
        EnsureTemplates();
        return templatesByHash.TryGetValue(hash, out var template) && EngineObject.IsAlive(template);
    }

    /// <summary>Keeps a spawn (and its initial state) of a template not yet known; false when it is known or no room is left.</summary>
    private bool KeepForLater(SpawnRecord record, WorldRecordReader reader, int length, bool appeared)
    {
        if (KnowsTemplate(record.TemplateHash) || (pendingSpawns.Count >= MaxPendingSpawns && !pendingSpawns.ContainsKey(record.ObjectId)))
        {
            return false;
        }

        var outer = reader.BeginSection(length);
        var state = reader.ReadBytes(length).ToArray();
        reader.EndSection(outer);
        pendingSpawns[record.ObjectId] = new PendingSpawn(record, state, appeared);
        // A world full of objects this build cannot show would name each of them: one line a while, with the count.
        if (unknownTemplateLines.TryPass((long)(Time.RealtimeSinceStartup * 1000), out var heldBack))
        {
            Log.Info("[GameNetwork] " + string.Format(CultureInfo.InvariantCulture,
                "Not found resource hash ({0}) yet: object {1} is made once its template is known", record.TemplateHash, record.ObjectId)
                + RepeatGate.HeldBackNote(heldBack));
        }

        return true;
    }

    /// <summary>Makes the waiting objects whose templates are now known, with their initial state.</summary>
    private void SpawnPending()
    {
        if (pendingSpawns.Count == 0)
        {
            return;
        }

        foreach (var (id, pending) in pendingSpawns.ToArray())
        {
            var r = pending.Record;
            if (!KnowsTemplate(r.TemplateHash))
            {
                continue;
            }

            pendingSpawns.Remove(id);
            var obj = Spawn(r.ObjectId, r.TemplateHash, r.Time, r.Position, r.Angles, r.Value, r.Value2, r.OwnerId);
            ApplyInitialState(obj, new WorldRecordReader(pending.State), pending.State.Length, r.Time);
            if (obj is null)
            {
                continue;
            }

            if (pending.Appeared)
            {
                SafeRaise.Raise(Events.ObjectAppeared, obj, "[GameNetwork] ObjectAppeared");
            }

            SafeRaise.Raise(Events.ObjectSpawned, obj, "[GameNetwork] ObjectSpawned");
        }
    }

    private sealed record PendingSpawn(SpawnRecord Record, byte[] State, bool Appeared);
}
