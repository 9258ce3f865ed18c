/*
 * Checks the per-host service store, where a value sits in a slot found by its type or by a
 * ServiceKey. A key holds no value itself: key.Value goes to the host of the current thread, so
 * the same key can give different values on different threads. The tests compare by reference to
 * show which slot a value came from.
 */
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class HostServicesTests
{
    private sealed class Service;

    [Fact]
    public void ValuesAreFoundByTypeAndByKeyWithoutMixingSlots()
    {
        using var host = new EngineHost(new ManualClock());
        var byType = new Service();
        var keyA = new ServiceKey<Service>("a");
        var keyB = new ServiceKey<Service>("b");
        var a = new Service();

        host.Services.Set(byType);
        host.Services.Set(keyA, a);

        Assert.Same(byType, host.Services.Get<Service>());
        Assert.Same(a, host.Services.Get(keyA));
        Assert.Same(a, keyA.Value);
        Assert.Null(host.Services.Get(keyB));
        // Arguments are evaluated from left to right, so GetOrCreate fills the empty slot before
        // keyB.Value reads it. That makes three values: one by type and two by key.
        Assert.Same(host.Services.Get(keyB) ?? keyB.GetOrCreate(() => new Service()), keyB.Value);
        Assert.Equal(3, host.Services.Count);

        // Setting null empties the slot by type and leaves the keyed values of the same type
        // alone.
        host.Services.Set<Service>(null);
        Assert.Null(host.Services.Get<Service>());
        Assert.Same(a, keyA.Value);
    }

    [Fact]
    public void RemoveWithAnExpectedValueLeavesAReplacementInPlace()
    {
        using var host = new EngineHost(new ManualClock());
        var old = new Service();
        var replacement = new Service();
        host.Services.Set(old);
        host.Services.Set(replacement);

        // Removes only if the slot still holds the given value, so an owner that has been replaced
        // cannot take out its successor.
        Assert.False(host.Services.Remove(old));
        Assert.Same(replacement, host.Services.Get<Service>());
        Assert.True(host.Services.Remove(replacement));
        Assert.Null(host.Services.Get<Service>());
        Assert.False(host.Services.Remove<Service>());
    }

    [Fact]
    public void GetOrAddMakesOnceAndRefusesANullFactoryResult()
    {
        using var host = new EngineHost(new ManualClock());
        var made = 0;
        var first = host.Services.GetOrAdd(() => { made++; return new Service(); });
        var second = host.Services.GetOrAdd(() => { made++; return new Service(); });

        Assert.Same(first, second);
        Assert.Equal(1, made);
        var key = new ServiceKey<Service>("empty");
        // A null result throws and stores nothing, so the slot still reads as empty afterwards.
        Assert.Throws<InvalidOperationException>(() => host.Services.GetOrAdd(key, () => null!));
        Assert.Null(host.Services.Get(key));
    }

    [Fact]
    public void EachHostKeepsItsOwnServicesAndAKeyWithoutAHostReadsNull()
    {
        var key = new ServiceKey<Service>("per host");
        Service? seenOnOther = null;
        Service? otherValue = null;
        using var host = new EngineHost(new ManualClock());
        key.Value = new Service();
        var audio = AudioEngine.ForHost(host);
        var render = RenderContext.For(host);

        Exception? failure = null;
        // A new thread starts without a host, which shows both cases: reading the key gives null
        // and writing throws, until the thread makes its own host.
        var thread = new Thread(() =>
        {
            try
            {
                Assert.Null(key.Value);
                Assert.Throws<InvalidOperationException>(() => key.Value = new Service());
                using var other = new EngineHost(new ManualClock());
                seenOnOther = key.Value;
                key.Value = otherValue = new Service();
                Assert.NotSame(audio, AudioEngine.ForHost(other));
                Assert.NotSame(render, RenderContext.For(other));
                AudioEngine.Detach(other);
            }
            catch (Exception e)
            {
                // Handed over to the test thread, since an exception or failed assertion leaving
                // this thread would end the process.
                failure = e;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));

        Assert.Null(failure);
        Assert.Null(seenOnOther);
        Assert.NotNull(otherValue);
        // The value set under the other host did not replace the one set here with the same key.
        Assert.NotSame(otherValue, key.Value);
        Assert.Same(audio, host.Services.Get<AudioEngine>());
        Assert.Same(render, RenderContext.For(host));
        AudioEngine.Detach(host);
        Assert.Null(host.Services.Get<AudioEngine>());
        Assert.Null(key.Get(null));
    }
}
