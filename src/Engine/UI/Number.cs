using System.Globalization;

namespace BubbleBazaar.Engine;

/// <summary>Number formatting for labels, culture-independent ("00" pads to two digits, "0" is plain).</summary>
public static class Number
{
    public static string Format(int value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
    public static string Format(float value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
