/*
 * Checks the string extensions that wrap text in colour or bold tags: the text goes in untouched,
 * so a {0} placeholder survives, and null gives an empty pair of tags.
 */
namespace ZT.Tests.Common;

public class StringColorExtensionTests
{
    [Theory]
    [InlineData("brown", "a", "<color=#a52a2aff>a</color>")]
    [InlineData("green", "Saving settings: {0}", "<color=#008000ff>Saving settings: {0}</color>")]
    [InlineData("red", null, "<color=#ff0000ff></color>")]
    [InlineData("bold", "x", "<b>x</b>")]
    public void Wraps_in_the_tags(string which, string text, string expected)
    {
        string actual = which switch
        {
            "brown" => text.ToBrown(),
            "green" => text.ToGreen(),
            "red" => text.ToRed(),
            _ => text.ToBold(),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// ToBold runs first, so the colour added afterwards encloses it.
    /// </summary>
    [Fact]
    public void Red_of_bold_nests_colour_outside_bold() =>
        Assert.Equal("<color=#ff0000ff><b>e</b></color>", "e".ToBold().ToRed());
}
