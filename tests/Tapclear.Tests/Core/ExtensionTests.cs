/*
 * Covers the lenient readers that turn text and XML into values. Bad input must give a fixed
 * fallback, not an exception, and a log capture shows which inputs are also reported as errors.
 * The fallback differs by reader: -1 for the signed integers, 0 for the unsigned and float ones,
 * false for bool and the empty text for XML.
 */
using System.Globalization;
using System.Xml;
using Tapclear.Core;

namespace Tapclear.Tests.Core;

public class ExtensionTests
{
    /// <summary>
    /// Null and empty text fall back silently, while unreadable text is logged. 2147483648 is one
    /// more than int.MaxValue, so it counts as unreadable. A real "-1" would look the same as the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData(null, -1, false)]
    [InlineData("", -1, false)]
    [InlineData("0", 0, false)]
    [InlineData("205", 205, false)]
    [InlineData("-7", -7, false)]
    [InlineData("abc", -1, true)]
    [InlineData("12.5", -1, true)]
    [InlineData("2147483648", -1, true)]
    public void ToIntReadsDecimalTextAndFallsBackToMinusOne(string? text, int expected, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, text.ToInt());
        Assert.Equal(logs, log.Errors.Any(l => l.StartsWith("[Extension] ToInt", StringComparison.Ordinal)));
    }

    [Fact]
    public void OtherReadersFallBackWithoutThrowing()
    {
        using var log = new LogCapture();
        Assert.Equal(0u, ((string?)null).ToUInt());
        Assert.Equal(4_000_000_000u, "4000000000".ToUInt());
        Assert.Equal(0u, "-1".ToUInt());
        Assert.Equal(-1L, "".Tolong());
        Assert.Equal(9_999_999_999L, "9999999999".Tolong());
        Assert.Equal(-1L, "x1".Tolong());
        Assert.Equal(0f, "".ToFloat());
        Assert.Equal(0f, "1,5,".ToFloat());
        // The count is a total over the eight reads above, so a reader that starts or stops
        // logging a fallback changes it.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void ToFloatUsesTheInvariantCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal separator and the point for grouping, so a reader
            // bound to the current culture would not get 1.5 from "1.5".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(1.5f, "1.5".ToFloat());
            Assert.Equal(-0.25f, "-0.25".ToFloat());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Matching is by exact text: "True", which is what bool.ToString() writes, is not among the
    /// known forms and is read as false with an error.
    /// </summary>
    [Theory]
    [InlineData("1", true, false)]
    [InlineData("true", true, false)]
    [InlineData("TRUE", true, false)]
    [InlineData("0", false, false)]
    [InlineData("false", false, false)]
    [InlineData("FALSE", false, false)]
    [InlineData("True", false, true)]
    [InlineData("yes", false, true)]
    [InlineData(null, false, true)]
    public void ToBoolKnowsSixTextsAndLogsTheRest(string? text, bool expected, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, text.ToBool());
        if (logs)
            Assert.Equal("[logic] Invalid string ToBool!! : " + text, Assert.Single(log.Errors));
        else
            Assert.Empty(log.Lines);
    }

    [Fact]
    public void XmlReadersGiveTheEmptyTextForAnythingMissing()
    {
        var doc = new XmlDocument();
        doc.LoadXml("<root><ret code=\"1\">ok</ret><empty/><user name=\"kim\"><level>12</level></user></root>");
        XmlNode? user = doc.SelectSingleNode("/root/user");

        Assert.Equal("ok", doc.GetInnerValue("/root/ret"));
        Assert.Equal("", doc.GetInnerValue("/root/missing"));
        Assert.Equal("", doc.GetInnerValue("/root/empty"));
        Assert.Equal("1", doc.GetAttrValue("/root/ret", "code"));
        Assert.Equal("", doc.GetAttrValue("/root/ret", "nothing"));
        Assert.Equal("", doc.GetAttrValue("/root/missing", "code"));
        Assert.Equal("kim", user.GetAttrValue("name"));
        Assert.Equal("", user.GetAttrValue("age"));
        Assert.Equal("12", user.GetInnerValue("level"));
        Assert.Equal("", user.GetInnerValue("coin"));
        Assert.Equal("", ((XmlNode?)null).GetInnerValue("level"));

        // The capture starts only here, so the single error belongs to the malformed XPath, which
        // is reported instead of thrown.
        using var log = new LogCapture();
        Assert.Equal("", doc.GetInnerValue("/root/[bad"));
        Assert.Single(log.Errors);
    }
}
