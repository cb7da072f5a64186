/*
 * Pins down the text that the GLobal number and duration formatters give, including values near a
 * change of unit. The three truncating number formats differ in how large a number must be before
 * it is shortened. Of the duration formats, TimeFormat writes clock style, while the other two
 * write unit letters and leave out zero parts.
 */
namespace Shell.Tests.App;

public class GLobalFormatTests
{
    /// <summary>
    /// The unit is chosen before rounding: 999999 is below a million, so 999.999 is rounded to
    /// 1000.00K and not turned into 1.00M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1.00K")]
    [InlineData(1500, "1.50K")]
    [InlineData(999999, "1000.00K")]
    [InlineData(2400000, "2.40M")]
    [InlineData(3000000000, "3.00B")]
    public void NumFormat_3_writes_two_decimals(long num, string expected) => Assert.Equal(expected, GLobal.NumFormat_3(num));

    /// <summary>
    /// Up to five digits stay in front of the unit: 99999999 gives 99999K, while 123456789 would
    /// need six and moves on to 123M.
    /// </summary>
    [Theory]
    [InlineData(99999, "99999")]
    [InlineData(123456, "123K")]
    [InlineData(99999999, "99999K")]
    [InlineData(123456789, "123M")]
    [InlineData(99999999999, "99999M")]
    [InlineData(123456789012, "123B")]
    [InlineData(-123456, "-123456")]
    public void NumFormat_2_truncates(long num, string expected) => Assert.Equal(expected, GLobal.NumFormat_2(num));

    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(123456, "123K")]
    [InlineData(12345678, "12M")]
    [InlineData(12345678901, "12B")]
    public void NumFormat_truncates(long num, string expected) => Assert.Equal(expected, GLobal.NumFormat(num));

    [Theory]
    [InlineData(123456, "123456")]
    [InlineData(9999999, "9999999")]
    [InlineData(123456789, "123M")]
    [InlineData(12345678901, "12B")]
    public void NumFormatRes_has_no_thousands_step(long num, string expected) => Assert.Equal(expected, GLobal.NumFormatRes(num));

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1. With toDay false the day goes into the hours, 24 + 1 = 25;
    /// with toDay true and less than a day, the day part is dropped. Fractions are cut, so 59.9
    /// gives 59.
    /// </summary>
    [Theory]
    [InlineData(3725f, false, true, "01:02:05")]
    [InlineData(3725f, false, false, "01:02")]
    [InlineData(90061f, true, false, "1d 01:01")]
    [InlineData(90061f, true, true, "1d 01:01:01")]
    [InlineData(90061f, false, true, "25:01:01")]
    [InlineData(360000f, false, false, "100:00")]
    [InlineData(0f, false, true, "00:00:00")]
    [InlineData(59.9f, false, true, "00:00:59")]
    [InlineData(-3725f, false, true, "-01:02:05")]
    [InlineData(3600f, true, false, "01:00")]
    public void TimeFormat_cases(float ts, bool toDay, bool needSec, string expected) =>
        Assert.Equal(expected, GLobal.TimeFormat(ts, toDay, needSec));

    [Theory]
    [InlineData(3725f, false, "01h02min05sec")]
    [InlineData(3600f, false, "01h")]
    [InlineData(65f, false, "01min05sec")]
    [InlineData(0.5f, false, "")]
    [InlineData(90061f, true, "1d01h01min01sec")]
    [InlineData(86400f, true, "1d")]
    [InlineData(90061f, false, "25h01min01sec")]
    [InlineData(-61f, false, "-01min01sec")]
    public void TimeFormat2_cases(float ts, bool toDay, string expected) => Assert.Equal(expected, GLobal.TimeFormat2(ts, toDay));

    /// <summary>
    /// Hours and days come in only above one whole unit: 3600 gives 60m and 86400 gives 24h, but
    /// 7200 gives 2h. The magnitude of int.MinValue, 2147483648, is one more than int can hold and
    /// equals 596523 * 3600 + 14 * 60 + 8.
    /// </summary>
    [Theory]
    [InlineData(86400, true, "24h")]
    [InlineData(86400, false, "24h")]
    [InlineData(3600, true, "60m")]
    [InlineData(90061, true, "1d1h1m1s")]
    [InlineData(90061, false, "25h1m1s")]
    [InlineData(-61, false, "-1m1s")]
    [InlineData(7200, false, "2h")]
    [InlineData(59, false, "59s")]
    [InlineData(0, false, "")]
    [InlineData(172800, true, "2d")]
    [InlineData(int.MinValue, false, "-596523h14m8s")]
    public void TimeFormat3_cases(int ts, bool toDay, string expected) => Assert.Equal(expected, GLobal.TimeFormat3(ts, toDay));

    [Fact]
    public void Formatters_share_a_builder_but_each_result_stands_alone()
    {
        // Both results are taken before either is checked, so a second call that altered the first
        // string would show.
        string a = GLobal.TimeFormat(3725f, false, true);
        string b = GLobal.TimeFormat3(61, false);
        Assert.Equal("01:02:05", a);
        Assert.Equal("1m1s", b);
    }

    [Fact]
    public void Constants()
    {
        Assert.Equal(1000, GLobal.Kilo);
        Assert.Equal(1000000, GLobal.Millon);
        Assert.Equal(1000000000, GLobal.Billon);
        Assert.Equal(new[] { 100, 400, 500, 1000 }, new[] { ZOrder.Dialog, ZOrder.Loading, ZOrder.Alert, ZOrder.Message });
    }
}
