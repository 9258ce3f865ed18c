using System.Text.Json.Serialization;

namespace LocalServer;

/// <summary>
/// The account file's JSON shape, read and written by code made when the server is built (no reflection at run
/// time), with the serializer's default naming, as the file has always been written.
/// </summary>
[JsonSerializable(typeof(AccountStore.DataFile))]
internal sealed partial class AccountFileJson : JsonSerializerContext;
