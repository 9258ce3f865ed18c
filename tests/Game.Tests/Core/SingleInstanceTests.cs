using Engine;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class SingleInstanceTests
{
    public static TheoryData<string, Func<Component>> Instances => new()
    {
        { "EventManager", () => EventManager.Instance },
        { "SettingsManager", () => SettingsManager.Instance },
        { "ZYVEL_PROCESS", () => Util.Process! },
        { nameof(TestSingleton), () => TestSingleton.Instance },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void A_destroyed_instance_is_replaced_on_the_next_Instance_call(string objectName, Func<Component> instance)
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

    private sealed class TestSingleton : Singleton<TestSingleton>
    {
    }
}
