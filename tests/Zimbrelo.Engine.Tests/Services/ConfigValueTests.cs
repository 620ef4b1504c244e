/*
 * Checks that a ConfigValue keeps its text unchanged and reads it as boolean, long or double,
 * falling back to false or zero where the text does not fit.
 */
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.Tests.Services;

public sealed class ConfigValueTests
{
    /// <summary>
    /// Each form is judged separately: "2.5" is a double but no long, and twenty nines overflow a
    /// long, giving 0, yet read as 1e20.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0L, 0.0)]
    [InlineData("True", true, 0L, 0.0)]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData("on", true, 0L, 0.0)]
    [InlineData("false", false, 0L, 0.0)]
    [InlineData("", false, 0L, 0.0)]
    [InlineData(" 42 ", false, 42L, 42.0)]
    [InlineData("-7", false, -7L, -7.0)]
    [InlineData("2.5", false, 0L, 2.5)]
    [InlineData("1,5", false, 0L, 0.0)]
    [InlineData("99999999999999999999", false, 0L, 1e20)]
    public void Values_read_in_every_form_without_throwing(string text, bool asBool, long asLong, double asDouble)
    {
        var v = new ConfigValue(text, ConfigValueSource.Remote);
        Assert.Equal(text, v.StringValue);
        Assert.Equal(asBool, v.BooleanValue);
        Assert.Equal(asLong, v.LongValue);
        Assert.Equal(asDouble, v.DoubleValue);
    }
}
