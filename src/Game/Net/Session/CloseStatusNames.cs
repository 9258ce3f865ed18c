namespace Game.Net.Session;

/// <summary>The close statuses the account connection knows, and their names.</summary>
public static class CloseStatusNames
{
    /// <summary>Stands in for any status not in the list.</summary>
    public const int Unknown = 65534;

    /// <summary>The name of a known status; "Unknown" for any other.</summary>
    public static string NameOf(int code) => code switch
    {
        1000 => "Normal",
        1001 => "Away",
        1002 => "ProtocolError",
        1003 => "UnsupportedData",
        1004 => "Undefined",
        1005 => "NoStatus",
        1006 => "Abnormal",
        1007 => "InvalidData",
        1008 => "PolicyViolation",
        1009 => "TooBig",
        1010 => "MandatoryExtension",
        1011 => "ServerError",
        1015 => "TlsHandshakeFailure",
        _ => "Unknown",
    };

    /// <summary>Whether the status is one of the list (65534 included).</summary>
    public static bool IsKnown(int code) => code is (>= 1000 and <= 1011) or 1015 or Unknown;
}
