namespace Zyvel.GameNetwork.General;

/// <summary>
/// Marks a method as a remote call that a <see cref="NetworkObject"/> delivers by the hash of its name. A method
/// whose first parameter is a <see cref="NetPlayer"/> receives the sender first; handlers that change another
/// player's state check it with <see cref="NetworkObject.IsFromOwner"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class NetRpcAttribute : Attribute
{
}
