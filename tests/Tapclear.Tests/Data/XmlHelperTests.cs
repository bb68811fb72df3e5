/*
 * Checks how two XML helpers, BaseXmlHelper and HelpXml, load documents and read typed attributes.
 * The loading tests put UTF-8 bytes into ResourceStore under a path, open a LogCapture before the
 * first load, then judge the helpers by what they return and what was logged. The attribute test
 * needs no resource: it parses a one-element document and turns the value read into text, so that
 * one table of rows covers every reader type.
 */
using System.Numerics;
using System.Text;
using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tests.Data;

public class XmlHelperTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every theory row as well as
    /// every fact.
    /// </summary>
    public XmlHelperTests() => TestContent.Use(TestContent.NewTempDir());

    /// <summary>
    /// The text goes into the tag as it stands, so it must already be valid XML: "a=\"42\"" gives
    /// &lt;n a="42" /&gt;, and an empty string gives an element without attributes.
    /// </summary>
    private static XmlNode Node(string attributes) =>
        BaseXmlHelper.Parse("<n " + attributes + " />", "test")!.DocumentElement!;

    [Theory]
    [InlineData("<!DOCTYPE n [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><n>&e;</n>")]
    [InlineData("<!DOCTYPE n [<!ENTITY a \"aaaa\"><!ENTITY b \"&a;&a;&a;\">]><n>&b;</n>")]
    [InlineData("<n><unclosed></n>")]
    [InlineData("not xml")]
    public void DocumentsWithDtdsOrBrokenTextAreLoggedAndGiveNothing(string text)
    {
        ResourceStore.AddMemory("String/Bad", Encoding.UTF8.GetBytes(text));
        using var log = new LogCapture();
        Assert.Null(BaseXmlHelper.LoadInResource("String/Bad"));
        Assert.Null(HelpXml.LoadInResource("String/Bad"));
        // Two loads, two errors: a helper that returned null without logging would leave the total
        // short.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void DocumentsLoadOnlyFromResources()
    {
        // The file exists and holds well-formed XML, so a null result for it comes from its
        // location, not its content.
        string file = Path.Combine(TestContent.NewTempDir(), "outside.xml");
        File.WriteAllText(file, "<n/>");
        ResourceStore.AddMemory("String/Good", Encoding.UTF8.GetBytes("<root><s key=\"1\">hi</s></root>"));
        using var log = new LogCapture();

        Assert.Equal("hi", BaseXmlHelper.LoadInResource("String/Good")!.SelectSingleNode("/root/s")!.InnerText);
        Assert.NotNull(HelpXml.Load("String/Good"));
        Assert.Null(HelpXml.Load(file));
        Assert.Null(HelpXml.Load("http://example.invalid/a.xml"));
        Assert.Null(BaseXmlHelper.LoadInResource("String/Missing"));
        // The cast picks the TextAsset overload; a bare null would fit the string one too.
        Assert.Null(BaseXmlHelper.LoadInResource((TextAsset?)null));
        Assert.Contains(log.Lines, l => l.Text == "Invalid xml Path : String/Missing");
        Assert.Contains(log.Lines, l => l.Text == "Invalid xmlData");
        Assert.Contains(log.Lines, l => l.Text == "[xml] Invalid xml Path : " + file);
    }

    // reader, attribute text (null = absent), result, value
    [Theory]
    [InlineData("base int", " 12 ", true, "12")]
    [InlineData("base int", "x", false, "-1")]
    [InlineData("base int", null, false, "-1")]
    [InlineData("base double", "INF", true, "Infinity")]
    [InlineData("base double", "2.5", true, "2.5")]
    [InlineData("base double", "two", false, "-1")]
    [InlineData("base bool", "true", true, "True")]
    [InlineData("base bool", "TRUE", false, "False")]
    [InlineData("base bool", null, false, "False")]
    [InlineData("help int", "", true, "-1")]
    [InlineData("help int", "42", true, "42")]
    [InlineData("help int", "4x", false, "-1")]
    [InlineData("help float", "0.5", true, "0.5")]
    [InlineData("help bool", "TRUE", true, "True")]
    [InlineData("help bool", "0", true, "False")]
    [InlineData("help bool", "yes", false, "False")]
    [InlineData("help vector", "1.5,2,-3", true, "<1.5, 2, -3>")]
    [InlineData("help vector", "1,2", false, "<0, 0, 0>")]
    [InlineData("help colour", "10,20,30", true, "10,20,30,255")]
    [InlineData("help colour", null, false, "255,255,255,255")]
    [InlineData("text", "abc", true, "abc")]
    [InlineData("text", null, false, "")]
    public void AttributeReaders(string reader, string? text, bool expectedResult, string expectedValue)
    {
        // A null text leaves the attribute out, while "" writes a="", which "help int" accepts
        // with the value -1.
        XmlNode node = Node(text == null ? "" : "a=\"" + text + "\"");
        bool result;
        string value;
        // The type of the out variable selects the GetValue overload. All cases share one scope,
        // hence the differing variable names.
        switch (reader)
        {
            // Invariant formatting keeps the expected text the same on any machine, such as 2.5
            // and not 2,5.
            case "base int": result = BaseXmlHelper.GetValue(node, "a", out int i); value = i.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            case "base double": result = BaseXmlHelper.GetValue(node, "a", out double d); value = d.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            case "base bool": result = BaseXmlHelper.GetValue(node, "a", out bool b); value = b.ToString(); break;
            case "help int": result = HelpXml.GetValue(node, "a", out int hi); value = hi.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            case "help float": result = HelpXml.GetValue(node, "a", out float f); value = f.ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            case "help bool": result = HelpXml.GetValue(node, "a", out bool hb); value = hb.ToString(); break;
            case "help vector": result = HelpXml.GetValue(node, "a", out Vector3 v); value = v.ToString("G", System.Globalization.CultureInfo.InvariantCulture); break;
            case "help colour": result = HelpXml.GetValue(node, "a", out Color32 c); value = $"{c.R},{c.G},{c.B},{c.A}"; break;
            // Takes the "text" rows; a new reader name needs its own case or it is read as a
            // string.
            default: result = BaseXmlHelper.GetValue(node, "a", out string s); value = s; break;
        }
        // Comparing the pair also fixes what a failed read leaves behind: "4x" through "help int"
        // must give false and -1.
        Assert.Equal((expectedResult, expectedValue), (result, value));
    }
}
