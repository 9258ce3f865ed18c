using System.Globalization;

namespace Protocol.Wire;

/// <summary>The URL marker that tells the server a client speaks this wire layer.</summary>
public static class WireUrl
{
    private static readonly string MarkerText = WireConstants.MarkerName + "=" + WireConstants.MarkerValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends "?p=2" to a URL without a query, "&amp;p=2" to one with a query.</summary>
    public static string AddMarker(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url + (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + MarkerText;
    }

    /// <summary>True when the query string (with or without its leading "?") carries the marker of this version.</summary>
    public static bool HasMarker(string? query)
    {
        if (string.IsNullOrEmpty(query))
        {
            return false;
        }

        foreach (var part in query.TrimStart('?').Split('&'))
        {
            if (part == MarkerText)
            {
                return true;
            }
        }

        return false;
    }
}
