/*
 * Checks StackableBool, a boolean backed by a signed counter: adding true raises it by one, adding
 * false lowers it by one, and the value is true while it is above zero. Equality, hashing,
 * ordering and numeric conversion look only at that boolean, while the text form also shows the
 * counter. Parsing and conversion are checked for accepted input as well as for exact exception
 * messages.
 */
namespace Zolt.Tests.Utils;

public sealed class StackableBoolTests
{
    [Fact]
    public void CounterGoesBelowZeroAndTheValueFollowsIt()
    {
        StackableBool s = false;
        // The counter goes 0, 1, 2, 1 here. The steps below take it to 0, then -1, then back to 0,
        // which is still false: one true only cancels one false.
        s = s + true + true + false;
        Assert.True(s.Value);
        Assert.Equal("True[1]", s.ToString());
        s += false;
        Assert.False(s.Value);
        s += false;
        Assert.Equal("False[-1]", s.ToString());
        s += true;
        Assert.Equal("False[0]", s.ToString());
        Assert.Equal("True[2]", ((StackableBool)true + true).ToString());
        Assert.Equal("False[0]", default(StackableBool).ToString());
    }

    [Fact]
    public void EqualityAndHashLookAtTheValueNotTheCounter()
    {
        StackableBool one = true;
        // Counter 5 against 1, and -3 against 0 below: different counters with the same truth
        // value have to be equal and share a hash, also with a plain bool.
        var five = one + true + true + true + true;
        StackableBool zero = false;
        var minusThree = zero + false + false + false;
        Assert.True(one == five);
        Assert.True(zero == minusThree);
        Assert.True(one != zero);
        Assert.True(one == true);
        Assert.True(zero != true);
        Assert.Equal(one.GetHashCode(), five.GetHashCode());
        Assert.Equal(true.GetHashCode(), five.GetHashCode());
        Assert.True(five.Equals((object)true));
        Assert.True(minusThree.Equals((object)zero));
        // A number is not taken for a boolean, even when the counter is also 1.
        Assert.False(one.Equals((object)1));
        Assert.False(one.Equals(null));
    }

    [Fact]
    public void ComparesFalseBeforeTrueAndRejectsOtherTypes()
    {
        StackableBool no = false;
        StackableBool yes = true;
        Assert.Equal(-1, no.CompareTo(true));
        Assert.Equal(1, yes.CompareTo((object)no));
        Assert.Equal(0, yes.CompareTo((object)(yes + true)));
        // Null sorts before any value, so even false compares as greater.
        Assert.Equal(1, no.CompareTo(null));
        var error = Assert.Throws<ArgumentException>(() => no.CompareTo((object)3));
        Assert.Equal("Compare object must be Boolean or StackableBool", error.Message);
    }

    [Theory]
    [InlineData("true", true, true)]
    [InlineData("FALSE", true, false)]
    [InlineData("True", true, true)]
    [InlineData(" \tTrue\t ", true, true)]
    [InlineData("True\0\0", true, true)]
    [InlineData("\0 false \0", true, false)]
    [InlineData("yes", false, false)]
    [InlineData("1", false, false)]
    [InlineData("Tr ue", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void TryParseAcceptsTheLiteralsIgnoringCaseAndPadding(string? text, bool parsed, bool value)
    {
        Assert.Equal(parsed, StackableBool.TryParse(text, out var result));
        Assert.Equal(value, result);
    }

    [Fact]
    public void ParseFailsWithTheFixedMessages()
    {
        Assert.True(StackableBool.Parse(" TRUE "));
        // Parse tells bad text from missing text: the first is a FormatException whose message is
        // this literal key, the second an ArgumentNullException.
        Assert.Equal("Format_BadBoolean", Assert.Throws<FormatException>(() => StackableBool.Parse("maybe")).Message);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => StackableBool.Parse(null!)).ParamName);
    }

    [Fact]
    public void ConvertsToNumbersAsOneOrZeroAndRefusesCharAndDate()
    {
        // Typed as IConvertible so that Convert goes through the interface. The counter is 2,
        // which shows that numbers come from the truth value: 1, not 2.
        IConvertible yes = (StackableBool)true + true;
        IConvertible no = (StackableBool)false;
        Assert.Equal(TypeCode.Boolean, yes.GetTypeCode());
        Assert.Equal(1, Convert.ToInt32(yes));
        Assert.Equal((byte)0, Convert.ToByte(no));
        Assert.Equal(1UL, Convert.ToUInt64(yes));
        Assert.Equal(1.0, Convert.ToDouble(yes));
        Assert.Equal(0m, Convert.ToDecimal(no));
        Assert.True(Convert.ToBoolean(yes));
        Assert.Equal("Cannot cast from Boolean to Char", Assert.Throws<InvalidCastException>(() => Convert.ToChar(yes)).Message);
        Assert.Equal("Cannot cast from Boolean to DateTime", Assert.Throws<InvalidCastException>(() => Convert.ToDateTime(yes)).Message);
        Assert.Equal((short)1, Convert.ChangeType(yes, typeof(short)));
        // Text is the exception among the conversions: it keeps the counter.
        Assert.Equal("True[2]", Convert.ChangeType(yes, typeof(string)));
        Assert.Equal(1f, yes.ToType(typeof(float), null));
        Assert.Equal("Cannot cast from Boolean to Char", Assert.Throws<InvalidCastException>(() => yes.ToType(typeof(char), null)).Message);
        Assert.Equal("True[2]", yes.ToType(typeof(object), null).ToString());
        // Types without a conversion of their own, such as Guid or an enum, are refused with
        // InvalidCastException.
        Assert.Equal("Invalid cast from 'Zolt.StackableBool' to 'System.Guid'.", Assert.Throws<InvalidCastException>(() => Convert.ChangeType(yes, typeof(Guid))).Message);
        Assert.Throws<InvalidCastException>(() => Convert.ChangeType(yes, typeof(DayOfWeek)));
    }
}
