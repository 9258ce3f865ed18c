/*
 * Checks that a person's look follows the account rather than the network object id, using people
 * instantiated from the city's template as well as direct calls to CityWalker.LookFor, which falls
 * back to the id when the account is null or empty.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Content.City;
using Game.Content.Humanoid;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>How a player's person looks, from one start to the next and on every screen.</summary>
[Trait("Group", "city")]
public sealed class CityLookTests
{
    /// <summary>A person of <paramref name="account"/> made from the city's template under object id <paramref name="id"/>.</summary>
    private static HumanoidLook Spawned(CityScene city, TestHostStep step, string account, uint id)
    {
        // The id also shifts the spawn along X by its remainder modulo 7, so ids 12, 13 and 40001
        // stand 5, 6 and 3 units from the start point instead of inside one another.
        var go = GameObject.Instantiate(city.CharacterTemplate.GameObject, CityScene.StartPoint + new Vector3(id % 7, 0, 0), Quaternion.Identity);
        var net = go.GetComponent<NetworkObject>()!;
        net.NetworkId = id;
        net.Owner = new NetPlayer { PlayerId = id, AccountId = account };
        // Id and owner are set before this frame and the figure is read only after it, so the
        // account is in place for the look being compared.
        step();
        return go.GetComponent<CityWalker>()!.Figure!.Look;
    }

    private delegate void TestHostStep();

    [Fact]
    public void OneAccountLooksTheSameWhateverItsObjectIdAndAccountsDiffer()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var first = Spawned(city, () => host.Step(1.0 / 30), "account-7f3a", 12);
            var again = Spawned(city, () => host.Step(1.0 / 30), "account-7f3a", 13);
            var later = Spawned(city, () => host.Step(1.0 / 30), "account-7f3a", 40_001);

            Assert.Equal(first, again);
            Assert.Equal(first, later);
            Assert.Equal(first, CityWalker.LookFor("account-7f3a", 999));
        }
    }

    [Fact]
    public void AccountsAreSpreadOverEveryLookAndOneWithoutAnAccountTakesItsObjectId()
    {
        // The 60 accounts share object id 1, so variety can come only from the account text.
        var looks = Enumerable.Range(0, 60).Select(i => CityWalker.LookFor("acc-" + i, 1)).Distinct().Count();

        Assert.Equal(HumanoidLook.All.Count, looks);
        Assert.Equal(HumanoidLook.All[1], CityWalker.LookFor(null, 4));
        Assert.Equal(HumanoidLook.All[2], CityWalker.LookFor("", 5));
    }
}
