/*
 * Checks that the static Preferences class forwards its calls to a PreferenceStore, and how it
 * picks one. Use sets the store shared by threads, while UseOnThisThread puts another in front of
 * it for the calling thread until the returned object is disposed. The alias Prefs is needed
 * because the class has the same name as its namespace.
 */
using Engine.Preferences;
using Engine.Tests.Diagnostics;
using Prefs = Engine.Preferences.Preferences;

namespace Engine.Tests.Preferences;

public sealed class PreferencesFacadeTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void StaticCallsGoToTheStoreInUse()
    {
        // The test keeps its own reference to the store, so calls through the static class can be
        // verified on the instance, and the other way round.
        var store = new PreferenceStore(temp.Combine("a.json"));
        Prefs.Use(store);
        Prefs.SetString("refreshToken", "r");
        Prefs.SetInt("settings_showFps", 1);
        Prefs.SetFloat("settings_fov", 70f);

        Assert.Same(store, Prefs.Current);
        Assert.Equal("r", store.GetString("refreshToken"));
        Assert.Equal(1, Prefs.GetInt("settings_showFps"));
        Assert.Equal(70f, Prefs.GetFloat("settings_fov"));
        Assert.True(Prefs.HasKey("refreshToken"));
        Prefs.DeleteKey("refreshToken");
        Assert.False(store.HasKey("refreshToken"));
        Assert.True(Prefs.Save());
        Assert.Equal(1, new PreferenceStore(temp.Combine("a.json")).GetInt("settings_showFps"));
        Prefs.DeleteAll();
        Assert.False(store.HasKey("settings_fov"));
    }

    [Fact]
    public void AThreadWithItsOwnStoreIsIndependentOfTheSharedOne()
    {
        var shared = new PreferenceStore(temp.Combine("shared.json"));
        var own = new PreferenceStore(temp.Combine("own.json"));
        Prefs.Use(shared);
        PreferenceStore? seenOnOtherThread = null;

        using (Prefs.UseOnThisThread(own))
        {
            Prefs.SetString("refreshToken", "second client");
            // The second thread starts while the override is active, so it would see "own" if the
            // override leaked beyond its thread.
            var other = new Thread(() => seenOnOtherThread = Prefs.Current);
            other.Start();
            Assert.True(other.Join(TimeSpan.FromSeconds(30)));
            Assert.Same(own, Prefs.Current);
        }

        Assert.Same(shared, seenOnOtherThread);
        // Leaving the using block brings the shared store back on this thread.
        Assert.Same(shared, Prefs.Current);
        Assert.Equal("second client", own.GetString("refreshToken"));
        Assert.False(shared.HasKey("refreshToken"));
    }
}
