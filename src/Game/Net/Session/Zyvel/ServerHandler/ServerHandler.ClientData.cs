using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Protocol.Account;

namespace Zyvel.Core;

public sealed partial class ServerHandler
{
    private bool flexDirty;

    /// <summary>The client data changed since the last sync (or an unsent change is waiting).</summary>
    public bool FlexDirty => flexDirty;

    /// <summary>
    /// Sends the recorded client-data changes as "account.syncClientFlexData" when there are any: only while signed
    /// in on a ready socket (otherwise they wait). A batch that may not have reached the server (the request was not
    /// sent, the connection ended or no answer came) is put back, under any newer change of the same path, and sent
    /// again with the next one. A batch the server refused is not sent again: it would be refused again, every frame.
    /// </summary>
    public void SyncClientFlexData(JsonObject changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (changes.Count == 0)
        {
            return;
        }
        if (State != ConnectionState.Online || socket is not { IsReady: true })
        {
            PutBack(changes);
            return;
        }
        // Whatever the server answers is fine: only an error reply or no answer at all matters.
        Request<object>(RequestNames.SyncClientFlexData, result =>
        {
            if (result.Ok)
            {
                return;
            }
            if (result.Answered)
            {
                Log.Warning("[Server] client data refused by the server (" + LogRedaction.ForLog(result.Error) + "); not sent again");
                return;
            }
            Log.Warning("[Server] client data not taken (" + result.Error + "); kept for the next sync");
            PutBack(changes);
        }, new SyncClientFlexDataArgs { ClientFlexData = changes });
    }

    private void OnClientFlexChanged(string key, string? value, DataNode node) => flexDirty = true;

    private void FlushClientFlexData()
    {
        if (!flexDirty || State != ConnectionState.Online || socket is not { IsReady: true })
        {
            return;
        }
        flexDirty = false;
        if (ClientFlexChanges.ChildCount == 0)
        {
            return;
        }
        var changes = ClientFlexChanges.ToJson();
        ClientFlexChanges.Clear();
        SyncClientFlexData(changes);
    }

    /// <summary>Puts a batch back into the change record without covering changes made after it.</summary>
    private void PutBack(JsonObject batch)
    {
        MergeUnder(ClientFlexChanges, new DataNode(DataNode.RootName, batch));
        flexDirty = true;
    }

    private static void MergeUnder(DataNode target, DataNode older)
    {
        foreach (var from in older.Children)
        {
            if (from.Kind is DataNode.KindObject or DataNode.KindArray && from.ChildCount > 0)
            {
                MergeUnder(target.Child(from.Name), from);
            }
            else if (!target.Has(from.Name))
            {
                target.Child(from.Name).SetFromServer(from.Value, from.Kind);
            }
        }
    }

    /// <summary>
    /// Unsent changes belong to the account that made them: when another one signs in (a new registration, a
    /// recovered token) they are dropped, never laid over its data nor sent as its own. Changes made before any
    /// account was known in this run belong to whoever signs in first.
    /// </summary>
    private void DropUnsentChangesOfAnotherAccount(string previousAccount)
    {
        if (previousAccount.Length == 0 || previousAccount == AccountId || ClientFlexChanges.ChildCount == 0)
        {
            return;
        }
        Log.Warning("[Server] unsent client-data changes of the previous account dropped (" + ClientFlexChanges.ChildCount
            + " top-level keys): another account signed in");
        ClientFlexChanges.Clear();
        flexDirty = false;
    }

    /// <summary>
    /// Changes made before the sign-in that the server has not taken are laid over the fresh data, so the player sees
    /// them, and stay recorded to be sent.
    /// </summary>
    private void ReapplyUnsentChanges()
    {
        if (ClientFlexChanges.ChildCount == 0)
        {
            return;
        }
        ClientFlexData.MergeFromServer(ClientFlexChanges);
        flexDirty = true;
    }

    /// <summary>
    /// Replaces what <paramref name="root"/> holds with <paramref name="json"/> while keeping the root and every
    /// node that is still there, so subscribers keep hearing: changed leaves are announced, leaves that are gone are
    /// set to null (and announced), nothing is recorded.
    /// </summary>
    private static void ReplaceContents(DataNode root, JsonObject? json)
    {
        var fresh = json is null ? new DataNode() : new DataNode(DataNode.RootName, json);
        NullMissing(root, fresh);
        root.MergeFromServer(fresh);
    }

    // Both walk a snapshot: a listener of the nulls they set may read a path, which adds it to the tree.
    private static void NullMissing(DataNode target, DataNode fresh)
    {
        foreach (var child in target.Children.ToArray())
        {
            var isTree = child.Kind is DataNode.KindObject or DataNode.KindArray;
            if (!fresh.Has(child.Name))
            {
                NullAll(child);
            }
            else if (isTree)
            {
                NullMissing(child, fresh.Child(child.Name));
            }
        }
    }

    private static void NullAll(DataNode node)
    {
        if (node.Kind is DataNode.KindObject or DataNode.KindArray)
        {
            foreach (var child in node.Children.ToArray())
            {
                NullAll(child);
            }
            return;
        }
        node.SetFromServer(null, DataNode.KindNull);
    }
}
