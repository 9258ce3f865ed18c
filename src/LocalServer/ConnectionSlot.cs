namespace LocalServer;

/// <summary>The place of one TCP connection in the <see cref="ConnectionBudget"/>; released when the connection ends.</summary>
internal sealed class ConnectionSlot : IDisposable
{
    /// <summary>Key of the slot in the connection's items, where the socket handlers find it.</summary>
    public const string ItemKey = "LocalServer.ConnectionSlot";

    private readonly ConnectionBudget budget;
    private readonly Action abort;

    internal ConnectionSlot(ConnectionBudget budget, Action abort)
    {
        this.budget = budget;
        this.abort = abort;
    }

    internal LinkedListNode<ConnectionSlot>? Node { get; set; }

    internal bool Released { get; set; }

    /// <summary>The connection signed in (account) or entered (world).</summary>
    public void Prove() => budget.Prove(this);

    /// <summary>Cuts the connection: it made room for a newer one.</summary>
    public void Abort() => abort();

    public void Dispose() => budget.Release(this);
}
