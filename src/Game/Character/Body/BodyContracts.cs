using System.Numerics;

namespace Game.Character.Body;

/// <summary>The procedural posing of a body (foot placement and the upper body's bend), on the model object. Main thread.</summary>
public interface IBodyPuppeteer
{
    /// <summary>How much the feet follow the ground (0..1); the states switch it on and off.</summary>
    float FootIKWeight { get; set; }

    /// <summary>The bend of the upper body, from the lean and the aim.</summary>
    Vector3 BodyBend { get; set; }

    /// <summary>How far the crouch lowers the pelvis (m); the feet stay where they stand and the knees bend.</summary>
    float PelvisDrop
    {
        get => 0f;
        set { }
    }

    /// <summary>The crouch's forward lean of the lowest spine bone (degrees), laid on with the puppeteer's own lean.</summary>
    float SpineLean
    {
        get => 0f;
        set { }
    }
}

/// <summary>The body's procedural animator (pictures, gestures): it may keep the head from looking and takes the IK arbiter. Main thread.</summary>
public interface IDynamicBodyAnimator
{
    /// <summary>The head must not look around now.</summary>
    bool BlocksLook { get; }

    /// <summary>The arbiter its hand requests go to.</summary>
    void UseArbiter(HandIKArbiter arbiter);
}
