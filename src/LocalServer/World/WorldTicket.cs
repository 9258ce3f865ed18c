namespace LocalServer.World;

/// <summary>What "join-to-session" hands a client: the world socket's address, a ticket and a spare ticket, for one account.</summary>
public sealed record WorldTicket(string AccountId, string ConnectionString, string Ticket, string SpareTicket);
