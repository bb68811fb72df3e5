using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tests.Support;

/// <summary>
/// Labels measured with the shipped fonts' real metrics while this is in use, for tests that check that a text fits
/// its box in every language; the earlier metrics and English come back when it is disposed.
/// </summary>
public sealed class RealFonts : IDisposable
{
    private readonly ITextMeasurer? m_before = TextMetrics.Measurer;

    public RealFonts() => TextMetrics.Measurer = StbTextMeasurer.Shared;

    /// <summary>The nine languages of the string tables.</summary>
    public static IEnumerable<ExLocalization.Language> Languages =>
        Enum.GetValues<ExLocalization.Language>().Where(l => l >= 0 && l < ExLocalization.Language.Max);

    public void Dispose()
    {
        TextMetrics.Measurer = m_before;
        ExLocalization.Inst?.SetLanguage(ExLocalization.Language.English);
    }
}
