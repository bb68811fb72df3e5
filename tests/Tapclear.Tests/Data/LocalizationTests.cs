/*
 * Checks how ExLocalization picks a language, and how labels, sprites and inputs show its strings.
 * Each test builds a Scene, which registers string files in memory, stores an optional saved
 * choice, sets the device culture and creates the language manager. The table-driven test steps a
 * frame to load, runs an optional action and compares language, text, saved preference and log;
 * the others follow a few components through several changes. Engine state and culture are global
 * to the tests, so each Scene must be disposed.
 */
using System.Globalization;
using System.Text;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Language = Tapclear.Core.ExLocalization.Language;

namespace Tapclear.Tests.Data;

public class LocalizationTests
{
    /// <summary>
    /// String files by language suffix; Scene registers just the ones a case names. The English one
    /// holds the odd entries: a repeated key, a placeholder index of 7, an unmatched brace, format
    /// parts and an escaped line break. German lacks most keys, and French and Korean have only
    /// 205.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["Eng"] = """
            <stringinfo>
              <string key="205" string="Lives: {0}" />
              <string key="12" string="First" />
              <string key="12" string="Second" />
              <string key="8" string="{7} apples" />
              <string key="9" string="lone { brace" />
              <string key="10" string="{0,3}|{1:00}|{{x}}" />
              <string key="11" string="two&#10;lines" />
            </stringinfo>
            """,
        ["Ger"] = """<stringinfo><string key="205" string="Leben: {0}" /><string key="12" string="Erste" /></stringinfo>""",
        ["Fre"] = """<stringinfo><string key="205" string="Vies : {0}" /></stringinfo>""",
        ["Kor"] = """<stringinfo><string key="205" string="하트: {0}" /></stringinfo>""",
    };

    /// <summary>
    /// One row of the language table. Files lists suffixes separated by spaces, Act runs after the
    /// first load, and a null Log means that no log line is checked.
    /// </summary>
    public sealed record Case(
        string Name, string? Saved, string Culture, string Files, string Key, object?[] Args,
        Action<ExLocalization>? Act, Language Language, string Text, string? Log = null)
    {
        /// <summary>
        /// Gives the runner a short case name in place of the record's list of members.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly object?[] Seven = { 7 };

    /// <summary>
    /// The order of choice is the saved name in its exact spelling, then the device culture, then
    /// English. A saved "German" without its file goes to English even on a French device with a
    /// French file. In the format row, {0,3} pads 7 to "  7" and {1:00} turns 5 into "05"; with no
    /// arguments, the padding stays as three spaces.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("saved German wins over the device", "German", "fr-FR", "Eng Ger Fre", "205", Seven, null, Language.German, "Leben: 7",
            "[ExLocalization] Saved Language : German"),
        new("saved name in other letter case falls to the device", "german", "fr-FR", "Eng Ger Fre", "205", Seven, null,
            Language.French, "Vies : 7", "[ExLocalization] System Language : French"),
        new("saved name of no language falls to the device", "Klingon", "ko-KR", "Eng Kor", "205", Seven, null, Language.Korean, "하트: 7"),
        new("device language without a table gives English", null, "zh-CN", "Eng Ger", "205", Seven, null, Language.English, "Lives: 7"),
        new("device language whose file is missing gives English", null, "de-DE", "Eng", "205", Seven, null, Language.English, "Lives: 7",
            "[ExLocalization] Invalid String File : String/StringInfo_Ger"),
        new("saved language whose file is missing gives English", "German", "fr-FR", "Eng Fre", "205", Seven, null, Language.English,
            "Lives: 7"),
        new("SetLanguage 9 changes nothing", null, "en-US", "Eng Ger", "205", Seven, l => l.SetLanguage((Language)9), Language.English,
            "Lives: 7", "[ExLocalization::CurrentLanguage] Set Fail! Invalid Language : 9"),
        new("SetLanguage -1 changes nothing", null, "en-US", "Eng Ger", "205", Seven, l => l.SetLanguage(Language.Invalid),
            Language.English, "Lives: 7", "[ExLocalization::CurrentLanguage] Set Fail! Invalid Language : Invalid"),
        new("SetLanguage to a language without a file changes nothing", null, "en-US", "Eng Ger", "205", Seven,
            l => l.SetLanguage(Language.Russian), Language.English, "Lives: 7",
            "[ExLocalization::CurrentLanguage] Invalid TextAsset : Russian"),
        new("SetLanguage to the current language only logs", null, "en-US", "Eng Ger", "205", Seven,
            l => l.SetLanguage(Language.English), Language.English, "Lives: 7",
            "[ExLocalization::CurrentLanguage] Language : English -> English"),
        new("arguments are formatted again after a language change", null, "en-US", "Eng Ger", "205", Seven,
            l => l.SetLanguage(Language.German), Language.German, "Leben: 7", "[ExLocalization::SetLanguage] Language German"),
        new("show-key switch shows every key", null, "en-US", "Eng Ger", "205", Seven, l => l.m_showKey = true, Language.English, "205"),
        new("duplicate keys keep the first entry", null, "en-US", "Eng", "12", Seven, null, Language.English, "First",
            "[xml] duplicate name : 12"),
        new("a key without an entry shows the key", null, "en-US", "Eng", "4242", Seven, null, Language.English, "4242"),
        new("a placeholder above {5} shows the raw text", null, "en-US", "Eng", "8", Seven, null, Language.English, "{7} apples"),
        new("a lone brace shows the raw text", null, "en-US", "Eng", "9", Seven, null, Language.English, "lone { brace"),
        new("width, format part and escaped braces", null, "en-US", "Eng", "10", new object?[] { 7, 5 }, null, Language.English,
            "  7|05|{x}"),
        new("absent arguments print as nothing", null, "en-US", "Eng", "10", Array.Empty<object?>(), null, Language.English, "   ||{x}"),
        new("a line break written as a character reference", null, "en-US", "Eng", "11", Seven, null, Language.English, "two\nlines"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LanguageChoiceAndLabelTexts(Case c)
    {
        // Opened before the scene, so log lines written while it is set up are captured too.
        using var log = new LogCapture();
        using var scene = new Scene(c.Files, c.Saved, c.Culture);
        UILabel label = scene.Label(c.Key, c.Args);
        Assert.Equal(c.Key, label.text); // until the first load

        // The first step loads the strings, so an action in the case meets a manager that already
        // has a language. The second step lets the outcome settle before the checks.
        scene.Host.StepFrame();
        c.Act?.Invoke(scene.Loc);
        scene.Host.StepFrame();

        Assert.Equal(c.Language, scene.Loc.CurrentLanguage);
        Assert.Equal(c.Text, label.text);
        // The language in use is also the one saved, even after a fallback: a saved "Klingon" on a
        // ko-KR device ends as Korean. The enum value indexes the table of saved names.
        Assert.Equal(ExLocalization.Language_PlayerPrefs[(int)c.Language], SecurityPlayerPrefs.GetString("Language", ""));
        if (c.Log != null)
            Assert.Contains(c.Log, log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void SpritesInputsUnboundLabelsAndArgumentArrays()
    {
        using var log = new LogCapture();
        using var scene = new Scene("Eng Ger", null, "en-US");
        var spriteObj = new SceneObject("Badge", scene.Root.Transform);
        spriteObj.AddComponent<UISprite>();
        // On a sprite the localized string becomes the sprite name, so a language can choose its
        // own picture.
        spriteObj.AddComponent<ExLocalize>().SetKey("12");
        UILabel plain = new SceneObject("Plain", scene.Root.Transform).AddComponent<UILabel>();
        plain.text = "kept";
        UILabel label = scene.Label("205", Seven);
        UIInput input = new SceneObject("Input", scene.Root.Transform).AddComponent<UIInput>();
        input.label = new SceneObject("Label", input.Transform).AddComponent<UILabel>();
        input.label.SceneObject.AddComponent<ExLocalize>().SetKey("12");
        scene.Host.StepFrame();

        Assert.Equal("First", spriteObj.GetComponent<UISprite>()!.spriteName);
        Assert.Equal("First", input.defaultText);
        // Typed text must outlive a language change: the default text turns to "Erste" while the
        // label still shows "typed".
        input.value = "typed";
        scene.Loc.SetLanguage(Language.German);
        Assert.Equal("Erste", spriteObj.GetComponent<UISprite>()!.spriteName);
        Assert.Equal("Erste", input.defaultText);
        Assert.Equal("typed", input.label.text);

        // Without an ExLocalize beside it, the label keeps its text, and SetKey and SetParam log
        // one error each, which makes the two counted below.
        plain.SetKey("205");
        plain.SetParam(1, 2);
        Assert.Equal("kept", plain.text);
        Assert.Equal(2, log.Errors.Count(e => e == "[UILabel] None ExLocalize Plain"));

        // A null array clears the argument, so {0} prints as nothing. In the next call the surplus
        // 4 is ignored, as the text has only one placeholder.
        label.SetParam((object?[]?)null);
        Assert.Equal("Leben: ", label.text);
        label.SetParam(new object?[] { 3, 4 });
        Assert.Equal("Leben: 3", label.text);
        // Neither seven nulls nor an empty array replaces the arguments; had the nulls been taken,
        // the text would read "Leben: " again.
        label.SetParam(new object?[7]);
        label.SetParam(Array.Empty<object?>());
        Assert.Equal("Leben: 3", label.text);
        // A null key leaves the shown text alone. The key is set again below, and the argument 3
        // is still held, as the last label text shows.
        label.SetKey(null);
        Assert.Equal("Leben: 3", label.text);

        // A label switched off misses the notice and catches up when it is switched on again.
        label.SetKey("205");
        label.SceneObject.SetActive(false);
        scene.Loc.SetLanguage(Language.English);
        Assert.Equal("Leben: 3", label.text);
        label.SceneObject.SetActive(true);
        Assert.Equal("Lives: 3", label.text);

        Assert.Equal(Language.Korean, ExLocalization.GetLangugaeCodeByCountryCode("KR"));
        Assert.Equal(Language.Invalid, ExLocalization.GetLangugaeCodeByCountryCode("gb"));
    }

    [Fact]
    public void ReloadReadsTheFilesAgain()
    {
        using var scene = new Scene("Eng Ger", "German", "en-US");
        UILabel label = scene.Label("205", Seven);
        scene.Host.StepFrame();
        Assert.Equal("Leben: 7", label.text);

        // Registers new bytes under the same path. The label must change on Reload alone, with no
        // language switch and no further frame.
        ResourceStore.AddMemory("String/StringInfo_Ger", Encoding.UTF8.GetBytes("""<stringinfo><string key="205" string="Herzen: {0}" /></stringinfo>"""));
        scene.Loc.Reload();
        Assert.Equal(Language.German, scene.Loc.CurrentLanguage);
        Assert.Equal("Herzen: 7", label.text);
    }

    /// <summary>A UI root with a language manager, string files from memory, a saved choice and a device culture.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SceneObject Root;
        public readonly ExLocalization Loc;
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the culture from
        /// before the scene changes it.
        /// </summary>
        private readonly CultureInfo m_culture = CultureInfo.CurrentUICulture;

        public Scene(string files, string? saved, string culture)
        {
            EngineLoop.ResetAll();
            TestContent.Use();
            foreach (string lang in files.Split(' '))
                ResourceStore.AddMemory("String/StringInfo_" + lang, Encoding.UTF8.GetBytes(s_files[lang]));
            // The saved name and the culture must be in place before the language manager is
            // created and loads, as both steer its first choice.
            if (saved != null)
                SecurityPlayerPrefs.SetString("Language", saved);
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            Host = new HeadlessHost();
            Root = new SceneObject("UI Root");
            Root.AddComponent<UIRoot>();
            Loc = new SceneObject("Localization").AddComponent<ExLocalization>();
        }

        public UILabel Label(string key, object?[] args)
        {
            var obj = new SceneObject("Label", Root.Transform);
            UILabel label = obj.AddComponent<UILabel>();
            obj.AddComponent<ExLocalize>();
            label.SetKey(key);
            // An empty array means that SetParam is never called, which is how the case with
            // absent arguments is made.
            if (args.Length > 0)
                label.SetParam(args);
            return label;
        }

        public void Dispose()
        {
            // Puts the culture back, since later tests on this thread would otherwise run with the
            // one from the case.
            CultureInfo.CurrentUICulture = m_culture;
            Host.Dispose();
            EngineLoop.ResetAll();
        }
    }
}
