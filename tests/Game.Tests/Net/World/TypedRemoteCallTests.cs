/*
 * Checks the generic SendRpc overloads of NetworkObject in two ways: their bytes must match those
 * of the argument-array overload, and a call relayed back to a client must reach CallReceiver with
 * the same values. Each test joins a WorldKit, gets an object from Own, sends through SendTyped
 * and takes the payload from SentCall. Own and SentCall both empty kit.Sent after stepping, so
 * each payload read belongs to the call just made.
 */
using System.Numerics;
using System.Reflection;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>
/// The remote calls whose argument types are known where they are sent: the bytes are those of the call with an
/// argument array, and a receiving client hands its handler the values that were sent.
/// </summary>
public sealed class TypedRemoteCallTests
{
    private const string Call = "NetTyped";

    /// <summary>Each case: the compile-time types of the arguments and their values.</summary>
    private static readonly Dictionary<string, (Type[] Types, object?[] Values)> Cases = new()
    {
        ["int"] = ([typeof(int)], [-7]),
        ["float"] = ([typeof(float)], [-0f]),
        ["float not a number"] = ([typeof(float)], [float.NaN]),
        ["bool"] = ([typeof(bool)], [true]),
        ["text"] = ([typeof(string)], ["سلام ok"]),
        ["empty text"] = ([typeof(string)], [""]),
        ["no text"] = ([typeof(string)], [null]),
        ["byte"] = ([typeof(byte)], [(byte)200]),
        ["char outside ASCII"] = ([typeof(char)], ['ک']),
        ["double"] = ([typeof(double)], [Math.PI]),
        ["long"] = ([typeof(long)], [long.MinValue]),
        ["short"] = ([typeof(short)], [(short)-3]),
        ["vector"] = ([typeof(Vector3)], [new Vector3(1.5f, -2f, 1e-7f)]),
        ["rotation"] = ([typeof(Quaternion)], [new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)]),
        ["tagged value"] = ([typeof(WorldValue)], [WorldValue.FromInt(3)]),
        ["enum"] = ([typeof(DayOfWeek)], [DayOfWeek.Friday]),
        ["nullable with a value"] = ([typeof(int?)], [4]),
        ["nullable without one"] = ([typeof(int?)], [null]),
        ["two-component vector"] = ([typeof(Vector2)], [new Vector2(3f, 4f)]),
        ["int as object"] = ([typeof(object)], [9]),
        ["shot"] = ([typeof(Vector3), typeof(Vector3), typeof(int)], [new Vector3(1, 2, 3), Vector3.UnitY, 1]),
        ["module vector"] = ([typeof(int), typeof(int), typeof(int), typeof(Vector3)], [3, 7, -12, new Vector3(0, 5, 10)]),
        ["drive"] = ([typeof(float), typeof(float), typeof(float), typeof(bool), typeof(float)], [0.5f, 0f, -1f, true, 0.25f]),
        ["two texts"] = ([typeof(string), typeof(string)], ["a", null]),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private static NetworkObject Own(WorldKit kit)
    {
        kit.Join();
        var obj = kit.Handler.Spawn(5, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, 1)!;
        // Stepping comes first because Step is what decodes sent frames into Sent; cleared before
        // it, the list could still pick up what the spawn sent.
        kit.Step();
        kit.Sent.Clear();
        return obj;
    }

    /// <summary>Sends through the typed overload made for <paramref name="types"/>, as a call site of those types would.</summary>
    private static void SendTyped(NetworkObject obj, string name, byte target, Type[] types, object?[] values)
    {
        // Overloads are told apart by their number of type parameters, so Single throws if none or
        // several have that number; "shot" picks the one with three. Binding the declared types
        // keeps what a boxed value loses: a null still goes out as string or int?.
        var method = typeof(NetworkObject).GetMethods()
            .Single(m => m.Name == nameof(NetworkObject.SendRpc) && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == types.Length)
            .MakeGenericMethod(types);
        try
        {
            method.Invoke(obj, [name, target, .. values]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps whatever SendRpc throws; rethrowing the inner exception lets a failing
            // case report the real error.
            throw e.InnerException;
        }
    }

    private static byte[] SentCall(WorldKit kit)
    {
        // The call must still be waiting when Step starts, since Step decodes just the frames the
        // socket sends while it runs.
        kit.Step();
        var payload = Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.RemoteCall).Payload;
        kit.Sent.Clear();
        return payload;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ATypedCallWritesTheBytesOfTheCallWithAnArgumentArray(string name)
    {
        var (types, values) = Cases[name];
        using var kit = new WorldKit();
        var obj = Own(kit);

        // The cast picks the argument-array overload; without it the clone, typed object, would go
        // out as one argument. Cloning keeps the array shared through Cases out of the call's
        // reach.
        obj.SendRpc(Call, RemoteCallTarget.Others, (object?[])values.Clone());
        var boxed = SentCall(kit);
        SendTyped(obj, Call, RemoteCallTarget.Others, types, values);
        var typed = SentCall(kit);

        Assert.Equal(boxed, typed);
        // Equal bytes could still be equally wrong, so the payload is also read back. Constructor
        // arguments are evaluated left to right, so the reads follow the order id, name hash,
        // target.
        var reader = new WorldRecordReader(typed);
        Assert.Equal(new RemoteCallHead(5, NetworkObject.GetNameHash(Call), RemoteCallTarget.Others), new RemoteCallHead(reader.ReadUInt32(), reader.ReadInt32(), reader.ReadByte()));
        var args = new List<WorldValue>();
        reader.ReadArguments(args);
        Assert.Equal(values.Length, args.Count);
        Assert.Equal(0, reader.Remaining);
    }

    public static TheoryData<string, string> Delivered => new()
    {
        { nameof(CallReceiver.NetShot), "shot" },
        { nameof(CallReceiver.NetModuleVector), "module vector" },
        { nameof(CallReceiver.NetDrive), "drive" },
        { nameof(CallReceiver.NetKinds), "kinds" },
        { nameof(CallReceiver.NetTurn), "turn" },
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Cases, which it reads;
    /// above it, Cases would still be null.
    /// </summary>
    private static readonly Dictionary<string, (Type[] Types, object?[] Values)> DeliveredCases = new()
    {
        ["shot"] = Cases["shot"],
        ["module vector"] = Cases["module vector"],
        ["drive"] = Cases["drive"],
        ["kinds"] = ([typeof(byte), typeof(char), typeof(double), typeof(long)], [(byte)255, 'ی', -0.125, long.MaxValue]),
        ["turn"] = ([typeof(Quaternion), typeof(short), typeof(string)], [Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f), short.MinValue, "چرخش"]),
    };

    [Theory]
    [MemberData(nameof(Delivered))]
    public void ATypedCallRelayedToAClientReachesItsHandlerWithTheValuesSent(string method, string @case)
    {
        var (types, values) = DeliveredCases[@case];
        using var kit = new WorldKit();
        var obj = Own(kit);
        SendTyped(obj, method, RemoteCallTarget.All, types, values);
        var payload = SentCall(kit);

        // The server relays the call as it came, behind the sender's id.
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.RemoteCall, 100.2, w =>
        {
            // Join's welcome makes player 1 the local one, so sender 2 is a known remote player.
            w.WriteUInt32(2);
            var at = w.BeginLength();
            w.WriteBytes(payload);
            w.EndLength(at);
        }).Time(101).Build());
        // The call is stamped 100.2 and the time message of 101 lets the view clock pass it; 90
        // frames of 1/60 s allow 1.5 s for that.
        kit.Steps(90);

        Assert.Equal(values, Assert.Single(obj.GetComponent<CallReceiver>()!.Typed));
    }
}
