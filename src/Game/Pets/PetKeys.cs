using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Game.Character;
using Game.Character.Modules;
using Game.Character.Wearables;
using Game.Core.World;
using Game.Data;

namespace Game.Pets;

/// <summary>
/// The pet keys of the keyboard: O puts on the next pet of <see cref="Order"/> (none after the last, then the first
/// again) and Y asks the worn pet for its trick (the dragon breathes fire, the chameleon hunts). The choice is kept in
/// the character's worn items and published like any other worn item, so every client shows the same pet. Main thread.
/// </summary>
public sealed class PetKeys : Behaviour
{
    public const KeyCode CycleKey = KeyCode.O;
    public const KeyCode AskKey = KeyCode.Y;

    /// <summary>The pets in the order O puts them on.</summary>
    public IReadOnlyList<string> Order { get; set; } = [];

    protected override void Update()
    {
        if (WorldManager.Instance?.LocalCharacter is not { IsDestroyed: false } me)
        {
            return;
        }

        if (Input.GetKeyDown(CycleKey))
        {
            WearNext(me, Order);
        }

        if (Input.GetKeyDown(AskKey))
        {
            AskPet(me);
        }
    }

    /// <summary>The pet after <paramref name="current"/> in <paramref name="order"/>: the first after none, none after the last or an unknown one.</summary>
    public static string NextPet(IReadOnlyList<string> order, string current)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (string.IsNullOrEmpty(current))
        {
            return order.Count > 0 ? order[0] : string.Empty;
        }

        for (var i = 0; i < order.Count; i++)
        {
            if (string.Equals(order[i], current, StringComparison.Ordinal))
            {
                return i + 1 < order.Count ? order[i + 1] : string.Empty;
            }
        }

        return string.Empty;
    }

    /// <summary>Puts the next pet on the character and publishes its worn items; false without a record to keep it in.</summary>
    public static bool WearNext(RootCharacter me, IReadOnlyList<string> order)
    {
        ArgumentNullException.ThrowIfNull(me);
        if (!me.IsOwner() || me.CharacterData is not { } record)
        {
            return false;
        }

        var state = record.StateNode;
        if (!state.Has("prob") && me.outfitFactory is WearOutfitFactory factory)
        {
            // The character wore the default outfit, which its record does not list: it is written down first, or
            // the pet would be all it wears.
            var shown = factory.OwnWear(record);
            foreach (var slot in WearRig.SlotKeys)
            {
                var name = WearRig.SelectedWear(shown, slot);
                if (name.Length > 0)
                {
                    state.Child("prob").Child(slot).Child("selected").SetString(name);
                }
            }
        }

        var next = NextPet(order, WearRig.SelectedWear(state, WearRig.PetSlot));
        state.Child("prob").Child(WearRig.PetSlot).Child("selected").SetString(next);
        Log.Info($"[Pet] wearing {(next.Length > 0 ? next : "no pet")}.");
        me.PublishPayload();
        return true;
    }

    /// <summary>Asks the character's pet for its trick; false without a pet or when it has none to give now.</summary>
    public static bool AskPet(RootCharacter me)
    {
        ArgumentNullException.ThrowIfNull(me);
        return me.Modules.Count > PetChannelBehaviour.Index && me.Modules[PetChannelBehaviour.Index] is PetChannelBehaviour channel
            && channel.CurrentPet() is { } pet && pet.Ask();
    }
}
