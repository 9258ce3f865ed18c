/*
 * Exercises a single spawned object: its parameters by name and hash, the records it reads and
 * writes, and the remote calls it hands to its components. Each test joins a kit, spawns a cube
 * and picks the owner by what it needs: 1 for an object this client may write, 2 for a copy that
 * receives. Received state goes in through ReadParams, outgoing state comes from
 * WriteChangedParams, and calls enter through DeliverRpcForTest. Several tests spoil one part of
 * the input and check that the rest of the object is untouched.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

public sealed class NetworkObjectTests
{
    private static NetworkObject Spawn(WorldKit kit, uint id, uint owner) =>
        kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, owner)!;

    [Fact]
    public void NamesHashAsFnv1aOverUtf16Units()
    {
        Assert.Equal(unchecked((int)0x811C9DC5), NetworkObject.GetNameHash(string.Empty));
        // A name outside ASCII makes the encoding matter, as its UTF-8 bytes differ from its
        // UTF-16 units.
        Assert.Equal(Zyvel.Core.Util.Fnv1a32("مسیر"), NetworkObject.GetNameHash("مسیر"));
        Assert.NotEqual(NetworkObject.GetNameHash("steer"), NetworkObject.GetNameHash("Steer"));
    }

    [Fact]
    public void ARecordNamingAnUnknownHashCreatesTheParameterWhichALaterLookupByNameFindsAndNames()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var before = obj.Params.Count;

        // A record carries the hash of a name and not its text, so the parameter it creates has no
        // name until a lookup supplies one with the same hash.
        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(("mobile_torch", 1, (object)true))), 1);

        Assert.Equal(before + 1, obj.Params.Count);
        var created = obj.Params[^1];
        Assert.Null(created.Name);
        Assert.Same(created, obj.GetParam("mobile_torch"));
        Assert.Equal("mobile_torch", created.Name);
        Assert.True(obj.GetBool("mobile_torch", false));
    }

    [Fact]
    public void ParametersOfUnknownNamesAreRefusedBeyondTheCap()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var before = obj.Params.Count;
        var values = Enumerable.Range(0, 100).Select(i => ("junk" + i, 1.0, (object?)i)).ToArray();
        using var log = new LogCapture();

        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(values)), 1);
        // The same names come a second time to show that refused ones are neither added later nor
        // logged again.
        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(values)), 1);

        Assert.Equal(before + NetworkObject.MaxUnknownParams, obj.Params.Count);
        Assert.Single(log.Containing("parameters of unknown names"));

        // A name the code knows still gets through, and naming a refused-cap parameter frees a place.
        obj.GetParam("junk0");
        // "junk99" was refused above. Looking up "junk0" gave that parameter a name, so it no
        // longer counts as unknown and one more fits, which makes the total the cap plus one.
        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(("junk99", 1.0, (object)1))), 1);
        Assert.Equal(before + NetworkObject.MaxUnknownParams + 1, obj.Params.Count);
    }

    [Fact]
    public void ChangeCallbacksRunOnlyAfterTheWholeRecordIsStored()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var seen = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            // Each listener notes all three values at its call. One run too early would read -1
            // for what is not stored yet, such as "1-1-1" after the first parameter.
            obj.AddParamListener(name, () => seen.Add($"{obj.GetInt("a", -1)}{obj.GetInt("b", -1)}{obj.GetInt("c", -1)}"));
        }

        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(("a", 1, (object)1), ("b", 1, (object)2), ("c", 1, (object)3))), 1);

        Assert.Equal(["123", "123", "123"], seen);
    }

    [Fact]
    public void ABrokenRecordChangesNothing()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var record = NetParamTests.Record(("a", 1, (object)1), ("b", 1, (object)"text"));
        // Two bytes short, the record breaks inside its last value, while the entry for "a" before
        // it is still complete.
        var cut = record.AsSpan(0, record.Length - 2).ToArray();

        Assert.Throws<WorldRecordException>(() => obj.ReadParams(new WorldRecordReader(cut), 1));

        // The sound first entry must not be stored either, so the record has to be read to its end
        // before any of it is applied.
        Assert.True(obj.GetParam("a")!.IsDefault);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e300)]
    public void ARecordWithAChangeTimeThatIsNotAFiniteNumberIsRefusedWhole(double stamp)
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        // The bad stamp is on the second entry, so a reader that applied entries as it went would
        // already have stored "a". The case 1e300 is a finite double, which means a test for NaN
        // and infinity alone is not enough.
        var record = NetParamTests.Record(("a", 1, (object)1), ("speed", stamp, (object)3f));

        Assert.Throws<WorldRecordException>(() => obj.ReadParams(new WorldRecordReader(record), 1));

        Assert.True(obj.GetParam("a")!.IsDefault);
        // A refused stamp must leave no trace: had it been kept as the latest time, this record at
        // 2 would look old and be dropped.
        obj.ReadParams(new WorldRecordReader(NetParamTests.Record(("speed", 2, (object)4f))), 2);
        Assert.Equal(4f, obj.GetFloat("speed", 0f));
    }

    [Fact]
    public void TheStateRecordIsNoneWhenNothingIsDueEvenAfterChangesWithinThePeriod()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 1);
        obj.SetFloat("speed", 1);
        Assert.False(obj.WriteChangedParams().IsEmpty);

        obj.SetFloat("speed", 2);
        Assert.True(obj.GetParam("speed")!.HasChanged);
        // No time passes between the two writes, so the second is a change that is not yet due.
        // The record is then left out altogether, not written with a count of zero.
        Assert.True(obj.WriteChangedParams().IsEmpty);
    }

    [Fact]
    public void TheStateRecordCarriesIdCountAndEachDueParameter()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 77, 1);
        obj.SetFloat("speed", 1.5f);
        obj.SetString("name", "ماشین");

        var r = new WorldRecordReader(obj.WriteChangedParams().ToArray());

        // The layout is the object id, a 16-bit count, then for each parameter its name hash, its
        // change time and its value. Fields must be read in this order, as nothing in the record
        // marks where one starts.
        Assert.Equal(77u, r.ReadUInt32());
        Assert.Equal(2, r.ReadUInt16());
        Assert.Equal(NetworkObject.GetNameHash("speed"), r.ReadInt32());
        Assert.Equal(obj.GetParam("speed")!.LastChangeTime, r.ReadDouble());
        Assert.Equal(WorldValue.FromFloat(1.5f), r.ReadValue());
        Assert.Equal(NetworkObject.GetNameHash("name"), r.ReadInt32());
        r.ReadDouble();
        Assert.Equal("ماشین", r.ReadValue().AsString());
        // Nothing may be left over, which proves that the count of 2 covers the whole record.
        Assert.Equal(0, r.Remaining);
    }

    [Fact]
    public void TwoComponentsAnsweringOneCallNameRegisterOnlyTheFirst()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(obj.Transform);
        var second = child.AddComponent<CallReceiver>();
        // The child joined after the spawn, so its handlers are seen only by registering again.
        // The object's own component still comes first and keeps the name.
        obj.RegisterRpcHandlers();
        var first = obj.GetComponent<CallReceiver>()!;

        obj.DeliverRpcForTest("NetPing", kit.Handler.FindPlayer(2)!, WorldValue.FromInt(4), WorldValue.FromString("hi"));

        Assert.Equal(["ping 4 hi"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Equal(2u, first.Senders.Single().PlayerId);
    }

    [Fact]
    public void AHandlerWithoutASenderParameterGetsTheArgumentsAloneAndAFailingOneIsLogged()
    {
        using var kit = new WorldKit();
        // The failure is logged as an error, so it is announced to the kit before the call that
        // causes it.
        kit.Errors.Expect("[GameNetwork] Remote call NetThrows on object 5 failed");
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var receiver = obj.GetComponent<CallReceiver>()!;
        using var log = new LogCapture();

        obj.DeliverRpcForTest("NetNoSender", kit.Handler.FindPlayer(2)!, WorldValue.FromFloat(0.5f));
        obj.DeliverRpcForTest("NetThrows", kit.Handler.FindPlayer(2)!);
        // NetPing takes a number first, so text in its place must stop the call before the handler
        // runs: "ping" does not appear among the calls, only in a logged line.
        obj.DeliverRpcForTest("NetPing", kit.Handler.FindPlayer(2)!, WorldValue.FromString("not a number"), WorldValue.FromString("x"));

        Assert.Equal(["nosender 0.5"], receiver.Calls);
        Assert.Single(log.Containing("NetThrows"));
        Assert.Single(log.Containing("does not fit its arguments"));
    }

    [Fact]
    public void HandlersAreFoundAlongTheWholeClassChainAndAnOverrideAnswersOnce()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);
        var receiver = obj.GetComponent<CallReceiver>()!;
        using var log = new LogCapture();

        // The base class declares this handler, so a search of the component's own class alone
        // would not find it.
        obj.DeliverRpcForTest("NetBasePing", kit.Handler.FindPlayer(2)!, WorldValue.FromInt(4));
        obj.DeliverRpcForTest("NetOverridden", kit.Handler.FindPlayer(2)!);

        Assert.Equal(["base ping 4"], receiver.BaseCalls);
        // An override is met at two levels of the class chain; it must run once, and must not be
        // reported as two handlers for one name.
        Assert.Equal(["overridden"], receiver.Calls);
        Assert.DoesNotContain(log.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void TheOwnerTestComparesTheSenderWithTheOwner()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 2);

        Assert.True(obj.IsFromOwner(kit.Handler.FindPlayer(2)));
        Assert.False(obj.IsFromOwner(kit.Handler.FindPlayer(1)));
        // A call without a known sender is not taken as the owner's.
        Assert.False(obj.IsFromOwner(null));
    }

    [Fact]
    public void ANegativeRadiusIsRefusedWithItsMessage()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 1);

        var e = Assert.Throws<ArgumentException>(() => obj.Radius = -1);
        // The message is compared word for word, so editing the text, or giving the exception a
        // parameter name, which .NET appends to it, fails here.
        Assert.Equal("Radius most be bigger than 0.", e.Message);
        obj.Radius = 2;
        Assert.Equal(2, obj.Radius);
    }

    [Fact]
    public void GettersReturnTheirDefaultsWhileDefaultAndTheSafeOnesOnAKindMismatch()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Spawn(kit, 5, 1);

        Assert.True(obj.GetBool("flag", true));
        Assert.Equal(Quaternion.Identity, obj.GetRotation("turn"));
        Assert.Equal(Vector2.Zero, obj.GetVector2("stick"));
        // Stores integers under names that are read below as a bool and a rotation. The getters
        // then return the caller's default or the identity instead of converting the 3 or
        // throwing.
        obj.SetInt("flag", 3);
        obj.SetInt("turn", 3);
        Assert.True(obj.GetBool("flag", true));
        Assert.Equal(Quaternion.Identity, obj.GetRotation("turn"));
        obj.SetVector2("stick", new Vector2(1, 2));
        Assert.Equal(new Vector2(1, 2), obj.GetVector2("stick"));
    }

    [Fact]
    public void AReceivedInactiveStateDeactivatesTheCopyAndItsOwnerPublishesItsActivity()
    {
        using var kit = new WorldKit();
        kit.Join();
        var copy = Spawn(kit, 5, 2);
        kit.Step();
        copy.ReadParams(new WorldRecordReader(NetParamTests.Record((NetworkObject.ActiveParam, 1, (object)false))), 1);
        Assert.False(copy.GameObject.ActiveSelf);
        // The stamp rises from 1 to 2, so this record is newer than the one that switched the copy
        // off.
        copy.ReadParams(new WorldRecordReader(NetParamTests.Record((NetworkObject.ActiveParam, 2, (object)true))), 2);
        Assert.True(copy.GameObject.ActiveSelf);

        var own = Spawn(kit, 6, 1);
        kit.Step();
        own.GameObject.SetActive(false);
        Assert.False(own.Active);
        // Switching the game object off is enough: the owner's parameter is marked as changed
        // without a write to it and without another step.
        Assert.True(own.GetParam(NetworkObject.ActiveParam)!.HasChanged);
    }
}
