using System.Numerics;
using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// The city's creatures: the networked template of the training dummy, and the dummy by the start, set up by the
/// world's first game when the world holds none and set up again a while after it was broken (<see cref="CityKeeper"/>).
/// Main thread.
/// </summary>
public sealed class CityCreatures : Behaviour
{
    public const string TemplateName = "Training dummy";

    /// <summary>How long a broken dummy stays gone before a new one stands there, seconds.</summary>
    public const float RespawnDelay = 20f;

    /// <summary>Where the dummy stands: on the pavement a few steps ahead of the start.</summary>
    public static readonly Vector3 DummyPoint = CityScene.StartPoint + new Vector3(0.4f, -1f, 9f);

    public NetworkObject Template { get; private set; } = null!;

    public static CityCreatures Build()
    {
        var net = CityKeeper.MakeTemplate(TemplateName, go => TrainingDummy.Dress(go));
        var creatures = new GameObject("City creatures").AddComponent<CityCreatures>();
        creatures.Template = net;
        CityKeeper.Keep(net, DummyPoint, RespawnDelay);
        return creatures;
    }
}
