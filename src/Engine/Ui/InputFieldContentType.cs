namespace Engine.Ui;

/// <summary>What an input field accepts, and how it shows it.</summary>
public enum InputFieldContentType : byte
{
    /// <summary>Any character.</summary>
    Standard,

    /// <summary>Digits (Latin or Persian), with a minus sign first.</summary>
    Integer,

    /// <summary>As integer, with one decimal point (or the Persian decimal separator).</summary>
    Decimal,

    /// <summary>Letters and digits of any script.</summary>
    Alphanumeric,

    /// <summary>Letters, spaces, ZWNJ and apostrophes, each word starting with a capital in Latin script.</summary>
    Name,

    /// <summary>What an e-mail address may hold.</summary>
    Email,

    /// <summary>Any character, shown masked.</summary>
    Password,
}
