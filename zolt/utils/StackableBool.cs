/*
 * Counts on and off requests in one integer and presents the result as a boolean. The + operator
 * returns a new struct with the counter moved by one, so a holder has to store the sum, as s +=
 * true does. Comparing, hashing and converting to numbers go through Value, which hides the
 * counter; only ToString shows it. Parsing is separate: it yields a plain bool from the two
 * literals and never restores a counter.
 */
using System.Globalization;

namespace Zolt;

/// <summary>
/// A boolean held by a counter, so independent holders can each switch it on and off: adding
/// true raises the counter, adding false lowers it, and the value is true while it is above zero.
/// Equality, ordering and hashing look at the value only, never at the counter.
/// </summary>
public readonly struct StackableBool : IComparable, IConvertible, IComparable<bool>, IComparable<StackableBool>, IEquatable<bool>, IEquatable<StackableBool>
{
    public const string TrueLiteral = "True";
    public const string FalseLiteral = "False";

    /// <summary>
    /// May be negative: from 0, adding false gives -1, and the next true only returns it to 0, so
    /// Value turns true at the second one.
    /// </summary>
    private readonly int stackableValue;

    private StackableBool(int counter) => stackableValue = counter;

    public bool Value => stackableValue > 0;

    /// <summary>
    /// Assigning a plain bool replaces the counter: with three holders on, s = false drops them
    /// all, while s += false leaves 2.
    /// </summary>
    public static implicit operator StackableBool(bool value) => new(value ? 1 : 0);

    public static implicit operator bool(StackableBool value) => value.Value;

    // Unbounded on purpose: a holder that releases more often than it took leaves a debt to repay.
    public static StackableBool operator +(StackableBool s, bool b) => new(unchecked(s.stackableValue + (b ? 1 : -1)));

    public static bool operator ==(StackableBool s, bool b) => s.Value == b;

    public static bool operator !=(StackableBool s, bool b) => s.Value != b;

    public static bool operator ==(StackableBool s, StackableBool t) => s.Value == t.Value;

    public static bool operator !=(StackableBool s, StackableBool t) => s.Value != t.Value;

    public override bool Equals(object? obj) => obj switch
    {
        bool b => Value == b,
        StackableBool s => Value == s.Value,
        _ => false,
    };

    public bool Equals(bool other) => Value == other;

    public bool Equals(StackableBool other) => Value == other.Value;

    /// <summary>
    /// Has to stay derived from Value like Equals: counters 1 and 3 are equal and so must share a
    /// hash.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// A counter of 2 gives True[2] and -1 gives False[-1], text that TryParse rejects.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", Value ? TrueLiteral : FalseLiteral, stackableValue);

    public string ToString(IFormatProvider? provider) => ToString();

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        bool b => CompareTo(b),
        StackableBool s => CompareTo(s.Value),
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Compare object must be {0} or {1}", nameof(Boolean), nameof(StackableBool))),
    };

    /// <summary>
    /// False sorts before true, so counters 1 and 3 compare as 0.
    /// </summary>
    public int CompareTo(bool other) => Value == other ? 0 : Value ? 1 : -1;

    public int CompareTo(StackableBool other) => CompareTo(other.Value);

    public static bool Parse(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return TryParse(value, out var result) ? result : throw new FormatException("Format_BadBoolean");
    }

    public static bool TryParse(string? value, out bool result)
    {
        result = false;
        if (value is null)
        {
            return false;
        }
        if (Match(value, out result))
        {
            return true;
        }
        // Second try without surrounding whitespace and nulls, so " true " is accepted; on failure
        // result is false.
        return Match(value.AsSpan().Trim(TrimmedCharacters), out result);
    }

    private static readonly char[] TrimmedCharacters = BuildTrimmed();

    private static char[] BuildTrimmed()
    {
        var list = new List<char> { '\0' };
        // The index is an int because a char would wrap from 65535 to 0 and the loop would never
        // end.
        for (var c = 0; c <= char.MaxValue; c++)
        {
            if (char.IsWhiteSpace((char)c))
            {
                list.Add((char)c);
            }
        }
        return [.. list];
    }

    /// <summary>
    /// The return value says whether the text was recognised, result what it means: "false" returns
    /// true with result false.
    /// </summary>
    private static bool Match(ReadOnlySpan<char> text, out bool result)
    {
        if (text.Equals(TrueLiteral, StringComparison.OrdinalIgnoreCase))
        {
            result = true;
            return true;
        }
        result = false;
        return text.Equals(FalseLiteral, StringComparison.OrdinalIgnoreCase);
    }

    public TypeCode GetTypeCode() => TypeCode.Boolean;

    bool IConvertible.ToBoolean(IFormatProvider? provider) => Value;

    /// <summary>
    /// Numbers come from Value, so a counter of 3 converts to 1 and a negative one to 0.
    /// </summary>
    byte IConvertible.ToByte(IFormatProvider? provider) => Value ? (byte)1 : (byte)0;

    sbyte IConvertible.ToSByte(IFormatProvider? provider) => Value ? (sbyte)1 : (sbyte)0;

    short IConvertible.ToInt16(IFormatProvider? provider) => Value ? (short)1 : (short)0;

    ushort IConvertible.ToUInt16(IFormatProvider? provider) => Value ? (ushort)1 : (ushort)0;

    int IConvertible.ToInt32(IFormatProvider? provider) => Value ? 1 : 0;

    uint IConvertible.ToUInt32(IFormatProvider? provider) => Value ? 1u : 0u;

    long IConvertible.ToInt64(IFormatProvider? provider) => Value ? 1L : 0L;

    ulong IConvertible.ToUInt64(IFormatProvider? provider) => Value ? 1UL : 0UL;

    float IConvertible.ToSingle(IFormatProvider? provider) => Value ? 1f : 0f;

    double IConvertible.ToDouble(IFormatProvider? provider) => Value ? 1d : 0d;

    decimal IConvertible.ToDecimal(IFormatProvider? provider) => Value ? 1m : 0m;

    char IConvertible.ToChar(IFormatProvider? provider) => throw CastError(nameof(Char));

    DateTime IConvertible.ToDateTime(IFormatProvider? provider) => throw CastError(nameof(DateTime));

    object IConvertible.ToType(Type conversionType, IFormatProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(conversionType);
        // Catches this type, object and the implemented interfaces, keeping the counter; without
        // it they would reach the exception below.
        if (conversionType.IsInstanceOfType(this))
        {
            return this;
        }
        // A type with a code of its own goes through the matching conversion above (so char and
        // dates fail with their own message); nothing else can hold a boolean.
        if (!conversionType.IsEnum && Type.GetTypeCode(conversionType) is not (TypeCode.Object or TypeCode.DBNull or TypeCode.Empty))
        {
            // ChangeType calls back into the matching method here, such as ToInt32 for int. For
            // enums and types without a code it would call ToType again and recurse endlessly,
            // hence the condition.
            return Convert.ChangeType(this, conversionType, provider);
        }
        throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Invalid cast from '{0}' to '{1}'.", typeof(StackableBool).FullName, conversionType.FullName));
    }

    private static InvalidCastException CastError(string target) =>
        new(string.Format(CultureInfo.InvariantCulture, "Cannot cast from {0} to {1}", nameof(Boolean), target));
}
