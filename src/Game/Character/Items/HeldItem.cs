using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Character.Items;

/// <summary>
/// A flat picture held up in the character's hands (a resource, a card): its sprite and size are set at run time,
/// its own animator takes it out and puts it in, and the hands can let go of it without losing their set weights.
/// Main thread.
/// </summary>
public sealed class HeldItem : CharacterEquippableItem
{
    public const string TakeOutState = "take_out";
    public const string PutInState = "put_in";

    /// <summary>A palm-sized picture is this much wider than the palm.</summary>
    public const float PalmFactor = 1.15f;

    public static readonly int StillParameter = Animator.StringToHash("still");

    public Animator? animator;
    public SpriteRenderer? picture;

    /// <summary>Size the picture after the holder's palm instead of the size asked.</summary>
    public bool palmSized;

    public float pictureScale = 1f;

    /// <summary>The normalized time at which the holder's animator starts its take-out.</summary>
    public float inHandFrom;

    private float[] savedPositionWeights = [];
    private float[] savedRotationWeights = [];
    private bool handsApplied;

    /// <summary>Whether the hands hold the picture; set by the item's user.</summary>
    public bool handsOn { get; set; }

    public bool PictureVisible
    {
        get => picture is not null && EngineObject.IsAlive(picture) && picture.Enabled;
        set
        {
            if (picture is not null && EngineObject.IsAlive(picture))
            {
                picture.Enabled = value;
            }
        }
    }

    /// <summary>Shows the sprite with its larger side measuring <paramref name="size"/>.</summary>
    public void SetPicture(Sprite? sprite, float size)
    {
        if (picture is null || !EngineObject.IsAlive(picture))
        {
            return;
        }

        picture.Sprite = sprite;
        var s = sprite is null ? 1f : MathF.Max(sprite.Size.X, sprite.Size.Y);
        var scale = size / MathF.Max(0.0001f, s);
        picture.Transform.LocalScale = new Vector3(scale);
    }

    public void Play(string state) => Play(state, 0f);

    public void Play(string state, float normalizedTime)
    {
        if (animator is not null && EngineObject.IsAlive(animator))
        {
            animator.Play(state, 0, normalizedTime);
        }
    }

    /// <summary>True while layer 0 is in that state and has not reached its end.</summary>
    public bool IsPlaying(string state)
    {
        if (animator is null || !EngineObject.IsAlive(animator))
        {
            return false;
        }

        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime < 1f;
    }

    public void TakeOut() => Play(TakeOutState);

    public bool IsTakingOut => IsPlaying(TakeOutState);

    public void SetStill(bool still)
    {
        if (animator is not null && EngineObject.IsAlive(animator))
        {
            animator.SetBool(StillParameter, still);
        }
    }

    /// <summary>The size the picture is held at: the palm's × 1.15 when palm-sized and the palm is known, else the size asked; times the picture scale.</summary>
    public float GetHoldSize(BaseCharacter? holder, float size)
    {
        if (palmSized && BodyAnchors.GetPalmSize(holder) is var palm and > 0f)
        {
            size = palm * PalmFactor;
        }

        return size * pictureScale;
    }

    protected override void Awake()
    {
        base.Awake();
        // A held picture turns with the hands, not toward the camera (a template copy does not carry the facing).
        if (picture is not null && EngineObject.IsAlive(picture))
        {
            picture.Facing = SpriteFacing.Fixed;
        }

        savedPositionWeights = new float[ikHelpers.Count];
        savedRotationWeights = new float[ikHelpers.Count];
        for (var i = 0; i < ikHelpers.Count; i++)
        {
            savedPositionWeights[i] = ikHelpers[i]?.positionWeight ?? 0f;
            savedRotationWeights[i] = ikHelpers[i]?.rotationWeight ?? 0f;
        }
    }

    protected override void LateUpdate()
    {
        if (handsOn != handsApplied)
        {
            handsApplied = handsOn;
            for (var i = 0; i < ikHelpers.Count && i < savedPositionWeights.Length; i++)
            {
                if (ikHelpers[i] is { } helper)
                {
                    helper.positionWeight = handsOn ? savedPositionWeights[i] : 0f;
                    helper.rotationWeight = handsOn ? savedRotationWeights[i] : 0f;
                }
            }
        }

        base.LateUpdate();
    }
}
