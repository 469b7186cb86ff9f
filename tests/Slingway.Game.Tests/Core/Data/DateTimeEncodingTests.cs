/*
 * Pins the comma-separated text form of a date and time: encoding writes six unpadded numbers down
 * to the second, and decoding takes back only text of exactly that shape that names a real moment.
 */
using Slingway.Game.Core.Data;

namespace Slingway.Game.Tests.Core.Data;

public class DateTimeEncodingTests
{
    [Fact]
    public void Encode_UsesSixUnpaddedFields_AndDropsFractions()
    {
        var time = new DateTime(2021, 3, 7, 14, 5, 9, 750, DateTimeKind.Local);
        Assert.Equal("2021,3,7,14,5,9", DateTimeEncoding.Encode(time));
    }

    [Theory]
    [InlineData("2021,3,7,14,5,9", true)]
    [InlineData("1,1,1,0,0,0", true)]
    [InlineData("2024,2,29,23,59,59", true)]
    [InlineData("2021,2,30,10,0,0", false)] // impossible date
    [InlineData("2021,3,7,14,5", false)] // five fields
    [InlineData("2021,3,7,14,5,9,1", false)] // seven fields
    [InlineData("a,b,c,d,e,f", false)]
    [InlineData("2021,3,7,24,0,0", false)]
    [InlineData("2021, 3,7,14,5,9", false)]
    [InlineData("2021,3,7,14,5,", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TryDecode_AcceptsOnlySixFieldsOfARealDateTime(string? text, bool valid)
    {
        Assert.Equal(valid, DateTimeEncoding.TryDecode(text, out var time));
        // Accepted text must also encode back to itself, so no second spelling of the same moment
        // gets through. For rejected text the out value is left unchecked.
        if (valid)
            Assert.Equal(text, DateTimeEncoding.Encode(time));
    }
}
