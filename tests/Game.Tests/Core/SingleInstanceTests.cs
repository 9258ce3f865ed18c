/*
 * Checks the objects that exist once: instances created on demand and fixed scene objects
 * registered by id and hash. For the former, a destroyed instance must be replaced at the next
 * call and a second one must give way. For the latter, Place builds an object with a chosen pose
 * and id, and the tests then look it up with ById and ByHash. Destruction is followed by a host
 * step before the results are checked.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class SingleInstanceTests
{
    /// <summary>
    /// The first value is the name the instance's game object must carry, which for ZYVEL_PROCESS
    /// is not the name of the property.
    /// </summary>
    public static TheoryData<string, Func<Component>> Instances => new()
    {
        { "EventManager", () => EventManager.Instance },
        { "SettingsManager", () => SettingsManager.Instance },
        { "ZYVEL_PROCESS", () => Util.Process! },
        { nameof(TestSingleton), () => TestSingleton.Instance },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void ADestroyedInstanceIsReplacedOnTheNextInstanceCall(string objectName, Func<Component> instance)
    {
        using var t = new TestHost();
        var first = instance();
        Assert.Same(first, instance());

        GameObject.Destroy(first.GameObject);
        t.Step();
        var second = instance();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second));
        Assert.Equal(objectName, second.GameObject.Name);
        Assert.Same(second, instance());
        // Kept across scene loads, like the first one was.
        Assert.Equal(t.Host.Scenes.PersistentScene, second.GameObject.Scene);
    }

    [Fact]
    public void OfTwoSingletonComponentsInASceneTheOneMadeSecondDestroysItsOwnObject()
    {
        using var t = new TestHost();
        // The order of these two lines decides the outcome: the first component becomes the
        // instance, and the second removes its whole object, not just itself.
        var first = new GameObject("first").AddComponent<TestSingleton>();
        var second = new GameObject("second").AddComponent<TestSingleton>();
        t.Step();

        Assert.True(second.IsDestroyed);
        Assert.Null(GameObject.Find("second"));
        Assert.Same(first, TestSingleton.Instance);
        // The survivor was placed by hand, yet it is moved to the persistent scene like an
        // instance created on demand.
        Assert.Equal(t.Host.Scenes.PersistentScene, first.GameObject.Scene);
    }

    [Theory]
    // position, rotation, the id made from them
    [InlineData(1f, 2f, 3f, 0f, "(1.00, 2.00, 3.00)_(0.00000, 0.00000, 0.00000, 1.00000)")]
    [InlineData(-0.126f, 1000.5f, 0.004f, 90f, "(-0.13, 1000.50, 0.00)_(0.00000, 0.70711, 0.00000, 0.70711)")]
    public void AnEmptyUniqueIdBecomesThePoseIdOfTheObjectInEveryCulture(
        float x, float y, float z, float yawDegrees, string expected)
    {
        using var t = new TestHost();
        // German formatting writes a decimal comma, so an id that followed the current culture
        // would fail here.
        using var culture = new CultureScope("de-DE");
        // The id has two decimals for the position and five for the rotation: -0.126 becomes
        // -0.13, and a yaw of 90 degrees gives sin 45° = cos 45° = 0.70711.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        var fixedObject = Place("stand", new Vector3(x, y, z), rotation, id: "");

        Assert.Equal(expected, fixedObject.uniqueId);
        Assert.Equal(Util.Fnv1a32(expected), fixedObject.Hash);
        Assert.Same(fixedObject, UniversalStaticGameObject.ById(expected));
        Assert.Same(fixedObject, UniversalStaticGameObject.ByHash(fixedObject.Hash));
    }

    [Theory]
    // the two ids (the second pair shares its FNV-1a hash), the error written, which of the two is destroyed
    [InlineData("bus_stop_1", "bus_stop_1", "Duplicate uniqueId found: bus_stop_1", "second")]
    [InlineData("bus_stop_1", "bus_stop_1", "Duplicate uniqueId found: bus_stop_1", "first")]
    [InlineData("stand_1479599", "stand_1662382", "UniversalStaticGameObject hash clash: stand_1662382 and stand_1479599", "second")]
    [InlineData("stand_1479599", "stand_1662382", "UniversalStaticGameObject hash clash: stand_1662382 and stand_1479599", "first")]
    public void AContestedIdOrHashStaysWithTheFirstObjectUntilThatOneIsDestroyed(
        string firstId, string secondId, string error, string destroyed)
    {
        using var t = new TestHost();
        t.Errors.Expect(error);
        using var log = new LogCapture();
        var first = Place("first", Vector3.Zero, Quaternion.Identity, firstId);
        var second = Place("second", Vector3.One, Quaternion.Identity, secondId);
        // Confirms the premise of the last two rows: the ids differ but their hashes are equal.
        Assert.Equal(Util.Fnv1a32(firstId), Util.Fnv1a32(secondId));
        Assert.Single(log.Containing(error));
        Assert.Same(first, UniversalStaticGameObject.ById(firstId));
        Assert.Same(first, UniversalStaticGameObject.ByHash(first.Hash));

        GameObject.Destroy((destroyed == "first" ? first : second).GameObject);
        t.Step();

        if (destroyed == "second")
        {
            Assert.Same(first, UniversalStaticGameObject.ById(firstId));
            Assert.Same(first, UniversalStaticGameObject.ByHash(first.Hash));
            // With a shared id the entry still belongs to the first object. With a mere hash clash
            // the second had its own id entry, which goes when it is destroyed.
            Assert.Equal(firstId == secondId ? first : null, UniversalStaticGameObject.ById(secondId));
        }
        else
        {
            Assert.Null(UniversalStaticGameObject.ById(firstId));
            // The freed hash is not handed on: the second object is alive and has the same hash,
            // but is not found by it.
            Assert.Null(UniversalStaticGameObject.ByHash(first.Hash));
            // A clashing second object was registered by id only, and keeps that entry.
            Assert.Equal(firstId == secondId ? null : second, UniversalStaticGameObject.ById(secondId));
        }
        Assert.Null(UniversalStaticGameObject.ById(null));
    }

    /// <summary>
    /// The object is inactive while the component is added, so the id and pose are in place before
    /// activation registers it. Otherwise an empty id could be replaced by a pose id before the
    /// test sets its own.
    /// </summary>
    private static UniversalStaticGameObject Place(string name, Vector3 position, Quaternion rotation, string id)
    {
        var obj = new GameObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(false);
        var fixedObject = obj.AddComponent<UniversalStaticGameObject>();
        fixedObject.uniqueId = id;
        obj.SetActive(true);
        return fixedObject;
    }

    private sealed class TestSingleton : Singleton<TestSingleton>
    {
    }
}
