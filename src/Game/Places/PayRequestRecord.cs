using Game.Character;

namespace Game.Places;

/// <summary>One player's request that another pay them: who asks, the request's id and account, the amount and the reason.</summary>
public sealed record PayRequestRecord(RootCharacter Requester, string Nickname, string Id, string AccountId, int Amount, string Reason);
