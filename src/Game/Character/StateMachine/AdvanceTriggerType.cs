namespace Morik.StateMachine;

/// <summary>Whom an <see cref="AdvanceTrigger"/> acts for.</summary>
public enum AdvanceTriggerType
{
    /// <summary>Any collider that passes.</summary>
    Anything = 0,

    /// <summary>Only the character this client controls.</summary>
    LocalCharacter = 1,
}
