using System.Text.RegularExpressions;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Language = Tapclear.Core.ExLocalization.Language;

namespace Tapclear.Tests.Data;

/// <summary>
/// Every template the game registers, and the first scene's screen cover, built under a UI root with the shipped
/// string tables once in English and once in Korean. A label a player reads comes from the tables: no label shows
/// the same words in both, and every label built in English shows the Korean text once the language has changed.
/// </summary>
public partial class TemplateLanguageTests
{
    [Fact]
    public void EveryLabelOfEveryTemplateComesFromTheStringTablesAndFollowsTheLanguage()
    {
        GameRig.Reset();
        StartScene.UseAssets = false;
        using var host = new HeadlessHost();
        TestContent.Use(RepoContent.Built);
        var root = new SceneObject("UIRoot");
        root.AddComponent<UIRoot>();
        ExLocalization loc = new SceneObject("ExLocalization", root.Transform).AddComponent<ExLocalization>();
        host.StepFrame();
        StartScene.RegisterTemplates();
        var builders = Templates.Paths.Order(StringComparer.Ordinal)
            .Select(path => (Name: path, Build: (Func<SceneObject?>)(() => Templates.Instantiate(path, root.Transform))))
            .Append(("first scene's screen cover", () => StartScene.BuildFade(root)))
            .ToList();
        var faults = new List<string>();

        // Every object of each copy is made active: each is on screen at some time.
        loc.SetLanguage(Language.English);
        List<(string Name, SceneObject Built)> english = Build(builders, faults);
        host.StepFrame();
        Dictionary<UILabel, string> shownInEnglish = english.SelectMany(b => b.Built.GetComponentsInChildren<UILabel>(true))
            .ToDictionary(l => l, l => l.text);
        // The English copies stay on screen through the change.
        loc.SetLanguage(Language.Korean);
        Assert.Equal(Language.Korean, loc.CurrentLanguage);
        host.StepFrame();
        List<(string Name, SceneObject Built)> korean = Build(builders, faults);
        host.StepFrame();
        var shownInKorean = korean.ToDictionary(k => k.Name, k => k.Built.GetComponentsInChildren<UILabel>(true).Select(l => l.text).ToArray());

        foreach ((string name, SceneObject built) in english)
        {
            UILabel[] en = built.GetComponentsInChildren<UILabel>(true);
            if (!shownInKorean.TryGetValue(name, out string[]? ko) || ko.Length != en.Length)
            {
                faults.Add(name + ": " + en.Length + " labels in English, " + (ko?.Length ?? 0) + " in Korean");
                continue;
            }
            for (int i = 0; i < en.Length; i++)
            {
                // The developer test editor of debug builds shows the developer's own row names and clocks.
                if (en[i].GetComponentInParent<Tapclear.Lobby.ITestEditor>(true) != null)
                    continue;
                string where = name + " " + Where(en[i].Transform, built.Transform);
                string words = CountMark().Replace(Markup().Replace(ko[i], ""), "");
                // Numbers, counters and symbols are the same in every language; words are not.
                if (words.Any(char.IsLetter) && shownInEnglish[en[i]] == ko[i])
                    faults.Add(where + ": \"" + ko[i] + "\" in both languages");
                else if (en[i].text != ko[i])
                    faults.Add(where + ": \"" + en[i].text + "\" after the change to Korean, \"" + ko[i] + "\" when built in Korean");
            }
            foreach (ExLocalize bound in built.GetComponentsInChildren<ExLocalize>(true))
            {
                if (bound.key.Length > 0 && !loc.stringInfo.Data.ContainsKey(bound.key))
                    faults.Add(name + " " + Where(bound.Transform, built.Transform) + ": key " + bound.key + " has no text");
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private static List<(string Name, SceneObject Built)> Build(List<(string Name, Func<SceneObject?> Build)> builders, List<string> faults)
    {
        var built = new List<(string, SceneObject)>();
        foreach ((string name, Func<SceneObject?> build) in builders)
        {
            SceneObject? made = build();
            if (made == null)
            {
                faults.Add(name + ": built nothing");
                continue;
            }
            ShowAll(made);
            built.Add((name, made));
        }
        return built;
    }

    private static void ShowAll(SceneObject go)
    {
        go.SetActive(true);
        for (int i = 0; i < go.Transform.ChildCount; i++)
            ShowAll(go.Transform.GetChild(i).SceneObject);
    }

    /// <summary>The label's place under the built root, as names from the root down.</summary>
    private static string Where(Transform t, Transform root)
    {
        var names = new List<string>();
        for (Transform? at = t; at != null && at != root; at = at.Parent)
            names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Colour mark-up: "[rrggbb]", "[rrggbbaa]" and "[-]".</summary>
    [GeneratedRegex(@"\[(?:[0-9a-fA-F]{6}|[0-9a-fA-F]{8}|-)\]")]
    private static partial Regex Markup();

    /// <summary>The count mark "x3" ("x" alone before the count is set): a symbol, written so in every string table
    /// (keys 5, 9 and 26).</summary>
    [GeneratedRegex(@"\bx\d*\b")]
    private static partial Regex CountMark();
}
