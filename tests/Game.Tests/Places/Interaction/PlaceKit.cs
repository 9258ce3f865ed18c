using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Core;
using Game.Data.Records;
using Game.Places;
using Game.Places.Slots;
using Game.Tests.Character;
using Game.Ui.Framework;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Places.Interaction;

/// <summary>A headless scene with the interaction handler and its slot, a toast, characters with bodies, and places.</summary>
internal sealed class PlaceKit : IDisposable
{
    public PlaceKit()
    {
        Characters = new CharacterKit();
        var hud = new GameObject("HUD");
        Handler = hud.AddComponent<InteractionHandler>();
        var pages = new GameObject("Pages");
        Handler.interactionPageBaseContainer = pages.Transform;
        var slotObject = new GameObject("Slot");
        Slot = slotObject.AddComponent<UIGeneralInteractionSlot>();
        // Server and the toast list come from initializers, which run before the constructor body,
        // so both are ready here.
        Slot.Server = Server;
        Handler.uIGeneralInteractionSlot = Slot;
        // Hidden after the component is added and wired, so a test that later finds the slot
        // active knows that an offer showed it.
        slotObject.SetActive(false);
        new GameObject("Toast").AddComponent<UIToast>();
        // The event is static and outlives the kit; Dispose has to take this handler off again, or
        // toasts of later tests would still land in this list.
        UIToast.AnyShown += toasts.Add;
    }

    private readonly List<string> toasts = new();

    public CharacterKit Characters { get; }

    public InteractionHandler Handler { get; }

    public UIGeneralInteractionSlot Slot { get; }

    public FakePlaceServer Server { get; } = new();

    public RecordingMessenger Messages { get; } = new();

    public IReadOnlyList<string> Toasts => toasts;

    /// <summary>A character with a body a trigger can see; the local one is the world's local character.</summary>
    public (RootCharacter Character, Collider Body) Person(NetPlayer? owner = null, bool local = false)
    {
        var character = Characters.Person(owner);
        // Kinematic, so gravity and collisions do not move the character and it stays where the
        // test puts it.
        character.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var body = character.GameObject.AddComponent<CapsuleCollider>();
        if (local)
        {
            Characters.World.LocalCharacter = character;
        }

        // Characters.Person may already have put the character in the world; the check keeps it
        // from being registered twice.
        if (!Characters.World.Characters.Contains(character))
        {
            Characters.World.RegisterCharacter(character);
        }

        return (character, body);
    }

    /// <summary>A place of type <typeparamref name="T"/> at <paramref name="at"/> with its identity, started.</summary>
    public T Place<T>(string name, Vector3 at) where T : InteractionBase, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<UniversalStaticGameObject>();
        var place = go.AddComponent<T>();
        // Set before the step below, so that anything the place sends while starting is recorded
        // too.
        place.Messenger = Messages;
        // One frame lets the new place start before the caller uses it.
        Characters.Test.Step();
        return place;
    }

    public void Step(double seconds = 0.25) => Characters.Test.Step(seconds);

    public void Dispose()
    {
        // Taken off before the characters are disposed, so nothing shown during that teardown is
        // recorded.
        UIToast.AnyShown -= toasts.Add;
        Characters.Dispose();
    }
}

/// <summary>Records what places send, as (through whom, call, target, place hash, key, value).</summary>
internal sealed class RecordingMessenger : IPlaceMessenger
{
    public List<(RootCharacter Via, string Call, byte Target, int Hash, object Key, object Value)> Sent { get; } = new();

    public void Send(RootCharacter via, string call, byte target, int placeHash, object key, object value) =>
        Sent.Add((via, call, target, placeHash, key, value));
}

/// <summary>A server whose answers the test gives: each request is kept with its callback until answered.</summary>
internal sealed class FakePlaceServer : IPlaceServer
{
    /// <summary>
    /// One line per logged request, in call order, such as "pay Stall 2". Craft lines leave out the
    /// worker, and BuyOvertime, ClaimSalary and ChangeNickname add no line, so counts do not cover
    /// them.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Gets the interaction's name and returns the reply: "" for paid, an error key for a refusal,
    /// null for a lost answer.
    /// </summary>
    public Func<string, string?> PayAnswer { get; set; } = _ => "";

    /// <summary>
    /// Answers both Craft and CraftWithGems; it runs anew for each request, so the default hands
    /// out a fresh object every time.
    /// </summary>
    public Func<TimedWorkAnswer?> CraftAnswer { get; set; } = () => new TimedWorkAnswer { duration = 10 };

    public Func<string?> CompleteAnswer { get; set; } = () => "";

    /// <summary>
    /// The callback of the latest spin, for the test to invoke when the answer should arrive. A
    /// further spin replaces it, and invoking it does not clear it.
    /// </summary>
    public Action<SpinResultData?>? PendingSpin { get; private set; }

    public Action<WheelViewData?>? PendingView { get; private set; }

    /// <summary>
    /// Logs first and then answers before returning, so the caller's callback has already run when
    /// the click that led here ends. The craft, overtime and mine requests work the same way.
    /// </summary>
    public void PayInteraction(string interaction, int amount, Action<string?> done)
    {
        Calls.Add($"pay {interaction} {amount}");
        done(PayAnswer(interaction));
    }

    public void Craft(string workshop, string build, string worker, bool withWorker, Action<TimedWorkAnswer?> done)
    {
        Calls.Add($"craft {workshop} {build}");
        done(CraftAnswer());
    }

    public void CraftWithGems(string workshop, string build, string worker, bool withWorker, Action<TimedWorkAnswer?> done)
    {
        Calls.Add($"craftWithGems {workshop} {build}");
        done(CraftAnswer());
    }

    public void CompleteCraft(string workshop, string build, Action<string?> done)
    {
        Calls.Add($"complete {workshop} {build}");
        done(CompleteAnswer());
    }

    public void MissingMaterialsPrice(string workshop, string build, Action<int?> done)
    {
        Calls.Add("missingPrice");
        done(7);
    }

    public void OvertimeOffer(string worker, Action<int?> done)
    {
        Calls.Add("overtimeOffer " + worker);
        done(3);
    }

    public void BuyOvertime(string worker, Action<string?> done) => done("");

    /// <summary>
    /// Unlike the other requests, the two wheel requests stay open: the callback is stored, so a
    /// test can look at the state while the answer is still under way.
    /// </summary>
    public void WheelView(string wheel, Action<WheelViewData?> done)
    {
        Calls.Add("wheelView " + wheel);
        PendingView = done;
    }

    public void WheelSpin(string wheel, Action<SpinResultData?> done)
    {
        Calls.Add("wheelSpin " + wheel);
        PendingSpin = done;
    }

    public void MineStart(string mine, Action<TimedWorkAnswer?> done)
    {
        Calls.Add("mineStart " + mine);
        done(new TimedWorkAnswer { duration = 20 });
    }

    public void MineCollect(string mine, Action<MineYieldAnswer?> done)
    {
        Calls.Add("mineCollect " + mine);
        done(new MineYieldAnswer { resource = "stone", count = 1 });
    }

    public void ClaimSalary(Action<SalaryAnswer?> done) => done(new SalaryAnswer { amount = 90 });

    public void ChangeNickname(string nickname, Action<string?> done) => done("");
}
