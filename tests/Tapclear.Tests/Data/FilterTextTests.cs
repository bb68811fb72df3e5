/*
 * Checks how a word list becomes a filter and how that filter finds and masks its words in a text.
 * Each test gets its filter through Load, which may register a list in the resource store and then
 * resets the shared FilterText instance. The store and the instance are static, so a test's set-up
 * must finish before it reads FilterText.Inst.
 */
using System.Text;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tests.Data;

public class FilterTextTests
{
    // Windows line ends, an empty line in the middle and at the end, a word holding the mask, a word in capitals.
    private const string Words = "\uFEFFbad\r\n\r\nab\r\nbc\n?x\nSCUM\n\n";

    private static FilterText Load(string? words)
    {
        TestContent.Use();
        if (words != null)
            ResourceStore.AddMemory(FilterText.FilterPath, Encoding.UTF8.GetBytes(words));
        // The reset follows the registration, so the instance read next is built with this list in
        // place; null registers none.
        FilterText.ResetInstance();
        return FilterText.Inst;
    }

    [Theory]
    [InlineData("This is BAD", true, "This is ???")]
    [InlineData("BaDbad!", true, "??????!")]
    [InlineData("abc", true, "??c")]
    [InlineData("Scummy", true, "????my")]
    [InlineData("İbad İ", true, "İ??? İ")]
    [InlineData("Nothing Here", false, "Nothing Here")]
    [InlineData("?x marks", false, "?x marks")]
    [InlineData("", false, "")]
    public void WordsAreFoundAndMasked(string text, bool has, string masked)
    {
        FilterText filter = Load(Words);

        // The words are expected in file order and lower-cased, without the empty lines and "?x".
        // Order matters for "abc": "ab" is masked first, giving "??c", where "bc" no longer
        // matches.
        Assert.Equal(new[] { "bad", "ab", "bc", "scum" }, filter.Words);
        Assert.Equal(has, filter.IsHasFilterText(text));
        Assert.Equal(masked, filter.ChangeFillterText(text));
    }

    [Fact]
    public void AMissingListIsLoggedOnceAndFiltersNothing()
    {
        using var log = new LogCapture();
        FilterText filter = Load(null);
        Assert.Same(filter, FilterText.Inst);

        Assert.True(filter.isLoad);
        Assert.False(filter.IsHasFilterText("bad"));
        Assert.Equal("bad", filter.ChangeFillterText("bad"));
        Assert.Equal(new[] { "[ExLocalization] FilterText Path Error : Filter/filter_words" }, log.Errors);
    }

    [Fact]
    public void TheShippedListHoldsOnlyUsableWords()
    {
        string text = File.ReadAllText(Path.Combine(RepoContent.Source, "Filter", "filter_words"), Encoding.UTF8);
        FilterText filter = Load(text);

        Assert.NotEmpty(filter.Words);
        Assert.All(filter.Words, w => Assert.Equal(w.ToLowerInvariant().Trim(), w));
        Assert.True(filter.IsHasFilterText("You " + filter.Words[0].ToUpperInvariant() + "!"));
        Assert.False(filter.IsHasFilterText("Hello, happy puzzler"));
    }
}
