using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Contracts;
using Game.Core;

namespace Game.Character;

/// <summary>The body model the root builds from the character record.</summary>
public sealed partial class RootCharacter
{
    /// <summary>Rebuilds the body for another character record and tells the other clients.</summary>
    public void SwitchCharacter(Game.Data.CharacterData_v2? data)
    {
        CharacterData = data;
        BuildBody();
        infoPointUI?.SetRecord(data);
        NetworkObject?.SendRpc(BindCharacterCall, data?.name ?? string.Empty);
    }

    /// <summary>Destroys the old body and builds the one of the current record under "charPoint".</summary>
    private void BuildBody()
    {
        if (KeepsAdoptedBody())
        {
            return;
        }

        adoptedBody = false;
        if (body is not null && EngineObject.IsAlive(body))
        {
            GameObject.Destroy(body.GameObject);
        }

        body = null;
        outfit = null;
        if (CharacterData is not { } record || string.IsNullOrEmpty(record.characterResourceAddress))
        {
            return;
        }

        if (Assets.Load<GameObject>(record.characterResourceAddress) is not { } template)
        {
            return;
        }

        var model = GameObject.Instantiate(template, charPoint ?? Transform);
        var rotation = NetworkObject?.GetParam(CharacterRotationParam, false) is { IsDefault: false } p ? p.Quaternion : Quaternion.Identity;
        model.Transform.Rotation = rotation;
        bodyLocalPosition = model.Transform.LocalPosition;
        bodyLocalScale = model.Transform.LocalScale;
        if (model.GetComponent<Animator>() is { } animator)
        {
            if (record.animatorAvatar is { } avatar)
            {
                animator.Avatar = avatar;
            }

            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        }

        // Only the player's own body decides its behaviour; copies follow what the owner's parameters say.
        if (IsOwner() && Game.Core.Shared.ShareResource.IfPresent?.characterStateMachineClip is { } clip)
        {
            var director = model.GetComponent<Morik.StateMachine.StateMachineDirector>() ?? model.AddComponent<Morik.StateMachine.StateMachineDirector>();
            director.clip = clip;
        }

        body = model.GetComponent<BaseCharacter>() ?? model.AddComponent<BaseCharacter>();
        body.data = record;
        infoPointUI?.SetRecord(record);
        outfit = outfitFactory?.Create(model.Transform, model.GetComponent<Animator>(), record, this);
        DressBody();
    }
}
