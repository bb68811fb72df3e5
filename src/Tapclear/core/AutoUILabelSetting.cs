using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>A font substitution table for scene set-up: the font at position i of <see cref="setedFont"/> becomes the one at i of <see cref="matchFont"/>.</summary>
public sealed class AutoUILabelSetting : Component
{
    public string[] setedFont = [];
    public string[] matchFont = [];

    public string? GetMatchFont(string name)
    {
        for (int i = 0; i < setedFont.Length && i < matchFont.Length; i++)
            if (setedFont[i] == name)
                return matchFont[i];
        Debug.LogWarning("[AutoUILabelSetting::GetmatchFont] Not Match Font : " + name);
        return null;
    }
}
