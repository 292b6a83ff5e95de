using System.Globalization;

namespace Lumenhall.Engine;

/// <summary>The kind of a preference entry.</summary>
public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>One preference entry's value: an integer, a float or a text.</summary>
public readonly record struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public PreferenceKind Kind { get; }

    /// <summary>The value of an integer entry (0 otherwise).</summary>
    public int Int { get; }

    /// <summary>The value of a float entry (0 otherwise).</summary>
    public float Float { get; }

    /// <summary>The value of a text entry (null otherwise).</summary>
    public string? Text { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue OfText(string value) =>
        new(PreferenceKind.Text, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The value as text, numbers in the invariant culture and in their shortest form that
    /// reads back to the same number.</summary>
    public string ToInvariantString() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? string.Empty,
    };

    public override string ToString() => $"{Kind}:{ToInvariantString()}";
}
