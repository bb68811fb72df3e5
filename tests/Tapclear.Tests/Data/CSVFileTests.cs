/*
 * Pins how CSV text becomes rows of fields, that repeated loads add up, and how a level number
 * becomes a board file name.
 */
using Tapclear.Data;

namespace Tapclear.Tests.Data;

public class CSVFileTests
{
    public CSVFileTests() => TestContent.Use();

    // Rows are written as fields joined by "|" and rows joined by " ; ".
    [Theory]
    [InlineData("12,word", "12|word")]
    [InlineData("12,a\r\n13,b\r\n", "12|a ; 13|b")]
    [InlineData("12,a\n13,b\n", "12|a ; 13|b")]
    [InlineData("12,ab\rcd", "12|abcd")]
    [InlineData("12", "")]
    [InlineData("12,", "12|")]
    [InlineData("1,,3,", "1||3|")]
    [InlineData(" 7 ,x", " 7 |x")]
    [InlineData("+7,x", "+7|x")]
    [InlineData("0,zero\n-3,neg\nkey,name\n,empty\n4,ok", "4|ok")]
    [InlineData("5,\"a,b\"", "5|\"a|b\"")]
    [InlineData("\uFEFF1,first\n2,second", "1|first ; 2|second")]
    [InlineData("\uFEFFkey,name\n2,second", "2|second")]
    [InlineData("", "")]
    [InlineData("\n\n\r\n", "")]
    [InlineData("99999999999,big\n3,x", "3|x")]
    public void ParsesLinesIntoKeyedRows(string text, string expected)
    {
        // A row is kept only if it has a comma and its first field reads as a positive int: "0",
        // "-3", "key", an empty field and 99999999999, which overflows, are dropped. Quotes do not
        // protect a comma.
        var file = new CSVFile();
        file.Load(text);
        Assert.Equal(expected, string.Join(" ; ", file.Data.Select(r => string.Join("|", r))));
    }

    [Fact]
    public void RowsAppendToWhatIsHeld()
    {
        var file = new CSVFile();
        file.Load("1,a");
        file.Load("2,b");
        Assert.Equal(2, file.Data.Count);
    }

    [Theory]
    [InlineData(7, "Map/MapInfo_0007")]
    [InlineData(123, "Map/MapInfo_0123")]
    [InlineData(12345, "Map/MapInfo_12345")]
    public void BoardFileNamesKeepAtLeastFourDigits(int level, string expected)
    {
        // The number is padded to four digits and never cut: 7 gives 0007, 12345 stays whole.
        Assert.Equal(expected, CSVManager.GetMapFileName(level));
    }
}
